/*
 * Builds a minimal TrueType file in memory and checks what TrueTypeFace.Read makes of it: metrics,
 * character lookup, and refusal of damaged input. TinyFont fills the tables with Bytes, U16 and
 * U32, lets a test spoil them, and only then writes the directory, so offsets and lengths always
 * match the bodies as spoiled. The last test reads the real fonts through FontTextMetric instead,
 * and needs the content folder to be found.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class TrueTypeFaceTests
{
    /// <summary>
    /// A font of five glyphs (advances 500, 600, 700, 800; those past the long metrics take the last one's), em 1000,
    /// ascender 800, descender −200, mapping 'A'..'C' to glyphs 1..3 and U+1F600 to glyph 4.
    /// </summary>
    private static byte[] TinyFont(int cmapFormat, Action<Dictionary<string, byte[]>>? spoil = null)
    {
        var tables = new Dictionary<string, byte[]>
        {
            ["head"] = Bytes(54, b => U16(b, 18, 1000)),
            ["hhea"] = Bytes(36, b => { U16(b, 4, 800); U16(b, 6, unchecked((ushort)-200)); U16(b, 34, 4); }),
            ["maxp"] = Bytes(6, b => U16(b, 4, 6)),
            ["hmtx"] = Bytes(4 * 4 + 2 * 2, b => { for (var i = 0; i < 4; i++) U16(b, 4 * i, (ushort)(500 + 100 * i)); }),
        };
        byte[] subtable;
        if (cmapFormat == 4)
        {
            // Two segments: 'A'..'C' by delta, and the closing 0xFFFF one.
            subtable = Bytes(16 + 8 * 2, b =>
            {
                U16(b, 0, 4); U16(b, 2, (ushort)b.Length); U16(b, 6, 4);
                U16(b, 14, 'C'); U16(b, 16, 0xFFFF);
                U16(b, 20, 'A'); U16(b, 22, 0xFFFF);
                // Format 4 adds a delta modulo 65536: 'C' is 67 - 64 = 3, and the closing
                // segment's 0xFFFF + 1 wraps to glyph 0. The range offsets after it stay zero,
                // which selects this delta method.
                U16(b, 24, unchecked((ushort)(1 - 'A'))); U16(b, 26, 1);
            });
        }
        else
        {
            subtable = Bytes(16 + 12 * 2, b =>
            {
                U16(b, 0, 12); U32(b, 4, (uint)b.Length); U32(b, 12, 2);
                // Each group is first code, last code and first glyph, so 'B' gives 1 + (66 - 65)
                // = 2.
                U32(b, 16, 'A'); U32(b, 20, 'C'); U32(b, 24, 1);
                U32(b, 28, 0x1F600); U32(b, 32, 0x1F600); U32(b, 36, 4);
            });
        }
        // The 4-byte header and one 8-byte record put the subtable at byte 12. The Spoiled cases
        // rely on this layout: the encoding is at 6, the offset at 8 and the subtable's format at
        // 12.
        tables["cmap"] = Bytes(4 + 8, b => { U16(b, 2, 1); U16(b, 4, 3); U16(b, 6, (ushort)(cmapFormat == 4 ? 1 : 10)); U32(b, 8, 12); })
            .Concat(subtable).ToArray();
        spoil?.Invoke(tables);
        var directory = 12 + 16 * tables.Count;
        // The leading version field stays zero, as do the checksums in the records, so these tests
        // pass only while Read accepts both.
        var file = new List<byte>(Bytes(directory, b => U16(b, 4, (ushort)tables.Count)));
        var index = 0;
        foreach (var (tag, body) in tables)
        {
            var record = 12 + 16 * index++;
            for (var i = 0; i < 4; i++)
                file[record + i] = (byte)tag[i];
            Span<byte> numbers = stackalloc byte[8];
            // The body is appended after its record is filled in, so the current length of the
            // file is the table's offset.
            BinaryPrimitives.WriteUInt32BigEndian(numbers, (uint)file.Count);
            BinaryPrimitives.WriteUInt32BigEndian(numbers[4..], (uint)body.Length);
            for (var i = 0; i < 8; i++)
                file[record + 8 + i] = numbers[i];
            file.AddRange(body);
        }
        return file.ToArray();
    }

    private static byte[] Bytes(int length, Action<byte[]> fill)
    {
        var b = new byte[length];
        fill(b);
        return b;
    }

    /// <summary>
    /// Takes an int and keeps its low 16 bits; font files are big-endian throughout.
    /// </summary>
    private static void U16(byte[] b, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(at), (ushort)value);

    private static void U32(byte[] b, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(at), value);

    [Theory]
    [InlineData(4, 'A', 1, 600)]
    [InlineData(4, 'C', 3, 800)]
    [InlineData(4, 'D', 0, 500)]
    [InlineData(4, '@', 0, 500)]
    [InlineData(4, 0x1F600, 0, 500)]
    [InlineData(12, 'B', 2, 700)]
    [InlineData(12, 0x1F600, 4, 800)]
    [InlineData(12, 'Z', 0, 500)]
    public void GlyphsAndAdvances_ComeFromTheCharacterMapAndTheMetrics(int format, int codepoint, int glyph, int advance)
    {
        // 'D' and '@' lie just outside the mapped range and must fall back to glyph 0, with its
        // advance of 500. So must U+1F600 in format 4, which holds only 16-bit codes.
        var face = TrueTypeFace.Read(TinyFont(format));

        Assert.Equal((1000, 800, -200, 6), (face.UnitsPerEm, face.Ascender, face.Descender, face.GlyphCount));
        Assert.Equal(glyph, face.GlyphIndex(codepoint));
        Assert.Equal(advance, face.AdvanceUnits(face.GlyphIndex(codepoint)));
    }

    /// <summary>
    /// Each case breaks one thing in an otherwise readable font. The 8-byte hmtx, for instance,
    /// holds two metrics where hhea promises four.
    /// </summary>
    public static IEnumerable<object[]> Spoiled() => new[]
    {
        new object[] { "no cmap", (Action<Dictionary<string, byte[]>>)(t => t.Remove("cmap")) },
        new object[] { "short hhea", (Action<Dictionary<string, byte[]>>)(t => t["hhea"] = new byte[10]) },
        new object[] { "zero em", (Action<Dictionary<string, byte[]>>)(t => t["head"] = new byte[54]) },
        new object[] { "short hmtx", (Action<Dictionary<string, byte[]>>)(t => t["hmtx"] = new byte[8]) },
        new object[] { "symbol map only", (Action<Dictionary<string, byte[]>>)(t => U16(t["cmap"], 6, 0)) },
        new object[] { "map past the end", (Action<Dictionary<string, byte[]>>)(t => U32(t["cmap"], 8, 4000)) },
        new object[] { "format 6", (Action<Dictionary<string, byte[]>>)(t => U16(t["cmap"], 12, 6)) },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void Read_RefusesABrokenFile_WithAReason(string why, Action<Dictionary<string, byte[]>> spoil)
    {
        // Damage must surface as this one exception type, not as an index error from deep inside
        // the reader.
        var ex = Assert.Throws<InvalidDataException>(() => TrueTypeFace.Read(TinyFont(4, spoil)));
        Assert.Contains("not a usable TrueType font", ex.Message);
        Assert.NotNull(why);
    }

    [Fact]
    public void Read_RefusesTruncatedAndForeignBytes()
    {
        var font = TinyFont(4);
        // These cut the file before its header, inside the 12-byte header, inside the 92-byte
        // directory, and inside the body of cmap, which is written last.
        foreach (var length in new[] { 0, 11, 40, font.Length - 3 })
            Assert.Throws<InvalidDataException>(() => TrueTypeFace.Read(font[..length]));
        Assert.Throws<InvalidDataException>(() => TrueTypeFace.Read(System.Text.Encoding.UTF8.GetBytes("<html>not a font at all</html>")));
    }

    [Fact]
    public void ShippedFaces_AreReadWhole()
    {
        var metric = FontTextMetric.FromContent(ContentRoot.TryLocate()!);

        foreach (var face in new[] { metric.Regular, metric.Bold })
        {
            Assert.Equal(2048, face.UnitsPerEm);
            Assert.True(face.Ascender > 0 && face.Descender < 0);
            // Glyph 0 stands for a missing character, so the faces must cover Latin, digits, the
            // euro sign, Cyrillic and Greek.
            foreach (var c in "Aa9€Жω")
                Assert.NotEqual(0, face.GlyphIndex(c));
        }
        // Both faces use the same em, so raw units compare directly; this would fail if the two
        // were swapped or the same.
        Assert.True(metric.Bold.AdvanceUnits(metric.Bold.GlyphIndex('a')) > metric.Regular.AdvanceUnits(metric.Regular.GlyphIndex('a')));
        var missing = Directory.CreateTempSubdirectory("dwellara-content-");
        try
        {
            // A folder without the fonts must raise an error, not fall back quietly to another
            // metric.
            Assert.Throws<FileNotFoundException>(() => FontTextMetric.FromContent(new ContentRoot(missing.FullName)));
        }
        finally
        {
            missing.Delete(recursive: true);
        }
    }
}
