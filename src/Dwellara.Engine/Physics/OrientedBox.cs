using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.Physics;

/// <summary>A box in world space: centre, unit axes and half sizes along them.</summary>
internal readonly struct OrientedBox
{
    /// <summary>Shapes that meet by this much or less only touch.</summary>
    public const float ContactTolerance = 1e-4f;

    public readonly Vector3 Centre;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 centre, Quaternion rotation, Vector3 half)
    {
        Centre = centre;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    /// <summary>The point in box coordinates (along its axes, from its centre).</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Centre;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 ToWorld(Vector3 local) => Centre + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Vector3 ClosestPoint(Vector3 world) => ToWorld(Vector3.Clamp(ToLocal(world), -Half, Half));

    /// <summary>The half length of the box's shadow on a unit axis.</summary>
    public float Radius(Vector3 axis) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, axis)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, axis)) + Half.Z * MathF.Abs(Vector3.Dot(AxisZ, axis));

    /// <summary>The world axis-aligned box around this one.</summary>
    public Bounds ToBounds()
    {
        var extents = new Vector3(Radius(Vector3.UnitX), Radius(Vector3.UnitY), Radius(Vector3.UnitZ));
        return new Bounds(Centre, extents * 2f);
    }

    /// <summary>
    /// Separating-axis test: true only when the boxes penetrate by more than the contact tolerance on every axis
    /// (the 3 + 3 face normals and the 9 edge crossings that are not degenerate).
    /// </summary>
    public bool Overlaps(in OrientedBox other)
    {
        var t = other.Centre - Centre;
        for (var i = 0; i < 3; i++)
        {
            if (!Penetrates(other, Axis(i), t) || !Penetrates(other, other.Axis(i), t))
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Axis(i), other.Axis(j));
                var length = axis.Length();
                if (length < 1e-5f)
                    continue;
                if (!Penetrates(other, axis / length, t))
                    return false;
            }
        }
        return true;
    }

    private bool Penetrates(in OrientedBox other, Vector3 axis, Vector3 t) =>
        Radius(axis) + other.Radius(axis) - MathF.Abs(Vector3.Dot(t, axis)) > ContactTolerance;

    /// <summary>
    /// Slab test in box coordinates. A ray that starts inside misses; otherwise distance is where it enters and normal
    /// the world normal of the face it enters through.
    /// </summary>
    public bool Raycast(in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var origin = ToLocal(ray.origin);
        var direction = new Vector3(Vector3.Dot(ray.direction, AxisX), Vector3.Dot(ray.direction, AxisY), Vector3.Dot(ray.direction, AxisZ));
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], h = Half[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                    return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return false;
        }
        if (enterAxis < 0 || enter < 0f || enter > maxDistance)
            return false;
        distance = enter;
        normal = Axis(enterAxis) * enterSign;
        return true;
    }
}
