/*
 * Pins down ScriptedWebTransport, which answers requests from a script without a network, and the
 * form encoding in WebForm. A test registers answers per URL, starts requests and then steps the
 * engine, because answers, timeouts and aborts take effect only as frames pass. Time is engine
 * time, so the tests can state the exact frame or second at which a request ends. The transport
 * also keeps a list of requests and a pending count, which the tests read to see what was sent and
 * what is still open.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Web;
using Xunit;

namespace Dwellara.Engine.Tests.Web;

public sealed class ScriptedWebTransportTests
{
    private const string Url = "http://server.test/index.php/echo";

    /// <summary>
    /// The ampersand, equals sign, plus sign and accented letter would each corrupt a form body if
    /// left unescaped.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Form =
    {
        new("data", "{\"voice\":\"a b&c=d+é\"}"),
        new("data2", "0123abcd"),
    };

    /// <summary>
    /// Yields on an operation from a coroutine and logs the frame number and result at the moment
    /// it resumes.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Log = new();

        public IEnumerator Wait(WebOperation operation)
        {
            yield return operation;
            Log.Add($"resumed@{EngineLoop.Current.Time.frameCount}:{operation.result}");
        }
    }

    /// <summary>
    /// With frames at 3 and a request made in frame f, the operation has to be done in frame f + 3,
    /// neither earlier nor later, and the waiting coroutine has to resume in that same frame.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Answer_IsAppliedAtStepThreeOfTheNthFrame_AndAWaitingRoutineResumesThatFrame(int frames)
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);
        transport.Answer(Url, ScriptedAnswer.Reply("{\"result\":1}", frames: frames));
        var waiter = new GameObject("waiter").AddComponent<Waiter>();

        var operation = transport.PostForm(Url, Form);
        var made = t.Engine.Time.frameCount;
        waiter.StartCoroutine(waiter.Wait(operation));

        Assert.False(operation.isDone);
        var doneAt = -1;
        // Two spare steps let a late answer show up as a wrong frame number; if none comes, doneAt
        // stays at -1 and the comparison fails.
        for (var i = 0; i < frames + 2 && doneAt < 0; i++)
        {
            t.Host.Step();
            if (operation.isDone)
                doneAt = t.Engine.Time.frameCount;
        }

        Assert.Equal(made + frames, doneAt);
        Assert.Equal(WebResult.Success, operation.result);
        Assert.Equal(200, operation.responseCode);
        Assert.Equal("{\"result\":1}", operation.text);
        Assert.Equal(new[] { $"resumed@{doneAt}:Success" }, waiter.Log);
    }

    [Fact]
    public void Requests_AreRecordedInOrder_WithTheirFieldsInOrderAndTheEncodedBody()
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);

        // No frame is stepped in this test: requests are recorded when they are made, not when
        // they are answered.
        transport.PostForm(Url, Form, TimeSpan.FromSeconds(5));
        transport.GetText("http://server.test/geo");

        Assert.Collection(transport.Requests,
            first =>
            {
                Assert.Equal("POST", first.Method);
                Assert.Equal(Url, first.Url);
                Assert.Equal(new[] { "data", "data2" }, new[] { first.Fields[0].Key, first.Fields[1].Key });
                Assert.Equal("{\"voice\":\"a b&c=d+é\"}", first.Field("data"));
                // The accented letter is encoded as its two UTF-8 bytes, C3 and A9, and the
                // literal plus sign as %2B, because a bare plus stands for a space.
                Assert.Equal("data=%7B%22voice%22%3A%22a+b%26c%3Dd%2B%C3%A9%22%7D&data2=0123abcd", first.Body);
                Assert.Equal(TimeSpan.FromSeconds(5), first.Timeout);
            },
            second =>
            {
                Assert.Equal("GET", second.Method);
                Assert.Empty(second.Fields);
            });
    }

    [Fact]
    public void AnswersForOneUrl_AreUsedInTurn_AndTheLastKeepsAnswering()
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);
        transport.Answer(Url, ScriptedAnswer.Failure("down"), ScriptedAnswer.Reply("late", 500), ScriptedAnswer.Reply("ok"));

        var operations = new List<WebOperation>();
        // Four requests meet three answers, so the fourth has to repeat the last one. All are made
        // before the step, which shows that answers are handed out in request order.
        for (var i = 0; i < 4; i++)
            operations.Add(transport.PostForm(Url, Form));
        t.Host.Step();

        Assert.Equal(new[] { WebResult.ConnectionError, WebResult.ProtocolError, WebResult.Success, WebResult.Success },
            operations.ConvertAll(o => o.result));
        // A network failure has code 0 and empty text, while an error status keeps its code and
        // body.
        Assert.Equal(new long[] { 0, 500, 200, 200 }, operations.ConvertAll(o => o.responseCode));
        Assert.Equal(new[] { "", "late", "ok", "ok" }, operations.ConvertAll(o => o.text));
        Assert.Equal("down", operations[0].error);
    }

    [Fact]
    public void UnscriptedUrl_FailsAsANetworkError_NamingTheUrl()
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);

        // Without a scripted answer the call still returns an operation, which fails at the next
        // step and names the URL so that the missing script entry is easy to find.
        var operation = transport.GetBytes("http://nowhere.test/x");
        t.Host.Step();

        Assert.Equal(WebResult.ConnectionError, operation.result);
        Assert.Contains("http://nowhere.test/x", operation.error);
    }

    [Fact]
    public void HangingRequest_StaysPending_UntilItsTimeOut_ThenIsANetworkError()
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);
        transport.Answer(Url, ScriptedAnswer.Hang());

        var forever = transport.PostForm(Url, Form);
        var limited = transport.PostForm(Url, Form, TimeSpan.FromSeconds(1));
        // After 0.9 seconds the one-second limit has not been reached; the next tenth brings it up
        // to the limit.
        t.Host.Advance(0.9f, 0.1f);
        Assert.False(limited.isDone);
        t.Host.Step(0.1f);
        // Five more seconds show that the request without a timeout stays open however long it
        // waits, leaving one pending.
        t.Host.Advance(5f, 0.5f);

        Assert.True(limited.isDone);
        Assert.Equal(WebResult.ConnectionError, limited.result);
        Assert.Equal(HttpClientWebTransport.TimeoutError, limited.error);
        Assert.False(forever.isDone);
        Assert.Equal(1, transport.PendingCount);
    }

    [Fact]
    public void Abort_EndsTheRequestAtTheNextStepThree_NotInsideTheCall()
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);
        transport.Answer(Url, ScriptedAnswer.Reply("late", frames: 10));

        var operation = transport.PostForm(Url, Form);
        // One of the ten scripted frames passes, so the abort hits a request that is still waiting
        // for its answer.
        t.Host.Step();
        operation.Abort();
        Assert.False(operation.isDone);
        t.Host.Step();
        // Further time must not bring the scripted answer in after all: the text stays empty and
        // nothing is left pending.
        t.Host.Advance(1f);

        Assert.Equal(WebResult.Aborted, operation.result);
        Assert.Equal("", operation.text);
        Assert.Equal(0, transport.PendingCount);
    }

    [Fact]
    public void ComputedAnswer_IsMadeFromTheRequest()
    {
        using var t = new TestEngine();
        var transport = new ScriptedWebTransport(t.Engine);
        // The function receives the recorded request, so a reply can depend on the fields that
        // were sent.
        transport.Answer(Url, ScriptedAnswer.From(r => ScriptedAnswer.Reply("got " + r.Field("data2"))));

        var operation = transport.PostForm(Url, Form);
        t.Host.Step();

        Assert.Equal("got 0123abcd", operation.text);
    }

    /// <summary>
    /// Each value is checked in both directions. For example, "1+1=2&amp;x" becomes
    /// "1%2B1%3D2%26x", so its own separators cannot be taken for those between fields when the
    /// body is decoded.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a b", "a+b")]
    [InlineData("1+1=2&x", "1%2B1%3D2%26x")]
    [InlineData("{\"k\":[1,2]}", "%7B%22k%22%3A%5B1%2C2%5D%7D")]
    [InlineData("ünï", "%C3%BCn%C3%AF")]
    [InlineData("", "")]
    public void WebForm_EncodesValuesAsAStandardFormBody_AndDecodesThemBack(string value, string encoded)
    {
        // The second field shows that the first value ends where it should, even when it is empty
        // and the body reads "data=&data2=x".
        var fields = new[] { new KeyValuePair<string, string>("data", value), new KeyValuePair<string, string>("data2", "x") };

        var body = WebForm.Encode(fields);

        Assert.Equal($"data={encoded}&data2=x", body);
        Assert.Equal(fields, WebForm.Decode(body));
    }
}
