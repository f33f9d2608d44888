using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Dwellara.Engine.Hosting;

namespace Dwellara.Engine.Input;

/// <summary>
/// Raw input: one injection queue shared by the window host and tests, and the key, mouse and touch state the game
/// reads. Events are applied at the next step 4 (or later, when scheduled some frames ahead), in the order they were
/// injected. Pointer −1 is the mouse's primary button; pointers 0 and up are touches.
/// </summary>
public sealed class InputSystem
{
    public const int MousePointerId = -1;

    private readonly object _gate = new();
    private readonly List<Scheduled> _pending = new();
    private readonly List<Scheduled> _due = new();
    private readonly List<InputEvent> _frameEvents = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly StringBuilder _chars = new();
    private readonly List<Touch> _touches = new();
    private int _applied;
    private string _inputString = "";
    private Vector2 _scroll;
    private Vector2 _mousePosition;
    private bool _mouseHeld;
    private bool _mouseDown;
    private bool _mouseUp;

    internal InputSystem() { }

    public static InputSystem Of(EngineLoop engine) => WorldFacilities.Of(engine).Input;

    /// <summary>Answers "is the pointer over UI"; set by the UI toolkit. Without one, nothing is over UI.</summary>
    public IPointerOverUi? PointerOverUi { get; set; }

    /// <summary>
    /// Sees each pointer and wheel event first and may withhold it from the game. A withheld release of a pointer the
    /// game still holds ends it as a cancel, so nothing stays pressed.
    /// </summary>
    public IPointerInterceptor? PointerInterceptor { get; set; }

    /// <summary>The events applied at this frame's step 4, in order (a cancel appears once per pointer it ended).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _frameEvents;

