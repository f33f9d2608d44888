/*
 * Drives the scripted push device, which plays the dependency check, token and message events from
 * a PushScript. By default its answers go to a callback queue that the tests drain by hand, so
 * nothing is heard before the drain; one script option completes the check on a worker thread
 * instead. The journal records calls and callbacks alike, with tokens and secret data masked.
 * Handlers are attached with the ordinary event syntax, yet attaching is a real device call: it is
 * journalled, can queue a token and can throw.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Push;
using Xunit;

namespace Dwellara.Engine.Tests.Devices.Push;

public sealed class ScriptedPushMessagingTests
{
    private readonly DeviceJournal _journal = new();
    private readonly ManualDeviceCallbackQueue _queue = new();

    private string[] Lines() => _journal.Entries.Select(e => e.ToString()).ToArray();

    /// <summary>
    /// Each row holds a script, a label for failure messages and the expected journal lines. The
    /// second row shows that a missing dependency does not hold the token back, and the third that
    /// the desktop script reports "Available" and delivers the given token. Token values appear in
    /// the journal as asterisks.
    /// </summary>
    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[]
        {
            new PushScript(), "available, no token",
            new[] { "push checkDependencies()", "push addTokenHandler()", "push addMessageHandler()", "push <- dependenciesChecked(status='Available')" },
        },
        new object[]
        {
            new PushScript { Status = PushDependencyStatus.UnavailableMissing, Token = "tok-1" }, "missing, with a token",
            new[]
            {
                "push checkDependencies()", "push addTokenHandler()", "push addMessageHandler()",
                "push <- dependenciesChecked(status='UnavailableMissing')", "push <- tokenReceived(token='***')",
            },
        },
        new object[]
        {
            PushScript.ForDesktop("abc"), "desktop",
            new[]
            {
                "push checkDependencies()", "push addTokenHandler()", "push addMessageHandler()",
                "push <- dependenciesChecked(status='Available')", "push <- tokenReceived(token='***')",
            },
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ScriptedOutcome_GivesTheJournalSlice_AndEveryAnswerComesAtTheNextDrain(PushScript script, string name, string[] expected)
    {
        var push = new ScriptedPushMessaging(_journal, _queue, script);
        var heard = new List<string>();

        push.CheckDependencies(s => heard.Add("status " + s));
        // Attaching the handler is what queues the script's token, so its answer stands behind
        // that of the dependency check made first.
        push.TokenReceived += t => heard.Add("token " + t);
        push.MessageReceived += m => heard.Add("message " + m.From);
        Assert.Empty(heard);
        _queue.DrainAll();

        Assert.True(expected.SequenceEqual(Lines()), name + ":\n" + string.Join("\n", Lines()));
        // The status always comes; a token adds a second answer only when the script has one. No
        // message is injected here, so the message handler stays silent.
        Assert.Equal(script.Token is null ? 1 : 2, heard.Count);
        Assert.Equal("status " + script.Status, heard[0]);
    }

    [Fact]
    public void EachTokenHandler_GetsTheTokenOnce_AndAnInjectedTokenReachesAllOfThem()
    {
        var push = new ScriptedPushMessaging(_journal, _queue, new PushScript { Token = "first" });
        var a = new List<string>();
        var b = new List<string>();
        // Each attachment queues the known token for that handler alone, so two handlers do not
        // make either of them hear "first" twice.
        push.TokenReceived += a.Add;
        push.TokenReceived += b.Add;
        _queue.DrainAll();

        // A single injection, unlike the token on attaching, goes to all attached handlers.
        push.InjectToken("second");
        _queue.DrainAll();

        Assert.Equal(new[] { "first", "second" }, a);
        Assert.Equal(new[] { "first", "second" }, b);
    }

    [Fact]
    public void RemovedHandlers_HearNothingMore()
    {
        var push = new ScriptedPushMessaging(_journal, _queue, new PushScript { Token = "t" });
        var heard = new List<string>();
        Action<string> onToken = heard.Add;
        Action<PushMessage> onMessage = m => heard.Add(m.From);
        push.TokenReceived += onToken;
        push.MessageReceived += onMessage;
        // Injected while the handler is still attached, so a delivery is already under way when
        // the handlers are removed.
        push.InjectMessage(new PushMessage("sender"));

        push.TokenReceived -= onToken;
        push.MessageReceived -= onMessage;
        // Whatever was queued before the removal runs now and must find no listener: unsubscribing
        // also covers answers that are already waiting.
        _queue.DrainAll();

        Assert.Empty(heard);
        Assert.Equal(0, push.TokenHandlerCount);
    }

    [Fact]
    public void AttachFailure_Throws_AndAttachesNothing()
    {
        var push = new ScriptedPushMessaging(_journal, _queue, new PushScript { AttachFailure = "no service", Token = "t" });

        // The exception comes out of the += itself, so code that subscribes has to be ready for
        // it.
        var error = Assert.Throws<InvalidOperationException>(() => push.TokenReceived += _ => { });

        Assert.Equal("no service", error.Message);
        Assert.Equal(0, push.TokenHandlerCount);
        // The script also has a token, but a failed attachment must not queue it.
        Assert.Equal(0, _queue.PendingCount);
    }

    [Fact]
    public void InjectedMessage_CarriesItsData_AndTheJournalMasksSecretKeys()
    {
        var push = new ScriptedPushMessaging(_journal, _queue);
        PushMessage? got = null;
        push.MessageReceived += m => got = m;

        push.InjectMessage(new PushMessage("helpdesk", new Dictionary<string, string> { ["origin"] = "helpshift", ["session_key"] = "s3cr3t" }));
        _queue.DrainAll();

        Assert.Equal("helpshift", got!.Data["origin"]);
        // The journal masks by key name, so session_key is hidden and origin stays readable, while
        // the handler above received its data from the message.
        Assert.Equal("push <- messageReceived(from='helpdesk', data={origin='helpshift', session_key='***'})", Lines().Last());
    }

    [Fact]
    public void WorkerThreadCompletion_RunsOffTheMainThread_WithoutTheQueue()
    {
        var push = new ScriptedPushMessaging(_journal, _queue, new PushScript { CompleteOnWorkerThread = true });
        int mainThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;

        push.CheckDependencies(_ => calledOn = Environment.CurrentManagedThreadId);

        // Waiting comes first because the callback writes calledOn from another thread. The result
        // is true when the worker finished within the ten seconds.
        Assert.True(push.WaitForWorker(TimeSpan.FromSeconds(10)));
        Assert.NotNull(calledOn);
        Assert.NotEqual(mainThread, calledOn);
        // Nothing was drained, so an empty queue shows that the answer went round it.
        Assert.Equal(0, _queue.PendingCount);
    }
}
