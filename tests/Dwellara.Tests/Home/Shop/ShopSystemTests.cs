/*
 * Checks the shop's rules without a view or a street: when a restock is due, what it draws, what
 * an entry costs, and how money, gems and videos lead to an owned decoration. The constructor sets
 * up a catalogue of seven rows and an empty save; a test adjusts rows, shop row, context or clock
 * and then calls Shop, whose Initialize loads the saved stock or draws a new one. ScriptedPayments
 * stands in for server and video and answers at once, ShopContext supplies area, house and daily
 * prizes, and FirstPick makes a draw predictable. The save slot is shared within a test, so a
 * second call to Shop behaves like a reload.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.Tasks;
using Xunit;
using Type = Dwellara.Game.GameData.DecorationStaticModel.eDecorationType;

namespace Dwellara.Tests.Home.Shop;

/// <summary>
/// Both methods call back before they return, so a test can check the outcome on the line after the
/// shop call. The requests are recorded whether or not they succeed.
/// </summary>
internal sealed class ScriptedPayments : IShopPayments
{
    public bool AdsDisabled { get; set; }
    /// <summary>
    /// Decides which of the two callbacks of SpendGems runs, and has no effect on videos.
    /// </summary>
    public bool ServerAccepts { get; set; } = true;
    /// <summary>
    /// The value handed to the video callback: true for a video watched to its end.
    /// </summary>
    public bool Watched { get; set; } = true;
    public List<(int Amount, string Context, string[] Elements)> GemCalls { get; } = new();
    public List<string> Videos { get; } = new();

    public void SpendGems(int amount, string context, string[] elementsBought, Action onSuccess, Action onFail)
    {
        GemCalls.Add((amount, context, elementsBought));
        (ServerAccepts ? onSuccess : onFail)();
    }

    public void ShowVideo(string placement, Action<bool> onVideoEnded)
    {
        Videos.Add(placement);
        onVideoEnded(Watched);
    }
}

/// <summary>
/// The player's situation as the draw sees it: by default the fixture's area, house index 0 and no
/// daily prizes. Changes count for a restock that happens after them.
/// </summary>
internal sealed class ShopContext : IShopPopulationContext
{
    public string? CurrentAreaId { get; set; } = EconomyFixture.Area;
    public int CurrentHouseIndex { get; set; }
    public HashSet<string> DailyPrizes { get; } = new();
    public bool IsDailyPrize(string decorationId) => DailyPrizes.Contains(decorationId);
}

/// <summary>A random source that always takes the first entry, so a draw is fully determined.</summary>
internal sealed class FirstPick : IRandom
{
    /// <summary>
    /// The lowest value of each range, which for a list index means entry 0. Create returns the
    /// same object, so a seed changes nothing.
    /// </summary>
    public float Value => 0f;
    public int Range(int min, int max) => min;
    public float Range(float min, float max) => min;
    public IRandom Create(int seed) => this;
}

[Collection(ConfigurationCollection.Name)]
public sealed class ShopSystemTests : IDisposable
{
    private readonly EconomyFixture _economy = new();
    private readonly SettableServerTime _time = new();
    private readonly ScriptedPayments _payments = new();
    private readonly ShopContext _context = new();
    private readonly DecorationSystem _decorations;
    /// <summary>
    /// Ids in the order in which their events arrived on the bus, so an empty list shows that no
    /// purchase was announced.
    /// </summary>
    private readonly List<string> _bought = new();
    /// <summary>
    /// Tests change the sizes and the first decorations of this row before they call Shop, as the
    /// stock is drawn there.
    /// </summary>
    private ShopStaticModel _row = new() { id = ShopPersistentModel.FirstShopId, size = 4, premiumSize = 2, duration = 3600 };

    public ShopSystemTests()
    {
        var data = _economy.GameData;
        data.decorationSets["HOME_SET"] = new DecorationSetStaticModel { id = "HOME_SET", area = EconomyFixture.Area };
        data.decorationSets["AWAY_SET"] = new DecorationSetStaticModel { id = "AWAY_SET", area = "KITCHEN" };
        data.decorations.Clear();
        // X, Y and Z belong to the character's area, the other four do not. Y and Z tie at 50 as
        // the cheapest of the area, and the order of insertion matters to the draws that FirstPick
        // decides.
        Row("A", "AWAY_SET", 10);
        Row("B", "AWAY_SET", 10);
        Row("X", "HOME_SET", 100);
        Row("Y", "HOME_SET", 50);
        Row("Z", "HOME_SET", 50);
        Row("P", "AWAY_SET", 20);
        Row("Q", "AWAY_SET", 20);
        data.shops[_row.id!] = _row;
        // With no saved shop, the first call to Shop has to draw a stock.
        _economy.Slot.decoration = null;
        _economy.Slot.shopPersistentModel = null;
        _decorations = new DecorationSystem(data, _economy.Slots, _economy.Log);
        _decorations.Initialize();
        _economy.Bus.Subscribe<DecorationBoughtEvent>(e => _bought.Add(((DecorationBoughtEvent)e).DecorationId));
    }

    public void Dispose() => _economy.Dispose();

    /// <summary>
    /// Adds or replaces the row and returns it, so a test can set further fields. A special price
    /// of 0 means the same as the normal price, and gems of 0 keep the row out of the premium draw.
    /// </summary>
    private DecorationStaticModel Row(string id, string set, double price, int gems = 0, Type type = Type.FURNITURE, double special = 0)
    {
        var row = new DecorationStaticModel
        {
            id = id, set = set, price = price, specialPrice = special > 0 ? special : price, gemPrice = gems, visibleInShop = true, decorationType = type,
            filterTypes = new() { DecorationStaticModel.eFilterType.OTHER },
        };
        _economy.GameData.decorations[id] = row;
        return row;
    }

    private ShopSystem Shop(IRandom? random = null)
    {
        var shop = new ShopSystem(_economy.GameData, _economy.Slots, _time, _economy.Money, _decorations, _economy.Statistics, _economy.Bus,
            _economy.Bonus, _context, random ?? new FirstPick(), _payments, _economy.Log,
            timeToGems: new Dwellara.Game.Utils.TimeToGemsCalculator(_economy.GameData));
        // Loading, and a restock if one is due, happen in here, so whatever a test wants the draw
        // to see must be set before.
        shop.Initialize();
        return shop;
    }

    /// <summary>
    /// Empties the balance before adding, so the tests can work with an exact amount.
    /// </summary>
    private void Budget(double money)
    {
        _economy.Money.SpendMoney(_economy.Money.GetMoney());
        _economy.Money.AddMoney(money);
    }

    /// <summary>
    /// 3600 - 1000 leaves 2600, and at 3600 or later the restock is due. A last restock 500 seconds
    /// in the future would leave 4100, but the time left is capped at the full duration.
    /// </summary>
    [Theory]
    [InlineData(1000, 2600)]
    [InlineData(5000, 0)]
    [InlineData(3600, 0)]
    [InlineData(-500, 3600)]
    public void TheRestockIsDueTheShopsDurationAfterTheLastOne_OnTheServerClock(int secondsAgo, int expectedLeft)
    {
        // Q marks the old stock: it is still there if the stock was kept, and gone after a new
        // draw.
        var saved = new ShopPersistentModel { staticId = _row.id, populationTimestamp = _time.Time - secondsAgo, decoration = { ["Q"] = true } };
        _economy.Slot.shopPersistentModel = saved;
        var shop = Shop();
        var due = expectedLeft == 0;
        // A due restock runs at initialisation, which starts the counter again.
        Assert.Equal(due ? _time.Time : saved.populationTimestamp, shop.Model.populationTimestamp);
        Assert.Equal(due ? 3600 : expectedLeft, shop.GetPopulateTimeLeft());
        Assert.Equal(!due, shop.Model.decoration.ContainsKey("Q"));
        // Exactly one duration after the last restock already counts as due.
        _time.Time = shop.Model.populationTimestamp + 3600;
        Assert.True(shop.CanPopulateDecorations());
    }

    // seconds since the last restock, server accepts: whether it restocks, whether gems were asked
    [Theory]
    [InlineData(1000, true, true, true)]
    [InlineData(1000, false, false, true)]
    [InlineData(3600, false, true, false)]
    public void AnEarlyRestock_CostsTheGemsOfTheTimeLeft_AndARefusalKeepsTheStockAndItsTimer(int secondsAgo, bool accepts, bool restocks, bool paid)
    {
        // Seven gems for any time left.
        _economy.GameData.SetResource("time", new Dwellara.Shared.Rules.Resources.ResourceStaticModel
        {
            id = "time", premium_conversion_range = new[] { 1 }, premium_conversion_value = new[] { 7 },
        });
        // Always saved 1000 seconds back, so initialisation finds nothing due and keeps Q. The
        // clock is moved afterwards, which lets the last row reach 3600 seconds without a restock
        // having run by itself.
        var saved = new ShopPersistentModel { staticId = _row.id, populationTimestamp = _time.Time - 1000, decoration = new() { ["Q"] = false } };
        _economy.Slot.shopPersistentModel = saved;
        var shop = Shop();
        _time.Time = saved.populationTimestamp + secondsAgo;
        var cost = shop.GetPopulateGemCost();
        Assert.Equal(secondsAgo >= 3600 ? 0 : 7, cost);
        _payments.ServerAccepts = accepts;
        var outcome = "";

        // At 3600 seconds the cost is 0 and the server is not asked, so the last row succeeds even
        // though the payments are set to refuse.
        shop.RestockForGems(() => outcome = "ok", () => outcome = "failed");

        Assert.Equal(restocks ? "ok" : "failed", outcome);
        Assert.Equal(restocks ? _time.Time : saved.populationTimestamp, shop.Model.populationTimestamp);
        Assert.Equal(!restocks, shop.Model.decoration.ContainsKey("Q"));
        Assert.Equal(paid ? new[] { (cost, ShopSystem.RestockGemContext) } : System.Array.Empty<(int, string)>(),
            _payments.GemCalls.Select(c => (c.Amount, c.Context)).ToArray());
    }

    [Fact]
    public void TheWorkedDraw_FirstDecorationsThenTheCheapestOfTheAreaThenOneMoreOfItThenTheFill()
    {
        // B is owned and drops out, so A alone comes from the first decorations. Y follows as the
        // cheapest of the area, ahead of Z on the tie; X is the first of what is left there, and
        // the fill gives P.
        _row.firstDecorations = new() { "A", "B" };
        _decorations.AddDecoration("B");
        var shop = Shop();
        Assert.Equal(new[] { "A", "Y", "X", "P" }, shop.Model.decoration.Keys);
        Assert.All(shop.Model.decoration.Values, Assert.False);
        Assert.Equal(_time.Time, shop.Model.populationTimestamp);
    }

    [Fact]
    public void WithASeededSource_EveryDrawKeepsTheFixedPlaces_AndDrawsTheRestFromTheRightLists()
    {
        _row.firstDecorations = new() { "A", "B" };
        _decorations.AddDecoration("B");
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 40; seed++)
        {
            // Clearing the save makes the next Shop draw afresh; otherwise every seed would meet
            // the stock of the first one.
            _economy.Slot.shopPersistentModel = null;
            var stock = Shop(new SeededRandom(seed)).Model.decoration.Keys.ToList();
            Assert.Equal(4, stock.Count);
            Assert.Equal("A", stock[0]);
            Assert.Equal("Y", stock[1]);
            Assert.Contains(stock[2], new[] { "X", "Z" });
            // The last place may come from the area or from outside it, but may not repeat the
            // third.
            Assert.Contains(stock[3], new[] { "P", "Q", "X", "Z" }.Except(new[] { stock[2] }));
            seen.Add(stock[2]);
            seen.Add(stock[3]);
        }
        // Assert.Superset takes the smaller set first: over the 40 seeds all four candidates must
        // have turned up, which a source that always picks the same entry could not do.
        Assert.Superset(new HashSet<string> { "X", "Z", "P", "Q" }, seen);
        Assert.True(seen.Count >= 3);
    }

    [Fact]
    public void ThePremiumDrawComesFirst_AndWhatItTookIsNotOfferedForMoneyInTheSameRestock()
    {
        // G1 can be had for money or gems, so it could land in either stock. The two premium
        // stands take G1 and G2, and G3 is left over.
        Row("G1", "AWAY_SET", 30, gems: 5);
        Row("G2", "AWAY_SET", 0, gems: 7);
        Row("G3", "AWAY_SET", 0, gems: 9);
        Row("HIDDEN", "AWAY_SET", 5).visibleInShop = false;
        // The context's house index is 0, so a row that needs index 2 is not yet offered.
        Row("LATER", "AWAY_SET", 5).requiredHouseIndex = 2;
        Row("PRIZE", "AWAY_SET", 5);
        _context.DailyPrizes.Add("PRIZE");
        var shop = Shop();
        Assert.Equal(new[] { "G1", "G2" }, shop.Model.premiumDecoration.Keys);
        Assert.DoesNotContain("G1", shop.Model.decoration.Keys);
        foreach (var never in new[] { "HIDDEN", "LATER", "PRIZE" })
            Assert.DoesNotContain(never, shop.Model.decoration.Keys.Concat(shop.Model.premiumDecoration.Keys));
    }

    [Fact]
    public void FewerCandidatesThanStands_StockThemAll_AndNoneGiveAnEmptyStock()
    {
        // Twenty stands for seven rows: the draw must stop when the candidates run out, without
        // repeating one.
        _row.size = 20;
        var shop = Shop();
        Assert.Equal(7, shop.Model.decoration.Count);

        // The save is cleared along with the catalogue, or the second shop would load the seven
        // entries again.
        _economy.GameData.decorations.Clear();
        _economy.Slot.shopPersistentModel = null;
        Assert.Empty(Shop().Model.decoration);
    }

    /// <summary>
    /// Both rows get a special price of 40. Y is of the character's area and is charged 40; A is
    /// not and keeps its price of 10.
    /// </summary>
    [Theory]
    [InlineData("Y", 40, 40)]
    [InlineData("A", 40, 10)]
    public void TheAreasDecorationsCostTheirSpecialPrice_OthersTheirPrice_EachWithTheBonusReduction(string id, double special, double basePrice)
    {
        _economy.GameData.decorations[id].specialPrice = special;
        var shop = Shop();
        var entry = shop.GetDecorationController(id)!;
        // The expected value goes through the same bonus calculation, so the test holds whatever
        // reduction applies.
        Assert.Equal(_economy.Bonus.GetDecorationPrice(basePrice), entry.GetMoneyPrice());
        Assert.Equal(id == "Y", shop.IsDecorationFromCharacterArea(id));
    }

    [Fact]
    public void BuyingWithExactlyThePrice_AddsTheDecorationMarksItSoldCountsItAndAnnouncesIt()
    {
        var shop = Shop();
        var price = shop.GetDecorationController("Y")!.GetMoneyPrice();
        // The balance equals the price, which is the limit case: a purchase must go through and
        // leave 0.
        Budget(price);
        var before = _economy.Statistics.GetInt(ShopSystem.BuyDecorationsStat);

        Assert.True(shop.BuyDecoration("Y"));
        Assert.Equal(0, _economy.Money.GetMoney());
        Assert.True(_decorations.HasDecoration("Y"));
        Assert.True(shop.Model.decoration["Y"]);
        Assert.True(shop.GetDecorationController("Y")!.IsSoldOut());
        Assert.Equal(before + 1, _economy.Statistics.GetInt(ShopSystem.BuyDecorationsStat));
        Assert.Equal(new[] { "Y" }, _bought);

        // The second try meets a sold entry and an empty balance; it must add no second copy.
        Assert.False(shop.BuyDecoration("Y"));
        Assert.Single(_decorations.Decorations);
    }

    [Fact]
    public void TooLittleMoneyOrAnUnstockedId_BuysNothingAndChangesNothing()
    {
        var shop = Shop();
        // One below the price, the nearest amount that must still be refused.
        Budget(shop.GetDecorationController("Y")!.GetMoneyPrice() - 1);
        var money = _economy.Money.GetMoney();
        Assert.False(shop.BuyDecoration("Y"));
        // Q is in the catalogue but not in this stock, so it cannot be bought by its id.
        Assert.False(shop.BuyDecoration("Q"));
        Assert.Equal(money, _economy.Money.GetMoney());
        Assert.Empty(_decorations.Decorations);
        Assert.Empty(_bought);
    }

    [Fact]
    public void AFloorOwnedSinceTheRestock_IsNotPaidForOnAnyPath_NorMarkedSold()
    {
        var floor = Row("FLOOR_W", "HOME_SET", 1, gems: 3, type: Type.FLOOR);
        // The floor has a gem price too. With no premium stands it cannot be taken by the premium
        // draw, and as a first decoration it is sure to be in the money stock.
        _row.premiumSize = 0;
        _row.firstDecorations = new() { "FLOOR_W" };
        var shop = Shop();
        Assert.Contains("FLOOR_W", shop.Model.decoration.Keys);
        // Owned after the draw, so the entry is still on offer when the purchases below are tried.
        _decorations.AddDecoration("FLOOR_W");
        Budget(1000);

        // Money, gems and the tap are tried in turn. Each must stop before anything is charged, so
        // the gem request is never sent and the tap offers no video.
        Assert.False(shop.BuyDecoration("FLOOR_W"));
        var failed = false;
        shop.BuyPremiumDecoration("FLOOR_W", () => Assert.Fail("no success"), () => failed = true);
        Assert.Equal(eShopTap.NOT_STOCKED, shop.ShowConfirmDecorationPopUp("FLOOR_W"));

        Assert.True(failed);
        Assert.Empty(_payments.GemCalls);
        Assert.Empty(_payments.Videos);
        Assert.Equal(1000, _economy.Money.GetMoney());
        // The entry stays unsold, because ownership came from elsewhere and not from this shop.
        Assert.False(shop.Model.decoration["FLOOR_W"]);
        Assert.Empty(_bought);
        Assert.Equal(floor.id, _decorations.Decorations.Keys.Single());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BuyingWithGems_GoesThroughTheServer_AndARefusalIsReportedAsFailureWithNothingAdded(bool accepts)
    {
        // Costs gems but no money, so it comes in through the premium draw.
        Row("G1", "AWAY_SET", 0, gems: 6);
        var shop = Shop();
        _payments.ServerAccepts = accepts;
        string? outcome = null;
        shop.BuyPremiumDecoration("G1", () => outcome = "success", () => outcome = "fail");

        Assert.Equal((6, ShopSystem.GemContext), (_payments.GemCalls.Single().Amount, _payments.GemCalls.Single().Context));
        Assert.Equal(new[] { "G1" }, _payments.GemCalls.Single().Elements);
        Assert.Equal(accepts ? "success" : "fail", outcome);
        Assert.Equal(accepts, _decorations.HasDecoration("G1"));
        // The sold flag follows the server's answer, so a refused entry can be tried again.
        Assert.Equal(accepts, shop.Model.premiumDecoration["G1"]);
        Assert.Equal(accepts ? new[] { "G1" } : Array.Empty<string>(), _bought);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutTheMoneyATapOffersAVideo_WhichGivesTheDecorationOnlyWhenWatchedToTheEnd(bool watched)
    {
        var shop = Shop();
        Budget(0);
        _payments.Watched = watched;
        var gifts = new List<string>();
        // A gift has an event of its own, separate from the bus event that fills _bought; a
        // decoration won by video raises both.
        shop.DecorationGifted += gifts.Add;

        // With no money and ads allowed, the tap goes straight to the video and opens no purchase
        // popup.
        Assert.Equal(eShopTap.VIDEO, shop.ShowConfirmDecorationPopUp("Y"));
        Assert.Equal(new[] { ShopSystem.VideoPlacement }, _payments.Videos);
        Assert.Equal(watched, _decorations.HasDecoration("Y"));
        Assert.Equal(watched ? new[] { "Y" } : Array.Empty<string>(), gifts);
        Assert.Equal(watched, shop.Model.decoration["Y"]);
        Assert.Equal(watched ? new[] { "Y" } : Array.Empty<string>(), _bought);
    }

    /// <summary>
    /// Without money the video takes the place of the popup, but a player without ads cannot be
    /// offered one and gets the popup all the same.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.0, true)]
    [InlineData(1000.0, false)]
    public void ATapOpensThePurchasePopup_WhenThePlayerCanPay_OrHasNoAds(double money, bool adsDisabled)
    {
        var shop = Shop();
        Budget(money);
        _payments.AdsDisabled = adsDisabled;
        var asked = new List<(string, bool)>();
        // Collects the popup requests, so that a confirmed tap is seen to raise exactly one and a
        // video none.
        shop.ConfirmRequested += (id, premium) => asked.Add((id, premium));
        var tap = shop.ShowConfirmDecorationPopUp("Y");
        Assert.Equal(money > 0 || adsDisabled ? eShopTap.CONFIRM : eShopTap.VIDEO, tap);
        Assert.Equal(tap == eShopTap.CONFIRM ? 1 : 0, asked.Count);
    }

    [Fact]
    public void SaveAndLoadBeforeTheRestockIsDue_KeepTheStockAndItsSoldFlags()
    {
        var shop = Shop();
        Budget(1000);
        shop.BuyDecoration("Y");
        shop.Save();
        // ToList copies the entries with their sold flags, and the comparison below covers their
        // order as well.
        var stock = shop.Model.decoration.ToList();
        // 100 of 3600 seconds have passed, so the new shop must load the saved stock and not draw.
        _time.Time += 100;

        var again = Shop();
        Assert.Equal(stock, again.Model.decoration.ToList());
        Assert.True(again.GetDecorationController("Y")!.IsSoldOut());
        // Forced, as the restock is not yet due. Y is owned by now and is therefore not drawn
        // again.
        Assert.True(again.RefreshDecorations(forceRefresh: true));
        Assert.DoesNotContain("Y", again.Model.decoration.Keys);
    }
}
