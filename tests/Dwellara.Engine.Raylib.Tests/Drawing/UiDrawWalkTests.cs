/*
 * Checks how UiDrawWalk turns a canvas and an immediate-mode GUI into an ordered series of draw
 * calls. xUnit builds a new instance for each test case, so the world, canvas, walk and recording
 * target are fresh each time, and Dispose ends the world. Box places elements, Draw advances one
 * frame and runs the walk, and the assertions then read the recorded calls, often by index, which
 * makes their order part of the contract. The slicing and icon painting tests skip the scene and
 * call the drawing code directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Gui;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Raylib.Diagnostics;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Raylib.Tests.Support;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests.Drawing;

public sealed class UiDrawWalkTests : IDisposable
{
    private const int Width = 400;
    private const int Height = 800;

    private readonly TestWorld _world = new(Width, Height);
    private readonly RecordingUiTarget _target = new();
    /// <summary>
    /// One walk serves all the Draw calls of a test. The allocation test depends on this, since the
    /// walk must already be warm when measuring starts.
    /// </summary>
    private readonly UiDrawWalk _walk = new();
    private readonly Canvas _canvas;

    public UiDrawWalkTests()
    {
        // Called for its effect on the engine; the toolkit it returns is not kept, and a test that
        // needs it asks for it again.
        _ = UiToolkit.For(_world.Engine);
        var go = new GameObject("Canvas");
        _canvas = go.AddComponent<Canvas>();
        // Constant pixel size makes one canvas unit one pixel, so the sizes given to Box can be
        // compared with recorded pixel rects without a scale factor.
        go.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A child of parent anchored at its bottom-left corner: x, y from there, pivot bottom-left.</summary>
    private static RectTransform Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        // With both anchors on one point, sizeDelta is the full size and not a difference from the
        // parent's size. The zero pivot then makes anchoredPosition the place of the bottom-left
        // corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// The host steps first so that components and OnGUI have run before the walk reads the engine.
    /// The list returned is the target's own and not a copy, so a later Draw empties and refills a
    /// list the caller still holds.
    /// </summary>
    private List<UiCall> Draw()
    {
        _world.Host.Step();
        _target.Clear();
        _walk.Draw(_world.Engine, _target);
        return _target.Calls;
    }

    private sealed class Overlay : Behaviour
    {
        protected override void OnGUI()
        {
            GUI.Box(new Rect(10f, 20f, 100f, 40f), "hi");
        }
    }

    [Fact]
    public void Canvas_DrawsBackToFrontInTopLeftPixels_TextCentredInItsLine_ThenTheGui()
    {
        var back = Box(_canvas.transform, "Back", 0f, 0f, 200f, 100f).gameObject.AddComponent<Image>();
        back.color = Color.red;
        var label = Box(back.transform, "Label", 10f, 700f, 300f, 30f).gameObject.AddComponent<Text>();
        label.text = "Hello";
        label.fontSize = 20;
        label.color = Color.green;
        new GameObject("Overlay").AddComponent<Overlay>();

        var calls = Draw();

        var image = calls[0];
        Assert.Equal(UiCallKind.Image, image.Kind);
        Assert.Null(image.Texture);
        // Back is 100 high and sits on the bottom edge, so its top edge is 800 − 100 = 700 rows
        // down.
        Assert.Equal(new Rect(0f, Height - 100f, 200f, 100f), image.Rect);
        Assert.Equal(Color.red, image.Color);
        var text = calls[1];
        Assert.Equal((UiCallKind.Text, "Hello", 20f, Color.green), (text.Kind, text.Text, text.Number, text.Color));
        // Single throws on a second match, so this also requires that the GUI's "hi" is not in the
        // canvas draw list.
        var run = UiToolkit.For(_world.Engine).DrawList.Items.ToArray().Single(i => i.kind == UiDrawKind.Text);
        var box = UiDrawItem.TopLeft(run.rect, Height);
        Assert.Equal(box.x, text.Point.X);
        Assert.Equal(box.y + (box.height - 20f) / 2f, text.Point.Y, 3);
        // The GUI's box and its text come last, already in top-left pixels.
        var gui = calls.Skip(2).ToList();
        Assert.Equal(UiCallKind.Image, gui[0].Kind);
        Assert.Equal(new Rect(10f, 20f, 100f, 40f), gui[0].Rect);
        Assert.Contains(gui, c => c.Kind == UiCallKind.Text && c.Text == "hi");
    }

    [Fact]
    public void MaskedAndTurnedItems_ClipAndRotateAboutTheirCentre_AndBothEnd()
    {
        // The mask has no Image, so it adds clipping but no draw call of its own. Inner is three
        // times its size, and Turned is a sibling outside it.
        var mask = Box(_canvas.transform, "Mask", 50f, 50f, 100f, 100f);
        mask.gameObject.AddComponent<RectMask2D>();
        var inner = Box(mask, "Inner", 0f, 0f, 300f, 300f);
        inner.gameObject.AddComponent<Image>();
        var turned = Box(_canvas.transform, "Turned", 200f, 200f, 40f, 20f);
        turned.localEulerAngles = new Vector3(0f, 0f, 30f);
        turned.gameObject.AddComponent<Image>();

        var calls = Draw();

        // The clip must end before Turned is drawn, or it would be cut to the mask. The pop must
        // follow the image, or the rotation would leak into later items.
        Assert.Equal(new[] { UiCallKind.Clip, UiCallKind.Image, UiCallKind.Clip, UiCallKind.PushRotation, UiCallKind.Image, UiCallKind.PopRotation },
            calls.Select(c => c.Kind));
        Assert.True(calls[0].Flag);
        // The mask spans 50 to 150 from the bottom, so its top edge is at 800 − 150 = 650.
        Assert.Equal(new Rect(50f, Height - 150f, 100f, 100f), calls[0].Rect);
        Assert.False(calls[2].Flag);
        // Counter-clockwise with +Y up is clockwise negative on a screen whose rows run down.
        Assert.Equal(-30f, calls[3].Number, 3);
        // Turned has its pivot at its bottom-left corner, yet the walk rotates about the centre of
        // the rect it draws, so the two calls must agree on that centre.
        Assert.Equal(calls[4].Rect.center.X, calls[3].Point.X, 3);
        Assert.Equal(calls[4].Rect.center.Y, calls[3].Point.Y, 3);
    }

    [Fact]
    public void Sliced_KeepsCornersAtTheBorderSize_MapsEachPartToItsTexturePart_AndShrinksOversizedBorders()
    {
        // The border order is left 8, bottom 4, right 16, top 12, as the corner sizes asserted
        // below show.
        var sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0f, 0f, 64f, 32f), new Vector2(0.5f, 0.5f), 100f, new Vector4(8f, 4f, 16f, 12f));
        var target = new RecordingUiTarget();

        UiDrawWalk.DrawSliced(sprite, new Rect(100f, 50f, 200f, 100f), new Vector4(8f, 4f, 16f, 12f), Color.white, target);

        // Parts come row by row from the top left, so index 4 is the middle and index 8 the
        // bottom-right corner.
        Assert.Equal(9, target.Calls.Count);
        var topLeft = target.Calls[0];
        Assert.Equal(new Rect(100f, 50f, 8f, 12f), topLeft.Rect);
        // The top row of the screen is the top of the sprite: v from (32 − 12) / 32 to 1.
        Assert.Equal(new Rect(0f, 20f / 32f, 8f / 64f, 12f / 32f), topLeft.Uv);
        var middle = target.Calls[4];
        // The middle takes what the borders leave: 200 − 8 − 16 = 176 wide and 100 − 12 − 4 = 84
        // high, starting at 100 + 8 and 50 + 12.
        Assert.Equal(new Rect(108f, 62f, 176f, 84f), middle.Rect);
        // In the texture the middle starts after the left and bottom borders and spans 64 − 24 =
        // 40 by 32 − 16 = 16 texels. V counts from the bottom, so its offset uses the bottom
        // border of 4 and not the top one.
        Assert.Equal(new Rect(8f / 64f, 4f / 32f, 40f / 64f, 16f / 32f), middle.Uv);
        var bottomRight = target.Calls[8];
        Assert.Equal(new Rect(284f, 146f, 16f, 4f), bottomRight.Rect);

        target.Clear();
        // The side borders need 24 pixels but have 12, so they halve to 4 and 8. The top and
        // bottom need 16 but have 8, so they halve to 6 and 2. Only the four corners are left to
        // draw.
        UiDrawWalk.DrawSliced(sprite, new Rect(0f, 0f, 12f, 8f), new Vector4(8f, 4f, 16f, 12f), Color.white, target);
        // Left and right share the width 1 : 2, no middle column or row.
        Assert.Equal(new[] { 4f, 8f, 4f, 8f }, target.Calls.Select(c => c.Rect.width));
        Assert.Equal(12f, target.Calls.Where(c => c.Rect.y == 0f).Sum(c => c.Rect.width));
    }

    // Square rects, so whole-octant sweeps cover exact shares; probes are fractions of the rect, +Y up.
    [Theory]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0.25f, 0.2f, 0.3f, 0.8f, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, 0.25f, 0.8f, 0.3f, 0.2f, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 2, false, 0.5f, 0.5f, 0.2f, 0.5f, 0.8f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1, true, 0.125f, 0.125f, 0.9f, 0.3f, 0.9f, 0.7f)]
    [InlineData(Image.FillMethod.Radial360, 3, true, 1f, 1f, 0.1f, 0.1f, -1f, -1f)]
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.5f, 0.25f, 0.5f, 0.75f, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.5f, 0.2f, 0.7f, 0.7f, 0.2f)]
    [InlineData(Image.FillMethod.Radial90, 0, false, 0.5f, 0.5f, 0.7f, 0.2f, 0.2f, 0.7f)]
    public void RadialFill_CoversTheSweptShare_OnTheSideItTurnsTo(Image.FillMethod method, int origin, bool clockwise, float amount,
        float share, float inX, float inY, float outX, float outY)
    {
        // The dial covers 200 × 200 pixels from (100, 100). Origin 0 of Radial360 is the bottom
        // edge: a clockwise sweep of 0.25 from there fills the lower left quarter, which holds
        // (0.2, 0.3) but not (0.8, 0.3).
        var image = Box(_canvas.transform, "Dial", 100f, 100f, 200f, 200f).gameObject.AddComponent<Image>();
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        var triangles = Draw().Where(c => c.Kind == UiCallKind.Triangle).ToList();

        Assert.NotEmpty(triangles);
        // Half the cross product is a signed area, and the absolute value lets triangles wind
        // either way. Overlapping triangles would count twice and push the sum past the expected
        // share, for example 10000 square pixels for 0.25.
        var area = triangles.Sum(t => MathF.Abs(Cross(t.A.Position, t.B.Position, t.C.Position)) / 2f);
        Assert.Equal(share * 200f * 200f, area, 1);
        // Fractions run upwards but screen rows run down: (0.2, 0.3) becomes x = 100 + 40 = 140
        // and y = 800 − (100 + 60) = 640.
        Vector2 Probe(float x, float y) => new(100f + x * 200f, Height - (100f + y * 200f));
        Assert.Contains(triangles, t => Inside(t, Probe(inX, inY)));
        // A negative outX marks the full dial, which has no uncovered point to probe.
        if (outX >= 0f)
            Assert.DoesNotContain(triangles, t => Inside(t, Probe(outX, outY)));
        // Texture fractions follow the position: the dial's top-right corner is (1, 1).
        foreach (var v in triangles.SelectMany(t => new[] { t.A, t.B, t.C }))
        {
            Assert.Equal((v.Position.X - 100f) / 200f, v.Uv.X, 3);
            Assert.Equal((Height - v.Position.Y - 100f) / 200f, v.Uv.Y, 3);
        }
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, c; the sign tells on which side of the line from a
    /// to b the point c lies.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// The point is inside when it lies on the same side of the three edges. Both signs are
    /// accepted because the winding is not fixed, and a point on an edge counts as inside.
    /// </summary>
    private static bool Inside(UiCall t, Vector2 p)
    {
        float d1 = Cross(t.A.Position, t.B.Position, p), d2 = Cross(t.B.Position, t.C.Position, p), d3 = Cross(t.C.Position, t.A.Position, p);
        return (d1 >= 0f && d2 >= 0f && d3 >= 0f) || (d1 <= 0f && d2 <= 0f && d3 <= 0f);
    }

    [Fact]
    public void GeneratedIcon_IsPaintedOnce_AndAnInitialsTileGetsItsLettersOnTop()
    {
        var sprites = AssetLibrary.For(_world.Engine).Sprites;
        var tile = sprites.Get("shop_furniture")!;
        var coin = sprites.Get("coin")!;
        Box(_canvas.transform, "Tile", 0f, 0f, 100f, 100f).gameObject.AddComponent<Image>().sprite = tile;
        Box(_canvas.transform, "Coin", 100f, 0f, 50f, 50f).gameObject.AddComponent<Image>().sprite = coin;
        // Read before the first frame, so the comparison counts only the uploads that drawing
        // causes.
        var before = tile.texture.updateCount;

        // The first frame paints the icons and the second must reuse them; only the second frame's
        // calls are checked, while the update count covers both.
        Draw();
        var calls = Draw();

        Assert.Equal(before + 1, tile.texture.updateCount);
        // The initials tile gives an image followed by its letters, and the coin gives an image
        // alone.
        Assert.Equal(new[] { UiCallKind.Image, UiCallKind.Text, UiCallKind.Image }, calls.Select(c => c.Kind));
        var letters = calls[1];
        Assert.Equal("SF", letters.Text);
        Assert.Equal(100f * UiDrawWalk.InitialsScale, letters.Number, 3);
        // Centred on the tile by the metric's widths.
        Assert.Equal(50f - 2f * FixedTextMetric.GlyphFactor * letters.Number / 2f, letters.Point.X, 3);
        // A coin is a disc: opaque in the middle, clear in the corners.
        Assert.Equal(1f, coin.texture.GetPixel(32, 32).a, 2);
        Assert.Equal(0f, coin.texture.GetPixel(1, 1).a, 2);
    }

    [Theory]
    [InlineData(IconShape.Star, 32, 32, 2, 2)]
    [InlineData(IconShape.Gem, 32, 40, 4, 60)]
    [InlineData(IconShape.ArrowRight, 56, 32, 8, 56)]
    [InlineData(IconShape.ArrowUp, 32, 56, 56, 8)]
    [InlineData(IconShape.Initials, 32, 32, 0, 0)]
    [InlineData(IconShape.Swatch, 0, 0, -1, -1)]
    [InlineData(IconShape.Check, 40, 36, 48, 8)]
    [InlineData(IconShape.Check, 12, 30, 32, 48)]
    [InlineData(IconShape.Play, 28, 32, 56, 8)]
    [InlineData(IconShape.Spinner, 6, 32, 32, 32)]
    [InlineData(IconShape.Spinner, 32, 8, 50, 50)]
    public void IconPainter_FillsTheShape_AndLeavesTheRestClear(IconShape shape, int inX, int inY, int outX, int outY)
    {
        var texture = new Texture2D(GeneratedIcon.Size, GeneratedIcon.Size);
        var colour = new Color(0.2f, 0.4f, 0.6f);

        new IconPainter().Paint(new GeneratedIcon("x", shape, colour, "X"), texture);

        // Blue is checked along with alpha so that a shape filled with the wrong colour also
        // fails.
        Assert.Equal(colour.a, texture.GetPixel(inX, inY).a, 2);
        Assert.Equal(colour.b, texture.GetPixel(inX, inY).b, 2);
        // Negative coordinates mark the swatch, which is filled to its corner and has no clear
        // pixel to test.
        if (outX >= 0)
            Assert.Equal(0f, texture.GetPixel(outX, outY).a, 2);
    }

    [Fact]
    public void WarmWalk_OfTheTestSceneCanvasAndAGui_AllocatesNothing()
    {
        _world.Engine.Scenes.Register(new PrimitivesScene());
        _world.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
        new GameObject("Overlay").AddComponent<Overlay>();
        var dial = Box(GameObject.Find("UI Canvas")!.transform, "Dial", 0f, 0f, 50f, 50f).gameObject.AddComponent<Image>();
        dial.type = Image.Type.Filled;
        dial.fillMethod = Image.FillMethod.Radial360;
        dial.fillAmount = 0.6f;
        dial.sprite = AssetLibrary.For(_world.Engine).Sprites.Get("gem");
        // These frames let lists grow and the gem icon get painted before measuring; such one-time
        // work would otherwise count as allocation.
        for (var i = 0; i < 5; i++)
            Draw();

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The loop leaves out the host step, so only the walk and the recorder are measured.
        // Clearing the recorder keeps its storage, so refilling it costs nothing.
        for (var i = 0; i < 100; i++)
        {
            _target.Clear();
            _walk.Draw(_world.Engine, _target);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // These checks prove that the walk drew labels, images, the radial dial and the GUI, so
        // the zero was not reached by drawing nothing.
        Assert.Contains(_target.Calls, c => c.Kind == UiCallKind.Text && c.Text == PrimitivesScene.UiLabelText);
        Assert.Contains(_target.Calls, c => c.Kind == UiCallKind.Image && c.Color == PrimitivesScene.ButtonColour);
        Assert.Contains(_target.Calls, c => c.Kind == UiCallKind.Triangle);
        Assert.Contains(_target.Calls, c => c.Kind == UiCallKind.Text && c.Text == "hi");
    }
}
