/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a rect, a
 * local position and world corners, and how a write to one of these values shows up in the others.
 * Each test builds its own UiFixture, places boxes under its root and compares results without a
 * tolerance. Only the first test steps the fixture; the others read straight after a write, so the
 * values have to be current without waiting for a frame.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Counts size callbacks. A move without a resize must leave the count alone, which a check of
    /// the rect by itself could not show.
    /// </summary>
    private sealed class SizeWatcher : Behaviour
    {
        public int Changes;

        protected override void OnRectTransformDimensionsChange() => Changes++;
    }

    // A 400 × 300 parent centred on a 0.5-scaled canvas (1080 × 1920 screen → canvas 2160 × 3840).
    [Theory]
    // anchors min, anchors max, pivot, anchored position, size delta → rect x, y, w, h; local x, y; screen corner 0 and 2
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -50f, -25f, 100f, 50f, 10f, 20f, 520f, 957.5f, 570f, 982.5f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -5f, -5f, 50f, 50f, -50f, -50f, 50f, 50f, 195f, 145f, 612.5f, 1007.5f, 637.5f, 1032.5f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -130f, 380f, 260f, 0f, 0f, 445f, 895f, 635f, 1025f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 30f, -200f, 0f, 400f, 30f, 0f, -140f, 440f, 890f, 640f, 905f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0f, 80f, 40f, 0f, -20f, 80f, 40f, -200f, 0f, 440f, 950f, 480f, 970f)]
    public void Rect_AnchorsPivotAndOffsets_GiveRectLocalPositionAndScreenCorners(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float rx, float ry, float rw, float rh, float lx, float ly, float c0x, float c0y, float c2x, float c2y)
    {
        // In the first row the pivot lands at screen (540 + 0.5 × 10, 960 + 0.5 × 20) = (545,
        // 970). Half the 100 × 50 size, scaled, is (25, 12.5), which gives the corners (520,
        // 957.5) and (570, 982.5).
        using var ui = new UiFixture(1080, 1920, scale: 0.5f);
        ui.Step();
        var parent = UiFixture.Box(ui.Root, "Parent", 0f, 0f, 400f, 300f);
        var child = UiFixture.Rect(parent, "Child", new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(posX, posY), new Vector2(sizeX, sizeY), new Vector2(pivotX, pivotY));

        // Where the anchors are apart, the size delta is added to the parent's extent: the third
        // row gives 400 - 20 = 380 by 300 - 40 = 260. The rect is measured from the pivot, so its
        // x is -0.5 × 380 = -190.
        Assert.Equal(new Rect(rx, ry, rw, rh), child.rect);
        // Local position is the anchor point in the parent plus the anchored position; in the
        // second row (200, 150) + (-5, -5) = (195, 145).
        Assert.Equal(new Vector3(lx, ly, 0f), child.localPosition);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The corner order is fixed: bottom-left, top-left, top-right, bottom-right.
        Assert.Equal(new Vector3(c0x, c0y, 0f), corners[0]);
        Assert.Equal(new Vector3(c0x, c2y, 0f), corners[1]);
        Assert.Equal(new Vector3(c2x, c2y, 0f), corners[2]);
        Assert.Equal(new Vector3(c2x, c0y, 0f), corners[3]);
    }

    [Fact]
    public void Offsets_SetOnStretchedRect_InsetTheEdges()
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Box(ui.Root, "Parent", 0f, 0f, 400f, 300f);
        var child = UiFixture.Fill(parent, "Child");

        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);

        // The size delta is offsetMax - offsetMin = (-40, -60), so 400 × 300 shrinks to 360 × 240.
        // The anchored position is offsetMin plus half of that delta: 10 - 20 = -10 and 20 - 30 =
        // -10.
        Assert.Equal(new Rect(-180f, -120f, 360f, 240f), child.rect);
        Assert.Equal(new Vector2(-40f, -60f), child.sizeDelta);
        Assert.Equal(new Vector2(-10f, -10f), child.anchoredPosition);
        Assert.Equal(new Vector2(10f, 20f), child.offsetMin);
        Assert.Equal(new Vector2(-30f, -40f), child.offsetMax);
    }

    [Fact]
    public void ParentResize_MovesAndResizesStretchedChild_AndRaisesSizeChangeOncePerChange()
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Box(ui.Root, "Parent", 0f, 0f, 400f, 300f);
        var child = UiFixture.Rect(parent, "Child", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 5f), new Vector2(-20f, 30f), new Vector2(0.5f, 0f));
        var watcher = child.gameObject.AddComponent<SizeWatcher>();

        parent.sizeDelta = new Vector2(600f, 300f);
        // Width follows the parent, 600 - 20 = 580, while height stays 30 because both anchors
        // share y = 0. The local y is the parent's bottom edge plus the offset, -150 + 5 = -145.
        Assert.Equal(new Rect(-290f, 0f, 580f, 30f), child.rect);
        Assert.Equal(new Vector3(0f, -145f, 0f), child.localPosition);
        Assert.Equal(1, watcher.Changes);

        // A taller parent only moves this child, to -250 + 5 = -245, so no size change may be
        // raised.
        parent.sizeDelta = new Vector2(600f, 500f);
        Assert.Equal(new Vector3(0f, -245f, 0f), child.localPosition);
        Assert.Equal(1, watcher.Changes);

        child.anchoredPosition = new Vector2(3f, 4f);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 60f);
        Assert.Equal(60f, child.rect.height);
        Assert.Equal(2, watcher.Changes);
    }

    [Fact]
    public void LocalPosition_WrittenDirectly_UpdatesAnchoredPosition()
    {
        using var ui = new UiFixture();
        var parent = UiFixture.Box(ui.Root, "Parent", 0f, 0f, 400f, 300f);
        var child = UiFixture.Rect(parent, "Child", new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(50f, 50f));

        child.localPosition = new Vector3(150f, 100f, 0f);
        // The anchor point is the parent's top-right corner, (200, 150), so (150, 100) reads back
        // as (-50, -50).
        Assert.Equal(new Vector2(-50f, -50f), child.anchoredPosition);

        child.position = child.parent!.TransformPoint(new Vector3(200f, 150f, 0f));
        Assert.Equal(Vector2.Zero, child.anchoredPosition);

        // Changing the pivot keeps the anchored position and re-expresses the rect from the new
        // pivot, so the box itself shifts.
        child.pivot = new Vector2(0f, 0f);
        Assert.Equal(Vector2.Zero, child.anchoredPosition);
        Assert.Equal(new Rect(0f, 0f, 50f, 50f), child.rect);
    }

    [Fact]
    public void AddComponent_OnPlainObject_SwapsInRectTransformKeepingChildren()
    {
        using var ui = new UiFixture();
        var go = new GameObject("Plain");
        var inner = new GameObject("Inner").AddComponent<RectTransform>();
        inner.SetParent(go.transform, false);
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        inner.sizeDelta = Vector2.Zero;
        // A plain Transform has no rect to stretch over, so the stretched child is left with only
        // its zero size delta.
        Assert.Equal(0f, inner.rect.width);

        var rt = go.AddComponent<RectTransform>();

        Assert.Same(rt, go.transform);
        Assert.Same(rt, inner.parent);
        // The swapped-in RectTransform is 100 × 100 by default, and the child now stretches over
        // it.
        Assert.Equal(new Rect(-50f, -50f, 100f, 100f), inner.rect);
    }

    [Fact]
    public void SetParent_KeepingLocalValues_KeepsAnchoredPositionUnderTheNewParent()
    {
        using var ui = new UiFixture();
        var a = UiFixture.Box(ui.Root, "A", -200f, 0f, 100f, 100f);
        var b = UiFixture.Box(ui.Root, "B", 200f, 0f, 300f, 300f);
        var child = UiFixture.Rect(a, "Child", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(20f, 20f));

        child.SetParent(b, false);
        Assert.Equal(new Vector2(-10f, -10f), child.anchoredPosition);
        // The top-right corner of B is (150, 150) from its centre, less 10 each way.
        Assert.Equal(new Vector3(140f, 140f, 0f), child.localPosition);

        var world = child.position;
        child.SetParent(a, true);
        Assert.Equal(world, child.position);
        // The child sits at (340, 140) from the root's centre, which is (540, 140) from A; taking
        // off A's corner (50, 50) leaves (490, 90).
        Assert.Equal(new Vector2(490f, 90f), child.anchoredPosition);
    }
}
