/*
 * Turns calls made between frames into one steady picture of mouse, touches, wheel and typed text.
 * The event methods only append to a shared queue; Apply() first ages the previous frame's state,
 * then plays the queue in order, so the pointer and text getters keep their answers until the next
 * Apply(). An event that would hide an earlier press or release of the same pointer goes back into
 * the queue for the following call. Screen size and safe area bypass the queue and change at once.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>
/// A pointer source fed by calls (tests and hosts): events queue up and are applied at the next frame's input step.
/// Pointer −1 is the mouse's left button, ids ≥ 0 are touches. A press and its release never land in the same frame:
/// a release (or a second press) queued behind a press of that frame waits for the next one, so every tap is seen.
/// </summary>
public sealed class UiPointerFeed : IUiPointerSource
{
    /// <summary>The pointer id of the mouse.</summary>
    public const int MouseId = -1;

    private readonly List<Pending> _queue = new();
    /// <summary>
    /// Events held back by the running Apply(), in arrival order; empty again when it returns.
    /// </summary>
    private readonly List<Pending> _deferred = new();
    private readonly List<UiTouch> _touches = new();
    /// <summary>
    /// Ids whose press, release or cancel took effect in this Apply(). Moves and ignored events are
    /// not entered, so they hold nothing back.
    /// </summary>
    private readonly List<int> _changedThisFrame = new();
    private readonly StringBuilder _typed = new();
    private Vector2 _mousePosition;
    private Vector2 _scroll;
    private bool _mouseHeld;
    private bool _mouseDown;
    private bool _mouseUp;
    private bool _mousePresent;
    private string _inputString = string.Empty;
    private int _width = 540;
    private int _height = 1170;
    private Rect? _safeArea;

    public int screenWidth => _width;
    public int screenHeight => _height;
    public Rect safeArea => _safeArea ?? new Rect(0f, 0f, _width, _height);
    public int touchCount => _touches.Count;
    public bool mousePresent => _mousePresent;
    public Vector2 mousePosition => _mousePosition;
    public Vector2 mouseScrollDelta => _scroll;
    public string inputString => _inputString;

    public UiTouch GetTouch(int index)
    {
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends.
        if ((uint)index >= (uint)_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touches.Count} touches.");
        return _touches[index];
    }

    public bool GetMouseButton(int button) => button == 0 && _mouseHeld;
    public bool GetMouseButtonDown(int button) => button == 0 && _mouseDown;
    public bool GetMouseButtonUp(int button) => button == 0 && _mouseUp;

    /// <summary>Sets the screen size in pixels; the safe area follows unless one was set.</summary>
    public void SetScreen(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} has no area.");
        _width = width;
        _height = height;
    }

    /// <summary>Sets the safe area; null makes it the full screen again.</summary>
    public void SetSafeArea(Rect? area) => _safeArea = area;

    public void PointerDown(int id, Vector2 position) => Enqueue(Kind.Down, id, position);
    public void PointerMove(int id, Vector2 position) => Enqueue(Kind.Move, id, position);
    public void PointerUp(int id, Vector2 position) => Enqueue(Kind.Up, id, position);

    /// <summary>Ends a touch without a release (the system took it).</summary>
    public void Cancel(int id) => Enqueue(Kind.Cancel, id, default);

    /// <summary>Wheel steps this frame, +Y away from the user.</summary>
    public void Wheel(Vector2 delta) => Enqueue(Kind.Wheel, MouseId, delta);

    /// <summary>Typed characters; '\b' is a backspace.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        // Each UTF-16 unit travels as the X of a vector; a float holds integers up to 65535
        // exactly, so the cast back to char loses nothing.
        foreach (var c in text)
            Enqueue(Kind.Char, MouseId, new Vector2(c, 0f));
    }

    public void Backspace() => Enqueue(Kind.Char, MouseId, new Vector2('\b', 0f));

    private void Enqueue(Kind kind, int id, Vector2 value)
    {
        if (id < MouseId)
            throw new ArgumentOutOfRangeException(nameof(id), id, "Pointer ids are −1 (mouse) or ≥ 0 (touches).");
        _queue.Add(new Pending(kind, id, value));
    }

    /// <summary>Applies the queued events as this frame's state (the input step calls it).</summary>
    public void Apply()
    {
        // Runs backwards because RemoveAt shifts the later entries. Ended and cancelled touches
        // have been visible for one frame and go; the others rest as Stationary. This must precede
        // the queue: a press is ignored while its id is still listed, so a second tap with the
        // same finger would be lost.
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.phase is UiTouchPhase.Ended or UiTouchPhase.Canceled)
                _touches.RemoveAt(i);
            else if (t.phase != UiTouchPhase.Stationary)
                _touches[i] = new UiTouch(t.fingerId, t.position, UiTouchPhase.Stationary);
        }
        // Edges, wheel and text last one frame; the held flag and the mouse position carry over.
        _mouseDown = false;
        _mouseUp = false;
        _scroll = Vector2.Zero;
        _changedThisFrame.Clear();
        if (_typed.Length > 0)
            _typed.Clear();

        _deferred.Clear();
        for (var i = 0; i < _queue.Count; i++)
        {
            var e = _queue[i];
            var pointerEvent = e.Kind is not (Kind.Wheel or Kind.Char);
            // Once one event of a pointer waits, its later ones wait too, moves included, which
            // keeps their order. Down, Up, Down, Up queued together for one id therefore take four
            // calls, one event each. Wheel and typed characters never wait.
            if (pointerEvent && (IsDeferred(e.Id) || (e.Kind != Kind.Move && _changedThisFrame.Contains(e.Id))))
            {
                _deferred.Add(e);
                continue;
            }
            Apply(e);
        }
        // Held-back events return to the front, ahead of whatever is queued before the next call.
        _queue.Clear();
        _queue.AddRange(_deferred);
        _deferred.Clear();
        _inputString = _typed.Length > 0 ? _typed.ToString() : string.Empty;
    }

    private bool IsDeferred(int id)
    {
        for (var i = 0; i < _deferred.Count; i++)
        {
            if (_deferred[i].Id == id && _deferred[i].Kind is not (Kind.Wheel or Kind.Char))
                return true;
        }
        return false;
    }

    private void Apply(Pending e)
    {
        switch (e.Kind)
        {
            case Kind.Wheel:
                _mousePresent = true;
                // Several wheel events in one frame add up.
                _scroll += e.Value;
                return;
            case Kind.Char:
                _typed.Append((char)e.Value.X);
                return;
        }
        if (e.Id == MouseId)
        {
            _mousePresent = true;
            // A cancel carries no real position, only the default, so the last known one stays.
            if (e.Kind != Kind.Cancel)
                _mousePosition = e.Value;
            switch (e.Kind)
            {
                // A press while already held changes no button state, though its position has been
                // taken.
                case Kind.Down when !_mouseHeld:
                    _mouseHeld = true;
                    _mouseDown = true;
                    _changedThisFrame.Add(e.Id);
                    break;
                // The mouse has no cancelled state: a cancel while held reads as an ordinary
                // button release.
                case Kind.Up or Kind.Cancel when _mouseHeld:
                    _mouseHeld = false;
                    _mouseUp = true;
                    _changedThisFrame.Add(e.Id);
                    break;
            }
            return;
        }

        var index = IndexOfTouch(e.Id);
        switch (e.Kind)
        {
            case Kind.Down:
                if (index >= 0)
                    return;
                _touches.Add(new UiTouch(e.Id, e.Value, UiTouchPhase.Began));
                _changedThisFrame.Add(e.Id);
                break;
            case Kind.Move:
                // A move can follow a release applied in this same call; it must not revive the
                // ended touch.
                if (index < 0 || _touches[index].phase is UiTouchPhase.Ended or UiTouchPhase.Canceled)
                    return;
                var t = _touches[index];
                // A touch pressed and moved in one frame stays Began at the new position, so the
                // press remains visible.
                _touches[index] = new UiTouch(t.fingerId, e.Value, t.phase == UiTouchPhase.Began ? UiTouchPhase.Began : UiTouchPhase.Moved);
                break;
            case Kind.Up:
                if (index < 0)
                    return;
                _touches[index] = new UiTouch(e.Id, e.Value, UiTouchPhase.Ended);
                _changedThisFrame.Add(e.Id);
                break;
            case Kind.Cancel:
                if (index < 0)
                    return;
                // Keeps the touch's last position, since the event's own is only the default.
                _touches[index] = new UiTouch(e.Id, _touches[index].position, UiTouchPhase.Canceled);
                _changedThisFrame.Add(e.Id);
                break;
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

    private enum Kind
    {
        Down,
        Move,
        Up,
        Cancel,
        Wheel,
        Char,
    }

    private readonly record struct Pending(Kind Kind, int Id, Vector2 Value);
}
