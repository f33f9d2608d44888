using System.Numerics;

namespace Dwellara.Engine.Gui;

/// <summary>Which of the two passes OnGUI is in.</summary>
public enum EventType
{
    /// <summary>The first pass: layout entries are recorded; controls return their inputs unchanged.</summary>
    Layout = 0,
    /// <summary>The second pass: controls get their rects, take input and draw.</summary>
    Repaint = 1,
}

/// <summary>The GUI event being processed.</summary>
public sealed class Event
{
    internal Event() { }

    /// <summary>The event of the pass running now (outside OnGUI: a repaint event).</summary>
    public static Event current => GuiRuntime.Active?.CurrentEvent ?? Idle;

    private static readonly Event Idle = new() { type = EventType.Repaint };

    public EventType type { get; internal set; }

    /// <summary>The primary pointer, top-left origin, in the current group's space.</summary>
    public Vector2 mousePosition { get; internal set; }
}
