/*
 * Places one walker per call, taking the segment at the walker's slot index from the array
 * UnitWalkSystem refreshes before it schedules the job, and leaves the transform untouched when
 * the slot is not in use.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Characters.UnitWalk;

/// <summary>Moves every walker to where its current segment puts it at the scheduled time.</summary>
public readonly struct UnitWalkJob : ITransformJob
{
    private readonly UnitWalkSegment[] _segments;
    private readonly double _time;

    public UnitWalkJob(UnitWalkSegment[] segments, double time)
    {
        _segments = segments;
        _time = time;
    }

    public void Execute(int index, ref TransformAccess transform)
    {
        if (index >= _segments.Length)
            return;
        ref readonly var s = ref _segments[index];
        if (s.inUse < 1)
            return;
        var duration = s.MaxTimeToReachEnd;
        // A zero or NaN duration cannot be divided by, so such a walker stays at Start.
        if (s.StartTime > _time || duration == 0 || double.IsNaN(duration))
        {
            transform.Position = s.Start;
            return;
        }
        if (_time > s.StartTime + duration)
        {
            transform.Position = s.End;
            return;
        }
        // With StartTime 10, duration 4 and time 11, f is 0.25.
        var f = (float)((_time - s.StartTime) / duration);
        if (s.isCurve == 0)
        {
            transform.Position = s.Start + s.Displacement * f;
            return;
        }
        transform.Position = UnitWalkSegment.Bezier(s.Start, s.curvePivotPoint, s.End, f);
        var tangent = UnitWalkSegment.BezierTangent(s.Start, s.curvePivotPoint, s.End, f);
        // A near-zero tangent, as at f = 0 with the pivot on Start, gives no direction, so the old
        // rotation stays.
        if (tangent.LengthSquared() > 1e-10f)
            transform.Rotation = Quat.LookRotation(tangent);
    }
}
