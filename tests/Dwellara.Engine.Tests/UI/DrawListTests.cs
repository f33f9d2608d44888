/*
 * Checks what the UI toolkit's draw list holds after a rebuild: order, screen rects, UVs, borders,
 * meshes, text, textures and materials. A test builds a small tree in a UiFixture, calls Step so
 * the list is rebuilt, and then reads it through the Items helper. Reading before a rebuild shows
 * the previous state, which the ForceUpdateCanvases test relies on. Expected positions are screen
 * pixels with y growing upwards on a 1080 by 1920 screen, so a centred box lies around (540, 960).
 * The nested Triangle graphic counts its own mesh builds to show when a rebuild happens.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Copies the current items into an array, so a test keeps a fixed snapshot to query with LINQ.
    /// </summary>
    private static UiDrawItem[] Items(UiFixture ui) => ui.Toolkit.DrawList.Items.ToArray();

    [Fact]
    public void Items_ComeBackToFront_WithTheSameKeyAsHits()
    {
        using var ui = new UiFixture();
        // The top canvas is filled before the boxes on the root canvas, so creation order alone
        // cannot give the expected result: its sorting layer has to put it last.
        var top = ui.NewCanvas("Top", 5, layer: "UI");
        UiFixture.ImageOn(UiFixture.Box(top.transform, "TopImage", 0f, 0f, 50f, 50f));
        var back = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Back", 0f, 0f, 200f, 200f));
        UiFixture.ImageOn(UiFixture.Box(back.rectTransform, "Child", 0f, 0f, 100f, 100f));
        ui.Step();

        var items = Items(ui);
        Assert.Equal(new[] { "Back", "Child", "TopImage" }, items.Select(i => i.source.name));
        Assert.Equal(new[] { 0, 0, 1 }, items.Select(i => i.sortingLayer));
        Assert.Equal(new[] { 0, 0, 5 }, items.Select(i => i.sortingOrder));
        // Depth counts within one canvas and starts again at 0 for TopImage, so it can't order
        // items of different canvases without the layer and order before it.
        Assert.Equal(new[] { 0, 1, 0 }, items.Select(i => i.depth));
        // Hits run front to back, the exact reverse of the draw order. A change to one sort key
        // without the other breaks this pair of checks.
        Assert.Equal(new[] { "TopImage", "Child", "Back" }, ui.HitNames(new Vector2(540f, 960f)));
        Assert.Equal(new Rect(440f, 860f, 200f, 200f), items[0].rect);
        Assert.Equal(1080, ui.Toolkit.DrawList.screenWidth);
    }

    /// <summary>
    /// The full box is 200 by 200 at (440, 860). A linear fill cuts rect and UV by the same share
    /// from the origin's side: a quarter from origin 1 keeps 50 pixels starting at 440 + 150 = 590,
    /// with u starting at 0.75. A radial fill can't be expressed as a smaller rect, so rect and UV
    /// stay whole and the item's fillAmount carries the cut.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 440f, 860f, 50f, 200f, 0f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 590f, 860f, 50f, 200f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 440f, 960f, 200f, 100f, 0f, 0.5f, 1f, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 0, 0.3f, 440f, 860f, 200f, 200f, 0f, 0f, 1f, 1f)]
    public void FilledImage_CutsItsRectAndUv(Image.FillMethod method, int origin, float amount, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Bar", 0f, 0f, 200f, 200f));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        ui.Step();

        var item = Items(ui).Single();
        Assert.Equal(new Rect(x, y, w, h), item.rect);
        Assert.Equal(new Rect(u, v, uw, vh), item.uv);
        Assert.Equal(amount, item.fillAmount);
        Assert.Equal(method, item.fillMethod);
    }

    [Fact]
    public void EmptyFill_DrawsNothing_SlicedImageCarriesItsBorderInScreenPixels()
    {
        // At scale 0.5 the sprite border (10, 12, 14, 16) must reach the item as (5, 6, 7, 8).
        using var ui = new UiFixture(1080, 1920, scale: 0.5f);
        var bar = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Bar", 0f, 0f, 200f, 200f));
        bar.type = Image.Type.Filled;
        bar.fillAmount = 0f;
        var panel = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Panel", 0f, 0f, 300f, 100f));
        panel.sprite = UiFixture.MakeSprite("frame", 64, 64, new Vector4(10f, 12f, 14f, 16f));
        panel.type = Image.Type.Sliced;
        ui.Step();

        // Single also proves that the bar with fill amount 0 added no item, since the panel is the
        // one left.
        var item = Items(ui).Single();
        Assert.Same(panel, item.source);
        Assert.Equal("frame", item.sprite!.name);
        Assert.Equal(new Vector4(5f, 6f, 7f, 8f), item.border);
        // The preferred size stays in unscaled canvas units and is the sum of opposite borders: 10
        // + 14 = 24 and 12 + 16 = 28.
        Assert.Equal(new Vector2(24f, 28f), new Vector2(panel.preferredWidth, panel.preferredHeight));
    }

    private sealed class Triangle : Graphic
    {
        /// <summary>
        /// Goes up once per OnPopulateMesh call, so the test can tell a rebuild from a reused mesh.
        /// </summary>
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            vh.Clear();
            vh.AddVert(new Vector3(0f, 0f, 0f), Color.red, Vector2.Zero);
            vh.AddVert(new Vector3(10f, 0f, 0f), Color.green, Vector2.UnitX);
            vh.AddVert(new Vector3(0f, 20f, 0f), Color.blue, Vector2.UnitY);
            vh.AddTriangle(0, 1, 2);
        }
    }

    [Fact]
    public void CustomGraphic_MeshIsMappedToScreen_AndRebuiltOnlyWhenDirty()
    {
        // Scale 2 makes the mapping visible. The box is centred, so local (0, 0) lands on (540,
        // 960), local (10, 0) on 540 + 20 = 560 and local (0, 20) on 960 + 40 = 1000.
        using var ui = new UiFixture(1080, 1920, scale: 2f);
        var rt = UiFixture.Box(ui.Root, "Wave", 0f, 0f, 100f, 100f);
        var triangle = rt.gameObject.AddComponent<Triangle>();
        ui.Step();

        var list = ui.Toolkit.DrawList;
        var item = list.Items[0];
        Assert.Equal(UiDrawKind.Mesh, item.kind);
        Assert.Equal(3, item.vertexCount);
        var vertices = list.Vertices.Slice(item.vertexStart, item.vertexCount).ToArray();
        Assert.Equal(new[] { new Vector2(540f, 960f), new Vector2(560f, 960f), new Vector2(540f, 1000f) }, vertices.Select(v => v.position));
        Assert.Equal(Color.green, vertices[1].color);
        Assert.Equal(new[] { 0, 1, 2 }, list.Indices.Slice(item.indexStart, item.indexCount).ToArray());

        // Three frames without a change must reuse the mesh, and two dirty marks before one step
        // must lead to a single rebuild, taking the count from 1 to 2.
        ui.Step(3);
        Assert.Equal(1, triangle.Builds);
        triangle.SetVerticesDirty();
        triangle.SetVerticesDirty();
        ui.Step();
        Assert.Equal(2, triangle.Builds);
    }

    [Fact]
    public void ForceUpdateCanvases_RebuildsAtOnce()
    {
        using var ui = new UiFixture();
        // This step runs before the label exists, so the list is empty and the label can appear in
        // it only through the forced update below.
        ui.Step();
        var label = UiFixture.Box(ui.Root, "Label", 0f, 0f, 200f, 50f).gameObject.AddComponent<Text>();
        label.text = "now";
        Assert.Empty(Items(ui));

        Canvas.ForceUpdateCanvases();

        Assert.Equal("now", Items(ui).Single().text);
    }

    [Fact]
    public void RawImage_DrawsItsTextureOverTheUvRect_WithTheGraphicMaterial()
    {
        using var ui = new UiFixture();
        var raw = UiFixture.Box(ui.Root, "Background", 0f, 0f, 300f, 200f).gameObject.AddComponent<RawImage>();
        var render = new RenderTexture(256, 128) { name = "character" };
        raw.texture = render;
        // The UV rect is two textures wide, which reaches the item unclamped and also doubles the
        // native width: 256 × 2 = 512, while the height stays 128 × 1.
        raw.uvRect = new Rect(0.25f, 0f, 2f, 1f);
        var grey = new Material(Shader.Find("UI/Default")) { name = "Greyscale" };
        var image = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Icon", 0f, 0f, 50f, 50f));
        image.material = grey;
        ui.Step();

        var items = Items(ui);
        Assert.Equal(UiDrawKind.RawImage, items[0].kind);
        Assert.Same(render, items[0].texture);
        Assert.Equal(new Rect(0.25f, 0f, 2f, 1f), items[0].uv);
        // The raw image was given no material, so its item carries null instead of a default one.
        Assert.Null(items[0].material);
        Assert.Same(grey, items[1].material);

        raw.SetNativeSize();
        Assert.Equal(new Vector2(512f, 128f), raw.rectTransform.sizeDelta);
    }
}
