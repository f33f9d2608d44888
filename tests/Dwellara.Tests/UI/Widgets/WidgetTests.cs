/*
 * Checks the sizing, timing and state of the UI widgets on a headless screen: progress bars,
 * canvas scaling, grids, pulsing, ticks, waves and toggles. The tests build the widget from
 * UiFactory parts, set its fields by hand, and step or advance the fixture's host before reading
 * results. Fields are filled before the first frame or the explicit Initialize or Init call,
 * because that is when the widgets may begin to use them.
 */
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.Tests.UI.Framework;
using Dwellara.UI.Look;
using Dwellara.UI.Widgets;
using Xunit;

namespace Dwellara.Tests.UI.Widgets;

public class WidgetTests
{
    /// <summary>
    /// Builds a 400 × 300 bar, so the two directions have different full lengths and a mixed-up
    /// axis gives a wrong size.
    /// </summary>
    private static ProgressBarWidget Bar(UiFixture ui, ProgressBarWidget.eDirection direction, ProgressBarWidget.eProgressType type)
    {
        var container = UiFactory.Anchored(ui.Root.transform, "Status.Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 300f));
        // The fill spans its parent across the bar and has no extent along it. Its sizeDelta is
        // therefore the real length on the moving axis and must stay 0 on the other.
        var fill = UiFactory.Rect(container, "Status.BarFill", Vector2.Zero, direction == ProgressBarWidget.eDirection.HORIZONTAL ? new Vector2(0f, 1f) : new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero);
        var bar = container.gameObject.AddComponent<ProgressBarWidget>();
        bar._direction = direction;
        bar._progressType = type;
        bar._barContainer = container;
        bar._barFill = fill;
        bar._fillImage = UiFactory.Panel(fill, UiTheme.Positive);
        bar._progressIndicator = UiFactory.Stretch(container, "Status.BarIndicator").gameObject;
        // One frame runs with the fields filled in before the test uses the bar.
        ui.Step();
        return bar;
    }

    /// <summary>
    /// The fill runs from a minimum of 50 to the container's length. Horizontal at 0.5 gives 50 +
    /// 0.5 × 350 = 225; vertical at 0.5 gives 50 + 0.5 × 250 = 175. EMPTY counts down, so 0.25
    /// gives 50 + 0.75 × 350 = 312.5.
    /// </summary>
    [Theory]
    [InlineData(ProgressBarWidget.eDirection.HORIZONTAL, ProgressBarWidget.eProgressType.FILL, 0.5f, 225f)]
    [InlineData(ProgressBarWidget.eDirection.HORIZONTAL, ProgressBarWidget.eProgressType.EMPTY, 0.25f, 312.5f)]
    [InlineData(ProgressBarWidget.eDirection.HORIZONTAL, ProgressBarWidget.eProgressType.FILL, 0f, 50f)]
    [InlineData(ProgressBarWidget.eDirection.VERTICAL, ProgressBarWidget.eProgressType.FILL, 1f, 300f)]
    [InlineData(ProgressBarWidget.eDirection.VERTICAL, ProgressBarWidget.eProgressType.FILL, 0.5f, 175f)]
    public void ProgressBar_FillSize_GrowsFromTheMinimumToTheContainer(ProgressBarWidget.eDirection direction, ProgressBarWidget.eProgressType type, float value, float size)
    {
        using var ui = new UiFixture();
        var bar = Bar(ui, direction, type);

        // Not animated, so the size must be right on return, without a frame.
        bar.UpdateProgress(value, false, 0f);

        var delta = bar._barFill!.sizeDelta;
        Assert.Equal(size, direction == ProgressBarWidget.eDirection.HORIZONTAL ? delta.X : delta.Y, 3);
        Assert.Equal(0f, direction == ProgressBarWidget.eDirection.HORIZONTAL ? delta.Y : delta.X);
    }

    /// <summary>
    /// The value 0.001 stands just above the lower limit: the indicator must show although the fill
    /// is only about 50.35 long.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    [InlineData(0.001f, true)]
    public void ProgressBar_Indicator_ShowsOnlyStrictlyBetweenEmptyAndFull(float value, bool shown)
    {
        using var ui = new UiFixture();
        var bar = Bar(ui, ProgressBarWidget.eDirection.HORIZONTAL, ProgressBarWidget.eProgressType.FILL);

        bar.UpdateProgress(value, false, 0.3f);
        // Half a second outlasts the 0.3 seconds passed above, so the end state is read whether or
        // not the change was animated.
        ui.Host.Advance(0.5f);

        Assert.Equal(shown, bar._progressIndicator!.activeSelf);
        Assert.Equal(bar.TargetSize(value).X, bar._barFill!.sizeDelta.X, 3);
        Assert.Equal(UiTheme.Positive.g, bar._fillImage!.color.g, 4);
    }

    /// <summary>
    /// The choice depends on width divided by height. 1080 × 1920 is 0.5625 and matches the width;
    /// 624 × 1000 is 0.624 and already counts as a tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1200, 1600, 1f)]
    [InlineData(1440, 2960, 0f)]
    [InlineData(1536, 2048, 1f)]
    [InlineData(624, 1000, 1f)]
    public void CanvasScaler_MatchesWidthOnPhones_AndHeightOnTablets(int width, int height, float match)
    {
        using var ui = new UiFixture();
        ui.Screen.SetSize(width, height);

        // ChooseMatch reads the current screen size directly, so no frame is needed after SetSize.
        Assert.Equal(match, iPadCanvasScaler.ChooseMatch());
    }

    [Fact]
    public void CanvasScaler_WaitsForTheMainCamera_ThenChoosesAgainEachTimeTheWindowCrossesTheTabletRatio()
    {
        using var ui = new UiFixture();
        var shape = ui.Root.GetComponent<iPadCanvasScaler>()!;
        var scaler = ui.Root.GetComponent<CanvasScaler>()!;
        // This wide window would call for a match of 1, so a value still at 0 below shows that no
        // choice was made yet.
        ui.Screen.SetSize(1280, 720);
        ui.Step(3);
        // No main camera yet: no choice, the width still matched.
        Assert.False(shape.IsSetup);
        Assert.Equal(0f, scaler.matchWidthOrHeight);

        var camera = new GameObject("GameCamera") { tag = Tags.MainCamera };
        camera.AddComponent<Dwellara.Engine.Rendering.Camera>();
        ui.Step(2);
        Assert.True(shape.IsSetup);
        Assert.Equal(1f, scaler.matchWidthOrHeight);
        // With the height matched, the scale is the window height over the reference height of
        // 1920: 720 / 1920 = 0.375.
        Assert.Equal(720f / 1920f, ui.Root.scaleFactor, 4);

        // Each row: a new window shape and the match it gets, without a restart.
        foreach (var (width, height, match) in new[] { (540, 1170, 0f), (1200, 1600, 1f), (623, 1000, 0f), (624, 1000, 1f), (1440, 2960, 0f), (1920, 1080, 1f) })
        {
            // The expected match flips from row to row, so a choice kept from the row before would
            // fail. 623 × 1000 and 624 × 1000 sit on either side of the limit.
            ui.Screen.SetSize(width, height);
            ui.Step();
            Assert.Equal(match, scaler.matchWidthOrHeight);
            Assert.Equal(match, shape.ChosenMatch);
            // The canvas must already use the new factor after a single frame, not just hold the
            // new match value.
            Assert.Equal(scaler.ComputeScaleFactor(width, height), ui.Root.scaleFactor, 4);
        }
    }

    [Fact]
    public void CanvasScaler_OfACanvasShownBeforeAnyCamera_ChoosesOnItsFirstFrame()
    {
        using var ui = new UiFixture();
        ui.Screen.SetSize(1280, 720);
        // This canvas doesn't wait for a camera. The fixture's root does, so in the same world and
        // at the same moment it must still be undecided.
        var splash = UiFactory.RootCanvas("Splash", waitForMainCamera: false);
        ui.Step(2);

        Assert.True(splash.GetComponent<iPadCanvasScaler>()!.IsSetup);
        Assert.Equal(1f, splash.GetComponent<CanvasScaler>()!.matchWidthOrHeight);
        Assert.False(ui.Root.GetComponent<iPadCanvasScaler>()!.IsSetup);
    }

    [Fact]
    public void DynamicGrid_FitsItsColumnsToTheWidth()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Shop.Grid", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 300f));
        var grid = rect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 100f);
        grid.spacing = new Vector2(20f, 20f);
        var fitter = rect.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        rect.gameObject.AddComponent<DynamicGridSize>();
        ui.Step();

