using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>Serves views of several named types, each from its own pooled controller.</summary>
public class PooledByTypeController : Behaviour, IInitializable, IDisposable
{
    /// <summary>The view types served, in the order they are searched.</summary>
    public PoolByTypeNode[] Pools = Array.Empty<PoolByTypeNode>();

    private bool _isInitialized;
    private ILog? _log;

    [Inject]
    private void InjectPooledByTypeController(ILog log)
    {
        _log = log;
    }

    public bool IsInitialized => _isInitialized;

    /// <summary>Once until disposed: initialises the pool of every node, in array order.</summary>
    public virtual void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        foreach (var pool in NodePools())
            pool.Initialize();
    }

    /// <summary>Disposes every node (its pool and the pool's objects), then clears the initialised flag.</summary>
    public virtual void Dispose()
    {
        foreach (var node in Pools ?? Array.Empty<PoolByTypeNode>())
            node?.Dispose();
        _isInitialized = false;
    }

    /// <summary>The pool of the first node of that type; none, with a warning, when no node serves it.</summary>
    public GenericPooledController? FindPool(string type)
    {
        foreach (var node in Pools ?? Array.Empty<PoolByTypeNode>())
        {
            if (node is not null && string.Equals(node.Type, type, StringComparison.Ordinal))
                return node.Pool.IsAlive() ? node.Pool : null;
        }
        (_log ?? throw NotInjected()).Warning("Controller " + name + " does not support the type " + type);
        return null;
    }

    public IUpdatableView? Show(string type, IModel? model)
    {
        if (!_isInitialized)
            Initialize();
        return FindPool(type)?.Show(model);
    }

    public bool FreeView(string type, IUpdatableView? view) => FindPool(type) is { } pool && pool.FreeView(view);

    public bool FreeView(string type, IModel? model) => FindPool(type) is { } pool && pool.FreeView(model);

    /// <summary>Asks the pools in order until one frees the view; each one asked cleans it first.</summary>
    public bool FreeView(IUpdatableView? view)
    {
        foreach (var pool in NodePools())
        {
            if (pool.FreeView(view))
                return true;
        }
        return false;
    }

    /// <summary>Asks the pools in order until one frees the model's view.</summary>
    public bool FreeView(IModel? model)
    {
        foreach (var pool in NodePools())
        {
            if (pool.FreeView(model))
                return true;
        }
        return false;
    }

    public void FreeAll()
    {
        foreach (var pool in NodePools())
            pool.FreeAll();
    }

    private List<GenericPooledController> NodePools()
    {
        var pools = new List<GenericPooledController>();
        foreach (var node in Pools ?? Array.Empty<PoolByTypeNode>())
        {
            if (node is not null && node.Pool.IsAlive())
                pools.Add(node.Pool!);
        }
        return pools;
    }

    private InvalidOperationException NotInjected() =>
        new($"The controller '{name}' was not injected: place it in a scene or inject it through the container.");
}
