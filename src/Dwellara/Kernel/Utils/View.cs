using System;
using System.Collections.Generic;
using Dwellara.Engine.Objects;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// A scene component that shows one model of type <typeparamref name="T"/>: <see cref="UpdateView(T)"/> activates it
/// and draws the model (<see cref="Show"/>), <see cref="Clean"/> forgets the model.
/// </summary>
public abstract class View<T> : Behaviour, IModelRelated, IUpdatableView, IObjectRelated, IUpdatableView<T> where T : class, IModel
{
    /// <summary>The model shown; none while the view is clean.</summary>
    public T? Model;

    /// <summary>Raised with the view by a subclass when it is destroyed; it always holds a do-nothing first handler.</summary>
    public readonly ViewEvent onDestroyed = new();

    /// <summary>An ordered list of handlers taking the view.</summary>
    public sealed class ViewEvent
    {
        private readonly List<Action<View<T>>> _handlers = new() { DefaultAction };

        public int Count => _handlers.Count;

        public void AddListener(Action<View<T>> handler)
        {
            ArgumentNullException.ThrowIfNull(handler);
            _handlers.Add(handler);
        }

        /// <summary>Removes the last handler equal to this one; nothing when there is none.</summary>
        public void RemoveListener(Action<View<T>> handler)
        {
            var at = _handlers.LastIndexOf(handler);
            if (at >= 0)
                _handlers.RemoveAt(at);
        }

        /// <summary>Calls every handler, in order, on a snapshot.</summary>
        public void Invoke(View<T> view)
        {
            foreach (var handler in _handlers.ToArray())
                handler(view);
        }
    }

    public IModel? BaseModel
    {
        get => Model;
        set => Model = value as T;
    }

    public void UpdateView(IModel? model) => UpdateView(model as T);

    /// <summary>Activates the view's object, keeps the model and draws it.</summary>
    public void UpdateView(T? model)
    {
        gameObject.SetActive(true);
        Model = model;
        Show(model);
    }

    /// <summary>Forgets the model.</summary>
    public virtual void Clean()
    {
        Model = null;
    }

    /// <summary>Draws the model.</summary>
    protected abstract void Show(T? model);

    /// <summary>Raises <see cref="onDestroyed"/> with this view; for a subclass that is being destroyed.</summary>
    protected void RaiseDestroyed() => onDestroyed.Invoke(this);

    private static void DefaultAction(View<T> view)
    {
    }
}