        Assert.Equal(GridLayoutGroup.Constraint.FixedColumnCount, grid.constraint);
        // Four columns need 4 × 100 + 3 × 20 = 460 of the 500 available; a fifth would need 580.
        Assert.Equal(4, grid.constraintCount);
    }

    /// <summary>
    /// A percentage of zero doesn't stop the pulse: the scale still swings between about 0.99 and
    /// 1.01.
    /// </summary>
    [Fact]
    public void GrowLoop_AtZeroPercent_PulsesByOnePercent()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Main.Offer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        rect.gameObject.AddComponent<GrowLoop>()._growingPercent = 0f;
        // Both start beyond the expected range on the wrong side, so the first sample replaces
        // them.
        float min = 2f, max = 0f;

        for (var i = 0; i < 600; i++)
        {
            ui.Step();
            min = System.MathF.Min(min, rect.localScale.X);
            max = System.MathF.Max(max, rect.localScale.X);
        }

        // The inner limits, 0.995 and 1.005, prove that the scale really moves both ways; the
        // outer ones cap it at one percent plus rounding.
        Assert.InRange(min, 0.9899f, 0.995f);
        Assert.InRange(max, 1.005f, 1.0101f);
    }

    [Fact]
    public void TickRow_ChecksTheFirstTicks_AndIgnoresIndicesOutside()
    {
        using var ui = new UiFixture();
        var row = UiFactory.Stretch(ui.Root.transform, "Videos.Ticks");
        var template = UiFactory.Anchored(ui.Root.transform, "Videos.Tick", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var tick = template.gameObject.AddComponent<TickWidget>();
        tick._background = UiFactory.Panel(template, UiTheme.Disabled);
        tick._tick = UiFactory.Stretch(template, "Videos.TickMark").gameObject;
        tick._checkedColor = UiTheme.Positive;
        tick._uncheckedColor = UiTheme.Disabled;
        // The template is switched off and hangs under the root, not in the row, so it isn't
        // itself one of the ticks shown.
        template.gameObject.SetActive(false);
        var group = row.gameObject.AddComponent<TickGroupWidget>();
        group._container = row;
        group._tickWidget = tick;

        group.Init(6);
        // A second Init with the same number must leave six ticks, not twelve.
        group.Init(6);
        group.SetTicks(2);
        // Valid indices are 0 to 5. Both 9 and -1 must be ignored without an exception and without
        // changing a tick.
        group.Check(9);
        group.Uncheck(-1);

        Assert.Equal(6, group.Ticks.Count);
        // SetTicks takes a count, not an index: 2 checks the ticks at 0 and 1.
        Assert.Equal(new[] { true, true, false, false, false, false }, System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(group.Ticks, t => t.IsChecked)));
        Assert.Equal(UiTheme.Positive, group.Ticks[0]._background!.color);
        Assert.False(group.Ticks[5]._tick!.activeSelf);
    }
}

