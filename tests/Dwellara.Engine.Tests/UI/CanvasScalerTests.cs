/*
 * Checks how a canvas is scaled to the screen and where elements anchored to its edges end up in
 * pixels. Each test makes a scaled canvas on a fixture of a given screen size, steps a frame so
 * that scale and layout are worked out, and then compares canvas units or screen bounds. The
 * expected numbers rest on a reference size of 1080 × 1920.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class CanvasScalerTests
{
    private static (Canvas Canvas, CanvasScaler Scaler) ScaledCanvas(float match)
    {
        var go = new GameObject("Scaled");
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // The reference size is not set here, so the tests rely on the scaler's default.
        scaler.matchWidthOrHeight = match;
        return (canvas, scaler);
    }

    [Theory]
    // screen, match → scale factor and canvas size
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(540, 1170, 0f, 0.5f, 1080f, 2340f)]
    [InlineData(540, 1170, 1f, 0.609375f, 886.1538f, 1920f)]
    [InlineData(2160, 1920, 0.5f, 1.4142135f, 1527.3506f, 1357.6450f)]
    public void ScaleWithScreenSize_MatchesWidthOrHeightInLogSpace(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        var (canvas, _) = ScaledCanvas(match);
        ui.Step();

        // The scale is (width / 1080)^(1 - match) × (height / 1920)^match. For 2160 × 1920 at 0.5
        // the ratios 2 and 1 give √2, where a plain average would give 1.5; the canvas is then
        // 2160 / √2 = 1527.35 units wide.
        Assert.Equal(scale, canvas.scaleFactor, 5);
        Assert.Equal(canvasWidth, canvas.rectTransform.rect.width, 3);
        Assert.Equal(canvasHeight, canvas.rectTransform.rect.height, 3);
        // The canvas sits at the screen's centre in pixels, whatever the scale.
        Assert.Equal(new Vector3(width / 2f, height / 2f, 0f), canvas.transform.position);
    }

    [Theory]
    // A banner anchored to the bottom edge, 150 canvas units tall, 20 up from the bottom, on a reference 1080 × 1920 canvas.
    [InlineData(1080, 1920, 0f, 0f, 20f, 1080f, 170f)]
    [InlineData(540, 1170, 0f, 0f, 10f, 540f, 85f)]
    [InlineData(540, 1170, 1f, 0f, 12.1875f, 540f, 103.59375f)]
    public void BottomBanner_StaysOnTheBottomEdgeAcrossTheFullWidth(int width, int height, float match, float x0, float y0, float x1, float y1)
    {
        using var ui = new UiFixture(width, height);
        var (canvas, _) = ScaledCanvas(match);
        // The anchors span the full width, so a width of 0 adds nothing to it. With the pivot on
        // the bottom edge, 20 is the gap below the banner, and its top is at 170 units: 85 pixels
        // at scale 0.5.
        var banner = UiFixture.Rect(canvas.transform, "Banner", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 20f), new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        ui.Step();

        var corners = new Vector3[4];
        banner.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 2 the top right.
        Assert.Equal(x0, corners[0].X, 3);
        Assert.Equal(y0, corners[0].Y, 3);
        Assert.Equal(x1, corners[2].X, 3);
        Assert.Equal(y1, corners[2].Y, 3);
    }

    [Fact]
    public void ScreenChange_ResizesCanvasAtTheNextFrame_AndBannerFollows()
    {
        using var ui = new UiFixture(1080, 1920);
        var (canvas, _) = ScaledCanvas(0f);
        var banner = UiFixture.Rect(canvas.transform, "Banner", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        // Lays everything out at the old size first, so the second step has a real change to pick
        // up.
        ui.Step();

        ui.Screen.SetSize(2160, 3840);
        ui.Step();

        Assert.Equal(2f, canvas.scaleFactor);
        // In canvas units the banner keeps its size, measured from its bottom-centre pivot; only
        // its screen bounds double.
        Assert.Equal(new Rect(-540f, 0f, 1080f, 150f), banner.rect);
        Assert.Equal(RectTransformUtility.ScreenBounds(banner), new Rect(0f, 0f, 2160f, 300f));
    }

    [Fact]
    public void SafeAreaFitter_AnchorsToTheSafeArea_AndBannerSitsAboveTheInset()
    {
        using var ui = new UiFixture(1080, 1920);
        // Leaves 60 pixels free at the bottom and 60 at the top (60 + 1800 = 1860 of 1920).
        ui.Screen.safeArea = new Rect(0f, 60f, 1080f, 1800f);
        var (canvas, _) = ScaledCanvas(0f);
        var safe = UiFixture.Fill(canvas.transform, "Safe");
        safe.gameObject.AddComponent<SafeAreaFitter>();
        // A child of the fitted area, not of the canvas, so its bottom edge starts at 60. At scale
        // 1, units and pixels are equal.
        var banner = UiFixture.Rect(safe, "Banner", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 150f), new Vector2(0.5f, 0f));
        ui.Step();

        Assert.Equal(new Rect(0f, 60f, 1080f, 150f), RectTransformUtility.ScreenBounds(banner));
        Assert.Equal(new Rect(0f, 60f, 1080f, 1800f), RectTransformUtility.ScreenBounds(safe));
    }
}
