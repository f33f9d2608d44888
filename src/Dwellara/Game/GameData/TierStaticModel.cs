using System.Collections.Generic;

namespace Dwellara.Game.GameData;

/// <summary>A career tier: its order in the area, its skills and job, and what promotion to it requires.</summary>
public class TierStaticModel
{
    public string? id;
    public string? areaId;
    public int tier;
    public List<string>? researches;
    public string? job;
    public int requiredStatus;
    public int requiredUpgrades;
    public float requiredPopularity;
}
