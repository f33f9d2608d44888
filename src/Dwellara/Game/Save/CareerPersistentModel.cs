using System.Collections.Generic;

namespace Dwellara.Game.Save;

/// <summary>A character's career: its area, the tier it works at and the tiers unlocked so far, in tier order.</summary>
public sealed class CareerPersistentModel
{
    public string? areaId;
    public int currentTierIndex;
    public List<TierPersistentModel> unlockedTiers = new();
}

/// <summary>One unlocked tier and the levels of its skills.</summary>
public sealed class TierPersistentModel
{
    public string? staticId;

    /// <summary>Skill id to its saved level.</summary>
    public Dictionary<string, ResearchPersistentModel> researches = new();
}

/// <summary>The level of one skill.</summary>
public sealed class ResearchPersistentModel
{
    public string? staticId;
    public int level;
}
