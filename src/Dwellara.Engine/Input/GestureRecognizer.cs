using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Input;

/// <summary>Which way a swipe went, from its press to its release.</summary>
public enum SwipeDirection
{
    Other,
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Turns the pointer events applied at step 4 into taps, swipes and pinches, raised at step 4 after the UI event
/// system. Within a frame: presses (TouchStart when no finger was down, then TouchDown); SwipeStart or Swipe of the
/// primary finger; pinch; releases (Swipe if the finger moved, then SwipeEnd or SimpleTap, then TouchUp); PinchEnd;
/// then FingerCountChanged when the count differs from the last one raised. The primary finger is the earliest press
/// still down. Swipes keep coming while a second finger is down; consumers that mind check <see cref="fingerCount"/>.
/// </summary>
public sealed class GestureRecognizer
{
    /// <summary>Pixels a finger must move from its press before it swipes.</summary>
    public const float SwipeThreshold = 10f;

    /// <summary>Pinch distance per wheel step.</summary>
    public const float WheelPinchScale = 600f;

    /// <summary>Share of the screen side a swipe must cover to have a direction.</summary>
    public const float DirectionShare = 0.05f;

    private readonly InputSystem _input;
    private readonly ScreenState _screen;
    private readonly List<Finger> _fingers = new();
    private readonly List<Finger> _released = new();
    private readonly Stack<Finger> _free = new();
    private bool _severalFingers;
    private bool _fingerPinch;
    private Finger? _pinchA;
    private Finger? _pinchB;
    private float _pinchDistance;
    private bool _wheelPinch;
    private int _reportedCount;

    internal GestureRecognizer(EngineLoop engine, InputSystem input, ScreenState screen)
    {
        _input = input;
        _screen = screen;
        Action<Exception> onError = ex => engine.Lifecycle.LogException(ex, this);
        TouchStart = new GestureEvent<Vector2>(nameof(TouchStart), onError);
        TouchDown = new GestureEvent<Vector2>(nameof(TouchDown), onError);
        TouchUp = new GestureEvent<Vector2>(nameof(TouchUp), onError);
        SimpleTap = new GestureEvent<Vector2>(nameof(SimpleTap), onError);
        SwipeStart = new GestureEvent<Vector2, Vector2>(nameof(SwipeStart), onError);
        Swipe = new GestureEvent<Vector2, Vector2>(nameof(Swipe), onError);
        SwipeEnd = new GestureEvent<Vector2, SwipeDirection>(nameof(SwipeEnd), onError);
        PinchIn = new GestureEvent<float>(nameof(PinchIn), onError);
        PinchOut = new GestureEvent<float>(nameof(PinchOut), onError);
        Pinch = new GestureEvent<float>(nameof(Pinch), onError);
        PinchEnd = new GestureEvent(nameof(PinchEnd), onError);
        FingerCountChanged = new GestureEvent<int>(nameof(FingerCountChanged), onError);
    }

    public static GestureRecognizer Of(EngineLoop engine) => WorldFacilities.Of(engine).Gestures;

    /// <summary>The current engine's recogniser.</summary>
    public static GestureRecognizer Current => WorldFacilities.Current.Gestures;

    /// <summary>(position) the first finger of a touch session came down.</summary>
    public GestureEvent<Vector2> TouchStart { get; }

    /// <summary>(position) a finger came down.</summary>
    public GestureEvent<Vector2> TouchDown { get; }

    /// <summary>(position) a finger lifted or was cancelled.</summary>
    public GestureEvent<Vector2> TouchUp { get; }

    /// <summary>(position) the primary finger lifted without swiping, and no second finger came down meanwhile.</summary>
    public GestureEvent<Vector2> SimpleTap { get; }

    /// <summary>(press position, position) the primary finger got 10 px or more from its press.</summary>
    public GestureEvent<Vector2, Vector2> SwipeStart { get; }

    /// <summary>(position, move since the last swipe event) the swiping finger moved.</summary>
    public GestureEvent<Vector2, Vector2> Swipe { get; }

    /// <summary>(position, direction) the swiping finger lifted.</summary>
    public GestureEvent<Vector2, SwipeDirection> SwipeEnd { get; }

    /// <summary>(δ ≥ 0) two fingers closed by δ pixels, or the wheel turned toward the user.</summary>
    public GestureEvent<float> PinchIn { get; }

    /// <summary>(δ ≥ 0) two fingers opened by δ pixels, or the wheel turned away from the user.</summary>
    public GestureEvent<float> PinchOut { get; }

    /// <summary>(signed change, positive opening) after each PinchIn or PinchOut.</summary>
    public GestureEvent<float> Pinch { get; }

    /// <summary>Fewer than two fingers are left after a pinch, or the wheel stood still after turning.</summary>
    public GestureEvent PinchEnd { get; }

    /// <summary>(count) the number of fingers down changed over the frame.</summary>
    public GestureEvent<int> FingerCountChanged { get; }

    /// <summary>Fingers (pointers) down now.</summary>
    public int fingerCount => _fingers.Count;

    /// <summary>True while the primary finger swipes.</summary>
    public bool isSwiping => _fingers.Count > 0 && _fingers[0].Swiping;

    /// <summary>The direction of a swipe by its whole move.</summary>
    public SwipeDirection DirectionOf(Vector2 move)
    {
        float ax = MathF.Abs(move.X), ay = MathF.Abs(move.Y);
        if (ax >= 2f * ay && ax >= DirectionShare * _screen.width)
            return move.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        if (ay >= 2f * ax && ay >= DirectionShare * _screen.height)
            return move.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        return SwipeDirection.Other;
    }

