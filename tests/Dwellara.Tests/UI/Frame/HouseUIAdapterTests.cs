/*
 * Checks what the UI adapter reports about houses: the next house and its price, whether it can be
 * bought, and which decorations and sets each house brings. Each test builds a HomeFixture, fills
 * in the level, money or catalogue it needs, calls InitializeHome, and then wraps the fixture's
 * real house system in an adapter through the Adapter helper. Answers are therefore computed from
 * live game state, not from stubs. Disposing the fixture ends each test.
 */
using System.Linq;
using Dwellara.Game.GameData;
using Dwellara.Home.Houses;
using Dwellara.Tests.Home;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

/// <summary>The screens' view of the area's houses over the real house system of the small two-house area.</summary>
public sealed class HouseUIAdapterTests
{
    private static HouseUIAdapter Adapter(HomeFixture f) =>
        new(f.Houses, f.Economy.Bonus, f.Economy.Money, f.Economy.Slots, f.Economy.GameData);

    /// <summary>
    /// The rows sit on both sides of each limit: level 3 is too low even with 5000, level 4
    /// unlocks, and 999 is one short of the price that 1000 just meets.
    /// </summary>
    [Theory]
    // level, money: unlocked?, can buy?
    [InlineData(3, 5000d, false, false)]
    [InlineData(4, 999d, true, false)]
    [InlineData(4, 1000d, true, true)]
    public void TheNextHouse_CanBeBought_OnlyUnlockedAndAffordable(int level, double money, bool unlocked, bool canBuy)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Economy.Statistics.SetInt(HouseSystem.MaxLevelStatistic, level);
        f.Economy.Money.SetMoney(money);
        var adapter = Adapter(f);

        Assert.Equal(HomeFixture.SecondHouse, adapter.GetNextHouseId());
        Assert.Equal(unlocked, adapter.IsNextHouseUnlocked());
        Assert.Equal(canBuy, adapter.CanBuyNextHouse());
        // The house system must agree with its adapter, so the two answers cannot drift apart.
        Assert.Equal(canBuy, f.Houses.CanBuyNextHouse());
        Assert.Equal(HomeFixture.SecondPrice, adapter.GetHousePrice(HomeFixture.SecondHouse));
    }

    [Fact]
    public void AtTheLastHouse_NothingIsForSale_AndAnUnknownHouseCostsNothingAndUnlocksNothing()
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Economy.Statistics.SetInt(HouseSystem.MaxLevelStatistic, 4);
        f.Economy.Money.SetMoney(5000d);
        // The purchase has to succeed first, because it moves the player to index 1, the last of
        // the two houses; after that the next id is an empty string, not null.
        Assert.True(f.Houses.BuyNewHouse());
        var adapter = Adapter(f);

        Assert.Equal("", adapter.GetNextHouseId());
        Assert.False(adapter.IsNextHouseUnlocked());
        Assert.False(adapter.CanBuyNextHouse());
        Assert.Equal(1, adapter.GetCurrentHouseIndex());
        Assert.Empty(adapter.GetUnlockedDecorationFromNextHouse());
        Assert.Equal(0d, adapter.GetHousePrice("NO_SUCH_HOUSE"));
        Assert.False(adapter.CanAffordHousePrice("NO_SUCH_HOUSE"));
        Assert.Empty(adapter.GetUnlockedDecorationFromHouse("NO_SUCH_HOUSE"));
    }

    [Fact]
    public void EachHouse_MakesItsDecorationsAvailable_InCatalogueOrder_WithTheirDistinctSetsInFirstAppearanceOrder()
    {
        using var f = new HomeFixture();
        var data = f.Economy.GameData;
        // SET_B goes in before SET_A so that a result sorted by name would fail the order checks
        // below.
        data.decorationSets["SET_B"] = new DecorationSetStaticModel { id = "SET_B" };
        data.decorationSets["SET_A"] = new DecorationSetStaticModel { id = "SET_A" };
        data.decorations["LAMP_B"] = new DecorationStaticModel { id = "LAMP_B", set = "SET_B", requiredHouseIndex = 1 };
        data.decorations["SOFA_A"] = new DecorationStaticModel { id = "SOFA_A", set = "SET_A", requiredHouseIndex = 1 };
        // A second decoration of SET_B shows that a set is listed once, at the place of its first
        // decoration.
        data.decorations["RUG_B"] = new DecorationStaticModel { id = "RUG_B", set = "SET_B", requiredHouseIndex = 1 };
        // Index 2 lies beyond the next house, whose index is 1, so the desk must be missing from
        // its lists.
        data.decorations["DESK_A"] = new DecorationStaticModel { id = "DESK_A", set = "SET_A", requiredHouseIndex = 2 };
        f.InitializeHome();
        var adapter = Adapter(f);

        Assert.Equal(new[] { "LAMP_B", "SOFA_A", "RUG_B" }, adapter.GetUnlockedDecorationFromNextHouse().Select(d => d.id));
        Assert.Equal(new[] { "SET_B", "SET_A" }, adapter.GetUnlockedDecorationSetsFromNextHouse().Keys);
        Assert.Equal(new[] { "LAMP_B", "SOFA_A", "RUG_B" }, adapter.GetUnlockedDecorationFromHouse(HomeFixture.SecondHouse).Select(d => d.id));
        Assert.DoesNotContain(adapter.GetUnlockedDecorationFromCurrentHouse(), d => d.requiredHouseIndex != 0);
        Assert.Empty(adapter.GetUnlockedDecorationSetFromCurrentHouse().Keys.Where(k => k is "SET_A" or "SET_B"));

        f.Slot.houseCTA = true;
        adapter.DisableCTA();
        Assert.False(f.Slot.houseCTA);
    }
}
