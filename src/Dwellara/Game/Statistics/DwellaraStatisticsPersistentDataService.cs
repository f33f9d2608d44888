using System;
using Dwellara.Data.Statistics;
using Dwellara.Game.Save;

namespace Dwellara.Game.Statistics;

/// <summary>The character's statistics live in the working save slot, whichever slot that is at the time of the call.</summary>
public sealed class DwellaraStatisticsPersistentDataService : IStatisticsPersistentDataService
{
    private readonly SlotSystem _slotSystem;

    public DwellaraStatisticsPersistentDataService(SlotSystem slotSystem)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    /// <summary>The slot's record, or a new empty one for a character that has none yet.</summary>
    /// <exception cref="InvalidOperationException">There is no working slot.</exception>
    public StatisticsSaveModel LoadStatisticsPersistenceData() => WorkingSlot().statistics ?? new StatisticsSaveModel();

    /// <exception cref="InvalidOperationException">There is no working slot.</exception>
    public void SaveStatisticsPersistentData(StatisticsSaveModel saveModel)
    {
        ArgumentNullException.ThrowIfNull(saveModel);
        WorkingSlot().statistics = saveModel;
    }

    private SlotPersistentModel WorkingSlot() =>
        _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No working save slot: the statistics have nowhere to live.");
}
