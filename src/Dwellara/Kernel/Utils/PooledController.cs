using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// A controller that draws its views from an <see cref="ObjectPool"/> (the one on its own object unless
/// <see cref="Pool"/> is set). Freed views are cleaned and go back to the pool.
/// </summary>
public class PooledController<T, R> : Controller<T, R>
    where T : class, IModel
    where R : View<T>
{
    private bool _isInitialized;

    public ObjectPool? Pool { get; set; }

    /// <summary>Once until disposed: takes the pool of the controller's own object when none is set, and initialises it.</summary>
    public override void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        if (!Pool.IsAlive())
            Pool = GetComponent<ObjectPool>();
        RequirePool().Initialize();
    }

    /// <summary>Clears the initialised flag only: the pool and its objects stay.</summary>
    public override void Dispose()
    {
        _isInitialized = false;
    }

    protected override R ProvideView()
    {
        if (!_isInitialized)
            Initialize();
        var obj = RequirePool().Provide();
        return obj.GetComponent<R>()
            ?? throw new InvalidOperationException($"The pool of '{name}' hands out '{obj.name}', which carries no {typeof(R).Name}.");
    }

    /// <summary>Frees the first view, in pool order (free entries included), that shows this very model; true for none.</summary>
    public bool FreeView(T? model)
    {
        if (model is null)
            return true;
        var view = RequirePool().FindLive<R>(usedOnly: false, v => ReferenceEquals(v.Model, model));
        return view is not null && FreeView(view);
    }

    /// <summary>Cleans the view and gives its object back to the pool; true for none.</summary>
    public bool FreeView(R? view)
    {
        if (view is null)
            return true;
        view.Clean();
        return RequirePool().Free(view.gameObject);
    }

    /// <summary>A model of another type is not one of this controller's: false.</summary>
    public override bool FreeView(IModel? model) => model switch
    {
        null => true,
        T own => FreeView(own),
        _ => false,
    };

    /// <summary>A view of another type is not one of this controller's: false.</summary>
    public override bool FreeView(IUpdatableView? view) => view switch
    {
        null => true,
        R own => FreeView(own),
        _ => false,
    };

    /// <summary>Gives every object back to the pool; the views keep their models.</summary>
    public void FreeAll() => RequirePool().FreeAll();

    /// <summary>The view of the first used entry, in pool order, whose model satisfies the criteria.</summary>
    public override R? Find(Func<T?, bool> criteria)
    {
        ArgumentNullException.ThrowIfNull(criteria);
        if (!_isInitialized)
            Initialize();
        return RequirePool().FindLive<R>(usedOnly: true, v => criteria(v.Model));
    }

    /// <summary>The view is forgotten and its object leaves the pool and is destroyed.</summary>
    protected override void OnViewDestroyed(View<T> view)
    {
        base.OnViewDestroyed(view);
        if (Pool.IsAlive())
            Pool!.Unregister(view.gameObject);
    }

    private ObjectPool RequirePool() => Pool.IsAlive()
        ? Pool!
        : throw new InvalidOperationException($"The controller '{name}' has no object pool: set one or add one to its object.");
}
