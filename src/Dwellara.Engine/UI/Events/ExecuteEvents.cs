/*
 * Delivers an event by pairing a handler interface with a delegate that calls that interface's
 * method. Execute sends to the matching components of one object, while GetEventHandler climbs the
 * parents to find the nearest object that has one. ExecuteHierarchy joins the two, so one object
 * at most receives the event. ShouldSend decides what counts as a handler for both delivery and
 * lookup, which keeps them in agreement.
 */
using System;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.UI.Events;

/// <summary>
/// Sends UI events to handlers. A handler is a component implementing the handler interface that is enabled on an
/// active object (components that are not behaviours always count). Each call is guarded: an exception is logged
/// and the next handler runs.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// T is contravariant, and the data is typed as the base class so that pointer and selection
    /// events share one delegate shape.
    /// </summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, e) => h.OnPointerEnter(Pointer(e));
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, e) => h.OnPointerExit(Pointer(e));
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, e) => h.OnPointerDown(Pointer(e));
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, e) => h.OnPointerUp(Pointer(e));
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, e) => h.OnPointerClick(Pointer(e));
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(Pointer(e));
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, e) => h.OnBeginDrag(Pointer(e));
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, e) => h.OnDrag(Pointer(e));
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, e) => h.OnEndDrag(Pointer(e));
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, e) => h.OnDrop(Pointer(e));
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, e) => h.OnScroll(Pointer(e));
    /// <summary>
    /// From here on the handlers take base event data, so no pointer cast is needed.
    /// </summary>
    public static readonly EventFunction<IUpdateSelectedHandler> updateSelectedHandler = static (h, e) => h.OnUpdateSelected(e);
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, e) => h.OnSelect(e);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, e) => h.OnDeselect(e);
    public static readonly EventFunction<IMoveHandler> moveHandler = static (h, e) => h.OnMove(e);
    public static readonly EventFunction<ISubmitHandler> submitHandler = static (h, e) => h.OnSubmit(e);
    public static readonly EventFunction<ICancelHandler> cancelHandler = static (h, e) => h.OnCancel(e);

    /// <summary>
    /// Within Execute this exception is caught and logged for each handler, so passing the wrong
    /// data type to a pointer event does not reach the caller.
    /// </summary>
    private static PointerEventData Pointer(BaseEventData data) =>
        data as PointerEventData ?? throw new ArgumentException($"A pointer event needs pointer data, not {data.GetType().Name}.", nameof(data));

    /// <summary>Sends the event to every handler of type T on target; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (!target.IsAlive())
            return false;
        // The handlers are gathered before any is called, because a handler may add or remove
        // components on the target. The list is rented per call, so a handler that itself calls
        // Execute works with another list.
        var handlers = ListPool<Component>.Rent();
        try
        {
            var components = target!._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (ShouldSend<T>(components[i]))
                    handlers.Add(components[i]);
            }
            for (var i = 0; i < handlers.Count; i++)
            {
                var handler = handlers[i];
                // Only destruction is checked again here. If the first of three handlers leaves
                // the second marked destroyed and the third disabled, the second is skipped and
                // the third is still called.
                if (handler._destroyed)
                    continue;
                try
                {
                    functor((T)(object)handler, eventData);
                }
                catch (Exception ex)
                {
                    target.Engine.Lifecycle.LogException(ex, handler);
                }
            }
            // Counts the handlers gathered, not those that succeeded: one handler that throws
            // still gives true.
            return handlers.Count > 0;
        }
        finally
        {
            ListPool<Component>.Return(handlers);
        }
    }

    /// <summary>Sends the event to the first object at or above root that handles it; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null)
            return null;
        // The result is ignored because the lookup has already found a handler, so the object is
        // returned even if its handlers throw.
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>True when go has an enabled handler of type T.</summary>
    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive())
            return false;
        var components = go!._components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ShouldSend<T>(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>The first object at or above root with an active, enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!root.IsAlive())
            return null;
        // The climb starts at root itself. For a label without a click handler under a button that
        // has one, the label is passed over and the button is returned; the button's own parents
        // are not examined.
        for (var t = root!.transform; t is not null; t = t._parent)
        {
            if (CanHandleEvent<T>(t.gameObject))
                return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Takes T without the event interface constraint and tests the type first, so unrelated
    /// components are rejected before their state is read.
    /// </summary>
    private static bool ShouldSend<T>(Component component) where T : class =>
        component is T && !component._destroyed && (component is not Behaviour b || b.isActiveAndEnabled);
}
