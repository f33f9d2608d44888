using Dwellara.Engine.UI;
using Dwellara.Tests.UI.Framework;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

public class BackgroundTilingTests
{
    private static (BackgroundParallax Layer, RawImage Image) Layer(UiFixture ui, float match, bool blockX = false)
    {
        ui.Root.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        var rect = UiFactory.Stretch(ui.Root.transform, "Background.Dots");
        var image = rect.gameObject.AddComponent<RawImage>();
        var layer = rect.gameObject.AddComponent<BackgroundParallax>();
        layer._image = image;
        layer._offsetSpeed = System.Numerics.Vector2.Zero;
        layer._blockX = blockX;
        layer.Initialize();
        return (layer, image);
    }

    [Theory]
    // A tall phone, matching the height: fewer tiles across; matching the width: more tiles down.
    [InlineData(1080, 2340, 1f, 0.8205f, 1f)]
    [InlineData(1080, 2340, 0f, 1f, 1.21875f)]
    // A landscape window matching the height: the pattern spreads across, its tiles keeping their shape.
    [InlineData(1920, 1080, 1f, 3.16049f, 1f)]
    public void TheTiling_FollowsTheScreensShape_FromTheBaseResolution(int width, int height, float match, float x, float y)
    {
        using var ui = new UiFixture();
        ui.Screen.SetSize(width, height);

        var (_, image) = Layer(ui, match);

        Assert.Equal(x, image.uvRect.width, 3);
        Assert.Equal(y, image.uvRect.height, 3);
    }

    [Fact]
    public void AWindowThatChangesShape_GetsItsTilingAgainOnTheNextTick_ButABlockedAxisKeepsItsOwn()
    {
        using var ui = new UiFixture();
        ui.Screen.SetSize(1080, 1920);
        var (layer, image) = Layer(ui, 1f);
        var (blocked, blockedImage) = Layer(ui, 1f, blockX: true);
        blockedImage.uvRect = new Dwellara.Engine.Mathematics.Rect(0f, 0f, 5f, 1f);
        Assert.Equal(1f, image.uvRect.width, 3);

        ui.Screen.SetSize(1920, 1080);
        layer.Tick(0.1f);
        blocked.Tick(0.1f);

        Assert.Equal(3.16049f, image.uvRect.width, 3);
        Assert.Equal(5f, blockedImage.uvRect.width, 3);
    }
}
