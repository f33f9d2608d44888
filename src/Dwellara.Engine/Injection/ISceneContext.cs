using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Injection;

/// <summary>One scene's (or the project's) injection context, as the scene loader drives it.</summary>
public interface ISceneContext : IDisposable
{
    IContainer Container { get; }

    /// <summary>
    /// Runs the installers and builds the provider, then calls <paramref name="injectObjects"/> (inject the
    /// scene's components in hierarchy order) and <paramref name="awakeObjects"/> (Awake/OnEnable of active
    /// objects), then makes the non-lazy bindings and calls Initialize in binding order.
    /// </summary>
    void Build(Action<IContainer> injectObjects, Action awakeObjects);

    /// <summary>Ticks the ITickable bindings in binding order.</summary>
    void Tick();
}

/// <summary>Makes scene contexts whose parent is the project context.</summary>
public interface ISceneContextFactory
{
    ISceneContext Create(string sceneName, IReadOnlyList<IInstaller> installers);
}
