/*
 * Runs TaskInitNativeInApps inside a TaskManager in a test scene and checks what it initialises,
 * in which order, and how it behaves when the store is slow or fails. Boot registers and loads the
 * scene with a given installer; the test then starts the tasks and steps the host by hand. The
 * fakes write into one shared list of calls, which the assertions compare as a whole. The last
 * test swaps the fakes for DIInAppInstaller and real services, to check the bindings themselves.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Dwellara.Data.Models;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Scenes;
using Dwellara.Kernel.Tasks;
using Dwellara.Kernel.Utils;
using Dwellara.Server;
using Dwellara.Services.Analytics;
using Dwellara.Services.InApp;
using Dwellara.Template.Sales;
using Dwellara.Tests.Kernel.Tasks;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Services.InApp;

public sealed class TaskInitNativeInAppsTests : IDisposable
{
    private readonly KernelTestHost _host = new();
    /// <summary>
    /// Shared by all the fakes of a test, so the position of an entry shows the order across
    /// services, not just within one.
    /// </summary>
    private readonly List<string> _calls = new();
    /// <summary>
    /// This and the task below are filled in by the scene callback in Boot, so they can be used
    /// only after Boot has run.
    /// </summary>
    private TaskManager _manager = null!;
    private TaskInitNativeInApps _task = null!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the smallest scene the task can run in. The work sits in a callback registered under
    /// the scene's name, and Load is what brings it about.
    /// </summary>
    private void Boot(IInstaller installer)
    {
        _host.Register("Shop", scene =>
        {
            // The bindings go in before the manager and the task are added, so the services are
            // there for them to be given.
            scene.Install(installer);
            _manager = scene.CreateRoot("Boot").AddComponent<TaskManager>();
            _manager.taskContainer = _manager.gameObject;
            _task = SceneObjects.Add<TaskInitNativeInApps>(_manager.gameObject, "InitInApps");
            _task.isBoot = true;
        });
        _host.Load("Shop");
    }

    /// <summary>
    /// Returns the store fake because the caller has to finish its start through Started. Until
    /// then the task stays at the store.
    /// </summary>
    private FakeNative BootWithFakes(bool withSales = true)
    {
        var native = new FakeNative(_calls);
        Boot(new FakesInstaller(native, _calls, withSales));
        return native;
    }

    [Fact]
    public void Start_WaitsForTheStore_ThenInitialisesPurchasesSalesAndInGame_InOrder()
    {
        var native = BootWithFakes();

        _manager.StartTasks();
        // Five steps with the start still open show that the task really waits: only the store has
        // been called.
        _host.Steps(5);

        Assert.False(_task.IsCompleted);
        Assert.Equal(new[] { "store" }, _calls);

        native.Started.SetResult();
        _host.Steps(3);

        Assert.True(_task.IsCompleted);
        Assert.Equal(new[] { "store", "inapp", "sales", "ingame" }, _calls);
    }

    [Fact]
    public void EveryRunOfTheGraph_InitialisesAgain()
    {
        var native = BootWithFakes();
        // Finished before the tasks start, so the wait is over at once. The same source stays
        // completed, which lets the second run below pass as well.
        native.Started.SetResult();
        _manager.StartTasks();
        _host.Steps(3);
        Assert.True(_task.IsCompleted);
        Assert.False(_task.dontRunAgain);

        // The run is stopped before it is started again. The full sequence must then appear a
        // second time, because dontRunAgain is false.
        _manager.StopTasks();
        _manager.StartTasks();
        _host.Steps(3);

        Assert.True(_task.IsCompleted);
        Assert.Equal(new[] { "store", "inapp", "sales", "ingame", "store", "inapp", "sales", "ingame" }, _calls);
    }

    [Fact]
    public void StoreFailingToStart_IsLogged_AndTheBootGoesOn()
    {
        // Without a sales binding the task must leave that step out. This is why sales is missing
        // from the expected list, not the store's failure.
        var native = BootWithFakes(withSales: false);
        // The failed start must not stop the boot: the error is logged, the in-app and in-game
        // systems are still initialised and the task completes.
        native.Started.SetException(new InvalidOperationException("no billing"));

        _manager.StartTasks();
        _host.Steps(3);

        Assert.True(_task.IsCompleted);
        Assert.Equal(new[] { "store", "inapp", "ingame" }, _calls);
        Assert.Contains(_host.Lines(LogLevel.Error), l => l.Contains("no billing", StringComparison.Ordinal));
    }

    [Fact]
    public void Installer_BindsTheSceneServices_UnderTheirTypesAndInterfaces_AndTheTaskReadiesThem()
    {
        var log = _host.Log;
        var analytics = new EventRecorder();
        // A real NativeInAppSystem start is wanted here, so this uses the derived fake and not
        // FakeNative, which only implements the interface.
        var native = new FakeStoreLayer(new InAppSettings(), analytics, log);
        var settings = native.settings;
        var calls = new CallFactory(log);
        var inApps = new InAppSystem(native, analytics, new RestartChecksState(), calls, new GameStaticModel(), new FixedAdvertisingIdentifier(), log);
        Boot(new CompositeInstaller(
            b =>
            {
                // The services that the shop bindings rest on come from the test.
                // DIInAppInstaller, run after them, adds the purchase systems.
                b.Instance(calls);
                b.Instance<IAnalyticsProvider>(analytics);
                b.Single<AnalyticsErrorReporter>().As<IErrorReporter>();
            },
            new DIInAppInstaller(native, settings, inApps)));

        var container = _manager.gameObject.scene.context!.Container;
        // Class and interface must lead to one object. With two, a purchase made through one would
        // leave the state read through the other unchanged.
        Assert.Same(native, container.Resolve<NativeInAppSystem>());
        Assert.Same(native, container.Resolve<INativeInAppSystem>());
        Assert.Same(settings, container.Resolve<InAppSettings>());
        Assert.Same(inApps, container.Resolve<InAppSystem>());
        Assert.Same(inApps, container.Resolve<IInAppSystem>());
        // No in-game system is handed to the installer, so the container supplies it, and both
        // lookups must still give the same one.
        var inGames = container.Resolve<IInGameSystem>();
        Assert.Same(inGames, container.Resolve<InGameSystem>());

        _manager.StartTasks();
        _host.Steps(3);

        Assert.True(_task.IsCompleted);
        // No purchase has been made, so these are resting values: ERROR in the store layer does
        // not mean that its start failed.
        Assert.Equal(PURCHASE_RESULT.ERROR, native.lastPurchaseResult);
        Assert.Equal(PURCHASE_RESULT.SUCCESS, inApps.LastPurchaseResult);
        Assert.Equal(PURCHASE_RESULT.SUCCESS, inGames.LastPurchaseResult);
    }

    /// <summary>
    /// Joins a block of bindings and an installer into one, since Boot takes a single installer.
    /// The block runs first.
    /// </summary>
    private sealed class CompositeInstaller : IInstaller
    {
        private readonly Action<IBinder> _first;
        private readonly IInstaller _then;

        public CompositeInstaller(Action<IBinder> first, IInstaller then)
        {
            _first = first;
            _then = then;
        }

        public void InstallBindings(IBinder binder)
        {
            _first(binder);
            binder.Install(_then);
        }
    }

    /// <summary>
    /// Binds the recording fakes under the interfaces. Sales is optional, so a test can boot a
    /// scene that has no such system.
    /// </summary>
    private sealed class FakesInstaller : IInstaller
    {
        private readonly FakeNative _native;
        private readonly List<string> _calls;
        private readonly bool _withSales;

        public FakesInstaller(FakeNative native, List<string> calls, bool withSales)
        {
            _native = native;
            _calls = calls;
            _withSales = withSales;
        }

        public void InstallBindings(IBinder binder)
        {
            binder.Instance<INativeInAppSystem>(_native);
            binder.Instance<IInAppSystem>(new RecordingInApps(_calls));
            binder.Instance<IInGameSystem>(new RecordingInGames(_calls));
            if (_withSales)
                binder.Instance<ISalesSystem>(new RecordingSales(_calls));
        }
    }

    /// <summary>A store layer whose start the test finishes by hand.</summary>
    private sealed class FakeNative : INativeInAppSystem
    {
        private readonly List<string> _calls;

        public FakeNative(List<string> calls) => _calls = calls;

        /// <summary>
        /// One source for the whole life of the fake: it can be completed or failed once, and later
        /// calls to Initialize return the same finished task.
        /// </summary>
        public TaskCompletionSource Started { get; } = new();

        public InAppSettings settings { get; } = new();
        public IReadOnlyDictionary<string, NativeInApp> nativeInApps { get; } = new Dictionary<string, NativeInApp>();
        public IReadOnlyDictionary<string, INativeSubscription> nativeSubcriptions { get; } = new Dictionary<string, INativeSubscription>();
        public bool areNativeInAppsLoaded => false;
        public PURCHASE_RESULT lastPurchaseResult => PURCHASE_RESULT.ERROR;
        public string receipt => "";
        public string signature => "";
        public bool isTestAccount => false;
        public string[] Skus => Array.Empty<string>();
        public string transactionId => "";

        /// <summary>
        /// Accepts subscribers and drops them, so the event is never raised and no pending purchase
        /// can disturb the order of calls.
        /// </summary>
        public event Action<PendingStorePurchase>? PendingPurchaseFound
        {
            add { }
            remove { }
        }

        public System.Threading.Tasks.Task Initialize()
        {
            // Recorded before the task is finished, so the entry shows that the start was asked
            // for, not that it ended.
            _calls.Add("store");
            return Started.Task;
        }

        /// <summary>
        /// Initialising has no need of data requests, purchases or confirmations. Throwing here
        /// makes an unexpected call visible.
        /// </summary>
        public void RequestInAppsData() => throw new NotSupportedException();

        public void Purchase(string sku, OnPurchase newPurchaseCallback) => throw new NotSupportedException();

        public void ConfirmPurchase(string transactionId) => throw new NotSupportedException();
    }

    /// <summary>The store layer's own start, over no store.</summary>
    private sealed class FakeStoreLayer : NativeInAppSystem
    {
        public FakeStoreLayer(InAppSettings settings, IAnalyticsProvider analytics, ILog log)
            : base(settings, analytics, new RestartChecksState(), new Dwellara.Engine.Devices.ManualDeviceCallbackQueue(), log)
        {
        }

        public override void ConfirmPurchase(string transactionId) => throw new NotSupportedException();

        public override bool HasPurchased(string sku) => false;

        protected override void DoPurchase(string productId) => throw new NotSupportedException();
    }

    private sealed class RecordingInApps : IInAppSystem
    {
        private readonly List<string> _calls;

        public RecordingInApps(List<string> calls) => _calls = calls;

        public InAppStaticModel? InApp => null;
        public PURCHASE_RESULT LastPurchaseResult => PURCHASE_RESULT.SUCCESS;

        /// <summary>
        /// The interface has both callback forms, so both are implemented here, and both refuse, as
        /// only Initialize is expected.
        /// </summary>
        [Obsolete("Use the OnPurchaseEnds form.")]
        public void Purchase(InAppStaticModel inApp, string context, OnPurchase purchaseFinishedAction) => throw new NotSupportedException();

        public void Purchase(InAppStaticModel inApp, string context, OnPurchaseEnds onPurchaseEnds) => throw new NotSupportedException();

        public void Initialize() => _calls.Add("inapp");
    }

    private sealed class RecordingInGames : IInGameSystem
    {
        private readonly List<string> _calls;

        public RecordingInGames(List<string> calls) => _calls = calls;

        public InGameStaticModel? InGame => null;
        public PURCHASE_RESULT LastPurchaseResult => PURCHASE_RESULT.SUCCESS;

        public void Purchase(InGameStaticModel inGame, string context, OnInGamePurchaseEnds purchaseFinishedAction) => throw new NotSupportedException();

        public void Initialize() => _calls.Add("ingame");
    }

    private sealed class RecordingSales : ISalesSystem
    {
        private readonly List<string> _calls;

        public RecordingSales(List<string> calls) => _calls = calls;

        /// <summary>
        /// Throws so that a refresh of the warehouses during the boot would not pass unnoticed.
        /// </summary>
        public void RefreshWarehouses() => throw new NotSupportedException();

        public void Initialize() => _calls.Add("sales");
    }
}
