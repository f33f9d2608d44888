using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class GeneratedIconTests
{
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
    public void For_PicksTheShapeAndInitialsFromTheName(string name, IconShape shape, string initials)
    {
        var icon = GeneratedIcon.For(name);

        Assert.Equal(shape, icon.Shape);
        Assert.Equal(initials, icon.Initials);
        Assert.Equal(name, icon.Name);
    }

    [Fact]
    public void For_IsStableAndSwatchesTakeTheirColour()
    {
        Assert.Equal(GeneratedIcon.For("icon_area_cooking"), GeneratedIcon.For("icon_area_cooking"));
        Assert.NotEqual(GeneratedIcon.For("icon_area_cooking").Color, GeneratedIcon.For("icon_area_music").Color);
        Assert.Equal((Color32)new Color(1f, 0f, 0f), (Color32)GeneratedIcon.For("swatch_red").Color);
        Assert.Equal(new Color32(255, 136, 0, 255), (Color32)GeneratedIcon.For("color_FF8800").Color);
        // FNV-1a over UTF-8: the colour is the same in every process and on every machine.
        Assert.Equal(new Color32(98, 144, 217, 255), (Color32)GeneratedIcon.For("icon_area_cooking").Color);
    }
}
