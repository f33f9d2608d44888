/*
 * Checks how Text breaks, aligns, styles and measures its content, through the draw items it emits
 * and through its preferred sizes. Label builds a text at a fixed place, ui.Step() brings the draw
 * list up to date, and Runs flattens that list to strings such as "ab@100,188" so that a whole
 * layout compares in one assertion. Preferred sizes are read without a step, so they have to be
 * measured on demand. BoldTextTests repeats the measuring with a metric whose bold glyphs are
 * twice as wide.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class TextTests
{
    /// <summary>A label whose rect's bottom-left sits at screen (100, 100), size 10 (glyphs 5.5 wide, lines 12 tall).</summary>
    private static Text Label(UiFixture ui, string content, float width, float height, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        // Anchors and pivot at zero make the rect's corner the anchored position, so expected
        // coordinates are plain sums from (100, 100).
        var rt = UiFixture.Rect(ui.Root, "Label", Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(width, height), Vector2.Zero);
        var text = rt.gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.alignment = alignment;
        text.color = Color.black;
        text.text = content;
        return text;
    }

    private static UiDrawItem[] Items(UiFixture ui) => ui.Toolkit.DrawList.Items.ToArray();

    /// <summary>
    /// Joins the text runs in draw order, each with the bottom-left corner of its rect; inline
    /// sprites are left out. No runs give an empty string.
    /// </summary>
    private static string Runs(UiFixture ui) => string.Join("|", Items(ui).Where(i => i.kind == UiDrawKind.Text).Select(i => $"{i.text}@{i.rect.x:0.##},{i.rect.y:0.##}"));

    [Theory]
    [InlineData("alpha beta gamma", 60f, "alpha beta@100,188|gamma@100,176")]
    [InlineData("alpha beta gamma", 200f, "alpha beta gamma@100,188")]
    [InlineData("abcdefghijkl xy", 30f, "abcdefghijkl@100,188|xy@100,176")]
    [InlineData("one\ntwo  three", 50f, "one@100,188|two @100,176|three@100,164")]
    [InlineData("", 100f, "")]
    public void Wrap_BreaksAtSpacesOnTheMetric(string content, float width, string expected)
    {
        // The rect's top is at 200, so lines sit at 188, 176 and 164. At width 60 "alpha beta"
        // fits with 10 × 5.5 = 55, and the space at the break is dropped. A word wider than the
        // rect stays whole, and of two spaces at a break the first stays on the line.
        using var ui = new UiFixture();
        Label(ui, content, width, 100f);
        ui.Step();

        Assert.Equal(expected, Runs(ui));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, "ab@100,188")]
    [InlineData(TextAnchor.MiddleCenter, "ab@144.5,144")]
    [InlineData(TextAnchor.LowerRight, "ab@189,100")]
    public void Alignment_PlacesLinesInTheRect(TextAnchor alignment, string expected)
    {
        // "ab" is 11 × 12 in a 100 × 100 rect: centred it starts at 100 + 89 / 2 = 144.5 and 100 +
        // 88 / 2 = 144, and right-aligned at 200 - 11 = 189.
        using var ui = new UiFixture();
        Label(ui, "ab", 100f, 100f, alignment);
        ui.Step();

        Assert.Equal(expected, Runs(ui));
    }

    [Fact]
    public void RichText_SplitsRunsByColour_AndPlacesTheInlineSprite()
    {
        using var ui = new UiFixture();
        var label = Label(ui, "Buy <color=#ff0000>5</color> <sprite=0><b>!</b>", 300f, 50f);
        var coin = UiFixture.MakeSprite("coin", 32, 32);
        label.inlineSprites = new Sprite?[] { coin };
        ui.Step();

        var items = Items(ui);
        // Each run starts where the one before ends: "Buy " is 22 wide, "5" and the space 5.5
        // each, and the sprite fills 133 to 143 before the "!".
        Assert.Equal("Buy @100,138|5@122,138| @127.5,138|!@143,138", Runs(ui));
        Assert.Equal(Color.red, items.Single(i => i.text == "5").color);
        Assert.Equal(Color.black, items.Single(i => i.text == "Buy ").color);
        Assert.True(items.Single(i => i.text == "!").bold);
        var sprite = items.Single(i => i.kind == UiDrawKind.InlineSprite);
        Assert.Same(coin, sprite.sprite);
        // The sprite is a square of the font size, centred in the 12-tall line, hence y = 138 + 1.
        Assert.Equal(new Rect(133f, 139f, 10f, 10f), sprite.rect);
        Assert.Equal((6 * 5.5f) + 10f + 5.5f, label.preferredWidth, 4);
    }

    [Theory]
    [InlineData("<u>x</u>", 8)]
    [InlineData("<color=nonsense>x</color>", 17)]
    [InlineData("a<sprite=-1>", 12)]
    [InlineData("<b>a</b><i>b</i>", 2)]
    public void UnknownOrMalformedTags_AreShownAsWritten(string content, int glyphs)
    {
        using var ui = new UiFixture();
        var label = Label(ui, content, 500f, 50f);

        // The count tells which tags are shown. The rejected colour tag is 16 characters, plus the
        // "x" makes 17, so its closing tag is still swallowed. Known tags add nothing to the
        // width.
        Assert.Equal(glyphs * 5.5f, label.preferredWidth, 4);
    }

    [Theory]
    [InlineData(-1, "ab|cd")]
    [InlineData(5, "ab")]
    [InlineData(4, "a")]
    [InlineData(3, "")]
    [InlineData(100, "ab|cd")]
    public void MaxVisibleCharacters_CountsTheRawTextWithMarkup(int max, string expected)
    {
        // In the raw text "a" is the fourth character and "b" the fifth, after the three of the
        // opening tag. A limit of 3 therefore shows nothing and 4 shows "a". A negative limit, or
        // one past the end, shows everything.
        using var ui = new UiFixture();
        var label = Label(ui, "<b>ab</b>cd", 200f, 50f);
        label.maxVisibleCharacters = max;
        ui.Step();

        Assert.Equal(expected, string.Join("|", Items(ui).Where(i => i.kind == UiDrawKind.Text).Select(i => i.text)));
    }

    [Fact]
    public void Truncate_DropsLinesBelowTheRect_OverflowKeepsThem()
    {
        using var ui = new UiFixture();
        var label = Label(ui, "one two three", 20f, 30f);
        ui.Step();
        // No two words fit in a width of 20, so there are three lines of 12. The rect's 30 holds
        // two; the third would need 36.
        Assert.Equal(2, Items(ui).Count(i => i.kind == UiDrawKind.Text));

        label.verticalOverflow = VerticalWrapMode.Overflow;
        ui.Step();
        Assert.Equal(3, Items(ui).Count(i => i.kind == UiDrawKind.Text));
        Assert.Equal(36f, label.preferredHeight, 4);
    }

    [Fact]
    public void ScaledCanvas_DrawsTextAtScreenSize()
    {
        using var ui = new UiFixture(1080, 1920, scale: 0.5f);
        var label = Label(ui, "hi", 100f, 40f);
        label.fontSize = 20;
        ui.Step();

        var item = Items(ui).Single(i => i.kind == UiDrawKind.Text);
        // Draw items carry the font size in screen pixels, 20 × 0.5, and "hi" is then 2 × 5.5 = 11
        // wide.
        Assert.Equal(10f, item.fontSize);
        // Canvas origin is screen (0, 0): the rect's top-left at canvas (100, 140) is screen (50, 70); a line is 12 px.
        Assert.Equal(new Rect(50f, 58f, 11f, 12f), item.rect);
    }

    /// <summary>
    /// Gives other character widths and line heights than the default metric, so a stale
    /// measurement shows up as a wrong number.
    /// </summary>
    private sealed class WideMetric : ITextMetric
    {
        public float CharacterWidth(char c, float fontSize) => fontSize;
        public float SpriteWidth(float fontSize) => 2f * fontSize;
        public float LineHeight(float fontSize) => 2f * fontSize;
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "colour", "alpha beta@100,188|gamma@100,176" },
        { "text", "alpha@100,188" },
        { "width", "alpha beta gamma@100,188" },
        { "alignment", "alpha beta@105,188|gamma@132.5,176" },
        { "font size", "alpha@100,176|beta@100,152|gamma@100,128" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ARebuild_LaysOutAgainOnlyWhatChangedTheLayout_AColourAloneAllocatesNothing(string change, string expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui, "alpha beta gamma", 60f, 100f);
        // Lets the first layout and other one-time allocations happen before anything is measured.
        for (var i = 0; i < 5; i++)
            ui.Step();

        switch (change)
        {
            case "colour": label.color = Color.red; break;
            case "text": label.text = "alpha"; break;
            case "width": label.rectTransform.sizeDelta = new Vector2(200f, 100f); break;
            case "alignment": label.alignment = TextAnchor.UpperRight; break;
            case "font size": label.fontSize = 20; break;
        }
        // Read after the setter has run, so only the step is counted, and only on this thread, so
        // tests running in parallel do not disturb it. Anything that allocates, such as Runs, has
        // to stay outside the two readings.
        var before = System.GC.GetAllocatedBytesForCurrentThread();
        ui.Step();
        var allocated = System.GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, Runs(ui));
        Assert.All(Items(ui).Where(i => i.kind == UiDrawKind.Text), i => Assert.Equal(change == "colour" ? Color.red : Color.black, i.color));
        if (change == "colour")
            Assert.Equal(0, allocated);
    }

    [Fact]
    public void PreferredSizes_FollowTextWidthAndMetricChanges()
    {
        using var ui = new UiFixture();
        var label = Label(ui, "abcd efgh", 30f, 50f);
        // Preferred width ignores wrapping and the rect's 30, while preferred height counts the
        // wrapped lines: "abcd" and "efgh" give 2 × 12 = 24.
        Assert.Equal(9 * 5.5f, label.preferredWidth, 4);
        Assert.Equal(24f, label.preferredHeight, 4);

        // From here on each write must throw away the cached measurement. In a 100-wide rect the
        // text fits on one line, so the height drops to 12.
        label.rectTransform.sizeDelta = new Vector2(100f, 50f);
        Assert.Equal(12f, label.preferredHeight, 4);
        label.text = "ab";
        Assert.Equal(11f, label.preferredWidth, 4);

        // Swapping the toolkit's metric must reach a label that is already measured: two
        // characters of 10, and a line of 2 × 10.
        ui.Toolkit.TextMetric = new WideMetric();
        Assert.Equal(20f, label.preferredWidth, 4);
        Assert.Equal(20f, label.preferredHeight, 4);
        ui.Toolkit.TextMetric = FixedTextMetric.Instance;
    }
}

public class BoldTextTests
{
    /// <summary>Regular glyphs are 1 × size wide, bold ones 2 × size.</summary>
    private sealed class BoldMetric : ITextMetric
    {
        public float CharacterWidth(char c, float fontSize) => fontSize;
        /// <summary>
        /// The bold flag has to reach the metric for these tests to pass; WideMetric does without
        /// this overload, so the interface supplies a default for it.
        /// </summary>
        public float CharacterWidth(char c, float fontSize, bool bold) => bold ? 2f * fontSize : fontSize;
        public float SpriteWidth(float fontSize) => fontSize;
        public float LineHeight(float fontSize) => fontSize;
    }

    [Theory]
    [InlineData("abc", FontStyle.Normal, 30f)]
    [InlineData("abc", FontStyle.Bold, 60f)]
    [InlineData("a<b>bc</b>", FontStyle.Normal, 50f)]
    [InlineData("a<b>b</b></b>c", FontStyle.Bold, 60f)]
    [InlineData("ab", FontStyle.BoldAndItalic, 40f)]
    public void BoldGlyphs_AreMeasuredInTheBoldFace(string content, FontStyle style, float width)
    {
        // "a<b>bc</b>" measures 10 + 20 + 20 = 50. With a bold style the surplus closing tag
        // neither shows nor ends the boldness, so three glyphs give 60.
        using var ui = new UiFixture();
        ui.Toolkit.TextMetric = new BoldMetric();
        var rt = UiFixture.Rect(ui.Root, "Label", System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero,
            System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 20f), System.Numerics.Vector2.Zero);
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = 10;
        label.text = content;
        // Measured once before the style changes: the change must measure again.
        _ = label.preferredWidth;

        label.fontStyle = style;

        Assert.Equal(width, label.preferredWidth, 3);
        ui.Step();
        var runs = ui.Toolkit.DrawList.Items.ToArray().Where(i => i.kind == UiDrawKind.Text).ToArray();
        // The drawn runs must add up to the measured width. The rect is wide enough for one line,
        // so no space is lost at a break.
        Assert.Equal(width, runs.Sum(r => r.rect.width), 3);
    }
}
