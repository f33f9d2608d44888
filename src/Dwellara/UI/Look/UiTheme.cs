using System;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;

namespace Dwellara.UI.Look;

/// <summary>
/// The one look of the game's menus: a palette, a type scale in canvas units (reference 1080 × 1920) and the rounded
/// panel sprite every panel and button is drawn with.
/// </summary>
public static class UiTheme
{
    public static readonly Color Ink = new(0.17f, 0.18f, 0.26f);
    public static readonly Color InkSoft = new(0.36f, 0.38f, 0.47f);
    public static readonly Color Paper = new(1f, 0.97f, 0.93f);
    public static readonly Color PaperShade = new(0.93f, 0.89f, 0.83f);
    public static readonly Color Accent = new(1f, 0.48f, 0.35f);
    public static readonly Color Secondary = new(0.31f, 0.8f, 0.77f);
    public static readonly Color Positive = new(0.42f, 0.8f, 0.47f);
    public static readonly Color Warning = new(1f, 0.82f, 0.4f);
    public static readonly Color Danger = new(0.94f, 0.28f, 0.44f);
    public static readonly Color Disabled = new(0.79f, 0.76f, 0.72f);
    public static readonly Color OnAccent = new(1f, 1f, 1f);
    /// <summary>The bottom bar of the main screen and the shop street.</summary>
    public static readonly Color BarColor = new(0.36f, 0.33f, 0.55f, 1f);
    /// <summary>The dimming behind a popup.</summary>
    public static readonly Color Shade = new(0.08f, 0.08f, 0.12f, 0.55f);

    public const int TitleSize = 64;
    public const int HeadingSize = 48;
    public const int BodySize = 40;
    public const int CaptionSize = 32;

    /// <summary>Corner radius of panels and buttons, in canvas units (and texels of the panel sprite).</summary>
    public const int CornerRadius = 24;
    public const float Spacing = 24f;
    public const float ButtonHeight = 120f;

    /// <summary>The canvas scaler's reference resolution.</summary>
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    /// <summary>A screen's rect laid out sideways: not a tall portrait one (a square window counts as sideways).</summary>
    public static bool IsLandscape(Rect rect) => rect.width > 0f && rect.height > 0f && rect.height < rect.width * 1.2f;

    [ThreadStatic]
    private static Sprite? _rounded;

    /// <summary>A white rounded rectangle, nine-sliced at the corner radius; images tint it.</summary>
    public static Sprite RoundedSprite => _rounded ??= MakeRounded(CornerRadius);

    /// <summary>A white square of side 2r + 2 with anti-aliased corners of radius r, borders r on every side.</summary>
    public static Sprite MakeRounded(int radius)
    {
        var side = radius * 2 + 2;
        var texture = new Texture2D(side, side) { name = "ui_rounded_panel" };
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, Coverage(x, y, side, radius)));
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0f, 0f, side, side), new(0.5f, 0.5f), 100f,
            new System.Numerics.Vector4(radius, radius, radius, radius));
    }

    // How much of the pixel lies inside the rounded square, from the distance of its centre to the corner's circle.
    private static float Coverage(int x, int y, int side, int radius)
    {
        var cx = Math.Clamp(x + 0.5f, radius, side - radius);
        var cy = Math.Clamp(y + 0.5f, radius, side - radius);
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        var distance = MathF.Sqrt(dx * dx + dy * dy);
        return Math.Clamp(radius - distance + 0.5f, 0f, 1f);
    }
}
