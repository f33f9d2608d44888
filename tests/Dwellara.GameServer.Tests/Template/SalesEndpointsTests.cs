/*
 * Checks one-time sales paid for with a signed store receipt. A refresh opens the sales for one
 * account, and a purchase sends the sale id, product id, receipt data and signature; the receipt
 * helpers come from PurchaseEndpointsTests, the request helpers from SocialTestServer. An account
 * must refresh before it can buy, and the test server's clock decides whether a sale is still
 * open. Refused purchases are checked by comparing database dumps around the call.
 */
using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Tasks;
using Dwellara.GameServer.Tests.Purchases;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;
using static Dwellara.GameServer.Tests.Template.SocialTestServer;

namespace Dwellara.GameServer.Tests.Template;

public sealed class SalesEndpointsTests
{
    private const string StarterSku = "dwellara.gems.medium";
    private static readonly string ReceiptKey = PurchaseEndpointsTests.ReceiptKey;

    private static string Receipt(string tid, string sku) => PurchaseEndpointsTests.Data(tid, sku);

    // Signed as the store signs, so the receipt check is the one "Buy/InApp" uses.
    private static string Sign(string data, string key) => PurchaseEndpointsTests.Sign(data, key);

    /// <summary>
    /// The field named key carries the receipt's signature, not the signing key. The quantity sent
    /// does not scale the goods: the starter sale below still grants 600 gems and 500 gold.
    /// </summary>
    private static Task<JObject> Buy(TestServer server, Account account, string saleId, string receipt, string key, string inApp = "sale_starter") =>
        Send(server, account, "Sales/Purchase", new { saleId, inApp, receipt, key, quantity = "0.01", currencyCode = "USD" });

    private static int Resource(JObject reply, string id) => (int)reply["player"]!["resources"]![id]!;

    [Fact]
    public async Task ARefresh_OffersEachSaleOnce_AndASaleIsBoughtOnceWithItsProductsGoods()
    {
        await using var server = await Start();
        var account = await server.Register();

        var first = await Send(server, account, "Sales/Refresh");
        server.Clock.Now = server.Clock.Now.AddHours(1);
        var second = await Send(server, account, "Sales/Refresh");
        AssertOk(first);
        // Properties() keeps document order, so this pins the order of the sales as well as which
        // ones are offered.
        Assert.Equal(new[] { "starter", "gold_rush" }, ((JObject)second["dynamicData"]!["sales"]!).Properties().Select(p => p.Name));
        // Offered once: the window still starts at the first refresh.
        Assert.Equal((long)first["dynamicData"]!["sales"]!["starter"]!["end_time"]!, (long)second["dynamicData"]!["sales"]!["starter"]!["end_time"]!);
        Assert.Equal("sale_starter", (string)second["dynamicData"]!["sales"]!["starter"]!["in_app"]!);
        Assert.False((bool)second["noSales"]!);

        var data = Receipt("T-100", StarterSku);
        var bought = await Buy(server, account, "starter", data, Sign(data, ReceiptKey));
        AssertOk(bought);
        // The first number of each sum is the balance from registration, the second what the
        // product grants.
        Assert.Equal((20 + 600, 100 + 500), (Resource(bought, "gems"), Resource(bought, "gold")));
        Assert.Equal("T-100", (string)bought["tid"]!);
        Assert.Equal(new[] { "gold_rush" }, ((JObject)bought["dynamicData"]!["sales"]!).Properties().Select(p => p.Name));
        var test = await Send(server, account, "Buy/Test", new { tid = "T-100" });
        Assert.True((bool)test["v"]!);

        // The same receipt again is answered as before; a new receipt for the bought sale is refused.
        var repeat = await Buy(server, account, "starter", data, Sign(data, ReceiptKey));
        AssertOk(repeat);
        // Still 620: granting the goods a second time would have made it 1220.
        Assert.Equal(620, Resource(repeat, "gems"));
        var dump = server.DumpDatabase();
        // A new transaction id keeps this from being answered as a repeat, so the refusal comes
        // from the sale being gone.
        var other = Receipt("T-101", StarterSku);
        AssertRefused(await Buy(server, account, "starter", other, Sign(other, ReceiptKey)), ErrorCodes.SaleNotFound);
        Assert.Equal(dump, server.DumpDatabase());
    }

    /// <summary>
    /// The fourth column only chooses the signer: "guessed" signs with GuessedKey(), the other rows
    /// with ReceiptKey.
    /// </summary>
    public static TheoryData<string, string, string, string, int> Refusals => new()
    {
        { "forged signature", "starter", StarterSku, "guessed", ErrorCodes.InAppInvalidReceipt },
        { "another product's receipt", "starter", "dwellara.gems.large", "", ErrorCodes.InAppInvalidReceipt },
        { "unknown sale", "nope", StarterSku, "", ErrorCodes.SaleNotFound },
        { "sale named with another product", "gold_rush", StarterSku, "", ErrorCodes.SaleNotFound },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task AReceiptOrSaleThatDoesNotCheck_IsRefused_AndChangesNothing(string why, string saleId, string sku, string key, int code)
    {
        await using var server = await Start();
        var account = await server.Register();
        // With the sales on offer first, a refusal of starter is down to the receipt and not to a
        // missing offer.
        await Send(server, account, "Sales/Refresh");
        var data = Receipt("T-" + why.Length, sku);
        var dump = server.DumpDatabase();

        // The gold_rush row sends starter's product id, so sale and product disagree and the
        // answer is SaleNotFound although the receipt is correctly signed.
        var reply = await Buy(server, account, saleId, data, Sign(data, key.Length == 0 ? ReceiptKey : PurchaseEndpointsTests.GuessedKey()), saleId == "gold_rush" ? "sale_starter" : "");

        AssertRefused(reply, code);
        Assert.Equal(dump, server.DumpDatabase());
    }

    [Fact]
    public async Task ASaleNotOfferedToTheCaller_OrPastItsWindow_IsRefused_AndAnotherAccountsTokenIsNotValid()
    {
        await using var server = await Start();
        var owner = await server.Register();
        var other = await server.Register();
        await Send(server, owner, "Sales/Refresh");
        var data = Receipt("T-7", StarterSku);

        // Never refreshed: nothing is on offer to this account yet.
        var dump = server.DumpDatabase();
        AssertRefused(await Buy(server, other, "starter", data, Sign(data, ReceiptKey)), ErrorCodes.SaleNotFound);
        Assert.Equal(dump, server.DumpDatabase());

        // Four days is past both windows, as the empty offer after the next refresh confirms. The
        // dump is taken again so that the comparison covers this purchase alone.
        server.Clock.Now = server.Clock.Now.AddDays(4);
        dump = server.DumpDatabase();
        AssertRefused(await Buy(server, owner, "starter", data, Sign(data, ReceiptKey)), ErrorCodes.SaleNotFound);
        Assert.Equal(dump, server.DumpDatabase());
        var refreshed = await Send(server, owner, "Sales/Refresh");
        Assert.True((bool)refreshed["noSales"]!);
        // Both purchases with T-7 were refused, so asking about that token answers false.
        Assert.False((bool)(await Send(server, other, "Buy/Test", new { tid = "T-7" }))["v"]!);
    }
}