    /// <summary>Step 4, after the UI event system.</summary>
    internal void Process()
    {
        var events = _input.FrameEvents;
        var wheel = 0f;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    Press(e.PointerId, e.Position);
                    break;
                case InputEventKind.PointerMove:
                    if (Find(e.PointerId) is { Released: false } moving)
                        moving.Current = e.Position;
                    break;
                case InputEventKind.PointerUp:
                case InputEventKind.PointerCancel:
                    if (Find(e.PointerId) is { Released: false } lifting)
                    {
                        lifting.Released = true;
                        lifting.Canceled = e.Kind == InputEventKind.PointerCancel;
                        lifting.Current = e.Position;
                        _released.Add(lifting);
                    }
                    break;
                case InputEventKind.Wheel:
                    wheel += e.WheelDelta;
                    break;
            }
        }

        if (_fingers.Count > 0 && !_fingers[0].Released)
            TrackSwipe(_fingers[0]);
        RaisePinch(wheel);
        for (var i = 0; i < _released.Count; i++)
            Release(_released[i]);
        _released.Clear();

        var pinchEnded = false;
        if (_fingerPinch && _fingers.Count < 2)
        {
            _fingerPinch = false;
            _pinchA = _pinchB = null;
            pinchEnded = true;
        }
        if (_wheelPinch && wheel == 0f)
        {
            _wheelPinch = false;
            pinchEnded = true;
        }
        if (pinchEnded)
            PinchEnd.Raise();

        if (_fingers.Count == 0)
            _severalFingers = false;
        if (_fingers.Count != _reportedCount)
        {
            _reportedCount = _fingers.Count;
            FingerCountChanged.Raise(_reportedCount);
        }
    }

    private void Press(int id, Vector2 position)
    {
        if (Find(id) is not null)
            return;
        var first = _fingers.Count == 0;
        var finger = _free.Count > 0 ? _free.Pop() : new Finger();
        finger.Reset(id, position);
        _fingers.Add(finger);
        if (_fingers.Count >= 2)
            _severalFingers = true;
        if (first)
            TouchStart.Raise(position);
        TouchDown.Raise(position);
    }

    private void TrackSwipe(Finger finger)
    {
        var position = finger.Current;
        if (!finger.Swiping)
        {
            if (Vector2.Distance(position, finger.Start) < SwipeThreshold)
                return;
            finger.Swiping = true;
            finger.Last = position;
            SwipeStart.Raise(finger.Start, position);
        }
        else if (position != finger.Last)
        {
            var delta = position - finger.Last;
            finger.Last = position;
            Swipe.Raise(position, delta);
        }
    }

    private void RaisePinch(float wheel)
    {
        Finger? a = null, b = null;
        for (var i = 0; i < _fingers.Count && b is null; i++)
        {
            if (_fingers[i].Released)
                continue;
            if (a is null)
                a = _fingers[i];
            else
                b = _fingers[i];
        }
        if (a is not null && b is not null)
        {
            var distance = Vector2.Distance(a.Current, b.Current);
            if (_fingerPinch && ReferenceEquals(a, _pinchA) && ReferenceEquals(b, _pinchB))
                RaisePinchChange(distance - _pinchDistance);
            _fingerPinch = true;
            _pinchA = a;
            _pinchB = b;
            _pinchDistance = distance;
            return;
        }
        if (wheel != 0f)
        {
            _wheelPinch = true;
            RaisePinchChange(wheel * WheelPinchScale);
        }
    }

    private void RaisePinchChange(float change)
    {
        if (change < 0f)
            PinchIn.Raise(-change);
        else if (change > 0f)
            PinchOut.Raise(change);
        else
            return;
        Pinch.Raise(change);
    }

    private void Release(Finger finger)
    {
        var isPrimary = ReferenceEquals(_fingers[0], finger);
        var position = finger.Current;
        if (isPrimary)
        {
            if (finger.Swiping)
            {
                if (position != finger.Last)
                    Swipe.Raise(position, position - finger.Last);
                SwipeEnd.Raise(position, DirectionOf(position - finger.Start));
            }
            else if (!finger.Canceled && Vector2.Distance(position, finger.Start) >= SwipeThreshold)
            {
                SwipeStart.Raise(finger.Start, position);
                SwipeEnd.Raise(position, DirectionOf(position - finger.Start));
            }
            else if (!finger.Canceled && !_severalFingers)
            {
                SimpleTap.Raise(position);
            }
        }
        TouchUp.Raise(position);

        _fingers.Remove(finger);
        if (ReferenceEquals(finger, _pinchA) || ReferenceEquals(finger, _pinchB))
            _pinchA = _pinchB = null;
        _free.Push(finger);
        // The next finger takes over as primary from where it is now (its release, if it lifts in this frame too).
        if (isPrimary && _fingers.Count > 0)
            _fingers[0].Restart();
    }

    private Finger? Find(int id)
    {
        for (var i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id == id)
                return _fingers[i];
        }
        return null;
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Start;
        public Vector2 Last;
        public Vector2 Current;
        public bool Swiping;
        public bool Released;
        public bool Canceled;

        public void Reset(int id, Vector2 position)
        {
            Id = id;
            Start = Last = Current = position;
            Swiping = Released = Canceled = false;
        }

        public void Restart()
        {
            Start = Last = Current;
            Swiping = false;
        }
    }
}
