/*
 * Builds the shop street in a headless engine and checks what a player would see on its stands:
 * copies, prices, signs, size grids and labels. A test adds catalogue rows with Row, sets money
 * and ad state, and calls Shown, which saves a stock in a known order, starts a ShopSystem with a
 * real ShopView and shows it; Street then gives access to the built stands. StandData feeds the
 * stands their texts and takes affordability from the same money controller that the shop spends
 * from. Shown keeps the shop in _shop for Dispose, so a test that calls it twice disposes the
 * first shop itself.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Selection;
using Dwellara.Home.Decorations;
using Dwellara.Home.Houses;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.Shop;
using Dwellara.Home.World;
using Dwellara.Server.Assets;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.Tasks;
using Xunit;
using Filter = Dwellara.Game.GameData.DecorationStaticModel.eFilterType;
using Type = Dwellara.Game.GameData.DecorationStaticModel.eDecorationType;

namespace Dwellara.Tests.Home.Shop;

/// <summary>What the stands read, set by the test.</summary>
internal sealed class StandData : IShopDisplayData
{
    private readonly Dwellara.Data.Currency.ICurrencyController _money;

    public StandData(Dwellara.Data.Currency.ICurrencyController money) => _money = money;

    /// <summary>
    /// Affordability comes from the real controller, so spending or adding money in a test changes
    /// what the stands are told.
    /// </summary>
    public bool CanAffordMoneyPrice(double price) => _money.CanAffordMoneyPrice(price);
    public bool AdsDisabled { get; set; }
    /// <summary>
    /// The invariant culture keeps the expected labels the same on any machine: 80 gives "$80". The
    /// sprite tag in front of it on a stand is not added here.
    /// </summary>
    public string FormatMoney(double price) => "$" + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public string FormatGems(int gems) => gems + " gems";
    public string ComingSoonText { get; set; } = "Soon";
}

/// <summary>The shop street in a headless engine: the built street, its stands and the copies on them.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ShopStreetTests : IDisposable
{
    /// <summary>
    /// Away from the origin, so a street left at its default position fails the test.
    /// </summary>
    private static readonly Vector3 StreetPlace = new(200f, 0f, 0f);

    private readonly EconomyFixture _economy = new();
    private readonly HeadlessHost _host;
    private readonly SettableServerTime _time = new();
    private readonly ScriptedPayments _payments = new();
    private readonly ShopContext _context = new();
    private readonly DecorationSystem _decorations;
    private readonly IAssetProvider _assets;
    private readonly StandData _stands;
    private readonly WorldViewData _world;
    /// <summary>
    /// Four normal and two premium stands. The stock that Shown saves carries the same id, which
    /// ties it to this row.
    /// </summary>
    private readonly ShopStaticModel _row = new() { id = ShopPersistentModel.FirstShopId, shopPrefab = "TEST_STREET", size = 4, premiumSize = 2, duration = 3600 };
    /// <summary>
    /// Null until Shown runs, and set back to null by a test that has disposed the shop itself.
    /// </summary>
    private ShopSystem? _shop;

    public ShopStreetTests()
    {
        _host = new HeadlessHost(_economy.Log);
        // The engine is made current before the assets are provided and the game objects below are
        // created.
        _host.Engine.MakeCurrent();
        _assets = new FromResourcesFolderProvider(AssetLibrary.For(_host.Engine));
        var data = _economy.GameData;
        data.decorationSets["HOME_SET"] = new DecorationSetStaticModel { id = "HOME_SET", area = EconomyFixture.Area };
        data.decorationSets["AWAY_SET"] = new DecorationSetStaticModel { id = "AWAY_SET", area = "KITCHEN" };
        // The fixture's own decorations are removed, so a restock can draw nothing but the rows
        // that a test adds.
        data.decorations.Clear();
        data.shops[_row.id!] = _row;
        _economy.Slot.decoration = null;
        _economy.Slot.shopPersistentModel = null;
        _decorations = new DecorationSystem(data, _economy.Slots, _economy.Log);
        _stands = new StandData(_economy.Money);
        _world = new GameObject("World").AddComponent<WorldViewData>();
        var place = new GameObject("ShopPosition");
        place.transform.position = StreetPlace;
        _world.shopPosition = place.transform;
        Budget(1000);
    }

    /// <summary>
    /// The shop goes first, because its street and copies live in the host's engine, and the host
    /// and the economy it works with must still be there when it cleans up.
    /// </summary>
    public void Dispose()
    {
        _shop?.Dispose();
        _host.Dispose();
        _economy.Dispose();
    }

    /// <summary>
    /// Price and special price are equal, so the label is the same whether or not the set belongs
    /// to the character's area. The default gem price of 0 makes a row for money only.
    /// </summary>
    private void Row(string id, Filter filter, double price, int gems = 0, Type type = Type.FURNITURE, string set = "AWAY_SET") =>
        _economy.GameData.decorations[id] = new DecorationStaticModel
        {
            id = id, set = set, price = price, specialPrice = price, gemPrice = gems, visibleInShop = true, decorationType = type,
            filterTypes = new() { filter }, prefabPath = "patterns/" + id.ToLowerInvariant(),
        };

    /// <summary>A stock saved in this order, so the stands' order is known.</summary>
    private ShopSystem Shown(Dictionary<string, bool> normal, Dictionary<string, bool>? premium = null, Dwellara.Engine.Randomness.IRandom? streetRandom = null)
    {
        // The stock is stamped with the current time, so no restock is due and Initialize keeps it
        // instead of drawing a new one. The values of the dictionaries are the sold flags.
        _economy.Slot.shopPersistentModel = new ShopPersistentModel
        {
            staticId = _row.id, populationTimestamp = _time.Time, decoration = normal, premiumDecoration = premium ?? new(),
        };
        _decorations.Initialize();
        // Two random sources are in play: the shop always draws with FirstPick, while streetRandom
        // reaches the view alone and decides which stand is picked.
        _shop = new ShopSystem(_economy.GameData, _economy.Slots, _time, _economy.Money, _decorations, _economy.Statistics, _economy.Bus,
            _economy.Bonus, _context, new FirstPick(), _payments, _economy.Log,
            new ShopView(_assets, _economy.GameData, _stands, streetRandom ?? new FirstPick()), _world);
        // Initialize has to come first, as it loads the stock that ShowShop then sets out on the
        // stands.
        _shop.Initialize();
        _shop.ShowShop();
        return _shop;
    }

    /// <summary>
    /// Spends the whole balance and then adds the amount, so the result is exact whatever was
    /// there: 1000 - 1000 + 10 = 10.
    /// </summary>
    private void Budget(double money)
    {
        _economy.Money.SpendMoney(_economy.Money.GetMoney());
        _economy.Money.AddMoney(money);
    }

    /// <summary>
    /// Needs a shop that has been shown, since the null-forgiving operators turn a missing view
    /// into an exception.
    /// </summary>
    private static ShopViewData Street(ShopSystem shop) => ((ShopView)shop.View!).ViewData!;

    [Fact]
    public void ShowingTheShop_BuildsTheStreetAtItsPlace_AndStandsEachDecorationInStockOrder_OnItsStandsPoint()
    {
        Row("BED", Filter.BED, 100);
        Row("CHAIR", Filter.SEAT, 50);
        Row("RUG", Filter.CARPET, 0, gems: 30);
        // The chair is stocked before the bed although its row was added after it, so the expected
        // order can come only from the stock and not from the catalogue.
        var shop = Shown(new() { ["CHAIR"] = false, ["BED"] = false }, new() { ["RUG"] = false });
        var street = Street(shop);

        Assert.Equal(StreetPlace, street.transform.position);
        Assert.Equal((4, 2), (street.displays.Count, street.premiumDisplays.Count));
        // A stand without a controller gives null here, so the two unfilled stands are checked
        // along with the filled ones.
        Assert.Equal(new[] { "CHAIR", "BED", null, null }, street.displays.Select(d => d.Controller?.Model.StaticId));
        Assert.Equal("RUG", street.premiumDisplays[0].Controller?.Model.StaticId);
        foreach (var (id, display) in new[] { ("CHAIR", street.displays[0]), ("BED", street.displays[1]), ("RUG", street.premiumDisplays[0]) })
        {
            var copy = shop.GetDecorationController(id)!.GetVisualObject()!;
            var point = display._floorPoint!.position;
            // The collider's centre may lie off the copy's own origin, so it is turned into a
            // world position before it is compared with the stand's point.
            var centre = copy.transform.TransformPoint(copy.GetComponent<BoxCollider>()!.center);
            // The collider's middle stands over the stand's floor point, the copy's foot at its height.
            Assert.Equal(point.X, centre.X, 3);
            Assert.Equal(point.Z, centre.Z, 3);
            Assert.Equal(point.Y, copy.transform.position.Y, 3);
            Assert.True(copy.activeInHierarchy);
            // A tap on the copy or on the stand reaches the shop with the decoration's id.
            Assert.Equal((SelectController.eType.SHOP_DECORATION, id), (copy.GetComponent<SelectController>()!.type, copy.GetComponent<SelectController>()!.id));
            Assert.Equal(id, display._tap!.id);
            Assert.True(display.IsTappable);
        }
        // The empty stands and premium stand wait with their crates, and cannot be tapped.
        foreach (var empty in new[] { street.displays[2], street.displays[3], street.premiumDisplays[1] })
            Assert.Equal((true, "Soon", false), (empty.ShowsComingSoon, empty.PriceText, empty.IsTappable));
    }

    /// <summary>
    /// The lamp costs 80. With 1000 it can be paid for, so there is no sign; with 10 a video is the
    /// way left, unless ads are off; once it is sold, the label and the crate replace the price
    /// whatever the money.
    /// </summary>
    [Theory]
    // money, no-ads bought, sold: the label, the video sign, the coming-soon crate
    [InlineData(1000.0, false, false, "<sprite=0> $80", false, false)]
    [InlineData(10.0, false, false, "<sprite=0> $80", true, false)]
    [InlineData(10.0, true, false, "<sprite=0> $80", false, false)]
    [InlineData(1000.0, false, true, "Soon", false, true)]
    public void AStandShowsItsPrice_TheVideoSignWhenOnlyAVideoCanPay_AndComingSoonOnceSold(
        double money, bool adsDisabled, bool sold, string label, bool video, bool comingSoon)
    {
        Row("LAMP", Filter.LIGHTING, 80);
        Budget(money);
        _stands.AdsDisabled = adsDisabled;
        var shop = Shown(new() { ["LAMP"] = sold });
        var stand = Street(shop).displays[0];

        Assert.Equal((label, video, comingSoon), (stand.PriceText, stand.ShowsVideoSign, stand.ShowsComingSoon));
        // A sold copy is switched off and not destroyed, so its controller still has a visual
        // object to ask.
        Assert.Equal(!sold, shop.GetDecorationController("LAMP")!.GetVisualObject()!.activeSelf);
        Assert.Equal(!sold, stand.IsTappable);
    }

    [Fact]
    public void AComingSoonLabel_StaysWithinItsStand_SoNeighboursStayApart()
    {
        Row("LAMP", Filter.LIGHTING, 80);
        Budget(1000);
        _stands.ComingSoonText = "Coming soon, with new pieces";
        var shop = Shown(new() { ["LAMP"] = false });
        var street = Street(shop);
        var (lamp, empty) = (street.displays[0], street.displays[1]);
        // Size and place are noted while the label still shows a price, because the purchase below
        // changes the same label.
        var priceSize = lamp._priceLabel!.fontSize;
        var pricePlace = lamp._priceLabel.transform.localPosition;

        var soon = empty._priceLabel!;
        Assert.True(empty.ShowsComingSoon);
        // The text is taken to be as wide as font size times characters times GlyphWidth. With the
        // 28 characters used here, the size can be at most _labelWidth / (28 * GlyphWidth); the
        // small addition allows for float rounding.
        Assert.True(soon.fontSize * soon.text.Length * ShopDecorationDisplay.GlyphWidth <= empty._labelWidth + 1e-4f, $"size {soon.fontSize}");
        Assert.True(empty._labelWidth < ShopStreetBuilder.StandSpacing, "a stand's label is narrower than the step between stands");
        Assert.Equal(0f, soon.transform.localPosition.X);

        // A stand that was showing a price must go through the same fitting: after the sale its
        // font is smaller and the label is centred, at an unchanged height.
        Assert.True(shop.BuyDecoration("LAMP"));
        Assert.True(lamp.ShowsComingSoon);
        Assert.True(lamp._priceLabel.fontSize < priceSize);
        Assert.Equal((0f, pricePlace.Y), (lamp._priceLabel.transform.localPosition.X, lamp._priceLabel.transform.localPosition.Y));
    }

    [Fact]
    public void APremiumStand_ShowsTheGemPrice_AndNeverAVideoSign()
    {
        // With no money at all, a price of 9000 would bring up the video sign on a normal stand.
        // The premium stand goes by the 40 gems and leaves it off.
        Row("SOFA", Filter.SEAT, 9000, gems: 40);
        Budget(0);
        var stand = Street(Shown(new(), new() { ["SOFA"] = false })).premiumDisplays[0];

        Assert.Equal(("<sprite=0> 40 gems", false), (stand.PriceText, stand.ShowsVideoSign));
    }

    [Fact]
    public void AChangeOfMoney_RefreshesEveryStand_AndABuyTurnsItsStandToComingSoon()
    {
        Row("LAMP", Filter.LIGHTING, 80);
        Row("PLANT", Filter.OTHER, 50);
        // 10 is short of both prices, so both stands start from the state in which a video would
        // have to pay.
        Budget(10);
        var shop = Shown(new() { ["LAMP"] = false, ["PLANT"] = false });
        var (lamp, plant) = (Street(shop).displays[0], Street(shop).displays[1]);
        Assert.True(lamp.ShowsVideoSign);

        // The balance becomes 130. The test makes no call to the shop here, so the stand must
        // learn of the change from the money itself.
        _economy.Money.AddMoney(120);
        Assert.False(lamp.ShowsVideoSign);

        Assert.True(shop.BuyDecoration("PLANT"));
        Assert.True(plant.ShowsComingSoon);
        Assert.False(shop.GetDecorationController("PLANT")!.GetVisualObject()!.activeSelf);
        // 130 - 50 leaves 80: the lamp is still affordable.
        Assert.False(lamp.ShowsVideoSign);
    }

    /// <summary>
    /// Each floor axis counts steps of 0.5, rounded up: 0.5 is one step, 0.51 already two, 1.2 is
    /// three. X is named before Z, which the two mirrored rows check, and the height of 7 plays no
    /// part.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, "1x1")]
    [InlineData(0.51f, 1.2f, "2x3")]
    [InlineData(1.2f, 0.51f, "3x2")]
    [InlineData(1f, 0.4f, "2x1")]
    public void TheSizeGrid_IsNamedByTheColliderAlongEachFloorAxis(float x, float z, string expected) =>
        Assert.Equal(expected, ShopDecorationDisplay.SizeName(new Vector3(x, 7f, z)));

    [Fact]
    public void EachStand_ShowsTheGridOfItsCopysSize_AndAWallItemStandsOnTheWallBacking()
    {
        Row("BED", Filter.BED, 100);
        Row("PICTURE", Filter.WALL_DECO, 60);
        var shop = Shown(new() { ["BED"] = false, ["PICTURE"] = false });
        var (bed, picture) = (Street(shop).displays[0], Street(shop).displays[1]);

        // By the half-unit steps of SizeName, 3x3 means a bed collider of more than 1 and up to
        // 1.5 on both floor axes.
        Assert.Equal(("3x3", false), (bed.ShownGrid, bed.ShowsWallDisplay));
        Assert.Equal(("2x1", true), (picture.ShownGrid, picture.ShowsWallDisplay));
        var copy = shop.GetDecorationController("PICTURE")!.GetVisualObject()!;
        // A wall item hangs at the height of the wall point, where a floor item would take the
        // floor point.
        Assert.Equal(picture._wallPoint!.position.Y, copy.transform.position.Y, 3);
        Assert.Equal(eFurniturePlacement.WALL, shop.GetDecorationController("PICTURE")!.GetFurniturePlacement());
    }

    [Fact]
    public void FloorsAndWalls_StandAsSamples_DressedWithTheirOwnPattern()
    {
        // The rows need the decoration type as well as the filter, since Row would otherwise make
        // them furniture.
        Row("OAK_FLOOR", Filter.FLOOR, 300, type: Type.FLOOR);
        Row("MINT_WALL", Filter.WALL, 300, type: Type.WALL);
        var shop = Shown(new() { ["OAK_FLOOR"] = false, ["MINT_WALL"] = false });

        var floor = shop.GetDecorationController("OAK_FLOOR")!.GetVisualObject()!.GetComponent<ShopFloorDecorationViewData>()!;
        // The pattern is a pair of colours: the bright one belongs on the tiles and the dark one
        // on the base beneath them.
        var (bright, dark) = HomePalette.FloorPatternOf("OAK_FLOOR");
        Assert.Equal((bright, dark), (floor._floorTileRenderer!.sharedMaterial!.color, floor._floorBaseRenderer!.sharedMaterial!.color));
        var wall = shop.GetDecorationController("MINT_WALL")!.GetVisualObject()!.GetComponent<ShopWallDecorationViewData>()!;
        Assert.Equal(HomePalette.WallPatternOf("MINT_WALL").Wall, wall._wallRenderer!.sharedMaterial!.color);
        Assert.True(Street(shop).displays[1].ShowsWallDisplay);
        // The sample's own materials: the template's stay plain for the next sample.
        var template = _assets.ProvideResourceByName<ShopWallDecorationViewData>(ShopStreetBuilder.WallSampleName, false, CleanType.MANUAL)!;
        Assert.Equal(HomePalette.Wall, template._wallRenderer!.sharedMaterial!.color);
    }

    [Fact]
    public void MoreStockThanStands_ShowsOnlyWhatTheStandsHold_AndKeepsTheRestInTheStock()
    {
        // Five rows compete for four stands, all well within the budget of 1000, so money cannot
        // be the reason why E is refused.
        foreach (var id in new[] { "A", "B", "C", "D", "E" })
            Row(id, Filter.OTHER, 10);
        var shop = Shown(new() { ["A"] = false, ["B"] = false, ["C"] = false, ["D"] = false, ["E"] = false });

        Assert.Equal(new[] { "A", "B", "C", "D" }, Street(shop).displays.Select(d => d.Controller!.Model.StaticId));
        // Controllers exist for what stands on the street. E stays in the saved stock without one,
        // and so it cannot be bought.
        Assert.Null(shop.GetDecorationController("E"));
        Assert.Contains("E", shop.Model.decoration.Keys);
        Assert.False(shop.BuyDecoration("E"));
    }

    [Fact]
    public void ARandomStand_IsOneInUse_OrAnyNormalStandWhenNoneIs()
    {
        // With nothing in stock no stand is in use, and the first pick falls on normal stand 0.
        var shop = Shown(new());
        Assert.Same(Street(shop).displays[0], shop.GetRandomDisplay());

        Row("B", Filter.OTHER, 10);
        // Shown is about to overwrite _shop, so the earlier shop has to be disposed here or
        // nothing would do it.
        _shop!.Dispose();
        var stocked = Shown(new() { ["B"] = false });
        // The first pick is stand 0, which holds B.
        Assert.True(stocked.GetRandomDisplay()!.InUse);

        // A source that only ever draws the empty last stand still ends on the stand in use.
        stocked.Dispose();
        // Drawing again until a stand in use turns up would never end with this source, so the
        // pick must reach stand 0 in some other way.
        var missing = Shown(new() { ["B"] = false }, streetRandom: new LastPick());
        Assert.Same(Street(missing).displays[0], missing.GetRandomDisplay());
    }

    /// <summary>
    /// The counterpart of FirstPick. The upper bound for integers is exclusive, so max - 1 is the
    /// last index, 3 for four stands. Create returns the same object, so a seed changes nothing.
    /// </summary>
    private sealed class LastPick : Dwellara.Engine.Randomness.IRandom
    {
        public float Value => 0.99f;
        public int Range(int min, int max) => max - 1;
        public float Range(float min, float max) => max;
        public Dwellara.Engine.Randomness.IRandom Create(int seed) => this;
    }

    [Fact]
    public void HidingTheShop_HidesTheStreetAndItsCopies_AndShowingItAgainKeepsTheStands()
    {
        Row("BED", Filter.BED, 100);
        var shop = Shown(new() { ["BED"] = false });
        // The copy is kept from before hiding, so that the comparison after showing can tell a
        // reused copy from a rebuilt one.
        var copy = shop.GetDecorationController("BED")!.GetVisualObject()!;

        shop.HideShop();
        Assert.False(Street(shop).gameObject.activeSelf);
        Assert.False(copy.activeSelf);
        Assert.False(shop.IsShown);

        shop.ShowShop();
        Assert.True(Street(shop).gameObject.activeSelf);
        Assert.Same(copy, shop.GetDecorationController("BED")!.GetVisualObject());
        Assert.True(copy.activeSelf);
    }

    [Fact]
    public void ARestockRebuildsTheStands_AndDisposingTheShopDestroysTheStreetAndTheCopies()
    {
        Row("BED", Filter.BED, 100);
        Row("CHAIR", Filter.SEAT, 50);
        var shop = Shown(new() { ["BED"] = false });
        var oldCopy = shop.GetDecorationController("BED")!.GetVisualObject()!;
        // An owned bed is no longer a candidate, which leaves the chair as the one row that the
        // restock can draw.
        _decorations.AddDecoration("BED");

        // The stock was stamped just now and is not due, so the restock has to be forced.
        Assert.True(shop.RefreshDecorations(forceRefresh: true));
        Assert.False(oldCopy.IsAlive());
        Assert.Equal("CHAIR", Street(shop).displays[0].Controller!.Model.StaticId);

        // Both references are taken while the shop is alive, to be asked afterwards whether their
        // objects were destroyed.
        var street = Street(shop).gameObject;
        var copy = shop.GetDecorationController("CHAIR")!.GetVisualObject()!;
        shop.Dispose();
        // Keeps the fixture's Dispose from disposing the same shop a second time.
        _shop = null;
        Assert.False(street.IsAlive());
        Assert.False(copy.IsAlive());
    }
}
