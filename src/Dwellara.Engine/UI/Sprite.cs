using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;

namespace Dwellara.Engine.UI;

/// <summary>
/// A named image region the UI draws: its size in texture pixels, pivot and nine-slice border (left, bottom, right,
/// top, in pixels). The backend looks the image up by <see cref="name"/>.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Rect rect, Vector2 pivot, Vector4 border, float pixelsPerUnit)
    {
        this.name = name;
        this.rect = rect;
        this.pivot = pivot;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public string name { get; set; }

    /// <summary>The region in texture pixels.</summary>
    public Rect rect { get; }

    /// <summary>The pivot in pixels from the region's lower-left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice border: left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>A sprite over rect; pivot is a fraction of the region's size.</summary>
    public static Sprite Create(string name, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(rect.width > 0f) || !(rect.height > 0f))
            throw new ArgumentException($"Sprite '{name}' needs a positive size, not {rect.width} × {rect.height}.", nameof(rect));
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be positive.");
        return new Sprite(name, rect, pivot * rect.size, border, pixelsPerUnit);
    }

    /// <summary>A sprite of width × height pixels with a centred pivot.</summary>
    public static Sprite Create(string name, float width, float height, Vector4 border = default) =>
        Create(name, new Rect(0f, 0f, width, height), new Vector2(0.5f, 0.5f), 100f, border);

    public override string ToString() => name;
}
