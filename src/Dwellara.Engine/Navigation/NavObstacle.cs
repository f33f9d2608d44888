namespace Dwellara.Engine.Navigation;

/// <summary>
/// A footprint that makes the nodes whose centres it covers unwalkable (a furniture piece's "Wall" collider, seen
/// from above). Changes take effect at the next scan.
/// </summary>
public sealed class NavObstacle
{
    public NavObstacle(NavRect footprint) => Footprint = footprint;

    public NavRect Footprint { get; set; }

    public bool Enabled { get; set; } = true;

    public override string ToString() => $"Obstacle {Footprint}{(Enabled ? "" : " (off)")}";
}
