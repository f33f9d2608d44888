using System.Numerics;
using Dwellara.Engine.Objects;

namespace Dwellara.Characters.Cameras;

/// <summary>A bounded swipe camera whose bounds keep the camera itself inside four planes, not the view.</summary>
public class CameraInsideVolume3d : CameraBounds3d
{
    public const int LEFT = 0;
    public const int RIGHT = 1;
    public const int DOWN = 2;
    public const int UP = 3;

    private readonly Plane[] _ownPlanes = new Plane[4];
    private Plane[]? _volumePlanes;

    /// <summary>The four planes (normals pointing out of the allowed volume), or null for no bounds.</summary>
    public Plane[]? VolumePlanes => _volumePlanes;

    public void SetVolumePlanes(Plane[]? planes) => _volumePlanes = planes;

    /// <summary>Four planes through the markers left, right, down and up; null, or a missing marker, means no bounds.</summary>
    public void SetVolumePlanesFromTransforms(Transform?[]? markers) => SetVolumePlanesFromTransforms(markers, Vector3.Zero);

    /// <summary>As above with every plane shifted by <paramref name="offset"/> (markers of a ground area, offset to the camera).</summary>
    public void SetVolumePlanesFromTransforms(Transform?[]? markers, Vector3 offset)
    {
        if (markers is null || markers.Length < 4 || markers[LEFT] is null || markers[RIGHT] is null
            || markers[DOWN] is null || markers[UP] is null)
        {
            _volumePlanes = null;
            return;
        }
        _ownPlanes[LEFT] = Through(markers[LEFT]!.position + offset, -markers[LEFT]!.right);
        _ownPlanes[RIGHT] = Through(markers[RIGHT]!.position + offset, markers[RIGHT]!.right);
        _ownPlanes[DOWN] = Through(markers[DOWN]!.position + offset, -markers[DOWN]!.forward);
        _ownPlanes[UP] = Through(markers[UP]!.position + offset, markers[UP]!.forward);
        _volumePlanes = _ownPlanes;
    }

    private static Plane Through(Vector3 point, Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    public override eSide RefreshBounds()
    {
        if (_volumePlanes is null || CurrentCamera is null)
            return eSide.None;
        var p = CurrentCamera.transform.position;
        var sides = eSide.None;
        if (Plane.DotCoordinate(_volumePlanes[LEFT], p) > 0f)
            sides |= eSide.Left;
        if (Plane.DotCoordinate(_volumePlanes[RIGHT], p) > 0f)
            sides |= eSide.Right;
        if (Plane.DotCoordinate(_volumePlanes[DOWN], p) > 0f)
            sides |= eSide.Down;
        if (Plane.DotCoordinate(_volumePlanes[UP], p) > 0f)
            sides |= eSide.Up;
        return sides;
    }
}