    /// <summary>Events injected and not yet applied.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
                return _pending.Count;
        }
    }

    // ---- injection ----

    /// <summary>Queues an event for the step 4 that comes afterFrames frames after the next one.</summary>
    public void Inject(InputEvent inputEvent, int afterFrames = 0)
    {
        if (afterFrames < 0)
            throw new ArgumentOutOfRangeException(nameof(afterFrames), afterFrames, "Events cannot be scheduled in the past.");
        if (inputEvent.IsPointer && !inputEvent.IsCancelAll && inputEvent.PointerId < MousePointerId)
            throw new ArgumentOutOfRangeException(nameof(inputEvent), inputEvent.PointerId, "A pointer id is −1 (the mouse) or a touch id of 0 and up.");
        lock (_gate)
            _pending.Add(new Scheduled(inputEvent, _applied + 1 + afterFrames));
    }

    public void PointerDown(int id, Vector2 position, int afterFrames = 0) => Inject(InputEvent.PointerDown(id, position), afterFrames);
    public void PointerMove(int id, Vector2 position, int afterFrames = 0) => Inject(InputEvent.PointerMove(id, position), afterFrames);
    public void PointerUp(int id, Vector2 position, int afterFrames = 0) => Inject(InputEvent.PointerUp(id, position), afterFrames);

    /// <summary>Ends every pointer that is down without a release (focus lost, a system gesture).</summary>
    public void Cancel(int afterFrames = 0) => Inject(InputEvent.CancelAll(), afterFrames);

    public void KeyDown(KeyCode key, int afterFrames = 0) => Inject(InputEvent.KeyDown(key), afterFrames);
    public void KeyUp(KeyCode key, int afterFrames = 0) => Inject(InputEvent.KeyUp(key), afterFrames);
    public void Char(char character, int afterFrames = 0) => Inject(InputEvent.Char(character), afterFrames);

    /// <summary>Wheel steps; positive away from the user.</summary>
    public void Wheel(float delta, int afterFrames = 0) => Inject(InputEvent.Wheel(delta), afterFrames);

    /// <summary>Press at position next frame and release there the frame after.</summary>
    public void Tap(Vector2 position, int id = MousePointerId, int afterFrames = 0)
    {
        PointerDown(id, position, afterFrames);
        PointerUp(id, position, afterFrames + 1);
    }

    /// <summary>
    /// Press at from next frame, move in equal steps over the following frames to reach to on the last of them, and
    /// release at to on the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10, int id = MousePointerId, int afterFrames = 0)
    {
        if (moveFrames < 1)
            throw new ArgumentOutOfRangeException(nameof(moveFrames), moveFrames, "A drag moves on at least one frame.");
        PointerDown(id, from, afterFrames);
        for (var i = 1; i <= moveFrames; i++)
            PointerMove(id, Vector2.Lerp(from, to, i / (float)moveFrames), afterFrames + i);
        PointerUp(id, to, afterFrames + moveFrames + 1);
    }

    /// <summary>
    /// Two touches (firstId and firstId + 1) press either side of centre along x, startDistance apart, move in equal
    /// steps to endDistance apart, and both lift the frame after.
    /// </summary>
    public void Pinch(Vector2 centre, float startDistance, float endDistance, int moveFrames = 10, int firstId = 0, int afterFrames = 0)
    {
        if (moveFrames < 1)
            throw new ArgumentOutOfRangeException(nameof(moveFrames), moveFrames, "A pinch moves on at least one frame.");
        if (firstId < 0)
            throw new ArgumentOutOfRangeException(nameof(firstId), firstId, "A pinch is made of touches (ids 0 and up).");
        static Vector2 Offset(float distance) => new(distance / 2f, 0f);
        PointerDown(firstId, centre - Offset(startDistance), afterFrames);
        PointerDown(firstId + 1, centre + Offset(startDistance), afterFrames);
        for (var i = 1; i <= moveFrames; i++)
        {
            var d = startDistance + (endDistance - startDistance) * (i / (float)moveFrames);
            PointerMove(firstId, centre - Offset(d), afterFrames + i);
            PointerMove(firstId + 1, centre + Offset(d), afterFrames + i);
        }
        PointerUp(firstId, centre - Offset(endDistance), afterFrames + moveFrames + 1);
        PointerUp(firstId + 1, centre + Offset(endDistance), afterFrames + moveFrames + 1);
    }

    /// <summary>Press at position next frame and release there heldFrames frames later.</summary>
    public void Hold(Vector2 position, int heldFrames, int id = MousePointerId, int afterFrames = 0)
    {
        if (heldFrames < 1)
            throw new ArgumentOutOfRangeException(nameof(heldFrames), heldFrames, "A hold lasts at least one frame.");
        PointerDown(id, position, afterFrames);
        PointerUp(id, position, afterFrames + heldFrames);
    }

    /// <summary>The back key (Escape): down next frame, up the frame after.</summary>
    public void PressBack(int afterFrames = 0)
    {
        KeyDown(KeyCode.Escape, afterFrames);
        KeyUp(KeyCode.Escape, afterFrames + 1);
    }

    // ---- state ----

    public bool GetKey(KeyCode key) => _held.Contains(key);
    public bool GetKeyDown(KeyCode key) => _down.Contains(key);
    public bool GetKeyUp(KeyCode key) => _up.Contains(key);
    public bool anyKey => _held.Count > 0 || _mouseHeld;
    public bool anyKeyDown => _down.Count > 0 || _mouseDown;

    /// <summary>Button 0 is pointer −1; the desktop maps its other buttons to touches, so 1 and 2 are never down.</summary>
    public bool GetMouseButton(int button) => button == 0 && _mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUp;

    /// <summary>The mouse's last position in screen pixels (z is 0).</summary>
    public Vector3 mousePosition => new(_mousePosition, 0f);

    /// <summary>Wheel steps this frame in y.</summary>
    public Vector2 mouseScrollDelta => _scroll;

    /// <summary>The characters typed this frame.</summary>
    public string inputString => _inputString;

    /// <summary>Touches down this frame, with those that ended this frame, in press order.</summary>
    public int touchCount => _touches.Count;

    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= _touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touches.Count} touches.");
        return _touches[index];
    }

    /// <summary>True when the pointer is over a UI element (asked of the UI toolkit).</summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId) => PointerOverUi?.IsPointerOverUi(pointerId) ?? false;

    // ---- frame ----

    /// <summary>Step 4: forgets last frame's edges and applies the events that are due.</summary>
    internal void ApplyPending()
    {
        BeginFrame();
        lock (_gate)
        {
            _applied++;
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].DueApply <= _applied)
                    _due.Add(_pending[i]);
            }
            if (_due.Count > 0)
                RemoveDue();
        }
        if (_due.Count == 0)
            return;
        // The pending list is in injection order, so the due events are too.
        foreach (var scheduled in _due)
            Apply(scheduled.Event);
        _due.Clear();
        if (_chars.Length > 0)
        {
            _inputString = _chars.ToString();
            _chars.Clear();
        }
    }

    private void RemoveDue()
    {
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].DueApply > _applied)
                _pending[kept++] = _pending[i];
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    private void BeginFrame()
    {
        _frameEvents.Clear();
        _down.Clear();
        _up.Clear();
        if (_inputString.Length > 0)
            _inputString = "";
        _scroll = Vector2.Zero;
        _mouseDown = false;
        _mouseUp = false;
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var touch = _touches[i];
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                _touches.RemoveAt(i);
                continue;
            }
            touch.phase = TouchPhase.Stationary;
            touch.deltaPosition = Vector2.Zero;
            _touches[i] = touch;
        }
    }

    private void Apply(InputEvent e)
    {
        if ((e.IsPointer || e.Kind == InputEventKind.Wheel) && PointerInterceptor is { } interceptor && interceptor.Intercept(e))
        {
            if (e.Kind is InputEventKind.PointerUp or InputEventKind.PointerCancel)
                ApplyWithheldEnd(e);
            return;
        }
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                if (PointerDownApplied(e.PointerId, e.Position))
                    _frameEvents.Add(e);
                break;
            case InputEventKind.PointerMove:
                PointerMoveApplied(e.PointerId, e.Position);
                _frameEvents.Add(e);
                break;
            case InputEventKind.PointerUp:
                if (PointerEndApplied(e.PointerId, e.Position, TouchPhase.Ended))
                    _frameEvents.Add(e);
                break;
            case InputEventKind.PointerCancel:
                if (e.IsCancelAll)
                    CancelAllApplied();
                else if (PointerEndApplied(e.PointerId, e.Position, TouchPhase.Canceled))
                    _frameEvents.Add(e);
                break;
            case InputEventKind.KeyDown:
                if (_held.Add(e.Key))
                {
                    _down.Add(e.Key);
                    _frameEvents.Add(e);
                }
                break;
            case InputEventKind.KeyUp:
                if (_held.Remove(e.Key))
                {
                    _up.Add(e.Key);
                    _frameEvents.Add(e);
                }
                break;
            case InputEventKind.Char:
                _chars.Append(e.Character);
                _frameEvents.Add(e);
                break;
            case InputEventKind.Wheel:
                _scroll.Y += e.WheelDelta;
                _frameEvents.Add(e);
                break;
        }
    }

    private void ApplyWithheldEnd(InputEvent e)
    {
        if (e.IsCancelAll)
        {
            CancelAllApplied();
            return;
        }
        if (PointerEndApplied(e.PointerId, e.Position, TouchPhase.Canceled))
            _frameEvents.Add(InputEvent.PointerCancel(e.PointerId, e.Position));
    }

    // A second press of a pointer that is already down is dropped, as is a release of one that is up.
    private bool PointerDownApplied(int id, Vector2 position)
    {
        if (id == MousePointerId)
        {
            _mousePosition = position;
            if (_mouseHeld)
                return false;
            _mouseHeld = true;
            _mouseDown = true;
            return true;
        }
        var index = IndexOfTouch(id);
        if (index >= 0 && _touches[index].phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            return false;
        if (index >= 0)
            _touches.RemoveAt(index);
        _touches.Add(new Touch { fingerId = id, position = position, rawPosition = position, phase = TouchPhase.Began, tapCount = 1 });
        return true;
    }

    private void PointerMoveApplied(int id, Vector2 position)
    {
        if (id == MousePointerId)
        {
            _mousePosition = position;
            return;
        }
        var index = IndexOfTouch(id);
        if (index < 0)
            return;
        var touch = _touches[index];
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            return;
        touch.deltaPosition += position - touch.position;
        touch.position = position;
        if (touch.phase != TouchPhase.Began)
            touch.phase = TouchPhase.Moved;
        _touches[index] = touch;
    }

    private bool PointerEndApplied(int id, Vector2 position, TouchPhase phase)
    {
        if (id == MousePointerId)
        {
            if (!_mouseHeld)
                return false;
            _mousePosition = position;
            _mouseHeld = false;
            _mouseUp = true;
            return true;
        }
        var index = IndexOfTouch(id);
        if (index < 0 || _touches[index].phase is TouchPhase.Ended or TouchPhase.Canceled)
            return false;
        var touch = _touches[index];
        touch.deltaPosition += position - touch.position;
        touch.position = position;
        touch.phase = phase;
        _touches[index] = touch;
        return true;
    }

    private void CancelAllApplied()
    {
        if (_mouseHeld)
        {
            _mouseHeld = false;
            _mouseUp = true;
            _frameEvents.Add(InputEvent.PointerCancel(MousePointerId, _mousePosition));
        }
        for (var i = 0; i < _touches.Count; i++)
        {
            var touch = _touches[i];
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            touch.phase = TouchPhase.Canceled;
            _touches[i] = touch;
            _frameEvents.Add(InputEvent.PointerCancel(touch.fingerId, touch.position));
        }
    }

    private int IndexOfTouch(int id)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            if (_touches[i].fingerId == id)
                return i;
        }
        return -1;
    }

    private readonly record struct Scheduled(InputEvent Event, int DueApply);
}
