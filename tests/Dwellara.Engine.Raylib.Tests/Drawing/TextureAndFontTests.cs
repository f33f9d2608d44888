/*
 * Exercises the row flip in TextureCache and the font lookup and codepoint list in UiFont through
 * static calls, so the tests share no state. The lookup is tried twice: with its default content
 * root, where the shipped file must exist on disk, and with an empty temporary directory, where it
 * must give null.
 */
using System;
using System.IO;
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Engine.UI;
using Dwellara.Engine.Raylib.Drawing;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests.Drawing;

public sealed class TextureAndFontTests
{
    [Fact]
    public void FlipRows_PutsTheEngineBottomRowLast()
    {
        // 2x3 RGBA: row y holds the value y in every byte.
        var bottomFirst = Enumerable.Range(0, 3).SelectMany(y => Enumerable.Repeat((byte)y, 8)).ToArray();
        // Rows are 8 bytes, 2 pixels of 4, so the flipped result must read 2, 1, 0 by row.
        var into = new byte[bottomFirst.Length];

        TextureCache.FlipRows(bottomFirst, 2, 3, into);

        Assert.Equal(Enumerable.Range(0, 3).SelectMany(y => Enumerable.Repeat((byte)(2 - y), 8)), into);
        // Five bytes cannot hold 2 × 3 × 4 = 24, and the length mismatch must throw.
        Assert.Throws<ArgumentException>(() => TextureCache.FlipRows(new byte[5], 2, 3, into));
    }

    [Theory]
    [InlineData(false, ShippedFonts.RegularFile)]
    [InlineData(true, ShippedFonts.BoldFile)]
    public void FindShippedFont_TakesTheGamesOwnFile_OrNoneWithoutIt(bool bold, string file)
    {
        var found = UiFont.FindShippedFont(bold);

        Assert.NotNull(found);
        Assert.Equal(file, Path.GetFileName(found));
        Assert.True(File.Exists(found));
        var empty = Directory.CreateTempSubdirectory("dwellara-fonts-");
        try
        {
            Assert.Null(UiFont.FindShippedFont(bold, new ContentRoot(empty.FullName)));
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void Codepoints_CoverAsciiLatinGreekAndCyrillic_WithoutCombiningMarks()
    {
        var codepoints = UiFont.Codepoints();

        Assert.Contains('A', codepoints);
        Assert.Contains('é', codepoints);
        Assert.Contains('Ω', codepoints);
        Assert.Contains('Ж', codepoints);
        Assert.Contains('€', codepoints);
        // U+0489 is a combining mark inside the Cyrillic block, so taking that block whole would
        // let it in.
        Assert.DoesNotContain(0x489, codepoints);
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}
