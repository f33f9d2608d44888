/*
 * Hands out scene contexts that share one project context, building that parent on the first
 * Create that finds it unbuilt.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Logging;

namespace Dwellara.Engine.Injection;

/// <summary>Makes the scene contexts of one project context, building the project context first if needed.</summary>
public sealed class SceneContextFactory : ISceneContextFactory
{
    private readonly ProjectContext _project;
    private readonly ILog _log;

    public SceneContextFactory(ProjectContext project, ILog log)
    {
        _project = project ?? throw new ArgumentNullException(nameof(project));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public ProjectContext Project => _project;

    public ISceneContext Create(string sceneName, IReadOnlyList<IInstaller> installers)
    {
        // Tested before IsBuilt, so a disposed project context is neither built nor used as a
        // parent.
        if (_project.IsDisposed)
        {
            throw new InvalidOperationException($"The project context is disposed; scene '{sceneName}' cannot get a context.");
        }
        if (!_project.IsBuilt)
        {
            _project.Build();
        }
        // The scene context is returned unbuilt; its container resolves only after the caller runs
        // Build.
        return new SceneContext(sceneName, installers, _project, _log);
    }
}
