/*
 * Keeps, for each filter mode, the options on offer and the ones switched on, and narrows the
 * owned furniture by them. The constructor fills both dictionaries for both modes, which is why
 * the other methods index them without a check. Callers toggle options through RefreshFilters and
 * then read the result from GetFilteredDecorations. Set options come from what is owned, so
 * RefreshSetTotalFilters has to be called for a newly owned set to be offered.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;

namespace Dwellara.Home.RoomEditor;

/// <summary>The storage list's filters by decoration set and by furniture kind; a mode with nothing on filters nothing.</summary>
public sealed class RoomEditorFilterController
{
    public enum eFilterMode
    {
        SET = 0,
        TYPE = 1,
    }

    private readonly DecorationSystem _decorationSystem;
    private readonly Dictionary<eFilterMode, List<string>> _totalFilters = new();
    private readonly Dictionary<eFilterMode, List<string>> _activeFilters = new();

    public RoomEditorFilterController(DecorationSystem decorationSystem)
    {
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        // Type filters are the enum names as strings, the same form IsDecorationOnFilter compares
        // against.
        InitializeFilters(eFilterMode.TYPE, Enum.GetValues<DecorationStaticModel.eFilterType>()
            .Where(t => t is not DecorationStaticModel.eFilterType.FLOOR and not DecorationStaticModel.eFilterType.WALL)
            .Select(t => t.ToString()).ToList());
        InitializeFilters(eFilterMode.SET, GetCurrentSetFilters());
    }

    private void InitializeFilters(eFilterMode mode, List<string> totalFilters)
    {
        if (_totalFilters.ContainsKey(mode))
            return;
        _totalFilters[mode] = totalFilters;
        _activeFilters[mode] = new List<string>();
    }

    private List<string> GetCurrentSetFilters() =>
        _decorationSystem.GetOwnedDecorationsOfType(DecorationStaticModel.eDecorationType.FURNITURE)
            .Select(d => d.SetId).Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).Distinct().ToList();

    public List<DecorationDynamicModel> GetFilteredDecorations(DecorationStaticModel.eDecorationType decorationType)
    {
        var owned = _decorationSystem.GetOwnedDecorationsOfType(decorationType);
        // Only furniture is filtered; other decoration types come back whole whatever is switched
        // on.
        if (decorationType != DecorationStaticModel.eDecorationType.FURNITURE || AreFiltersEmpty())
            return owned;
        return owned.Where(IsDecorationOnFilter).ToList();
    }

    /// <summary>
    /// Hands out the live list, so later toggles show in it and a caller's edits change the filter.
    /// </summary>
    public List<string> GetActiveFilters(eFilterMode filterMode) => _activeFilters[filterMode];

    public List<string> GetTotalFilters(eFilterMode filterMode) => _totalFilters[filterMode];

    /// <summary>
    /// Toggles: Remove returns false when the filter was off, and only then is it added.
    /// </summary>
    public void RefreshFilters(eFilterMode filterMode, string changedFilter)
    {
        var active = _activeFilters[filterMode];
        if (!active.Remove(changedFilter))
            active.Add(changedFilter);
    }

    public void ClearFilters(eFilterMode filterMode) => _activeFilters[filterMode].Clear();

    public void ResetAllActiveFilters()
    {
        // Clearing empties the lists and leaves the dictionary itself unchanged, so looping over
        // its keys stays valid.
        foreach (var mode in _activeFilters.Keys)
            ClearFilters(mode);
    }

    public void ActiveAllFilters(eFilterMode filterMode)
    {
        var active = _activeFilters[filterMode];
        foreach (var id in _totalFilters[filterMode])
        {
            if (!active.Contains(id))
                active.Add(id);
        }
    }

    public void RefreshSetTotalFilters() => _totalFilters[eFilterMode.SET] = GetCurrentSetFilters();

    public bool IsDecorationOnFilter(DecorationDynamicModel decoration)
    {
        // Options within a mode are alternatives, but both modes must agree. With sets A and B and
        // one type on, a piece of set B passes only if it also has that type; a piece without a
        // set fails.
        var sets = _activeFilters[eFilterMode.SET];
        if (sets.Count > 0 && (decoration.SetId is null || !sets.Contains(decoration.SetId)))
            return false;
        var types = _activeFilters[eFilterMode.TYPE];
        if (types.Count == 0)
            return true;
        return decoration.FilterTypes.Any(t => types.Contains(t.ToString()));
    }

    public bool AreFiltersEmpty() => _activeFilters.Values.All(a => a.Count == 0);

    public bool IsFilterEmpty(eFilterMode filterMode) => _activeFilters[filterMode].Count == 0;

    public bool IsFilterActive(string filterId, eFilterMode filterMode) => _activeFilters[filterMode].Contains(filterId);
}
