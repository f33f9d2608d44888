using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Injection;

/// <summary>One scene's context: its own bindings, with every project registration re-exposed.</summary>
public sealed class SceneContext : ISceneContext
{
    private readonly ContextCore _core;

    public SceneContext(string sceneName, IReadOnlyList<IInstaller> installers, ProjectContext project, ILog log)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        ArgumentNullException.ThrowIfNull(project);
        SceneName = sceneName;
        Installers = installers ?? throw new ArgumentNullException(nameof(installers));
        _core = new ContextCore(sceneName, installers, log, project.Core);
    }

    public string SceneName { get; }

    /// <summary>The scene's installers, in binding order.</summary>
    public IReadOnlyList<IInstaller> Installers { get; }

    /// <summary>This scene's container; it resolves once <see cref="Build"/> has built the provider.</summary>
    public IContainer Container => _core.Container;

    public bool IsBuilt => _core.IsBuilt;

    public void Build(Action<IContainer> injectObjects, Action awakeObjects) => _core.Build(injectObjects, awakeObjects);

    public void Tick() => _core.Tick();

    /// <summary>
    /// Resolves every contract of every binding of this context, so a missing registration shows in a test.
    /// One line per failure; empty when all resolve. Transients and lazy singles get made.
    /// </summary>
    public IReadOnlyList<string> FindUnresolvableBindings() => _core.FindUnresolvableBindings();

    /// <summary>Disposes the instances bound under IDisposable, in reverse binding order; nothing else.</summary>
    public void Dispose() => _core.Dispose();

    public override string ToString() => $"SceneContext '{SceneName}'";
}
