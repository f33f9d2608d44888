/*
 * Exercises User/ConvertResource, which adds an amount of one resource to an account and takes a
 * price in the premium resource. Each test starts its own TestServer and registers a fresh
 * account, so no balance or session carries over between tests. Most refusals are proved by
 * comparing a database dump taken just before the call with one taken after it, so registering and
 * other setup must come before the first dump. Tests that need other prices or starting balances
 * go through StartWith, which puts their own game data in the bucket.
 */
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Users;

public sealed class ResourceEndpointsTests
{
    // The repository's game data: gems 20 (premium), gold 100; 1..99 gold cost 1 gem, 100..999 cost 5, 1000 and more 40.

    private static Dictionary<string, int> Resources(JObject reply) =>
        ((JObject)reply["player"]!["resources"]!).ToObject<Dictionary<string, int>>()!;

    /// <summary>A server whose bucket holds <paramref name="gameData"/> in place of the repository's.</summary>
    private static async Task<TestServer> StartWith(TempFolder data, string gameData)
    {
        // The file is written before StartAsync gets the same folder as its data path, so the
        // server finds this game data from the start. The caller keeps ownership of the folder and
        // disposes of it.
        var bucket = Directory.CreateDirectory(Path.Combine(data.Path, "bucket")).FullName;
        await File.WriteAllTextAsync(Path.Combine(bucket, "gamedata.json"), gameData);
        return await TestServer.StartAsync(dataPath: data.Path);
    }

    /// <summary>
    /// 100 gold falls in the 5 gem band, so 20 - 5 = 15 gems and 100 + 100 = 200 gold. The login
    /// afterwards shows that the new balances were stored and not only written into the reply.
    /// </summary>
    [Fact]
    public async Task Conversion_TakesTheGameDataPriceAndAddsTheAmount_AndTheNextLoginSeesBoth()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var reply = await server.Call("User/ConvertResource", new { amount = 100, resource = "gold", session = account.Session });