/// <summary>
/// Covers the two widgets whose look changes over time: a wave mesh rebuilt as frames pass, and a
/// toggle that animates its width and colour.
/// </summary>
public class WaveAndToggleTests
{
    [Fact]
    public void Wave_TopEdge_IsTheAverageOfItsWaves_AndTravelsEachFrame()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Background.Wave", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 400f));
        var wave = rect.gameObject.AddComponent<ProceduralWaveUI>();
        wave._amountOfQuads = 10;
        // A moving wave of amplitude 20 and a still one of amplitude 40. Averaged over two, the
        // first contributes at most 10 either way and the second a steady 20.
        wave._waves.Add(new ProceduralWaveUI.waveComponent { _cosineCounter = 90f, _waveIncrement = 0f, _wavePropagationSpeed = 90f, _waveVerticalAmplitude = 20f });
        wave._waves.Add(new ProceduralWaveUI.waveComponent { _cosineCounter = 0f, _waveIncrement = 0f, _wavePropagationSpeed = 0f, _waveVerticalAmplitude = 40f });
        ui.Step(2);

        // Ten quads have eleven column edges with a bottom and a top vertex apiece, hence 22. Even
        // indices are the bottom edge, odd ones the top.
        Assert.Equal(22, wave.Vertices.Count);
        var first = wave.Vertices[1].position.Y - wave.Vertices[0].position.Y;
        // The moving wave advances 90 degrees a frame, so its cosine is 1, 0 or -1 and the height
        // 110, 100 or 90. All three are accepted, so the test doesn't depend on how many frames
        // have already moved it.
        Assert.Contains(first, new[] { 110f, 100f, 90f });
        Assert.Equal(-500f, wave.Vertices[0].position.X, 3);
        // Vertex 20 is the bottom of the last column; the mesh spans the 1000 width evenly around
        // the centre.
        Assert.Equal(500f, wave.Vertices[20].position.X, 3);

