using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.UI;

/// <summary>
/// Screen-point questions about rect transforms. Screen-space canvases (overlay and camera) place UI world points at
/// screen pixels, so the camera arguments are accepted for them and not needed; a camera projects 3D points.
/// </summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam) =>
        RectangleContainsScreenPoint(rect, screenPoint);

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    /// <summary>A 3D point through cam to the screen; with no camera, a UI world point's own x and y.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null)
            return WorldToScreenPoint(worldPoint);
        var screen = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(screen.X, screen.Y);
    }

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
        LocalToScreen(rect, out var origin, out var ax, out var ay);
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

    /// <summary>
    /// The rect's local-to-screen map as an origin and the images of its x and y axes, in one walk up the
    /// hierarchy (a local point p lands at origin + ax·p.x + ay·p.y).
    /// </summary>
    internal static void LocalToScreen(Transform t, out Vector2 origin, out Vector2 ax, out Vector2 ay)
    {
        var o = Vector3.Zero;
        var x = Vector3.UnitX;
        var y = Vector3.UnitY;
        for (var level = t; level is not null; level = level.parent)
        {
            var rotation = level.localRotation;
            var scale = level.localScale;
            if (rotation.IsIdentity)
            {
                o = level.localPosition + scale * o;
                x *= scale;
                y *= scale;
            }
            else
            {
                o = level.localPosition + Vector3.Transform(scale * o, rotation);
                x = Vector3.Transform(scale * x, rotation);
                y = Vector3.Transform(scale * y, rotation);
            }
        }
        origin = new Vector2(o.X, o.Y);
        ax = new Vector2(x.X, x.Y);
        ay = new Vector2(y.X, y.Y);
    }

    /// <summary>The screen bounds of the rect's four corners.</summary>
    public static Rect ScreenBounds(RectTransform rect)
    {
        var r = rect.rect;
        LocalToScreen(rect, out var origin, out var ax, out var ay);
        var a = origin + ax * r.xMin + ay * r.yMin;
        var b = origin + ax * r.xMin + ay * r.yMax;
        var c = origin + ax * r.xMax + ay * r.yMax;
        var d = origin + ax * r.xMax + ay * r.yMin;
        var minX = System.MathF.Min(System.MathF.Min(a.X, b.X), System.MathF.Min(c.X, d.X));
        var minY = System.MathF.Min(System.MathF.Min(a.Y, b.Y), System.MathF.Min(c.Y, d.Y));
        var maxX = System.MathF.Max(System.MathF.Max(a.X, b.X), System.MathF.Max(c.X, d.X));
        var maxY = System.MathF.Max(System.MathF.Max(a.Y, b.Y), System.MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }
}
