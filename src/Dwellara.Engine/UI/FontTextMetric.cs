using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Assets;

namespace Dwellara.Engine.UI;

/// <summary>
/// A proportional metric read from the game's font files (a regular and a bold face). A size means the line's
/// height from ascender to descender, and a glyph's advance is the one the window's font atlas holds: the font's
/// advance at <see cref="RasterSize"/> pixels, cut to whole pixels, then scaled to the size. Characters outside
/// <see cref="Codepoints"/> take the width of '?', which the window draws for them. No kerning.
/// </summary>
public sealed class FontTextMetric : ITextMetric
{
    /// <summary>The pixel size the window rasterises the glyphs at; drawing scales from it.</summary>
    public const int RasterSize = 48;

    public const float SpriteFactor = FixedTextMetric.SpriteFactor;
    public const float LineFactor = FixedTextMetric.LineFactor;

    private const char Fallback = '?';

    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly float[] _regular;
    private readonly float[] _bold;

    public FontTextMetric(TrueTypeFace regular, TrueTypeFace bold)
    {
        Regular = regular ?? throw new ArgumentNullException(nameof(regular));
        Bold = bold ?? throw new ArgumentNullException(nameof(bold));
        _regular = Advances(regular);
        _bold = Advances(bold);
    }

    public TrueTypeFace Regular { get; }

    public TrueTypeFace Bold { get; }

    /// <summary>The characters the window loads: Latin with its extensions, Greek, Cyrillic and some punctuation.</summary>
    public static IReadOnlyList<int> Codepoints => s_codepoints;

    /// <summary>Reads both faces.</summary>
    /// <exception cref="IOException">A file cannot be read.</exception>
    /// <exception cref="InvalidDataException">A file is not a usable TrueType font.</exception>
    public static FontTextMetric Load(string regularPath, string boldPath) =>
        new(TrueTypeFace.Load(regularPath), TrueTypeFace.Load(boldPath));

    /// <summary>Reads the faces shipped in the content folder.</summary>
    /// <exception cref="FileNotFoundException">The content folder has no font files.</exception>
    /// <exception cref="InvalidDataException">A file is not a usable TrueType font.</exception>
    public static FontTextMetric FromContent(ContentRoot content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var files = ShippedFonts.In(content);
        foreach (var path in new[] { files.Regular, files.Bold })
        {
            if (!File.Exists(path))
                throw new FileNotFoundException("The game's font file is missing.", path);
        }
        return Load(files.Regular, files.Bold);
    }

    public float CharacterWidth(char c, float fontSize) => CharacterWidth(c, fontSize, false);

    public float CharacterWidth(char c, float fontSize, bool bold)
    {
        var advances = bold ? _bold : _regular;
        // The two halves of a pair draw one fallback glyph.
        if (char.IsLowSurrogate(c))
            return 0f;
        var advance = c < advances.Length ? advances[c] : float.NaN;
        if (float.IsNaN(advance))
            advance = advances[Fallback];
        return advance * (fontSize / RasterSize);
    }

    public float SpriteWidth(float fontSize) => SpriteFactor * fontSize;

    public float LineHeight(float fontSize) => LineFactor * fontSize;

    /// <summary>Whole-pixel advances at the raster size for the loaded characters, NaN for the others.</summary>
    private static float[] Advances(TrueTypeFace face)
    {
        var max = 0;
        foreach (var c in s_codepoints)
            max = Math.Max(max, c);
        var advances = new float[max + 1];
        Array.Fill(advances, float.NaN);
        // Scaled as the rasteriser scales to a pixel height: the size over ascender minus descender, in single precision.
        var scale = (float)RasterSize / (face.Ascender - face.Descender);
        foreach (var c in s_codepoints)
            advances[c] = (int)(face.AdvanceUnits(face.GlyphIndex(c)) * scale);
        return advances;
    }

    private static int[] BuildCodepoints()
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
        // Thin and narrow no-break spaces come with formatted numbers of some cultures.
        list.AddRange(new[] { 0x2009, 0x202F, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122 });
        return list.ToArray();
    }
}

/// <summary>Where the game's font files sit in the content folder.</summary>
public static class ShippedFonts
{
    public const string FolderName = "fonts";
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>The two files' paths under a content folder (whether or not they exist).</summary>
    public static (string Regular, string Bold) In(ContentRoot content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var folder = Path.Combine(content.Path, FolderName);
        return (Path.Combine(folder, RegularFile), Path.Combine(folder, BoldFile));
    }
}