        Assert.Equal(1, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.None, (int)reply["errorCode"]!);
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 15, ["gold"] = 200, ["time"] = 0 }, Resources(reply));
        Assert.Equal(account.Id, (string)reply["player"]!["id_user"]!);
        var login = await server.Login(account.Id);
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 15, ["gold"] = 200, ["time"] = 0 }, Resources(login.Reply));
    }

    /// <summary>
    /// The balance must be strictly greater than the cost. With 5 gems, 100 gold at a cost of 5 is
    /// refused, while 1 gold at a cost of 1 leaves 4. The final gold is 100 + 2 * 100 + 5 * 1 + 1 =
    /// 306, so the refused 100 was not added either.
    /// </summary>
    [Fact]
    public async Task BalanceEqualToTheCost_IsRefused_OneAboveIsConverted()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Down to exactly 5 gems: two conversions costing 5, five costing 1.
        foreach (var amount in new[] { 100, 100, 1, 1, 1, 1, 1 })
            Assert.Equal(1, (int)(await server.Call("User/ConvertResource", new { amount, resource = "gold", session = account.Session }))["result"]!);
        var before = server.DumpDatabase();

        var equal = await server.Call("User/ConvertResource", new { amount = 100, resource = "gold", session = account.Session });

        Assert.Equal(0, (int)equal["result"]!);
        Assert.Equal(ErrorCodes.UserFillWarehouseInsufficientPremium, (int)equal["errorCode"]!);
        Assert.Null(equal["player"]);
        Assert.Equal(before, server.DumpDatabase());

        var oneAbove = await server.Call("User/ConvertResource", new { amount = 1, resource = "gold", session = account.Session });
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 4, ["gold"] = 306, ["time"] = 0 }, Resources(oneAbove));
    }

    /// <summary>
    /// Rows hold raw JSON text because a typed object could not easily leave out a key or give it
    /// the wrong type. SESSION stands without quotes, so a row that uses it is not valid JSON until
    /// the test has replaced it.
    /// </summary>
    public static IEnumerable<object[]> Refusals()
    {
        object[] Row(int code, string data) => new object[] { code, data };
        yield return Row(ErrorCodes.ResultSessionNotFound, "{\"amount\":1,\"resource\":\"gold\",\"session\":\"0123456789abcdef0123456789abcdef\"}");
        // A missing session is answered like an unknown one, not as a bad parameter.
        yield return Row(ErrorCodes.ResultSessionNotFound, "{\"amount\":1,\"resource\":\"gold\"}");
        yield return Row(ErrorCodes.BadParameters, "{\"resource\":\"gold\",\"session\":SESSION}");
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":1,\"session\":SESSION}");
        // A number written as a string is refused, not converted.
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":\"5\",\"resource\":\"gold\",\"session\":SESSION}");
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":2.5,\"resource\":\"gold\",\"session\":SESSION}");
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":0,\"resource\":\"gold\",\"session\":SESSION}");
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":-100,\"resource\":\"gold\",\"session\":SESSION}");
        // 4294967297 is 2^32 + 1. Cut down to 32 bits it would become 1, a valid amount, so the
        // range has to be checked on the full value.
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":4294967297,\"resource\":\"gold\",\"session\":SESSION}");
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":1,\"resource\":7,\"session\":SESSION}");
        yield return Row(ErrorCodes.BadParameters, "{\"amount\":1,\"resource\":null,\"session\":SESSION}");
        yield return Row(ErrorCodes.UserUnknownResource, "{\"amount\":1,\"resource\":\"none\",\"session\":SESSION}");
        yield return Row(ErrorCodes.UserUnknownResource, "{\"amount\":1,\"resource\":\"wood\",\"session\":SESSION}");
        // Resource names are case-sensitive: "gold" is accepted, "GOLD" is unknown.
        yield return Row(ErrorCodes.UserUnknownResource, "{\"amount\":1,\"resource\":\"GOLD\",\"session\":SESSION}");
        // The premium resource cannot be the target of a conversion, although the account holds
        // it.
        yield return Row(ErrorCodes.UserUnknownResource, "{\"amount\":1,\"resource\":\"gems\",\"session\":SESSION}");
        // 1000 gold costs 40 gems, more than the 20 a new account has.
        yield return Row(ErrorCodes.UserFillWarehouseInsufficientPremium, "{\"amount\":1000,\"resource\":\"gold\",\"session\":SESSION}");
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task RefusedConversion_AnswersItsCode_AndChangesNothing(int code, string data)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var before = server.DumpDatabase();

        // The session exists only after registering, so the static rows cannot contain it. Replace
        // is case-sensitive and therefore leaves the lower-case "session" key alone; rows without
        // the marker pass through unchanged.
        var reply = await server.Call("User/ConvertResource", JObject.Parse(data.Replace("SESSION", "\"" + account.Session + "\"")));

        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(code, (int)reply["errorCode"]!);
        Assert.Null(reply["player"]);
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// The 20 gems would cover the cost of 5, so only the replaced session can cause the refusal.
    /// Its code differs from the one for a session that was never issued.
    /// </summary>
    [Fact]
    public async Task ASessionOfAnEarlierLogin_ConvertsNothing()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Register();
        await server.Login(first.Id);
        var before = server.DumpDatabase();

        var reply = await server.Call("User/ConvertResource", new { amount = 100, resource = "gold", session = first.Session });

        Assert.Equal(ErrorCodes.ResultSessionAnotherDevice, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// The limit applies to the resulting balance, not to the amount: 2147483640 + 8 is one more
    /// than int.MaxValue, while 2147483640 + 7 is exactly int.MaxValue. The single price band costs
    /// 1 gem, which leaves 999 of 1000.
    /// </summary>
    [Fact]
    public async Task ASumBeyondInt32_IsRefused_UpToItsLimitIsConverted()
    {
        // Declared before the server because using declarations are disposed in reverse order: the
        // server stops first, then the folder goes.
        using var data = new TempFolder();
        await using var server = await StartWith(data,
            "{\"gameData\":{\"resources\":{" +
            "\"gems\":{\"id\":\"gems\",\"initial\":1000,\"premium\":true}," +
            "\"gold\":{\"id\":\"gold\",\"initial\":2147483640,\"premium_conversion_range\":[1],\"premium_conversion_value\":[1]}}}}");
        var account = await server.Register();
        var before = server.DumpDatabase();

        var over = await server.Call("User/ConvertResource", new { amount = 8, resource = "gold", session = account.Session });

        Assert.Equal(0, (int)over["result"]!);
        Assert.Equal(ErrorCodes.BadParameters, (int)over["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
        var atLimit = await server.Call("User/ConvertResource", new { amount = 7, resource = "gold", session = account.Session });
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 999, ["gold"] = int.MaxValue }, Resources(atLimit));
    }

    /// <summary>
    /// Gold has a price here, but no resource is marked premium to pay it with. That gets its own
    /// code, distinct from having too few gems.
    /// </summary>
    [Fact]
    public async Task GameDataWithoutAPremiumResource_RefusesWithPremiumNotFound()
    {
        using var data = new TempFolder();
        await using var server = await StartWith(data,
            "{\"gameData\":{\"resources\":{\"gold\":{\"id\":\"gold\",\"initial\":5,\"premium_conversion_range\":[1],\"premium_conversion_value\":[1]}}}}");
        var account = await server.Register();
        var before = server.DumpDatabase();

        var reply = await server.Call("User/ConvertResource", new { amount = 1, resource = "gold", session = account.Session });

        Assert.Equal(ErrorCodes.UserResourcePremiumNotFound, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task AResourceTheAccountHasNoEntryFor_IsAddedAfterItsOthers()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Deletes the row directly in the database, since registering gives the account a gold
        // entry.
        server.Host.Database.Run(db => db.Execute("DELETE FROM resources WHERE id_user = $id AND resource = 'gold';", ("$id", account.Id)));

        var reply = await server.Call("User/ConvertResource", new { amount = 100, resource = "gold", session = account.Session });

        // The missing entry counts as zero, not as the initial 100, so the result is 100 gold and
        // not 200.
        Assert.Equal(new Dictionary<string, int> { ["gems"] = 15, ["time"] = 0, ["gold"] = 100 }, Resources(reply));
        // Dictionary equality ignores order, so the position of the new entry is checked on the
        // JSON text.
        Assert.Equal("{\"gems\":15,\"time\":0,\"gold\":100}", reply["player"]!["resources"]!.ToString(Newtonsoft.Json.Formatting.None));
    }
}
