/*
 * Pins down how scene and project contexts build, resolve, tick and dispose their bindings. Most
 * tests create a ContextFixture, describe a scene with a lambda, drive it through Tick and
 * Dispose, and then read the journal or the captured log. Build is where installers run and
 * lifecycle objects are created and initialized, so expectations about those steps hold as soon as
 * the fixture's Scene method returns. The nested types cover what Probe cannot show: injected
 * containers, callbacks that throw, and an object that disposes its own scene.
 */
using System;
using System.Linq;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Xunit;

namespace Dwellara.Engine.Tests.Injection;

public sealed class SceneContextTests
{
    /// <summary>
    /// Takes both a probe and a container, so a test can see which context supplied each of them.
    /// </summary>
    private sealed class Consumer
    {
        public Consumer(IProbe probe, IContainer container)
        {
            Probe = probe;
            Container = container;
        }

        public IProbe Probe { get; }
        public IContainer Container { get; }
    }

    /// <summary>A settings object that is its own installer.</summary>
    private sealed record GameSettings(int Lives) : IInstaller
    {
        public void InstallBindings(IBinder binder) => binder.Instance(this);
    }

    /// <summary>
    /// Throws from each lifecycle call but not from its constructor, so a scene can create it and
    /// then has to cope with the callbacks.
    /// </summary>
    private sealed class ThrowingInitializable : IInitializable, ITickable, IDisposable
    {
        public void Initialize() => throw new InvalidOperationException("init failed");
        public void Tick() => throw new InvalidOperationException("tick failed");
        public void Dispose() => throw new InvalidOperationException("dispose failed");
    }

    /// <summary>
    /// The second installer runs before anything is injected or constructed, so bindings are
    /// complete by then. Construction, init and tick follow binding order, with the nested
    /// installer's ProbeB standing where Install was called; disposal runs in reverse. The plain
    /// Probe is bound without its interfaces, so NonLazy creates it but it gets no init, tick or
    /// dispose line.
    /// </summary>
    [Fact]
    public void Build_RunsInstallersInjectAwakeNonLazyThenInitialize_AndTicksThenDisposesInBindingOrder()
    {
        using var fixture = new ContextFixture();
        Journal journal = fixture.Journal;
        var sub = new ActionInstaller(b => b.Single<ProbeB>().AsSelfAndInterfaces());
        ISceneContext scene = fixture.Factory.Create("Order", new IInstaller[]
        {
            new ActionInstaller(b =>
            {
                journal.Add("install 1");
                b.Single<ProbeA>().AsSelfAndInterfaces();
                b.Install(sub);
                b.Single<Probe>().NonLazy();
            }),
            new ActionInstaller(b =>
            {
                journal.Add("install 2");
                b.Single<ProbeC>().As<IInitializable>().As<ITickable>().As<IDisposable>();
            }),
        });

        scene.Build(_ => journal.Add("inject"), () => journal.Add("awake"));
        scene.Tick();
        scene.Dispose();

        Assert.Equal(new[]
        {
            "install 1", "install 2", "inject", "awake",
            "new ProbeA#1", "new ProbeB#1", "new Probe#1", "new ProbeC#1",
            "init ProbeA#1", "init ProbeB#1", "init ProbeC#1",
            "tick ProbeA#1", "tick ProbeB#1", "tick ProbeC#1",
            "dispose ProbeC#1", "dispose ProbeB#1", "dispose ProbeA#1",
        }, journal.Lines);
    }

    /// <summary>
    /// The probe is created once, in the project, and reaches both scenes, while each Consumer
    /// receives the container of the scene that resolved it. Visibility goes one way: the project
    /// cannot resolve Consumer, which only the scenes bind.
    /// </summary>
    [Fact]
    public void Scene_ReExposesProjectBindings_ResolvedInTheProjectContext()
    {
        using var fixture = new ContextFixture(p => p.Single<Probe>().AsSelfAndInterfaces());
        ISceneContext first = fixture.Scene(b => b.Transient<Consumer>(), "First");
        ISceneContext second = fixture.Scene(b => b.Transient<Consumer>(), "Second");

        var fromFirst = first.Container.Resolve<Consumer>();
        var fromSecond = second.Container.Resolve<Consumer>();
        IContainer project = ((ISceneContext)fixture.Project).Container;

        Assert.Same(project.Resolve<IProbe>(), fromFirst.Probe);
        Assert.Same(fromFirst.Probe, fromSecond.Probe);
        Assert.Same(first.Container, fromFirst.Container);
        Assert.NotSame(first.Container, second.Container);
        Assert.Equal(1, fixture.Journal.Count("new Probe"));
        Assert.Null(project.TryResolve(typeof(Consumer)));
    }

