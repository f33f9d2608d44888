using System;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;
using Dwellara.Engine.UI;
using Dwellara.Kernel.Utils;

namespace Dwellara.Characters.Cameras;

/// <summary>
/// A camera over the ground plane panned by one-finger swipes, gliding on after the finger lifts, sent to a point in
/// a tween, and pushed back inside its bounds after every move. The owner calls <see cref="Tick"/> every frame.
/// </summary>
public class CameraBounds3d : Behaviour
{
    public enum enumStatus
    {
        NONE = 0,
        SWIPE = 1,
        INTERTIA = 2,
        AUTOMOVE = 3,
    }

    public enum enumAxis
    {
        BOTH = 0,
        HORIZONTAL = 1,
        VERTICAL = 2,
    }

    [Flags]
    public enum eSide
    {
        None = 0,
        Left = 1,
        Right = 2,
        Up = 4,
        Down = 8,
    }

    private const float TinyLength = 0.00001f;
    private const float StopLength = 0.001f;
    private const float ArrivedDistance = 0.1f;
    private const float FollowSpeed = 15f;
    private const int SearchSteps = 150;
    private const int SearchHalvings = 20;
    public const float MoveEaseSeconds = 0.5f;

    /// <summary>The least downward slope (sine of the angle) a finger's ray needs to hold the ground.</summary>
    public const float MinGrabSlope = 0.05f;

    private enumStatus _status = enumStatus.NONE;
    private Camera? _currentCamera;
    private Transform? _currentCameraTransform;
    private readonly Vector2[] _touch2D = new Vector2[2];
    private readonly Vector3[] _touch3D = new Vector3[2];
    private Vector3 _targetPosition;
    private Vector3 _lastMove;
    private bool _lastSwipeStartOk;
    private Tween? _currentSequence;
    // Filled in place at each bounds check (a swipe checks every frame, the edge search many times).
    private readonly Plane[] _volumePlanes = new Plane[6];
    private GestureRecognizer? _gestures;
    private readonly System.Collections.Generic.List<Dwellara.Engine.UI.Events.RaycastResult> _uiHits = new();

    /// <summary>Which directions swipes may move the camera.</summary>
    public enumAxis Axis = enumAxis.BOTH;

    /// <summary>When set, a swipe that starts over the user interface is ignored.</summary>
    public bool _checkUIItself;

    public float InertiaReductionForce = 2.5f;

    /// <summary>The ground plane the swipes move over.</summary>
    public Plane plane = new(new Vector3(0f, 1f, 0f), 0f);

    public Vector3 horizontalAxis = new(1f, 0f, 0f);
    public Vector3 verticalAxis = new(0f, 0f, 1f);

    /// <summary>Distance between the camera and the ground point at the centre of the screen.</summary>
    public float Distance = 7f;

    /// <summary>The bound points of the view test; both are needed for any side to be out.</summary>
    public Transform? lowerBound;
    public Transform? upperBound;

    public bool ListeningEvents { get; private set; }

    public bool IsInitialized { get; private set; }

    public enumStatus Status => _status;

    public Vector3 TargetPosition => _targetPosition;

    public Vector3 LastMove => _lastMove;

    /// <summary>Whether a move tween is running.</summary>
    public bool IsMoving => _currentSequence is { IsActive: true };

    public Camera? CurrentCamera
    {
        get => _currentCamera;
        set
        {
            _currentCamera = value;
            _currentCameraTransform = value?.transform;
        }
    }

