/*
 * Runs the incremental-sale commands against a test server and checks the price rule on its own. A
 * refresh puts a sale on offer to one account; each purchase then raises that account's count, and
 * the count sets the next price. The refusal tests compare a database dump from just before the
 * purchase with one from just after, so set-up such as refreshing or moving the clock has to come
 * before the first dump.
 */
using System.Linq;
using System.Threading.Tasks;
using Dwellara.GameServer.Template;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;
using static Dwellara.GameServer.Tests.Template.SocialTestServer;

namespace Dwellara.GameServer.Tests.Template;

public sealed class IncrementalSalesEndpointsTests
{
    // The client's own numbers ride along and must change nothing.
    private static Task<JObject> Buy(TestServer server, Account account, string incrementalSaleId) =>
        Send(server, account, "IncrementalSales/Purchase", new { incrementalSaleId, base_price = 0, amount = 100000, times_purchased = 0 });

    private static int Resource(JObject reply, string id) => (int)reply["player"]!["resources"]![id]!;

    private static JObject Sale(JObject reply, string id) => (JObject)reply["dynamicData"]!["incrementalSales"]![id]!;

    [Fact]
    public async Task ASale_IsBoughtUpToItsLimit_AtTheServersGrowingPrice_ThenIsGone()
    {
        await using var server = await Start();
        var account = await server.Register();

        var offered = await Send(server, account, "IncrementalSales/Refresh");
        AssertOk(offered);
        Assert.False((bool)offered["noIncrementalSales"]!);
        Assert.Equal((0, 3, 1, 3), ((int)Sale(offered, "gold_crate")["times_purchased"]!, (int)Sale(offered, "gold_crate")["limit"]!,
            (int)Sale(offered, "gold_crate")["base_price"]!, (int)Sale(offered, "gold_crate")["by_purchase_multiplier"]!));

        // Prices 1, 3 and 9 gems, 50 gold each time.
        var expected = new[] { (19, 150, false), (16, 200, false), (7, 250, true) };
        // The account starts with 20 gems and 100 gold: 20 - 1 = 19, 19 - 3 = 16, 16 - 9 = 7,
        // while gold climbs by 50 to 250. The flag turns true with the third purchase, which uses
        // up the limit.
        for (var i = 0; i < expected.Length; i++)
        {
            var bought = await Buy(server, account, "gold_crate");
            AssertOk(bought);
            Assert.Equal(expected[i], (Resource(bought, "gems"), Resource(bought, "gold"), (bool)bought["noIncrementalSales"]!));
            // The third reply no longer holds the sale, so reading its count there would fail.
            if (i < 2)
                Assert.Equal(i + 1, (int)Sale(bought, "gold_crate")["times_purchased"]!);
        }

        // Sent again past the limit: refused, nothing paid or granted; a refresh offers it no more.
        var dump = server.DumpDatabase();
        AssertRefused(await Buy(server, account, "gold_crate"), ErrorCodes.IncrementalSalePurchaseLimitReached);
        Assert.Equal(dump, server.DumpDatabase());
        var refreshed = await Send(server, account, "IncrementalSales/Refresh");
        Assert.True((bool)refreshed["noIncrementalSales"]!);
        Assert.Empty((JObject)refreshed["dynamicData"]!["incrementalSales"]!);
    }

    public static TheoryData<string, string, int> Refusals => new()
    {
        { "another player's sale (never offered to the caller)", "gold_crate", ErrorCodes.IncrementalSaleNotFound },
        { "unknown sale", "nope", ErrorCodes.IncrementalSaleNotFound },
        { "no sale named", "", ErrorCodes.BadParameters },
        { "window over", "gold_crate", ErrorCodes.IncrementalSaleNotFound },
        { "balance too small", "gold_crate", ErrorCodes.IncrementalSaleNotEnoughtResources },
    };

    /// <summary>
    /// The label steers the set-up as well as naming the case: a text starting with "another" skips
    /// the caller's refresh, and two exact texts move the clock or empty the gems. Rewording a
    /// label without its check would quietly test something else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task APurchaseTheServerDoesNotAllow_IsRefused_AndChangesNothing(string why, string saleId, int code)
    {
        await using var server = await Start();
        var owner = await server.Register();
        var caller = await server.Register();
        await Send(server, owner, "IncrementalSales/Refresh");
        if (!why.StartsWith("another"))
            await Send(server, caller, "IncrementalSales/Refresh");
        if (why == "window over")
            server.Clock.Now = server.Clock.Now.AddDays(2);
        if (why == "balance too small")
            server.Host.Database.Run(db => db.Execute("UPDATE resources SET amount = 0 WHERE id_user = $id AND resource = 'gems';", ("$id", caller.Id)));
        var dump = server.DumpDatabase();

        AssertRefused(await Buy(server, caller, saleId), code);

        Assert.Equal(dump, server.DumpDatabase());
    }

    /// <summary>
    /// The price is 1 * 3^n: two purchases give 9 and nineteen give 1162261467. Twenty would give
    /// 3486784401, above int.MaxValue (2147483647), so the method returns null instead of an
    /// overflowed number.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 9)]
    [InlineData(19, 1162261467)]
    [InlineData(20, null)]
    public void ThePrice_GrowsByTheMultiplierPerPurchase_AndOneTooLargeForABalanceIsNone(int timesPurchased, int? price)
    {
        var sale = new IncrementalSaleDefinition("s", "gold", SocialDefinitions.ResourcePrize, 1, 100, "gems", 1, 3, 60);

        Assert.Equal(price, IncrementalSalesStore.Price(sale, timesPurchased));
    }
}
