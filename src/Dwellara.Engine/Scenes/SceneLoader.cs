using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Scenes;

/// <summary>
/// The engine's scenes: builders registered by name, loading and unloading, the active scene and the keep-alive
/// scene. A build creates the objects without callbacks, makes the scene's context from its installers, injects every
/// component in hierarchy order, then runs Awake/OnEnable on active objects, all inside the load call.
/// </summary>
public sealed class SceneLoader
{
    /// <summary>The scene every engine starts with, empty until code adds to it.</summary>
    public const string StartupSceneName = "Startup";

    /// <summary>The never-unloaded scene that <see cref="EngineObject.KeepAlive"/> moves roots to.</summary>
    public const string KeepAliveSceneName = "KeepAlive";

    private readonly EngineLoop _engine;
    private readonly ILog _log;
    private readonly ISceneContextFactory? _contextFactory;
    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<Scene> _updateOrder = new();
    private readonly List<SceneOperation> _operations = new();
    private readonly Stack<Scene> _buildTargets = new();
    private Scene? _active;
    private int _nextHandle;
    private int _asyncLoadFrames;

    internal SceneLoader(EngineLoop engine, ILog log, ISceneContextFactory? contextFactory, int asyncLoadFrames)
    {
        _engine = engine;
        _log = log;
        _contextFactory = contextFactory;
        this.asyncLoadFrames = asyncLoadFrames;
        KeepAliveScene = new Scene(KeepAliveSceneName, ++_nextHandle, SceneKind.KeepAlive);
        DetachedScene = new Scene("Detached", ++_nextHandle, SceneKind.Detached);
        var startup = new Scene(StartupSceneName, ++_nextHandle, SceneKind.Loaded);
        _loaded.Add(startup);
        _active = startup;
        RebuildUpdateOrder();
    }

    /// <summary>Frames between an asynchronous request and the step 6 that carries it out (2 by default).</summary>
    public int asyncLoadFrames
    {
        get => _asyncLoadFrames;
        set => _asyncLoadFrames = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Zero or more frames.");
    }

    /// <summary>The keep-alive scene, first in every phase.</summary>
    public Scene KeepAliveScene { get; }

    internal Scene DetachedScene { get; }

    /// <summary>Keep-alive scene first, then loaded scenes in load order.</summary>
    internal IReadOnlyList<Scene> UpdateOrder => _updateOrder;

    /// <summary>Loaded scenes in load order (the keep-alive scene not included).</summary>
    internal IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene TargetScene => _buildTargets.Count > 0 ? _buildTargets.Peek() : _active ?? KeepAliveScene;

    public int sceneCount => _loaded.Count;

    public Scene GetSceneAt(int index) => _loaded[index];

    /// <summary>Registers the build code of a scene under its name; registering a name twice is an error.</summary>
    public void Register(string name, Action<SceneBuilder> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (name is KeepAliveSceneName or StartupSceneName)
            throw new ArgumentException($"'{name}' is reserved for the engine.", nameof(name));
        if (!_builders.TryAdd(name, build))
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
    }

    public void Register(ISceneDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        Register(definition.Name, definition.Build);
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>True while a scene of that name is loaded.</summary>
    public bool IsLoaded(string name)
    {
        foreach (var scene in _loaded)
        {
            if (scene.name == name)
                return true;
        }
        return false;
    }

    /// <summary>The first loaded scene of that name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var scene in _loaded)
        {
            if (scene.name == name)
                return scene;
        }
        return null;
    }

    public Scene GetActiveScene() => _active ?? KeepAliveScene;

