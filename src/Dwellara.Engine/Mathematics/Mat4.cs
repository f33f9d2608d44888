using System.Numerics;

namespace Dwellara.Engine.Mathematics;

/// <summary>
/// Matrix4x4 helpers. System.Numerics multiplies row vectors (v × M), so a child's local-to-world matrix is
/// local × parent.
/// </summary>
public static class Mat4
{
    /// <summary>Scale, then rotate, then translate.</summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The point transformed, translation included.</summary>
    public static Vector3 MultiplyPoint(this Matrix4x4 m, Vector3 point) => Vector3.Transform(point, m);

    /// <summary>The vector transformed, translation excluded.</summary>
    public static Vector3 MultiplyVector(this Matrix4x4 m, Vector3 vector) => Vector3.TransformNormal(vector, m);
}
