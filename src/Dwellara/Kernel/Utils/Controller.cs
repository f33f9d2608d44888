using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>Hands out views of type <typeparamref name="R"/> for models of type <typeparamref name="T"/> and takes them back.</summary>
public abstract class Controller<T, R> : Behaviour, IInitializable, IDisposable, IController
    where T : class, IModel
    where R : View<T>
{
    public abstract void Initialize();

    public abstract void Dispose();

    /// <summary>A view (<see cref="ProvideView"/>) updated with the model.</summary>
    public virtual R Show(T? model)
    {
        var view = ProvideView();
        view.UpdateView(model);
        return view;
    }

    /// <summary>
    /// <see cref="Show(T)"/>, then the view goes under <paramref name="parent"/> at its origin, with the identity world
    /// rotation and unit local scale.
    /// </summary>
    public R Show(T? model, Transform? parent)
    {
        var view = Show(model);
        var t = view.transform;
        t.SetParent(parent);
        t.localPosition = Vector3.Zero;
        t.rotation = Quaternion.Identity;
        t.localScale = Vector3.One;
        return view;
    }

    IUpdatableView? IController.Show(IModel? model) => Show(model as T);

    protected abstract R ProvideView();

    /// <summary>The view whose model satisfies the criteria, as the controller decides.</summary>
    public abstract R? Find(Func<T?, bool> criteria);

    public abstract bool FreeView(IUpdatableView? view);

    public abstract bool FreeView(IModel? model);

    /// <summary>A registered view reports its destruction: the controller forgets it.</summary>
    protected virtual void OnViewDestroyed(View<T> view)
    {
        if (view is R own)
            UnregisterView(own);
    }

    /// <summary>Listens to the view's destroy event.</summary>
    protected virtual void RegisterView(R view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.onDestroyed.AddListener(OnViewDestroyed);
    }

    /// <summary>Stops listening (the last equal handler).</summary>
    protected virtual void UnregisterView(R view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.onDestroyed.RemoveListener(OnViewDestroyed);
    }
}
