using System;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Raylib.StandIns;
using Dwellara.Engine.Time;

namespace Dwellara.Desktop;

/// <summary>
/// What the device-service stand-ins share on the desktop: one journal (appended to JSONL files in the data folder),
/// the main-thread callback queue, the options of standins.json in the data folder, and the presenter: drawn by the
/// window, or answering as scripted (each modal's default answer) in a headless run.
/// </summary>
public sealed class DesktopDevices : IInstaller
{
    public DesktopDevices(EngineLoop engine, string dataPath, IWallClock wallClock, IClock clock, ILog log, bool headless)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Journal = new DeviceJournal(log);
        Journal.AddSink(new JsonlJournalSink(dataPath, wallClock));
        Callbacks = new MainThreadCallbackQueue(engine.MainThread);
        StandIns = StandInOptions.Load(dataPath, log);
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
    }

    public DeviceJournal Journal { get; }
    public IDeviceCallbackQueue Callbacks { get; }
    public StandInOptions StandIns { get; }
    public IStandInPresenter Presenter { get; }
    public IStandInToastPresenter Toasts { get; }

    /// <summary>The window's presenter; null in a headless run.</summary>
    public RaylibStandInPresenter? Window { get; }

    public void InstallBindings(IBinder binder)
    {
        ArgumentNullException.ThrowIfNull(binder);
        binder.Instance(Journal);
        binder.Instance(Callbacks).As<IDeviceCallbackQueue>();
        binder.Instance(StandIns);
        binder.Instance(Presenter).As<IStandInPresenter>();
        binder.Instance(Toasts).As<IStandInToastPresenter>();
    }
}
