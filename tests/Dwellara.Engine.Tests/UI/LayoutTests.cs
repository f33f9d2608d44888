/*
 * Checks the sizes and positions that layout groups, grids and content size fitters give their
 * children and themselves. A test builds a group with the Parent and Child helpers, sets its
 * properties, and calls Step, which runs the pending layout; rects read before that are stale.
 * InParent then gives a child's rect with the parent's top-left corner as (0, 0) and y growing
 * upwards, so positions inside the group have negative y. CountingElement counts layout passes to
 * show that an unchanged layout is left alone.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>A parent rect (pivot top-left, at the canvas's top-left corner) and its children's rects in parent space.</summary>
    private static RectTransform Parent(UiFixture ui, float width, float height) =>
        UiFixture.Rect(ui.Root, "Group", new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(width, height), new Vector2(0f, 1f));

    /// <summary>
    /// The anchors sit at the parent's centre and the size is 10 by 10 by default, so any other
    /// position or size seen later comes from the layout group.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float width = 10f, float height = 10f) =>
        UiFixture.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));

    /// <summary>The child's rect in its parent's space, +Y up (the parent's top-left is (0, 0)).</summary>
    private static Rect InParent(RectTransform child)
    {
        // rect is relative to the child's own pivot and localPosition to the parent's pivot, so
        // their sum is the rect in parent space. Parent puts its pivot at the top left, which
        // makes that corner the origin.
        var r = child.rect;
        var p = child.localPosition;
        return new Rect(p.X + r.x, p.Y + r.y, r.width, r.height);
    }

    [Fact]
    public void VerticalGroup_SkipsInactiveAndIgnoredChildren_AndSharesTheRestByPreferredAndFlexible()
    {
        using var ui = new UiFixture();
        var group = Parent(ui, 300f, 500f);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        // Left 10, right 20, top 30, bottom 40. The inner width is 300 - 30 = 270, and the first
        // child starts at y = -30.
        layout.padding = new RectOffset(10, 20, 30, 40);
        layout.spacing = 5f;
        // With force expand on, the children would share the spare height. Off, it goes to B, the
        // one with a flexible height.
        layout.childForceExpandHeight = false;
        var a = Child(group, "A");
        a.gameObject.AddComponent<LayoutElement>().preferredHeight = 100f;
        var hidden = Child(group, "Hidden");
        hidden.gameObject.SetActive(false);
        var b = Child(group, "B");
        var be = b.gameObject.AddComponent<LayoutElement>();
        be.preferredHeight = 50f;
        be.flexibleHeight = 1f;
        var ignored = Child(group, "Ignored", 33f, 44f);
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var c = Child(group, "C");
        c.gameObject.AddComponent<LayoutElement>().preferredHeight = 60f;
        ui.Step();

        // Inner height 430: preferred 100 + 50 + 60 + 2 × 5 spacing = 220, the 210 left goes to B.
        Assert.Equal(new Rect(10f, -130f, 270f, 100f), InParent(a));
        // B starts one spacing below A, at -130 - 5 = -135, and is 50 + 210 = 260 high, so its
        // bottom is at -395. C follows from -400 to -460, exactly where the bottom padding begins.
        Assert.Equal(new Rect(10f, -395f, 270f, 260f), InParent(b));
        Assert.Equal(new Rect(10f, -460f, 270f, 60f), InParent(c));
        // The ignored and the inactive child keep the size they were created with and use up no
        // spacing.
        Assert.Equal(new Vector2(33f, 44f), ignored.sizeDelta);
        Assert.Equal(10f, hidden.sizeDelta.X);
        // The group's own preferred height adds the padding to its content: 220 + 30 + 40 = 290.
        Assert.Equal(290f, layout.preferredHeight);

        // Shown again, the child (no sizes of its own) takes no height and the ones after it move down by a spacing.
        hidden.gameObject.SetActive(true);
        ui.Step();
        Assert.Equal(new Rect(10f, -135f, 270f, 0f), InParent(hidden));
        Assert.Equal(-140f, InParent(b).yMax);
    }

    /// <summary>
    /// The inner width is 280 and the content takes 50 + 10 + 50 = 110, which leaves 170. Centred,
    /// the row starts at 10 + 85 = 95; aligned right, at 10 + 170 = 180. With force expand, each
    /// child gets (280 - 10) / 2 = 135, so the second starts at 10 + 135 + 10 = 155.
    /// </summary>
    [Theory]
    // alignment, force expand → x of the two 50-wide children in a 300-wide row with padding 10 and spacing 10
    [InlineData(TextAnchor.UpperLeft, false, 10f, 70f, 50f)]
    [InlineData(TextAnchor.UpperCenter, false, 95f, 155f, 50f)]
    [InlineData(TextAnchor.UpperRight, false, 180f, 240f, 50f)]
    [InlineData(TextAnchor.UpperLeft, true, 10f, 155f, 135f)]
    public void HorizontalGroup_AlignsOrExpandsChildren(TextAnchor alignment, bool expand, float x0, float x1, float width)
    {
        using var ui = new UiFixture();
        var group = Parent(ui, 300f, 80f);
        var layout = group.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(10, 10, 10, 10);
        layout.spacing = 10f;
        layout.childAlignment = alignment;
        layout.childForceExpandWidth = expand;
        // Keeps the children at their preferred height of 20, so with the top padding of 10 their
        // bottom edge is at -30 in all cases.
        layout.childForceExpandHeight = false;
        var a = Child(group, "A");
        var b = Child(group, "B");
        foreach (var child in new[] { a, b })
        {
            var e = child.gameObject.AddComponent<LayoutElement>();
            e.preferredWidth = 50f;
            e.preferredHeight = 20f;
        }
        ui.Step();

        Assert.Equal(new Rect(x0, -30f, width, 20f), InParent(a));
        Assert.Equal(new Rect(x1, -30f, width, 20f), InParent(b));
    }

    /// <summary>
    /// A flexible grid takes as many columns as fit: 3 × 100 + 2 × 10 = 320 fits in 340, while a
    /// width of 100 leaves one column. The start axis says whether a row or a column is filled
    /// first. Starting at the lower right, the first child takes cell 2,1 of the 3 by 2 block and
    /// the rest run left and then up, so the gap ends up at 0,0.
    /// </summary>
    [Theory]
    // constraint, count, start corner, start axis, parent width → expected cell (column, row) per child
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 340f, "0,0 1,0 2,0 0,1 1,1")]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 340f, "0,0 1,0 0,1 1,1 0,2")]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 340f, "0,0 0,1 1,0 1,1 2,0")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 340f, "2,1 1,1 0,1 2,0 1,0")]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 100f, "0,0 0,1 0,2 0,3 0,4")]
    public void Grid_PlacesCellsByConstraintCornerAndAxis(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, float width, string expected)
    {
        using var ui = new UiFixture();
        var group = Parent(ui, width, 400f);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 5f);
        grid.constraint = constraint;
        // Flexible cases pass 0, and the count is then left at the grid's own default.
        if (count > 0)
            grid.constraintCount = count;
        grid.startCorner = corner;
        grid.startAxis = axis;
        var children = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
            children.Add(Child(group, "Cell" + i));
        ui.Step();

        var cells = new List<string>();
        foreach (var child in children)
        {
            var r = InParent(child);
            Assert.Equal(new Vector2(100f, 50f), r.size);
            // Turns the position back into a cell index. One cell plus spacing is 110 wide and 55
            // high, so x = 220 and yMax = -55 give "2,1". The sign is flipped because rows go down
            // while y grows upwards.
            cells.Add($"{(int)(r.x / 110f)},{(int)(-r.yMax / 55f)}");
        }
        Assert.Equal(expected, string.Join(" ", cells));
    }

    [Fact]
    public void Grid_UnderAPreferredHeightFitter_GrowsWithItsChildren()
    {
        using var ui = new UiFixture();
        var group = Parent(ui, 340f, 10f);
        var grid = group.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 50f);
        grid.spacing = new Vector2(10f, 5f);
        grid.padding = new RectOffset(0, 0, 8, 12);
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 7; i++)
            Child(group, "Cell" + i);
        ui.Step();

        // Three columns fit in 340: three rows → 8 + 3 × 50 + 2 × 5 + 12.
        Assert.Equal(180f, group.rect.height);

        Child(group, "Cell7");
        Child(group, "Cell8");
        Child(group, "Cell9");
        // Ten cells need a fourth row: 8 + 4 × 50 + 3 × 5 + 12 = 235.
        ui.Step();
        Assert.Equal(235f, group.rect.height);

        // Index 9 is the tenth cell. Without it nine cells fill three rows again, so the fitter
        // must shrink the group as well as grow it.
        group.GetChild(9).gameObject.SetActive(false);
        ui.Step();
        Assert.Equal(180f, group.rect.height);
    }

    [Fact]
    public void Fitter_OnAVerticalGroup_TakesTheChildrenPreferredSizes_MinSizeTakesTheMinimum()
    {
        using var ui = new UiFixture();
        var group = Parent(ui, 10f, 10f);
        var layout = group.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(4, 6, 5, 5);
        layout.spacing = 3f;
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Across the group the widest row counts, along it the heights add up. Preferred: 120 + 4
        // + 6 = 130 wide and 40 + 30 + 3 + 10 = 83 high. Minimum: 60 + 10 = 70 wide and 10 + 10 +
        // 3 + 10 = 33 high.
        foreach (var (w, h) in new[] { (120f, 40f), (80f, 30f) })
        {
            var e = Child(group, "Row").gameObject.AddComponent<LayoutElement>();
            e.minWidth = w / 2f;
            e.minHeight = 10f;
            e.preferredWidth = w;
            e.preferredHeight = h;
        }
        ui.Step();

        Assert.Equal(new Vector2(130f, 83f), group.rect.size);

        // Changing the fit mode alone has to trigger a new layout; nothing else is touched before
        // the step.
        fitter.verticalFit = ContentSizeFitter.FitMode.MinSize;
        fitter.horizontalFit = ContentSizeFitter.FitMode.MinSize;
        ui.Step();
        Assert.Equal(new Vector2(70f, 33f), group.rect.size);
    }

    [Fact]
    public void Fitter_OnAText_SizesToTheMetric()
    {
        using var ui = new UiFixture();
        var rt = Parent(ui, 10f, 10f);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        // The colour tags must not count towards the width. What remains is "Hello world" with 11
        // characters, each 0.55 of the font size wide, and one line of 1.2 × 20 = 24.
        text.text = "Hello <color=#ff0000>world</color>";
        var fitter = rt.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        ui.Step();

        Assert.Equal(11 * 0.55f * 20f, rt.rect.width, 3);
        Assert.Equal(24f, rt.rect.height, 3);

        // With a line break the longest line sets the width, here "world, again" with 12
        // characters, and two lines double the height to 48. The new text alone must make the
        // fitter run again.
        text.text = "Hello\nworld, again";
        ui.Step();
        Assert.Equal(12 * 0.55f * 20f, rt.rect.width, 3);
        Assert.Equal(48f, rt.rect.height, 3);
    }

    [Fact]
    public void SteadyLayout_IsNotRebuiltAgain()
    {
        using var ui = new UiFixture();
        var group = Parent(ui, 300f, 300f);
        group.gameObject.AddComponent<VerticalLayoutGroup>();
        var counter = Child(group, "Counter").gameObject.AddComponent<CountingElement>();
        ui.Step();
        // The number of passes the first layout takes is not fixed by this test. It is stored as a
        // baseline, and the idle frames must not add to it.
        var after = counter.Calculations;
        Assert.True(after > 0);

        ui.Step(5);
        Assert.Equal(after, counter.Calculations);

        // Resizing the group from outside has to start a new layout, otherwise the children would
        // keep their old width.
        group.sizeDelta = new Vector2(200f, 300f);
        ui.Step();
        Assert.True(counter.Calculations > after);
    }

    private sealed class CountingElement : UIBehaviour, ILayoutElement
    {
        /// <summary>
        /// Goes up in the horizontal calculation alone, so a pass over both axes counts once.
        /// </summary>
        public int Calculations;

        public void CalculateLayoutInputHorizontal() => Calculations++;
        public void CalculateLayoutInputVertical() { }
        public float minWidth => 0f;
        public float preferredWidth => 10f;
        public float flexibleWidth => -1f;
        public float minHeight => 0f;
        public float preferredHeight => 10f;
        public float flexibleHeight => -1f;
        public int layoutPriority => 0;
    }

    [Fact]
    public void TemplateCopies_LayOutUnderTheirNewParent_WithTheirOwnPadding()
    {
        using var ui = new UiFixture();
        // The template is not part of the fixture's canvas, so the step lays out the copies and
        // leaves the template at its height of 10.
        var template = GameObject.CreateDetached("Card");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 10f);
        var layout = template.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(5, 5, 5, 5);
        template.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var row = Child(rt, "Row");
        row.gameObject.AddComponent<LayoutElement>().preferredHeight = 30f;

        var a = EngineObject.Instantiate(template, ui.Root, false);
        var b = EngineObject.Instantiate(template, ui.Root, false);
        // Setting top changes the offset object in place without going through the layout's
        // padding property. Assigning the same object back runs the setter. Card b then measures
        // 25 + 30 + 5 = 60, against 5 + 30 + 5 = 40 for card a.
        b.GetComponent<VerticalLayoutGroup>()!.padding.top = 25;
        b.GetComponent<VerticalLayoutGroup>()!.padding = b.GetComponent<VerticalLayoutGroup>()!.padding;
        ui.Step();

        Assert.Equal(40f, ((RectTransform)a.transform).rect.height);
        Assert.Equal(60f, ((RectTransform)b.transform).rect.height);
        // Still 5, so the copy received a padding object of its own and did not share the
        // template's.
        Assert.Equal(5, layout.padding.top);
        Assert.Equal(10f, rt.rect.height);
        Assert.Equal("Card(Clone)", a.name);
    }
}
