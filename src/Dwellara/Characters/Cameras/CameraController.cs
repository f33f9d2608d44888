using System;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Houses;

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
    private HouseController? _currentHouse;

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
        bound.MoveCamera(cameraPosition.position, MoveSeconds, () => bound.SetVolumePlanesFromTransforms(bounds));
    }

    /// <summary>New bounds at once, with the camera put at the given point (it stays where it is without one).</summary>
    public void ChangeBounds(Transform?[]? bounds, Transform? cameraPosition)
    {
        var bound = Required();
        bound.SetVolumePlanesFromTransforms(bounds);
        if (cameraPosition is not null && CameraTransform is { } camera)
            camera.position = cameraPosition.position;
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

    void IHouseCamera.ChangeBoundsToHouse(HouseController house, bool tween)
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