    public void Initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        CurrentCamera = GetComponent<Camera>();
        if (_currentCameraTransform is not null)
            _targetPosition = _currentCameraTransform.position;
        RefreshCameraAxis();
        SubscribeToEvents();
    }

    public void Dispose()
    {
        IsInitialized = false;
        UnsubscribeToEvents();
    }

    public void SubscribeToEvents()
    {
        if (ListeningEvents)
            return;
        _gestures ??= GestureRecognizer.Current;
        _gestures.SwipeStart.Subscribe(OnSwipeStart);
        _gestures.Swipe.Subscribe(OnSwipe);
        _gestures.SwipeEnd.Subscribe(OnSwipeEnd);
        ListeningEvents = true;
    }

    public void UnsubscribeToEvents()
    {
        if (_gestures is not null)
        {
            _gestures.SwipeStart.Unsubscribe(OnSwipeStart);
            _gestures.Swipe.Unsubscribe(OnSwipe);
            _gestures.SwipeEnd.Unsubscribe(OnSwipeEnd);
        }
        ListeningEvents = false;
    }

    /// <summary>The camera's right and forward directions flattened onto the ground.</summary>
    public void RefreshCameraAxis()
    {
        horizontalAxis = Flat(transform.right);
        verticalAxis = Flat(transform.forward);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        var length = flat.Length();
        return length <= TinyLength ? Vector3.Zero : flat / length;
    }

    private void OnSwipeStart(Vector2 start, Vector2 position)
    {
        if (_currentCamera is null || _currentCameraTransform is null)
            return;
        if (_checkUIItself && OverUi(position))
        {
            _lastSwipeStartOk = false;
            return;
        }
        _lastSwipeStartOk = true;
        _targetPosition = _currentCameraTransform.position;
        _status = enumStatus.SWIPE;
        _touch2D[0] = start;
        OnSwipe(position, Vector2.Zero);
    }

    private bool OverUi(Vector2 position)
    {
        _uiHits.Clear();
        UiToolkit.Current.RaycastAll(position, _uiHits);
        return _uiHits.Count > 0;
    }

    private void OnSwipe(Vector2 position, Vector2 delta)
    {
        if (!_lastSwipeStartOk || _currentCamera is null || (_gestures?.fingerCount ?? 0) > 1)
            return;
        _touch2D[1] = position;
        // A finger over the sky, or just under the horizon, holds no ground: that stretch of the swipe moves nothing
        // (the ground behind the camera would run the camera the wrong way, and the far ground all the way at once).
        var grabbed = TryGroundPoint(_touch2D[0], out _touch3D[0]) & TryGroundPoint(_touch2D[1], out _touch3D[1]);
        _touch2D[0] = _touch2D[1];
        if (!grabbed)
            return;
        var move = _touch3D[1] - _touch3D[0];
        if (Axis == enumAxis.HORIZONTAL)
            move.Y = 0f;
        else if (Axis == enumAxis.VERTICAL)
            move.X = 0f;
        _targetPosition -= move;
    }

    private void OnSwipeEnd(Vector2 position, SwipeDirection direction) => _status = enumStatus.INTERTIA;

    public void Tick(float deltaTime)
    {
        if (_currentCameraTransform is null)
            return;
        var t = Mathf.Clamp01(deltaTime * FollowSpeed);
        switch (_status)
        {
            case enumStatus.SWIPE:
                Follow(t);
                break;
            case enumStatus.INTERTIA:
                SetCameraPosition(_currentCameraTransform.position + _lastMove);
                _lastMove *= 1f - Mathf.Clamp01(InertiaReductionForce * deltaTime);
                if (_lastMove.Length() < StopLength)
                    _status = enumStatus.NONE;
                RepositionCamera();
                break;
            case enumStatus.AUTOMOVE:
                Follow(t);
                if (Vector3.Distance(_currentCameraTransform.position, _targetPosition) < ArrivedDistance)
                    _status = enumStatus.INTERTIA;
                break;
        }
    }

    private void Follow(float t)
    {
        var current = _currentCameraTransform!.position;
        var p = current + (_targetPosition - current) * t;
        _lastMove = p - current;
        SetCameraPosition(p);
        RepositionCamera();
    }

    public void StopInertia() => _status = enumStatus.NONE;

    /// <summary>Tweens the camera until it looks at <paramref name="target"/>, with swipes off meanwhile.</summary>
    public void MoveCamera(Vector3 target, float timeTransition, Action? onFinishMovement)
    {
        var wasListening = ListeningEvents;
        _status = enumStatus.NONE;
        UnsubscribeToEvents();
        MoveTween(target, timeTransition, applyAxisLimitation: true, () =>
        {
            if (wasListening)
                SubscribeToEvents();
            onFinishMovement?.Invoke();
        });
    }

    public void MoveTween(Vector3 target, float timeTransition, bool applyAxisLimitation, Action? onFinishMovement)
    {
        if (_currentCamera is null || _currentCameraTransform is null)
        {
            onFinishMovement?.Invoke();
            return;
        }
        var ground = GroundPoint(ScreenCentre());
        var goal = GetCorrectedCameraPosition(target - ground + _currentCameraTransform.position);
        if (applyAxisLimitation && Axis != enumAxis.BOTH)
        {
            var screen = _currentCamera.WorldToScreenPoint(target);
            var centre = ScreenCentre();
            if (Axis == enumAxis.VERTICAL)
                screen.X = centre.X;
            else
                screen.Y = centre.Y;
            var limited = MathExtra.GetPointInPlane(_currentCamera.ScreenPointToRay(screen), plane);
            MoveTween(limited, timeTransition, applyAxisLimitation: false, null);
            goal = GetCorrectedCameraPosition(limited - ground + _currentCameraTransform.position);
        }
        if (timeTransition <= 0f)
        {
            StopPreviousMovement();
            SetCameraPosition(goal);
            RepositionCamera();
            onFinishMovement?.Invoke();
            return;
        }
        StopPreviousMovement();
        var cameraTransform = _currentCameraTransform;
        _currentSequence = cameraTransform.DOMove(goal, timeTransition)
            .SetEase(Ease.OutQuad)
            .OnUpdate(() =>
            {
                SetCameraPosition(cameraTransform.position);
                RepositionCamera();
            })
            .OnComplete(() => onFinishMovement?.Invoke());
    }

    /// <summary>Completes a running move tween at once (its end actions run) and forgets it.</summary>
    public void StopPreviousMovement()
    {
        var running = _currentSequence;
        _currentSequence = null;
        if (running is { IsActive: true })
        {
            running.Complete();
            running.Kill();
        }
    }

    /// <summary>Places the camera at <see cref="Distance"/> from the ground point it looks at, on the line towards <paramref name="position"/>.</summary>
    public Vector3 SetCameraPosition(Vector3 position)
    {
        var t = _currentCameraTransform;
        if (t is null || _currentCamera is null)
            return position;
        t.position = position;
        var ground = GroundPoint(ScreenCentre());
        var d = position - ground;
        var length = d.Length();
        d = length <= TinyLength ? Vector3.Zero : d / length;
        t.position = ground + d * Distance;
        return t.position;
    }

    public Vector3 GetCorrectedCameraPosition(Vector3 position)
    {
        var t = _currentCameraTransform;
        if (t is null)
            return position;
        var before = t.position;
        var corrected = SetCameraPosition(position);
        t.position = before;
        return corrected;
    }

    public void SetNewDistance(float distance)
    {
        Distance = distance;
        if (_currentCameraTransform is null)
            return;
        SetCameraPosition(_currentCameraTransform.position);
        RepositionCamera();
    }

    /// <summary>The sides that are out of bounds.</summary>
    public virtual eSide RefreshBounds()
    {
        if (lowerBound is null || upperBound is null || _currentCamera is null)
            return eSide.None;
        GeometryUtility.CalculateFrustumPlanes(_currentCamera, _volumePlanes);
        var sides = eSide.None;
        var lower = lowerBound.position;
        var upper = upperBound.position;
        if (Plane.DotCoordinate(_volumePlanes[0], lower) > 0f)
            sides |= eSide.Left;
        if (Plane.DotCoordinate(_volumePlanes[2], lower) > 0f)
            sides |= eSide.Down;
        if (Plane.DotCoordinate(_volumePlanes[1], upper) > 0f)
            sides |= eSide.Right;
        if (Plane.DotCoordinate(_volumePlanes[3], upper) > 0f)
            sides |= eSide.Up;
        return sides;
    }

    public bool IsValidPosition(bool testX, bool testY) => !IsBad(RefreshBounds(), testX, testY);

    private static bool IsBad(eSide sides, bool testX, bool testY) =>
        (testX && (sides & (eSide.Left | eSide.Right)) != 0) || (testY && (sides & (eSide.Up | eSide.Down)) != 0);

    /// <summary>Pushes the camera back inside its bounds, side by side along the ground axes.</summary>
    public void RepositionCamera()
    {
        if (_currentCameraTransform is null)
            return;
        var sides = RefreshBounds();
        if (Axis is enumAxis.BOTH or enumAxis.HORIZONTAL)
        {
            if ((sides & eSide.Left) != 0)
                IteratePosition(_currentCameraTransform.position, horizontalAxis, true, false);
            if ((sides & eSide.Right) != 0)
                IteratePosition(_currentCameraTransform.position, -horizontalAxis, true, false);
        }
        if (Axis is enumAxis.BOTH or enumAxis.VERTICAL)
        {
            if ((sides & eSide.Down) != 0)
                IteratePosition(_currentCameraTransform.position, verticalAxis, false, true);
            if ((sides & eSide.Up) != 0)
                IteratePosition(_currentCameraTransform.position, -verticalAxis, false, true);
        }
    }

    private void IteratePosition(Vector3 start, Vector3 direction, bool testX, bool testY)
    {
        var best = _currentCameraTransform!.position;
        Vector3? good = null;
        for (var i = 0; i < SearchSteps; i++)
        {
            var placed = SetCameraPosition(start + direction * i);
            if (!IsBad(RefreshBounds(), testX, testY))
            {
                good = placed;
                break;
            }
        }
        if (good is { } g)
        {
            var bad = start;
            for (var i = 0; i < SearchHalvings; i++)
            {
                var placed = SetCameraPosition((g + bad) * 0.5f);
                if (!IsBad(RefreshBounds(), testX, testY))
                {
                    g = placed;
                    best = placed;
                }
                else
                {
                    bad = placed;
                }
            }
        }
        SetCameraPosition(best);
    }

    /// <summary>Moves the target by a ground displacement and glides there.</summary>
    public void ApplyMovement(Vector2 delta)
    {
        if (_currentCameraTransform is null)
            return;
        _targetPosition = GetCorrectedCameraPosition(_currentCameraTransform.position - horizontalAxis * delta.X - verticalAxis * delta.Y);
        _status = enumStatus.AUTOMOVE;
    }

    public Vector3 GetProjectedViewportPoint(Vector2 viewportPoint) =>
        _currentCamera is null ? Vector3.Zero : MathExtra.GetPointInPlane(_currentCamera.ViewportPointToRay(viewportPoint), plane);

    /// <summary>
    /// Where the screen point's ray meets the ground ahead, when it comes down to it at least <see cref="MinGrabSlope"/>;
    /// false for a point over the horizon or just under it.
    /// </summary>
    public bool TryGroundPoint(Vector2 screen, out Vector3 point)
    {
        point = default;
        if (_currentCamera is null)
            return false;
        var ray = _currentCamera.ScreenPointToRay(screen);
        var height = Plane.DotCoordinate(plane, ray.origin);
        var towards = Vector3.Dot(plane.Normal, ray.direction);
        if (height <= 0f || towards > -MinGrabSlope)
            return false;
        point = ray.origin + ray.direction * (height / -towards);
        return true;
    }

    private Vector3 GroundPoint(Vector2 screen) => MathExtra.GetPointInPlane(_currentCamera!.ScreenPointToRay(screen), plane);

    private static Vector2 ScreenCentre() => new(Screen.width / 2, Screen.height / 2);

    protected override void OnDestroy()
    {
        UnsubscribeToEvents();
        base.OnDestroy();
    }
}
