/*
 * Checks what the push token and attribution senders put on the wire, using a scripted link in
 * place of a server. Each test sets the session and the answer first, sends, runs the link until
 * it is idle, then inspects the one request that went out.
 */
using System.Collections.Generic;
using Dwellara.Engine.Web;
using Dwellara.Services.Attribution;
using Dwellara.Services.Notifications;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class CallSendersTests
{
    /// <summary>
    /// The same request is sent in both rows. Only the reply's result, 1 or 0, decides which of the
    /// two callbacks runs.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"errorCode\":99}", "ok")]
    [InlineData("{\"result\":0,\"errorCode\":100}", "fail")]
    public void PushToken_GoesOutWithLanguageThenToken_AndOneCallbackAnswers(string reply, string expected)
    {
        using var link = new ServerLinkFixture();
        link.Settings.session = "S-PUSH";
        var url = ServerLinkFixture.Url("User/UpdateToken");
        link.Scripted.Answer(url, ScriptedAnswer.Reply(reply));
        var outcomes = new List<string>();

        new CallPushTokenSender(link.Calls).Send("tok-123", "English", () => outcomes.Add("ok"), () => outcomes.Add("fail"));
        link.RunUntilIdle();

        var request = Assert.Single(link.Scripted.Requests);
        Assert.Equal(url, request.Url);
        var data = request.Field("data");
        // Checks the order inside the text, not just presence: language comes before token. The
        // whole text is given as the message, to be shown on failure.
        Assert.True(data.IndexOf("\"language\":\"English\"", System.StringComparison.Ordinal)
            < data.IndexOf("\"token\":\"tok-123\"", System.StringComparison.Ordinal), data);
        Assert.Contains("\"session\":\"S-PUSH\"", data);
        // Comparing the full list also rules out a second callback.
        Assert.Equal(new[] { expected }, outcomes);
    }

    [Fact]
    public void Attribution_GoesOutWithTheIdAndTheTestFlag()
    {
        using var link = new ServerLinkFixture();
        link.Settings.session = "S-ATTR";
        var url = ServerLinkFixture.Url("User/ResolveAttribution");
        link.Scripted.Answer(url, ScriptedAnswer.Reply("{\"result\":1,\"errorCode\":99}"));

        new CallAttributionRequestSender(link.Calls).Send("af-42", 1);
        link.RunUntilIdle();

        var data = Assert.Single(link.Scripted.Requests).Field("data");
        Assert.Contains("\"appsflyer_id\":\"af-42\"", data);
        // The flag travels as a bare number, without quotes.
        Assert.Contains("\"resolve_test_ab\":1", data);
    }
}
