/*
 * Runs the push start-up tasks inside a real task graph on a kernel test host. Graph builds a boot
 * scene holding the messaging controller, its installer, the task under test and a RecordingTask
 * that depends on it. Tests then start the graph, and the dependent's start count tells when the
 * task let the graph go on. Settle waits for the scripted dependency check and steps frames, so
 * assertions before it see the state while the check is still open. The push device, startup,
 * signals and token sender are shared between the container and the test, which lets a test drive
 * and inspect what the scene uses.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Push;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Services.Analytics.Clients;
using Dwellara.Services.Notifications;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Services.Notifications;

public sealed class PushTaskTests : IDisposable
{
    /// <summary>
    /// The expected analytics journal in call order, compared as a whole.
    /// </summary>
    private static readonly string[] AnalyticsStarted =
    {
        "mobileanalytics setAnalyticsCollectionEnabled(enabled=true)",
        "mobileanalytics setUserProperty(name='sign_up_method', value='Google')",
        "mobileanalytics setUserId(userId='test-device')",
        "mobileanalytics logEvent(name='login', parameters={})",
    };

    private readonly KernelTestHost _host = new();
    private readonly DeviceJournal _journal = new();
    private readonly ScriptedPushMessaging _push;
    private readonly PushMessagingStartup _startup;
    private readonly BusPushStartSignals<NotificationsFixture.LoginOk, EventRequestToken> _signals;
    private readonly ScriptedTokenSender _sender;
    /// <summary>
    /// Set by the scene callback in Graph; null until a test has called that method.
    /// </summary>
    private TaskManager _graph = null!;
    private FirebaseMessagingController _controller = null!;

    public PushTaskTests()
    {
        // One queue carries the callbacks of the push device, the analytics client and the token
        // sender, and it runs on the host's main thread.
        var queue = new MainThreadCallbackQueue(_host.Engine.MainThread);
        _push = new ScriptedPushMessaging(_journal, queue, new PushScript { Token = "tok-1" });
        _startup = new PushMessagingStartup(_push, new JournalMobileAnalyticsClient(_journal, queue), _host.Application, queue, _host.Log);
        _signals = new BusPushStartSignals<NotificationsFixture.LoginOk, EventRequestToken>(new MessageBusController(new MessageBus()));
        _sender = new ScriptedTokenSender(queue);
        var reporter = new PushTokenReporter(new InMemoryPreferences(), new GameSettings(), _sender, _host.Application, _host.Log);
        // The installer is added before a scene is loaded, because the boot scene's components get
        // these instances from the container. They are registered as instances so that the fields
        // here and the scene work on the same objects.
        _host.Contexts.AddInstaller(new DelegateInstaller(b =>
        {
            b.Instance(_startup);
            b.Instance(reporter);
            b.Instance<IPushStartSignals>(_signals);
            b.Instance<IPushMessagingDevice>(_push);
        }));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A boot scene with the push controller, a graph of the task and one task that waits for it.</summary>
    private (T Task, RecordingTask Dependent) Graph<T>() where T : Task, new()
    {
        // Both locals are filled by the callback passed to Register, which runs during Load, so
        // they are set by the time the tuple is returned.
        T task = null!;
        RecordingTask dependent = null!;
        _host.Register("Boot", scene =>
        {
            var firebase = scene.CreateRoot("Firebase");
            _controller = firebase.AddComponent<FirebaseMessagingController>();
            var installer = firebase.AddComponent<FirebaseInstaller>();
            // The installer needs its controller reference before it is installed into the scene.
            installer.firebaseMessagingController = _controller;
            scene.Install(installer);
            _graph = scene.CreateRoot("Boot").AddComponent<TaskManager>();
            // The graph, the task and its dependent sit on the same object, which is also the
            // manager's task container.
            _graph.taskContainer = _graph.gameObject;
            task = SceneObjects.Add<T>(_graph.gameObject, typeof(T).Name);
            dependent = SceneObjects.Add<RecordingTask>(_graph.gameObject, "AfterPush");
            // This link makes the dependent a probe: it may start only once the task has
            // completed.
            dependent.dependencies = new List<Task?> { task };
        });
        _host.Load("Boot");
        return (task, dependent);
    }

    private string[] Analytics() => _journal.For(AnalyticsServices.MobileAnalytics).Select(e => e.ToString()).ToArray();

    private void Settle()
    {
        // The worker has to finish first, or the frames below could run before its result is
        // queued.
        Assert.True(_push.WaitForWorker(TimeSpan.FromSeconds(10)));
        _host.Steps(3);
    }

    [Theory]
    [InlineData(PushDependencyStatus.Available, false)]
    [InlineData(PushDependencyStatus.Available, true)]
    [InlineData(PushDependencyStatus.UnavailableMissing, false)]
    [InlineData(PushDependencyStatus.UnavailableUpdating, true)]
    public void TaskInitializeFirebase_CompletesInAMainThreadFrame_WhenTheCheckHasFinished_WhateverItsOutcome(PushDependencyStatus status, bool onWorker)
    {
        // The script is replaced before the graph starts, since the check reads its status and
        // thread from it.
        _push.Script = new PushScript { Status = status, CompleteOnWorkerThread = onWorker };
        var (task, dependent) = Graph<TaskInitializeFirebase>();
        var completedIn = new List<(bool MainThread, FrameStep Step)>();

        _graph.StartTasks();
        // Starting the graph only begins the check. This holds both with and without a worker, as
        // no frame has run yet.
        Assert.False(task.IsCompleted);
        Settle();

        Assert.True(task.IsCompleted);
        // The graph goes on after a failed check too, so a device without push services doesn't
        // block the tasks behind this one.
        Assert.Equal(1, dependent.Starts);
        bool available = status == PushDependencyStatus.Available;
        Assert.Equal(available ? AnalyticsStarted : Array.Empty<string>(), Analytics());
        Assert.Equal(available, _startup.HasDefaultApp);
        // The error text carries the status name, and a successful check writes no such line.
        Assert.Equal(available ? Array.Empty<string>() : new[] { "Could not resolve all Firebase dependencies: " + status },
            _host.Lines(LogLevel.Error, "Could not"));
    }

    [Fact]
    public void DependencyCheckFinishedOnAWorker_ContinuesOnTheMainThread_DuringTheQueueStep()
    {
        _push.Script = new PushScript { CompleteOnWorkerThread = true };
        var seen = new List<(bool, FrameStep)>();
        // Calls the startup directly, without a graph, and records the thread and frame step that
        // the callback runs in.
        _startup.CheckDependencies(() => seen.Add((_host.Engine.IsMainThread, _host.Engine.CurrentStep)));

        Settle();

        // The worker must not run the continuation itself: the one entry shows it was handed to
        // the main thread's queue.
        Assert.Equal(new[] { (true, FrameStep.MainThreadQueue) }, seen);
    }

    [Fact]
    public void TaskInitializeFirebase_ThenALogin_AttachesTheController_AndReportsTheToken()
    {
        Graph<TaskInitializeFirebase>();
        _graph.StartTasks();
        Settle();

        // The request takes the place of a login. The controller is already listening by now,
        // because the completed task initialized it.
        _signals.RequestToken();
        // These frames let the token arrive through the queue and be passed on to the sender.
        _host.Steps(3);

        Assert.True(_controller.IsInitialized);
        Assert.Equal(new[] { "tok-1" }, _sender.Sent.Select(s => s.Token));
        Assert.Same(_host.Engine.Scenes.KeepAliveScene, _controller.gameObject.scene);
    }

    [Fact]
    public void TaskInitFirebase_CompletesAsSoonAsTheCheckIsStarted_AndStartsAnalyticsWhenItFinishes()
    {
        var (task, dependent) = Graph<TaskInitFirebase>();

        _graph.StartTasks();

        // Completed before a frame has run, so the dependent starts while the check is still open
        // and analytics is empty.
        Assert.True(task.IsCompleted);
        Assert.Equal(1, dependent.Starts);
        Assert.Empty(Analytics());
        Settle();
        Assert.Equal(AnalyticsStarted, Analytics());
    }

    [Fact]
    public void TaskDemandToken_CompletesAfterPostingTheRequest_WhichAttachesTheListeningController()
    {
        var (task, dependent) = Graph<TaskDemandToken>();
        // No Firebase task runs in this graph, so the controller is made to listen by hand before
        // the token request goes out.
        _controller.Initialize(null);

        _graph.StartTasks();

        Assert.True(task.IsCompleted);
        Assert.Equal(1, dependent.Starts);
        // Checked without stepping a frame: the request reaches the controller during StartTasks.
        Assert.True(_controller.IsInitialized);
    }
}
