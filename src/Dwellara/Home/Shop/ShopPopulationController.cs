/*
 * Picks which decorations the shop stocks, from the rows that are priced, visible, unlocked, not
 * owned and not daily prizes. Initialize must run first, since it loads the rows. For a restock
 * the caller clears the previous draw, then fills the premium stock and the normal one. Both fills
 * go through PopulateDictionary, which points _current and _maxSize at the stock being filled so
 * that the helpers know when to stop. Because validation looks at both stocks, whichever is filled
 * first claims a decoration that has both prices.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Randomness;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;

namespace Dwellara.Home.Shop;

/// <summary>What else a restock must know: the career area, the house reached, and the decorations the daily prizes give.</summary>
public interface IShopPopulationContext
{
    string? CurrentAreaId { get; }

    int CurrentHouseIndex { get; }

    /// <summary>Whether a prize of the daily-prize calendar is this decoration (such decorations are never stocked).</summary>
    bool IsDailyPrize(string decorationId);
}

/// <summary>
/// Draws a stock: the shop's first decorations while they qualify, the cheapest decoration of the career area, one
/// more of the area at random, then a random fill, each addition stopping once the stock is full.
/// </summary>
public sealed class ShopPopulationController
{
    public readonly record struct DecorationData(string id, double price);

    private readonly DecorationSystem _decorationSystem;
    private readonly IShopPopulationContext _context;
    private readonly IRandom _random;
    private IReadOnlyDictionary<string, DecorationStaticModel> _statics = new Dictionary<string, DecorationStaticModel>();
    private Dictionary<string, bool> _populatedDecorations = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _populatedPremiumDecorations = new(StringComparer.Ordinal);
    /// <summary>
    /// The same object as the stock being filled, not a copy, so what Add writes here lands in the
    /// dictionary returned to the caller.
    /// </summary>
    private Dictionary<string, bool> _current = new(StringComparer.Ordinal);
    private IReadOnlyList<string> _firstDecorations = Array.Empty<string>();
    private int _maxSize;

    public ShopPopulationController(DecorationSystem decorationSystem, IShopPopulationContext context, IRandom random)
    {
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _random = random ?? throw new ArgumentNullException(nameof(random));
    }

    public bool PopulationFull => _current.Count >= _maxSize;

    public void Initialize(IReadOnlyList<string>? firstDecorations)
    {
        _statics = _decorationSystem.GetStaticModels();
        _firstDecorations = firstDecorations ?? Array.Empty<string>();
        ClearPopulatedDecorations();
    }

    /// <summary>
    /// Makes new dictionaries instead of emptying the old ones, because the shop model still holds
    /// those as its current stock.
    /// </summary>
    public void ClearPopulatedDecorations()
    {
        _populatedDecorations = new Dictionary<string, bool>(StringComparer.Ordinal);
        _populatedPremiumDecorations = new Dictionary<string, bool>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Entries already drawn count towards maxSize, so a second call without clearing only tops the
    /// stock up.
    /// </summary>
    public Dictionary<string, bool> PopulateWithPremiumDeco(int maxSize)
    {
        var candidates = Candidates(row => row.gemPrice > 0, row => row.gemPrice);
        PopulateDictionary(maxSize, candidates, _populatedPremiumDecorations);
        return _populatedPremiumDecorations;
    }

    public Dictionary<string, bool> PopulateWithNormalDeco(int maxSize)
    {
        var candidates = Candidates(row => row.price > 0, row => row.price);
        PopulateDictionary(maxSize, candidates, _populatedDecorations);
        return _populatedDecorations;
    }

    /// <summary>
    /// Returns a fresh list each time, which lets PopulateDictionary remove entries from it freely.
    /// Gem prices widen to double so both stocks share one path.
    /// </summary>
    private List<DecorationData> Candidates(Func<DecorationStaticModel, bool> priced, Func<DecorationStaticModel, double> price)
    {
        var list = new List<DecorationData>();
        foreach (var (id, row) in _statics)
        {
            if (priced(row) && IsValidDecoration(id, row))
                list.Add(new DecorationData(id, price(row)));
        }
        return list;
    }

    private bool IsValidDecoration(string id, DecorationStaticModel row) =>
        row.visibleInShop
        && !_decorationSystem.HasDecoration(id)
        && _context.CurrentHouseIndex >= row.requiredHouseIndex
        && !_populatedDecorations.ContainsKey(id)
        && !_populatedPremiumDecorations.ContainsKey(id)
        && !_context.IsDailyPrize(id);

    private void PopulateDictionary(int maxSize, List<DecorationData> candidates, Dictionary<string, bool> stock)
    {
        _maxSize = maxSize;
        _current = stock;
        // A first decoration that is owned, locked or otherwise filtered out has no candidate and
        // is skipped. These go first, so in a small stock they can take every place.
        foreach (var first in _firstDecorations)
        {
            var index = candidates.FindIndex(c => c.id == first);
            if (index >= 0)
                Add(candidates, index);
        }

        var area = new List<DecorationData>();
        var areaId = _context.CurrentAreaId;
        // The index moves on only when nothing was removed, since RemoveAt shifts the next
        // candidate into the current position.
        for (var i = 0; i < candidates.Count;)
        {
            if (IsOfArea(candidates[i].id, areaId))
            {
                area.Add(candidates[i]);
                candidates.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        if (area.Count > 0)
        {
            var cheapest = 0;
            // The strict comparison keeps the earliest on a tie: prices 300, 120, 120 give index
            // 1.
            for (var i = 1; i < area.Count; i++)
            {
                if (area[i].price < area[cheapest].price)
                    cheapest = i;
            }
            Add(area, cheapest);
        }
        AddRandomAmount(area, 1);
        // Area decorations not picked return to the pool so the random fill can still draw them.
        // With a size of 6, two first decorations and two area picks, that fill draws up to 2
        // more.
        candidates.AddRange(area);
        AddRandomAmount(candidates, maxSize - stock.Count);
    }

    /// <summary>
    /// A decoration with no set, an unknown set or no current area counts as outside the area.
    /// </summary>
    private bool IsOfArea(string id, string? areaId) =>
        areaId is not null && _statics.TryGetValue(id, out var row) && row.set is { } set
        && _decorationSystem.TryGetSet(set, out var progress) && progress.AreaId == areaId;

    private void AddRandomAmount(List<DecorationData> list, int count)
    {
        if (PopulationFull)
            return;
        // Fixed before the loop because Add shrinks the list. Asking for 3 from a list of 2 gives
        // two draws, so the range is not taken over an empty list; a negative count draws nothing.
        var n = Math.Min(count, list.Count);
        for (var i = 0; i < n && !PopulationFull; i++)
            Add(list, _random.Range(0, list.Count));
    }

    private void Add(List<DecorationData> list, int index)
    {
        if (PopulationFull)
            return;
        // False means unsold. Removing the entry afterwards prevents a repeat draw, and also
        // shifts later indexes, so callers must look theirs up again.
        _current[list[index].id] = false;
        list.RemoveAt(index);
    }
}
