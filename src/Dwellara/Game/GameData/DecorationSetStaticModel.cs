namespace Dwellara.Game.GameData;

/// <summary>A decoration set of a career area, drawn by the box gacha <see cref="gacha_id"/>.</summary>
public class DecorationSetStaticModel
{
    public string? id;
    public string? area;
    public string? stat_to_improve;
    public string? gacha_id;
}
