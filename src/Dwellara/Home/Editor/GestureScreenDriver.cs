/*
 * Turns the recognizer's touch and swipe events into calls on one listener, and answers what lies
 * under a screen point. EnableScreen subscribes the handlers and DisableScreen removes them; in
 * between, each handler forwards to the listener set last. The two point queries work without a
 * listener: one casts a camera ray into the scene, the other asks the event system about the
 * interface.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI.Events;

namespace Dwellara.Home.Editor;

/// <summary>
/// Gestures as editor touches while a listener is set; the element under a point is what <paramref name="elementOf"/>
/// finds on the object a camera ray hits on the selectable layers.
/// </summary>
public sealed class GestureScreenDriver
{
    private readonly Func<GameObject, IEditorElement?> _elementOf;
    private readonly List<RaycastResult> _uiHits = new();
    private ITouchEventListener? _listener;
    private GestureRecognizer? _gestures;

    public GestureScreenDriver(Func<GameObject, IEditorElement?> elementOf) =>
        _elementOf = elementOf ?? throw new ArgumentNullException(nameof(elementOf));

    /// <summary>
    /// Until this is set, GetElementAt finds nothing.
    /// </summary>
    public Camera? Camera { get; set; }

    public int SelectableLayer { get; set; } = Physics.DefaultRaycastLayers;

    public bool IsListening => _gestures is not null;

    public void EnableScreen(ITouchEventListener screenEventListener)
    {
        // A call while already listening only swaps the listener; subscribing again would deliver
        // each gesture twice.
        _listener = screenEventListener ?? throw new ArgumentNullException(nameof(screenEventListener));
        if (_gestures is not null)
            return;
        // The recognizer is kept so that DisableScreen unsubscribes from the same instance, even
        // if Current has changed by then.
        _gestures = GestureRecognizer.Current;
        _gestures.TouchStart.Subscribe(OnTouchStart);
        _gestures.SwipeStart.Subscribe(OnSwipeStart);
        _gestures.Swipe.Subscribe(OnSwipe);
        _gestures.SwipeEnd.Subscribe(OnSwipeEnd);
    }

    public void DisableScreen()
    {
        if (_gestures is null)
            return;
        _gestures.TouchStart.Unsubscribe(OnTouchStart);
        _gestures.SwipeStart.Unsubscribe(OnSwipeStart);
        _gestures.Swipe.Unsubscribe(OnSwipe);
        _gestures.SwipeEnd.Unsubscribe(OnSwipeEnd);
        _gestures = null;
        _listener = null;
    }

    public IEditorElement? GetElementAt(Vector2 position)
    {
        if (Camera is null)
            return null;
        var ray = Camera.ScreenPointToRay(position);
        // The ray has no length limit; SelectableLayer is the layer mask that decides which
        // colliders can stop it.
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, SelectableLayer) || hit.collider is null)
            return null;
        return _elementOf(hit.collider.gameObject);
    }

    public bool IsOverUserInterface(Vector2 position)
    {
        if (EventSystem.current is not { } events)
            return false;
        // The list is reused between queries, so hits from an earlier point must go before the
        // count is read.
        _uiHits.Clear();
        events.RaycastAll(position, _uiHits);
        return _uiHits.Count > 0;
    }

    private void OnTouchStart(Vector2 position) => _listener?.OnTouch(position);

    private void OnSwipeStart(Vector2 start, Vector2 position) => _listener?.OnDragStart(position);

    /// <summary>
    /// The recognizer gives position then delta, the listener takes delta then position; both are
    /// Vector2, so the compiler would not notice a mix-up.
    /// </summary>
    private void OnSwipe(Vector2 position, Vector2 delta) => _listener?.OnDrag(delta, position);

    private void OnSwipeEnd(Vector2 position, SwipeDirection direction) => _listener?.OnDragEnd(position);
}
