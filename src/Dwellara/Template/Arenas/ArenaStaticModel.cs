namespace Dwellara.Template.Arenas;

/// <summary>Definition of an arena, a row of the game data's arena table.</summary>
public class ArenaStaticModel
{
    public string? id;
}
