using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel;

/// <summary>
/// The game's injection contexts for one engine: the project context, and a scene context for every scene whose
/// parent it is. The project context is built when the first scene's context is made, so its Initialize calls
/// (the kernel's among them) see that scene active. Its scene objects live under one root in the keep-alive scene,
/// inactive until the project context has injected them.
/// </summary>
public sealed class GameContexts : ISceneContext, ISceneContextFactory
{
    private readonly ILog _log;
    private readonly List<IInstaller> _installers;
    private GameObject? _projectRoot;

    public GameContexts(IEnumerable<IInstaller> projectInstallers, ILog log)
    {
        ArgumentNullException.ThrowIfNull(projectInstallers);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _installers = new List<IInstaller>(projectInstallers);
        Project = new ProjectContext(_installers, log);
    }

    public ProjectContext Project { get; }

    /// <summary>The project installers so far, in binding order.</summary>
    public IReadOnlyList<IInstaller> ProjectInstallers => _installers;

    /// <summary>The project container; it resolves once the first scene has been loaded.</summary>
    public IContainer Container => ((ISceneContext)Project).Container;

    /// <summary>Engine options that make this the engine's project context and scene-context factory.</summary>
    public EngineOptions CreateEngineOptions(int asyncLoadFrames = 2) => new()
    {
        ProjectContext = this,
        SceneContextFactory = this,
        AsyncLoadFrames = asyncLoadFrames,
    };

    /// <summary>Adds a project installer, such as one binding the project objects, after those given.</summary>
    /// <exception cref="InvalidOperationException">The project context is built already.</exception>
    public void AddInstaller(IInstaller installer)
    {
        ArgumentNullException.ThrowIfNull(installer);
        if (Project.IsBuilt || Project.IsDisposed)
            throw new InvalidOperationException("Project installers can only be added before the project context builds.");
        _installers.Add(installer);
    }

    /// <summary>
    /// Makes the root of the project's scene objects in the current engine's keep-alive scene. It stays inactive,
    /// and what is added under it gets no callbacks, until the project context builds.
    /// </summary>
    /// <exception cref="InvalidOperationException">The project context is built, or a root exists already.</exception>
    public GameObject CreateProjectRoot(string name)
    {
        if (Project.IsBuilt || Project.IsDisposed)
            throw new InvalidOperationException("The project objects must be made before the project context builds.");
        if (_projectRoot is not null)
            throw new InvalidOperationException("The project objects have a root already.");
        var root = new GameObject(name);
        root.SetActive(false);
        EngineObject.KeepAlive(root);
        _projectRoot = root;
        return root;
    }

    /// <summary>The engine asks for this before the first scene; the build waits for that scene's context.</summary>
    void ISceneContext.Build(Action<IContainer> injectObjects, Action awakeObjects)
    {
    }

    public ISceneContext Create(string sceneName, IReadOnlyList<IInstaller> installers)
    {
        if (Project.IsDisposed)
            throw new InvalidOperationException($"The project context is disposed; scene '{sceneName}' cannot get a context.");
        if (!Project.IsBuilt)
            Project.Build(InjectProjectObjects, AwakeProjectObjects);
        return new SceneContext(sceneName, installers, Project, _log);
    }

    public void Tick()
    {
        if (Project.IsBuilt)
            Project.Tick();
    }

    public void Dispose() => Project.Dispose();

    private void InjectProjectObjects(IContainer container)
    {
        if (_projectRoot.IsAlive())
            container.InjectGameObject(_projectRoot!);
    }

    private void AwakeProjectObjects()
    {
        if (_projectRoot.IsAlive())
            _projectRoot!.SetActive(true);
    }
}
