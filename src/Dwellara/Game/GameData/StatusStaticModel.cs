namespace Dwellara.Game.GameData;

/// <summary>The status curve: entry i of <see cref="points_per_level"/> is the total needed for level i + 1.</summary>
public class StatusStaticModel
{
    public const string DefaultId = "STATUS_0";

    public string? id;
    public int max_level;
    public double[]? points_per_level;
}
