using System;
using Dwellara.Data.Currency;
using Dwellara.Game.Save;

namespace Dwellara.Game.Currency;

/// <summary>The character's money lives in the working save slot, whichever slot that is at the time of the call.</summary>
public sealed class DwellaraCurrencyPersistentService : ICurrencyPersistenceService<CurrencySaveModel>
{
    private readonly SlotSystem _slotSystem;

    public DwellaraCurrencyPersistentService(SlotSystem slotSystem)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
    }

    /// <summary>The slot's record, or a new empty one when the slot has none.</summary>
    /// <exception cref="InvalidOperationException">There is no working slot.</exception>
    public CurrencySaveModel Load() => WorkingSlot().currency ?? new CurrencySaveModel();

    /// <exception cref="InvalidOperationException">There is no working slot.</exception>
    public void Save(CurrencySaveModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        WorkingSlot().currency = model;
    }

    private SlotPersistentModel WorkingSlot() =>
        _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No working save slot: the money has nowhere to live.");
}
