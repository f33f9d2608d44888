using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;

namespace Dwellara.Engine.Rendering;

/// <summary>A coloured segment.</summary>
public readonly record struct LineSegment(Vector3 Start, Vector3 End, Color Color);

/// <summary>Segments drawn while the component is enabled on an active object: in world space, or in the object's space.</summary>
public sealed class LineList : RenderComponent
{
    private readonly List<LineSegment> _segments = new();

    /// <summary>True (the default) when the segments are world points; false to follow the transform.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>Line width in pixels, for the backend.</summary>
    public float width { get; set; } = 1f;

    public int Count => _segments.Count;

    public IReadOnlyList<LineSegment> Segments => _segments;

    public void Add(Vector3 start, Vector3 end, Color color) => _segments.Add(new LineSegment(start, end, color));

    public void Clear() => _segments.Clear();

    /// <summary>The segment's ends in world space.</summary>
    public LineSegment GetWorldSegment(int index)
    {
        var s = _segments[index];
        if (useWorldSpace)
            return s;
        var t = transform;
        return s with { Start = t.TransformPoint(s.Start), End = t.TransformPoint(s.End) };
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);
}

/// <summary>
/// Lines for debugging, drawn in world space: one with no duration is drawn at the end of the frame it was added in;
/// one with a duration until that much scaled time has passed.
/// </summary>
public static class DebugDraw
{
    public static void Line(Vector3 start, Vector3 end, Color color, float duration = 0f) =>
        RenderWorld.Of(EngineLoop.Current).DebugLines.Add(start, end, color, duration);

    public static void Line(Vector3 start, Vector3 end) => Line(start, end, Color.white);

    public static void Ray(Vector3 start, Vector3 direction, Color color, float duration = 0f) => Line(start, start + direction, color, duration);
}

/// <summary>The debug lines of one engine.</summary>
public sealed class DebugLines
{
    private readonly EngineLoop _engine;
    private readonly List<Entry> _entries = new();

    internal DebugLines(EngineLoop engine) => _engine = engine;

    /// <summary>The lines to draw now.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _entries.Count; i++)
            {
                if (IsLive(_entries[i]))
                    count++;
            }
            return count;
        }
    }

    /// <summary>Copies the lines to draw now into into (cleared first).</summary>
    public void GetLines(List<LineSegment> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < _entries.Count; i++)
        {
            if (IsLive(_entries[i]))
                into.Add(_entries[i].Segment);
        }
    }

    /// <summary>The line at index among all kept lines, with whether it is drawn now (for zero-allocation walks).</summary>
    public int KeptCount => _entries.Count;

    public bool TryGetLine(int index, out LineSegment segment)
    {
        var entry = _entries[index];
        segment = entry.Segment;
        return IsLive(entry);
    }

    internal void Add(Vector3 start, Vector3 end, Color color, float duration)
    {
        var time = _engine.Time;
        _entries.Add(new Entry(new LineSegment(start, end, color), time.frameCount, time.timeAsDouble + Math.Max(0f, duration)));
    }

    private bool IsLive(Entry entry)
    {
        var time = _engine.Time;
        return entry.Frame == time.frameCount || time.timeAsDouble + ParticleSystem.TimeTolerance < entry.Until;
    }

    /// <summary>Start of a frame: forgets the lines that are over.</summary>
    internal void Prune()
    {
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            if (IsLive(_entries[i]))
                _entries[kept++] = _entries[i];
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private readonly record struct Entry(LineSegment Segment, int Frame, double Until);
}
