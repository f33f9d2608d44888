/*
 * Tests how the game server checks store receipts and pays out purchases, driving a running test
 * server through its endpoints. A receipt is built by Data, signed by Sign and sent by Buy, and
 * the signature covers the very string that is sent. The replies carry a result, an error code and
 * the player's resources, from which Gems reads the balance. One test starts no server and looks
 * at the configuration it would load.
 */
using System;
using System.IO;
using System.Linq;
using Microsoft.Extensions.Configuration;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Tasks;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Purchases;

public sealed class PurchaseEndpointsTests
{
    /// <summary>The store stand-in's private key: only the store signs; the server holds the public half.</summary>
    internal static readonly string ReceiptKey = (string)JObject.Parse(File.ReadAllText(Path.Combine(Repository.Content, "settings", "standins.json")))["StandIns"]!["store"]!["ReceiptSigningKey"]!;

    /// <summary>A key an attacker could make: a valid P-256 key, just not the store's.</summary>
    internal static string GuessedKey()
    {
        // A new key pair is made on each call and exported in the same form as ReceiptKey, Base64
        // of PKCS#8, so Sign accepts either one and only the verification can tell them apart.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return Convert.ToBase64String(key.ExportPkcs8PrivateKey());
    }

    private static int Gems(JObject reply) => (int)reply["player"]!["resources"]!["gems"]!;

    /// <summary>
    /// The compact JSON is both the signed text and the receipt sent, so a test builds it once and
    /// passes the same string to Sign and Buy; any changed byte breaks the signature.
    /// </summary>
    internal static string Data(string tid, string sku) => new JObject { ["orderId"] = tid, ["productId"] = sku, ["purchaseTime"] = 1 }.ToString(Newtonsoft.Json.Formatting.None);

    /// <summary>Signs as the store does: ECDSA P-256 / SHA-256, DER, Base64.</summary>
    internal static string Sign(string data, string privateKey)
    {
        using var key = ECDsa.Create();
        key.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKey), out _);
        return Convert.ToBase64String(key.SignData(Encoding.UTF8.GetBytes(data), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
    }

    /// <summary>
    /// The request's key member carries the signature, not a key. Price and quantity are the same
    /// for each pack, so differences in what is granted come from the pack and its receipt.
    /// </summary>
    private static Task<JObject> Buy(TestServer server, Account account, string inApp, string data, string key) =>
        server.Call("Buy/InApp", new { session = account.Session, inApp, packName = inApp, receipt = data, key, quantity = "0,99", price = 1000f });

    [Fact]
    public async Task SignedReceipt_GrantsTheCataloguesGemsOnce_AndARepeatGetsTheFirstAnswer()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = Data("T-1", "dwellara.gems.small");

        var first = await Buy(server, account, "gems_small", data, Sign(data, ReceiptKey));
        var again = await Buy(server, account, "gems_small", data, Sign(data, ReceiptKey));

        Assert.Equal(1, (int)first["result"]!);
        // A new account starts with 20 gems and the pack adds 100, so 120; a second grant of the
        // same transaction would show as 220 in the repeat below.
        Assert.Equal(120, Gems(first));
        Assert.Equal("T-1", (string)first["tid"]!);
        Assert.Equal("gems", (string)first["prizes"]![0]!["json"]!);
        Assert.Equal(100, (int)first["prizes"]![0]!["value"]!);
        Assert.Equal(1, (int)again["result"]!);
        Assert.Equal(120, Gems(again));
        Assert.Equal(first["prizes"]!.ToString(), again["prizes"]!.ToString());
        Assert.True((bool)(await server.Call("Buy/Test", new { session = account.Session, tid = "T-1" }))["v"]!);
        Assert.False((bool)(await server.Call("Buy/Test", new { session = account.Session, tid = "T-2" }))["v"]!);
    }

    [Theory]
    [InlineData("gems_small", "T-9", "dwellara.gems.small", "guessed", 803)] // signed with a key that is not the store's
    [InlineData("gems_large", "T-9", "dwellara.gems.small", null, 803)] // receipt of a cheaper product
    [InlineData("gems_small", "T-9", "dwellara.gems.small", "", 803)] // no signature
    [InlineData("no_such_pack", "T-9", "dwellara.gems.small", null, 800)]
    public async Task UncheckedReceipt_IsRefused_AndGrantsNothing(string inApp, string tid, string sku, string? key, int errorCode)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = Data(tid, sku);
        var before = server.DumpDatabase();

        // A null key means a proper signature, so the case fails for its product or pack alone; an
        // empty key sends no signature, and other text such as "guessed" is only a marker for
        // signing with GuessedKey.
        var reply = await Buy(server, account, inApp, data, key is null ? Sign(data, ReceiptKey) : key.Length == 0 ? "" : Sign(data, GuessedKey()));

        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(errorCode, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public void TheServersSettings_HoldOnlyThePublicKey_NothingThatCanSignAReceipt()
    {
        var configuration = GameServerApp.BuildConfiguration(Path.Combine(Repository.Content, "settings"), new GameServerOptions());
        var values = configuration.AsEnumerable().Where(p => p.Value != null).ToList();

        // Compared by value, so the private key is found under whatever name it might be set.
        Assert.DoesNotContain(values, p => p.Value == ReceiptKey);
        Assert.DoesNotContain(values, p => p.Key.StartsWith("StandIns", StringComparison.Ordinal));
        Assert.Contains(values, p => p.Key == "Store:ReceiptPublicKey");
        Assert.Throws<GameServerConfigurationException>(() => new Dwellara.GameServer.Purchases.ReceiptVerifier(ReceiptKey));
    }

    [Fact]
    public async Task Transaction_DeliveredToOneAccount_IsRefusedForAnother()
    {
        await using var server = await TestServer.StartAsync();
        var owner = await server.Register();
        var other = await server.Register();
        var data = Data("T-3", "dwellara.noads");

        Assert.Equal(1, (int)(await Buy(server, owner, "dwellara_no_ads", data, Sign(data, ReceiptKey)))["result"]!);
        // Receipt and signature are the ones just accepted, so only the account differs and the
        // refusal must come from the transaction's owner.
        var stolen = await Buy(server, other, "dwellara_no_ads", data, Sign(data, ReceiptKey));

        Assert.Equal(803, (int)stolen["errorCode"]!);
        Assert.False((bool)(await server.Call("Buy/Test", new { session = other.Session, tid = "T-3" }))["v"]!);
    }

    [Fact]
    public async Task InGamePack_IsPaidFromTheServersBalance_AndRefusedWhenShort()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = Data("T-4", "dwellara.gems.small");
        await Buy(server, account, "gems_small", data, Sign(data, ReceiptKey)); // 20 + 100 gems

        var bought = await server.Call("Buy/InGame", new { session = account.Session, inGame = "money_small" });
        var unknown = await server.Call("Buy/InGame", new { session = account.Session, inGame = "nothing" });
        // Runs after money_small has taken 50 gems (120 - 50 = 70), so money_large is held against
        // a balance of 70; made earlier, it would meet another balance.
        var shortOf = await server.Call("Buy/InGame", new { session = account.Session, inGame = "money_large" });

        Assert.Equal(1, (int)bought["result"]!);
        Assert.Equal(70, Gems(bought));
        Assert.Equal(10000, (int)bought["player"]!["resources"]!["money"]!);
        Assert.Equal(801, (int)unknown["errorCode"]!);
        Assert.Equal(802, (int)shortOf["errorCode"]!);
        // A fresh login reads the stored balance, which shows that the two refused calls took
        // nothing.
        Assert.Equal(70, Gems((await server.Login(account.Id)).Reply));
    }
}
