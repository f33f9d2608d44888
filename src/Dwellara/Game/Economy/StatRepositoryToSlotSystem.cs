using System;
using Dwellara.Game.Save;

namespace Dwellara.Game.Economy;

/// <summary>The bonus stats every character shares: the <c>globalStats</c> of the save document's root.</summary>
public sealed class StatRepositoryToSlotSystem : IStatRepositoryService
{
    /// <summary>The injection id of this store.</summary>
    public const string Id = "Global";

    private readonly SlotSystem _slotSystem;

    public StatRepositoryToSlotSystem(SlotSystem slotSystem)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    /// <summary>0 before a document is loaded, as for any stat never written.</summary>
    public float Get(string stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        return _slotSystem.GeneralPersistentModel?.globalStats?.GetFloat(stat) ?? 0f;
    }

    /// <exception cref="InvalidOperationException">No save document is loaded.</exception>
    public void Set(string stat, float value) => Stats().SetFloat(stat, value);

    /// <exception cref="InvalidOperationException">No save document is loaded.</exception>
    public void Add(string stat, float value) => Stats().AddFloat(stat, value);

    private GlobalStatsPersistentModel Stats()
    {
        var document = _slotSystem.GeneralPersistentModel
            ?? throw new InvalidOperationException("No save document: the shared bonus stats have nowhere to live.");
        return document.globalStats ??= new GlobalStatsPersistentModel();
    }
}
