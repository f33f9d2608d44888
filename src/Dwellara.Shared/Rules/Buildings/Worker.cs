namespace Dwellara.Shared.Rules.Buildings;

/// <summary>A character assigned to a room, raising its output by a share of the base production.</summary>
public class Worker
{
    public string character_id;
    public double production_boost_factor;

    public Worker(string id, double production_boost)
    {
        character_id = id;
        production_boost_factor = production_boost;
    }
}
