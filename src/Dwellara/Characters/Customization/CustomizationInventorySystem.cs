/*
 * Keeps the ids of owned parts and colours in working lists beside the save slot. Initialize takes
 * the known rows from the game data and then calls Load, which fills the lists from the slot.
 * Additions pass a check against those rows and a duplicate check, and stay in Model until Save
 * writes them to the slot. Load, Save and a successful gift need a loaded slot and throw without
 * one.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Characters.Customization;

/// <summary>The parts and colours the current character owns, in the order gained; gifts raise the slot's customization mark.</summary>
public sealed class CustomizationInventorySystem : ICustomPartGiftReceiver, Dwellara.Game.Ports.ICustomPartOwnership
{
    private readonly SlotSystem _slotSystem;
    private readonly ICurrencyController _currencyController;
    private readonly DwellaraGameStaticModel _gameData;
    /// <summary>
    /// Empty until Initialize runs; before that no part can be added, afforded or listed.
    /// </summary>
    private IReadOnlyDictionary<string, CustomPartStaticModel> _parts = new Dictionary<string, CustomPartStaticModel>();
    private IReadOnlyDictionary<string, CustomColorStaticModel> _colors = new Dictionary<string, CustomColorStaticModel>();

    public CustomizationInventorySystem(SlotSystem slotSystem, ICurrencyController currencyController, DwellaraGameStaticModel gameData)
    {
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
    }

    public CustomizationInventoryDynamicModel Model { get; private set; } = new();

    /// <summary>
    /// Replaces Model with a new object, so a reference taken earlier no longer follows the
    /// inventory; Load on its own refills the same lists.
    /// </summary>
    public void Initialize()
    {
        Model = new CustomizationInventoryDynamicModel();
        _parts = _gameData.GetCustomParts();
        _colors = _gameData.GetCustomColors();
        Load();
    }

    public void Load()
    {
        // A slot without an inventory reads as empty and stays untouched until Save. Saved ids are
        // not checked against the game data, so an unknown id survives a load and a save.
        var saved = CurrentSlot().customizationInventory ?? new CustomizationInventoryPersistentModel();
        Model.customParts.Clear();
        Model.customParts.AddRange(saved.customParts);
        Model.customColors.Clear();
        Model.customColors.AddRange(saved.customColors);
    }

    /// <summary>
    /// Copies the lists, so later additions to Model do not reach the slot before the next Save.
    /// </summary>
    public void Save() =>
        CurrentSlot().customizationInventory = new CustomizationInventoryPersistentModel
        {
            customParts = new List<string>(Model.customParts),
            customColors = new List<string>(Model.customColors),
        };

    public void Dispose()
    {
    }

    public bool IsPartInInventory(string partId) => IsElementInInventory(partId, Model.customParts);

    public bool IsColorInInventory(string colorId) => IsElementInInventory(colorId, Model.customColors);

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public bool TryAddPartToInventory(string partId) =>
        partId is not null && _parts.ContainsKey(partId) && TryAddElementToInventory(partId, Model.customParts);

    public bool TryAddColorToInventory(string colorId) =>
        colorId is not null && _colors.ContainsKey(colorId) && TryAddElementToInventory(colorId, Model.customColors);

    /// <summary>Adds the part as a gift; only a part that was added raises the customization mark.</summary>
    public bool GiftCustomPart(string partId)
    {
        if (!TryAddPartToInventory(partId))
            return false;
        // The mark goes straight into the slot, while the gifted part waits in Model for the next
        // Save.
        CurrentSlot().customizationCTA = true;
        return true;
    }

    /// <summary>
    /// The interface returns nothing, so a refused gift, such as a part already owned, passes
    /// silently here.
    /// </summary>
    void ICustomPartGiftReceiver.GiftCustomPart(string customPartId) => GiftCustomPart(customPartId);

    /// <summary>Whether the listed price could be paid: gems for a gem part, money (without the cloth reduction) otherwise.</summary>
    public bool CanAffordCustomPart(string partId)
    {
        if (string.IsNullOrEmpty(partId) || !_parts.TryGetValue(partId, out var part))
            return false;
        // A part with gemPrice 5 and price 200 is judged on the 5 gems alone; with gemPrice 0 it
        // is judged on the 200 money.
        return part.gemPrice > 0 ? _currencyController.CanAffordPremiumPrice(part.gemPrice) : _currencyController.CanAffordMoneyPrice(part.price);
    }

    /// <summary>The rows of the owned parts, in inventory order; an id the data no longer holds is left out.</summary>
    public List<CustomPartStaticModel> GetPartsInInventory() => RowsOf(Model.customParts, _parts);

    public List<CustomColorStaticModel> GetColorsInInventory() => RowsOf(Model.customColors, _colors);

    /// <summary>
    /// A null list counts as owning nothing, whereas adding to one throws. Ids compare by exact
    /// case.
    /// </summary>
    public static bool IsElementInInventory(string? id, List<string>? list) =>
        !string.IsNullOrEmpty(id) && list is not null && list.Contains(id, StringComparer.Ordinal);

    public static bool TryAddElementToInventory(string? id, List<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (string.IsNullOrEmpty(id) || list.Contains(id, StringComparer.Ordinal))
            return false;
        list.Add(id);
        return true;
    }

    /// <summary>
    /// Keeps the order of the ids and skips those without a row: A, X, B with X unknown gives the
    /// rows of A and B, so the result can be shorter than the list.
    /// </summary>
    private static List<T> RowsOf<T>(List<string> ids, IReadOnlyDictionary<string, T> rows)
    {
        var result = new List<T>(ids.Count);
        foreach (var id in ids)
        {
            if (rows.TryGetValue(id, out var row))
                result.Add(row);
        }
        return result;
    }

    /// <summary>
    /// Asks for the slot on each call, so a changed slot is used at once while Model still holds
    /// the earlier lists; Load must run before Save then, or those lists land in the new slot.
    /// </summary>
    private SlotPersistentModel CurrentSlot() =>
        _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No save slot is loaded: the customization inventory has no character.");
}

/// <summary>The owned parts and colours at run time.</summary>
public sealed class CustomizationInventoryDynamicModel
{
    public List<string> customParts { get; } = new();
    public List<string> customColors { get; } = new();
}
