using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Home.Houses;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>A rectangle in window pixels from the top-left, y down (as a script's screenshot side file gives it).</summary>
public readonly record struct WindowRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    public bool Within(int width, int height, float slack = 0.5f) =>
        X >= -slack && Y >= -slack && Right <= width + slack && Bottom <= height + slack;

    /// <summary>The area two rectangles share (0 when they only touch).</summary>
    public float Shared(WindowRect other) =>
        MathF.Max(0f, MathF.Min(Right, other.Right) - MathF.Max(X, other.X)) * MathF.Max(0f, MathF.Min(Bottom, other.Bottom) - MathF.Max(Y, other.Y));

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F0},{1:F0} {2:F0}x{3:F0})", X, Y, W, H);
}

/// <summary>
/// Where the running game (headless or in a window, in this process) lays out its named elements and its house, in
/// window pixels; and the layout faults among them: an element out of the window, two that overlap.
/// </summary>
public static class LayoutProbe
{
    /// <summary>The element's laid-out rectangle, or null when no active element has the name.</summary>
    public static WindowRect? Rect(string name)
    {
        if (GameObject.Find(name) is not { activeInHierarchy: true } go || go.transform is not RectTransform rect)
            return null;
        var r = RectTransformUtility.ScreenBounds(rect);
        return new WindowRect(r.x, Screen.height - r.yMax, r.width, r.height);
    }

    /// <summary>"name rect" lines for the elements that are there, for a failure's message.</summary>
    public static string Describe(IEnumerable<string> names) =>
        string.Join(", ", names.Select(n => n + " " + (Rect(n)?.ToString() ?? "absent")));

    /// <summary>
    /// Each named element that is there and does not lie wholly in the window, and each pair (neither inside the other
    /// in the hierarchy) that overlaps by more than a pixel; <paramref name="required"/> names must be there.
    /// </summary>
    public static List<string> Faults(string what, IReadOnlyList<string> names, IReadOnlyCollection<string>? required = null)
    {
        var faults = new List<string>();
        var width = Screen.width;
        var height = Screen.height;
        var present = new List<(string Name, WindowRect Rect, Transform Transform)>();
        foreach (var name in names)
        {
            if (Rect(name) is not { } rect)
            {
                if (required?.Contains(name) == true)
                    faults.Add($"{what} at {width}x{height}: {name} is not shown");
                continue;
            }
            present.Add((name, rect, GameObject.Find(name)!.transform));
            if (!rect.Within(width, height))
                faults.Add($"{what} at {width}x{height}: {name} {rect} is not wholly in the window");
        }
        for (var i = 0; i < present.Count; i++)
        {
            for (var j = i + 1; j < present.Count; j++)
            {
                var (a, ra, ta) = present[i];
                var (b, rb, tb) = present[j];
                if (ta.IsChildOf(tb) || tb.IsChildOf(ta))
                    continue;
                if (ra.Shared(rb) > 1f)
                    faults.Add($"{what} at {width}x{height}: {a} {ra} overlaps {b} {rb}");
            }
        }
        return faults;
    }

    /// <summary>The shown house's picture through the game camera: the window rectangle of its active renderers' bounds.</summary>
    public static WindowRect? House(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var house = EngineObject.FindObjectOfType<HouseViewData>();
        if (house is null)
            return null;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var any = false;
        foreach (var renderer in house.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.bounds;
            if (b.size == Vector3.Zero)
                continue;
            any = true;
            for (var corner = 0; corner < 8; corner++)
            {
                var point = new Vector3(
                    (corner & 1) == 0 ? b.min.X : b.max.X,
                    (corner & 2) == 0 ? b.min.Y : b.max.Y,
                    (corner & 4) == 0 ? b.min.Z : b.max.Z);
                var screen = camera.WorldToScreenPoint(point);
                minX = MathF.Min(minX, screen.X);
                maxX = MathF.Max(maxX, screen.X);
                minY = MathF.Min(minY, screen.Y);
                maxY = MathF.Max(maxY, screen.Y);
            }
        }
        return any ? new WindowRect(minX, Screen.height - maxY, maxX - minX, maxY - minY) : null;
    }
}