        var before = first;
        ui.Step();
        // A quarter turn takes the cosine from 0 to ±1 or back, so two neighbouring frames can't
        // have the same height.
        Assert.NotEqual(before, wave.Vertices[1].position.Y - wave.Vertices[0].position.Y);
    }

    [Fact]
    public void Wave_SetColor_ChangesItsOwnMaterialCopyOnly()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Background.Wave", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        var wave = rect.gameObject.AddComponent<ProceduralWaveUI>();

        wave.SetColor(UiTheme.Secondary);

        // Read back without a frame in between, so SetColor has to take effect during the call.
        Assert.Equal(UiTheme.Secondary, wave.GetColor());
        Assert.NotNull(wave.material);
    }

    [Fact]
    public void Toggle_Selected_ExpandsAndRaisesSelected_Deselected_ShrinksBack()
    {
        using var ui = new UiFixture();
        var rect = UiFactory.Anchored(ui.Root.transform, "Closet.Filter", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        // Off from the start, so that Select below is a real change and raises its event.
        rect.gameObject.AddComponent<Toggle>().isOn = false;
        var element = rect.gameObject.AddComponent<LayoutElement>();
        var toggle = rect.gameObject.AddComponent<Dwellara.UI.Framework.ButtonToggle>();
        toggle._element = element;
        toggle._background = UiFactory.Panel(rect, UiTheme.Paper);
        toggle._normalSize = new Vector2(200f, 100f);
        toggle._expandedSize = new Vector2(360f, 100f);
        toggle._expandedBackgroundColor = UiTheme.Accent;
        toggle._normalBackgroundColor = UiTheme.Paper;
        var raised = new System.Collections.Generic.List<string>();
        // Called once element, background, sizes and colours are in place. The listeners are added
        // afterwards, so the list holds only what Select and Deselect raise.
        toggle.Initialize();
        toggle.onSelected.AddListener(_ => raised.Add("selected"));
        toggle.onDeselected.AddListener(_ => raised.Add("deselected"));

        toggle.Select();
        // Long enough for the width and colour animation to reach its end values.
        ui.Host.Advance(0.3f);
        Assert.Equal(360f, element.preferredWidth, 2);
        Assert.Equal(UiTheme.Accent.r, toggle._background.color.r, 3);

        toggle.Deselect();
        ui.Host.Advance(0.3f);
        Assert.Equal(200f, element.preferredWidth, 2);
        // Comparing the whole list proves that the two events come once apiece and in this order.
        Assert.Equal(new[] { "selected", "deselected" }, raised);
    }
}
