using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Engine.UI;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// A font texts are drawn in: one of the game's own TrueType files (content/fonts), rasterised at the size the
/// engine's <see cref="FontTextMetric"/> reads its advances at, else raylib's built-in one. A loaded font is
/// unloaded in <see cref="Dispose"/>.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>The size glyphs are rasterised at; drawing scales from it.</summary>
    public const int AtlasSize = FontTextMetric.RasterSize;

    private readonly bool _owned;
    private bool _disposed;

    private UiFont(Font font, bool owned, string? path)
    {
        Font = font;
        _owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The file the font came from; null for raylib's built-in font.</summary>
    public string? Path { get; }

    /// <summary>The game's regular (or bold) font file in the content folder found above the program, or null.</summary>
    public static string? FindShippedFont(bool bold = false, ContentRoot? content = null)
    {
        content ??= ContentRoot.TryLocate();
        if (content is null)
            return null;
        var files = ShippedFonts.In(content);
        var path = bold ? files.Bold : files.Regular;
        return File.Exists(path) ? path : null;
    }

    /// <summary>The glyphs loaded from a TrueType file, the same the engine's font metric measures.</summary>
    public static int[] Codepoints() => FontTextMetric.Codepoints.ToArray();

    /// <summary>
    /// Loads a font file (the game's regular one when none is given), or takes raylib's when there is none or it
    /// does not load. Needs a window.
    /// </summary>
    public static UiFont Load(string? path = null)
    {
        path ??= FindShippedFont();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new UiFont(font, owned: true, path);
            }
        }
        return new UiFont(GetFontDefault(), owned: false, null);
    }

    /// <summary>Spacing between glyphs for a size (raylib's default font wants a little).</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => MeasureTextEx(Font, text, size, Spacing(size));

    /// <summary>Draws text with its top-left corner at position (raylib pixels).</summary>
    public void Draw(string text, Vector2 position, float size, Color tint) =>
        DrawTextEx(Font, text, position, size, Spacing(size), tint);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_owned)
            UnloadFont(Font);
    }
}
