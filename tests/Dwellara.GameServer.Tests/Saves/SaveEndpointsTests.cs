/*
 * Tests that the server stores a save body for the account behind the session and gives it back
 * unchanged, both through Save/LoadData and under the bucket address. A test registers an account,
 * saves through the endpoint and then reads back by one of the two ways; CopyPath builds the
 * bucket address from the account id. The shared Document is the body where the exact text
 * matters, and its slot_0 text serves as a mark to look for where the body must not appear.
 * Refused saves are checked by error code and by counting the rows in saves.
 */
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Xunit;

namespace Dwellara.GameServer.Tests.Saves;

public sealed class SaveEndpointsTests
{
    // Quotes, escapes, new lines and characters outside ASCII: the body is stored and served as given.
    private const string Document = "{\"slots\":{\"slot_0\":{\"name\":\"Zoë \\\"Z\\\" 😀\",\"money\":1.5E9}},\n\"currentSlot\":\"slot_0\"}";

    /// <summary>The client's bucket address of a save copy: entry point, folder, four levels of the id after the entry point's length.</summary>
    private static string CopyPath(string userId, string dataName = "Save.bytes", string folder = "user_data")
    {
        // Drops the first five characters, the length of "index", and then takes ever longer
        // prefixes: an id whose remainder starts with abcd gives a/ab/abc/abcd. The id needs at
        // least nine characters, or the slices throw.
        var trimmed = userId[5..];
        return $"bucket/index/{folder}/{trimmed[..1]}/{trimmed[..2]}/{trimmed[..3]}/{trimmed[..4]}/{userId}/{dataName}";
    }

    [Fact]
    public async Task SaveThenLoad_GivesTheBodyAsSent_AndTheLoginReportsTheSaveTime()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Moves the clock past the registration, so a save time left at the moment of registering
        // would not match the login's answer.
        server.Clock.Now = server.Clock.Now.AddSeconds(90);

        var saved = await server.Call("Save/SaveData", new { session = account.Session, data_time = "1741953690", data_name = "Save.bytes", body = Document });
        var loaded = await server.Call("Save/LoadData", new { session = account.Session, data_name = "Save.bytes" });
        var login = await server.Login(account.Id);

