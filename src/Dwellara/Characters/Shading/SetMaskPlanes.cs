/*
 * Publishes four clipping planes, each a position and a normal, as global shader values that the
 * shaders read by name. The values go out once at Start, and again only when RefreshMaterialData
 * is called, so a plane field changed later has no effect on the shaders until then. Being global,
 * the values are shared: with several of these objects, the one refreshed last wins.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Characters.Shading;

/// <summary>Feeds four clipping planes to the shaders: "_PlaneNPosition" and "_PlaneNNormal", N from 1 to 4.</summary>
public sealed class SetMaskPlanes : Dwellara.Engine.Objects.Behaviour
{
    public const float GIZMO_SIZE = 5.0f;

    public Vector3 plane1Position;
    public Vector3 plane2Position;
    public Vector3 plane3Position;
    public Vector3 plane4Position;
    public Vector3 plane1Rotation;
    public Vector3 plane2Rotation;
    public Vector3 plane3Rotation;
    public Vector3 plane4Rotation;

    protected override void Start() => RefreshMaterialData();

    public void RefreshMaterialData()
    {
        Set(1, plane1Position, plane1Rotation);
        Set(2, plane2Position, plane2Rotation);
        Set(3, plane3Position, plane3Rotation);
        Set(4, plane4Position, plane4Rotation);
    }

    /// <summary>The plane's rotation (Euler degrees) applied to the world's up direction.</summary>
    public static Vector3 CalculatePlaneNormal(Vector3 eulerDegrees) => Vector3.Transform(Vector3.UnitY, Quat.Euler(eulerDegrees));

    private static void Set(int n, Vector3 position, Vector3 rotation)
    {
        // Zero rotation gives (0, 1, 0), a plane facing up.
        var normal = CalculatePlaneNormal(rotation);
        Shader.SetGlobalVector("_Plane" + n + "Position", new Vector4(position, 0f));
        Shader.SetGlobalVector("_Plane" + n + "Normal", new Vector4(normal, 0f));
    }
}
