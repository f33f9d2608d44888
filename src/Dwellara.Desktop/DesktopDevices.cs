using System;
using System.IO;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Devices.Notifications;
using Dwellara.Engine.Devices.Store;
using Dwellara.Engine.Devices.Support;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Raylib.StandIns;
using Dwellara.Engine.Time;
using Dwellara.Server;
using Dwellara.Services.InApp;
using Dwellara.Services.Notifications;
using Dwellara.Services.Support;
using Dwellara.Shared.Settings;

namespace Dwellara.Desktop;

/// <summary>
/// What the device-service stand-ins share on the desktop: one journal (appended to JSONL files in the data folder),
/// the main-thread callback queue, the options of standins.json in the data folder (over the content's base file),
/// and the presenter: drawn by the window, or answering as scripted (each modal's default answer) in a headless run.
/// It binds the stand-ins that draw on them: the store (its sheet sends the game to the background and back), the
/// support panel (FAQ text and contact address of the settings) and the local notifications, whose due entries show
/// as toasts.
/// </summary>
public sealed class DesktopDevices : IInstaller
{
    private readonly string _dataPath;
    private readonly string _installId;

    /// <param name="settingsFolder">The content's settings folder (store catalogue, support panel, base stand-in
    /// options); null runs without a store and with a bare support panel.</param>
    /// <param name="installId">Stays the same for the install: the push stand-in's token is made from it.</param>
    public DesktopDevices(EngineLoop engine, string dataPath, IWallClock wallClock, IClock clock, IRandom random, ILog log,
        bool headless, string? settingsFolder, string installId)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        ArgumentException.ThrowIfNullOrEmpty(installId);
        _dataPath = dataPath;
        _installId = installId;
        WallClock = wallClock ?? throw new ArgumentNullException(nameof(wallClock));
        Journal = new DeviceJournal(log);
        Journal.AddSink(new JsonlJournalSink(dataPath, wallClock));
        Callbacks = new MainThreadCallbackQueue(engine.MainThread);
        StandIns = StandInOptions.Load(dataPath, log, settingsFolder is null ? null : Path.Combine(settingsFolder, StandInOptions.FileName));
        if (headless)
        {
            Presenter = new ScriptedStandInPresenter(Callbacks);
            Toasts = new RecordingToastPresenter();
        }
        else
        {
            Window = new RaylibStandInPresenter(Callbacks, clock);
            Presenter = Window;
            Toasts = Window;
        }
        if (settingsFolder is null)
        {
            log.Warning("#Desktop# No settings folder: the game runs without a store");
            return;
        }
        var settings = SettingsConfiguration.Build(settingsFolder);
        SupportPanel = SupportSettings.From(settings).Panel;
        StoreCatalogue = StoreCatalogueSettings.From(settings);
        var storeOptions = StandIns.Get(StoreOptions.ServiceName, new StoreOptions());
        if (string.IsNullOrEmpty(storeOptions.ReceiptSigningKey))
        {
            log.Warning("#Desktop# The store stand-in has no receipt signing key: the game runs without a store");
            return;
        }
        Store = new SimulatedStore(Journal, Callbacks, new StoreReceiptSigner(storeOptions.ReceiptSigningKey), StoreCatalogue.Listings(),
            wallClock, random, Presenter, storeOptions, engine.Application);
        // A purchase paid and not delivered yet survives a quit, as on a phone.
        Store.KeepPendingIn(new StorePendingFile(dataPath, log));
    }

    public DeviceJournal Journal { get; }
    public IDeviceCallbackQueue Callbacks { get; }
    public StandInOptions StandIns { get; }
    public IStandInPresenter Presenter { get; }
    public IStandInToastPresenter Toasts { get; }
    public IWallClock WallClock { get; }

    /// <summary>The window's presenter; null in a headless run.</summary>
    public RaylibStandInPresenter? Window { get; }

    /// <summary>The desktop store over the presenter; null without settings.</summary>
    public SimulatedStore? Store { get; }

    /// <summary>The products the store sells and the catalogue the store layer starts it with; null without settings.</summary>
    public StoreCatalogueSettings? StoreCatalogue { get; }

    public SupportPanelText SupportPanel { get; } = new();

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(Journal);
        binder.Instance(Callbacks).As<IDeviceCallbackQueue>();
        binder.Instance(StandIns);
        binder.Instance(Presenter).As<IStandInPresenter>();
        binder.Instance(Toasts).As<IStandInToastPresenter>();
        if (Store is not null && StoreCatalogue is not null)
        {
            binder.Instance(Store).As<IStore>().AsSelf();
            binder.Instance(StoreCatalogue);
        }
        binder.Install(new SupportDevicesInstaller(SupportPanel));
        binder.Install(NotificationDevicesInstaller.FromStandIns(StandIns, new DesktopNotificationsOptions(_dataPath), _installId));
    }
}
