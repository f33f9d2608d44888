using System;
using System.Buffers.Binary;
using System.IO;

namespace Dwellara.Engine.UI;

/// <summary>
/// The horizontal metrics of a TrueType file: units per em, the line's ascender and descender, and each glyph's
/// advance, found by character through the Unicode character map (formats 4 and 12). Outlines are not read.
/// </summary>
public sealed class TrueTypeFace
{
    private readonly byte[] _data;
    private readonly int _hmtx;
    private readonly int _longMetrics;
    private readonly int _cmap;
    private readonly int _cmapFormat;

    private TrueTypeFace(byte[] data, string? path)
    {
        _data = data;
        Path = path;
        var head = Table("head", 54);
        var hhea = Table("hhea", 36);
        var maxp = Table("maxp", 6);
        UnitsPerEm = U16(head + 18);
        Ascender = I16(hhea + 4);
        Descender = I16(hhea + 6);
        LineGap = I16(hhea + 8);
        _longMetrics = U16(hhea + 34);
        GlyphCount = U16(maxp + 4);
        if (UnitsPerEm == 0 || _longMetrics == 0 || Ascender - Descender <= 0)
            throw Bad("its head or hhea table is empty");
        _hmtx = Table("hmtx", _longMetrics * 4);
        (_cmap, _cmapFormat) = UnicodeMap(Table("cmap", 4));
    }

    /// <summary>The file read, or null when read from bytes.</summary>
    public string? Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>The line's top above the baseline, in font units (hhea).</summary>
    public int Ascender { get; }

    /// <summary>The line's bottom, below the baseline (negative), in font units (hhea).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    public int GlyphCount { get; }

    /// <exception cref="InvalidDataException">The file is not a TrueType font with the tables read here.</exception>
    public static TrueTypeFace Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new TrueTypeFace(File.ReadAllBytes(path), path);
    }

    /// <exception cref="InvalidDataException">The bytes are not a TrueType font with the tables read here.</exception>
    public static TrueTypeFace Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return new TrueTypeFace(data, null);
    }

    /// <summary>The glyph of a character; 0 (the missing glyph) when the font has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0)
            return 0;
        return _cmapFormat == 4 ? Format4(codepoint) : Format12(codepoint);
    }

    /// <summary>A glyph's advance in font units; glyphs past the long metrics take the last one's.</summary>
    public int AdvanceUnits(int glyph)
    {
        if (glyph < 0 || glyph >= GlyphCount)
            glyph = 0;
        return U16(_hmtx + 4 * Math.Min(glyph, _longMetrics - 1));
    }

    private int Format4(int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        var segments = U16(_cmap + 6) / 2;
        var ends = _cmap + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var offsets = deltas + 2 * segments;
        // Segments are sorted by their end code: the first that ends at or after the character.
        int lo = 0, hi = segments - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (U16(ends + 2 * mid) < codepoint)
                lo = mid + 1;
            else
                hi = mid;
        }
        if (segments == 0 || U16(ends + 2 * lo) < codepoint)
            return 0;
        var start = U16(starts + 2 * lo);
        if (codepoint < start)
            return 0;
        var delta = U16(deltas + 2 * lo);
        var rangeOffset = U16(offsets + 2 * lo);
        if (rangeOffset == 0)
            return (codepoint + delta) & 0xFFFF;
        var at = offsets + 2 * lo + rangeOffset + 2 * (codepoint - start);
        if (at + 2 > _data.Length)
            return 0;
        var glyph = U16(at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format12(int codepoint)
    {
        var groups = (int)Math.Min(U32(_cmap + 12), (uint)((_data.Length - _cmap - 16) / 12));
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var group = _cmap + 16 + 12 * mid;
            var first = U32(group);
            var last = U32(group + 4);
            if ((uint)codepoint < first)
                hi = mid - 1;
            else if ((uint)codepoint > last)
                lo = mid + 1;
            else
                return (int)(U32(group + 8) + ((uint)codepoint - first));
        }
        return 0;
    }

    /// <summary>The Unicode subtable as a rasteriser picks it: the last Unicode or Windows Unicode record.</summary>
    private (int Offset, int Format) UnicodeMap(int cmap)
    {
        var records = U16(cmap + 2);
        Check(cmap + 4, records * 8);
        var chosen = -1;
        for (var i = 0; i < records; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(record);
            var encoding = U16(record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                chosen = cmap + (int)Math.Min(U32(record + 4), int.MaxValue / 2);
        }
        if (chosen < 0)
            throw Bad("it has no Unicode character map");
        Check(chosen, 2);
        var format = U16(chosen);
        switch (format)
        {
            case 4:
                Check(chosen, 14);
                Check(chosen, 16 + 8 * (U16(chosen + 6) / 2));
                return (chosen, 4);
            case 12:
                Check(chosen, 16);
                return (chosen, 12);
            default:
                throw Bad($"its Unicode character map has format {format}");
        }
    }

    private int Table(string tag, int minimumLength)
    {
        Check(0, 12);
        var count = U16(4);
        Check(12, count * 16);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (_data[record] == tag[0] && _data[record + 1] == tag[1] && _data[record + 2] == tag[2] && _data[record + 3] == tag[3])
            {
                var offset = (int)Math.Min(U32(record + 8), int.MaxValue / 2);
                var length = (int)Math.Min(U32(record + 12), int.MaxValue / 2);
                if (length < minimumLength)
                    throw Bad($"its {tag} table is too short");
                Check(offset, length);
                return offset;
            }
        }
        throw Bad($"it has no {tag} table");
    }

    private void Check(int offset, int length)
    {
        if (offset < 0 || length < 0 || (long)offset + length > _data.Length)
            throw Bad("a table reaches past the end of the file");
    }

    private InvalidDataException Bad(string why) =>
        new($"{Path ?? "The font"} is not a usable TrueType font: {why}.");

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));
}
