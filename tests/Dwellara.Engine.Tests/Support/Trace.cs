using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Tests.Support;

/// <summary>A behaviour that writes each message it receives to the engine log as "name.Message".</summary>
public class Traced : Behaviour
{
    protected void Write(string message) => EngineLoop.Current.Log.Info($"{name}.{message}", new LogContext(this));

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
    protected override void OnApplicationPause(bool pauseStatus) => Write($"OnApplicationPause({pauseStatus})");
    protected override void OnApplicationFocus(bool hasFocus) => Write($"OnApplicationFocus({hasFocus})");
    protected override void OnApplicationQuit() => Write("OnApplicationQuit");
}

/// <summary>A test's engine: a headless host with a capturing log, made current for the test.</summary>
public sealed class TestEngine : System.IDisposable
{
    public TestEngine(EngineOptions? options = null) : this(new CapturingLog(), options) { }

    public TestEngine(CapturingLog log, EngineOptions? options = null)
    {
        Log = log;
        Host = new HeadlessHost(Log, options);
    }

    /// <summary>An engine with a fake project context ("Project") and a fake scene-context factory.</summary>
    public static TestEngine WithContexts(int asyncLoadFrames = 2)
    {
        var log = new CapturingLog();
        var factory = new FakeContextFactory(log);
        var engine = new TestEngine(log, new EngineOptions
        {
            ProjectContext = new FakeContext(log, "Project"),
            SceneContextFactory = factory,
            AsyncLoadFrames = asyncLoadFrames,
        });
        engine.Contexts = factory;
        return engine;
    }

    public FakeContextFactory? Contexts { get; private set; }

    public CapturingLog Log { get; }
    public HeadlessHost Host { get; }
    public EngineLoop Engine => Host.Engine;

    /// <summary>The info lines written since the last call.</summary>
    public List<string> TakeInfo()
    {
        var lines = new List<string>(Log.InfoTexts);
        Log.Clear();
        return lines;
    }

    public void Dispose() => Host.Dispose();
}
