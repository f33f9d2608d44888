/*
 * Sends calls whose signature is mostly valid but whose content is out of range, badly encoded or
 * forged, and checks how the server turns them down. Nearly all go through AssertRefused, which
 * takes a database dump and a log position, runs the call it is handed, and then checks status,
 * reply, database and new log lines. The remaining tests show the other side: well-formed
 * multipart forms, unusual save text and a receipt repeated by its own account must work. Commands
 * and ValidParameters belong together, as every command listed in one needs a working set of
 * parameters in the other.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Calls;

/// <summary>Requests an attacker would send: each is refused with a code and a JSON reply, logged in one line, and changes nothing.</summary>
public sealed class HostileRequestTests
{
    /// <summary>
    /// Thirty digits, where the largest signed 64-bit integer has nineteen and the largest unsigned
    /// one twenty.
    /// </summary>
    private const string Huge = "123456789012345678901234567890";

    /// <summary>Every member each command reads, and the members every call carries.</summary>
    public static TheoryData<string, string> IntegerAndTextMembers()
    {
        var rows = new TheoryData<string, string>();
        foreach (var (command, members) in Commands)
        {
            // Each command yields one row per own member and four for the shared ones, so echo
            // with its single member gives five rows.
            foreach (var member in members.Concat(new[] { "version", "protocol_version", "os", "time_zone_diff" }))
                rows.Add(command, member);
        }
        return rows;
    }

    /// <summary>
    /// A command added here also needs an arm in ValidParameters, which throws for a name it does
    /// not know.
    /// </summary>
    private static readonly (string Command, string[] Members)[] Commands =
    {
        ("echo", new[] { "voice" }),
        ("User/Register", new[] { "device", "lang", "country", "IDFA" }),
        ("User/Login", new[] { "id_user", "lang", "country", "IDFA" }),
        ("Save/SaveData", new[] { "session", "data_time", "data_name", "body" }),
        ("Save/LoadData", new[] { "session", "data_name" }),
        ("User/ConvertResource", new[] { "session", "resource", "amount" }),
        ("Buy/InApp", new[] { "session", "inApp", "receipt", "key" }),
        ("Buy/Test", new[] { "session", "tid" }),
    };

    [Theory]
    [MemberData(nameof(IntegerAndTextMembers))]
    public async Task AnIntegerBeyond64Bits_InAnyMember_IsRefused(string command, string member)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var parameters = JObject.Parse(TestServer.Data(ValidParameters(command, account)));
        // The indexer replaces a member that is present and adds one that is not, so the same line
        // serves the shared members that ValidParameters leaves out. Everything else stays valid,
        // which leaves the number as the reason for the refusal.
        parameters[member] = new JValue(BigInteger.Parse(Huge, System.Globalization.CultureInfo.InvariantCulture));
        var data = parameters.ToString(Formatting.None);
        // Guards the test itself: the number must go out as its full digits, not rounded or in
        // exponent form.
        Assert.Contains(Huge, data, StringComparison.Ordinal);

        await AssertRefused(server, () => server.Post(command, data, TestServer.Sign(data)), 400);
    }

    /// <summary>
    /// The rows are raw JSON text with $session as a placeholder for the live session. Surrogates
    /// are written as JSON escapes, so the text sent is plain ASCII and the broken character
    /// appears only when the JSON is decoded. 1e400 is beyond a double, whose largest value is
    /// about 1.8e308.
    /// </summary>
    public static TheoryData<string, string> HostileData => new()
    {
        { "an integer beyond 64 bits inside an array", "{\"voice\":[1," + Huge + "]}" },
        { "a negative integer beyond 64 bits", "{\"time_zone_diff\":-" + Huge + "}" },
        { "a number beyond a double", "{\"time_zone_diff\":1e400}" },
        { "a lone high surrogate in the body", "{\"session\":\"$session\",\"data_time\":\"1\",\"data_name\":\"Save.bytes\",\"body\":\"{\\\"a\\\":\\\"x\\ud800y\\\"}\"}" },
        { "a lone low surrogate at the end of the body", "{\"session\":\"$session\",\"data_time\":\"1\",\"data_name\":\"Save.bytes\",\"body\":\"abc\\udc00\"}" },
        { "a reversed pair in a member name", "{\"session\":\"$session\",\"data_time\":\"1\",\"data_name\":\"Save.bytes\",\"body\":\"{}\",\"\\udc00\\ud800\":1}" },
    };

    [Theory]
    [MemberData(nameof(HostileData))]
    public async Task HostileData_IsRefusedWithBadParameters(string kind, string template)
    {
        // The label only names the row in the test results; the discard marks it as used.
        _ = kind;
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // The session is filled in before signing, so the signature covers the text that is really
        // sent.
        var data = template.Replace("$session", account.Session, StringComparison.Ordinal);

        await AssertRefused(server, () => server.Post("Save/SaveData", data, TestServer.Sign(data)), 400);
    }

    [Theory]
    [InlineData("application/x-www-form-urlencoded; charset=utf-7", 415)]
    [InlineData("application/x-www-form-urlencoded; charset=\"UTF-7\"", 415)]
    [InlineData("application/x-www-form-urlencoded; charset=iso-8859-1", 415)]
    [InlineData("application/x-www-form-urlencoded; charset=utf-16", 415)]
    [InlineData("application/x-www-form-urlencoded; charset=no-such-charset", 415)]
    [InlineData("multipart/form-data; boundary=b; charset=utf-7", 415)]
    [InlineData("application/x-www-form-urlencoded; charset=", 400)]
    [InlineData("application/x-www-form-urlencoded;;;", 400)]
    public async Task AFormInACharsetTheServerDoesNotRead_IsRefused(string contentType, int status)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = TestServer.Data(new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{\"a\":1}" });
        var form = "data=" + Uri.EscapeDataString(data) + "&data2=" + TestServer.Sign(data);

        // The rows with 415 must match exactly. Those with 400 have a malformed header, and for
        // them allowAny accepts any status from 400 to 499.
        await AssertRefused(server, () => server.Send("Save/SaveData", Raw(Encoding.ASCII.GetBytes(form), contentType)), status, allowAny: status == 400);
    }

    [Theory]
    [InlineData("%ED%A0%80")] // an encoded surrogate
    [InlineData("%FF")]
    [InlineData("%C3")] // a cut sequence
    [InlineData("%C0%AF")] // an overlong form
    public async Task AFormFieldThatIsNotUtf8_IsRefusedRatherThanChanged(string bytes)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // The @ marks the spot for the bad bytes: escaping turns it into %40, which is then
        // swapped for the bytes of the row.
        var data = TestServer.Data(new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{\"a\":\"@\"}" });
        var escaped = Uri.EscapeDataString(data).Replace("%40", bytes, StringComparison.Ordinal);
        // The signature is made over the text with U+FFFD in place of the @. For %FF, a lenient
        // decoder would produce just that text, find the signature valid and store a changed save;
        // a strict one refuses the field first.
        var form = "data=" + escaped + "&data2=" + TestServer.Sign(data.Replace("@", "\uFFFD", StringComparison.Ordinal));

        await AssertRefused(server, () => server.Send("Save/SaveData", Raw(Encoding.ASCII.GetBytes(form), "application/x-www-form-urlencoded")), 400);
    }

    [Theory]
    [InlineData("", null)] // a well-formed multipart form is read
    [InlineData("Content-Type: text/plain; charset=utf-7\r\n", 415)]
    [InlineData("", 400, "\xFF")]
    [InlineData("", 400, "\xED\xA0\x80")]
    public async Task AMultipartForm_IsReadAsStrictUtf8Too(string sectionHeader, int? status, string? badBytes = null)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = TestServer.Data(new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{\"a\":\"@\"}" });
        // Latin-1 turns each character into the byte of the same value, so "\xED\xA0\x80" goes out
        // as the three bytes ED A0 80, which UTF-8 encoding would not allow.
        var sent = badBytes is null ? Encoding.UTF8.GetBytes(data) : Latin1(data.Replace("@", badBytes, StringComparison.Ordinal));
        var body = new List<byte>();
        // A section header brings its own line end, and the line break after it forms the blank
        // line that closes the headers. With an empty header that blank line follows at once.
        body.AddRange(Encoding.ASCII.GetBytes("--b\r\nContent-Disposition: form-data; name=\"data\"\r\n" + sectionHeader + "\r\n"));
        body.AddRange(sent);
        // The signature covers the text with the @ still in it. The rows with bad bytes expect
        // 400, so they are told apart from a signature mismatch, which answers 403.
        body.AddRange(Encoding.ASCII.GetBytes("\r\n--b\r\nContent-Disposition: form-data; name=\"data2\"\r\n\r\n" + TestServer.Sign(data) + "\r\n--b--\r\n"));
        HttpContent Content() => Raw(body.ToArray(), "multipart/form-data; boundary=b");

        // A null status marks the one row that must succeed; it goes on to load the save back and
        // compare it.
        if (status is { } refused)
        {
            await AssertRefused(server, () => server.Send("Save/SaveData", Content()), refused);
            return;
        }
        var (ok, reply) = await server.Send("Save/SaveData", Content());
        Assert.Equal(200, ok);
        Assert.Equal(1, (int)reply["result"]!);
        Assert.Equal("{\"a\":\"@\"}", (string)(await server.Call("Save/LoadData", new { session = account.Session, data_name = "Save.bytes" }))["body"]!);
    }

    private static byte[] Latin1(string text) => Encoding.Latin1.GetBytes(text);

    [Fact]
    public async Task ASaveBody_IsStoredAndLoadedExactlyAsSent()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Astral characters, a NUL, U+FFFD sent on purpose, escapes and markup.
        var body = "{\"name\":\"Ada 😀 \\u0000\",\"x\":\"\uFFFD\",\"t\":\"<&>+%\"}\u0000\u2028";

        // The body contains NUL twice: as a six-character escape inside the JSON and as a real
        // character after the closing brace. Getting both back unchanged shows that the body is
        // kept as text and not parsed and rewritten.
        var save = await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body });
        var load = await server.Call("Save/LoadData", new { session = account.Session, data_name = "Save.bytes" });

        Assert.Equal(1, (int)save["result"]!);
        Assert.Equal(body, (string)load["body"]!);
    }

    [Theory]
    [InlineData("signed with a guessed key")]
    [InlineData("signed with the receipt text as an HMAC key")]
    [InlineData("the store's signature over other data")]
    [InlineData("the store's signature, cut short")]
    [InlineData("a signature that is not Base64")]
    [InlineData("replayed by another account")]
    public async Task AForgedOrReplayedReceipt_IsRefused_AndGrantsNothing(string kind)
    {
        await using var server = await TestServer.StartAsync();
        var owner = await server.Register();
        var thief = await server.Register();
        var data = Purchases.PurchaseEndpointsTests.Data("T-77", "dwellara.gems.large");
        var genuine = Purchases.PurchaseEndpointsTests.Sign(data, Purchases.PurchaseEndpointsTests.ReceiptKey);
        // Each arm pairs a receipt with a key that must not be accepted for it. For the store's
        // signature over other data, T-77 becomes T-78 after signing, so one digit separates the
        // receipt from the one signed. The default arm is the genuine pair, used for the replay.
        var (receipt, key) = kind switch
        {
            "signed with a guessed key" => (data, Purchases.PurchaseEndpointsTests.Sign(data, Purchases.PurchaseEndpointsTests.GuessedKey())),
            "signed with the receipt text as an HMAC key" => (data, Convert.ToBase64String(System.Security.Cryptography.HMACSHA256.HashData(Encoding.UTF8.GetBytes(data), Encoding.UTF8.GetBytes(data)))),
            "the store's signature over other data" => (data.Replace("T-77", "T-78", StringComparison.Ordinal), genuine),
            "the store's signature, cut short" => (data, genuine[..^4]),
            "a signature that is not Base64" => (data, "not*base64"),
            _ => (data, genuine),
        };
        // The owner has to redeem the receipt first, and successfully; otherwise the pair would
        // still be unused and the second account's call would prove nothing.
        if (kind == "replayed by another account")
            Assert.Equal(1, (int)(await server.Call("Buy/InApp", new { session = owner.Session, inApp = "gems_large", receipt, key }))["result"]!);
        var data2 = TestServer.Data(new { session = thief.Session, inApp = "gems_large", receipt, key });

        // The call itself is well formed and correctly signed, so the purchase command refuses it
        // in the reply while the HTTP status stays 200.
        await AssertRefused(server, () => server.Post("Buy/InApp", data2, TestServer.Sign(data2)), 200);
    }

    [Fact]
    public async Task AReceiptReplayedByItsOwnAccount_GetsTheFirstAnswer_AndChangesNothing()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = Purchases.PurchaseEndpointsTests.Data("T-80", "dwellara.gems.small");
        var parameters = new { session = account.Session, inApp = "gems_small", receipt = data, key = Purchases.PurchaseEndpointsTests.Sign(data, Purchases.PurchaseEndpointsTests.ReceiptKey) };
        var first = await server.Call("Buy/InApp", parameters);
        // Taken after the first purchase, so the dump already holds its effects and a second grant
        // would make it differ.
        var before = server.DumpDatabase();

        var again = await server.Call("Buy/InApp", parameters);

        Assert.Equal(1, (int)first["result"]!);
        // The replies are compared as whole texts, so every member has to match, not just the
        // result.
        Assert.Equal(first.ToString(), again.ToString());
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// The call is passed as a function because the dump and the log position must be taken before
    /// it runs. Anything the caller does beforehand, such as registering, falls outside the
    /// comparison.
    /// </summary>
    internal static async Task AssertRefused(TestServer server, Func<Task<(int Status, JObject Reply)>> send, int status, bool allowAny = false)
    {
        var before = server.DumpDatabase();
        var linesBefore = server.Logs.Lines.Count;

        var (actual, reply) = await send();

        if (allowAny)
            Assert.InRange(actual, 400, 499);
        else
            Assert.Equal(status, actual);
        Assert.Equal(0, (int)reply["result"]!);
        // A handler that crashed would also report result 0, so its code is ruled out to make sure
        // the refusal was a decision.
        Assert.NotEqual(ErrorCodes.UnexpectedException, (int)reply["errorCode"]!);
        Assert.NotEqual(ErrorCodes.None, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
        // Skipping the earlier lines leaves those written since the baseline, and the tag keeps
        // only the server's own.
        var lines = server.Logs.Lines.Skip(linesBefore).Where(l => l.Contains("#GameServer#", StringComparison.Ordinal)).ToList();
        // Exactly one line may report the refusal. Trimming the end drops a closing line break, so
        // only one inside the message fails the next check.
        var refusal = Assert.Single(lines, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.DoesNotContain("\n", refusal.TrimEnd(), StringComparison.Ordinal);
        // A line with both words looks like a stack trace, which an expected refusal must not
        // leave in the log.
        Assert.DoesNotContain(lines, l => l.Contains(" at ", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each call builds a new object, so a test can overwrite a member without affecting other
    /// rows.
    /// </summary>
    internal static JObject ValidParameters(string command, Account account) => command switch
    {
        "echo" => new JObject { ["voice"] = "ping" },
        "User/Register" => new JObject { ["device"] = "Desktop Test", ["lang"] = "EN", ["country"] = "US", ["IDFA"] = "idfa-2" },
        "User/Login" => new JObject { ["id_user"] = account.Id, ["lang"] = "EN", ["country"] = "US", ["IDFA"] = "idfa-1" },
        "Save/SaveData" => new JObject { ["session"] = account.Session, ["data_time"] = "1", ["data_name"] = "Save.bytes", ["body"] = "{}" },
        "Save/LoadData" => new JObject { ["session"] = account.Session, ["data_name"] = "Save.bytes" },
        "User/ConvertResource" => new JObject { ["session"] = account.Session, ["resource"] = "coins", ["amount"] = 10 },
        "Buy/InApp" => new JObject { ["session"] = account.Session, ["inApp"] = "gems_small", ["receipt"] = "{}", ["key"] = "" },
        "Buy/Test" => new JObject { ["session"] = account.Session, ["tid"] = "T-1" },
        _ => throw new ArgumentOutOfRangeException(nameof(command)),
    };

    private static HttpContent Raw(byte[] body, string contentType)
    {
        var content = new ByteArrayContent(body);
        // The header is added unchecked because values such as an empty charset or stray
        // semicolons have to reach the server exactly as written.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        return content;
    }
}
