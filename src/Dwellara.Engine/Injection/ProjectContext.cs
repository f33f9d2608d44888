using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Injection;

/// <summary>The process-wide context: singletons for the whole run, parent of every scene context.</summary>
public sealed class ProjectContext : ISceneContext
{
    private static readonly object CurrentGate = new();
    private static ProjectContext? s_current;

    private readonly ContextCore _core;

    public ProjectContext(IReadOnlyList<IInstaller> installers, ILog log)
    {
        _core = new ContextCore("Project", installers, log, null);
    }

    /// <summary>The container of the built, not yet disposed project context (the last one built).</summary>
    /// <exception cref="InvalidOperationException">No project context is built.</exception>
    public static IContainer Container
    {
        get
        {
            lock (CurrentGate)
            {
                return s_current?._core.Container
                    ?? throw new InvalidOperationException("No project context is built.");
            }
        }
    }

    /// <summary>Whether <see cref="Container"/> is available.</summary>
    public static bool HasContainer
    {
        get
        {
            lock (CurrentGate)
            {
                return s_current is not null;
            }
        }
    }

    IContainer ISceneContext.Container => _core.Container;

    public bool IsBuilt => _core.IsBuilt;
    public bool IsDisposed => _core.IsDisposed;

    internal ContextCore Core => _core;

    /// <summary>Builds a project context that has no scene objects of its own.</summary>
    public void Build() => Build(_ => { }, () => { });

    /// <summary>Builds in the scene-context order; <see cref="Container"/> answers from the moment the provider exists.</summary>
    public void Build(Action<IContainer> injectObjects, Action awakeObjects)
    {
        _core.Build(injectObjects, awakeObjects, Publish);
    }

    public void Tick() => _core.Tick();

    /// <inheritdoc cref="SceneContext.FindUnresolvableBindings"/>
    public IReadOnlyList<string> FindUnresolvableBindings() => _core.FindUnresolvableBindings();

    public void Dispose()
    {
        _core.Dispose();
        lock (CurrentGate)
        {
            if (s_current == this)
            {
                s_current = null;
            }
        }
    }

    private void Publish()
    {
        lock (CurrentGate)
        {
            s_current = this;
        }
    }
}
