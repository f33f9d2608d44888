using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib.Drawing;

/// <summary>
/// The font texts are drawn in: a TrueType font of the system (DejaVu Sans where present), else raylib's built-in
/// one. A loaded font is unloaded in <see cref="Dispose"/>.
/// </summary>
public sealed class UiFont : IDisposable
{
    /// <summary>The size glyphs are rasterised at; drawing scales from it.</summary>
    public const int AtlasSize = 48;

    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        @"C:\Windows\Fonts\DejaVuSans.ttf",
    };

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

    /// <summary>The first candidate file that exists, or null.</summary>
    public static string? FindSystemFont(IEnumerable<string>? candidates = null, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        foreach (var path in candidates ?? Candidates)
        {
            if (exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The glyphs loaded from a TrueType file: Latin (with its extensions), Greek and Cyrillic.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (var c = 0xA0; c <= 0x24F; c++)
            list.Add(c);
        for (var c = 0x370; c <= 0x3FF; c++)
            list.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++)
        {
            // Combining marks (0x483..0x489) have no width of their own.
            if (c is < 0x483 or > 0x489)
                list.Add(c);
        }
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }

    /// <summary>Loads the system font, or takes raylib's when there is none or it does not load. Needs a window.</summary>
    public static UiFont Load(string? path = null)
    {
        path ??= FindSystemFont();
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
