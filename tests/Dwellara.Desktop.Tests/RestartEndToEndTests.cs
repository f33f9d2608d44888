/*
 * Restarts a running game while web calls are pending and checks that the old calls stay silent
 * and new ones work. Everything happens on the test's thread: calls are queued, frames are stepped
 * until one is on the wire, the sync error is published, and frames go on until the second login.
 * The subscriptions are made once on the global bus and still receive events after the restart,
 * which is how the login counter reaches 2.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Dwellara.Desktop.Tests.Support;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Server;
using Dwellara.Server.User;
using Xunit;

namespace Dwellara.Desktop.Tests;

/// <summary>A restart of the real game against the real server while calls are still queued and on the wire.</summary>
[Collection(DesktopRunCollection.Name)]
public sealed class RestartEndToEndTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "dwellara-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }

    private static void StepUntil(DesktopComposition game, Func<bool> done,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "") =>
        RealTime.StepUntil(what, done, () => game.Step(), Patience);

    [Fact]
    public void ARestart_DropsQueuedAndInFlightCalls_NoneOfTheirCallbacksOrEventsRunsAfterwards_AndLaterCallsAreAnswered()
    {
        using var game = DesktopComposition.Create(DesktopOptions.Parse(new[] { "--headless", "--data", _data, "--culture", "en-US" }));
        game.Start();
        var container = game.Contexts.Container;
        var bus = container.Resolve<IMessageBusGlobalSubscriber>();
        var logins = 0;
        bus.SubscribeToGlobalBus<LoginOkEvent>(_ => logins++);
        StepUntil(game, () => logins == 1);

        // The cast gives access to InFlightCount, which the test reads from the concrete engine.
        var engine = (WebCallJsonEngine)container.Resolve<IWebCallEngine>();
        var calls = container.Resolve<CallFactory>();
        var answered = new List<string>();
        var outcomes = new List<CallBase>();
        // Together these three handlers record a call whether it ended in success, a server error
        // or a client error. The game's own login calls land in the list too, so the later check
        // looks for the echoes by instance.
        bus.SubscribeToGlobalBus<CallSuccessEvent>(e => outcomes.Add(((CallSuccessEvent)e).Call));
        bus.SubscribeToGlobalBus<CallServerErrorEvent>(e => outcomes.Add(((CallServerErrorEvent)e).Call));
        bus.SubscribeToGlobalBus<CallClientErrorEvent>(e => outcomes.Add(((CallClientErrorEvent)e).Call));
        var before = new List<CallEcho>();
        for (var i = 0; i < 3; i++)
        {
            var echo = calls.Create<CallEcho>()!;
            echo.voice = "before " + i;
            echo.Call(c => answered.Add("ok " + ((CallEcho)c).message), c => answered.Add("fail " + c.command));
            before.Add(echo);
        }
        // Three calls were made and one is in flight, so the restart meets calls of both kinds,
        // sent and still waiting.
        StepUntil(game, () => engine.InFlightCount == 1);

        bus.Notify(new SyncErrorEvent(1));
        // Checked before another frame is stepped, so the drop has to happen within Notify itself.
        Assert.Equal(0, engine.InFlightCount);
        StepUntil(game, () => logins == 2);
        // A reply to a dropped call could still arrive after the second login; these frames give
        // it the chance to be noticed.
        RealTime.Frames(60, () => game.Step());

        Assert.Empty(answered);
        Assert.DoesNotContain(outcomes, c => c is CallEcho echo && before.Contains(echo));

        // An engine that merely fell silent would pass the checks above, so a new call has to be
        // answered too.
        var after = calls.Create<CallEcho>()!;
        after.voice = "after";
        after.Call(c => answered.Add("ok " + ((CallEcho)c).message), c => answered.Add("fail " + c.command));
        StepUntil(game, () => answered.Count == 1);
        Assert.Equal(new[] { "ok after" }, answered);
    }
}
