/*
 * Exercises the start-up steps for push messaging without a task graph. The steps run over a
 * PushMessagingStartup that shares one fixture's push device, callback queue, journal and log. A
 * test starts a step, checks what has happened before any frame runs, then calls Settle to let the
 * dependency check come back on the main thread. The journal then shows whether analytics was
 * started, and the log shows whether the check failed.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Notifications;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class PushStartupTests : IDisposable
{
    /// <summary>
    /// Compared as a whole sequence, so both the calls and their order must match.
    /// </summary>
    private static readonly string[] AnalyticsStarted =
    {
        "mobileanalytics setAnalyticsCollectionEnabled(enabled=true)",
        "mobileanalytics setUserProperty(name='sign_up_method', value='Google')",
        "mobileanalytics setUserId(userId='0123456789abcdef0123456789abcdef')",
        "mobileanalytics logEvent(name='login', parameters={})",
    };

    private readonly NotificationsFixture _f = new();
    private readonly JournalMobileAnalyticsClient _mobile;
    private readonly PushMessagingStartup _startup;

    public PushStartupTests()
    {
        // Client and startup use the fixture's queue, so their callbacks run when its host is
        // stepped.
        _mobile = new JournalMobileAnalyticsClient(_f.Journal, _f.Queue);
        _startup = new PushMessagingStartup(_f.Push, _mobile, _f.Application, _f.Queue, _f.Log);
    }

    public void Dispose() => _f.Dispose();

    private FirebaseMessagingController Controller()
    {
        // The component is created by the engine without arguments, so its dependencies are
        // injected here, before a test calls Initialize.
        var controller = new GameObject("Firebase").AddComponent<FirebaseMessagingController>();
        controller.InjectDependencies(_f.Reporter, _f.Signals, _startup, _f.Push, _f.Log);
        return controller;
    }

    private void Settle()
    {
        // Wait for the worker before stepping: a frame that runs earlier could pass before the
        // worker has queued its result. Ten seconds is only an upper limit.
        Assert.True(_f.Push.WaitForWorker(TimeSpan.FromSeconds(10)));
        _f.Host.Step(0f);
        _f.Host.Step(0f);
    }

    [Theory]
    [InlineData(PushDependencyStatus.Available, false)]
    [InlineData(PushDependencyStatus.Available, true)]
    [InlineData(PushDependencyStatus.UnavailableMissing, false)]
    [InlineData(PushDependencyStatus.UnavailableUpdating, true)]
    public void InitializeStep_CompletesInsideAMainThreadFrame_WhenTheCheckHasFinished_WhateverItsOutcome(PushDependencyStatus status, bool onWorker)
    {
        _f.Push.Script = new PushScript { Status = status, CompleteOnWorkerThread = onWorker };
        var step = new FirebaseInitializeStep(Controller());
        var completions = new List<(bool MainThread, FrameStep Step)>();

        step.Start(() => completions.Add((_f.Host.Engine.IsMainThread, _f.Host.Engine.CurrentStep)));
        // Holds for the inline rows as well: even a check that finishes without a worker must not
        // complete the step inside Start.
        Assert.Empty(completions);
        Settle();

        // A single entry proves that the step completes once, on the main thread and during the
        // queue step, for failed checks too.
        Assert.Equal(new[] { (true, FrameStep.MainThreadQueue) }, completions);
        bool available = status == PushDependencyStatus.Available;
        Assert.Equal(available ? AnalyticsStarted : Array.Empty<string>(), _f.Lines(AnalyticsServices.MobileAnalytics));
        Assert.Equal(available, _startup.HasDefaultApp);
        var errors = _f.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
        // A failed check is reported as one error line ending in the status, such as
        // "...dependencies: UnavailableMissing", and the step still completes.
        Assert.Equal(available ? Array.Empty<string>() : new[] { "Could not resolve all Firebase dependencies: " + status }, errors);
    }

    [Fact]
    public void InitStep_CompletesAsSoonAsTheCheckIsStarted_AndStartsAnalyticsWhenItFinishes()
    {
        var step = new FirebaseInitStep(_startup);
        int completed = 0;

        step.Start(() => completed++);

        // Unlike FirebaseInitializeStep, this step doesn't wait for the outcome: it has completed
        // before any frame runs, while analytics is still untouched.
        Assert.Equal(1, completed);
        Assert.Empty(_f.Lines(AnalyticsServices.MobileAnalytics));
        Settle();
        Assert.Equal(AnalyticsStarted, _f.Lines(AnalyticsServices.MobileAnalytics));
    }

    [Fact]
    public void DemandTokenStep_CompletesAfterPostingTheRequest_WhichAttachesTheListeningComponents()
    {
        // The front must be listening before the request is posted, since it is the component that
        // reacts to it.
        var front = _f.StartFront();
        var step = new DemandTokenStep(_f.Signals);
        int completed = 0;

        step.Start(() => completed++);

        Assert.Equal(1, completed);
        // No frame is stepped in between, so the request is delivered synchronously.
        Assert.True(front.FirebaseInitialized);
    }

    [Fact]
    public void ControllerInitialize_KeepsItsObjectAcrossSceneLoads()
    {
        _f.Host.Engine.Scenes.Register("Boot", _ => { });
        // Loading a scene first gives the controller an ordinary scene to live in, so that the
        // later move to the keep-alive scene can be seen.
        _f.Host.Engine.Scenes.LoadScene("Boot");
        var controller = Controller();
        Assert.NotSame(_f.Host.Engine.Scenes.KeepAliveScene, controller.gameObject.scene);

        // The completion callback is optional; null is accepted.
        controller.Initialize(null);

        Assert.Same(_f.Host.Engine.Scenes.KeepAliveScene, controller.gameObject.scene);
    }
}
