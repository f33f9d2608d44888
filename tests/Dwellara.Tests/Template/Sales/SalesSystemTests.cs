/*
 * Follows a sale from the dynamic data through the store and the server to the analytics reports.
 * World wires a real SalesSystem and InAppSystem to a scripted store and scripted server replies;
 * Buy runs one purchase to its end and notes the callback in Outcome. A purchase goes to the store
 * first, then to Sales/Purchase, and then to Buy/Test for the token check, and the tests stop it
 * at each of these stages. Further tests cover refreshing, the buttons and menu, and the
 * installer.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Data.User;
using Dwellara.Engine.Web;
using Dwellara.Services.Analytics;
using Dwellara.Services.InApp;
using Dwellara.Template.Sales;
using Dwellara.Template.Systems;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.InApp;
using Xunit;

namespace Dwellara.Tests.Template.Sales;

public sealed class SalesSystemTests
{
    /// <summary>
    /// The tid is the server's token, sent back in Buy/Test and given to the success callback. It
    /// differs from the store's transaction id, T-sku.pack, which is the one confirmed with the
    /// store.
    /// </summary>
    private const string PurchaseReply = "{\"result\":1,\"tid\":\"T-1\"}";

    /// <summary>The template fixture with one sale "s1" of the product "pack" (sku "sku.pack"), a scripted store and the sales system.</summary>
    private sealed class World : IDisposable
    {
        /// <summary>
        /// Builds the static product and the dynamic sale before the systems, because
        /// RefreshWarehouses reads them to fill the registry. The pseudoprice 5 and the store price
        /// 4.99 differ, so a test can tell which one is used.
        /// </summary>
        public World(bool testAccount = false, bool testPurchaseAnalytics = false, string resource2 = "-")
        {
            F = new TemplateFixture();
            F.Link.Static.SetInApp("pack", new InAppStaticModel
            {
                id = "pack", sku = "sku.pack", code = "GEMS", pseudoprice = 5, resource1 = "gold", amount1 = 100, resource2 = resource2, amount2 = 7,
                resource3 = "-", fill_warehouses = new List<string> { "gold" },
            });
            F.Link.Dynamic.SetSale("s1", new SaleDynamicModel { id = "s1", in_app = "pack", start_time = 10, end_time = 20 });
            Store = new ScriptedNativeStore { isTestAccount = testAccount };
            Store.Products["sku.pack"] = new NativeInApp("sku.pack", "Pack", "", "$4.99", "$", "USD", 4.99f);
            Registry = new SalesWarehouse(F.Link.Static, F.Link.Log);
            // Both systems get the same Checks and Store objects, so a flag or purchase result set
            // through one is seen by the other.
            var inApps = new InAppSystem(Store, F.Link.Analytics, Checks, F.Link.Calls, F.Link.Static, new FixedAdvertisingIdentifier(), F.Link.Log);
            Sales = new SalesSystem(F.Link.Calls, new SaleFactory(), Registry, F.Link.Dynamic, F.Link.Analytics,
                new AnalyticsSwitches(false, testPurchaseAnalytics, false), Checks, Store, inApps, F.Link.User, new NamedFunnel("F1"), F.Link.Preferences);
            Sales.Initialize();
            Sales.RefreshWarehouses();
            // Drops what was reported during setup, so each test sees only the records of its own
            // actions.
            F.Link.Analytics.Records.Clear();
        }

        public TemplateFixture F { get; }
        public ScriptedNativeStore Store { get; }
        public RestartChecksState Checks { get; } = new();
        public SalesWarehouse Registry { get; }
        public SalesSystem Sales { get; }
        public List<string> Outcome { get; } = new();

        /// <summary>The sales system's own reports, without the request engine's per-call records.</summary>
        public List<RecordingAnalytics.Record> Own => F.Link.Analytics.Records
            .Where(r => !(r.Kind == "design" && r.Name is "SALES_PURCHASE" or "BUY_TEST" or "SALES_REFRESH") && !r.Name.StartsWith("RESULT ", StringComparison.Ordinal))
            .ToList();

        /// <summary>
        /// Own is filtered anew on each read, so this reflects the records at that moment, and
        /// clearing the records empties it.
        /// </summary>
        public List<RecordingAnalytics.Record> Designs => Own.FindAll(r => r.Kind == "design");

        public List<RecordingAnalytics.Record> Errors => Own.FindAll(r => r.Kind == "error");

        /// <summary>
        /// Several replies for one command are used in the order given, one for each request.
        /// </summary>
        public void Answer(string command, params string[] replies) =>
            F.Link.Scripted.Answer(ServerLinkFixture.Url(command), replies.Select(r => ScriptedAnswer.Reply(r)).ToArray());

        /// <summary>
        /// Purchase only starts the work; running the link until idle lets the server calls and
        /// callbacks finish before the caller asserts.
        /// </summary>
        public void Buy(string saleId = "s1")
        {
            Sales.Purchase(saleId, c => Outcome.Add("ok " + c.tid), () => Outcome.Add("fail"));
            F.Link.RunUntilIdle();
        }

        /// <summary>
        /// Cuts each URL after "index.php/", which is 10 characters long, leaving for example
        /// Sales/Purchase.
        /// </summary>
        public IEnumerable<string> Commands => F.Link.Scripted.Requests.Select(r => r.Url.Substring(r.Url.LastIndexOf("index.php/", StringComparison.Ordinal) + 10));

        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData("gold", true)]
    [InlineData("gems", false)]
    public void IsWarehouseFilled_ReadsTheProductsList_AndPriceIsItsPseudoprice(string resource, bool filled)
    {
        using var w = new World();
        var sale = w.Registry.Find("s1")!;

        Assert.Equal(filled, sale.IsWarehouseFilled(resource));
        Assert.Equal(5f, sale.Price);
        Assert.Equal((10, 20, "pack"), (sale.StartTime, sale.EndTime, sale.InAppId));
        // A sale that was never given a product answers false and does not throw.
        Assert.False(new Sale().IsWarehouseFilled("gold"));
    }

    [Fact]
    public void ASuccessfulPurchase_DeliversThenChecksTheToken_AndReportsInOrder()
    {
        using var w = new World();
        w.Answer("Sales/Purchase", PurchaseReply);
        w.Answer("Buy/Test", "{\"result\":1,\"v\":true}");

        w.Buy();

        Assert.Equal(new[] { "ok T-1" }, w.Outcome);
        Assert.Equal(new[] { "Sales/Purchase", "Buy/Test" }, w.Commands);
        var sent = TemplateFixture.Data(w.F.Link.Scripted.Requests[0]);
        // The receipt and signature come from the scripted store, with the signature sent as
        // "key". The price travels as the store's formatted text, $4.99, not as the pseudoprice.
        Assert.Equal(("s1", "pack", "receipt-1", "sig-1", "pack", "USD", "$4.99"),
            ((string?)sent["saleId"], (string?)sent["inApp"], (string?)sent["receipt"], (string?)sent["key"], (string?)sent["packName"],
                (string?)sent["currencyCode"], (string?)sent["quantityStrign"]));
        // The token check repeats the tid from the first reply, which ties the two calls together.
        Assert.Equal("T-1", (string?)TemplateFixture.Data(w.F.Link.Scripted.Requests[1])["tid"]);
        Assert.Equal(SalesSystem.EError.NONE, w.Sales.LastOperationError);
        // The order matters here: the business record first, then the sale's design event, then
        // the product's.
        Assert.Equal(new[] { "business pack", "design s1", "design pack" }, w.Own.Select(r => r.Kind + " " + r.Name));
        Assert.Equal(new[] { "Sales", "F1", "Purchased" }, w.Designs[0].Categories);
        Assert.Equal(new[] { "InApps", "Server", "Success" }, w.Designs[1].Categories);
        // One resource event: resource2 and resource3 are "-".
        Assert.Equal(new[] { "Addition SHOP pack 100 gold" }, w.F.Link.Analytics.Flows);
        // Confirming is what finishes the transaction with the store, and it must happen exactly
        // once per purchase.
        Assert.Equal(new[] { "T-sku.pack" }, w.Store.Confirmed);
        // The inactivity check must be enabled again once the purchase ends, on success and on a
        // store refusal alike.
        Assert.False(w.Checks.isInactivityCheckDisabled);
    }

    /// <summary>
    /// A store that is unavailable is reported in the same way as a store error; only a cancel has
    /// its own kind.
    /// </summary>
    [Theory]
    [InlineData(PURCHASE_RESULT.CANCEL, SalesSystem.EError.NATIVE_CANCELED)]
    [InlineData(PURCHASE_RESULT.ERROR, SalesSystem.EError.NATIVE_ERROR)]
    [InlineData(PURCHASE_RESULT.PURCHASING_UNAVAILABLE, SalesSystem.EError.NATIVE_ERROR)]
    public void AStoreRefusal_SendsNoCall_AndIsReportedByItsKind(PURCHASE_RESULT answer, SalesSystem.EError expected)
    {
        using var w = new World();
        w.F.Link.User.funnel = 0;
        w.Store.Answer = answer;

        w.Buy();

        Assert.Equal(new[] { "fail" }, w.Outcome);
        Assert.Empty(w.Commands);
        Assert.Equal(expected, w.Sales.LastOperationError);
        Assert.False(w.Checks.isInactivityCheckDisabled);
        // A cancel is the player's choice and is reported as two design events, one without and
        // one with the funnel id F1. Other refusals produce a single error event of Info severity
        // and no design event.
        if (expected == SalesSystem.EError.NATIVE_CANCELED)
        {
            Assert.Empty(w.Errors);
            Assert.Equal(new[] { "Sales Canceled", "Sales F1 Canceled" }, w.Designs.Select(d => string.Join(" ", d.Categories)));
        }
        else
        {
            Assert.Empty(w.Designs);
            var error = Assert.Single(w.Errors);
            Assert.Equal(("SALE_ERROR_NATIVE_ERROR", ErrorEvent.ESeverity.Info, "Failed to purchase sale with error NATIVE_ERROR"),
                (error.Name, error.Severity, error.Message));
        }
    }

    [Fact]
    public void AServerRefusal_KeepsItsCode_AndATokenFailureAfterDeliveryIsInvalidToken()
    {
        using var w = new World();
        // The first purchase is refused with 1302 and so never reaches Buy/Test. The second is
        // accepted, and its token check uses the one Buy/Test reply, code 11.
        w.Answer("Sales/Purchase", "{\"result\":0,\"errorCode\":1302}", PurchaseReply);
        w.Answer("Buy/Test", "{\"result\":0,\"errorCode\":11}");

        w.Buy();
        Assert.Equal((SalesSystem.EError.SERVER_ERROR, 1302), (w.Sales.LastOperationError, w.Sales.LastServerErrorCode));
        var serverError = Assert.Single(w.Errors);
        Assert.Equal(("SALE_ERROR_SERVER_ERROR", ErrorEvent.ESeverity.Error), (serverError.Name, serverError.Severity));
        // A purchase the server refused is left unconfirmed in the store.
        Assert.Empty(w.Store.Confirmed);

        // Without this the second Single would also see the first purchase's error.
        w.F.Link.Analytics.Records.Clear();
        w.Buy();
        Assert.Equal(new[] { "fail", "fail" }, w.Outcome);
        Assert.Equal((SalesSystem.EError.INVALID_TOKEN, 11), (w.Sales.LastOperationError, w.Sales.LastServerErrorCode));
        var tokenError = Assert.Single(w.Errors);
        Assert.Equal(("SALE_ERROR_INVALID_TOKEN", ErrorEvent.ESeverity.Info), (tokenError.Name, tokenError.Severity));
        // Delivered before the check: the store is done with it, and nothing is undone.
        Assert.Equal(new[] { "T-sku.pack" }, w.Store.Confirmed);
        // The business record depends on a passed token check, so neither of the two purchases
        // produces one.
        Assert.DoesNotContain(w.Own, r => r.Kind == "business");
    }

    /// <summary>
    /// No Buy/Test reply is scripted, because the check is skipped when the account is a test
    /// account and the switch is off. The purchase then counts as passed and still yields its
    /// business record.
    /// </summary>
    [Fact]
    public void OnATestAccountWithTestPurchaseAnalyticsOff_NoTokenCheckIsSent_AndThePurchaseIsStillReported()
    {
        using var w = new World(testAccount: true);
        w.Answer("Sales/Purchase", PurchaseReply);

        w.Buy();

        Assert.Equal(new[] { "ok T-1" }, w.Outcome);
        Assert.Equal(new[] { "Sales/Purchase" }, w.Commands);
        Assert.Contains(w.Own, r => r.Kind == "business");
    }

    [Fact]
    public void NoSales_EmptiesTheSalesAndTheRegistry_BeforeTheTokenCheck()
    {
        using var w = new World();
        w.Answer("Sales/Purchase", "{\"result\":1,\"tid\":\"T-1\",\"noSales\":true}");
        w.Answer("Buy/Test", "{\"result\":1,\"v\":true}");
        // Starts at -1 so that a callback that never runs cannot be taken for the expected 0. The
        // callback stores the sum of both counts, which is 0 only when the registry and the
        // dynamic data are both empty.
        var atCheck = -1;
        w.F.Link.Scripted.Answer(ServerLinkFixture.Url("Buy/Test"), ScriptedAnswer.Reply("{\"result\":1}"));
        w.Sales.Purchase("s1", _ => atCheck = w.Registry.Count() + w.F.Link.Dynamic.GetSalesCount(), null);

        // Steps only until the second request, the token check, has been sent, so the next
        // assertions see the state at that point and not after the purchase has ended.
        while (w.F.Link.Scripted.Requests.Count < 2)
            w.F.Link.Step();
        Assert.Equal(0, w.F.Link.Dynamic.GetSalesCount());
        Assert.Empty(w.Registry);
        w.F.Link.RunUntilIdle();
        Assert.Equal(0, atCheck);
    }

    [Fact]
    public void AnUnknownSale_OnlyFails_AndASaleWithoutAProductIsANativeError()
    {
        using var w = new World();
        // An id missing from the registry ends in the fail callback alone: nothing is reported and
        // the store is not asked.
        w.Buy("nope");
        Assert.Equal(new[] { "fail" }, w.Outcome);
        Assert.Empty(w.Own);
        Assert.Empty(w.Store.Bought);

        // With an empty in_app there is no sku to buy, so the purchase fails before the store is
        // called. RefreshWarehouses brings the new sale into the registry first; otherwise s2
        // would count as unknown.
        w.F.Link.Dynamic.SetSale("s2", new SaleDynamicModel { id = "s2", in_app = "" });
        w.Sales.RefreshWarehouses();
        w.Buy("s2");
        Assert.Equal(SalesSystem.EError.NATIVE_ERROR, w.Sales.LastOperationError);
        Assert.Empty(w.Store.Bought);
    }

    [Fact]
    public void ASale_IsReportedAssignedOnce_OverTwoRefreshes()
    {
        using var w = new World();
        // Removes the remembered sale id, so the first refresh treats s1 as newly assigned,
        // reports it and stores it under this key. The second refresh finds the same id and
        // reports nothing.
        w.F.Link.Preferences.DeleteKey(SalesSystem.CurrentSaleKey);
        w.Answer("Sales/Refresh", "{\"result\":1}", "{\"result\":1}");

        w.Sales.Refresh(() => w.Outcome.Add("ok"), null);
        w.F.Link.RunUntilIdle();
        w.Sales.Refresh(() => w.Outcome.Add("ok"), null);
        w.F.Link.RunUntilIdle();

        Assert.Equal(new[] { "ok", "ok" }, w.Outcome);
        var assigned = Assert.Single(w.Designs);
        Assert.Equal("s1 Sales Assigned", assigned.Name + " " + string.Join(" ", assigned.Categories));
        Assert.Equal("s1", w.F.Link.Preferences.GetString(SalesSystem.CurrentSaleKey));
    }

    [Fact]
    public void ASaleButton_BuysItsSale_AndTheSampleMenuAppendsAButtonPerSaleAfterEachFinishedPurchase()
    {
        using var w = new World();
        w.Answer("Sales/Purchase", PurchaseReply);
        w.Answer("Buy/Test", "{\"result\":1,\"v\":true}");
        var bus = new Dwellara.Kernel.Messaging.MessageBus();
        // Buttons share the menu's bus, which is how the menu learns that a purchase has finished.
        SaleButton NewButton()
        {
            var button = new Dwellara.Engine.Objects.GameObject("SaleButton").AddComponent<SaleButton>();
            button.Construct(w.Sales, bus);
            return button;
        }
        var menu = new Dwellara.Engine.Objects.GameObject("ExampleSalesMenu").AddComponent<ExampleSalesMenu>();
        menu.Construct(w.Registry, bus);
        // Set before the first rebuild, since the menu obtains its buttons from this factory.
        menu._buttonFactory = NewButton;
        menu.Initialize();
        // Without the subscription the finished purchase below would not add a button.
        menu.SubscribeToEvents();

        menu.RebuildButtons(removePrevious: true);
        var first = Assert.Single(menu.Buttons);
        Assert.Equal("s1", first.SaleId);

        first.OnClick();
        w.F.Link.RunUntilIdle();
        Assert.Equal(new[] { "Sales/Purchase", "Buy/Test" }, w.Commands);
        // The finished purchase appends one more button per sale; the bought sale is still in this registry.
        Assert.Equal(new[] { "s1", "s1" }, menu.Buttons.Select(b => b.SaleId));

        // Removing the previous buttons brings the two back to one per sale.
        menu.RebuildButtons(removePrevious: true);
        Assert.Equal(new[] { "s1" }, menu.Buttons.Select(b => b.SaleId));
        // A button that was never constructed and has no sale ignores the click, so the number of
        // commands stays at 2.
        new Dwellara.Engine.Objects.GameObject("Empty").AddComponent<SaleButton>().OnClick();
        Assert.Equal(2, w.Commands.Count());
    }

    /// <summary>
    /// The installer is combined with the bindings that SalesSystem needs from elsewhere. The class
    /// and its interface must resolve to the same object, because a second registry would be filled
    /// by one user and read empty by another.
    /// </summary>
    [Fact]
    public void TheSalesInstaller_MakesOneSalesSystemOverOneRegistry()
    {
        var store = new ScriptedNativeStore();
        using var f = new TemplateFixture(b =>
        {
            b.Install(new DISalesInstaller());
            b.Instance<INativeInAppSystem>(store);
            b.Instance<Dwellara.Kernel.Tasks.IRestartChecks>(new RestartChecksState());
            b.Instance(new AnalyticsSwitches(false, false, false));
            b.Instance<IFunnelSystem>(new NamedFunnel(""));
            b.Single<InAppSystem>().AsSelf();
        });
        f.Link.Dynamic.SetSale("s9", new SaleDynamicModel { id = "s9", in_app = "" });

        f.Get<ISalesSystem>().RefreshWarehouses();

        Assert.Same(f.Get<SalesSystem>(), f.Get<ISalesSystem>());
        Assert.Equal(new[] { "s9" }, f.Get<IWarehouse<ISale>>().Select(s => s.Id));
        Assert.Same(f.Get<IWarehouse<ISale>>(), f.Get<SalesWarehouse>());
    }

    [Fact]
    public void ARefreshWithNoSales_EmptiesTheRegistry()
    {
        // World starts with s1 in both places, so the emptiness below comes from the noSales
        // reply.
        using var w = new World();
        w.Answer("Sales/Refresh", "{\"result\":1,\"noSales\":true}");

        w.Sales.Refresh(null, null);
        w.F.Link.RunUntilIdle();

        Assert.Empty(w.Registry);
        Assert.Equal(0, w.F.Link.Dynamic.GetSalesCount());
    }
}

/// <summary>A store that answers every purchase at once with the scripted result.</summary>
internal sealed class ScriptedNativeStore : INativeInAppSystem
{
    public Dictionary<string, NativeInApp> Products { get; } = new();
    /// <summary>
    /// Read at the moment of each purchase, so a test can change it after the store has been handed
    /// to the systems.
    /// </summary>
    public PURCHASE_RESULT Answer { get; set; } = PURCHASE_RESULT.SUCCESS;
    public List<string> Bought { get; } = new();
    public List<string> Confirmed { get; } = new();

    public InAppSettings settings { get; } = new();
    public IReadOnlyDictionary<string, NativeInApp> nativeInApps => Products;
    public IReadOnlyDictionary<string, INativeSubscription> nativeSubcriptions { get; } = new Dictionary<string, INativeSubscription>();
    public bool areNativeInAppsLoaded => true;
    public PURCHASE_RESULT lastPurchaseResult { get; private set; }
    /// <summary>
    /// The receipt and signature are constants that the purchase test expects to find in the
    /// request.
    /// </summary>
    public string receipt => "receipt-1";
    public string signature => "sig-1";
    public bool isTestAccount { get; set; }
    public string[] Skus => Products.Keys.ToArray();
    public string transactionId { get; private set; } = "";

    /// <summary>
    /// Subscribers are accepted but not kept, so this store never announces a pending purchase.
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
    /// Sets the transaction id and result before the callback, because the callback runs inside
    /// this call and its receiver may read them at once. The sku is recorded even when the answer
    /// is a refusal, so an empty Bought list means the store was never asked.
    /// </summary>
    public void Purchase(string sku, OnPurchase newPurchaseCallback)
    {
        Bought.Add(sku);
        transactionId = "T-" + sku;
        lastPurchaseResult = Answer;
        newPurchaseCallback(Answer);
    }

    public void ConfirmPurchase(string transactionId) => Confirmed.Add(transactionId);
}

/// <summary>
/// Supplies a fixed funnel id, which the tests expect as a category in the sales design events,
/// such as Sales, F1, Purchased.
/// </summary>
internal sealed class NamedFunnel : IFunnelSystem
{
    public NamedFunnel(string id) => FunnelId = id;

    public bool HasFunnel => true;

    public string FunnelId { get; }
}