    /// <summary>Makes a loaded scene the one new objects go to; false for a scene that is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_loaded.Contains(scene) || !scene.IsLive)
            return false;
        _active = scene;
        return true;
    }

    /// <summary>Loads and builds a scene inside this call; its controller can be found as soon as it returns.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var build = RequireBuilder(name);
        _engine.EnsureProjectContextBuilt();
        return Build(name, build, mode);
    }

    /// <summary>Starts a load that builds at step 6, <see cref="asyncLoadFrames"/> frames from now.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        RequireBuilder(name);
        var op = new SceneOperation(name, true, mode, null, _engine.Time.frameCount, _asyncLoadFrames);
        _operations.Add(op);
        return op;
    }

    /// <summary>Starts an unload of the first loaded scene of that name.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name) ?? throw new ArgumentException($"Scene '{name}' is not loaded.", nameof(name));
        return UnloadSceneAsync(scene);
    }

    /// <summary>Starts an unload; the last loaded scene cannot be unloaded.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_loaded.Contains(scene))
            throw new ArgumentException($"Scene '{scene.name}' is not loaded.", nameof(scene));
        if (_loaded.Count == 1)
            throw new InvalidOperationException($"Scene '{scene.name}' is the last loaded scene and cannot be unloaded.");
        var op = new SceneOperation(scene.name, false, LoadSceneMode.Additive, scene, _engine.Time.frameCount, _asyncLoadFrames);
        _operations.Add(op);
        return op;
    }

    private Action<SceneBuilder> RequireBuilder(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _builders.TryGetValue(name, out var build)
            ? build
            : throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }

    private Scene Build(string name, Action<SceneBuilder> build, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray())
                Unload(old);
        }

        var scene = new Scene(name, ++_nextHandle, SceneKind.Loaded) { IsBuilding = true };
        _loaded.Add(scene);
        RebuildUpdateOrder();
        if (mode == LoadSceneMode.Single || _active is null)
            _active = scene;

        _buildTargets.Push(scene);
        try
        {
            var builder = new SceneBuilder(scene);
            build(builder);
            var context = _contextFactory?.Create(name, builder.installers);
            scene.context = context;
            if (context is null)
                AwakeScene(scene);
            else
                context.Build(container => InjectScene(scene, container), () => AwakeScene(scene));
            if (scene.IsBuilding)
                AwakeScene(scene);
        }
        catch
        {
            _buildTargets.Pop();
            Unload(scene);
            throw;
        }
        _buildTargets.Pop();
        return scene;
    }

    private static void InjectScene(Scene scene, IContainer container)
    {
        var components = new List<Component>();
        foreach (var root in scene.Roots.ToArray())
            Hierarchy.CollectComponents(root._transform, components, includeInactive: true, firstOnly: false);
        foreach (var component in components)
        {
            if (component is not Transform && !component._destroyed)
                container.Inject(component);
        }
    }

    private void AwakeScene(Scene scene)
    {
        if (!scene.IsBuilding)
            return;
        scene.IsBuilding = false;
        foreach (var root in scene.Roots.ToArray())
        {
            if (!root._destroyed && ReferenceEquals(root._scene, scene))
                _engine.Lifecycle.RefreshActivation(root);
        }
    }

    /// <summary>Destroys the scene's objects, then disposes its context.</summary>
    private void Unload(Scene scene)
    {
        if (!_loaded.Contains(scene))
            return;
        // Objects made while unloading go down with the scene too.
        for (var pass = 0; pass < 8 && scene.Roots.Count > 0; pass++)
        {
            foreach (var root in scene.Roots.ToArray())
                EngineObject.Destroy(root);
        }
        scene.IsLive = false;
        _loaded.Remove(scene);
        RebuildUpdateOrder();
        if (ReferenceEquals(_active, scene))
            _active = _loaded.Count > 0 ? _loaded[0] : null;
        if (scene.context is { } context)
        {
            try
            {
                context.Dispose();
            }
            catch (Exception ex)
            {
                _engine.Lifecycle.LogException(ex, scene.name);
            }
        }
    }

    /// <summary>Step 6, before routines: advances the pending operations and carries out those that are due.</summary>
    internal void RunOperations()
    {
        if (_operations.Count == 0)
            return;
        var frame = _engine.Time.frameCount;
        var count = _operations.Count;
        var due = ListPool<SceneOperation>.Rent();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var op = _operations[i];
                var elapsed = frame - op.RequestFrame;
                if (elapsed >= op.Frames)
                    due.Add(op);
                else
                    op.Report(op.Frames == 0 ? 0f : (float)elapsed / op.Frames);
            }
            foreach (var op in due)
            {
                _operations.Remove(op);
                Carry(op);
            }
        }
        finally
        {
            ListPool<SceneOperation>.Return(due);
        }
    }

    private void Carry(SceneOperation op)
    {
        try
        {
            if (op.IsLoad)
            {
                _engine.EnsureProjectContextBuilt();
                op.scene = Build(op.sceneName, _builders[op.sceneName], op.Mode);
            }
            else if (op.Target is not null)
            {
                if (_loaded.Count > 1 || !_loaded.Contains(op.Target))
                    Unload(op.Target);
                else
                    _log.Error($"Scene '{op.sceneName}' is the last loaded scene and cannot be unloaded.");
            }
        }
        catch (Exception ex)
        {
            _engine.Lifecycle.LogException(ex, op.sceneName);
        }
        op.Complete(ex => _engine.Lifecycle.LogException(ex, op.sceneName));
    }

    /// <summary>Moves a root object to the keep-alive scene.</summary>
    internal void KeepAlive(GameObject go)
    {
        if (go._transform._parent is not null)
        {
            _log.Warning($"KeepAlive only works for root objects; '{go.name}' has a parent.", new LogContext(go));
            return;
        }
        if (ReferenceEquals(go._scene, KeepAliveScene))
            return;
        go._scene.RemoveRoot(go);
        KeepAliveScene.AddRoot(go);
        Hierarchy.SetScene(go._transform, KeepAliveScene);
        _engine.Lifecycle.RefreshActivation(go);
    }

    /// <summary>Step 7 for scenes: each scene context ticks in load order.</summary>
    internal void TickContexts()
    {
        for (var i = 0; i < _loaded.Count; i++)
        {
            var context = _loaded[i].context;
            if (context is null)
                continue;
            try
            {
                context.Tick();
            }
            catch (Exception ex)
            {
                _engine.Lifecycle.LogException(ex, _loaded[i].name);
            }
        }
    }

    /// <summary>At quit: every loaded scene unloads in load order, then the keep-alive scene's objects go.</summary>
    internal void UnloadAllForQuit()
    {
        _operations.Clear();
        foreach (var scene in _loaded.ToArray())
            Unload(scene);
        foreach (var root in KeepAliveScene.Roots.ToArray())
            EngineObject.Destroy(root);
    }

    private void RebuildUpdateOrder()
    {
        _engine.Hierarchy.Changed();
        _updateOrder.Clear();
        _updateOrder.Add(KeepAliveScene);
        _updateOrder.AddRange(_loaded);
    }
}
