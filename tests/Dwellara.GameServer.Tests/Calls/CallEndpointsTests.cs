/*
 * Sends calls over HTTP to a game server that each test starts with TestServer.StartAsync and
 * disposes of when it ends. The tests cover signatures, malformed and oversized forms, command
 * routing, logging, a failing handler and the exact text of a reply. Where a refusal must leave no
 * trace, the test dumps the database once its accounts are registered and compares that dump after
 * the refused calls. The helpers at the end build the requests: Data and Sign must be given the
 * same session to match, and Signed gives any text a valid signature, so that only its content can
 * be at fault.
 */
using System.Collections.Generic;
using System.IO;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading.Tasks;
using Dwellara.Shared.Protocol;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.GameServer.Tests.Calls;

public sealed class CallEndpointsTests
{
    /// <summary>
    /// Each entry misses the right signature in its own way. The upper-case copy requires a
    /// comparison that minds case, and the last entry is the right signature with one character too
    /// many, which a comparison of only the leading characters would accept.
    /// </summary>
    private static string[] BadSignatures(string data) => new[]
    {
        "0123456789abcdef0123456789abcdef",
        TestServer.Sign(data).ToUpperInvariant(),
        "",
        TestServer.Md5(data),
        TestServer.Sign(data, "another-secret"),
        TestServer.Sign(data) + "0",
    };