    /// <summary>
    /// A single Resolve picks the scene's ProbeB, but ResolveAll returns both, the project's first.
    /// ProbeB is bound only as IProbe, so the scene has no tick or dispose to call on it, and
    /// ProbeA answers to the project alone.
    /// </summary>
    [Fact]
    public void Scene_DoesNotDriveProjectBindings_AndItsOwnBindingWinsOverTheProjects()
    {
        using var fixture = new ContextFixture(p => p.Single<ProbeA>().AsSelfAndInterfaces());
        ISceneContext scene = fixture.Scene(b => b.Single<ProbeB>().As<IProbe>());

        Assert.IsType<ProbeB>(scene.Container.Resolve<IProbe>());
        Assert.Equal(new[] { "ProbeA#1", "ProbeB#1" },
            scene.Container.ResolveAll<IProbe>().Select(p => p.Name));

        scene.Tick();
        scene.Dispose();
        Assert.Equal(0, fixture.Journal.Count("tick "));
        Assert.Equal(0, fixture.Journal.Count("dispose "));

        fixture.Project.Tick();
        // The fixture disposes the project a second time when the test ends, so a repeated Dispose
        // has to be harmless.
        fixture.Project.Dispose();
        Assert.Equal(new[] { "tick ProbeA#1", "dispose ProbeA#1" },
            fixture.Journal.Lines.Where(l => l.StartsWith("tick") || l.StartsWith("dispose")));
    }

    [Fact]
    public void Container_IsBoundAsItselfAndAsMainContainer()
    {
        using var fixture = new ContextFixture();
        ISceneContext scene = fixture.Scene(_ => { });

        Assert.Same(scene.Container, scene.Container.Resolve<IContainer>());
        Assert.Same(scene.Container, scene.Container.ResolveId<IContainer>(ContainerIds.MainContainer));
        IContainer project = ((ISceneContext)fixture.Project).Container;
        // Uses the literal text rather than the constant, which ties the id to this exact string.
        Assert.Same(project, project.ResolveId<IContainer>("MainContainer"));
    }

    [Fact]
    public void SettingsObject_CanBeAnInstaller()
    {
        using var fixture = new ContextFixture();
        var settings = new GameSettings(3);
        ISceneContext scene = fixture.Scene(b => b.Install(settings));

        // Records compare by value, so Same is needed to prove that this very instance was bound.
        Assert.Same(settings, scene.Container.Resolve<GameSettings>());
    }

    /// <summary>
    /// The throwing object sits between two probes, so a callback after the failure has to run in
    /// either direction: ProbeB in init and tick, ProbeA in the reversed disposal. Each failure
    /// leaves one Exception entry in the log and does not reach the caller.
    /// </summary>
    [Fact]
    public void LifecycleCallbacks_ThatThrow_AreLoggedAndTheNextOneRuns()
    {
        using var fixture = new ContextFixture();
        ISceneContext scene = fixture.Scene(b =>
        {
            b.Single<ProbeA>().AsSelfAndInterfaces();
            b.Single<ThrowingInitializable>().AsSelfAndInterfaces();
            b.Single<ProbeB>().AsSelfAndInterfaces();
        });
        scene.Tick();
        scene.Dispose();

        fixture.Capture.ExpectLines(LogLevel.Exception,
            "InvalidOperationException: init failed",
            "InvalidOperationException: tick failed",
            "InvalidOperationException: dispose failed");
        Assert.Equal(new[] { "init ProbeA#1", "init ProbeB#1" },
            fixture.Journal.Lines.Where(l => l.StartsWith("init")));
        Assert.Equal(2, fixture.Journal.Count("tick "));
        Assert.Equal(new[] { "dispose ProbeB#1", "dispose ProbeA#1" },
            fixture.Journal.Lines.Where(l => l.StartsWith("dispose")));
    }

    private sealed class UnloadsItsScene : ITickable, IDisposable
    {
        private readonly Journal _journal;

        public UnloadsItsScene(Journal journal) => _journal = journal;

