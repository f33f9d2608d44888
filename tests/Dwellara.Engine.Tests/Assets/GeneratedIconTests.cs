/*
 * Checks the icons that are derived from nothing but an asset name. GeneratedIcon.For splits the
 * name into words, picks a shape from a known word and otherwise falls back to initials. The
 * colour comes from a colour word, from a hex word or from a hash of the name, so it needs no
 * stored table and stays the same between runs. NameFor goes the other way and builds a name that
 * For turns back into the same shape and colour.
 */
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class GeneratedIconTests
{
    /// <summary>
    /// Folders and a leading "icon" word do not count towards the initials, and a capital starts a
    /// new word: mentorButton gives MB. When "icon" is the only word it is used after all. In
    /// tick_ffffff the shape word wins over the hex word, which alone would suggest a swatch.
    /// </summary>
    [Theory]
    [InlineData("icon_area_cooking", IconShape.Initials, "AC")]
    [InlineData("UI/Sprites/icon_sale_fashion", IconShape.Initials, "SF")]
    [InlineData("mentorButton", IconShape.Initials, "MB")]
    [InlineData("icon", IconShape.Initials, "I")]
    [InlineData("icon_coin", IconShape.Coin, "")]
    [InlineData("money_pile", IconShape.Coin, "")]
    [InlineData("icon_gem", IconShape.Gem, "")]
    [InlineData("star_big", IconShape.Star, "")]
    [InlineData("arrow_left", IconShape.ArrowLeft, "")]
    [InlineData("ArrowRight", IconShape.ArrowRight, "")]
    [InlineData("icon_arrow_up", IconShape.ArrowUp, "")]
    [InlineData("arrow_down", IconShape.ArrowDown, "")]
    [InlineData("swatch_red", IconShape.Swatch, "")]
    [InlineData("color_FF8800", IconShape.Swatch, "")]
    [InlineData("teal", IconShape.Swatch, "")]
    [InlineData("icon_check", IconShape.Check, "")]
    [InlineData("tick_ffffff", IconShape.Check, "")]
    [InlineData("waiting_spinner", IconShape.Spinner, "")]
    [InlineData("video_button", IconShape.Play, "")]
    public void For_PicksTheShapeAndInitialsFromTheName(string name, IconShape shape, string initials)
    {
        var icon = GeneratedIcon.For(name);

        Assert.Equal(shape, icon.Shape);
        Assert.Equal(initials, icon.Initials);
        // The name is kept whole, folders included, although only its last part gives the
        // initials.
        Assert.Equal(name, icon.Name);
    }

    [Fact]
    public void For_IsStableAndSwatchesTakeTheirColour()
    {
        Assert.Equal(GeneratedIcon.For("icon_area_cooking"), GeneratedIcon.For("icon_area_cooking"));
        // Different names may share a colour in principle; this holds for the chosen pair.
        Assert.NotEqual(GeneratedIcon.For("icon_area_cooking").Color, GeneratedIcon.For("icon_area_music").Color);
        Assert.Equal((Color32)new Color(1f, 0f, 0f), (Color32)GeneratedIcon.For("swatch_red").Color);
        // FF, 88 and 00 are 255, 136 and 0, and without an alpha part the colour is opaque.
        Assert.Equal(new Color32(255, 136, 0, 255), (Color32)GeneratedIcon.For("color_FF8800").Color);
        // FNV-1a over UTF-8: the colour is the same in every process and on every machine.
        Assert.Equal(new Color32(98, 144, 217, 255), (Color32)GeneratedIcon.For("icon_area_cooking").Color);
    }

    /// <summary>
    /// In ffd166 the green part d1 is 209, and 209 / 255 is 0.8196. Eight digits add alpha: 80 is
    /// 128, or 0.502. The word zzzzzz is not hex, so the star gets a plain colour instead of an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("coin", 1f, 0.78f, 0.2f, 1f)]
    [InlineData("coin_ffd166", 1f, 0.8196f, 0.4f, 1f)]
    [InlineData("gem_4fccc480", 0.3098f, 0.8f, 0.7686f, 0.502f)]
    [InlineData("star_zzzzzz", 1f, 0.88f, 0.3f, 1f)]
    public void For_TakesAShapesColourFromItsHexWord(string name, float r, float g, float b, float a)
    {
        var icon = GeneratedIcon.For(name);

        // The differences of the four channels are added up and must stay below 0.01, which leaves
        // room for the rounded expected values.
        Assert.Equal(new Color(r, g, b, a), icon.Color, (x, y) => System.MathF.Abs(x.r - y.r) + System.MathF.Abs(x.g - y.g) + System.MathF.Abs(x.b - y.b) + System.MathF.Abs(x.a - y.a) < 0.01f);
    }

    [Fact]
    public void NameFor_GivesTheShapeInThatColourBack()
    {
        var colour = new Color(0.31f, 0.8f, 0.77f);

        var icon = GeneratedIcon.For(GeneratedIcon.NameFor("gem", colour));

        Assert.Equal(IconShape.Gem, icon.Shape);
        // The comparison is made in bytes, because 0.31 and 0.77 do not fall exactly on a step of
        // 1/255.
        Assert.Equal((Color32)colour, (Color32)icon.Color);
    }
}
