/*
 * Assembles the engine, contexts and test doubles that the kernel tests run on, with time moving
 * only when a test steps it. A test registers scene build code, loads a scene, steps frames, and
 * then reads the captured log lines and the recorded loading events. The first Load also
 * subscribes the recorder to the message bus, so scenes should be loaded through this class and
 * not through the engine directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Scenes;
using Dwellara.Kernel;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;

namespace Dwellara.Tests.Kernel.Tasks;

/// <summary>
/// A headless engine over the manual clock with the game's contexts: engine ports, message bus and task settings in
/// the project context, a capturing log, and every loading event recorded once the project context is built.
/// </summary>
public sealed class KernelTestHost : IDisposable
{
    /// <summary>
    /// Set by the first Load. Without it every further load would subscribe again and each event
    /// would be recorded more than once.
    /// </summary>
    private bool _recording;

    public KernelTestHost(bool taskLogs = false, ILocalization? localization = null, ICultureProvider? cultures = null, int asyncLoadFrames = 2)
    {
        Log = new Log(CultureProvider.EnUs, Capture);
        TaskSettings = new TaskManagerSettings { enableTaskLogs = taskLogs };
        Contexts = new GameContexts(new IInstaller[] { new DIMessageBusInstaller(), new DITaskManagerInstaller(TaskSettings) }, Log);
        // The order matters: the host takes its engine options from the contexts, and the ports
        // installer below needs the host's clock, so it can only be added afterwards. It must
        // still be added before the first scene load builds the project context.
        Host = new HeadlessHost(Log, Contexts.CreateEngineOptions(asyncLoadFrames));
        // The fixed seed makes random values repeat from run to run. A null localization is passed
        // on as it is, which leaves the game without one.
        Contexts.AddInstaller(new EnginePortsInstaller(new EnginePorts(
            Log, Host.Clock, Host.Clock, new MemoryPreferences(), Application, cultures ?? CultureProvider.EnUs, new SeededRandom(7), localization)));
    }

    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public TaskManagerSettings TaskSettings { get; }
    public GameContexts Contexts { get; }
    public HeadlessHost Host { get; }
    public TestApplication Application { get; } = new();
    public EngineLoop Engine => Host.Engine;

    /// <summary>Loading events in the order they were sent, once the first scene has been loaded.</summary>
    public List<IMessageBusEvent> Events { get; } = new();

    public IMessageBus Bus => Contexts.Container.Resolve<IMessageBus>();

    public void Register(string name, Action<SceneBuilder> build) => Engine.Scenes.Register(name, build);

    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var scene = Engine.Scenes.LoadScene(name, mode);
        if (!_recording)
        {
            _recording = true;
            // The bus comes from the project container, so this waits until the load above has
            // built it. Events sent during that first load are therefore not recorded.
            Bus.Subscribe<LoadingStartEvent>(Events.Add);
            Bus.Subscribe<LoadingEndEvent>(Events.Add);
        }
        return scene;
    }

    public void Step(float dt = HeadlessHost.DefaultStep) => Host.Step(dt);

    public void Steps(int frames, float dt = HeadlessHost.DefaultStep)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(dt);
    }

    /// <summary>
    /// An empty prefix matches every line of the level. The result is a copy, so lines logged later
    /// don't appear in it.
    /// </summary>
    public IReadOnlyList<string> Lines(LogLevel level, string prefix = "") =>
        Capture.Lines(level).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Filtered anew on each access, so read it again after stepping.
    /// </summary>
    public IReadOnlyList<LoadingEndEvent> Ends => Events.OfType<LoadingEndEvent>().ToArray();

    public void Dispose() => Host.Dispose();
}
