using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>Screen-point questions about rect transforms. Screen-space canvases place UI world points at screen pixels.</summary>
public static class RectTransformUtility
{
    /// <summary>True when the screen point falls inside the rect (lower edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local))
            return false;
        return rect.rect.Contains(local);
    }

    /// <summary>The screen point in the rect's local space; false when the rect is degenerate (zero scale).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        var origin = rect.TransformPoint(Vector3.Zero);
        var ax = rect.TransformPoint(Vector3.UnitX) - origin;
        var ay = rect.TransformPoint(Vector3.UnitY) - origin;
        var det = ax.X * ay.Y - ax.Y * ay.X;
        if (det == 0f)
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var d = new Vector2(screenPoint.X - origin.X, screenPoint.Y - origin.Y);
        localPoint = new Vector2((d.X * ay.Y - d.Y * ay.X) / det, (ax.X * d.Y - ax.Y * d.X) / det);
        return true;
    }

    /// <summary>The screen point of a UI world point (its x and y on a screen-space canvas).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 worldPoint) => new(worldPoint.X, worldPoint.Y);

    /// <summary>The screen centre of a rect.</summary>
    public static Vector2 ScreenCenter(RectTransform rect) =>
        WorldToScreenPoint(rect.TransformPoint(new Vector3(rect.rect.center, 0f)));

    /// <summary>The screen bounds of the rect's four corners.</summary>
    public static Rect ScreenBounds(RectTransform rect)
    {
        var r = rect.rect;
        var a = rect.TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        var b = rect.TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        var c = rect.TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        var d = rect.TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
        var minX = System.MathF.Min(System.MathF.Min(a.X, b.X), System.MathF.Min(c.X, d.X));
        var minY = System.MathF.Min(System.MathF.Min(a.Y, b.Y), System.MathF.Min(c.Y, d.Y));
        var maxX = System.MathF.Max(System.MathF.Max(a.X, b.X), System.MathF.Max(c.X, d.X));
        var maxY = System.MathF.Max(System.MathF.Max(a.Y, b.Y), System.MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
