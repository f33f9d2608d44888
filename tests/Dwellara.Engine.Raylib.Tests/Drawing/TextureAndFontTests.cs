using System;
using System.Linq;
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
        var into = new byte[bottomFirst.Length];

        TextureCache.FlipRows(bottomFirst, 2, 3, into);

        Assert.Equal(Enumerable.Range(0, 3).SelectMany(y => Enumerable.Repeat((byte)(2 - y), 8)), into);
        Assert.Throws<ArgumentException>(() => TextureCache.FlipRows(new byte[5], 2, 3, into));
    }

    [Fact]
    public void FindSystemFont_TakesTheFirstCandidateThatExists_OrNone()
    {
        var candidates = new[] { "/a/DejaVuSans.ttf", "/b/DejaVuSans.ttf", "/c/DejaVuSans.ttf" };

        Assert.Equal("/b/DejaVuSans.ttf", UiFont.FindSystemFont(candidates, p => p != "/a/DejaVuSans.ttf"));
        Assert.Null(UiFont.FindSystemFont(candidates, _ => false));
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
        Assert.DoesNotContain(0x489, codepoints);
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}
