using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.Save;

namespace Dwellara.Game.Careers;

/// <summary>The character's career while it plays: its area, the tier it works at and the tiers reached, entry i being tier i.</summary>
public sealed class CareerDynamicModel
{
    public string areaId = "";
    public int currentTierIndex;
    public List<TierDynamicModel> unlockedTiers = new();

    public TierDynamicModel CurrentTier => unlockedTiers[currentTierIndex];

    public CareerPersistentModel Save() => new()
    {
        areaId = areaId,
        currentTierIndex = currentTierIndex,
        unlockedTiers = unlockedTiers.Select(t => t.Save()).ToList(),
    };
}
