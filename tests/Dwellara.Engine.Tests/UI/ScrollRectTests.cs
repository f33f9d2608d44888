/*
 * Drives a ScrollRect with simulated drags, taps and wheel turns, and checks where its content
 * ends up, what is clipped and which buttons click. Each test builds a Rig on a fresh UiFixture,
 * steps it, sends input and reads the content's anchored y. That y is 0 at the top and 600 at the
 * end, the 1000-tall content less the 400-tall viewport, while the normalised position runs the
 * other way, from 1 to 0.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class ScrollRectTests
{
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>
    /// A 400 × 400 vertical scroll view at the screen centre with a masked viewport; its content (400 wide, 1000 tall,
    /// pivot at the top) holds ten 100-tall buttons, "Item0" at the top.
    /// </summary>
    private sealed class Rig
    {
        public Rig(UiFixture ui, ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
        {
            var view = UiFixture.Box(ui.Root, "Scroll", 0f, 0f, 400f, 400f);
            UiFixture.ImageOn(view);
            Scroll = view.gameObject.AddComponent<ScrollRect>();
            Scroll.horizontal = false;
            Scroll.movementType = movement;
            var viewport = UiFixture.Fill(view, "Viewport");
            viewport.gameObject.AddComponent<RectMask2D>();
            // Anchored to the viewport's top edge with its pivot there too, so the anchored y
            // equals the distance scrolled.
            Content = UiFixture.Rect(viewport, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 1000f), new Vector2(0.5f, 1f));
            Scroll.viewport = viewport;
            Scroll.content = Content;
            for (var i = 0; i < 10; i++)
            {
                // The offset is to the item's centre, so item i covers the content from 100 × i to
                // 100 × (i + 1) below its top.
                var item = UiFixture.Rect(Content, "Item" + i, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -50f - 100f * i), new Vector2(0f, 100f));
                UiFixture.ImageOn(item);
                var button = item.gameObject.AddComponent<Button>();
                // The lambda needs a copy for each pass: a for loop has a single i, and by the
                // time of a click it would be 10 for every button.
                var index = i;
                button.onClick.AddListener(() => Clicks.Add(index));
                Buttons.Add(button);
            }
        }

        public ScrollRect Scroll { get; }
        public RectTransform Content { get; }
        public List<Button> Buttons { get; } = new();
        public List<int> Clicks { get; } = new();
    }

    [Fact]
    public void Drag_StartedOnAButton_ScrollsTheContent_AndTheButtonDoesNotClick()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui, ScrollRect.MovementType.Clamped);
        // Without this the content would coast after the release and the exact position below
        // would not hold.
        rig.Scroll.inertia = false;
        ui.Step();
        Assert.Equal(1f, rig.Scroll.verticalNormalizedPosition);

        ui.Drag(Center, Center + new Vector2(0f, 150f));

        // The drag begins at the first move past the threshold (30 up); the content follows from there.
        Assert.Empty(rig.Clicks);
        // Of the 150 dragged, the first 30 only start the drag, so the content moves 120 and the
        // normalised position is 1 - 120 / 600 = 0.8.
        Assert.Equal(120f, rig.Content.anchoredPosition.Y, 3);
        Assert.Equal(1f - 120f / 600f, rig.Scroll.verticalNormalizedPosition, 4);
        // A press that turns into a drag must also leave the button's pressed look behind.
        Assert.Equal(Selectable.SelectionState.Normal, rig.Buttons[2].currentSelectionState);

        // A tap still clicks after a drag. The centre is 200 below the view's top, so with 120
        // scrolled it hits content depth 320, inside Item3.
        ui.Tap(Center);
        Assert.Equal(new[] { 3 }, rig.Clicks);
    }

    [Fact]
    public void Mask_ClipsHitsAndDrawing_ToTheViewport()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        ui.Step();

        // Item4 lies below the viewport (its centre is 250 below the view's bottom edge).
        var below = Center + new Vector2(0f, -450f);
        Assert.DoesNotContain("Item4", ui.HitNames(below));
        ui.Tap(below);
        Assert.Empty(rig.Clicks);

        var items = ui.Toolkit.DrawList.Items.ToArray();
        var drawn = items.Where(i => i.source.name.StartsWith("Item")).Select(i => i.source.name).ToArray();
        // Items 0 to 3 fill the 400-tall viewport exactly. Item4 starts right on the bottom edge
        // and must be left out, not drawn with zero height.
        Assert.Equal(new[] { "Item0", "Item1", "Item2", "Item3" }, drawn);
        var item3 = items.Single(i => i.source.name == "Item3");
        // Item3 lies wholly inside the mask and still carries the clip rect, which is the viewport
        // in screen units: (540 - 200, 960 - 200).
        Assert.True(item3.clipped);
        Assert.Equal(new Dwellara.Engine.Mathematics.Rect(340f, 760f, 400f, 400f), item3.clipRect);
    }

    [Fact]
    public void Wheel_ScrollsByTheSensitivity_ClampedAtTheEnd()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui, ScrollRect.MovementType.Clamped);
        rig.Scroll.scrollSensitivity = 40f;
        // Wheel calls carry no position, so the pointer has to be over the view first.
        ui.Input.PointerMove(InputSystem.MousePointerId, Center);
        ui.Step();

        // Negative turns scroll towards the end: 3 × 40 = 120. The next turn asks for 1200 more
        // and stops at 600, and the last goes back 5 × 40 = 200 to 400.
        ui.Input.Wheel(-3f);
        ui.Step();
        Assert.Equal(120f, rig.Content.anchoredPosition.Y, 3);

        ui.Input.Wheel(-30f);
        ui.Step();
        Assert.Equal(600f, rig.Content.anchoredPosition.Y, 3);
        Assert.Equal(0f, rig.Scroll.verticalNormalizedPosition, 4);

        ui.Input.Wheel(5f);
        ui.Step();
        Assert.Equal(400f, rig.Content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void ElasticContent_PulledPastTheTop_SpringsBack()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        ui.Step();

        ui.Drag(Center, Center + new Vector2(0f, -200f), steps: 4);
        var stretched = rig.Content.anchoredPosition.Y;
        // The content has to give way, but by less than the 200 pulled.
        Assert.InRange(stretched, -199f, -1f);

        ui.Engine.Host.Advance(2f);
        Assert.Equal(0f, rig.Content.anchoredPosition.Y, 2);
        // The spring must settle to a velocity of exactly zero, not just a small one.
        Assert.Equal(Vector2.Zero, rig.Scroll.velocity);
    }

    [Fact]
    public void Inertia_KeepsMovingAfterAFling_AndSlowsToAStop()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui, ScrollRect.MovementType.Clamped);
        ui.Step();

        ui.Drag(Center, Center + new Vector2(0f, 100f), steps: 2);
        var released = rig.Content.anchoredPosition.Y;
        Assert.True(rig.Scroll.velocity.Y > 0f);

        ui.Step(10);
        var later = rig.Content.anchoredPosition.Y;
        // Nothing touches the screen during these steps, so only the velocity kept from the drag
        // can move the content.
        Assert.True(later > released);

        ui.Engine.Host.Advance(10f);
        Assert.Equal(0f, rig.Scroll.velocity.Y);
        Assert.InRange(rig.Content.anchoredPosition.Y, later, 600f);
    }

    [Fact]
    public void NormalizedPosition_Set_MovesTheContent()
    {
        using var ui = new UiFixture();
        var rig = new Rig(ui);
        ui.Step();

        // The setter moves the content at once, with no step between the write and the read: 0 is
        // the end, 600, and 0.5 is halfway, 300.
        rig.Scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(600f, rig.Content.anchoredPosition.Y, 3);
        rig.Scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, rig.Content.anchoredPosition.Y, 3);
    }
}
