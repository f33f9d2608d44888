using System;
using System.Numerics;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// A controller with one view of its own, made from <see cref="viewTemplate"/> on first need (or taken from
/// <see cref="InitialView"/>) and kept until <see cref="Dispose"/>; a freed view is parked, detached and inactive.
/// </summary>
public class MonoController<T, R> : Controller<T, R>
    where T : class, IModel
    where R : View<T>
{
    private IContainer? _container;

    /// <summary>The view copied when the controller needs one.</summary>
    public R? viewTemplate;

    /// <summary>The parent of a new view.</summary>
    public Transform? ViewParent;

    /// <summary>A view already in the scene that becomes the controller's view at <see cref="Initialize"/>.</summary>
    public R? InitialView;

    /// <summary>The controller's one view; none until it is first needed.</summary>
    public R? View;

    /// <summary>World position where a freed view is parked.</summary>
    public Vector3 _pooledPosition;

    [Inject]
    private void InjectMonoController(IContainer container)
    {
        _container = container;
    }

    public override void Initialize()
    {
        if (InitialView.IsAlive())
            View = InitialView;
    }

    /// <summary>Destroys the view's object and forgets it; nothing without a view.</summary>
    public override void Dispose()
    {
        if (View is not null)
            EngineObject.Destroy(View.IsAlive() ? View.gameObject : null);
        View = null;
    }

    public override R Show(T? model)
    {
        View = base.Show(model);
        return View;
    }

    protected override R ProvideView()
    {
        if (View.IsAlive())
            return View!;
        if (!viewTemplate.IsAlive())
            throw new InvalidOperationException($"The controller '{name}' has no view template to copy.");
        var container = _container ?? throw new InvalidOperationException($"The controller '{name}' was not injected: place it in a scene or inject it through the container.");
        var view = container.InstantiatePrefab(viewTemplate!)
            ?? throw new InvalidOperationException($"The copy of the view template of '{name}' carries no {typeof(R).Name}.");
        View = view;
        var t = view.transform;
        t.SetParent(ViewParent);
        t.position = _pooledPosition;
        view.gameObject.SetActive(true);
        t.SetParent(ViewParent);
        return view;
    }

    /// <summary>Cleans the view, detaches it, deactivates it and parks it; the controller keeps it for the next show.</summary>
    public override bool FreeView(IUpdatableView? view)
    {
        if (view is null)
            return true;
        view.Clean();
        var go = view.gameObject;
        go.transform.SetParent(null);
        go.SetActive(false);
        go.transform.position = _pooledPosition;
        return true;
    }

    /// <summary>Frees the view when it shows this very model; false otherwise or without a view.</summary>
    public override bool FreeView(IModel? model)
    {
        if (View is null)
            return false;
        if (model is null)
            return true;
        return ReferenceEquals(model, View.Model) && FreeView(View);
    }

    /// <summary>Frees the controller's view; true without one (nothing to free).</summary>
    public bool FreeView() => FreeView((IUpdatableView?)View);

    /// <summary>The controller's view, whatever the criteria.</summary>
    public override R? Find(Func<T?, bool> criteria) => View;
}