        Assert.Equal(1, (int)saved["result"]!);
        Assert.Equal(1, (int)loaded["result"]!);
        Assert.Equal(Document, (string)loaded["body"]!);
        Assert.Equal(server.Clock.Seconds, (long)login.Reply["player"]!["data_save_time"]!);
    }

    [Fact]
    public async Task ALaterSave_ReplacesTheEarlierOne()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{\"n\":1}" });
        await server.Call("Save/SaveData", new { session = account.Session, data_time = "2", data_name = "Save.bytes", body = "{\"n\":2}" });
        var loaded = await server.Call("Save/LoadData", new { session = account.Session, data_name = "Save.bytes" });

        Assert.Equal("{\"n\":2}", (string)loaded["body"]!);
        // Account and data name are the same in both saves, so the second overwrites the row
        // instead of adding one.
        Assert.Equal(1, server.Count("saves"));
    }

    [Fact]
    public async Task TheSessionDecidesWhoseSaveItIs_ASecondAccountCannotReadTheFirstsSave()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.Register();
        var second = await server.Register();
        await server.Call("Save/SaveData", new { session = first.Session, data_time = "1", data_name = "Save.bytes", body = Document });

        // The second account's session, even naming the first account, loads only its own (missing) save.
        var loaded = await server.Call("Save/LoadData", new { session = second.Session, data_name = "Save.bytes", id_user = first.Id });

        Assert.Equal(0, (int)loaded["result"]!);
        Assert.Equal(ErrorCodes.BadParameters, (int)loaded["errorCode"]!);
        Assert.Null(loaded["body"]);

        // The write is tried the same way: it succeeds, but into the second account's save, and
        // the first account's body must come back untouched.
        var own = await server.Call("Save/SaveData", new { session = second.Session, data_time = "1", data_name = "Save.bytes", body = "{}", id_user = first.Id });
        Assert.Equal(1, (int)own["result"]!);
        Assert.Equal(Document, (string)(await server.Call("Save/LoadData", new { session = first.Session, data_name = "Save.bytes" }))["body"]!);
    }

    /// <summary>
    /// One save call is enough for both folders: each address serves the same body, though the call
    /// names no folder.
    /// </summary>
    [Theory]
    [InlineData("user_data")]
    [InlineData("test_user_data")]
    public async Task TheBucketCopy_IsTheSavedBody(string folder)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = Document });

        using var response = await server.Http.GetAsync(CopyPath(account.Id, folder: folder));
        var bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(200, (int)response.StatusCode);
        // Bytes are compared, not text, so a byte order mark or another encoding would show. The
        // accented letter and the emoji in the body take more than one byte each in UTF-8.
        Assert.Equal(Encoding.UTF8.GetBytes(Document), bytes);
    }

    [Fact]
    public async Task TheBucketCopy_OfAnAccountWithoutASave_IsNotFound()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        using var response = await server.Http.GetAsync(CopyPath(account.Id));

        Assert.Equal(404, (int)response.StatusCode);
    }

    /// <summary>
    /// Covers the empty name, slashes, a leading dot, a bare parent reference and a space. Save and
    /// load must both refuse; the zero count shows that the refused save wrote no row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../Save.bytes")]
    [InlineData("a/b")]
    [InlineData(".hidden")]
    [InlineData("..")]
    [InlineData("Save bytes")]
    public async Task SaveData_WithADataNameThatIsNoPlainName_IsRefused(string dataName)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        var reply = await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = dataName, body = "{}" });
        var load = await server.Call("Save/LoadData", new { session = account.Session, data_name = dataName });

        Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
        Assert.Equal(ErrorCodes.BadParameters, (int)load["errorCode"]!);
        Assert.Equal(0, server.Count("saves"));
    }

    [Fact]
    public async Task SaveData_WithoutABody_IsRefused()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        // The body member is left out, which differs from an empty document: "{}" is accepted as a
        // body.
        var reply = await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes" });

        Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
        Assert.Equal(0, server.Count("saves"));
    }

    /// <summary>
    /// Each label picks an arm of the switch in the test below. The last one, like a label without
    /// an arm of its own, takes the default, so a new label needs its own arm to test anything new.
    /// </summary>
    public static TheoryData<string> SteeringCopies => new()
    {
        "levels of another id",
        "upper-case id",
        "short id",
        "dots as name",
        "encoded slash in name",
        "encoded dots as levels",
        "id with dots",
        "other entry point",
        "one level missing",
    };

    [Theory]
    [MemberData(nameof(SteeringCopies))]
    public async Task SaveCopyPathsThatDoNotNameTheCopyExactly_AreNotFound(string kind)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var other = await server.Register();
        await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = Document });
        var good = "/" + CopyPath(account.Id);
        // Shows that the correct address works for this account, so a refusal below comes from the
        // change to the path and not from a missing save.
        Assert.Equal(200, (await server.RawGet(good)).Status);
        var t = account.Id[5..];

        // The variants with %2e and %2f are handed to RawGet as text; an HttpClient address
        // becomes a Uri, which unescapes %2e and folds the dot segments before sending.
        var target = kind switch
        {
            "levels of another id" => "/" + CopyPath(other.Id).Replace(other.Id + "/", account.Id + "/", System.StringComparison.Ordinal),
            "upper-case id" => good.Replace(account.Id, account.Id.ToUpperInvariant(), System.StringComparison.Ordinal),
            "short id" => $"/bucket/index/user_data/{t[..1]}/{t[..2]}/{t[..3]}/{t[..4]}/{account.Id[..31]}/Save.bytes",
            "dots as name" => $"/bucket/index/user_data/{t[..1]}/{t[..2]}/{t[..3]}/{t[..4]}/{account.Id}/%2e%2e",
            "encoded slash in name" => $"/bucket/index/user_data/{t[..1]}/{t[..2]}/{t[..3]}/{t[..4]}/{account.Id}/..%2fSave.bytes",
            "encoded dots as levels" => $"/bucket/index/user_data/%2e%2e/%2e%2e/%2e%2e/%2e%2e/{account.Id}/Save.bytes",
            "id with dots" => $"/bucket/index/user_data/{t[..1]}/{t[..2]}/{t[..3]}/{t[..4]}/..%2f{account.Id}/Save.bytes",
            "other entry point" => good.Replace("/index/", "/api/", System.StringComparison.Ordinal),
            _ => $"/bucket/index/user_data/{t[..2]}/{t[..3]}/{t[..4]}/{account.Id}/Save.bytes",
        };
        var (status, body) = await server.RawGet(target);

        Assert.True(status is 404 or 400, $"{target}: {status}");
        // slot_0 occurs in the saved document, so finding it would mean that the body was served
        // after all.
        Assert.DoesNotContain("slot_0", body);
    }

    [Fact]
    public async Task SavedBodies_NeverReachTheLog()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();

        await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = Document });
        await server.Call("Save/LoadData", new { session = account.Session, data_name = "Save.bytes" });

        // With an empty log the next check would pass without proving anything, so logging is
        // shown to work first.
        Assert.NotEmpty(server.Logs.Lines);
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains("slot_0", System.StringComparison.Ordinal));
    }

    [Fact]
    public async Task ManyAccountsSavingAtOnce_EachLoadsItsOwnSave()
    {
        await using var server = await TestServer.StartAsync();
        var accounts = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => server.Register()));

        // Each body names its owner, so a mix-up between accounts saving at the same time shows in
        // the text.
        await Task.WhenAll(accounts.Select(a =>
            server.Call("Save/SaveData", new { session = a.Session, data_time = "1", data_name = "Save.bytes", body = "{\"owner\":\"" + a.Id + "\"}" })));
        var loads = await Task.WhenAll(accounts.Select(a => server.Call("Save/LoadData", new { session = a.Session, data_name = "Save.bytes" })));

        // WhenAll keeps the order of its tasks, so loads[i] belongs to accounts[i].
        for (var i = 0; i < accounts.Length; i++)
            Assert.Equal("{\"owner\":\"" + accounts[i].Id + "\"}", (string)loads[i]["body"]!);
        Assert.Equal(24, server.Count("saves"));
    }
}
