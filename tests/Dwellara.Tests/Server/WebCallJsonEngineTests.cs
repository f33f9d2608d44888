/*
 * Drives the web call engine frame by frame against scripted answers and checks what is sent, how
 * replies are judged and in which order callbacks and events run. A test scripts answers per
 * address, sends probe or real calls, then steps frames or runs until idle, since queued calls are
 * not sent inside Send. The fixture's trace collects callbacks and events in one list, so their
 * relative order can be compared. Later tests cover retries, priorities, stopping, merging of
 * replies, logging and the common parameters.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Web;
using Dwellara.Server;
using Dwellara.Server.Calls;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json.Linq;
using Xunit;

namespace Dwellara.Tests.Server;

public sealed class WebCallJsonEngineTests
{
    /// <summary>
    /// Gives the plain digest; the caller appends the signing secret to the text itself.
    /// </summary>
    private static string Md5(string text) => new CallSecuritySigner(new FixedSigningSecret("")).Md5(text);

    /// <summary>
    /// One leading slash at most is removed: "//Twice" keeps its second slash and ends as
    /// "index.php//Twice", while "echo" has none to lose.
    /// </summary>
    [Theory]
    [InlineData("/Save/SaveData", "http://server.test/index.php/Save/SaveData")]
    [InlineData("User/Login", "http://server.test/index.php/User/Login")]
    [InlineData("//Twice", "http://server.test/index.php//Twice")]
    [InlineData("echo", "http://server.test/index.php/echo")]
    public void Request_IsPostedToServerUrlPlusIndexPhpPlusCommand_WithOneLeadingSlashDropped(string command, string url)
    {
        using var f = new ServerLinkFixture();

        f.Send(f.Probe(command));
        // Queued calls wait for the loop, so frames must pass before the request exists.
        f.Step(2);

        var request = Assert.Single(f.Scripted.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(url, request.Url);
    }

    [Fact]
    public void Form_HasDataThenData2_DataIsTheParametersInOrder_Data2ItsSignature()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "S-1";
        var call = f.Create<CallTestTid>();
        call.tid = "T-9";

        f.Send(call);
        f.Step(2);

        var request = Assert.Single(f.Scripted.Requests);
        Assert.Equal(new[] { "data", "data2" }, request.Fields.Select(p => p.Key));
        var data = request.Field("data");
        // The call's own parameters come first, then the common ones. The order matters because
        // the signature covers this exact text.
        Assert.Equal(
            "{\"session\":\"S-1\",\"tid\":\"T-9\",\"version\":0.1,\"protocol_version\":2,\"os\":\"ANDROID\",\"time_zone_diff\":0}",
            data);
        // The signature is the digest of the data text with the secret appended, so any change in
        // the text, even in member order, changes it.
        Assert.Equal(Md5(data + ServerLinkFixture.VectorSecret), request.Field("data2"));
        Assert.Equal(WebForm.Encode(request.Fields), request.Body);
    }

    /// <summary>
    /// Each row holds a name, the answer, the expected result and code, and the full trace. Result
    /// 0 and code -1 are what a call shows when the reply supplied neither.
    /// </summary>
    public static IEnumerable<object[]> Outcomes()
    {
        const string c = "Some/Command";
        object[] Row(string name, ScriptedAnswer answer, int result, int code, params string[] trace) =>
            new object[] { name, answer, result, code, trace };

        yield return Row("result 1", ScriptedAnswer.Reply("{\"result\":1}"), 1, -1,
            "started " + c, "call ok " + c, "ok " + c, "success " + c);
        // Result 2 runs the fail path, yet code 200 counts as no error, so the event is "success".
        yield return Row("result 2, no-error code", ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":200}"), 2, 200,
            "started " + c, "fail " + c, "success " + c);
        // For an error read from a JSON reply, the fail callback runs before the event.
        yield return Row("server error", ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":6}"), 0, 6,
            "started " + c, "fail " + c, "server error 6 " + c);
        yield return Row("empty object", ScriptedAnswer.Reply("{}"), 0, -1,
            "started " + c, "fail " + c, "server error -1 " + c);
        // The HTTP status does not decide the outcome; a JSON object is read as a reply even with
        // status 500.
        yield return Row("HTTP 500 with JSON is a reply", ScriptedAnswer.Reply("{\"result\":0,\"errorCode\":13}", 500), 0, 13,
            "started " + c, "fail " + c, "server error 13 " + c);
        // Each send is announced, so three "started" entries stand for three tries before the call
        // fails with code 4.
        yield return Row("three network failures", ScriptedAnswer.Failure(), 0, 4,
            "started " + c, "started " + c, "started " + c, "fail " + c, "server error 4 " + c);
        // A reply that does not read to its end merges none of its members.
        yield return Row("broken JSON after blanks", ScriptedAnswer.Reply("  {\"errorCode\":12,\"result\":1"), 0, -1,
            "started " + c, "client error " + c, "fail " + c);
        // A page instead of JSON gives code 7 and is not retried. The next row shows that the
        // check ignores letter case.
        yield return Row("HTML page", ScriptedAnswer.Reply("<HTML><body>Blocked</body></HTML>", 500), 0, 7,
            "started " + c, "proxy error " + c, "fail " + c);
        yield return Row("lower-case html page", ScriptedAnswer.Reply("<!doctype html><html></html>"), 0, 7,
            "started " + c, "proxy error " + c, "fail " + c);
        // This row and the next two have a body that is no JSON object. They end with code 4 like
        // a lost connection, but after a single send and with the event ahead of the fail
        // callback.
        yield return Row("empty body", ScriptedAnswer.Reply(""), 0, 4,
            "started " + c, "server error 4 " + c, "fail " + c);
        yield return Row("plain text", ScriptedAnswer.Reply("Service Unavailable", 503), 0, 4,
            "started " + c, "server error 4 " + c, "fail " + c);
        yield return Row("JSON that is not an object", ScriptedAnswer.Reply("[1,2]"), 0, 4,
            "started " + c, "server error 4 " + c, "fail " + c);
        // A value that cannot be converted is a client error, and nothing of the reply is kept.
        yield return Row("member of the wrong type", ScriptedAnswer.Reply("{\"result\":\"yes\"}"), 0, -1,
            "started " + c, "client error " + c, "fail " + c);
        // Code 101 is handled apart: the other-device event is posted and the fail callback does
        // not run.
        yield return Row("another device holds the session", ScriptedAnswer.Reply("{\"result\":2,\"errorCode\":101}"), 2, 101,
            "started " + c, "another device " + c, "server error 101 " + c);
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Outcome_SetsResultAndCode_AndOrdersHandlingAndEvent(string name, ScriptedAnswer answer, int result, int code,
        string[] trace)
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("Some/Command"), answer);

        var call = f.Send(f.Probe("Some/Command"));
        f.RunUntilIdle();

        // Compared by hand so that a failing row prints its name and the trace it really produced.
        Assert.True(trace.SequenceEqual(f.Trace), $"{name}: {string.Join(" | ", f.Trace)}");
        Assert.Equal(result, call.result);
        Assert.Equal(code, call.errorCode);
    }

    /// <summary>
    /// Both callbacks run for one call here, so code in an ok callback must expect the fail
    /// callback after its own exception.
    /// </summary>
    [Fact]
    public void OkCallbackThatThrows_IsAClientError_ThenTheFailPathRunsToo()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("Some/Command"), ScriptedAnswer.Reply("{\"result\":1}"));

        var call = f.Send(f.Probe("Some/Command"), onOk: _ => throw new InvalidOperationException("boom"));
        f.RunUntilIdle();

        Assert.Equal(new[]
        {
            "started Some/Command", "call ok Some/Command", "ok Some/Command", "client error Some/Command", "fail Some/Command",
        }, f.Trace);
        // The reply had set result 1; the exception puts it back to 0, so the fail path does not
        // see a successful result.
        Assert.Equal(0, call.result);
        Assert.Equal(-1, call.errorCode);
    }

    /// <summary>
    /// An exception in a fail callback must cost neither the call's own event nor the calls queued
    /// behind it.
    /// </summary>
    [Fact]
    public void FailCallbackThatThrows_IsLogged_AndTheLoopGoesOn()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("First"), ScriptedAnswer.Failure());
        f.Scripted.Answer(ServerLinkFixture.Url("Second"), ScriptedAnswer.Reply("{\"result\":1}"));

        f.Send(f.Probe("First"), onFail: _ => throw new InvalidOperationException("fail handler broke"));
        f.Send(f.Probe("Second"));
        f.RunUntilIdle();

        Assert.Contains("server error 4 First", f.Trace);
        Assert.Contains("success Second", f.Trace);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Exception && l.Text.Contains("fail handler broke"));
    }

    [Fact]
    public void NetworkFailures_AreRetried_UntilAReplyComes_EachSendAnnounced()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("Retry"), ScriptedAnswer.Failure(), ScriptedAnswer.Failure("reset"),
            ScriptedAnswer.Reply("{\"result\":1}"));

        var call = f.Send(f.Probe("Retry"));
        f.RunUntilIdle();

        Assert.Equal(3, f.Scripted.Requests.Count);
        Assert.Equal(new[] { "started Retry", "started Retry", "started Retry", "call ok Retry", "ok Retry", "success Retry" }, f.Trace);
        // Calls start with three tries and a network failure takes one: two failures leave 1, and
        // the good reply takes none.
        Assert.Equal(1, call.leftTries);
    }

    /// <summary>
    /// A failing call must not block the others: B is already waiting when A fails, so the order is
    /// A, B, A.
    /// </summary>
    [Fact]
    public void RetriedCall_GoesToTheBackOfItsQueue()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("A"), ScriptedAnswer.Failure(), ScriptedAnswer.Reply("{\"result\":1}"));
        f.Scripted.Answer(ServerLinkFixture.Url("B"), ScriptedAnswer.Reply("{\"result\":1}"));

        f.Send(f.Probe("A"));
        f.Send(f.Probe("B"));
        f.RunUntilIdle();

        // The slice cuts off the server address and leaves the command.
        Assert.Equal(new[] { "A", "B", "A" }, f.Scripted.Requests.Select(r => r.Url[ServerLinkFixture.Url("").Length..]));
    }

    [Fact]
    public void UnansweredRequests_TimeOut_AreRetried_ThenFailWithConnectionError()
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { RequestTimeoutSeconds = 2 });
        f.Scripted.Answer(ServerLinkFixture.Url("Hang"), ScriptedAnswer.Hang());

        var call = f.Send(f.Probe("Hang"));
        // With a two-second limit the first try has expired after four seconds and the second has
        // been sent, but not yet the third.
        f.Host.Advance(4f, 0.25f);
        Assert.Equal(2, f.Scripted.Requests.Count);
        // Nine seconds in total cover three timeouts of two seconds plus the frames between them.
        f.Host.Advance(5f, 0.25f);

        Assert.Equal(3, f.Scripted.Requests.Count);
        Assert.All(f.Scripted.Requests, r => Assert.Equal(TimeSpan.FromSeconds(2), r.Timeout));
        // A timeout ends exactly like a network failure, including the code 4 and the order of
        // fail and event.
        Assert.Equal(new[] { "started Hang", "started Hang", "started Hang", "fail Hang", "server error 4 Hang" }, f.Trace);
        Assert.Equal((0, 4), (call.result, call.errorCode));
    }

    [Fact]
    public void TwoCallsQueuedInOneFrame_AreSentInOrder_TheSecondAFrameAfterTheFirstFinished()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("One"), ScriptedAnswer.Reply("{\"result\":1}", frames: 3));
        f.Scripted.Answer(ServerLinkFixture.Url("Two"), ScriptedAnswer.Reply("{\"result\":1}"));
        var okFrame = -1;

        // Remembers the frame in which the first call finished, to measure when the second is
        // sent.
        f.Send(f.Probe("One"), onOk: _ => okFrame = f.Host.Engine.Time.frameCount);
        f.Send(f.Probe("Two"));
        f.RunUntilIdle();

        Assert.Equal(new[] { "One", "Two" }, f.Scripted.Requests.Select(r => r.Url[ServerLinkFixture.Url("").Length..]));
        // With an answer after three frames, the ok callback runs three frames after the first
        // send and the second call leaves one frame later. The loop handles one queued call at a
        // time.
        Assert.Equal(okFrame + 1, f.Scripted.Requests[1].Frame);
        Assert.Equal(f.Scripted.Requests[0].Frame + 3, okFrame);
    }

    [Fact]
    public void UrgentCalls_AreServedBeforeNormalOnes_AndANowCallIsSentBesideTheQueue()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("N1"), ScriptedAnswer.Reply("{\"result\":1}", frames: 5));
        f.Scripted.Unrouted = ScriptedAnswer.Reply("{\"result\":1}");

        f.Send(f.Probe("N1"));
        f.Step(2); // N1 in flight
        // N2 is queued before U1, so U1 being served first must come from its priority.
        f.Send(f.Probe("N2"));
        f.Send(f.Probe("U1", ePriority.PRIORITY_URGENT));
        f.Send(f.Probe("NOW", ePriority.PRIORITY_NOW));
        // No frame has passed since the now call was sent, so a count of 2 proves that Send posts
        // it at once, while N1 is still in flight.
        var nowSentInFrame = f.Scripted.Requests.Count;
        f.RunUntilIdle();

        Assert.Equal(2, nowSentInFrame);
        Assert.Equal(new[] { "N1", "NOW", "U1", "N2" }, f.Scripted.Requests.Select(r => r.Url[ServerLinkFixture.Url("").Length..]));
    }

    [Fact]
    public void Stop_DropsQueuedAndInFlightCalls_WithoutCallbacksOrEvents_AndANewLoopSendsLaterCalls()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Answer(ServerLinkFixture.Url("Slow"), ScriptedAnswer.Reply("{\"result\":1}", frames: 5));
        f.Scripted.Answer(ServerLinkFixture.Url("Now"), ScriptedAnswer.Reply("{\"result\":1}", frames: 5));
        f.Scripted.Unrouted = ScriptedAnswer.Reply("{\"result\":1}");

        f.Send(f.Probe("Slow"));
        f.Send(f.Probe("Queued"));
        f.Send(f.Probe("Now", ePriority.PRIORITY_NOW));
        f.Step(2);
        // The operations are kept before stopping so that their aborted result can be checked
        // afterwards.
        var inFlight = f.Scripted.Requests.Select(r => r.Operation).ToArray();
        f.Engine.Stop();
        // Sent right after Stop with no frame between, so the new loop must not pick up what the
        // old one dropped.
        f.Send(f.Probe("After"));
        f.RunUntilIdle();

        Assert.All(inFlight, o => Assert.Equal(WebResult.Aborted, o.result));
        // "Now" leads because it is posted inside Send, while "Slow" waits for the loop. "Queued"
        // never goes out.
        Assert.Equal(new[] { "Now", "Slow", "After" }, f.Scripted.Requests.Select(r => r.Url[ServerLinkFixture.Url("").Length..]));
        Assert.Equal(new[] { "started Now", "started Slow", "started After", "call ok After", "ok After", "success After" }, f.Trace);
    }

    [Fact]
    public void Stop_FromAnOkCallback_PostsNoOutcomeEventForThatCall_AndLaterCallsGoOn()
    {
        using var f = new ServerLinkFixture();
        f.Scripted.Unrouted = ScriptedAnswer.Reply("{\"result\":1}");

        // Stopping from inside a callback ends the loop that is running the callback, so the rest
        // of that call's handling, here its "success" event, is skipped.
        f.Send(f.Probe("Restart"), onOk: _ => f.Engine.Stop());
        f.Send(f.Probe("Dropped"));
        f.RunUntilIdle();
        f.Send(f.Probe("Later"));
        f.RunUntilIdle();

        Assert.Equal(new[]
        {
            "started Restart", "call ok Restart", "ok Restart",
            "started Later", "call ok Later", "ok Later", "success Later",
        }, f.Trace);
    }

    [Fact]
    public void UndecipherableSecret_FailsEachCallAsAClientError_WithOneErrorLine_AndTheLoopGoesOn()
    {
        // The hash cannot be decoded, so signing fails before a request is built. That is why no
        // "started" entry appears.
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { SigningHash = "not*base64" });

        var first = f.Send(f.Probe("First"));
        var second = f.Send(f.Probe("Second"));
        f.RunUntilIdle();

        Assert.Empty(f.Scripted.Requests);
        Assert.Equal(new[] { "client error First", "fail First", "client error Second", "fail Second" }, f.Trace);
        Assert.Equal((0, 0), (first.result, second.result));
        var errors = f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        // Two calls fail but the cause is logged once, and the line must not give away the key.
        var line = Assert.Single(errors);
        Assert.DoesNotContain(ServerLinkFixture.VectorKey, line);
    }

    [Fact]
    public void Reply_FillsDeclaredMembersAndLiveModels_ButNeverServicesParametersOrCommand()
    {
        using var f = new ServerLinkFixture();
        f.Settings.session = "S-1";
        // Mixes members the reply may fill, such as "tid" and "player", with names it must not
        // touch: a service, the command, the parameters, the tries, the receipt and the priority.
        f.Scripted.Answer(ServerLinkFixture.Url("Buy/InApp"), ScriptedAnswer.Reply(
            "{\"result\":1,\"tid\":\"TX\",\"player\":{\"id_user\":\"U7\",\"resources\":{\"gold\":5}}," +
            "\"serverSettings\":{\"session\":\"stolen\"},\"command\":\"Evil/Command\",\"callParameters\":{\"x\":1}," +
            "\"leftTries\":99,\"receipt\":\"forged\",\"priority\":2}"));
        var call = f.Create<CallInApp>();
        call.receipt = "R";
        string? userAtOk = null;

        // Reading the user inside the callback proves that the models are merged before the ok
        // callback runs.
        f.Send(call, onOk: _ => userAtOk = f.User.id_user);
        f.RunUntilIdle();

        Assert.Equal("TX", call.tid);
        Assert.Equal("U7", userAtOk);
        Assert.Equal(5, f.User.resources["gold"].Value);
        // The reply is merged into the existing user object; replacing it would leave other
        // holders of that object with stale data.
        Assert.Same(f.User, call.player);
        Assert.Equal("S-1", f.Settings.session);
        Assert.Equal("Buy/InApp", call.command);
        Assert.Equal("R", call.callParameters["receipt"]);
        Assert.False(call.callParameters.ContainsKey("x"));
        Assert.Equal(ePriority.PRIORITY_NORMAL, call.priority);
        // Still the starting three, since no try failed and the reply's 99 is ignored.
        Assert.Equal(3, call.leftTries);
    }

    /// <summary>
    /// The rows offer "taken" next to a fault: a wrong type, a bad nested model, a number no int
    /// can hold, a missing closing brace, and text after the end. A reply is merged whole or not at
    /// all, so even a player read before the fault must leave no trace.
    /// </summary>
    [Theory]
    [InlineData("{\"player\":{\"id_user\":\"taken\"},\"result\":\"yes\"}")]
    [InlineData("{\"player\":{\"id_user\":\"taken\"},\"dynamicData\":{\"players\":[1]},\"result\":1}")]
    [InlineData("{\"result\":1,\"player\":{\"id_user\":\"taken\"},\"errorCode\":1e999999}")]
    [InlineData("{\"result\":1,\"player\":{\"id_user\":\"taken\"}")]
    [InlineData("{\"result\":1,\"player\":{\"id_user\":\"taken\"}}{}")]
    public void ReplyRefusedPartWay_MergesNoneOfItsMembers(string reply)
    {
        using var f = new ServerLinkFixture();
        f.User.id_user = "kept";
        f.Scripted.Answer(ServerLinkFixture.Url("Buy/InApp"), ScriptedAnswer.Reply(reply));
        var call = f.Create<CallInApp>();

        f.Send(call);
        f.RunUntilIdle();

        Assert.Equal("kept", f.User.id_user);
        Assert.Contains("client error Buy/InApp", f.Trace);
        Assert.Contains("fail Buy/InApp", f.Trace);
    }

    /// <summary>
    /// A null or a scalar in place of a model is skipped without an error: the call succeeds, and
    /// both references and contents stay as they were.
    /// </summary>
    [Fact]
    public void ReplyWithANullOrScalarModel_LeavesTheLiveModelAndItsReferenceInPlace()
    {
        using var f = new ServerLinkFixture();
        f.User.id_user = "kept";
        f.Scripted.Answer(ServerLinkFixture.Url("Buy/InApp"), ScriptedAnswer.Reply("{\"result\":1,\"player\":null,\"dynamicData\":5}"));
        var call = f.Create<CallInApp>();

        f.Send(call);
        f.RunUntilIdle();

        Assert.Same(f.User, call.player);
        Assert.Same(f.Dynamic, call.dynamicData);
        Assert.Equal("kept", f.User.id_user);
        Assert.Contains("success Buy/InApp", f.Trace);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DevelopmentBuild_LogsAddressDataAndReply_WithSecretsHidden(bool development)
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { DevelopmentBuild = development });
        f.Settings.session = "SECRET-SESSION";
        f.Scripted.Answer(ServerLinkFixture.Url("Buy/InApp"),
            ScriptedAnswer.Reply("{\"result\":1,\"session\":\"SECRET-SESSION\",\"tid\":\"T\"}"));
        var call = f.Create<CallInApp>();
        call.receipt = "SECRET-RECEIPT";
        call.Idfa = "SECRET-IDFA";
        call.inApp = "pack_1";
        // Drops the lines logged during setup so that the count below covers this call alone.
        f.Log.Lines.Clear();

        f.Send(call);
        f.RunUntilIdle();

        var lines = f.Log.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Text).ToArray();
        // Holds for both builds and every log level, not just for the three info lines.
        Assert.DoesNotContain(f.Log.Lines, l => l.Text.Contains("SECRET"));
        if (!development)
        {
            Assert.Empty(lines);
            return;
        }
        Assert.Equal(3, lines.Length);
        Assert.Equal("http:/server.test/index.php/Buy/InApp", lines[0]);
        // Values are masked by member name: session, receipt and idfa are hidden, while "inApp"
        // stays readable. The reply below is masked the same way.
        Assert.StartsWith("{\"session\":\"***\",\"receipt\":\"***\",\"idfa\":\"***\",\"inApp\":\"pack_1\",", lines[1]);
        Assert.Equal("{\"result\":1,\"session\":\"***\",\"tid\":\"T\"}", lines[2]);
    }

    [Fact]
    public void CommonParameters_FollowTheCallsOwn_AndReplaceTheirNamesInPlace()
    {
        using var f = new ServerLinkFixture();
        var call = f.Probe("P");
        // A common parameter overrides the call's own value but keeps its place: "os" stays first
        // and is sent as "ANDROID". "a", added twice, keeps one place and its last value.
        call.AddParameter("os", "IOS");
        call.AddParameter("a", "1");
        call.AddParameter("a", "2");
        // Changed after the call was created, so the version must be read when sending. 1.25 is
        // exact in binary, so the float compares equal as a double.
        f.GameSettings.APP_VERSION = 1.25f;

        f.Send(call);
        f.Step(2);

        var data = JObject.Parse(f.Scripted.Requests[0].Field("data"));
        Assert.Equal(new[] { "os", "a", "version", "protocol_version", "time_zone_diff" }, data.Properties().Select(p => p.Name));
        Assert.Equal("ANDROID", (string?)data["os"]);
        Assert.Equal("2", (string?)data["a"]);
        Assert.Equal(JTokenType.Float, data["version"]!.Type);
        Assert.Equal(1.25, (double)data["version"]!);
        Assert.Equal(JTokenType.Integer, data["protocol_version"]!.Type);
    }

    /// <summary>
    /// Truncation shows in the half hours: minus 3:30 gives -3 where rounding down would give -4,
    /// and 5:45 gives 5 rather than 6.
    /// </summary>
    [Theory]
    [InlineData(5, 30, 5)]
    [InlineData(-3, -30, -3)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 45, 5)]
    [InlineData(-10, 0, -10)]
    public void TimeZoneDiff_IsTheWholeHoursOfTheDeviceOffset_TruncatedTowardZero(int hours, int minutes, int expected)
    {
        using var f = new ServerLinkFixture(new ServerLinkFixture.Options { UtcOffset = new TimeSpan(hours, minutes, 0) });

        f.Send(f.Probe("P"));
        f.Step(2);

        Assert.Equal(expected, (int)JObject.Parse(f.Scripted.Requests[0].Field("data"))["time_zone_diff"]!);
    }

    [Fact]
    public void CallingAgain_SendsTheCallAgainWithFreshTries()
    {
        using var f = new ServerLinkFixture();
        // Three failures use up the first send. The second send meets the fourth failure and then
        // the reply, which makes five requests.
        f.Scripted.Answer(ServerLinkFixture.Url("Again"), ScriptedAnswer.Failure(), ScriptedAnswer.Failure(),
            ScriptedAnswer.Failure(), ScriptedAnswer.Failure(), ScriptedAnswer.Reply("{\"result\":1}"));
        var call = f.Probe("Again");

        f.Send(call);
        f.RunUntilIdle();
        f.Send(call);
        f.RunUntilIdle();

        Assert.Equal(5, f.Scripted.Requests.Count);
        // The tries were set back to three on the second send and one failure took one; without
        // the reset the call would have had none left.
        Assert.Equal(2, call.leftTries);
        Assert.Equal(new[] { "fail Again", "ok Again" }, f.Trace.Where(t => t.StartsWith("ok") || t.StartsWith("fail")));
    }
}
