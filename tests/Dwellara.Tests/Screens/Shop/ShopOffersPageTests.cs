/*
 * Tests the offers tab of the shop: which cards are visible, which icons they use, and what
 * happens after a grant or when an offer runs out. The constructor builds one stylish offer, the
 * systems that know what the player owns, and an adapter that joins them to the page. A test
 * normally calls Own first, then OpenOffers, and reads the cards through the Page, Advantages,
 * Stylish and Super shortcuts. Grants are called directly on the adapter, with no payment, and
 * GiftsShown then clicks through the gift popup. Time moves only through the manual wall clock and
 * the server reference time.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Characters.Customization;
using Dwellara.Engine.Injection;
using Dwellara.Game.GameData;
using Dwellara.Game.Offers;
using Dwellara.Home.Decorations;
using Dwellara.Kernel.Utils;
using Dwellara.Kernel.Messaging;
using Dwellara.Screens.Gifts;
using Dwellara.Screens.Offers;
using Dwellara.Screens.Shop;
using Dwellara.Server;
using Dwellara.Tests.Characters.Customization;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Screens.Offers;
using Dwellara.Tests.Screens.ShopPopupTests;
using Dwellara.Tests.Server;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Shop;

/// <summary>
/// The offers page over the real decoration, look inventory and stylish offer systems on a small set of five pieces
/// and a two-part outfit: which cards show for what the player owns, the icons they ask for, what each grant gives and
/// in which order the gift popup shows it, and an offer that ends while the page is open.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class ShopOffersPageTests : IDisposable
{
    /// <summary>
    /// Start of the offer in Unix seconds. The server times in these tests are set relative to it.
    /// </summary>
    private const int OfferStart = 1_800_000_000;
    private const string Set = "SET_BEDROOM";
    private const string Outfit = "SUIT_PARTY";
    /// <summary>
    /// The order counts. Own gives pieces from the front, and the expected gift lists name the rest
    /// in this order.
    /// </summary>
    private static readonly string[] SetPieces = { "BED", "LAMP", "RUG", "SHELF", "CHAIR" };
    private static readonly string[] OutfitParts = { "HAT_GOLD", "TORSO_PARTY" };

    private readonly FrameFixture _ui = new();
    private readonly SlotSystemFixture _slots = new();
    /// <summary>
    /// Keeps the advantages owned and a trace of the calls made to it. Its area, KITCHEN, appears
    /// in lower case in the mentor icon names.
    /// </summary>
    private readonly FakeShop _shop = new() { CareerAreaId = "KITCHEN" };
    private readonly ManualWallClock _wall = new(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    private readonly ServerTimeController _serverTime;
    private readonly DecorationSystem _decorations;
    private readonly CustomizationInventorySystem _inventory;
    private readonly ShopOffersUIAdapter _adapter;
    private readonly ShopPopup _popup;
    private readonly ReceiveGiftPopup _gift;
    private readonly DictionaryLocalization _texts = new DictionaryLocalization()
        .Add("UI", "UI_SHOP_OFFER_DECO_COUNT", "{0} pieces")
        .Add("UI", "UI_SHOP_OFFER_CLOTHES_COUNT", "{0} clothes")
        .Add("UI", "UI_SHOP_OFFER_DECO_FORMAT", "{0} set")
        .Add("DECORATIONS", Set, "Bedroom");

    /// <summary>
    /// Static data must be complete before the systems are initialized, and the slot must be loaded
    /// before its decorations are cleared. Both popups are registered with the UI system before the
    /// page is initialized as the last step.
    /// </summary>
    public ShopOffersPageTests()
    {
        var data = _slots.GameData;
        data.decorationSets[Set] = new DecorationSetStaticModel { id = Set, area = "OFFICE" };
        foreach (var id in SetPieces)
        {
            data.decorations[id] = new DecorationStaticModel
            {
                id = id, set = Set, decorationType = DecorationStaticModel.eDecorationType.FURNITURE,
                filterTypes = new List<DecorationStaticModel.eFilterType> { DecorationStaticModel.eFilterType.OTHER },
            };
        }
        data.customParts["TORSO_PARTY"] = new CustomPartStaticModel { id = "TORSO_PARTY", type = CustomPartStaticModel.eType.TORSO };
        data.outfitStaticModels[Outfit] = new OutfitStaticModel { id = Outfit, parts = OutfitParts.ToList() };
        // The offer lasts two hours, from OfferStart to OfferStart + 7200 seconds.
        data.stylishOfferStaticModels["STYLE"] = new StylishOfferStaticModel
        {
            id = "STYLE", startTimestamp = OfferStart, durationInHours = 2, decoSetId = Set, outfitId = Outfit,
            decoSetPrice = 120, outfitPrice = 90, comboPrice = 180,
        };
        _slots.Slots.Load();
        _slots.Slots.LoadCurrentSlot();
        // Clears the loaded slot's decorations before the decoration system starts, so only the
        // pieces a test adds through Own count as owned.
        _slots.Slots.SlotPersistentModel!.decoration = null;
        // One minute into the offer, so it is running unless a test moves the time.
        _serverTime = new ServerTimeController(new MessageBusController(new MessageBus()), _wall) { ServerReferenceTime = OfferStart + 60 };
        var offers = new StylishOfferSystem(data, _serverTime);
        offers.Initialize();
        _decorations = new DecorationSystem(data, _slots.Slots, _slots.Log);
        _decorations.Initialize();
        _inventory = new CustomizationInventorySystem(_slots.Slots, new RecordingMoney(new List<string>()), data);
        _inventory.Initialize();

        _gift = GiftScreens.Create(_ui.Root.transform);
        _gift.InjectGifts(_ui.Sounds, null, null, data);
        _gift._renderController!.InjectRender(data);
        _ui.Ui._receiveGiftPopup = _gift;
        _adapter = new ShopOffersUIAdapter(_shop, null, offers, _decorations, _inventory, null, data, _ui.Ui, _texts);
        _popup = ShopScreens.Create(_ui.Root.transform);
        _popup.InjectShop(((ISceneContext)_ui.Project).Container, null, _texts, FixedCultureProvider.EnUs, new FakeShopStore(), new FixedGems { Amount = 500 },
            _adapter, _ui.Ui);
        _ui.Ui._shopPopup = _popup;
        var stylish = _popup._offersContent!._decoClothesOfferGroup!;
        // The three stylish cards have gem buttons that take a money system of their own, here
        // holding 500 gems, more than the dearest price of 180.
        foreach (var widget in new[] { stylish._decoWidget!, stylish._outfitWidget!, stylish._comboWidget! })
            widget._buyButton!.InjectDependencies(new RecordingMoney(new List<string>()) { Gems = 500 }, FixedCultureProvider.EnUs);
        _popup.InitializeAfterCareer();
    }

    public void Dispose()
    {
        _ui.Dispose();
        _slots.Dispose();
    }

    private ShopOffersContent Page => _popup._offersContent!;
    private AdvantagesOfferGroup Advantages => Page._advantagesOfferGroup!;
    private DecoClothesOfferGroup Stylish => Page._decoClothesOfferGroup!;
    private SuperOfferGroup Super => Page._superOfferGroup!;

    /// <summary>
    /// Sets up ownership before the page opens. The advantages are OfferKind names separated by
    /// spaces, and an empty string gives none because empty entries are dropped. The pieces come
    /// from the front of SetPieces, so 2 means BED and LAMP. The outfit part is TORSO_PARTY, which
    /// leaves HAT_GOLD missing.
    /// </summary>
    private void Own(string advantages, int pieces, bool outfitPart)
    {
        foreach (var word in advantages.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            _shop.Owned.Add(Enum.Parse<OfferKind>(word));
        foreach (var id in SetPieces.Take(pieces))
            Assert.True(_decorations.AddDecoration(id));
        if (outfitPart)
            Assert.True(_inventory.TryAddPartToInventory(OutfitParts[1]));
    }

    private void OpenOffers()
    {
        _ui.Ui.ShowShopPopup(eShopType.OFFERS);
        _ui.Settle();
    }

    /// <summary>
    /// Uses the state in the hierarchy, so a card that is active itself but sits in a hidden group
    /// counts as not shown. A null widget also counts as hidden.
    /// </summary>
    private static bool Shown(Dwellara.Engine.Objects.Behaviour? widget) => widget is not null && widget.gameObject.activeInHierarchy;

    /// <summary>
    /// Clicks through the gift popup and returns the gift ids in the order shown. Each round reads
    /// the current gift, waits 0.6 before pressing continue, then waits 0.4 for the next gift or
    /// the close. It stops at 20, so a popup that never closes gives a failed comparison and not an
    /// endless loop.
    /// </summary>
    private List<string> GiftsShown()
    {
        var seen = new List<string>();
        while (_ui.Ui.TopMostMenu == _gift && seen.Count < 20)
        {
            _ui.Step();
            seen.Add(_gift.CurrentGift!.giftId);
            _ui.Advance(0.6f);
            _gift._continueButton!.onClick.Invoke();
            _ui.Advance(0.4f);
        }
        _ui.Settle();
        return seen;
    }

    /// <summary>
    /// The expected flags follow a pattern. The advantages combo needs none of the three advantages
    /// owned. The decoration card shows with 2 of 5 pieces owned, saying "3 pieces", but not with 3
    /// owned. The outfit card needs a known outfit with no part owned. The style combo needs both
    /// of those cards, and the super offer needs the decoration card and no advantage.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, Outfit, true, true, true, true, true, "5 pieces")]
    [InlineData("Robot", 0, false, Outfit, false, true, true, true, false, "5 pieces")]
    [InlineData("Mentor", 0, false, Outfit, false, true, true, true, false, "5 pieces")]
    [InlineData("NoAds", 0, false, Outfit, false, true, true, true, false, "5 pieces")]
    [InlineData("Robot Mentor NoAds", 0, false, Outfit, false, true, true, true, false, "5 pieces")]
    [InlineData("", 2, false, Outfit, true, true, true, true, true, "3 pieces")]
    [InlineData("", 3, false, Outfit, true, false, true, false, false, "")]
    [InlineData("", 0, true, Outfit, true, true, false, false, true, "5 pieces")]
    [InlineData("", 0, false, "SUIT_NOTHING", true, true, false, false, true, "5 pieces")]
    [InlineData("", 3, true, Outfit, true, false, false, false, false, "")]
    public void TheCardsShown_FollowWhatIsOwned(string advantages, int pieces, bool outfitPart, string outfitId,
        bool combo, bool deco, bool outfit, bool styleCombo, bool super, string decoCount)
    {
        // Must happen before the page opens. SUIT_NOTHING is not among the outfits added in the
        // constructor, so its rows expect no outfit card.
        _slots.GameData.stylishOfferStaticModels["STYLE"].outfitId = outfitId;
        Own(advantages, pieces, outfitPart);

        OpenOffers();

        foreach (var (kind, widget) in new[] { (OfferKind.Robot, Advantages._robotWidget!), (OfferKind.Mentor, Advantages._mentorWidget!), (OfferKind.NoAds, Advantages._noAdsWidget!) })
        {
            // A single advantage stays listed when owned, but it is ticked, loses its buy button
            // and fades to 0.6.
            var owned = _shop.Owns(kind);
            Assert.True(Shown(widget));
            Assert.Equal(owned, widget._boughtTick!.activeSelf);
            Assert.Equal(!owned, widget._buyButton!.gameObject.activeSelf);
            Assert.Equal(owned ? 0.6f : 1f, widget._mainGroup!.alpha, 3);
        }
        Assert.Equal(combo, Shown(Advantages._comboWidget));
        // The group as a whole disappears only when neither of its two single cards can be
        // offered.
        Assert.Equal(deco || outfit, Shown(Stylish));
        Assert.Equal(deco, Shown(Stylish._decoWidget));
        Assert.Equal(outfit, Shown(Stylish._outfitWidget));
        Assert.Equal(styleCombo, Shown(Stylish._comboWidget));
        Assert.Equal(super, Shown(Super));
        if (deco)
            Assert.Equal(decoCount, Stylish._decoWidget!._description!.text);
        if (super)
        {
            // Whether the outfit can be bought decides only the outfit's line and image on the super card.
            Assert.Equal(outfit, Shown(Super._comboOutfitLabel));
            Assert.Equal(outfit, Shown(Super._outfitIconImage));
            Assert.Equal("Bedroom set", Super._comboDecoLabel!.text);
        }
    }

    /// <summary>
    /// The kind's marker is removed wherever it occurs, not just at the start: KITCHEN_SET_COZY
    /// becomes kitchen_cozy. An id without the marker is kept whole, and a null or empty id leaves
    /// only the fixed part of the format.
    /// </summary>
    [Theory]
    [InlineData("offer_{0}", "SET_BEDROOM", "SET_", "offer_bedroom")]
    [InlineData("offer_combo_{0}1", "SET_BEDROOM", "SET_", "offer_combo_bedroom1")]
    [InlineData("offer_combo_{0}2", "KITCHEN_SET_COZY", "SET_", "offer_combo_kitchen_cozy2")]
    [InlineData("offer_{0}", "SUIT_PARTY", "SUIT_", "offer_party")]
    [InlineData("offer_mannequin_{0}", "KITCHEN_OUTFIT", "SUIT_", "offer_mannequin_kitchen_outfit")]
    [InlineData("offer_{0}", "", "SET_", "offer_")]
    [InlineData("offer_{0}", null, "SUIT_", "offer_")]
    public void AnOfferedPiecesIconName_IsItsIdWithoutTheKindsPrefix_InLowerCase(string format, string? id, string prefix, string expected) =>
        Assert.Equal(expected, ShopOffersUIAdapter.IconName(format, id, prefix));

    [Fact]
    public void EveryCard_AsksForItsOwnIcon_AndTheIconsAreDrawnNotTiles()
    {
        OpenOffers();

        // Two icon names are used by two cards each. Dictionary keys must be unique, so the second
        // use has a trailing space, which Trim removes before the name is compared.
        var icons = new Dictionary<string, Dwellara.Engine.Rendering.Sprite?>
        {
            ["offer_robot"] = Advantages._robotWidget!._icon!.sprite,
            ["offer_mentor_kitchen"] = Advantages._mentorWidget!._icon!.sprite,
            ["offer_no_ads"] = Advantages._noAdsWidget!._icon!.sprite,
            ["offer_mentor_kitchen "] = Advantages._comboWidget!._icon!.sprite,
            ["offer_bedroom"] = Stylish._decoWidget!._icon!.sprite,
            ["offer_combo_bedroom1"] = Stylish._comboDecoImage!.sprite,
            ["offer_party"] = Stylish._outfitWidget!._icon!.sprite,
            ["offer_mannequin_party"] = Stylish._comboWidget!._icon!.sprite,
            ["offer_combo_mentor_kitchen"] = Super._comboWidget!._icon!.sprite,
            ["offer_combo_bedroom2"] = Super._decoIconImage!.sprite,
            ["offer_mannequin_party "] = Super._outfitIconImage!.sprite,
        };
        foreach (var (name, sprite) in icons)
        {
            Assert.NotNull(sprite);
            Assert.Equal(name.Trim(), sprite!.name);
            // Drawn in code and registered under its name, never the engine's generated letter tile.
            Assert.True(Dwellara.Engine.Assets.AssetLibrary.Current.Sprites.IsRegistered(name.Trim()), name + " is a generated tile");
        }
    }

    [Fact]
    public void TheOfferPictures_DifferAtAGlance()
    {
        var arts = Enum.GetValues<OfferArt>();
        var names = arts.Select(a => "offer_art_" + a.ToString().ToLowerInvariant()).ToArray();
        var sprites = arts.Select((a, i) => OfferIcons.Get(names[i], a)!).ToArray();
        for (var a = 0; a < sprites.Length; a++)
        {
            // Starting at a + 1 compares each pair once and never a picture with itself.
            for (var b = a + 1; b < sprites.Length; b++)
            {
                var differing = 0;
                var ta = sprites[a].texture!;
                var tb = sprites[b].texture!;
                // Steps of 2 in both directions sample a quarter of the texels, which is Size *
                // Size / 4. A tenth of that is the Size * Size / 40 used as the limit below.
                for (var y = 0; y < OfferIcons.Size; y += 2)
                {
                    for (var x = 0; x < OfferIcons.Size; x += 2)
                    {
                        var pa = ta.GetPixel(x, y);
                        var pb = tb.GetPixel(x, y);
                        // Adds up the differences of the four channels. A texel that is opaque in
                        // one picture and clear in the other counts, while a shift of 0.1 in each
                        // channel totals 0.4 and does not.
                        if (MathF.Abs(pa.a - pb.a) + MathF.Abs(pa.r - pb.r) + MathF.Abs(pa.g - pb.g) + MathF.Abs(pa.b - pb.b) > 0.5f)
                            differing++;
                    }
                }
                // At least a tenth of the sampled texels tell the two apart.
                Assert.True(differing > OfferIcons.Size * OfferIcons.Size / 40, names[a] + " and " + names[b] + " look alike (" + differing + ")");
            }
        }
    }

    /// <summary>
    /// Selects the grant to call in the theory below. It has to be public because it is a parameter
    /// type of a public test method.
    /// </summary>
    public enum Buy
    {
        DecorationSet,
        Outfit,
        StyleCombo,
        SuperCombo,
    }

    /// <summary>
    /// The gifts are the missing pieces in set order, then the outfit parts. For StyleCombo with 2
    /// pieces owned, BED and LAMP are left out, which gives RUG SHELF CHAIR and then HAT_GOLD
    /// TORSO_PARTY.
    /// </summary>
    [Theory]
    [InlineData(Buy.DecorationSet, 1, false, "LAMP RUG SHELF CHAIR", false)]
    [InlineData(Buy.Outfit, 1, false, "HAT_GOLD TORSO_PARTY", false)]
    [InlineData(Buy.StyleCombo, 2, false, "RUG SHELF CHAIR HAT_GOLD TORSO_PARTY", false)]
    [InlineData(Buy.SuperCombo, 0, false, "BED LAMP RUG SHELF CHAIR HAT_GOLD TORSO_PARTY", true)]
    // The super combo while a part of the outfit is owned: the advantages and the missing pieces only.
    [InlineData(Buy.SuperCombo, 1, true, "LAMP RUG SHELF CHAIR", true)]
    public void AGrant_AddsWhatIsMissing_ShowsDecorationsThenParts_AndThePageRepaints(Buy offer, int pieces, bool outfitPart, string gifts, bool advantages)
    {
        Own("", pieces, outfitPart);
        // ToList takes the snapshot now. Without it the query would run after the grant and report
        // the new parts as already owned.
        var partsBefore = OutfitParts.Where(_inventory.IsPartInInventory).ToList();
        OpenOffers();

        Action grant = offer switch
        {
            Buy.DecorationSet => _adapter.OnDecorationSetPurchased,
            Buy.Outfit => _adapter.OnOutfitPurchased,
            Buy.StyleCombo => _adapter.OnOutfitDecoComboPurchased,
            _ => _adapter.OnSuperOfferComboPurchased,
        };
        // Calls the adapter's purchase handler directly, so no gems are spent and only the effects
        // of the grant are tested.
        grant();
        var shown = GiftsShown();

        Assert.Equal(gifts.Split(' '), shown);
        Assert.Equal(advantages, _shop.Trace.Contains("granted combo"));
        // The combo of advantages must be granted exactly once by the super combo, and not at all
        // by the other offers.
        Assert.Equal(advantages ? 1 : 0, _shop.Trace.Count(t => t == "granted combo"));
        var setBought = offer != Buy.Outfit;
        // With TORSO_PARTY already owned, the super combo does not add the outfit, so HAT_GOLD
        // must still be missing afterwards.
        var outfitBought = offer != Buy.DecorationSet && !outfitPart;
        // Looks only at the pieces not owned before. They must all arrive with a set offer, and
        // must all stay missing after the outfit alone is bought.
        Assert.All(SetPieces.Skip(pieces), id => Assert.Equal(setBought, _decorations.HasDecoration(id)));
        Assert.All(OutfitParts, id => Assert.Equal(outfitBought || partsBefore.Contains(id), _inventory.IsPartInInventory(id)));
        // The page heard of the grant: what was bought is no longer offered.
        Assert.Same(_popup, _ui.Ui.TopMostMenu);
        Assert.Equal(!setBought, Shown(Stylish._decoWidget));
        // The outfit card is gone both after buying the outfit and when a part was owned from the
        // start.
        Assert.Equal(!outfitBought && !outfitPart, Shown(Stylish._outfitWidget));
        // Buying the outfit alone leaves the super offer up, since the set can still be bought.
        Assert.Equal(!setBought && !advantages, Shown(Super));
        Assert.Equal(!advantages, Shown(Advantages._comboWidget));
    }

    [Fact]
    public void AnOfferEndingWhileTheShopIsOpen_StaysListedWithAZeroTimer_UntilTheNextShowing()
    {
        // Two hours after the start minus 90 seconds, so the first timers read "1m 30s".
        _serverTime.ServerReferenceTime = OfferStart + 2 * 3600 - 90;
        OpenOffers();
        var timer = Stylish._timerLabels[0];
        Assert.Equal("1m 30s", timer.text);
        Assert.Equal("1m 30s", Super._timerLabel!.text);

        _wall.Advance(TimeSpan.FromSeconds(30));
        // The wall clock alone does not repaint the label. A frame has to run before it shows the
        // 60 seconds left.
        _ui.Step();
        Assert.Equal("1m", timer.text);

        // Past its end: the cards stay, their timers read a zero duration.
        _wall.Advance(TimeSpan.FromSeconds(120));
        // 150 seconds have now passed since the page opened with 90 left, so the offer ended a
        // minute ago.
        _ui.Advance(0.5f);
        // The zero text is built with the formatter itself, so the test does not depend on how a
        // zero duration is worded.
        var zero = 0.ToShortReadableTime(2, TIME_UNIT.SECOND, TIME_UNIT.DAY, FixedCultureProvider.EnUs);
        Assert.Equal(zero, timer.text);
        Assert.Equal(zero, Super._timerLabel.text);
        Assert.True(Shown(Stylish._decoWidget));
        Assert.True(Shown(Stylish._outfitWidget));
        Assert.True(Shown(Super));

        // Shown again: the ended offer is gone.
        _ui.Ui.HideTopMostMenu();
        // Lets the shop finish closing, so that the next call is a real new showing, which looks
        // the offers up again.
        _ui.Settle();
        OpenOffers();
        Assert.Null(_adapter.CurrentStylishOffer);
        Assert.False(Shown(Stylish));
        Assert.False(Shown(Super));
        // The advantages combo does not depend on the stylish offer, so it stays after that offer
        // has ended.
        Assert.True(Shown(Advantages._comboWidget));
    }
}