        /// <summary>
        /// Set after the build, since the scene does not exist yet when its installer describes
        /// this object.
        /// </summary>
        public ISceneContext? Scene { get; set; }

        public void Tick()
        {
            _journal.Add("tick unloader");
            Scene!.Dispose();
        }

        public void Dispose() => _journal.Add("dispose unloader");
    }

    /// <summary>
    /// The unloader ticks first and disposes the scene in the middle of the loop. ProbeA is then
    /// disposed without being ticked, and the second Tick on the disposed scene does nothing. An
    /// empty log shows that the early end is not reported as an error.
    /// </summary>
    [Fact]
    public void Tickable_ThatDisposesItsScene_EndsTheTickWithoutError()
    {
        using var fixture = new ContextFixture();
        ISceneContext scene = fixture.Scene(b =>
        {
            b.Single<UnloadsItsScene>().AsSelfAndInterfaces();
            b.Single<ProbeA>().AsSelfAndInterfaces();
        });
        scene.Container.Resolve<UnloadsItsScene>().Scene = scene;

        scene.Tick();
        scene.Tick();

        Assert.Equal(new[] { "tick unloader", "dispose ProbeA#1", "dispose unloader" },
            fixture.Journal.Lines.Where(l => l.StartsWith("tick") || l.StartsWith("dispose")));
        Assert.Empty(fixture.Capture.Entries);
    }

    /// <summary>
    /// Build does not throw for the failed object: Scene returns normally and the failure appears
    /// in the log. FindUnresolvableBindings reports the same message, prefixed with the binding's
    /// lifetime, its type and the type it is bound under.
    /// </summary>
    [Fact]
    public void NonLazyBinding_WithAMissingDependency_IsLoggedWithTheMissingType()
    {
        using var fixture = new ContextFixture();
        ISceneContext scene = fixture.Scene(b => b.Single<Consumer>().NonLazy());

        fixture.Capture.ExpectLines(LogLevel.Exception,
            "InvalidOperationException: Cannot create Consumer: parameter 'probe' needs IProbe, and nothing is bound under it.");
        Assert.Equal(
            new[] { "Single Consumer under Consumer: InvalidOperationException: Cannot create Consumer: parameter 'probe' needs IProbe, and nothing is bound under it." },
            ((SceneContext)scene).FindUnresolvableBindings());
    }

    /// <summary>
    /// The fixture has already built the scene once, so the explicit Build is the second. The
    /// binding kept from the installer shows that its options are closed once installation is over.
    /// </summary>
    [Fact]
    public void Build_Twice_AndBindingAfterInstall_Throw()
    {
        using var fixture = new ContextFixture();
        SingleBinding? kept = null;
        ISceneContext scene = fixture.Scene(b => kept = b.Single<Probe>());

        Assert.Throws<InvalidOperationException>(() => scene.Build(_ => { }, () => { }));
        Assert.Throws<InvalidOperationException>(() => kept!.NonLazy());
    }

    /// <summary>
    /// The fixture leaves the project unbuilt, so making the first scene is what builds it. After
    /// disposal, Create itself throws, before any scene could be built.
    /// </summary>
    [Fact]
    public void Factory_BuildsTheProjectContextBeforeTheFirstScene_AndRefusesAfterItsDisposal()
    {
        using var fixture = new ContextFixture();
        Assert.False(fixture.Project.IsBuilt);

        fixture.Scene(_ => { });
        Assert.True(fixture.Project.IsBuilt);

        fixture.Project.Dispose();
        Assert.Throws<InvalidOperationException>(() => fixture.Factory.Create("Late", Array.Empty<IInstaller>()));
    }

    [Fact]
    public void Installer_ThatInstallsItself_Throws()
    {
        using var fixture = new ContextFixture();
        // Declared first so that the lambda can capture the variable; it is assigned by the time
        // the installer runs.
        IInstaller? self = null;
        self = new ActionInstaller(b => b.Install(self!));

        ISceneContext scene = fixture.Factory.Create("Loop", new[] { self });
        // Create accepts the installer, because nothing is installed until Build. The check there
        // stops what would otherwise be endless recursion.
        var error = Assert.Throws<InvalidOperationException>(() => scene.Build(_ => { }, () => { }));
        Assert.Equal("ActionInstaller installs itself.", error.Message);
    }
}
