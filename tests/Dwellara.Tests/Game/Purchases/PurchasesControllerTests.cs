/*
 * Checks how the purchases controller turns the result of a store purchase, a gem-priced pack or a
 * gem spending into popups, responses, events and a save. Popups, responses, the spending event
 * and the save all write to one trace, so comparing it checks their order as well as their
 * presence. The scripted purchase systems end a purchase at once with the result a test has set.
 * Gem spending instead goes through a scripted server answer and completes only when the link is
 * run.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Engine.Web;
using Dwellara.Game.Events;
using Dwellara.Game.Purchases;
using Dwellara.Server.Calls;
using Dwellara.Services.InApp;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.Purchases;

[Collection(Dwellara.Tests.Game.GameData.ConfigurationCollection.Name)]
public sealed class PurchasesControllerTests : IDisposable
{
    private readonly PaymentsFixture _f = new();
    private readonly ScriptedStore _store = new();
    private readonly ScriptedInApps _inApps;
    private readonly ScriptedInGames _inGames;
    private readonly Dwellara.Kernel.Messaging.MessageBus _bus = new();
    private readonly PurchasesController _purchases;

    public PurchasesControllerTests()
    {
        // The scripted systems create their calls through the fixture, so they are built here,
        // after it.
        _inApps = new ScriptedInApps(_f);
        _inGames = new ScriptedInGames(_f);
        // This product has no gem resource while the next one gives 100 gems; the price test
        // relies on the difference.
        _f.Link.Static.inApps["dwellara_no_ads"] = new InAppStaticModel { id = "dwellara_no_ads", sku = "dwellara.noads", pseudoprice = 299 };
        _f.Link.Static.inApps["gems_small"] = new InAppStaticModel
            { id = "gems_small", sku = "dwellara.gems.small", pseudoprice = 99, resource1 = "gems", amount1 = 100 };
        _f.Link.Static.inGames["money_small"] = new InGameStaticModel { id = "money_small", resource = "gems", amount = 50, result_resource = "money", amount_result = 10000 };
        // The event is written to the same trace as the responses, which lets a test check that it
        // comes before them.
        _bus.Subscribe<GemsSpentEvent>(e =>
        {
            var spent = (GemsSpentEvent)e;
            _f.Trace.Add($"gems spent {spent.Context} {string.Join(",", spent.ElementsBought)} {spent.Amount}");
        });
        _purchases = new PurchasesController(_bus, _f.Frame, _f.Calls, _store, _inApps, _inGames, _f.Link.Static, _f.Frame);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A response has two parts: the first runs while the waiting popup is still up, the second
    /// once the popups have closed.
    /// </summary>
    private PurchaseResponse Response(string name) => new(() => _f.Trace.Add(name), () => _f.Trace.Add(name + " after popup"));

    private static readonly string[] Success = { "waiting popup", "success", "waiting popup hidden", "success after popup", "save" };
    /// <summary>
    /// A cancelled purchase takes the same path as a success, including the save at the end; only
    /// the response differs.
    /// </summary>
    private static readonly string[] Cancel = { "waiting popup", "cancel", "waiting popup hidden", "cancel after popup", "save" };
    /// <summary>
    /// On failure the second part of the response waits for the error popup to close, and nothing
    /// is saved.
    /// </summary>
    private static readonly string[] Failure = { "waiting popup", "fail", "waiting popup hidden", "error popup", "fail after popup" };
    private static readonly string[] Unavailable = { "waiting popup", "waiting popup hidden" };

    /// <summary>
    /// Each row pairs a call result with the trace it must leave, and both kinds of purchase run
    /// through the same rows.
    /// </summary>
    public static TheoryData<int, string[]> Results => new()
    {
        { 1, Success },
        { -1, Cancel },
        { 2, Failure }, // a store error
        { 0, Failure }, // the server refused the delivery
        { -2, Unavailable }, // purchasing unavailable: no response runs
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void AStorePurchase_EndsInTheResponseItsResultNames(int result, string[] trace)
    {
        // The result must be set before the purchase, because the scripted system answers within
        // the call.
        _inApps.Result = result;

        _purchases.PurchaseInApp(new InAppData { id = "dwellara_no_ads", context = "NO_ADS" }, Response("success"), Response("fail"), Response("cancel"));

        Assert.Equal(trace, _f.Trace);
        Assert.Equal(new[] { "dwellara_no_ads NO_ADS" }, _inApps.Purchases);
    }

    [Theory]
    [MemberData(nameof(Results))]
    public void AGemPricedPack_EndsTheSameWay_AndIsAlwaysBoughtFromTheShop(int result, string[] trace)
    {
        _inGames.Result = result;

        _purchases.PurchaseInGame(new InGameData { id = "money_small", context = "ELSEWHERE" }, Response("success"), Response("fail"), Response("cancel"));

        Assert.Equal(trace, _f.Trace);
        // The caller's context ELSEWHERE is replaced by SHOP before it reaches the purchase
        // system.
        Assert.Equal(new[] { "money_small SHOP" }, _inGames.Purchases);
    }

    [Fact]
    public void AProductTheGameDataLacks_Fails_WithoutAskingTheStore()
    {
        _purchases.PurchaseInApp(new InAppData { id = "nothing" }, Response("success"), Response("fail"), Response("cancel"));
        _purchases.PurchaseInGame(new InGameData { id = "nothing" }, Response("success"), Response("fail"), Response("cancel"));

        // Each unknown product leaves the full failure trace, popups included, and the empty
        // purchase lists show that neither system was asked.
        Assert.Equal(Failure.Concat(Failure), _f.Trace);
        Assert.Empty(_inApps.Purchases);
        Assert.Empty(_inGames.Purchases);
    }

    [Fact]
    public void AConfirmedGemSpending_IsAnnouncedOnce_BeforeTheSuccessResponse_ThenSaved()
    {
        // The answer is registered before the spending, so it is ready when the link sends the
        // request.
        _f.Link.Scripted.Answer(ServerLinkFixture.Url("User/UsePremium"),
            ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":99,\"player\":{\"resources\":{\"gems\":15}}}"));

        _purchases.SpendGems(new PurchaseData { context = "BoxGacha", elementsBought = new[] { "KITCHEN_BOX" }, amount = 30 }, Response("success"), Response("fail"));
        // Only the waiting popup may appear until the link runs; an event or response here would
        // mean the spending was treated as confirmed too early.
        Assert.Equal(new[] { "waiting popup" }, _f.Trace);
        _f.Link.RunUntilIdle();

        Assert.Equal(new[] { "waiting popup", "gems spent BoxGacha KITCHEN_BOX 30", "success", "waiting popup hidden", "success after popup", "save" }, _f.Trace);
        // The balance is the 15 from the server's reply, not a subtraction of the 30 spent on the
        // client.
        Assert.Equal(15, _f.User.resources["gems"].Value);
        var data = _f.Link.Scripted.Requests.Single().Fields.Single(p => p.Key == "data").Value;
        // Only the start of the data is compared, because further fields follow the amount.
        Assert.StartsWith("{\"session\":\"S-PAY\",\"amount\":30,", data);
    }

    [Fact]
    public void ARefusedGemSpending_AnnouncesNothing_ShowsTheErrorPopup_AndDoesNotSave()
    {
        _f.Link.Scripted.Answer(ServerLinkFixture.Url("User/UsePremium"), ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":904}"));

        _purchases.SpendGems(new PurchaseData { context = "Decoration", amount = 500 }, Response("success"), Response("fail"));
        _f.Link.RunUntilIdle();

        // A refusal by the server leaves the same trace as a failed store purchase, with no
        // spending event in it.
        Assert.Equal(Failure, _f.Trace);
    }

    [Fact]
    public void EveryResponse_MustBeGiven()
    {
        // A response without callbacks is valid; only a missing response object is refused.
        var ok = new PurchaseResponse();
        Assert.Throws<ArgumentNullException>(() => _purchases.SpendGems(new PurchaseData(), ok, null!));
        Assert.Throws<ArgumentNullException>(() => _purchases.PurchaseInApp(new InAppData(), ok, ok, null!));
        Assert.Throws<ArgumentNullException>(() => _purchases.PurchaseInGame(new InGameData(), null!, ok, ok));
        // The check comes before anything is shown, so a refused call leaves no waiting popup
        // open.
        Assert.Empty(_f.Trace);
    }

    [Fact]
    public void Prices_ComeFromTheStoreOnceItHasItsProducts_FromTheGameDataBefore_AndDashOtherwise()
    {
        // Before the store has products, the price is the game data's number followed by a dollar
        // sign.
        Assert.Equal("299$", _purchases.GetInAppPrice("dwellara_no_ads"));
        Assert.Equal("-", _purchases.GetInAppPrice("nothing"));
        Assert.Equal(100, _purchases.GetInAppGems("gems_small"));
        // A product that gives no gems and an unknown product both answer 0.
        Assert.Equal(0, _purchases.GetInAppGems("dwellara_no_ads"));
        Assert.Equal(0, _purchases.GetInAppGems("nothing"));

        // Adding one product is enough to make the store count as loaded. The key is the store's
        // sku, not the game's id.
        _store.Products["dwellara.noads"] = new NativeInApp("dwellara.noads", "No ads", "", "€2,99", "€", "EUR", 2.99f);

        Assert.Equal("€2,99", _purchases.GetInAppPrice("dwellara.noads"));
        // The game's id is translated to its sku to find the store price, while the line above
        // asks by the sku directly.
        Assert.Equal("€2,99", _purchases.GetInAppPrice("dwellara_no_ads"));
        Assert.Equal(10000, _purchases.GetInGame("money_small")!.amount_result);
    }

    /// <summary>The store purchase system: ends every purchase at once with the call result the test sets.</summary>
    internal sealed class ScriptedInApps : IInAppSystem
    {
        private readonly PaymentsFixture _f;

        public ScriptedInApps(PaymentsFixture f) => _f = f;

        public int Result { get; set; } = 1;
        public List<string> Purchases { get; } = new();
        public InAppStaticModel? InApp { get; private set; }
        /// <summary>
        /// This stays SUCCESS whatever Result is, so the endings the tests see have to come from
        /// the result on the call.
        /// </summary>
        public PURCHASE_RESULT LastPurchaseResult => PURCHASE_RESULT.SUCCESS;

        /// <summary>
        /// The older form throws, so a controller that used it would fail the test.
        /// </summary>
        [Obsolete("Use the OnPurchaseEnds form.")]
        public void Purchase(InAppStaticModel inApp, string context, OnPurchase purchaseFinishedAction) => throw new NotSupportedException();

        public void Purchase(InAppStaticModel inApp, string context, OnPurchaseEnds onPurchaseEnds)
        {
            InApp = inApp;
            Purchases.Add(inApp.id + " " + context);
            // A real call object is created and given the chosen result, then passed back before
            // Purchase returns, so these tests need no stepping.
            var call = _f.Calls.Create<CallInApp>()!;
            call.result = Result;
            onPurchaseEnds(call);
        }

        public void Initialize()
        {
        }
    }

    /// <summary>
    /// The same script for gem-priced packs: it records the id and context, then ends the purchase
    /// at once with Result.
    /// </summary>
    internal sealed class ScriptedInGames : IInGameSystem
    {
        private readonly PaymentsFixture _f;

        public ScriptedInGames(PaymentsFixture f) => _f = f;

        public int Result { get; set; } = 1;
        public List<string> Purchases { get; } = new();
        public InGameStaticModel? InGame { get; private set; }
        public PURCHASE_RESULT LastPurchaseResult => PURCHASE_RESULT.SUCCESS;

        public void Purchase(InGameStaticModel inGame, string context, OnInGamePurchaseEnds purchaseFinishedAction)
        {
            InGame = inGame;
            Purchases.Add(inGame.id + " " + context);
            var call = _f.Calls.Create<CallInGame>()!;
            call.result = Result;
            purchaseFinishedAction(call);
        }

        public void Initialize()
        {
        }
    }

    /// <summary>The store layer's product list, which the test fills.</summary>
    internal sealed class ScriptedStore : INativeInAppSystem
    {
        public Dictionary<string, NativeInApp> Products { get; } = new();
        public InAppSettings settings { get; } = new();
        /// <summary>
        /// This is a live view of Products, so an entry a test adds is visible to the controller
        /// immediately.
        /// </summary>
        public IReadOnlyDictionary<string, NativeInApp> nativeInApps => Products;
        public IReadOnlyDictionary<string, INativeSubscription> nativeSubcriptions { get; } = new Dictionary<string, INativeSubscription>();
        public bool areNativeInAppsLoaded => Products.Count > 0;
        public PURCHASE_RESULT lastPurchaseResult => PURCHASE_RESULT.SUCCESS;
        public string receipt => "";
        public string signature => "";
        public bool isTestAccount => false;
        public string[] Skus => Products.Keys.ToArray();
        public string transactionId => "";

        /// <summary>
        /// Subscribers are accepted and dropped, because this store never reports a pending
        /// purchase.
        /// </summary>
        public event Action<PendingStorePurchase>? PendingPurchaseFound
        {
            add { }
            remove { }
        }

        public System.Threading.Tasks.Task Initialize() => System.Threading.Tasks.Task.CompletedTask;

        public void RequestInAppsData()
        {
        }

        /// <summary>
        /// Buying goes through the purchase systems above, so a direct purchase from the store
        /// throws and fails the test.
        /// </summary>
        public void Purchase(string sku, OnPurchase newPurchaseCallback) => throw new NotSupportedException();

        public void ConfirmPurchase(string transactionId) => throw new NotSupportedException();
    }
}
