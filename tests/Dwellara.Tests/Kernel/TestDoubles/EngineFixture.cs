using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Tests.Kernel.TestDoubles;

/// <summary>
/// A headless engine with a capturing log and a built project context, for tests of scene components. The engine
/// log is bound; further bindings come from the installers given.
/// </summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(params IInstaller[] installers) : this(_ => installers)
    {
    }

    /// <summary>The installers are asked for once the engine runs, so they can bind objects made in it.</summary>
    public EngineFixture(Func<EngineFixture, IEnumerable<IInstaller>> installers)
    {
        Log = new Log(FixedCultureProvider.EnUs, Capture);
        Host = new HeadlessHost(Log);
        var all = new List<IInstaller> { new BindingInstaller(b => b.Instance<ILog>(Log)) };
        all.AddRange(installers(this));
        Project = new ProjectContext(all, Log);
        Project.Build();
        Container = ((ISceneContext)Project).Container;
    }

    public CaptureLogSink Capture { get; } = new();
    public Log Log { get; }
    public HeadlessHost Host { get; }
    public ProjectContext Project { get; }
    public IContainer Container { get; }

    /// <summary>A root object, active unless told otherwise.</summary>
    public GameObject Object(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>A child object under the parent.</summary>
    public GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = Object(name, active);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        return go;
    }

    /// <summary>Adds a component and lets the container inject it, as a scene build does.</summary>
    public T Add<T>(GameObject go) where T : Component, new()
    {
        var component = go.AddComponent<T>();
        Container.Inject(component);
        return component;
    }

    public void Dispose()
    {
        Project.Dispose();
        Host.Dispose();
    }
}
