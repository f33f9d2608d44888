using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI.Events;
using Dwellara.Home.Editor;

namespace Dwellara.Home.RoomEditor;

/// <summary>The gestures as editor touches; the element under a point is found by a ray on the furniture layers.</summary>
public sealed class RoomEditorScreenDriverService : IScreenDriverService
{
    private readonly List<RaycastResult> _uiHits = new();
    private Camera? _camera;
    private int _selectableLayer = Physics.DefaultRaycastLayers;
    private ITouchEventListener? _listener;
    private GestureRecognizer? _gestures;

    public bool IsListening => _gestures is not null;

    public void Initialize(Camera? camera, int selectableLayer)
    {
        _camera = camera;
        _selectableLayer = selectableLayer;
    }

    public Camera? GetCamera() => _camera;

    public void EnableScreen(ITouchEventListener screenEventListener)
    {
        _listener = screenEventListener;
        if (_gestures is not null)
            return;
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
        if (_camera is null)
            return null;
        var ray = _camera.ScreenPointToRay(position);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, _selectableLayer))
            return null;
        return hit.collider?.gameObject.GetComponent<FurnitureEditorElement>();
    }

    public bool IsOverUserInterface(Vector2 position)
    {
        var events = EventSystem.current;
        if (events is null)
            return false;
        _uiHits.Clear();
        events.RaycastAll(position, _uiHits);
        return _uiHits.Count > 0;
    }

    private void OnTouchStart(Vector2 position) => _listener?.OnTouch(position);

    private void OnSwipeStart(Vector2 start, Vector2 position) => _listener?.OnDragStart(position);

    private void OnSwipe(Vector2 position, Vector2 delta) => _listener?.OnDrag(delta, position);

    private void OnSwipeEnd(Vector2 position, SwipeDirection direction) => _listener?.OnDragEnd(position);
}

/// <summary>The room editor's grid checker: the grids of the room being edited, in checking order.</summary>
public sealed class RoomEditorGridCheckerService : GridListChecker
{
}
