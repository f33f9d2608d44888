/*
 * Builds a furniture shop screen that tests can drive without a real server or store. The
 * constructor first writes the static tables and the saved slot, then creates and initialises the
 * systems that read them, then wires the adapters, the popups and finally the menu into the frame.
 * Tests steer it through the clocks, Budget and the scripted payments, show it with Open and
 * Close, and read the outcome from the shop model, the recording dialog and the recording gift
 * popup. The shop's clock and the offers' clock are separate, so moving one leaves the other where
 * it was.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.Gacha;
using Dwellara.Game.GameData;
using Dwellara.Game.Offers;
using Dwellara.Game.Purchases;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.Kernel.Messaging;
using Dwellara.Screens.DecorationShop;
using Dwellara.Server;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.Parties;
using Dwellara.Tests.Game.Purchases;
using Dwellara.Tests.Home.Shop;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;

namespace Dwellara.Tests.Screens.DecorationShop;

/// <summary>
/// The furniture shop over the game frame: a shop of two stands (LAMP for money, SOFA for gems) restocked an hour
/// apart on a settable server clock, gems of the time left by the shipped shape of the table (1 a minute up to 30 an
/// hour), the street's screen, a dialog box and a gift popup that record what they show, and the timed gacha offers
/// with their boxes (MONEY_BOX of three decorations, GEM_BOX of two) on the offers' own server clock.
/// </summary>
internal sealed class DecorationShopFixture : IDisposable
{
    public const int OfferStart = 1_700_000_000;

    public DecorationShopFixture()
    {
        var data = Economy.GameData;
        data.SetResource("time", new ResourceStaticModel
        {
            id = "time", interpolate_conversion = true, premium_conversion_range = new[] { 60, 3_600 }, premium_conversion_value = new[] { 1, 30 },
        });
        // A set points at its box through gacha_id, and that box is added further down under the
        // same id; the two strings must match.
        data.decorationSets["AWAY_SET"] = new DecorationSetStaticModel { id = "AWAY_SET", area = "KITCHEN", gacha_id = "MONEY_BOX" };
        data.decorationSets["GEM_SET"] = new DecorationSetStaticModel { id = "GEM_SET", area = "KITCHEN", gacha_id = "GEM_BOX" };
        // Only the six decorations added next remain in the table, so stock and prizes cannot
        // depend on what the economy fixture brings along.
        data.decorations.Clear();
        Decoration("LAMP", "AWAY_SET", 80, 0);
        Decoration("SOFA", "AWAY_SET", 9000, 40);
        Decoration("RUG", "AWAY_SET", 50, 0);
        // Both its money and gem price are 0, which lets a test check that a stocked stand without
        // a price cannot be bought.
        Decoration("FREE", "AWAY_SET", 0, 0);
        Decoration("BED", "GEM_SET", 0, 0);
        Decoration("DESK", "GEM_SET", 0, 0);
        data.shops[ShopPersistentModel.FirstShopId] = new ShopStaticModel { id = ShopPersistentModel.FirstShopId, size = 4, premiumSize = 2, duration = 3600 };
        // The saved decorations are dropped before the decoration system initialises, so a later
        // ownership check reflects what the test itself bought or won.
        Economy.Slot.decoration = null;
        // The stock counts as restocked right now, so a full 3600 seconds remain when a test
        // starts. SOFA stands among the premium decorations and LAMP and FREE among the ordinary
        // ones; RUG exists but is not stocked.
        Economy.Slot.shopPersistentModel = new ShopPersistentModel
        {
            staticId = ShopPersistentModel.FirstShopId, populationTimestamp = Time.Time,
            decoration = new() { ["LAMP"] = false, ["FREE"] = false }, premiumDecoration = new() { ["SOFA"] = false },
        };
        Decorations = new DecorationSystem(data, Economy.Slots, Economy.Log);
        Decorations.Initialize();
        // Gems spent by the shop go to the scripted Payments and not to the purchases controller
        // below, so a test decides the answer and can read each request.
        Shop = new ShopSystem(data, Economy.Slots, Time, Economy.Money, Decorations, Economy.Statistics, Economy.Bus, Economy.Bonus,
            new ShopContext(), new FirstPick(), Payments, Economy.Log, timeToGems: new Dwellara.Game.Utils.TimeToGemsCalculator(data));
        Shop.Initialize();

        Box("MONEY_BOX", "gold", new[] { 1001d, 2000, 3000 }, 2, 2f, "LAMP", "SOFA", "RUG");
        Box("GEM_BOX", BoxGachaStaticModel.GemsCurrency, new[] { 10d }, 2, 2f, "BED", "DESK");
        Offer("MONEY_STYLE", "MONEY_OFFER", "MONEY_BOX", OfferStart, 2, 0.3f);
        Offer("GEM_STYLE", "GEM_OFFER", "GEM_BOX", OfferStart, 1, 0.25f);
        // One minute into both offers, which start together and last two hours and one hour, so
        // both are running. The clock is set before the offer system is created on it.
        OfferClock.ServerReferenceTime = OfferStart + 60;
        Offers = new StylishOfferSystem(data, OfferClock);
        Offers.Initialize();
        // The purchases controller gets a bus of its own, distinct from both Bus and the economy's
        // bus, so a subscriber on either of those does not hear what is published here.
        var bus = new MessageBus();
        Purchases = new PurchasesController(bus, PaymentsLink.Frame, PaymentsLink.Calls, new PurchasesControllerTests.ScriptedStore(),
            new PurchasesControllerTests.ScriptedInApps(PaymentsLink), new PurchasesControllerTests.ScriptedInGames(PaymentsLink), PaymentsLink.Link.Static, PaymentsLink.Frame);
        Boxes = new DwellaraBoxGachaSystem(Economy.Money, data, Purchases, Economy.Slots, new ScriptedRandom(), Economy.Log, Decorations, null, Decorations, null, Draws);
        Boxes.Initialize();

        // The {0} is where the menu puts the time left; tests match only the words before it, so
        // they do not depend on how the time is formatted.
        Texts.Add("UI", DecorationShopMenu.RestockInKey, "New stock in {0}").Add("UI", DecorationShopMenu.RestockFailedKey, "No restock");
        GachaOffers.InjectDependencies(Frame.Ui, Boxes, Offers, null, Economy.Slots, Economy.Statistics, FixedCultureProvider.EnUs);
        // The lambda reads the property when it is asked, so a test can still change TutorialDue
        // after construction.
        GachaOffers.TutorialAppears = () => TutorialDue;
        // Level 4 is the lowest at which the menu tests expect the clerk to announce a gacha
        // offer; a test lowers it to 3 to keep that line out.
        Economy.Statistics.SetInt(GachaOfferUIAdapter.MaxLevelStatistic, 4);
        ShopAdapter.InjectDependencies(Shop, Decorations, Frame.Ui);
        Gacha.InjectDependencies(data, Decorations, Boxes, Frame.Ui, Shop, FixedCultureProvider.EnUs, null);

        // The recorders are put straight into the UI system's fields, so screens that ask it for a
        // dialog or a gift popup reach them.
        Frame.Ui._dialogBox = Dialog;
        Gifts = FramePopups.Create<RecordingGiftPopup>(Frame.Root.transform, "Gifts");
        Frame.Ui._receiveGiftPopup = Gifts;
        Menu = DecorationShopMenu.Create(Frame.Root.transform);
        Menu._uiSystem = Frame.Ui;
        Menu.InjectShop(null, Shop, GachaOffers, null, Texts, FixedCultureProvider.EnUs);
        // The button judges affordability by the frame's wallet, not by the economy's money, which
        // is why Budget has to write both.
        Menu._refreshWithGemsButton!.InjectDependencies(Frame.Wallet, FixedCultureProvider.EnUs, Texts);
        Menu._gachaOfferList!.InjectList(GachaOffers, null, Bus, Frame.Ui, Texts);
        Frame.Ui._decorationShopMenu = Menu;
    }

    // The server link's engine first: the frame's engine, made after it, is the one the screens run on.
    public PaymentsFixture PaymentsLink { get; } = new();
    public FrameFixture Frame { get; } = new();
    public EconomyFixture Economy { get; } = new();
    public ScriptedPayments Payments { get; } = new();
    public SettableServerTime Time { get; } = new();
    /// <summary>
    /// The wall clock is manual, so offers do not run out while a test is running; their time is
    /// set through ServerReferenceTime.
    /// </summary>
    public ServerTimeController OfferClock { get; } = new(new MessageBusController(new MessageBus()),
        new ManualWallClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
    public QueuedRulesRandom Draws { get; } = new();
    public DictionaryLocalization Texts { get; } = new();
    public RecordingDialog Dialog { get; } = new();
    public MessageBus Bus { get; } = new();
    public DecorationSystem Decorations { get; }
    public ShopSystem Shop { get; }
    public StylishOfferSystem Offers { get; }
    public PurchasesController Purchases { get; }
    public DwellaraBoxGachaSystem Boxes { get; }
    public GachaOfferUIAdapter GachaOffers { get; } = new();
    public DecorationShopUIAdapter ShopAdapter { get; } = new();
    public DecorationGachaUIAdapter Gacha { get; } = new();
    public RecordingGiftPopup Gifts { get; }
    public DecorationShopMenu Menu { get; }
    public bool TutorialDue { get; set; }

    /// <summary>
    /// The frame goes before the payments link, the reverse of the order in which the two were
    /// created.
    /// </summary>
    public void Dispose()
    {
        Frame.Dispose();
        PaymentsLink.Dispose();
        Economy.Dispose();
    }

    /// <summary>The set gacha popup in the frame, its price buttons reading the frame's wallet.</summary>
    public DecorationGachaPopup GachaPopup()
    {
        // Each call creates another popup and makes it the one the UI system holds, so a test
        // calls this before showing the gacha popup and works with the returned instance.
        var popup = DecorationGachaPopup.Create(Frame.Root.transform);
        popup.InjectPopup(Gacha, GachaOffers, Texts, FixedCultureProvider.EnUs, null, null);
        popup._buttonContent!._singleButton!.PriceButton!.InjectDependencies(Frame.Wallet, FixedCultureProvider.EnUs, null);
        popup._buttonContent!._multiButton!.PriceButton!.InjectDependencies(Frame.Wallet, FixedCultureProvider.EnUs, null);
        Frame.Ui._decorationGachaPopup = popup;
        return popup;
    }

    public void Open()
    {
        Frame.Ui.ShowDecorationShopMenu(null);
        Frame.Settle();
    }

    public void Close()
    {
        Frame.Ui.HideDecorationShopMenu(null);
        Frame.Settle();
    }

    /// <summary>
    /// Sets the balance instead of adding to it: the whole current amount is spent first, so
    /// Budget(100) leaves 100 whatever was there. Omitting gems puts the wallet's gems back to 0.
    /// The gems only affect what the buttons show; whether a gem payment goes through is decided by
    /// Payments.ServerAccepts, so a purchase can succeed with 0 gems here.
    /// </summary>
    public void Budget(double money, int gems = 0)
    {
        Economy.Money.SpendMoney(Economy.Money.GetMoney());
        Economy.Money.AddMoney(money);
        // Gems are the server's: the price buttons read them from the frame's wallet.
        Frame.Wallet.Money = money;
        Frame.Wallet.Gems = gems;
    }

    public bool Owns(string id) => Decorations.HasDecoration(id);

    /// <summary>
    /// Writes by key, so a repeated id replaces the earlier entry. The special price equals the
    /// normal one, which keeps a discount from changing the price a test expects.
    /// </summary>
    private void Decoration(string id, string set, double price, int gems) =>
        Economy.GameData.decorations[id] = new DecorationStaticModel
        {
            id = id, set = set, price = price, specialPrice = price, gemPrice = gems, visibleInShop = true,
            filterTypes = new() { DecorationStaticModel.eFilterType.LIGHTING },
        };

    /// <summary>
    /// Weights and types are derived from the prizes, so the three arrays keep the same length:
    /// LAMP, SOFA, RUG gives weights 1, 1, 1 and three times DECORATION.
    /// </summary>
    private void Box(string id, string currency, double[] cost, int multiCount, float multiFactor, params string[] prizes) =>
        Economy.GameData.boxGachaStaticModels[id] = new BoxGachaStaticModel
        {
            id = id, currencyId = currency, gachaCost = cost, multiPrizeCount = multiCount, multiCostFactor = multiFactor,
            prizeIds = prizes, prizeWeights = prizes.Select(_ => 1f).ToArray(), prizeTypes = prizes.Select(_ => "DECORATION").ToArray(),
        };

    /// <summary>
    /// An offer needs two linked entries: the gacha offer, which names the box, and the stylish
    /// offer, which names the gacha offer. Both get the same start and length so that they begin
    /// and end together. The set is AWAY_SET whichever box is passed.
    /// </summary>
    public void Offer(string stylishId, string offerId, string gachaId, int start, int hours, float discount)
    {
        var data = Economy.GameData;
        data.gachaOfferStaticModels[offerId] = new GachaOfferStaticModel
        {
            id = offerId, gachaId = gachaId, gachaType = GachaOfferStaticModel.eGachaType.BOXGACHA, discount = discount, iconName = "icon_offer_kitchen",
            nameKey = offerId + "_NAME", nameSheet = "UI", startTimestamp = start, durationInHours = hours,
        };
        data.stylishOfferStaticModels[stylishId] = new StylishOfferStaticModel
            { id = stylishId, startTimestamp = start, durationInHours = hours, gachaOfferId = offerId, decoSetId = "AWAY_SET", outfitId = "" };
    }
}

/// <summary>The dialog box: the lines asked for, by key.</summary>
internal sealed class RecordingDialog : IDialogBox
{
    public List<(TextData Text, CharacterData Character, BackgroundData Background)> Shown { get; } = new();
    public int Hidden { get; private set; }
    /// <summary>
    /// Holds the callback of the latest line only; showing another line replaces it, and it is null
    /// until the first one.
    /// </summary>
    private Action? _continue;

    public IEnumerable<string> Lines => Shown.Select(s => s.Text.text);

    /// <summary>
    /// The line stays up until the test calls Continue, so a test can look at the dialog before the
    /// player's tap.
    /// </summary>
    public void Show(TextData textData, CharacterData characterData, BackgroundData backgroundData, Action? onContinue)
    {
        Shown.Add((textData, characterData, backgroundData));
        _continue = onContinue;
    }

    /// <summary>The player taps the line on.</summary>
    public void Continue() => _continue?.Invoke();

    /// <summary>
    /// Finishes at once, without an animation, so whatever waits for the dialog to go runs inside
    /// this call.
    /// </summary>
    public void Hide(Action? onFinished)
    {
        Hidden++;
        onFinished?.Invoke();
    }

    public void Tick(float deltaTime)
    {
    }
}

/// <summary>The gift popup: each list shown, and its close action run when it hides.</summary>
internal sealed class RecordingGiftPopup : DwellaraPopup, IReceiveGiftScreen
{
    public List<IReadOnlyList<GiftData>> Lists { get; } = new();

    public Action? OnPopupClose { get; set; }

    /// <summary>
    /// Flattens all the lists into one sequence of type and id, so a bought lamp reads as
    /// "DECORATION LAMP".
    /// </summary>
    public IEnumerable<string> Shown => Lists.SelectMany(l => l).Select(g => g.giftType + " " + g.giftId);

    public void SetGiftList(IReadOnlyList<GiftData> gifts) => Lists.Add(gifts);

    /// <summary>
    /// The action is taken out and cleared before it runs. It therefore runs once per assignment,
    /// and an action that sets a new OnPopupClose, for instance by opening another gift, does not
    /// have it wiped afterwards.
    /// </summary>
    protected override void PreHide()
    {
        base.PreHide();
        var close = OnPopupClose;
        OnPopupClose = null;
        close?.Invoke();
    }
}