    /// <summary>
    /// With every level of every category asked for, the server's own lines are written, while the web host's
    /// per-request category stays off at every level: were it on, the host would make an activity and a log scope
    /// for every request.
    /// </summary>
    [Fact]
    public async Task ACall_LogsTheServersOwnLines_WhileTheWebHostsPerRequestCategoryIsOff()
    {
        await using var server = await TestServer.StartAsync();

        // The signature is wrong on purpose: the refusal is what makes the server write the line
        // looked for below.
        await server.Post("echo", TestServer.Data(new { voice = "hi" }), "bad");

        Assert.Contains(server.Logs.Lines, line => line.Contains("#GameServer# Call to 'echo' refused", System.StringComparison.Ordinal));
        // The logger is asked directly, since the mere lack of a line could also mean that nothing
        // was logged yet. Critical is the highest level a message can have, so a minimum level
        // that stops it stops the lower ones too.
        var host = server.Host.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Microsoft.AspNetCore.Hosting.Diagnostics");
        Assert.False(host.IsEnabled(LogLevel.Critical));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains(" Microsoft.AspNetCore.Hosting.Diagnostics:", System.StringComparison.Ordinal));
    }

    [Fact]
    public async Task BadSignature_IsRefusedWithBadSign_AndChangesNothing()
    {
        await using var server = await TestServer.StartAsync();
        // The save below needs a live session, so that its signature is the only thing wrong with
        // it.
        var account = await server.Register();
        var register = TestServer.Data(new { device = "Desktop Test", lang = "EN", country = "US", IDFA = "x" });
        var save = TestServer.Data(new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = "{}" });
        var before = server.DumpDatabase();

        // One command runs without a session and one with it, so the check is shown to come before
        // either. Two commands with six signatures each make twelve refused calls, and the one
        // dump comparison after the loop covers them all.
        foreach (var (command, data) in new[] { ("User/Register", register), ("Save/SaveData", save) })
        {
            foreach (var signature in BadSignatures(data))
            {
                var (status, reply) = await server.Post(command, data, signature);

                Assert.Equal(403, status);
                Assert.Equal(0, (int)reply["result"]!);
                Assert.Equal(ErrorCodes.BadSign, (int)reply["errorCode"]!);
            }
        }

        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task TheSignatureCoversTheDataExactly_ASignedCallWithOneCharacterChangedIsRefused()
    {
        await using var server = await TestServer.StartAsync();
        var data = TestServer.Data(new { device = "Desktop Test" });
        // A letter o becomes a zero, so the text keeps its length and stays valid JSON; only the
        // signature, made over the unchanged text, no longer fits.
        var tampered = data.Replace("Desktop", "Deskt0p", System.StringComparison.Ordinal);

        var (_, reply) = await server.Post("User/Register", tampered, TestServer.Sign(data));

        Assert.Equal(ErrorCodes.BadSign, (int)reply["errorCode"]!);
        // No account was registered in this test, so a single stored user would show up here.
        Assert.Equal(0, server.Count("users"));
    }

    /// <summary>
    /// The labels select the request in the switch of the test below. A label without an arm there
    /// falls through to the broken multipart body, so a new row needs a new arm. 415 is for a body
    /// that is no form at all, 400 for a form whose fields or data cannot be accepted.
    /// </summary>
    public static TheoryData<string, int> MalformedForms => new()
    {
        { "json body", 415 },
        { "no data2", 400 },
        { "no data", 400 },
        { "data twice", 400 },
        { "data2 twice", 400 },
        { "data not JSON", 400 },
        { "data a JSON array", 400 },
        { "data with text after the object", 400 },
        { "data nested too deep", 400 },
        { "data with a repeated member", 400 },
        { "broken multipart", 400 },
    };

    [Theory]
    [MemberData(nameof(MalformedForms))]
    public async Task MalformedForm_IsRefusedWithBadParameters_AndChangesNothing(string kind, int expectedStatus)
    {
        await using var server = await TestServer.StartAsync();
        // An existing account gives the dump rows that a bad call could alter, not just room for
        // new ones.
        await server.Register();
        var before = server.DumpDatabase();
        var data = TestServer.Data(new { device = "Desktop Test" });

        // Wherever data2 is sent it is the right signature for the data beside it, so a refusal
        // comes from the shape of the request and not from a bad signature, which would answer 403
        // and BadSign.
        HttpContent content = kind switch
        {
            "json body" => new StringContent(data, Encoding.UTF8, "application/json"),
            "no data2" => Form(("data", data)),
            "no data" => Form(("data2", TestServer.Sign(data))),
            "data twice" => Form(("data", data), ("data", data), ("data2", TestServer.Sign(data))),
            "data2 twice" => Form(("data", data), ("data2", TestServer.Sign(data)), ("data2", TestServer.Sign(data))),
            "data not JSON" => Signed("device=Desktop"),
            "data a JSON array" => Signed("[1,2,3]"),
            "data with text after the object" => Signed(data + " {}"),
            "data nested too deep" => Signed(new string('[', 40) + new string(']', 40)),
            "data with a repeated member" => Signed("{\"device\":\"a\",\"device\":\"b\"}"),
            _ => Multipart(),
        };
        var (status, reply) = await server.Send("User/Register", content);

        Assert.Equal(expectedStatus, status);
        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }

    /// <summary>
    /// With a Content-Length the server can refuse on the header alone; a chunked request declares
    /// no size, so the limit has to be noticed while the body is being read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task OversizedBody_IsRefusedWithBadParameters_AndNothingIsStored(bool chunked)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var before = server.DumpDatabase();
        // A correctly signed save whose form is just over 1 MiB.
        var data = TestServer.Data(new { session = account.Session, data_time = "1", data_name = "Save.bytes", body = new string('a', 1024 * 1024) });
        // The form is built by hand so that its exact byte count is known for the Content-Length
        // below. The letter a is not escaped, so the save body alone takes 1,048,576 bytes, and
        // the other members and the signature push the form past 1 MiB.
        var form = Encoding.ASCII.GetBytes("data=" + System.Uri.EscapeDataString(data) + "&data2=" + TestServer.Sign(data));
        var content = new StreamContent(new MemoryStream(form));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, server.CallPath("Save/SaveData")) { Content = content };
        // Waiting for the server's go-ahead lets it refuse before the body is sent, so the refusal is read
        // instead of racing the upload.
        request.Headers.ExpectContinue = true;
        // The two ways of framing a body exclude each other, so each run sets only one.
        if (chunked)
            request.Headers.TransferEncodingChunked = true;
        else
            content.Headers.ContentLength = form.Length;

        HttpResponseMessage response;
        // Only the chunked run may end in a broken connection. With a declared length the filter
        // does not match, so the exception escapes and fails the test.
        try
        {
            response = await server.Http.SendAsync(request);
        }
        catch (HttpRequestException) when (chunked)
        {
            // A chunked upload is refused part-way; the server may close the connection while the rest is
            // still on its way. What matters is that nothing was stored.
            Assert.Equal(before, server.DumpDatabase());
            // There is no response to inspect on this path, so the database comparison is the
            // whole check.
            return;
        }

        using (response)
        {
            var reply = TestServer.Parse(await response.Content.ReadAsStringAsync());
            Assert.Equal(413, (int)response.StatusCode);
            Assert.Equal(0, (int)reply["result"]!);
            Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
        }
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task ABodyJustUnderTheLimit_IsAccepted()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // 900 * 1024 is 921,600 bytes, which leaves 126,976 below 1 MiB for the other members, the
        // signature and the escaping. The letter b is sent as it is, so the body does not grow in
        // the form.
        var body = new string('b', 900 * 1024);

        var reply = await server.Call("Save/SaveData", new { session = account.Session, data_time = "1", data_name = "Save.bytes", body });

        Assert.Equal(1, (int)reply["result"]!);
        // The row count shows that the save was stored and not merely answered with success.
        Assert.Equal(1, server.Count("saves"));
    }

    /// <summary>
    /// The rows cover a name that does not exist, an empty name, a known name in the wrong case,
    /// and a known name with an extra segment. The last one carries a live session, so a loose
    /// match on its beginning would reach the real command.
    /// </summary>
    [Theory]
    [InlineData("User/Nothing", false)]
    [InlineData("", false)]
    [InlineData("user/login", false)]
    [InlineData("Save/SaveData/extra", true)]
    public async Task UnknownCommand_GetsNotImplemented_AndChangesNothing(string command, bool withSession)
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var before = server.DumpDatabase();

        // Data and Sign get the same session and so produce matching text; with a valid signature,
        // the command name is left as the only reason to refuse.
        var (status, reply) = await server.Post(command, Data(withSession ? account.Session : null), Sign(withSession ? account.Session : null));

        Assert.Equal(404, status);
        Assert.Equal(0, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.NotImplemented, (int)reply["errorCode"]!);
        Assert.Equal(before, server.DumpDatabase());
    }

    [Fact]
    public async Task AnUnknownCommandWithLineBreaks_CannotForgeLogLines()
    {
        await using var server = await TestServer.StartAsync();

        // %0A and %0D decode to a line feed and a carriage return. The log must show each as a
        // question mark, so the name appears as 'x?info: forged?' within one line.
        var (status, _) = await server.Post("x%0Ainfo: forged%0D", Data(null), Sign(null));

        Assert.Equal(404, status);
        Assert.Contains(server.Logs.Lines, line => line.Contains("'x?info: forged?'", System.StringComparison.Ordinal));
        Assert.DoesNotContain(server.Logs.Lines, line => line.Contains('\n', System.StringComparison.Ordinal) && line.Contains("forged", System.StringComparison.Ordinal));
    }

    [Fact]
    public async Task ACommandWrittenWithItsLeadingSlash_ReachesTheSameCommand()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        var data = TestServer.Data(new { session = account.Session, data_name = "Save.bytes" });
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = TestServer.Sign(data) });

        // The path is written out to get the double slash that arises when a client appends a
        // command with its own leading slash to the entry point.
        using var response = await server.Http.PostAsync("index.php//Save/LoadData", form);
        var reply = TestServer.Parse(await response.Content.ReadAsStringAsync());

        // Known command, no save yet: refused by the command, not as unknown.
        Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
    }

    [Fact]
    public async Task AGetOfTheEntryPoint_GetsAJsonRefusal()
    {
        await using var server = await TestServer.StartAsync();

        // The path is that of a real command, so the 405 is about the method, and even this
        // refusal must carry a JSON body that can be parsed.
        using var response = await server.Http.GetAsync(server.CallPath("User/Login"));
        var reply = TestServer.Parse(await response.Content.ReadAsStringAsync());

        Assert.Equal(405, (int)response.StatusCode);
        Assert.Equal(ErrorCodes.BadParameters, (int)reply["errorCode"]!);
    }

    [Fact]
    public async Task AFailingHandler_AnswersUnexpectedException_AndTheServerKeepsServing()
    {
        await using var server = await TestServer.StartAsync();
        var account = await server.Register();
        // Taking the database away under the running server makes the handler throw. This has to
        // come after Register, which still needs it.
        server.Host.Database.Dispose();

        var (status, reply) = await server.Post("Save/LoadData", Data(account.Session), Sign(account.Session));
        // A second request after the failure shows that the exception ended only its own call.
        using var health = await server.Http.GetAsync("health");

        Assert.Equal(500, status);
        Assert.Equal(ErrorCodes.UnexpectedException, (int)reply["errorCode"]!);
        Assert.Equal(200, (int)health.StatusCode);
    }

    [Fact]
    public async Task Echo_AnswersTheVoice()
    {
        await using var server = await TestServer.StartAsync();

        // The check mark lies outside ASCII, so the text survives only if both the request and the
        // reply are handled as UTF-8.
        var reply = await server.Call("echo", new { voice = "hello ✓" });

        Assert.Equal(1, (int)reply["result"]!);
        Assert.Equal(ErrorCodes.None, (int)reply["errorCode"]!);
        Assert.Equal("hello ✓", (string)reply["message"]!);
    }

    [Fact]
    public async Task Replies_AreCompactJsonWithResultAndErrorCodeFirst()
    {
        await using var server = await TestServer.StartAsync();
        var data = TestServer.Data(new { voice = "v" });
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["data"] = data, ["data2"] = TestServer.Sign(data) });

        // The raw response is read here because a parsed reply would hide spacing and member
        // order.
        using var response = await server.Http.PostAsync(server.CallPath("echo"), form);
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal("application/json", response.Content.Headers.ContentType!.MediaType);
        // 99 is the value of ErrorCodes.None written out, which pins the number sent to clients
        // and not just the constant's name.
        Assert.Equal("{\"result\":1,\"errorCode\":99,\"message\":\"v\"}", text);
        // The text is pure ASCII, so its character count equals its byte count; with other
        // characters this comparison would not hold.
        Assert.Equal(text.Length, response.Content.Headers.ContentLength);
    }

    /// <summary>
    /// Without a session the data carries no members from here. The conditional takes its type from
    /// the parameter of TestServer.Data, as the two anonymous types have none in common.
    /// </summary>
    private static string Data(string? session) => TestServer.Data(session is null ? new { } : new { session, data_name = "Save.bytes" });

    private static string Sign(string? session) => TestServer.Sign(Data(session));

    /// <summary>
    /// A list of pairs is used because a dictionary could not hold the same field twice, which the
    /// "data twice" and "data2 twice" cases need.
    /// </summary>
    private static FormUrlEncodedContent Form(params (string Key, string Value)[] fields)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var (key, value) in fields)
            pairs.Add(new KeyValuePair<string, string>(key, value));
        return new FormUrlEncodedContent(pairs);
    }

    private static FormUrlEncodedContent Signed(string data) => Form(("data", data), ("data2", TestServer.Sign(data)));

    /// <summary>
    /// The body ends in --b, while a finished multipart form ends in --b--, so the reader runs out
    /// of input before the form is closed.
    /// </summary>
    private static HttpContent Multipart()
    {
        var content = new StringContent("--b\r\nContent-Disposition: form-data; name=\"data\"\r\n\r\n{}\r\n--b", Encoding.ASCII);
        // Parse is needed because the constructor takes a bare media type and rejects parameters
        // such as the boundary.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        return content;
    }
}
