using System;
using System.Numerics;

namespace Dwellara.Engine.Mathematics;

/// <summary>
/// Quaternion helpers in the engine's conventions. <c>a * b</c> applies b first, then a; Euler angles are degrees
/// applied Z, then X, then Y.
/// </summary>
public static class Quat
{
    /// <summary>Angles this close to a whole degree read as that degree.</summary>
    public const double EulerSnapDegrees = 1e-4;

    public static Quaternion identity => Quaternion.Identity;

    /// <summary>The rotation that turns z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        const double halfRad = Math.PI / 360.0;
        double hx = x * halfRad, hy = y * halfRad, hz = z * halfRad;
        double sx = Math.Sin(hx), cx = Math.Cos(hx);
        double sy = Math.Sin(hy), cy = Math.Cos(hy);
        double sz = Math.Sin(hz), cz = Math.Cos(hz);
        // qy * qx * qz, expanded.
        var qw = cy * cx * cz + sy * sx * sz;
        var qx = cy * sx * cz + sy * cx * sz;
        var qy = sy * cx * cz - cy * sx * sz;
        var qz = cy * cx * sz - sy * sx * cz;
        return new Quaternion((float)qx, (float)qy, (float)qz, (float)qw);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// The Euler angles of q in degrees, each in [0, 360), computed in double precision; an angle within 1e-4° of a
    /// whole degree snaps to it.
    /// </summary>
    public static Vector3 EulerAngles(Quaternion q)
    {
        double x = q.X, y = q.Y, z = q.Z, w = q.W;
        var norm = Math.Sqrt(x * x + y * y + z * z + w * w);
        if (norm < 1e-12)
            return Vector3.Zero;
        x /= norm; y /= norm; z /= norm; w /= norm;

        var m02 = 2 * (x * z + y * w);
        var m12 = 2 * (y * z - x * w);
        var m22 = 1 - 2 * (x * x + y * y);
        var m10 = 2 * (x * y + z * w);
        var m11 = 1 - 2 * (x * x + z * z);
        var m00 = 1 - 2 * (y * y + z * z);
        var m20 = 2 * (x * z - y * w);

        var cosX = Math.Sqrt(m02 * m02 + m22 * m22);
        double ex, ey, ez;
        ex = Math.Atan2(-m12, cosX);
        if (cosX > 1e-6)
        {
            ey = Math.Atan2(m02, m22);
            ez = Math.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            ey = Math.Atan2(-m20, m00);
            ez = 0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(WrapDegrees(ex * toDeg), WrapDegrees(ey * toDeg), WrapDegrees(ez * toDeg));
    }

    private static float WrapDegrees(double degrees)
    {
        var whole = Math.Round(degrees);
        if (Math.Abs(degrees - whole) < EulerSnapDegrees)
            degrees = whole;
        degrees %= 360.0;
        if (degrees < 0)
            degrees += 360.0;
        var result = (float)degrees;
        return result >= 360f ? 0f : result;
    }

    /// <summary>A rotation of angle degrees about axis; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        var n = Vec3.Normalize(axis);
        if (n == Vector3.Zero)
            return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(n, angle * Mathf.Deg2Rad);
    }

    /// <summary>The smallest rotation that turns fromDirection onto toDirection.</summary>
    public static Quaternion FromToRotation(Vector3 fromDirection, Vector3 toDirection)
    {
        var from = Vec3.Normalize(fromDirection);
        var to = Vec3.Normalize(toDirection);
        if (from == Vector3.Zero || to == Vector3.Zero)
            return Quaternion.Identity;
        var dot = Vector3.Dot(from, to);
        if (dot >= 1f - 1e-6f)
            return Quaternion.Identity;
        if (dot <= -1f + 1e-6f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f)
                axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>The rotation whose forward is forward and whose up is as close to upwards as it can be; identity for zero.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards)
    {
        var f = Vec3.Normalize(forward);
        if (f == Vector3.Zero)
            return Quaternion.Identity;
        var r = Vec3.Normalize(Vector3.Cross(upwards, f));
        if (r == Vector3.Zero)
            return FromToRotation(Vector3.UnitZ, f);
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation whose local X, Y and Z axes map onto the given orthonormal vectors.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        var trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            var s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            var s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            var s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>Spherical interpolation along the shorter arc, with t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    /// <summary>Normalised linear interpolation along the shorter arc, with t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Lerp(a, b, Mathf.Clamp01(t)));

    /// <summary>The angle in degrees between two rotations; 0 when they are within float noise of each other.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 1f - 1e-6f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    /// <summary>Turns from toward to by at most maxDegreesDelta.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        var angle = Angle(from, to);
        if (angle == 0f)
            return to;
        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);
    public static Quaternion Normalize(Quaternion q) => Quaternion.Normalize(q);
    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>The vector v turned by q.</summary>
    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}
