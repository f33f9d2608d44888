namespace Dwellara.Template.Arenas;

/// <summary>Definition of an arena, a row of the game data's arena table: the Elo band min_elo ≤ Elo &lt; max_elo.</summary>
public class ArenaStaticModel
{
    public string? id;
    public int min_elo;
    public int max_elo;
    public string? gacha_on_win;
}
