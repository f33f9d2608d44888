/*
 * Measures text with the engine's FontTextMetric and with raylib over the same font files, and
 * requires the two to agree. RaylibFont builds a raylib font without a window and caches it by
 * weight in _fonts, while LaidOut reads the engine's answer from a Text label in _world. One test
 * compares whole strings, another goes glyph by glyph at atlas size, and the last checks relations
 * within the metric itself. Dispose frees the native memory held by the cached fonts.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Raylib.Tests.Support;
using Dwellara.Engine.UI;
using Raylib_cs;
using Xunit;
using static Raylib_cs.Raylib;

namespace Dwellara.Engine.Raylib.Tests.Drawing;

/// <summary>
/// The engine's font metric against raylib's own glyph data for the same file (what LoadFontEx builds the window's
/// font from and DrawTextEx advances by), read without a window.
/// </summary>
public sealed unsafe class FontMetricTests : IDisposable
{
    /// <summary>
    /// Also supplies the file paths RaylibFont reads, so both sides measure the same fonts.
    /// </summary>
    private readonly FontTextMetric _metric = FontTextMetric.FromContent(ContentRoot.TryLocate()!);
    private readonly Dictionary<bool, Font> _fonts = new();
    private readonly TestWorld _world = new();

    public void Dispose()
    {
        // The fonts are taken apart by hand because their texture id is made up, and raylib's
        // UnloadFont would try to release that texture. Recs goes back through NativeMemory, which
        // allocated it.
        foreach (var font in _fonts.Values)
        {
            UnloadFontData(font.Glyphs, font.GlyphCount);
            System.Runtime.InteropServices.NativeMemory.Free(font.Recs);
        }
        _world.Dispose();
    }

    /// <summary>The file's glyphs as raylib loads them for the window, in a font with no texture.</summary>
    private Font RaylibFont(bool bold)
    {
        if (_fonts.TryGetValue(bold, out var cached))
            return cached;
        var bytes = File.ReadAllBytes(bold ? _metric.Bold.Path! : _metric.Regular.Path!);
        var codepoints = UiFont.Codepoints();
        GlyphInfo* glyphs;
        // The arrays are pinned for this call only; the returned glyphs are raylib's own
        // allocation and last until UnloadFontData.
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(data, bytes.Length, UiFont.AtlasSize, points, codepoints.Length, FontType.Default);
        // Stops before anything is cached, so Dispose never meets a font with null glyphs.
        Assert.True(glyphs != null, "raylib did not load the font data");
        // MeasureTextEx reads a glyph's rectangle when it has no advance, so the array must exist;
        // zeroed, it adds no width of its own.
        var recs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)(codepoints.Length * sizeof(Rectangle)));
        // The texture id is non-zero because MeasureTextEx can return zero for a font whose id is
        // 0.
        var font = new Font
        {
            BaseSize = UiFont.AtlasSize,
            GlyphCount = codepoints.Length,
            Glyphs = glyphs,
            Recs = recs,
            Texture = new Texture2D { Id = 1 },
        };
        _fonts[bold] = font;
        return font;
    }

    /// <summary>The width a label of that text lays out at, in canvas units.</summary>
    private float LaidOut(string text, int size, bool bold)
    {
        UiToolkit.For(_world.Engine).TextMetric = _metric;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Label").AddComponent<RectTransform>();
        label.SetParent(canvas.transform, false);
        var component = label.gameObject.AddComponent<Text>();
        component.fontSize = size;
        component.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        component.text = text;
        return component.preferredWidth;
    }

    [Theory]
    [InlineData("Welcome back!", 40, false)]
    [InlineData("Welcome back!", 40, true)]
    [InlineData("Collect 1,250 coins", 36, false)]
    [InlineData("iiiii WWWWW lllll", 28, false)]
    [InlineData("Level 12 · 3/10", 52, true)]
    [InlineData("Ça fait 9,99 € — « déjà »", 34, false)]
    [InlineData("Привет, мир", 44, true)]
    [InlineData("Ωμέγα αβγ", 30, false)]
    [InlineData("Tab\there 漢字", 32, false)]
    [InlineData("AVAWAY To", 60, true)]
    public void LaidOutWidth_IsTheWidthRaylibDrawsTheShippedFontAt(string text, int size, bool bold)
    {
        // With zero spacing the width comes from the glyphs alone, scaled from AtlasSize to the
        // requested size.
        var drawn = MeasureTextEx(RaylibFont(bold), text, size, 0f).X;

        Assert.Equal(drawn, LaidOut(text, size, bold), 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryLoadedCharacter_AdvancesAsRaylibsGlyph_AndBlanksByTheFontsOwnAdvance(bool bold)
    {
        var font = RaylibFont(bold);
        var face = bold ? _metric.Bold : _metric.Regular;
        // Pixels per font unit when ascender to descender spans AtlasSize. The product is cut to
        // an int below, as raylib does with its own advances.
        var scale = (float)UiFont.AtlasSize / (face.Ascender - face.Descender);
        var misses = new List<string>();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // Asking at AtlasSize makes the size factor 1, so both numbers are in atlas pixels.
            // The cast to char holds only for codepoints up to U+FFFF.
            var engine = _metric.CharacterWidth((char)glyph.Value, UiFont.AtlasSize, bold);
            // Raylib gives glyphs without a picture (blanks, characters the file lacks) no advance; the window
            // places glyphs at the metric's advances, so those take the file's own.
            var expected = glyph.AdvanceX != 0 || glyph.Image.Data != null
                ? glyph.AdvanceX
                : (int)(face.AdvanceUnits(face.GlyphIndex(glyph.Value)) * scale);
            // Differences are collected, so one failing run names each character that disagrees.
            if (MathF.Abs(expected - engine) > 1e-3f)
                misses.Add($"U+{glyph.Value:X4}: expected {expected}, engine {engine}");
        }

        Assert.True(misses.Count == 0, string.Join("\n", misses));
        Assert.True(_metric.CharacterWidth('\u00A0', 40f) > 0f, "a no-break space keeps its width");
    }

    [Fact]
    public void Faces_AreProportional_AndBoldIsWider()
    {
        Assert.True(_metric.CharacterWidth('i', 40f) < _metric.CharacterWidth('W', 40f) / 2f);
        Assert.True(_metric.CharacterWidth('W', 40f, bold: true) > _metric.CharacterWidth('W', 40f));
        // Outside the loaded characters the window draws '?'.
        Assert.Equal(_metric.CharacterWidth('?', 40f), _metric.CharacterWidth('漢', 40f));
        Assert.Equal(2f * _metric.CharacterWidth('a', 30f), _metric.CharacterWidth('a', 60f), 4);
    }
}
