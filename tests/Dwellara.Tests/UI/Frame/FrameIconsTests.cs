/*
 * Checks that icons of the header, popups and offer screens are sprites from the engine's icon
 * generator, with the expected shape and, for the header, the expected colour. The tests build the
 * menus under the fixture's root canvas, find an image by its object name and ask the sprite
 * library which generated icon its sprite came from. A sprite that the library did not generate as
 * an icon fails the check.
 */
using System.Linq;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Dwellara.Screens.Shop;
using Dwellara.Screens.Offers;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

/// <summary>The frame's and the offer screens' icons are the engine's generated shapes in the theme's colours, never tiles.</summary>
public sealed class FrameIconsTests
{
    /// <summary>
    /// The names are those of the image objects, several of them put together from a menu's name
    /// and a suffix, so renaming a child object in a menu breaks its case here.
    /// </summary>
    [Theory]
    [InlineData(UiNames.HeaderMoneyIcon, IconShape.Coin)]
    [InlineData(UiNames.HeaderGemsIcon, IconShape.Gem)]
    [InlineData(UiNames.HeaderStatusIcon, IconShape.Star)]
    [InlineData(UiNames.WaitingPopupIcon, IconShape.Spinner)]
    [InlineData(ConfirmDecorationPopup.BuyName + "Mark", IconShape.Coin)]
    [InlineData(ConfirmDecorationPopup.BuyPremiumName + "Mark", IconShape.Gem)]
    [InlineData(RobotMenu.ObjectName + ".Icon", IconShape.Coin)]
    [InlineData(MentorMenu.ObjectName + ".Icon", IconShape.Star)]
    [InlineData(NoAdsMenu.ObjectName + ".Icon", IconShape.Check)]
    [InlineData(VideoX2Menu.ObjectName + ".Icon", IconShape.Play)]
    [InlineData(VideoX2Menu.ObjectName + ".Campaign.TickMark", IconShape.Check)]
    [InlineData(VideoX2Menu.ObjectName + ".Campaign.Waiting", IconShape.Spinner)]
    [InlineData(VideoCurrencyRewardPopup.ObjectName + ".Waiting", IconShape.Spinner)]
    public void AnIcon_IsAGeneratedShape_NotATile(string name, IconShape shape)
    {
        using var ui = new FrameFixture();
        var root = ui.Root.transform;
        // The fixture already holds the header and the waiting popup; the other menus are added
        // here for every case, whichever of them the case looks for.
        ConfirmDecorationPopup.Create(root);
        RobotMenu.Create(root);
        MentorMenu.Create(root);
        NoAdsMenu.Create(root);
        VideoX2Menu.Create(root);
        VideoCurrencyRewardPopup.Create(root);

        // Inactive objects are included, because menus that are not shown would otherwise be
        // skipped. Single throws when the name is missing or used twice, so names have to be
        // unique under the root.
        var image = ui.Root.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == name);

        Assert.NotNull(image.sprite);
        Assert.True(AssetLibrary.For(ui.Host.Engine).Sprites.IconOf(image.sprite!, out var icon), name + " shows no generated icon");
        Assert.Equal(shape, icon!.Shape);
        // Keeping the aspect stops a stretched rectangle from distorting the shape, and an icon
        // that takes no raycasts can't catch a tap meant for the button under it.
        Assert.True(image.preserveAspect);
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void TheHeadersIcons_TakeTheHeadersColours()
    {
        using var ui = new FrameFixture();
        var sprites = AssetLibrary.For(ui.Host.Engine).Sprites;
        // Reads the colour recorded with the generated icon, not the image's own tint.
        Color Of(string name)
        {
            var image = ui.Root.GetComponentsInChildren<Image>(true).Single(i => i.gameObject.name == name);
            Assert.True(sprites.IconOf(image.sprite!, out var icon));
            return icon!.Color;
        }

        // Comparing as Color32 rounds the channels to bytes, so small floating-point differences
        // don't count.
        Assert.Equal((Color32)DwellaraHeader.MoneyColor, (Color32)Of(UiNames.HeaderMoneyIcon));
        Assert.Equal((Color32)DwellaraHeader.GemsColor, (Color32)Of(UiNames.HeaderGemsIcon));
        Assert.Equal((Color32)UiTheme.OnAccent, (Color32)Of(UiNames.HeaderStatusIcon));
    }
}
