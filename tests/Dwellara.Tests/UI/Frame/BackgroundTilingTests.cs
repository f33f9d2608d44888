/*
 * Checks how a background pattern's tiling follows the shape of the screen. The first test calls
 * the static calculation with plain numbers. The second puts a layer on a real canvas and checks
 * the image it drives, once after Initialize and once after a Tick that follows a change of window
 * size.
 */
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

/// <summary>The background patterns' tiling on screens of other shapes than the base resolution.</summary>
public sealed class BackgroundTilingTests
{
    /// <summary>
    /// The free axis is scaled by the screen's width-to-height ratio over the base ratio of 0.5625.
    /// For 1280 x 720 that is 1.7778 / 0.5625 = 3.1605: matching height gives x = 15 * 3.1605 =
    /// 47.4074, and matching width gives y = 26.6667 / 3.1605 = 8.4375.
    /// </summary>
    [Theory]
    // screen, base resolution 1080 x 1920, base tile, matching height: the tiling
    [InlineData(1080, 2340, 1f, 1f, true, 0.8205f, 1f)]
    [InlineData(1080, 1920, 1f, 1f, true, 1f, 1f)]
    [InlineData(1080, 2340, 1f, 1f, false, 1f, 1.21875f)]
    [InlineData(1280, 720, 15f, 26.6667f, false, 15f, 8.4375f)]
    [InlineData(1280, 720, 15f, 26.6667f, true, 47.4074f, 26.6667f)]
    public void TheTiling_KeepsTheMatchedAxis_AndStretchesTheOtherWithTheScreensShape(int width, int height, float tileX, float tileY,
        bool matchHeight, float x, float y)
    {
        var tiling = BackgroundParallax.Tiling(width, height, new Vector2(1080f, 1920f), new Vector2(tileX, tileY), matchHeight);

        Assert.Equal(x, tiling.X, 3);
        Assert.Equal(y, tiling.Y, 3);
    }

    [Theory]
    // blocked axes: the image keeps its own tiling there; the texture's position never moves
    [InlineData(false, false, 15f, 8.4375f)]
    [InlineData(true, false, 3f, 8.4375f)]
    [InlineData(false, true, 15f, 4f)]
    public void ALayer_FitsItsImageToTheScreen_AtInitialisation_AndAgainWhenTheWindowChanges(bool blockX, bool blockY, float x, float y)
    {
        using var ui = new FrameFixture();
        // Sized and stepped before the layer exists, so Initialize already meets the 1280 x 720
        // screen.
        WorldFacilities.Of(ui.Host.Engine).Screen.SetSize(1280, 720);
        ui.Step();
        var rect = UiFactory.Stretch(ui.Root.transform, "Pattern");
        var image = rect.gameObject.AddComponent<RawImage>();
        image.uvRect = new Rect(0.25f, 0.5f, 3f, 4f);
        var layer = rect.gameObject.AddComponent<BackgroundParallax>();
        layer._image = image;
        // Without a speed the pattern does not scroll, so the Tick below can be used to test the
        // tiling alone.
        layer._offsetSpeed = Vector2.Zero;
        layer._baseTile = new Vector2(15f, 26.6667f);
        layer._blockX = blockX;
        layer._blockY = blockY;

        layer.Initialize(ui.Root.GetComponent<CanvasScaler>());

        Assert.Equal(x, image.uvRect.width, 3);
        Assert.Equal(y, image.uvRect.height, 3);
        Assert.Equal((0.25f, 0.5f), (image.uvRect.x, image.uvRect.y));
        // This size has the base ratio, so a free axis returns to its base tile, 15 or 26.6667,
        // while a blocked one keeps the image's own 3 or 4.
        WorldFacilities.Of(ui.Host.Engine).Screen.SetSize(1080, 1920);
        layer.Tick(0.1f);
        Assert.Equal(blockX ? 3f : 15f, image.uvRect.width, 3);
        Assert.Equal(blockY ? 4f : 26.6667f, image.uvRect.height, 3);
    }
}
