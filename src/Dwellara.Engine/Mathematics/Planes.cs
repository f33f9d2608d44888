using System;
using System.Numerics;

namespace Dwellara.Engine.Mathematics;

/// <summary>
/// Plane rules on <see cref="Plane"/>: a unit normal and d = −n·p, so the signed distance of p is n·p + d.
/// </summary>
public static class Planes
{
    /// <summary>A plane with the normalised normal and distance d.</summary>
    public static Plane Create(Vector3 normal, float d) => new(Vec3.Normalize(normal), d);

    /// <summary>The plane through point with the normalised normal.</summary>
    public static Plane Create(Vector3 normal, Vector3 point)
    {
        var n = Vec3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>The plane through three points, wound clockwise when seen from the normal's side.</summary>
    public static Plane Create(Vector3 a, Vector3 b, Vector3 c) => Create(Vector3.Cross(b - a, c - a), a);

    /// <summary>Signed distance: positive on the side the normal points to.</summary>
    public static float GetDistanceToPoint(this Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

    /// <summary>True when the point is on the positive side.</summary>
    public static bool GetSide(this Plane plane, Vector3 point) => plane.GetDistanceToPoint(point) > 0f;

    public static bool SameSide(this Plane plane, Vector3 a, Vector3 b) => plane.GetSide(a) == plane.GetSide(b);

    public static Vector3 ClosestPointOnPlane(this Plane plane, Vector3 point) =>
        point - plane.Normal * plane.GetDistanceToPoint(point);

    public static Plane Flipped(this Plane plane) => new(-plane.Normal, -plane.D);

    /// <summary>
    /// Intersects the ray with the plane. A ray parallel to the plane, or meeting it at t ≤ 0, misses; enter is then
    /// 0 for a parallel ray and the (non-positive) t otherwise.
    /// </summary>
    public static bool Raycast(this Plane plane, Ray ray, out float enter)
    {
        var vdot = Vector3.Dot(ray.direction, plane.Normal);
        var ndot = -Vector3.Dot(ray.origin, plane.Normal) - plane.D;
        if (MathF.Abs(vdot) < 1e-12f)
        {
            enter = 0f;
            return false;
        }
        enter = ndot / vdot;
        return enter > 0f;
    }
}
