/*
 * Runs the injection container inside the frame loop and checks the order of construction,
 * injection, Awake, ticking and disposal. Boot builds a project context holding one Steps list and
 * a Greeter, then a host whose scenes get their own contexts from a factory. Door and Clock
 * receive that same list by injection and write into it, so a test compares one sequence across
 * objects and bindings. Tests clear the list between stages to judge load, stepping and unload
 * apart.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Xunit;

namespace Dwellara.Engine.Tests.Integration;

/// <summary>The real container driven by the real frame loop: what a scene's objects and bindings see, and when.</summary>
[Collection("ProjectContext")]
public sealed class SceneContextLifecycleTests
{
    /// <summary>
    /// A type of its own, so the container can bind and resolve the shared list by type.
    /// </summary>
    public sealed class Steps : List<string> { }

    public sealed class Clock : IInitializable, ITickable, IDisposable
    {
        private readonly Steps _steps;
        public Clock(Steps steps) => _steps = steps;
        public void Initialize() => _steps.Add("Clock.Initialize");
        public void Tick() => _steps.Add("Clock.Tick");
        public void Dispose() => _steps.Add("Clock.Dispose");
    }

    public sealed class Greeter
    {
        public string Hello => "hello";
    }

    public sealed class Door : Behaviour
    {
        private Greeter? _greeter;
        private Steps? _steps;

        /// <summary>
        /// Called by the container through the attribute. It writes its own entry, so a Door that
        /// was injected twice or not at all shows up in the list.
        /// </summary>
        [Inject]
        public void Construct(Greeter greeter, Steps steps)
        {
            _greeter = greeter;
            _steps = steps;
            steps.Add($"{name}.Inject");
        }

        /// <summary>
        /// Before injection _steps is null and nothing is written, so an Awake that ran too early
        /// appears as a missing line, not as an exception.
        /// </summary>
        protected override void Awake() => _steps?.Add($"{name}.Awake sees {_greeter?.Hello ?? "nothing"}");
        protected override void OnDestroy() => _steps?.Add($"{name}.OnDestroy");
    }

    private sealed class Install : IInstaller
    {
        private readonly Action<IBinder> _bind;
        public Install(Action<IBinder> bind) => _bind = bind;
        public void InstallBindings(IBinder binder) => _bind(binder);
    }

    /// <summary>
    /// Takes a callback because scenes must be registered on the engine that this method creates.
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, Steps steps) Boot(Action<EngineLoop> registerScenes)
    {
        var steps = new Steps();
        var log = new Log(CultureProvider.EnUs, new CaptureLogSink());
        var project = new ProjectContext(new IInstaller[] { new Install(b => { b.Instance(steps); b.Single<Greeter>(); }) }, log);
        var host = new HeadlessHost(log, new EngineOptions
        {
            ProjectContext = project,
            SceneContextFactory = new SceneContextFactory(project, log),
        });
        registerScenes(host.Engine);
        return (host, steps);
    }

    private static void RegisterHome(EngineLoop engine) =>
        engine.Scenes.Register("Home", b =>
        {
            var root = b.CreateRoot("Front");
            root.AddComponent<Door>();
            var back = new GameObject("Back");
            back.transform.SetParent(root.transform);
            back.AddComponent<Door>();
            // Back stays inactive after the load, so it is injected but gets no Awake, and no
            // OnDestroy at unload either.
            back.SetActive(false);
            // Binds Clock under its own type and its interfaces, which is how the scene finds it
            // for Initialize, Tick and Dispose.
            b.Install(new Install(x => x.Single<Clock>().AsSelfAndInterfaces()));
        });

    [Fact]
    public void SceneLoad_InjectsAllObjectsBeforeAwake_InitializesOnce_TicksEachFrame_DisposesAfterObjectsAtUnload()
    {
        var (host, steps) = Boot(RegisterHome);
        using var _ = host;
        host.Engine.Scenes.Register("Empty", _ => { });

        host.Engine.Scenes.LoadScene("Home");
        // Both injections come before the first Awake, so an Awake may use other injected objects
        // of the scene. Clock starts only after the objects are awake.
        Assert.Equal(new[]
        {
            "Front.Inject", "Back.Inject",
            "Front.Awake sees hello",
            "Clock.Initialize",
        }, steps);

        steps.Clear();
        host.Step();
        host.Step();
        Assert.Equal(new[] { "Clock.Tick", "Clock.Tick" }, steps);

        steps.Clear();
        host.Engine.Scenes.LoadScene("Empty");
        // Objects go before bindings: Front can still use injected services in OnDestroy because
        // Clock is disposed after it.
        Assert.Equal(new[] { "Front.OnDestroy", "Clock.Dispose" }, steps);
    }

    [Fact]
    public void InstantiatePrefab_InjectsTheCopyBeforeItsAwake()
    {
        var (host, steps) = Boot(RegisterHome);
        using var _ = host;
        host.Engine.Scenes.LoadScene("Home");
        var template = GameObject.CreateDetached("Gate");
        template.AddComponent<Door>();
        // Drops the entries from loading Home, so only the copy's own injection and Awake are
        // compared.
        steps.Clear();

        var container = host.Engine.Scenes.GetActiveScene().context!.Container;
        var copy = container.InstantiatePrefab(template);

        Assert.Equal("Gate(Clone)", copy.name);
        Assert.Equal(new[] { "Gate(Clone).Inject", "Gate(Clone).Awake sees hello" }, steps);
    }

    [Fact]
    public void InjectGameObject_ReachesInactiveDescendants()
    {
        var (host, steps) = Boot(RegisterHome);
        using var _ = host;
        host.Engine.Scenes.LoadScene("Home");
        var root = new GameObject("Loose");
        var child = new GameObject("Hidden");
        child.transform.SetParent(root.transform);
        child.AddComponent<Door>();
        // The child is inactive when injection runs, so the container has to walk the hierarchy
        // itself and not rely on active objects.
        child.SetActive(false);
        steps.Clear();

        host.Engine.Scenes.GetActiveScene().context!.Container.InjectGameObject(root);

        Assert.Equal(new[] { "Hidden.Inject" }, steps);
    }
}
