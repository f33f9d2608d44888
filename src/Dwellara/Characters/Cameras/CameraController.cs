using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Cameras;

/// <summary>
/// The game's one front for its world camera: the house's bounds, bounds switched with a camera move, locking, and
/// swipes and pinch turned on and off apart. Sits on the bounded swipe camera and its zoom; the hub ticks it first.
/// </summary>
public class CameraController : Behaviour, IHouseCamera
{
    public const float MoveSeconds = 0.5f;

    /// <summary>The bounded camera, set in the scene.</summary>
    public CameraInsideVolume3d? _cameraBound;

    /// <summary>Left, right, down and up markers used when there is no house to take the bounds from.</summary>
    public Transform?[] _defaultBoundPositions = Array.Empty<Transform?>();

    private CameraBounds3dZoom? _cameraZoom;
    private IHouseCameraPoints? _currentHouse;

    public bool IsLocked { get; private set; }

    public Camera? GameCamera => _cameraBound?.CurrentCamera;

    public Transform? CameraTransform => GameCamera?.transform;

    public CameraInsideVolume3d? Bounded => _cameraBound;

    public CameraBounds3dZoom? Zoom => _cameraZoom;

    public void Initialize()
    {
        if (_cameraBound is null)
            throw new InvalidOperationException("The game camera has no bounded camera.");
        _cameraZoom = _cameraBound.GetComponent<CameraBounds3dZoom>();
        _cameraBound.Initialize();
    }

    public void Dispose()
    {
        _cameraBound?.Dispose();
        _cameraBound = null;
        _cameraZoom = null;
    }

    public void Tick(float deltaTime) => _cameraBound?.Tick(deltaTime);

    /// <summary>Drops the old bounds, moves until the camera looks at the point, then takes the new bounds.</summary>
    public void ChangeBoundsAndMove(Transform?[]? bounds, Transform? cameraPosition)
    {
        var bound = Required();
        bound.StopPreviousMovement();
        bound.SetVolumePlanes(null);
        if (cameraPosition is null)
        {
            bound.SetVolumePlanesFromTransforms(bounds);
            return;
        }
        var end = TakeView(cameraPosition, placeNow: false);
        var offset = VolumeOffset(bounds, end);
        bound.MoveCamera(LookedAt(cameraPosition), MoveSeconds, () => bound.SetVolumePlanesFromTransforms(bounds, offset));
    }

    /// <summary>New bounds at once, with the camera put at the given point (it stays where it is without one).</summary>
    public void ChangeBounds(Transform?[]? bounds, Transform? cameraPosition)
    {
        var bound = Required();
        if (cameraPosition is null)
        {
            bound.SetVolumePlanesFromTransforms(bounds);
            return;
        }
        bound.SetVolumePlanesFromTransforms(bounds, VolumeOffset(bounds, TakeView(cameraPosition, placeNow: true)));
    }

    /// <summary>
    /// The bound markers mark the ground around a street; the camera may move as far from its camera point as the
    /// markers reach from their centre, so its volume is the markers' area moved from their centre to that point.
    /// </summary>
    private static Vector3 VolumeOffset(Transform?[]? bounds, Vector3 cameraEnd)
    {
        if (bounds is not { Length: >= 4 } || bounds[0] is null || bounds[1] is null || bounds[2] is null || bounds[3] is null)
            return Vector3.Zero;
        var centre = new Vector3(
            (bounds[CameraInsideVolume3d.LEFT]!.position.X + bounds[CameraInsideVolume3d.RIGHT]!.position.X) * 0.5f,
            0f,
            (bounds[CameraInsideVolume3d.DOWN]!.position.Z + bounds[CameraInsideVolume3d.UP]!.position.Z) * 0.5f);
        return cameraEnd - centre;
    }

    /// <summary>
    /// Takes a camera point's view: its rotation, and its distance to the ground point it looks at as the camera's
    /// distance (zoom factor 1). Returns where the camera stands once it looks from there; a point that looks level
    /// is a ground target, which the camera looks at with its own view.
    /// </summary>
    private Vector3 TakeView(Transform point, bool placeNow)
    {
        var bound = Required();
        var camera = CameraTransform;
        if (MathF.Abs(point.forward.Y) < 0.0001f)
        {
            if (camera is null)
                return point.position;
            var view = camera.position - bound.GetProjectedViewportPoint(new Vector2(0.5f, 0.5f));
            if (placeNow)
                camera.position = bound.SetCameraPosition(point.position + view);
            return point.position + view;
        }
        var offset = point.position - LookedAt(point);
        if (camera is not null)
        {
            camera.rotation = point.rotation;
            bound.RefreshCameraAxis();
            if (placeNow)
                camera.position = point.position;
        }
        if (offset.Length() > 0.001f)
        {
            bound.Distance = offset.Length();
            _cameraZoom?.Rebase();
        }
        return point.position;
    }

    /// <summary>The ground point a camera point looks at, or its own position when it looks level.</summary>
    private Vector3 LookedAt(Transform point)
    {
        var forward = point.forward;
        if (MathF.Abs(forward.Y) < 0.0001f)
            return point.position;
        return Dwellara.Kernel.Utils.MathExtra.GetPointInPlane(new Dwellara.Engine.Mathematics.Ray(point.position, forward), Required().plane);
    }

    public void RemoveBounds()
    {
        _currentHouse = null;
        _cameraBound?.SetVolumePlanes(null);
    }

    /// <summary>The shown house's street bounds and camera point, or the default bounds when no house is shown.</summary>
    public void ChangeBoundsToHouse(bool tweenCamera)
    {
        var bounds = _currentHouse?.GetStreetBoundPositions() is { Length: 4 } street ? street : _defaultBoundPositions;
        var position = _currentHouse?.GetCameraPosition();
        if (tweenCamera)
            ChangeBoundsAndMove(bounds, position);
        else
            ChangeBounds(bounds, position);
    }

    void IHouseCamera.ChangeBoundsToHouse(IHouseCameraPoints house, bool tween)
    {
        ArgumentNullException.ThrowIfNull(house);
        _currentHouse = house;
        ChangeBoundsToHouse(tween);
    }

    public void Lock()
    {
        DisableMovementAndStopInertia();
        DisableZoom();
        IsLocked = true;
    }

    public void Unlock()
    {
        EnableMovement();
        EnableZoom();
        IsLocked = false;
    }

    public void LockOnPosition(Vector3 position)
    {
        Required().MoveCamera(position, MoveSeconds, null);
        IsLocked = true;
    }

    public void DisableMovementAndStopInertia()
    {
        DisableMovement();
        StopCameraInertia();
    }

    public void DisableMovement() => _cameraBound?.UnsubscribeToEvents();

    public void EnableMovement() => _cameraBound?.SubscribeToEvents();

    public void StopCameraInertia() => _cameraBound?.StopInertia();

    public void DisableZoom() => _cameraZoom?.DisableZoom();

    public void EnableZoom() => _cameraZoom?.EnableZoom();

    public void ChangeZoom(float zoomFactor) => _cameraZoom?.ApplyZoom(zoomFactor);

    private CameraInsideVolume3d Required() =>
        _cameraBound ?? throw new InvalidOperationException("The game camera has no bounded camera.");
}
