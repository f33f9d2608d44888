using System;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tweening;

namespace Dwellara.Characters.Cameras;

/// <summary>What the house needs of the game camera: to look at a house's street, to drop its bounds, and where it is.</summary>
public interface IHouseCamera
{
    Transform? CameraTransform { get; }

    void ChangeBoundsToHouse(IHouseCameraPoints house, bool tween);

    void RemoveBounds();
}

/// <summary>
/// Places the scene's camera at the shown house's street camera point (in a 1.5 s tween when asked); it stands in
/// until the game camera with its swipe bounds takes over.
/// </summary>
public sealed class HouseCameraPlacer : IHouseCamera
{
    public const float TweenSeconds = 1.5f;

    private readonly Camera? _camera;

    public HouseCameraPlacer(Camera? camera)
    {
        _camera = camera;
    }

    public Transform? CameraTransform => _camera?.transform;

    public IHouseCameraPoints? BoundHouse { get; private set; }

    public void ChangeBoundsToHouse(IHouseCameraPoints house, bool tween)
    {
        ArgumentNullException.ThrowIfNull(house);
        BoundHouse = house;
        if (_camera is null || house.GetCameraPosition() is not { } point)
            return;
        var t = _camera.transform;
        if (tween)
        {
            t.DOMove(point.position, TweenSeconds).SetEase(Ease.InOutQuad);
            t.DORotate(point.eulerAngles, TweenSeconds);
        }
        else
        {
            t.position = point.position;
            t.rotation = point.rotation;
        }
    }

    public void RemoveBounds() => BoundHouse = null;
}
