/*
 * Narrows the global swipe gestures to those that begin inside one rectangle and forwards them to
 * a single listener. The owner sets the listener with Initialize and then calls SubscribeToEvents.
 * The start of a swipe decides whether it is valid, and its later moves and end are dropped if it
 * is not. Dispose unsubscribes and lets go of the listener.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;

namespace Dwellara.UI.Framework;

/// <summary>
/// Turns horizontal swipes that start inside a rectangle into left and right events, and tells the buttons under the
/// finger to swallow their next click so that lifting it does not press them.
/// </summary>
public sealed class HorizontalSwipeHelper
{
    public interface IEventsListener
    {
        void OnSwipeStart();

        void OnSwipe(float deltaX);

        void OnSwipeRightEnd();

        void OnSwipeLeftEnd();
    }

    private readonly BaseRaycaster? _raycaster;
    private readonly Camera? _uiCamera;
    private readonly RectTransform _scrollRect;
    private readonly List<RaycastResult> _hits = new();
    private PointerEventData? _pointer;
    private IEventsListener? _listener;
    private bool _validSwipe;
    private bool _subscribed;

    public HorizontalSwipeHelper(BaseRaycaster? raycaster, Camera? uiCamera, RectTransform scrollRect)
    {
        _raycaster = raycaster;
        _uiCamera = uiCamera;
        _scrollRect = scrollRect;
    }

    public void Initialize(IEventsListener listener) => _listener = listener;

    public void Dispose()
    {
        UnsubscribeToEvents();
        _listener = null;
    }

    /// <summary>
    /// The _subscribed flag makes a repeated call do nothing, so each handler is added once and a
    /// single UnsubscribeToEvents undoes it.
    /// </summary>
    public void SubscribeToEvents()
    {
        if (_subscribed)
            return;
        var gestures = GestureRecognizer.Current;
        gestures.SwipeStart.Subscribe(OnSwipeStart);
        gestures.Swipe.Subscribe(OnSwipe);
        gestures.SwipeEnd.Subscribe(OnSwipeEnd);
        _subscribed = true;
    }

    public void UnsubscribeToEvents()
    {
        if (!_subscribed)
            return;
        var gestures = GestureRecognizer.Current;
        gestures.SwipeStart.Unsubscribe(OnSwipeStart);
        gestures.Swipe.Unsubscribe(OnSwipe);
        gestures.SwipeEnd.Unsubscribe(OnSwipeEnd);
        _subscribed = false;
    }

    private void OnSwipeStart(Vector2 startPosition, Vector2 position)
    {
        // Tests where the finger came down, not where it is now: a swipe that began outside stays
        // ignored even after it enters the rectangle.
        _validSwipe = RectTransformUtility.RectangleContainsScreenPoint(_scrollRect, startPosition, _uiCamera);
        if (!_validSwipe)
            return;
        RaycastAt(startPosition);
        // Runs at the start of the swipe because the buttons take their click on release. Only a
        // component on the hit object itself is asked, not one on its parents.
        foreach (var hit in _hits)
            hit.gameObject?.GetComponent<ISwipeHelperButtonHandler>()?.IgnoreNextClick();
        _hits.Clear();
        _listener?.OnSwipeStart();
    }

    private void OnSwipe(Vector2 position, Vector2 delta)
    {
        if (_validSwipe)
            _listener?.OnSwipe(delta.X);
    }

    private void OnSwipeEnd(Vector2 position, SwipeDirection direction)
    {
        if (!_validSwipe)
            return;
        // Cleared before the listener is called, so further moves are dropped until another valid
        // start. A direction other than left or right ends the swipe without a call.
        _validSwipe = false;
        if (direction == SwipeDirection.Left)
            _listener?.OnSwipeLeftEnd();
        else if (direction == SwipeDirection.Right)
            _listener?.OnSwipeRightEnd();
    }

    /// <summary>
    /// Needs both a raycaster and a current event system to use the given raycaster; otherwise it
    /// asks the toolkit. The pointer object is made once and reused with a new position.
    /// </summary>
    private void RaycastAt(Vector2 position)
    {
        _hits.Clear();
        if (_raycaster is not null && EventSystem.current is { } events)
        {
            _pointer ??= new PointerEventData(events);
            _pointer.position = position;
            _raycaster.Raycast(_pointer, _hits);
        }
        else
        {
            UiToolkit.Current.RaycastAll(position, _hits);
        }
    }
}
