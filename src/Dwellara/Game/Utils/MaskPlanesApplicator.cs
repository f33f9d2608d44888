using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Game.Utils;

/// <summary>
/// Publishes four clip planes to every shader. Each plane sits at an offset from this object's world position, so
/// the planes follow the object (a street view) wherever it stands.
/// </summary>
public class MaskPlanesApplicator : Behaviour
{
    public const float GIZMO_SIZE = 5f;

    public Vector3 plane1Position;
    public Vector3 plane1Rotation;
    public Vector3 plane2Position;
    public Vector3 plane2Rotation;
    public Vector3 plane3Position;
    public Vector3 plane3Rotation;
    public Vector3 plane4Position;
    public Vector3 plane4Rotation;

    private static readonly (string Position, string Normal)[] GlobalNames =
    {
        ("_Plane1Position", "_Plane1Normal"),
        ("_Plane2Position", "_Plane2Normal"),
        ("_Plane3Position", "_Plane3Normal"),
        ("_Plane4Position", "_Plane4Normal"),
    };

    /// <summary>Sets "_PlaneNPosition" and "_PlaneNNormal" for the four planes, each with a fourth component of 0.</summary>
    public void RefreshMaterialData()
    {
        var origin = transform.position;
        Span<(Vector3 Offset, Vector3 Rotation)> planes =
        [
            (plane1Position, plane1Rotation),
            (plane2Position, plane2Rotation),
            (plane3Position, plane3Rotation),
            (plane4Position, plane4Rotation),
        ];
        for (var i = 0; i < planes.Length; i++)
        {
            var position = origin + planes[i].Offset;
            var normal = CalculatePlaneNormal(planes[i].Rotation);
            Shader.SetGlobalVector(GlobalNames[i].Position, new Vector4(position, 0f));
            Shader.SetGlobalVector(GlobalNames[i].Normal, new Vector4(normal, 0f));
        }
    }

    /// <summary>The world's up direction turned by the Euler angles (degrees).</summary>
    public static Vector3 CalculatePlaneNormal(Vector3 rotation) => Vector3.Transform(Vector3.UnitY, Quat.Euler(rotation));
}
