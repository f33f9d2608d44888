/*
 * Exercises a shopping visit from trying parts on to paying for the cart. The constructor wires a
 * real inventory, player controller, bonus system and purchases controller to recording or
 * scripted doubles, then opens the visit with SetTemporalData, which starts the temporary look
 * from the player's normal one. Money is paid through RecordingMoney, while gems go through the
 * scripted server link, so a cart with a gem part finishes when a test runs the link until idle.
 * Money checks, popups, bus events and the success and fail callbacks share one trace, and the
 * tests compare it whole to fix the order of the steps.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Web;
using Dwellara.Game.Economy;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Purchases;
using Dwellara.Kernel.Messaging;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Server;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.Customization;

[Collection(ConfigurationCollection.Name)]
public sealed class CustomizationShopSystemTests : IDisposable
{
    private readonly PaymentsFixture _f = new();
    private readonly MessageBus _bus = new();
    private readonly MemoryStats _stats = new();
    private readonly RecordingMoney _money;
    private readonly CustomizationInventorySystem _inventory;
    private readonly DwellaraCustomizationController _player;
    private readonly CustomizationShopSystem _shop;

    public CustomizationShopSystemTests()
    {
        var data = _f.Slots.GameData;
        var looks = LookData.Build();
        // Parts and colours are merged into the fixture's game data, replacing rows with the same
        // id. The inventory, colour provider and shop then all read that one object.
        foreach (var (id, row) in looks.customParts)
            data.customParts[id] = row;
        foreach (var (id, row) in looks.customColors)
            data.customColors[id] = row;
        // Gems stay at 0 here, yet the gem purchase below succeeds: the shop leaves the gem
        // balance to the server.
        _money = new RecordingMoney(Trace) { Money = 10_000 };
        _inventory = new CustomizationInventorySystem(_f.Slots.Slots, _money, data);
        _inventory.Initialize();
        // The result is ignored on purpose, since an id the slot already owns is refused without
        // changing the inventory.
        foreach (var (_, part) in CustomizationPersistentDataProvider.DefaultLook)
            _inventory.TryAddPartToInventory(part);
        // Owned but not visible in the shop, which the cart and screen list tests both rely on.
        _inventory.TryAddPartToInventory("HAIR_HIDDEN");

        var colors = new CustomColorProvider(data);
        colors.Initialize();
        // Without a career and game data the controller has no work uniform, so the visit deals
        // with the normal look alone. The part and view doubles get throwaway lists, which keeps
        // their init and attach entries out of the shared trace.
        _player = new DwellaraCustomizationController(null, null, new CustomizationDynamicModel("local"), new MemoryLooks(),
            new RecordingParts(data, new List<string>()), colors);
        _player.Load();
        _player.Initialize(new RecordingView(new List<string>()));
        // A hair index other than 0 lets the first test tell a copied colour from one left at its
        // default value.
        _player.ChangeColor(CustomPartStaticModel.eCustomColorPart.HAIR, 2);

        _bus.Subscribe<ShoppingCartBoughtEvent>(e => Trace.Add("bought " + string.Join(",", ((ShoppingCartBoughtEvent)e).DecorationIds)));
        _bus.Subscribe<GemsSpentEvent>(e =>
        {
            var spent = (GemsSpentEvent)e;
            Trace.Add($"gems spent {spent.Context} {string.Join(",", spent.ElementsBought)} {spent.Amount}");
        });
        var purchases = new PurchasesController(_bus, _f.Frame, _f.Calls, new PurchasesControllerTests.ScriptedStore(),
            new PurchasesControllerTests.ScriptedInApps(_f), new PurchasesControllerTests.ScriptedInGames(_f), _f.Link.Static, _f.Frame);
        var bonus = new BonusSystem(new BonusRepository(_stats, _stats, new TargetRepositorySelector()), _f.Slots.Slots);
        _shop = new CustomizationShopSystem(new Player(_player), _inventory, data, bonus, purchases, _money, _bus);
        _shop.Initialize();
        // Needs the player loaded and initialized first, because the temporary parts and colours
        // are taken from its look.
        _shop.SetTemporalData();
        // Drops whatever the setup recorded, so a test can compare the trace from its first entry.
        Trace.Clear();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// One list for the payments fixture, the money double, the bus handlers and the test
    /// callbacks. Separate lists could show what happened but not, for example, that the grant came
    /// before the money was spent.
    /// </summary>
    private List<string> Trace => _f.Trace;

    private sealed class Player : IPlayerCustomizationSource
    {
        public Player(DwellaraCustomizationController controller) => PlayerCustomization = controller;

        public DwellaraCustomizationController? PlayerCustomization { get; }
    }

    /// <summary>
    /// A stat that was never set reads as 0, so prices carry no cloth reduction unless a test sets
    /// one.
    /// </summary>
    private sealed class MemoryStats : IStatRepositoryService
    {
        private readonly Dictionary<string, float> _values = new();

        public float Get(string stat) => _values.GetValueOrDefault(stat);

        public void Set(string stat, float value) => _values[stat] = value;

        public void Add(string stat, float value) => _values[stat] = Get(stat) + value;
    }

    /// <summary>
    /// Queues the reply for the gem spending address; it must be called before the link is run.
    /// </summary>
    private void ServerAnswersGems(string reply) =>
        _f.Link.Scripted.Answer(ServerLinkFixture.Url("User/UsePremium"), ScriptedAnswer.Reply(reply));

    [Fact]
    public void AVisit_StartsFromTheNormalLookAndItsColours()
    {
        Assert.Equal(_player.NormalAppearance.ToList(), _shop.TempParts.ToList());
        Assert.Equal(2, _shop.TempColors[CustomPartStaticModel.eCustomColorPart.HAIR]);
        Assert.True(_shop.IsColorEquipped(CustomPartStaticModel.eCustomColorPart.HAIR, 2));
        Assert.True(_shop.IsPartEquipped("HAIR_DEFAULT"));

        _shop.EquipColor(CustomPartStaticModel.eCustomColorPart.HAIR, 3);
        Assert.True(_shop.IsColorEquipped(CustomPartStaticModel.eCustomColorPart.HAIR, 3));
        // Trying on a colour changes the temporary look but puts nothing in the cart.
        Assert.Equal(0, _shop.GetShoppingCartCount());
    }

    [Fact]
    public void TryingParts_PutsOnlyUnownedOnesInTheCart_OnceEach_AndASwapReplacesTheUnownedOne()
    {
        _shop.EquipPart("HAIR", "HAIR_HIDDEN"); // owned
        Assert.Equal("HAIR_HIDDEN", _shop.TempParts["HAIR"]);
        Assert.Equal(0, _shop.GetShoppingCartCount());

        _shop.EquipPart("HAIR", "HAIR_RED");
        _shop.EquipPart("HAIR", "HAIR_RED");
        Assert.Equal(new[] { "HAIR_RED" }, _shop.Cart.PartsInCart);

        // HAIR_LONG takes over the HAIR placement, so the unowned HAIR_RED leaves the cart.
        // HAT_GOLD has a placement of its own and joins it.
        _shop.EquipPart("HAIR", "HAIR_LONG");
        _shop.EquipPart("HAT", "HAT_GOLD");
        Assert.Equal(new[] { "HAIR_LONG", "HAT_GOLD" }, _shop.Cart.PartsInCart);
        Assert.Equal(new[] { "HAIR_LONG", "HAT_GOLD" }, _shop.GetShoppingCartParts().Select(p => p.id));
        Assert.Equal(new[] { "HAT_GOLD" }, _shop.GetShoppingCartPremiumParts());
    }

    [Fact]
    public void Prices_TakeTheClothReductionOffMoney_ButNotOffGems()
    {
        _stats.Set(BonusStats.CLOTHES_REDUCTION, 10);
        // Adding straight to the cart does not swap by placement as EquipPart does, so both hair
        // parts count towards the price.
        _shop.AddToShoppingCart("HAIR_RED");
        _shop.AddToShoppingCart("HAIR_LONG");

        // 100 + 300 = 400, less 10 percent, is 360.
        Assert.Equal(360, _shop.GetShoppingCartMoneyPrice(), 3);
        Assert.Equal(0, _shop.GetShoppingCartGemPrice());

        _shop.AddToShoppingCart("TORSO_GOLD");
        _shop.AddToShoppingCart("HAT_GOLD");
        // TORSO_GOLD costs money as well as gems, and HAT_GOLD has no money price: 100 + 300 +
        // 1000 = 1400, less 10 percent, is 1260. The gems stay at 5 + 12 = 17.
        Assert.Equal(1260, _shop.GetShoppingCartMoneyPrice(), 3);
        Assert.Equal(17, _shop.GetShoppingCartGemPrice());
        Assert.Equal(new[] { "TORSO_GOLD", "HAT_GOLD" }, _shop.GetShoppingCartPremiumParts());
        Assert.Throws<ArgumentException>(() => _shop.GetMoneyPriceOfPart("NO_SUCH_PART"));
    }

    [Fact]
    public void AMoneyOnlyCart_IsPaidAtOnce_ThenGranted_ThenAnnounced_ThenSucceeds()
    {
        _shop.EquipPart("HAIR", "HAIR_RED");
        _shop.EquipPart("TORSO", "TORSO_COAT");

        _shop.BuyShoppingCart(() => Trace.Add("success"), () => Trace.Add("fail"));

        // No cloth reduction is set, so the price is 100 + 500 = 600. There is no popup and no
        // wait, because no gem part means no server call.
        Assert.Equal(new[] { "can afford money 600", "spend money 600", "bought HAIR_RED,TORSO_COAT", "success" }, Trace);
        Assert.True(_inventory.IsPartInInventory("HAIR_RED") && _inventory.IsPartInInventory("TORSO_COAT"));
        Assert.Equal(0, _shop.GetShoppingCartCount());
        Assert.Equal(9_400, _money.Money);
    }

    [Fact]
    public void ACartWithAGemPart_SpendsTheGemsThroughTheServer_ThenGrantsBoth_ThenSpendsTheMoney()
    {
        ServerAnswersGems("{\"result\":1,\"player\":{\"resources\":{\"gems\":7}}}");
        _shop.EquipPart("HAT", "HAT_GOLD");
        _shop.EquipPart("TORSO", "TORSO_COAT");

        _shop.BuyShoppingCart(() => Trace.Add("success"), () => Trace.Add("fail"));
        // The money is checked before the server is asked, but nothing is spent or granted yet.
        // The cart must stay whole until the reply arrives.
        Assert.Equal(new[] { "can afford money 500", "waiting popup" }, Trace);
        Assert.Equal(2, _shop.GetShoppingCartCount());
        _f.Link.RunUntilIdle();

        // The money is taken after the gem payment went through, so a refusal by the server costs
        // the player nothing. The save comes last, after the success callback.
        Assert.Equal(new[]
        {
            "can afford money 500", "waiting popup", "gems spent Customization HAT_GOLD 12", "bought HAT_GOLD,TORSO_COAT", "spend money 500",
            "waiting popup hidden", "success", "save",
        }, Trace);
        Assert.True(_inventory.IsPartInInventory("HAT_GOLD") && _inventory.IsPartInInventory("TORSO_COAT"));
        Assert.Equal(9_500, _money.Money);
        // The balance is the 7 from the server's reply, not a number worked out on this side.
        Assert.Equal(7, _f.User.resources["gems"].Value);
        var data = _f.Link.Scripted.Requests.Single().Fields.Single(p => p.Key == "data").Value;
        Assert.Contains("\"amount\":12", data);
    }

    [Fact]
    public void ARefusedGemPayment_SpendsAndGrantsNothing_KeepsTheCart_AndFailsAfterTheErrorPopup()
    {
        ServerAnswersGems("{\"result\":0,\"errorCode\":904}");
        _shop.EquipPart("HAT", "HAT_GOLD");
        _shop.EquipPart("TORSO", "TORSO_COAT");

        _shop.BuyShoppingCart(() => Trace.Add("success"), () => Trace.Add("fail"));
        _f.Link.RunUntilIdle();

        Assert.Equal(new[] { "can afford money 500", "waiting popup", "waiting popup hidden", "error popup", "fail" }, Trace);
        Assert.False(_inventory.IsPartInInventory("HAT_GOLD") || _inventory.IsPartInInventory("TORSO_COAT"));
        // The cart survives the refusal, in order, so the player can try again without choosing
        // the parts anew.
        Assert.Equal(new[] { "HAT_GOLD", "TORSO_COAT" }, _shop.Cart.PartsInCart);
        Assert.Equal(10_000, _money.Money);
    }

    [Fact]
    public void ACartTheMoneyDoesNotCover_FailsAtOnce_WithoutAskingTheServer()
    {
        // One short of the coat's 500. No server answer is scripted, because the money check has
        // to end the purchase before any request.
        _money.Money = 499;
        _shop.EquipPart("HAT", "HAT_GOLD");
        _shop.EquipPart("TORSO", "TORSO_COAT");

        _shop.BuyShoppingCart(() => Trace.Add("success"), () => Trace.Add("fail"));
        _f.Link.RunUntilIdle();

        Assert.Equal(new[] { "can afford money 500", "fail" }, Trace);
        Assert.Empty(_f.Link.Scripted.Requests);
        Assert.Equal(2, _shop.GetShoppingCartCount());
    }

    [Fact]
    public void Discarding_TakesCartPartsOff_PutsTheNormalPartsBack_AndDropsNewPlacements()
    {
        _shop.EquipPart("HAIR", "HAIR_RED");
        _shop.EquipPart("HAT", "HAT_GOLD");
        _shop.EquipPart("TORSO", "TORSO_DEFAULT"); // owned: stays

        _shop.DiscardShoppingCart();

        // The normal look has a HAIR part to go back to but nothing at HAT, so the hat's placement
        // is removed instead of being left empty.
        Assert.Equal("HAIR_DEFAULT", _shop.TempParts["HAIR"]);
        Assert.False(_shop.TempParts.ContainsKey("HAT"));
        // Sorted on both sides, because taking parts off and putting them back may change the
        // order of the keys.
        Assert.Equal(_player.NormalAppearance.Keys.OrderBy(k => k), _shop.TempParts.Keys.OrderBy(k => k));
        Assert.Equal(0, _shop.GetShoppingCartCount());
    }

    [Fact]
    public void TheScreenLists_ShowOwnedPartsFirst_EvenHiddenOnes_ThenTheShop_EachOnce()
    {
        // Makes HAIR_LONG both owned and visible in the shop, the case in which a joined list
        // could show it twice.
        _inventory.TryAddPartToInventory("HAIR_LONG");

        Assert.Equal(new[] { "HAIR_DEFAULT", "HAIR_HIDDEN", "HAIR_LONG" }, _shop.GetPartsInInventory(CustomPartStaticModel.eType.HAIR).Select(p => p.id));
        // HAIR_HIDDEN appears through ownership alone, and HAIR_RED, the one unowned shop part,
        // comes after the owned ones.
        Assert.Equal(new[] { "HAIR_DEFAULT", "HAIR_HIDDEN", "HAIR_LONG", "HAIR_RED" },
            _shop.GetPartsToDisplay(CustomPartStaticModel.eType.HAIR).Select(p => p.id));
        Assert.Equal(new[] { "SKIN_0" }, _shop.GetColorsInInventory(CustomPartStaticModel.eCustomColorPart.SKIN).Select(c => c.id));
    }
}
