/*
 * Checks how nested canvas groups affect input and drawing for the elements below them. Each test
 * builds the same rig of two nested groups around a button, with a backdrop button behind it, then
 * sets group flags and taps the middle of the screen. The two click counters tell the outcomes
 * apart: the button reacted, the tap was swallowed, or it fell through to the backdrop. Alpha is
 * read from the draw list instead.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class CanvasGroupTests
{
    /// <summary>
    /// The middle of a 1080 × 1920 screen, where the rig's button lies.
    /// </summary>
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>Outer group / inner group / button (an image with a button), over a full-screen backdrop button.</summary>
    private sealed class Rig
    {
        public Rig(UiFixture ui)
        {
            // Created before the groups, so it lies behind them and only gets taps that they let
            // through.
            Backdrop = UiFixture.ImageOn(UiFixture.Fill(ui.Root, "Backdrop")).gameObject.AddComponent<Button>();
            var outer = UiFixture.Fill(ui.Root, "Outer");
            Outer = outer.gameObject.AddComponent<CanvasGroup>();
            var inner = UiFixture.Fill(outer, "Inner");
            Inner = inner.gameObject.AddComponent<CanvasGroup>();
            Image = UiFixture.ImageOn(UiFixture.Box(inner, "Button", 0f, 0f, 300f, 100f), new Color(1f, 0.5f, 0.25f, 0.8f));
            Button = Image.gameObject.AddComponent<Button>();
            // With no transition, the button's state does not tint the image, and the drawn colour
            // depends only on the image and the groups.
            Button.transition = Selectable.Transition.None;
            Button.onClick.AddListener(() => Clicks++);
            Backdrop.onClick.AddListener(() => BackdropClicks++);
        }

        public Button Backdrop { get; }
        public CanvasGroup Outer { get; }
        public CanvasGroup Inner { get; }
        public Image Image { get; }
        public Button Button { get; }
        public int Clicks;
        public int BackdropClicks;
    }

    [Theory]
    // outer (interactable, blocks), inner (interactable, blocks, ignore parents) → button clicks, backdrop clicks
    [InlineData(true, true, true, true, false, 1, 0)]
    [InlineData(false, true, true, true, false, 0, 0)]
    [InlineData(true, true, false, true, false, 0, 0)]
    [InlineData(false, true, true, true, true, 1, 0)]
    [InlineData(true, false, true, true, false, 0, 1)]
    [InlineData(true, true, true, false, false, 0, 1)]
    [InlineData(true, false, true, true, true, 1, 0)]
    public void InteractableIsAndedAndBlocksRaycastsRemovesTheSubtree(bool outerInteractable, bool outerBlocks, bool innerInteractable, bool innerBlocks, bool innerIgnoresParents, int clicks, int backdropClicks)
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        rig.Outer.interactable = outerInteractable;
        rig.Outer.blocksRaycasts = outerBlocks;
        rig.Inner.interactable = innerInteractable;
        rig.Inner.blocksRaycasts = innerBlocks;
        rig.Inner.ignoreParentGroups = innerIgnoresParents;

        // A button that is not interactable still takes the hit, so both counters stay 0. A group
        // that does not block raycasts lets the tap through, and the backdrop counts 1.
        ui.Tap(Center);

        Assert.Equal(clicks, rig.Clicks);
        Assert.Equal(backdropClicks, rig.BackdropClicks);
        // Same as inner interactable and (outer interactable or parents ignored). Raycast blocking
        // plays no part: a button that no tap can reach may still report true.
        Assert.Equal(outerInteractable && innerInteractable || innerIgnoresParents && innerInteractable, rig.Button.IsInteractable());
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.8f)]
    [InlineData(0.5f, 0.5f, false, 0.2f)]
    [InlineData(0.5f, 0.25f, true, 0.2f)]
    [InlineData(2f, 1f, false, 0.8f)]
    public void AlphaMultipliesDownTheTree_UntilAGroupIgnoresItsParents(float outer, float inner, bool ignore, float drawnAlpha)
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        rig.Outer.alpha = outer;
        rig.Inner.alpha = inner;
        rig.Inner.ignoreParentGroups = ignore;
        ui.Step();

        var item = ui.Toolkit.DrawList.Items.ToArray().Single(i => i.source == rig.Image);
        // The image's own alpha is 0.8, so two groups at 0.5 give 0.8 × 0.5 × 0.5 = 0.2. With
        // parents ignored, 0.8 × 0.25 is also 0.2; counting the outer 0.5 would give 0.1.
        Assert.Equal(drawnAlpha, item.color.a, 5);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, drawnAlpha).r, item.color.r);
        // Values outside 0 to 1 are clamped in the property itself: 2 reads back as 1.
        Assert.Equal(System.Math.Clamp(outer, 0f, 1f), rig.Outer.alpha);
    }

    [Fact]
    public void ZeroAlpha_HidesButStillTakesHits()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        rig.Outer.alpha = 0f;
        ui.Step();

        // The image is left out of the draw list altogether, not drawn with alpha 0.
        Assert.DoesNotContain(ui.Toolkit.DrawList.Items.ToArray(), i => i.source == rig.Image);
        ui.Tap(Center);
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(0, rig.BackdropClicks);
    }

    [Fact]
    public void DisabledGroup_NoLongerCounts()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        rig.Outer.interactable = false;
        rig.Outer.alpha = 0.5f;
        rig.Outer.enabled = false;

        ui.Tap(Center);

        // The disabled group still holds interactable false and alpha 0.5, yet the click arrives
        // and the alpha drawn is 0.8, not 0.4.
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(0.8f, ui.Toolkit.DrawList.Items.ToArray().Single(i => i.source == rig.Image).color.a, 5);
    }
}
