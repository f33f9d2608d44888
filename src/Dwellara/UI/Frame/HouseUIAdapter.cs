using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;

namespace Dwellara.UI.Frame;

/// <summary>
/// How the screens read the houses of the career area: the next house, whether it can be bought now, its price after
/// the bonuses, and the decorations (and their sets) each house of the area makes available.
/// </summary>
public class HouseUIAdapter
{
    private readonly HouseSystem _houses;
    private readonly BonusSystem _bonus;
    private readonly ICurrencyController _money;
    private readonly SlotSystem _slots;
    private readonly DwellaraGameStaticModel _gameData;

    public HouseUIAdapter(HouseSystem houses, BonusSystem bonus, ICurrencyController money, SlotSystem slots, DwellaraGameStaticModel gameData)
    {
        _houses = houses ?? throw new ArgumentNullException(nameof(houses));
        _bonus = bonus ?? throw new ArgumentNullException(nameof(bonus));
        _money = money ?? throw new ArgumentNullException(nameof(money));
        _slots = slots ?? throw new ArgumentNullException(nameof(slots));
        _gameData = gameData ?? throw new ArgumentNullException(nameof(gameData));
    }

    public string GetNextHouseId() => _houses.GetNextHouseId();

    public IReadOnlyList<string> GetCurrentAreaHouses() => _houses.AreaHouses;

    public int GetCurrentHouseIndex() => _houses.CurrentHouseIndex;

    public int GetHouseIndex(string houseId) => _houses.GetHouseIndex(houseId);

    public bool IsHouseUnlocked(string houseId) => _houses.IsHouseUnlocked(houseId);

    public bool IsNextHouseUnlocked() => GetNextHouseId() is { Length: > 0 } next && IsHouseUnlocked(next);

    /// <summary>A next house exists, it is unlocked and the money covers its price.</summary>
    public bool CanBuyNextHouse() => IsNextHouseUnlocked() && CanAffordHousePrice(GetNextHouseId());

    /// <summary>The house's price after the bonuses; 0 for a house not in the game data.</summary>
    public double GetHousePrice(string houseId) =>
        _houses.GetHouseStaticModel(houseId) is { } row ? _bonus.GetHousePrice(row.price) : 0d;

    public bool CanAffordHousePrice(string houseId) =>
        _houses.GetHouseStaticModel(houseId) is not null && _money.CanAffordMoneyPrice(GetHousePrice(houseId));

    public void DisableCTA()
    {
        if (_slots.SlotPersistentModel is { } slot)
            slot.houseCTA = false;
    }

    /// <summary>Every decoration of the catalogue the house of that index makes available, in catalogue order.</summary>
    public List<DecorationStaticModel> GetUnlockedDecorationFromHouseIndex(int index)
    {
        var found = new List<DecorationStaticModel>();
        foreach (var decoration in _gameData.decorations.Values)
        {
            if (decoration.requiredHouseIndex == index)
                found.Add(decoration);
        }
        return found;
    }

    public List<DecorationStaticModel> GetUnlockedDecorationFromHouse(string houseId) =>
        IndexOf(houseId) is { } index ? GetUnlockedDecorationFromHouseIndex(index) : new List<DecorationStaticModel>();

    public List<DecorationStaticModel> GetUnlockedDecorationFromNextHouse() => GetUnlockedDecorationFromHouse(GetNextHouseId());

    public List<DecorationStaticModel> GetUnlockedDecorationFromCurrentHouse() => GetUnlockedDecorationFromHouseIndex(GetCurrentHouseIndex());

    /// <summary>The distinct sets of those decorations, by set id in the order they first appear.</summary>
    public OrderedDictionary<string, DecorationSetStaticModel> GetUnlockedDecorationSetsFromHouseIndex(int index) =>
        SetsOf(GetUnlockedDecorationFromHouseIndex(index));

    public OrderedDictionary<string, DecorationSetStaticModel> GetUnlockedDecorationSetsFromHouse(string houseId) =>
        SetsOf(GetUnlockedDecorationFromHouse(houseId));

    public OrderedDictionary<string, DecorationSetStaticModel> GetUnlockedDecorationSetsFromNextHouse() =>
        SetsOf(GetUnlockedDecorationFromNextHouse());

    public OrderedDictionary<string, DecorationSetStaticModel> GetUnlockedDecorationSetFromCurrentHouse() =>
        SetsOf(GetUnlockedDecorationFromCurrentHouse());

    // A house outside the area has no index and makes nothing available (the house system answers the list's length for it).
    private int? IndexOf(string houseId)
    {
        var index = _houses.GetHouseIndex(houseId);
        return index >= 0 && index < _houses.AreaHouses.Count ? index : null;
    }

    private OrderedDictionary<string, DecorationSetStaticModel> SetsOf(List<DecorationStaticModel> decorations)
    {
        var sets = new OrderedDictionary<string, DecorationSetStaticModel>();
        foreach (var decoration in decorations)
        {
            if (decoration.set is { } setId && !sets.ContainsKey(setId) && _gameData.decorationSets.TryGetValue(setId, out var set))
                sets.Add(setId, set);
        }
        return sets;
    }
}
