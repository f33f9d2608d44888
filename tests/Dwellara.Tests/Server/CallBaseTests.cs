/*
 * Tests the behaviour that server calls share: how a result ends, how parameters are stored and
 * sent, and how failures reach analytics. Some tests send a probe call, set result and errorCode
 * by hand and run ProcessResult, then compare the order of events in the fixture's trace. Others
 * let the scripted web layer receive the request and inspect its data field as JSON. Calls come
 * from the fixture's container, and one test shows that a call made without it cannot be started.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Web;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Services.Analytics;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class CallBaseTests
{
    [Fact]
    public void ResultOne_PostsOnCallBaseOkBeforeTheOkCallback_AndSendsNoErrorEvent()
    {
        using var f = new ServerLinkFixture();
        var call = f.Probe("P");
        f.Send(call);
        // Drops the entries that sending produced, so the trace holds only what ProcessResult
        // adds.
        f.Trace.Clear();
        call.result = 1;

        call.ProcessResult();

        Assert.Equal(new[] { "call ok P", "ok P" }, f.Trace);
        Assert.Empty(f.Analytics.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnotherDeviceSession_PostsTheBusEvent_AndRunsTheFailCallbackOnlyWhenNotBlocked(bool block)
    {
        using var f = new ServerLinkFixture();
        f.KernelSettings._blockCallOnInvalidSession = block;
        var call = f.Probe("P");
        // Stays null if the fail callback never runs. Otherwise it tells whether the analytics
        // error had already been recorded at that moment, which proves the order and not just the
        // count.
        bool? reportedBeforeFail = null;
        f.Send(call, onFail: _ => reportedBeforeFail = f.Analytics.Errors.Count == 1);
        f.Trace.Clear();
        // Result 2 with error code 101 is the case reported as another device session. The bus
        // event is posted with either setting; blocking only holds back the fail callback.
        call.result = 2;
        call.errorCode = 101;

        call.ProcessResult();

        Assert.Equal(block ? new[] { "another device P" } : new[] { "another device P", "fail P" }, f.Trace);
        Assert.Equal(block ? null : true, reportedBeforeFail);
        var error = Assert.Single(f.Analytics.Errors);
        Assert.Equal(("RESULT 2 ANOTHER DEVICE SESSION", ErrorEvent.ESeverity.Warning), (error.Name, error.Severity));
    }

    [Fact]
    public void FailedPurchase_ReportsItsParameterTextsUnderItsCommand_SecretsHidden_ThenFails()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "S-1";
        var call = f.Create<CallInApp>();
        call.inApp = "gems";
        call.receipt = "R-1";
        call.Price = 4.5f;
        var failedAfterReport = false;
        f.Send(call, onFail: _ => failedAfterReport = f.Analytics.Errors.Count == 1);
        call.result = 0;
        call.errorCode = 800;

        call.ProcessResult();

        var error = Assert.Single(f.Analytics.Errors);
        Assert.Equal("RESULT 2 ON CALL Buy/InApp", error.Name);
        // Each value is reported as text, so the price 4.5 appears in quotes. The session and the
        // receipt are masked, while the other parameters stay readable.
        Assert.Equal(
            "{\"session\":\"***\",\"inApp\":\"gems\",\"receipt\":\"***\",\"price\":\"4.5\",\"version\":\"0.1\"," +
            "\"protocol_version\":\"2\",\"os\":\"ANDROID\",\"time_zone_diff\":\"0\"}",
            error.Message);
        Assert.True(failedAfterReport);
    }

    [Fact]
    public void AnalyticsThatThrows_ChangesNothingAboutHowTheCallEnds()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options());
        var call = f.Probe("P");
        // Json.NET rejects a self-referencing object by default, so turning the parameters into a
        // report text can throw. The fail callback must still run, exactly once.
        call.AddParameter("cyclic", new SelfReferencing());
        f.Send(call);
        f.Trace.Clear();
        call.result = 0;

        call.ProcessResult();

        Assert.Equal(new[] { "fail P" }, f.Trace);
    }

    private sealed class SelfReferencing
    {
        public SelfReferencing Self => this;
    }

    [Fact]
    public void Parameter_SetTwice_KeepsItsFirstPositionAndItsLastValue()
    {
        using var f = new ServerLinkFixture();
        var call = f.Probe("P");

        call.AddParameter("a", "1");
        call.AddParameter("b", 2);
        call.AddParameter("a", "3");

        // The third call replaces the value of a but does not move it behind b. Parameter order
        // matters because it is also the order of the fields in the request.
        Assert.Equal(new[] { "a", "b" }, call.callParameters.Keys);
        Assert.Equal("3", call.callParameters["a"]);
    }

    [Fact]
    public void ParameterValues_KeepTheirTypesInTheRequest()
    {
        using var f = new ServerLinkFixture();
        var call = f.Probe("P");
        call.AddParameter("text", "t");
        call.AddParameter("integer", 3);
        call.AddParameter("float", 0.25f);
        call.AddParameter("flag", true);
        call.AddParameter("texts", new[] { "x", "y" });
        call.AddParameter("map", new Dictionary<string, string> { ["k"] = "v" });

        f.Send(call);
        f.Step(2);

        var data = JObject.Parse(f.Scripted.Requests[0].Field("data"));
        // Only the first six properties belong to this test, as the call adds its own fields after
        // them. For the same reason the text check below compares just the start and ends with a
        // comma.
        Assert.Equal(new[] { JTokenType.String, JTokenType.Integer, JTokenType.Float, JTokenType.Boolean, JTokenType.Array, JTokenType.Object },
            data.Properties().Take(6).Select(p => p.Value.Type));
        Assert.StartsWith("{\"text\":\"t\",\"integer\":3,\"float\":0.25,\"flag\":true,\"texts\":[\"x\",\"y\"],\"map\":{\"k\":\"v\"},",
            f.Scripted.Requests[0].Field("data"));
    }

    [Fact]
    public void SessionBoundCall_ReadsTheSessionWhenStarted()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "before";
        var bound = (CallSessionBinded)f.Container.Instantiate(typeof(SessionBoundProbe));
        // The session changes after the call was created but before it starts. The request must
        // carry the later value, so the call may not copy the session when it is constructed.
        f.Settings.session = "after";

        bound.Call(null, null);
        f.Step(2);

        Assert.Equal("after", (string?)JObject.Parse(f.Scripted.Requests[0].Field("data"))["session"]);
    }

    private sealed class SessionBoundProbe : CallSessionBinded
    {
        public SessionBoundProbe() => command = "Clan/Info";
    }

    [Fact]
    public void Echo_SendsItsVoice_AndReadsTheMessage()
    {
        using var f = new ServerLinkFixture();
        // The answer is computed from the request, so the echoed text proves that voice was really
        // sent. Formatting.None keeps the quotes and escapes of the JSON string, which makes it
        // valid inside the reply.
        f.Scripted.Answer(ServerLinkFixture.Url("echo"), ScriptedAnswer.From(r =>
            ScriptedAnswer.Reply("{\"result\":1,\"message\":" + JObject.Parse(r.Field("data"))["voice"]!.ToString(Newtonsoft.Json.Formatting.None) + "}")));
        var echo = f.Create<CallEcho>();
        echo.voice = "hello";
        string? heard = null;

        echo.Send(c => heard = c.message, null);
        f.RunUntilIdle();

        Assert.Equal("echo", echo.command);
        Assert.Equal("hello", heard);
        var twice = f.Create<CallEcho>();
        twice.voice = "a";
        // Unlike AddParameter, which overwrites, the voice setter accepts one value per call and
        // throws on the second.
        Assert.Throws<ArgumentException>(() => twice.voice = "b");
    }

    [Fact]
    public void CallNotMadeByTheContainer_FailsWithAClearError()
    {
        // Created with new, so the container has supplied nothing. The error has to name
        // CallFactory to point the caller to the right way of making calls.
        var call = new CallEcho();

        var error = Assert.Throws<InvalidOperationException>(() => call.Call(null, null));

        Assert.Contains("CallFactory", error.Message);
    }
}
