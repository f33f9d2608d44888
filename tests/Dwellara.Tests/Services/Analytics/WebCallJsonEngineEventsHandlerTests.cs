/*
 * Checks the analytics that WebCallJsonEngineEventsHandler reports as server calls start, succeed
 * or fail. Each test scripts an answer for one URL, sends a call through a ServerLinkFixture and
 * runs until idle before reading the recorded events and assertion reports. A call gives a Started
 * design event first and then an event for its outcome, except that the social link codes give no
 * failure event. Payloads are masked before they are recorded, while the request on the wire keeps
 * its real values.
 */
using System;
using System.Linq;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Dwellara.Tests.Server;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Services.Analytics;

public sealed class WebCallJsonEngineEventsHandlerTests
{
    /// <summary>
    /// Leading slashes are trimmed so the scripted URL matches whether or not the command is
    /// written with one. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static ServerLinkFixture Answering(string command, ScriptedAnswer answer)
    {
        var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url(command.TrimStart('/')), answer);
        return f;
    }

    [Fact]
    public void SuccessfulCall_GivesAStartedAndASuccessDesignEvent_NamedByTheCommandKey()
    {
        using var f = Answering("User/Login", ScriptedAnswer.Reply("{\"result\":1,\"message\":\"hi\"}"));

        f.Send(f.Probe("User/Login"));
        f.RunUntilIdle();

        // Assert.Collection requires exactly these two records in this order, so an extra event
        // fails the test.
        Assert.Collection(f.Analytics.Records,
            started =>
            {
                Assert.Equal(("design", "USER_LOGIN"), (started.Kind, started.Name));
                Assert.Equal(new[] { "Server", "Calls", "Started" }, started.Categories);
                // This probe's payload holds nothing that gets masked, so the Sent text equals the
                // posted data field; the purchase test shows the masked case.
                Assert.Equal(f.Scripted.Requests[0].Field("data"), started.Parameters["Sent"]);
            },
            success =>
            {
                Assert.Equal(("design", "USER_LOGIN"), (success.Kind, success.Name));
                Assert.Equal(new[] { "Server", "Calls", "Success" }, success.Categories);
                Assert.Equal("{\"result\":1,\"message\":\"hi\"}", success.Parameters["Received"]);
            });
        Assert.Empty(f.Assertions.Checks);
    }

    [Fact]
    public void ServerError_GivesTheAssertionReport_AndADesignEventNamedByTheCode()
    {
        using var f = Answering("User/Login", ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":6}"));

        f.Send(f.Probe("User/Login"));
        f.RunUntilIdle();

        Assert.Equal((0, 6, "Server call User/Login failed with error 6."), Assert.Single(f.Assertions.Checks));
        var failure = f.Analytics.Designs.Last();
        Assert.Equal("UserBanned", failure.Name);
        // For a failure the event is named by the error code, so the command key moves to a fourth
        // category; 6 gives UserBanned under USER_LOGIN.
        Assert.Equal(new[] { "Server", "Calls", "Server Failure", "USER_LOGIN" }, failure.Categories);
        Assert.Equal("{\"result\":0,\"errorCode\":6}", failure.Parameters["Received"]);
    }

    [Theory]
    [InlineData(1900)]
    [InlineData(1901)]
    [InlineData(1902)]
    public void SocialLinkCodes_ArePostedAsServerErrors_ButSendNoFailureAnalytics(int code)
    {
        using var f = Answering("User/CheckLink", ScriptedAnswer.Reply($"{{\"result\":0,\"errorCode\":{code}}}"));

        f.Send(f.Probe("User/CheckLink"));
        f.RunUntilIdle();

        // Shows that the server error was still posted, so the missing analytics below come from
        // the handler's filter and not from a call that never failed.
        Assert.Contains($"server error {code} User/CheckLink", f.Trace);
        Assert.Empty(f.Assertions.Checks);
        // Index 2 holds the stage of the call; seeing only Started means that no Server Failure
        // event followed.
        Assert.Equal(new[] { "Started" }, f.Analytics.Designs.Select(d => d.Categories[2]));
    }

    [Theory]
    [InlineData("network failure on the last try", "ConnectionError")]
    [InlineData("{}", "Unknown")]
    [InlineData("{\"result\":0,\"errorCode\":12}", "ClientVersionRequireUpdate")]
    public void FailureDesignEvent_IsNamedByTheCodesName_OrUnknown(string reply, string name)
    {
        // A reply that does not begin with a brace is just a label for the row and selects a
        // connection failure; the others are sent as reply bodies. An empty object has neither
        // result nor code and ends up as Unknown.
        var answer = reply.StartsWith('{') ? ScriptedAnswer.Reply(reply) : ScriptedAnswer.Failure();
        using var f = Answering("Save/SaveData", answer);

        // The probe has a leading slash and the scripted command has none, yet both lead to the
        // same URL and to the key SAVE_SAVEDATA.
        f.Send(f.Probe("/Save/SaveData"));
        f.RunUntilIdle();

        var failure = f.Analytics.Designs.Last();
        Assert.Equal(name, failure.Name);
        Assert.Equal(new[] { "Server", "Calls", "Server Failure", "SAVE_SAVEDATA" }, failure.Categories);
    }

    [Fact]
    public void ProxyPage_GivesTheProxyReport_AndPROXY_ERRORWithTheFixedText()
    {
        using var f = Answering("Shop/List", ScriptedAnswer.Reply("<html><body>Access denied by your provider</body></html>"));

        f.Send(f.Probe("Shop/List"));
        f.RunUntilIdle();

        Assert.Equal((0, 4, "Server call Shop/List failed due to proxy or ISP error."), Assert.Single(f.Assertions.Checks));
        var proxy = f.Analytics.Designs.Last();
        Assert.Equal("PROXY_ERROR", proxy.Name);
        Assert.Equal(new[] { "Server", "Calls", "Proxy Error", "SHOP_LIST" }, proxy.Categories);
        // The fixed sentence is recorded in place of the received HTML page.
        Assert.Equal("Your ISP or proxy is blocking the connection to the game servers.", proxy.Parameters["Received"]);
    }

    [Fact]
    public void ClientError_GivesACriticalErrorEventNamedByTheCommand_AndADesignEventNamedByItsKey()
    {
        // The closing brace is missing, so the reply cannot be parsed and the client fails while
        // processing it.
        using var f = Answering("Save/SaveData", ScriptedAnswer.Reply("{\"result\":1,\"session\":\"S\""));

        f.Send(f.Probe("/Save/SaveData"));
        f.RunUntilIdle();

        // Filtering by prefix lets other error events exist without breaking the test, while still
        // demanding a single client error.
        var error = Assert.Single(f.Analytics.Errors, e => e.Name.StartsWith("CLIENT_ERROR_"));
        // The error event keeps the raw command with its slash; the design event below uses the
        // command key instead.
        Assert.Equal("CLIENT_ERROR_/Save/SaveData", error.Name);
        Assert.Equal(ErrorEvent.ESeverity.Critical, error.Severity);
        Assert.StartsWith("Client failed to process reply for call /Save/SaveData.\nException:", error.Message);
        Assert.Contains("\nStack Trace:\n", error.Message);
        // The session is masked even though the reply is not valid JSON, so masking cannot rely on
        // parsing the text.
        Assert.EndsWith("\nReply:\n{\"result\":1,\"session\":\"***\"", error.Message);
        var design = f.Analytics.Designs.Last();
        Assert.Equal("SAVE_SAVEDATA", design.Name);
        Assert.Equal(new[] { "Server", "Calls", "Client Critical Failure" }, design.Categories);
        Assert.Equal("{\"result\":1,\"session\":\"***\"", design.Parameters["Received"]);
    }

    [Fact]
    public void Purchase_SentAndReceived_HoldNoReceiptSignatureSessionOrAdvertisingId()
    {
        using var f = Answering("Buy/InApp", ScriptedAnswer.Reply("{\"result\":1,\"tid\":\"T-1\",\"session\":\"S-NEW\"}"));
        // The old session is held in the settings and the new one arrives in the reply; different
        // values let the check cover both directions.
        f.Settings.session = "S-OLD";
        var call = f.Create<CallInApp>();
        call.inApp = "gems_1";
        call.receipt = "RECEIPT-TEXT";
        call.key = "SIGNATURE";
        call.QuantityStrign = "4,99 €";
        call.Quantity = "4,99";
        call.CurrencyCode = "EUR";
        call.PackName = "gems_1";
        call.Idfa = "IDFA-1";

        f.Send(call);
        f.RunUntilIdle();

        // Gathers the parameter values and messages of all records into one text, so a secret
        // leaking through any of these events is caught.
        var texts = string.Join("\n", f.Analytics.Records.SelectMany(r => r.Parameters.Values.Append(r.Message)));
        foreach (var secret in new[] { "RECEIPT-TEXT", "SIGNATURE", "S-OLD", "S-NEW", "IDFA-1" })
            Assert.DoesNotContain(secret, texts);
        var sent = JObject.Parse(f.Analytics.Designs[0].Parameters["Sent"]);
        // Compares the first nine properties by position, so reordering the call's fields breaks
        // this check. Product, price text, quantity, currency and pack name stay readable, and
        // four values are masked.
        Assert.Equal(new[] { "***", "gems_1", "***", "***", "4,99 €", "4,99", "EUR", "gems_1", "***" },
            sent.Properties().Take(9).Select(p => (string?)p.Value));
        Assert.Equal(0.1, (double)sent["version"]!, 6);
        // Only the session is replaced; the transaction field tid stays readable in the recorded
        // reply.
        Assert.Equal("{\"result\":1,\"tid\":\"T-1\",\"session\":\"***\"}", f.Analytics.Designs[1].Parameters["Received"]);
        // The wire request itself is unchanged.
        Assert.Contains("RECEIPT-TEXT", f.Scripted.Requests[0].Field("data"));
    }

    [Fact]
    public void Dispose_StopsTheHandlerListening()
    {
        using var f = Answering("Ping", ScriptedAnswer.Reply("{\"result\":1}"));
        // Disposed before the call is sent, so that even the Started event must be missing.
        f.Container.Resolve<WebCallJsonEngineEventsHandler>().Dispose();

        f.Send(f.Probe("Ping"));
        f.RunUntilIdle();

        // Proves that the call itself went through, so the empty record list is due to the handler
        // no longer listening.
        Assert.Contains("success Ping", f.Trace);
        Assert.Empty(f.Analytics.Records);
    }

    /// <summary>
    /// For "//Two" the slashes become two underscores and the letters upper case, giving __TWO;
    /// dropping one leading underscore leaves _TWO. A command without slashes, such as echo, is
    /// only upper-cased.
    /// </summary>
    [Theory]
    [InlineData("User/Login", "USER_LOGIN")]
    [InlineData("/Save/SaveData", "SAVE_SAVEDATA")]
    [InlineData("Save/SaveData", "SAVE_SAVEDATA")]
    [InlineData("echo", "ECHO")]
    [InlineData("//Two", "_TWO")]
    public void CommandKey_ReplacesSlashesUpperCasesAndDropsOneLeadingUnderscore(string command, string key)
    {
        Assert.Equal(key, WebCallJsonEngineEventsHandler.CommandKey(command));
    }
}
