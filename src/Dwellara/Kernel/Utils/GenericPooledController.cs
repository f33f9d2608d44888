using System;
using System.Collections.Generic;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// A controller over the <see cref="ObjectPool"/> of its own object whose views are any <see cref="IUpdatableView"/>;
/// every freed view is cleaned.
/// </summary>
public class GenericPooledController : Behaviour, IController, IInitializable, IDisposable
{
    private bool _isInitialized;

    public ObjectPool? Pool { get; set; }

    /// <summary>Once until disposed: the pool of the controller's own object becomes <see cref="Pool"/> and is initialised.</summary>
    public virtual void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        Pool = GetComponent<ObjectPool>();
        RequirePool().Initialize();
    }

    /// <summary>Disposes the pool (its objects are destroyed) and clears the initialised flag.</summary>
    public virtual void Dispose()
    {
        if (Pool.IsAlive())
            Pool!.Dispose();
        _isInitialized = false;
    }

    /// <summary>An object from the pool whose view is updated with the model.</summary>
    public IUpdatableView Show(IModel? model)
    {
        if (!_isInitialized)
            Initialize();
        var obj = RequirePool().Provide();
        var view = obj.GetComponent<IUpdatableView>()
            ?? throw new InvalidOperationException($"The pool of '{name}' hands out '{obj.name}', which carries no view.");
        view.UpdateView(model);
        return view;
    }

    IUpdatableView? IController.Show(IModel? model) => Show(model);

    /// <summary>Frees the first view, in pool order (free entries included), whose model is this very model; true for none.</summary>
    public bool FreeView(IModel? model)
    {
        if (model is null)
            return true;
        var view = RequirePool().FindLive<IUpdatableView>(usedOnly: false, v => ReferenceEquals(v.BaseModel, model));
        return view is not null && FreeView(view);
    }

    /// <summary>Cleans the view and gives its object back to the pool; true for none.</summary>
    public bool FreeView(IUpdatableView? view)
    {
        if (view is null)
            return true;
        var obj = view.gameObject;
        view.Clean();
        return RequirePool().Free(obj);
    }

    /// <summary>Frees the view of every used object, cleaning each.</summary>
    public void FreeAll()
    {
        if (!_isInitialized)
            Initialize();
        var views = new List<IUpdatableView>();
        foreach (var obj in RequirePool().LiveObjects(usedOnly: true))
        {
            if (obj.GetComponent<IUpdatableView>() is { } view)
                views.Add(view);
        }
        foreach (var view in views)
            FreeView(view);
    }

    /// <summary>The first used object, in pool order, that satisfies the predicate.</summary>
    public GameObject? Find(Func<GameObject, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        foreach (var obj in RequirePool().LiveObjects(usedOnly: true))
        {
            if (predicate(obj))
                return obj;
        }
        return null;
    }

    /// <summary>The <typeparamref name="R"/> of the first used object, in pool order, whose model satisfies the criteria.</summary>
    public R? Find<T, R>(Func<T?, bool> criteria)
        where T : class, IModel
        where R : View<T>
    {
        ArgumentNullException.ThrowIfNull(criteria);
        return RequirePool().FindLive<R>(usedOnly: true, v => criteria(v.Model));
    }

    private ObjectPool RequirePool() => Pool.IsAlive()
        ? Pool!
        : throw new InvalidOperationException($"The controller '{name}' has no object pool on its object.");
}
