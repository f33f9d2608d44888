/*
 * Ownership lives in one ordered map from dynamic id to model, and set progress in a second map
 * built from the game data. Initialize fills both from the catalogue and the current slot, so it
 * has to run before the queries mean anything; Save writes the map back to the slot. Additions go
 * through a catalogue and ownership check, then id creation, set progress and the event. Furniture
 * can be owned many times under numbered ids, while other types use their static id as dynamic id
 * and so exist once.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Game.Status;

namespace Dwellara.Home.Decorations;

/// <summary>
/// The player's owned decorations: one dynamic id each, placed in a room or waiting in the storage, the progress in
/// each set, and their saved form in the working slot. Owned decorations are never removed.
/// </summary>
public sealed class DecorationSystem : IDecorationGiftReceiver, IDecorationOwnership, IPlacedDecorations
{
    /// <summary>
    /// Room id written to a model when it goes back to the storage.
    /// </summary>
    public const string STORAGE_ROOM_ID = "storage";

    private readonly DwellaraGameStaticModel _gameData;
    private readonly SlotSystem _slotSystem;
    private readonly ILog? _log;
    private readonly Func<string, string>? _text;
    /// <summary>
    /// Keyed by dynamic id. Insertion order is kept, and the lists and saved records built from
    /// this map follow it.
    /// </summary>
    private readonly OrderedDictionary<string, DecorationDynamicModel> _decorations = new(StringComparer.Ordinal);
    private readonly OrderedDictionary<string, DecorationSetDynamicModel> _sets = new(StringComparer.Ordinal);

    public DecorationSystem(DwellaraGameStaticModel gameData, SlotSystem slotSystem, ILog? log = null, Func<string, string>? decorationText = null)
    {
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _log = log;
        _text = decorationText;
    }

    /// <summary>Raised after a decoration is added, with its dynamic model.</summary>
    public event Action<DecorationDynamicModel>? DecorationAdded;

    public IReadOnlyDictionary<string, DecorationDynamicModel> Decorations => _decorations;

    /// <summary>
    /// Both maps are cleared first because Load counts set members upward; without that a second
    /// call would double each setCount and keep the previous slot's decorations.
    /// </summary>
    public void Initialize()
    {
        _decorations.Clear();
        _sets.Clear();
        Load();
    }

    /// <summary>
    /// Only the subscribers are dropped; the owned decorations stay until the next Initialize.
    /// </summary>
    public void Dispose() => DecorationAdded = null;

    /// <summary>
    /// Works in three steps: create the sets and count their catalogue members, restore the saved
    /// models, then mark the restored ones as owned in their sets.
    /// </summary>
    private void Load()
    {
        foreach (var (id, row) in _gameData.decorationSets)
            _sets[id] = new DecorationSetDynamicModel(row, _text);
        foreach (var row in _gameData.decorations.Values)
        {
            // A row whose set is null or missing from the set table counts towards no set.
            if (row.set is { } set && _sets.TryGetValue(set, out var progress))
                progress.setCount++;
        }
        var saved = _slotSystem.SlotPersistentModel?.decoration;
        if (saved is not null)
        {
            foreach (var record in saved.decorations.Values)
            {
                // A null record, an empty static id, or an id no longer in the catalogue is passed
                // over without a log entry.
                if (record?.staticId is not { Length: > 0 } staticId || !_gameData.decorations.TryGetValue(staticId, out var row))
                    continue;
                var model = new DecorationDynamicModel(row);
                // A record the model refuses is logged and skipped, so one bad record does not
                // stop the rest from loading.
                if (!model.Load(record, out var refusal))
                {
                    _log?.Error(refusal!);
                    continue;
                }
                // When two records give the same dynamic id, the first one wins.
                if (_decorations.ContainsKey(model.DynamicId))
                    continue;
                _decorations[model.DynamicId] = model;
            }
        }
        foreach (var model in _decorations.Values)
            OwnInSet(model.staticModel);
    }

    /// <summary>
    /// Builds a complete new record and replaces the slot's old one, so only what is in the map at
    /// this moment is kept. Without a slot it does nothing.
    /// </summary>
    public void Save()
    {
        var slot = _slotSystem.SlotPersistentModel;
        if (slot is null)
            return;
        var saved = new DecorationSystemPersistentModel();
        foreach (var (id, model) in _decorations)
            saved.decorations[id] = model.Save();
        slot.decoration = saved;
    }

    public IReadOnlyDictionary<string, DecorationStaticModel> GetStaticModels() => _gameData.decorations;

    /// <summary>
    /// Throws KeyNotFoundException for an unknown id, unlike HasDecoration, which answers false.
    /// </summary>
    public DecorationStaticModel GetStaticModel(string id) => _gameData.decorations[id];

    /// <summary>
    /// Compares static ids across the owned models, because furniture is keyed by a numbered
    /// dynamic id and cannot be looked up directly. Stored and placed copies both count.
    /// </summary>
    public bool HasDecoration(string staticId)
    {
        if (!IsCatalogueId(staticId))
            return false;
        foreach (var model in _decorations.Values)
        {
            if (model.StaticId == staticId)
                return true;
        }
        return false;
    }

    /// <summary>One more decoration of this static id, in the storage; false (and nothing changes) for an unknown id or an owned floor or wall.</summary>
    public bool AddDecoration(string staticId)
    {
        if (!CanPlaceOnStorageIfBought(staticId))
            return false;
        // The check above has to come first, since this call does not test the id or the ownership
        // itself. DecorationAdded fires inside it, before decorationCTA is set on the slot.
        TryAddDecorationToStorage(staticId);
        if (_slotSystem.SlotPersistentModel is { } slot)
            slot.decorationCTA = true;
        return true;
    }

    /// <summary>
    /// The gift interface returns nothing, so a refused gift is only reported in the log.
    /// </summary>
    void IDecorationGiftReceiver.AddDecoration(string decorationId)
    {
        if (!AddDecoration(decorationId))
            _log?.Error("#Decoration# The decoration " + decorationId + " could not be added");
    }

    /// <summary>
    /// Furniture can be added again at will. For other types the dynamic id equals the static id,
    /// so a key lookup is enough to tell whether one is owned.
    /// </summary>
    public bool CanPlaceOnStorageIfBought(string staticId)
    {
        if (!IsCatalogueId(staticId))
            return false;
        var row = _gameData.decorations[staticId];
        return row.decorationType == DecorationStaticModel.eDecorationType.FURNITURE || !_decorations.ContainsKey(staticId);
    }

    /// <summary>
    /// Call CanPlaceOnStorageIfBought first: an unknown id throws here, and an owned non-furniture
    /// id would have its model replaced by a new one. The result is true whenever the method
    /// returns.
    /// </summary>
    public bool TryAddDecorationToStorage(string staticId)
    {
        var row = _gameData.decorations[staticId];
        var model = new DecorationDynamicModel(row);
        model.SetDynamicId(row.decorationType == DecorationStaticModel.eDecorationType.FURNITURE ? GenerateDynamicId(staticId) : staticId);
        _decorations[model.DynamicId] = model;
        OwnInSet(row);
        // Raised last, so handlers already find the model in the map and its set progress updated.
        DecorationAdded?.Invoke(model);
        return true;
    }

    /// <summary>
    /// Takes the lowest free number: with chair_0 and chair_1 owned, chair gives chair_2. The id is
    /// not reserved, so the model must be stored before the next call.
    /// </summary>
    public string GenerateDynamicId(string staticId)
    {
        for (var n = 0; ; n++)
        {
            var id = staticId + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!_decorations.ContainsKey(id))
                return id;
        }
    }

    /// <summary>
    /// Null, empty and unknown ids all give null, which lets callers pass an id without checking
    /// it.
    /// </summary>
    public DecorationDynamicModel? GetDecorationDynamicModel(string? dynamicId) =>
        !string.IsNullOrEmpty(dynamicId) && _decorations.TryGetValue(dynamicId, out var model) ? model : null;

    public bool IsDecorationInStorage(string? dynamicId) => GetDecorationDynamicModel(dynamicId) is { InStorage: true };

    /// <summary>The decoration goes back to the storage; its last position, rotation and shadows stay.</summary>
    public void ReturnDecorationToStorage(string dynamicId)
    {
        if (GetDecorationDynamicModel(dynamicId) is { } model)
            model.roomId = STORAGE_ROOM_ID;
    }

    public List<DecorationDynamicModel> GetDecorationsInStorageOfType(DecorationStaticModel.eDecorationType type) =>
        Select(m => m.InStorage && m.DecorationType == type);

    public List<DecorationDynamicModel> GetOwnedDecorationsOfType(DecorationStaticModel.eDecorationType type) =>
        Select(m => m.DecorationType == type);

    /// <summary>The placed decorations (not in the storage), in owning order.</summary>
    public List<DecorationDynamicModel> GetPlacedDecorations() => Select(m => !m.InStorage);

    /// <summary>
    /// Counts furniture only; stored floors and walls are left out.
    /// </summary>
    public int GetDecorationInStorageCount() => Select(m => m.InStorage && m.DecorationType == DecorationStaticModel.eDecorationType.FURNITURE).Count;

    public int GetDecorationInHouseCount() => Select(m => !m.InStorage && m.DecorationType == DecorationStaticModel.eDecorationType.FURNITURE).Count;

    /// <summary>
    /// Follows the furniture count, so it is true even when a floor or wall pattern is waiting in
    /// the storage.
    /// </summary>
    public bool IsStorageEmpty() => GetDecorationInStorageCount() == 0;

    /// <summary>
    /// The storage has no capacity limit.
    /// </summary>
    public bool IsStorageFull() => false;

    /// <summary>
    /// Needs a known decoration that belongs to a known set; an unknown id or a null set throws.
    /// Use TryGetSet when the set may be absent.
    /// </summary>
    public DecorationSetDynamicModel GetSetFromDecoration(string staticId) => _sets[GetStaticModel(staticId).set!];

    public DecorationSetDynamicModel GetSetDynamicModel(string setId) => _sets[setId];

    public bool TryGetSet(string? setId, out DecorationSetDynamicModel set)
    {
        if (setId is not null && _sets.TryGetValue(setId, out var found))
        {
            set = found;
            return true;
        }
        // On false the out value is null despite its non-nullable type, so check the result before
        // using it.
        set = null!;
        return false;
    }

    /// <summary>
    /// Returns static ids, one per placed copy: two placed chairs of one kind give the same id
    /// twice.
    /// </summary>
    IReadOnlyList<string> IPlacedDecorations.GetDecorationUsed()
    {
        var ids = new List<string>();
        foreach (var model in _decorations.Values)
        {
            if (!model.InStorage)
                ids.Add(model.StaticId);
        }
        return ids;
    }

    private bool IsCatalogueId(string? staticId) => !string.IsNullOrEmpty(staticId) && _gameData.decorations.ContainsKey(staticId);

    /// <summary>
    /// Runs once per owned copy, so Own can receive the same id repeatedly.
    /// </summary>
    private void OwnInSet(DecorationStaticModel row)
    {
        if (row.set is { } set && _sets.TryGetValue(set, out var progress) && row.id is { } id)
            progress.Own(id);
    }

    /// <summary>
    /// Returns a new list in map order, so a caller can change it, or move decorations while
    /// looping over it, without disturbing the map.
    /// </summary>
    private List<DecorationDynamicModel> Select(Func<DecorationDynamicModel, bool> keep)
    {
        var list = new List<DecorationDynamicModel>();
        foreach (var model in _decorations.Values)
        {
            if (keep(model))
                list.Add(model);
        }
        return list;
    }
}
