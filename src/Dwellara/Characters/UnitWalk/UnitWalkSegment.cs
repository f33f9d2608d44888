using System;
using System.Collections.Generic;
using System.Numerics;

namespace Dwellara.Characters.UnitWalk;

/// <summary>One timed leg of a walk: a straight line, or a quadratic Bezier turn around a corner.</summary>
public struct UnitWalkSegment
{
    public int inUse;
    public int isCurve;
    public double StartTime;
    public Vector3 Start;
    public Vector3 Direction;
    public Vector3 End;
    public Vector3 curvePivotPoint;
    public double EndTime;
    public double MaxTimeToReachEnd;
    public Vector3 Displacement;

    /// <summary>An empty ring slot.</summary>
    public static UnitWalkSegment Empty => new() { StartTime = -1 };

    public readonly bool IsEmpty => StartTime == -1;

    /// <summary>The linear position at a time, clamped to the segment's ends.</summary>
    public readonly Vector3 GetPositionAt(double time)
    {
        if (time < StartTime || MaxTimeToReachEnd == 0 || double.IsNaN(MaxTimeToReachEnd))
            return Start;
        if (time > StartTime + MaxTimeToReachEnd)
            return End;
        var f = (float)((time - StartTime) / MaxTimeToReachEnd);
        return Start + Displacement * f;
    }

    /// <summary>The point of a quadratic Bezier from start over pivot to end at fraction f.</summary>
    public static Vector3 Bezier(Vector3 start, Vector3 pivot, Vector3 end, float f)
    {
        var u = 1f - f;
        return u * u * start + 2f * f * u * pivot + f * f * end;
    }

    /// <summary>The tangent of the same Bezier at fraction f.</summary>
    public static Vector3 BezierTangent(Vector3 start, Vector3 pivot, Vector3 end, float f) =>
        2f * (1f - f) * (pivot - start) + 2f * f * (end - pivot);

    /// <summary>v / |v|, or zero for a vector of length 0.00001 or less.</summary>
    public static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
