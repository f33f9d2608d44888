/*
 * Measures whether the UI system allocates managed memory in two situations: steady frames under a
 * hovering pointer, and frames in which one part of the screen is switched on and off. Both tests
 * build the same 200-object screen with BuildScreen on a UiFixture. They run unmeasured frames
 * first, so one-off work such as buffer growth is over before counting starts. They then compare
 * the thread's allocated-byte counter before and after a loop of engine steps. Anything that
 * allocates, such as HitNames or the assertions, has to stay outside that measured stretch.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Dwellara.Engine.UI.Events;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class UiAllocationTests
{
    /// <summary>
    /// 200 UI objects: a header text, a masked scroll view whose fitted content holds 20 rows (each a horizontal group
    /// of an icon, a label and a button with its price label), and a fitted grid of 96 cells.
    /// </summary>
    internal static int BuildScreen(RectTransform root)
    {
        var count = 0;
        var header = UiFixture.Rect(root, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -50f), new Vector2(0f, 100f));
        var title = header.gameObject.AddComponent<Text>();
        title.text = "Shop <color=#ffcc00>Deals</color> <sprite=0>";
        title.fontSize = 40;
        count++;

        // The anchors stretch the list from 0.4 to 0.9 of the root's height, which is 960 pixels
        // on a 1920-high screen.
        var scroll = UiFixture.Rect(root, "List", new Vector2(0f, 0.4f), new Vector2(1f, 0.9f), Vector2.Zero, Vector2.Zero);
        UiFixture.ImageOn(scroll);
        var scrollRect = scroll.gameObject.AddComponent<ScrollRect>();
        scrollRect.horizontal = false;
        scroll.gameObject.AddComponent<RectMask2D>();
        // The pivot sits on the top edge, so the fitter grows the content downwards from the top
        // of the list. Twenty rows of 90 with 19 gaps of 8 need 1952 pixels, about twice what the
        // list can show.
        var content = UiFixture.Rect(scroll, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 100f), new Vector2(0.5f, 1f));
        var vertical = content.gameObject.AddComponent<VerticalLayoutGroup>();
        vertical.spacing = 8f;
        vertical.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrollRect.content = content;
        // Counts the list and its content. With the header the total is now 3.
        count += 2;
        for (var r = 0; r < 20; r++)
        {
            var row = UiFixture.Box(content, "Row" + r, 0f, 0f, 100f, 90f);
            var horizontal = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            horizontal.spacing = 10f;
            row.gameObject.AddComponent<LayoutElement>().preferredHeight = 90f;
            UiFixture.ImageOn(row, new Color(1f, 1f, 1f, 0.5f));
            var icon = UiFixture.Box(row, "Icon", 0f, 0f, 80f, 80f);
            UiFixture.ImageOn(icon).sprite = UiFixture.MakeSprite("gem", 64, 64);
            var label = UiFixture.Box(row, "Label", 0f, 0f, 100f, 80f).gameObject.AddComponent<Text>();
            label.text = "Item number " + r;
            label.fontSize = 28;
            var buy = UiFixture.Box(row, "Buy", 0f, 0f, 160f, 80f);
            UiFixture.ImageOn(buy);
            buy.gameObject.AddComponent<Button>();
            buy.gameObject.AddComponent<LayoutElement>().preferredWidth = 160f;
            var price = UiFixture.Fill(buy, "Price").gameObject.AddComponent<Text>();
            // The multiplication binds before the concatenation, so the prices run from 100 in the
            // first row to 2000 in the last.
            price.text = "<sprite=0> " + (r + 1) * 100;
            price.alignment = TextAnchor.MiddleCenter;
            count += 5;
        }

        // Anchored and pivoted on the bottom edge, so the fitted grid grows upwards from the foot
        // of the screen.
        var gridRect = UiFixture.Rect(root, "Grid", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 100f), new Vector2(0.5f, 0f));
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(80f, 40f);
        grid.spacing = new Vector2(4f, 4f);
        gridRect.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        count++;
        // Cells make up whatever is missing to 200. The count is 104 here (1 header, 2 for the
        // list, 20 rows of 5, 1 grid), which gives 96 cells. Adding objects above therefore
        // shrinks the grid and leaves the total unchanged.
        while (count < 200)
        {
            UiFixture.ImageOn(UiFixture.Box(gridRect, "Cell" + count, 0f, 0f, 10f, 10f));
            count++;
        }
        return count;
    }

    [Fact]
    public void SteadyFrame_WithAHoveringPointer_AllocatesNothing()
    {
        using var ui = new UiFixture(1080, 1920);
        Assert.Equal(200, BuildScreen(ui.Root));
        var pointer = new Vector2(900f, 1400f);
        ui.Input.PointerMove(InputSystem.MousePointerId, pointer);
        // Lets layout and hover state settle before anything is checked or measured.
        ui.Step(10);
        // Proves that the pointer really rests on a button; otherwise the measured frames would
        // not cover the hover path.
        Assert.Contains("Buy", ui.HitNames(pointer));
        // One list serves both the warm-up and the measured loop, so its growth happens before the
        // baseline is taken.
        var hits = new List<RaycastResult>();

        // Warm the measured path itself first: a type first touched here (a static initialiser) must not be
        // counted, and whether another test touched it earlier depends on scheduling.
        for (var i = 0; i < 20; i++)
        {
            ui.Engine.Host.Step();
            ui.Toolkit.RaycastAll(pointer, hits);
        }

        // The counter covers only the calling thread, so tests running in parallel on other
        // threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ui.Engine.Host.Step();
            ui.Toolkit.RaycastAll(pointer, hits);
        }
        // Read before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Rows scrolled out of the masked list are culled; the rest of the screen is drawn.
        var drawn = ui.Toolkit.DrawList.Count;
        // Rows start 98 pixels apart in a 960-pixel list, so only about ten of the twenty reach
        // into it.
        Assert.InRange(drawn, 120, 199);
        Assert.True(ui.EventSystem.IsPointerOverGameObject());
    }

    [Fact]
    public void ShowingAndHidingAPart_RebuildsTheDrawOrder_WithoutAllocating()
    {
        using var ui = new UiFixture(1080, 1920);
        BuildScreen(ui.Root);
        var part = ui.Root.Find("Header")!.gameObject;
        // Five flips take the header from active to inactive, so both directions are warmed and
        // the measured loop begins by showing it.
        for (var i = 0; i < 5; i++)
        {
            part.SetActive(!part.activeSelf);
            ui.Engine.Host.Step();
        }
        // If the header were never active in the loop, this value would stay and the final
        // comparison would fail, as a count cannot be below -1.
        var drawnWithPart = -1;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            part.SetActive(!part.activeSelf);
            ui.Engine.Host.Step();
            if (part.activeSelf)
                drawnWithPart = ui.Toolkit.DrawList.Count;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Sets the hidden state explicitly, so the last comparison does not depend on whether the
        // loop counts are odd or even.
        part.SetActive(false);
        ui.Engine.Host.Step();
        Assert.True(ui.Toolkit.DrawList.Count < drawnWithPart, $"{ui.Toolkit.DrawList.Count} items without the header, {drawnWithPart} with it");
    }
}
