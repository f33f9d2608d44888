using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.UI;
using Dwellara.Game.Ports;
using Dwellara.Services.Ads;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

/// <summary>The bottom banner around the frame's screens, and the room the main screen keeps for it.</summary>
public sealed class BannerFrameTests
{
    private sealed class RecordingBanner : IBannerAds
    {
        public List<string> Calls { get; } = new();

        public void ShowBanner(EBannerPosition position) => Calls.Add("show " + position);

        public void HideBanner() => Calls.Add("hide");
    }

    [Theory]
    // M an opaque screen, T a transparent one, P a popup, S the shop street's screen, H the way home from it, X the top-most closes
    [InlineData("M", "hide")]
    [InlineData("MX", "hide;show BOTTOM")]
    [InlineData("TX", "hide;show BOTTOM")]
    [InlineData("PX", "hide;show BOTTOM")]
    [InlineData("MPX", "hide;hide")]
    [InlineData("MPXX", "hide;hide;show BOTTOM")]
    [InlineData("S", "hide;hide")]
    [InlineData("SPX", "hide;hide;hide")]
    [InlineData("SH", "hide;hide;show BOTTOM")]
    [InlineData("SPXH", "hide;hide;hide;show BOTTOM")]
    public void TheBanner_GoesAwayForEveryScreen_AndComesBackAtTheBottomOnceTheLastHasHidden_ExceptInTheStreet(string steps, string calls)
    {
        using var ui = new FrameFixture();
        var banner = new RecordingBanner();
        ui.Ui.InjectBanner(banner);
        var street = ui.Screen("Street", transparent: true);
        ui.Ui._decorationShopMenu = street;
        var index = 0;
        foreach (var step in steps)
        {
            switch (step)
            {
                case 'M': ui.Ui.ShowMenu(ui.Screen("Opaque" + index), false); break;
                case 'T': ui.Ui.ShowMenu(ui.Screen("Transparent" + index, transparent: true), false); break;
                case 'P': ui.Ui.ShowMenu(ui.Popup("Popup" + index), false); break;
                case 'S': ui.Ui.ShowDecorationShopMenu(null); break;
                case 'H': ui.Ui.HideDecorationShopMenu(null); break;
                case 'X': ui.Ui.HideTopMostMenu(); break;
            }
            index++;
            ui.Settle();
        }

        Assert.Equal(calls, string.Join(";", banner.Calls));
    }

    [Theory]
    // A screen of the reference shape keeps the banner's height; a landscape window the same share of its height.
    [InlineData(1080, 1920, 170f)]
    [InlineData(540, 960, 170f)]
    [InlineData(1280, 720, 170f * 607.5f / 1920f)]
    public void TheMainScreensRoom_IsTheBannersShareOfTheScreensHeight(int width, int height, float units)
    {
        using var ui = new FrameFixture();
        WorldFacilities.Of(ui.Host.Engine).Screen.SetSize(width, height);
        ui.Step(2);
        var content = UiFactory.MenuRoot<GameScreen>(ui.Root.transform, "Content");
        var rect = (RectTransform)content.transform;
        ui.Ui._bannerContentAffected.Add(rect);

        ui.Ui.SetBannerHeightOffset(EBannerPosition.BOTTOM, 170f);

        Assert.Equal(units, rect.offsetMin.Y, 2);
        Assert.Equal(0f, rect.offsetMax.Y);
        ui.Ui.UnsetBannerHeightOffset();
        Assert.Equal(Vector2.Zero, rect.offsetMin);
    }
}
