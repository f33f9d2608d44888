/*
 * Checks the two calls that deal with premium currency after a purchase: User/UsePremium, which
 * spends gems, and User/ClaimInapp, which marks a delivered purchase as claimed. The balance is
 * kept by the server, so the tests read it from replies and from a new login. Refusals are checked
 * by comparing a dump of the whole database before and after the call, which also catches changes
 * outside the balance.
 */
using System;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Tasks;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Purchases;

public sealed class PremiumEndpointsTests
{
    private static int Gems(JObject reply) => (int)reply["player"]!["resources"]!["gems"]!;

    /// <summary>
    /// Delivers one purchase as test setup. The receipt is signed as compact JSON, and the same
    /// string is sent, because the signature covers its exact text. Success is asserted here so
    /// that a failed delivery is not mistaken for a failed claim later.
    /// </summary>
    private static async Task Buy(TestServer server, Account account, string inApp, string tid, string sku)
    {
        var data = new JObject { ["orderId"] = tid, ["productId"] = sku, ["purchaseTime"] = 1 }.ToString(Newtonsoft.Json.Formatting.None);
        var key = PurchaseEndpointsTests.Sign(data, PurchaseEndpointsTests.ReceiptKey);
        var reply = await server.Call("Buy/InApp", new { session = account.Session, inApp, receipt = data, key });
        Assert.Equal(1, (int)reply["result"]!);
    }

    [Fact]
    public async Task UsePremium_TakesTheAmountFromTheServersBalance_AndTheBalanceStays()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register(); // 20 gems to start

        // The amount may be a number or a text holding one. From 20 gems, 15 leaves 5, and "5"
        // then leaves 0, so spending the balance to its end is allowed.
        var spent = await server.Call("User/UsePremium", new { session = account.Session, amount = 15 });
        var rest = await server.Call("User/UsePremium", new { session = account.Session, amount = "5" });

        Assert.Equal(1, (int)spent["result"]!);
        Assert.Equal(5, Gems(spent));
        Assert.Equal(0, Gems(rest));
        // A new login shows that the spent balance was stored and not just written into the reply.
        Assert.Equal(0, Gems((await server.Login(account.Id)).Reply));
    }

    /// <summary>
    /// Amounts and the error code each must give. 904 is for valid amounts above the balance of 20;
    /// 11 is for anything that is no whole number from 1 to int.MaxValue. 2147483648 is one past
    /// that limit, so it gives 11 while int.MaxValue gives 904. The text "3.0" is refused although
    /// a text such as "5" is accepted.
    /// </summary>
    public static TheoryData<object?, int> RefusedAmounts => new()
    {
        { 21, 904 }, // one more than the balance
        { int.MaxValue, 904 },
        { 0, 11 },
        { -5, 11 },
        { 1.5, 11 },
        { 2147483648L, 11 },
        { "ten", 11 },
        { "3.0", 11 },
        { true, 11 },
        { null, 11 },
    };

    [Theory]
    [MemberData(nameof(RefusedAmounts))]
    public async Task UsePremium_RefusesAShortBalanceOrAnAmountThatIsNoPositiveWholeNumber_AndChangesNothing(object? amount, int errorCode)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Taken after the registration, which writes to the database itself.
        var before = server.DumpDatabase();

        var reply = await server.Call("User/UsePremium", new { session = account.Session, amount });

        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(errorCode, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task UsePremium_SpendsOnlyTheSessionsOwnAccount()
    {
        await using var server = await TestServer.StartAsync();
        var spender = await server.Register();
        var other = await server.Register();

        // The request names the other account in id_user, but the session decides who pays: the
        // spender goes from 20 to 0 and the other keeps 20.
        var reply = await server.Call("User/UsePremium", new { session = spender.Session, amount = 20, id_user = other.Id });

        Assert.Equal(0, Gems(reply));
        Assert.Equal(spender.Id, (string)reply["player"]!["id_user"]!);
        Assert.Equal(20, Gems((await server.Login(other.Id)).Reply));
    }

    [Fact]
    public async Task ClaimInapp_ClaimsEachDeliveredPurchaseOnce_AndGrantsNothingTheDeliveryDidNotGrant()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        await Buy(server, account, "gems_small", "T-1", "dwellara.gems.small"); // 20 + 100

        var first = await server.Call("User/ClaimInapp", new { session = account.Session, inApp = "gems_small" });
        var before = server.DumpDatabase();
        var again = await server.Call("User/ClaimInapp", new { session = account.Session, inApp = "gems_small" });

        Assert.Equal(1, (int)first["result"]!);
        // The delivery already brought the balance to 120. The claim reports the 100 gems as a
        // prize but must not add them again, which would give 220.
        Assert.Equal(120, Gems(first));
        Assert.Equal("gems", (string)first["prizes"]![0]!["json"]!);
        Assert.Equal(100, (int)first["prizes"]![0]!["value"]!);
        Assert.Equal(0, (int)again["result"]!);
        Assert.Equal(804, (int)again["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());

        // A second purchase of the same item can be claimed again, so claims are tracked by
        // purchase and not by item.
        await Buy(server, account, "gems_small", "T-2", "dwellara.gems.small");
        Assert.Equal(1, (int)(await server.Call("User/ClaimInapp", new { session = account.Session, inApp = "gems_small" }))["result"]!);
    }

    [Theory]
    [InlineData("dwellara_no_ads", 804)] // bought by another account only
    [InlineData("dwellara_rob", 804)] // never bought
    [InlineData("no_such_in_app", 800)]
    [InlineData("", 11)]
    public async Task ClaimInapp_OfAPurchaseThisAccountWasNeverDelivered_IsRefused_AndChangesNothing(string inApp, int errorCode)
    {
        await using var server = await TestServer.StartAsync();
        var owner = await server.Register();
        var other = await server.Register();
        // The purchase belongs to the owner while the claim below uses the other account's
        // session, so it must not count for that account.
        await Buy(server, owner, "dwellara_no_ads", "T-3", "dwellara.noads");
        var before = server.DumpDatabase();

        var reply = await server.Call("User/ClaimInapp", new { session = other.Session, inApp });

        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(errorCode, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }
}
