using System;
using System.Collections.Generic;

namespace Dwellara.Engine.Raylib;

/// <summary>A monitor's area in the desktop's pixels: its top-left corner and its size.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool IsReadable => Width > 0 && Height > 0;

    /// <summary>True when the window's rectangle lies wholly on this monitor.</summary>
    public bool Holds(WindowPlace place) =>
        place.X is { } x && place.Y is { } y
        && x >= X && y >= Y && x + place.Width <= X + Width && y + place.Height <= Y + Height;
}

/// <summary>A window's size, and where its top-left corner goes (null: where the system puts it).</summary>
public sealed record WindowPlace(int Width, int Height, int? X = null, int? Y = null);

/// <summary>Why the window has the size and place it opened with, and a line for the log.</summary>
public sealed record WindowPlacementChoice(WindowPlace Place, string Line, bool MonitorUnreadable = false);

/// <summary>
/// Where a window opens: the size asked for on the command line wins; else the last size and place, when they
/// still lie wholly on a monitor; else the portrait default, scaled to a share of the monitor's height (never
/// wider or taller than the monitor) and centred on it. Without a readable monitor, the portrait default as it is.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The default window's height as a share of its monitor's (the task bars and the title keep the rest).</summary>
    public const float MonitorShare = 0.9f;

    public const string UnreadableMonitorLine =
        "#Window# No monitor size could be read; the window opens at {0}x{1} and may not fit the screen.";

    /// <param name="monitors">The monitors' areas, in the system's order.</param>
    /// <param name="current">The monitor the window opened on (an index into <paramref name="monitors"/>).</param>
    /// <param name="requested">The size given on the command line, or null.</param>
    /// <param name="kept">The size and place the last run ended with, or null.</param>
    public static WindowPlacementChoice Choose(IReadOnlyList<MonitorArea> monitors, int current, (int Width, int Height)? requested,
        WindowPlace? kept)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (requested is { } size)
            return new WindowPlacementChoice(new WindowPlace(size.Width, size.Height), $"#Window# Sized {size.Width}x{size.Height} as asked");
        if (kept is { Width: > 0, Height: > 0 })
        {
            foreach (var monitor in monitors)
            {
                if (monitor.IsReadable && monitor.Holds(kept))
                    return new WindowPlacementChoice(kept, $"#Window# Sized {kept.Width}x{kept.Height} at {kept.X},{kept.Y} as the last run left it");
            }
        }
        var screen = current >= 0 && current < monitors.Count && monitors[current].IsReadable ? monitors[current]
            : FirstReadable(monitors);
        if (screen is not { } area)
        {
            return new WindowPlacementChoice(new WindowPlace(WindowOptions.DefaultWidth, WindowOptions.DefaultHeight),
                string.Format(System.Globalization.CultureInfo.InvariantCulture, UnreadableMonitorLine, WindowOptions.DefaultWidth, WindowOptions.DefaultHeight),
                MonitorUnreadable: true);
        }
        var fitted = Fit(area);
        return new WindowPlacementChoice(fitted,
            $"#Window# Sized {fitted.Width}x{fitted.Height} at {fitted.X},{fitted.Y} to fit the {area.Width}x{area.Height} monitor");
    }

    /// <summary>The portrait default scaled to the monitor's share, centred on it.</summary>
    public static WindowPlace Fit(MonitorArea monitor)
    {
        var scale = Math.Min(monitor.Height * MonitorShare / WindowOptions.DefaultHeight, monitor.Width * MonitorShare / WindowOptions.DefaultWidth);
        var width = Math.Max(1, (int)MathF.Floor(WindowOptions.DefaultWidth * scale));
        var height = Math.Max(1, (int)MathF.Floor(WindowOptions.DefaultHeight * scale));
        return new WindowPlace(width, height, monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2);
    }

    private static MonitorArea? FirstReadable(IReadOnlyList<MonitorArea> monitors)
    {
        foreach (var monitor in monitors)
        {
            if (monitor.IsReadable)
                return monitor;
        }
        return null;
    }
}
