/*
 * Exercises the toggle, slider and button widgets through simulated touches, and the listener
 * rules of UIEvent directly. The widget tests build their objects under the root of a UiFixture
 * and read results from the widget, its rect anchors or the toolkit's draw list. Pointer input and
 * visual changes are checked only after a frame step, so a Step or Tap stands between each such
 * action and its assertion. Boxes are placed relative to the root's centre, which is why a touch
 * at Center lands on them.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.UI;
using Xunit;

namespace Dwellara.Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Half of the fixture's default 1080 × 1920 screen; it has to change together with those
    /// defaults.
    /// </summary>
    private static readonly Vector2 Center = new(540f, 960f);

    /// <summary>
    /// The toggle starts off. Two taps report true and then false, the silent set turns it on
    /// without a report, and the third tap is ignored because the toggle is no longer interactable.
    /// So two notifications are expected while the toggle ends up on.
    /// </summary>
    [Fact]
    public void Toggle_ClickFlipsAndNotifies_WithoutNotifyOnlyShows()
    {
        using var ui = new UiFixture();
        var box = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Toggle", 0f, 0f, 100f, 100f));
        var check = UiFixture.ImageOn(UiFixture.Box(box.rectTransform, "Check", 0f, 0f, 50f, 50f));
        var toggle = box.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);

        ui.Tap(Center);
        Assert.True(toggle.isOn);
        Assert.Equal(1f, check.rendererAlpha);
        ui.Tap(Center);
        toggle.SetIsOnWithoutNotify(true);
        toggle.interactable = false;
        ui.Tap(Center);

        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.isOn);
        ui.Step();
        Assert.Contains(ui.Toolkit.DrawList.Items.ToArray(), i => i.source == check);
        toggle.SetIsOnWithoutNotify(false);
        ui.Step();
        // An unchecked graphic must be missing from the draw list altogether.
        Assert.DoesNotContain(ui.Toolkit.DrawList.Items.ToArray(), i => i.source == check);
    }

    /// <summary>A 400-wide slider at the centre, 0..10, with a fill and a handle in their areas.</summary>
    private static (Slider Slider, RectTransform Fill, RectTransform Handle) MakeSlider(UiFixture ui)
    {
        var root = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Slider", 0f, 0f, 400f, 40f)).rectTransform;
        var fillArea = UiFixture.Fill(root, "FillArea");
        var fill = UiFixture.Fill(fillArea, "Fill");
        UiFixture.ImageOn(fill);
        var handleArea = UiFixture.Fill(root, "HandleArea");
        // Anchored to the left edge at full height and 20 wide; the slider moves it by changing
        // its anchors, which the drag test reads back.
        var handle = UiFixture.Rect(handleArea, "Handle", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, new Vector2(20f, 0f));
        UiFixture.ImageOn(handle);
        var slider = root.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Only the upper end is set. The tests rely on the lower end being 0, as when -4 is
        // clamped to 0.
        slider.maxValue = 10f;
        return (slider, fill, handle);
    }

    [Fact]
    public void Slider_DraggedToItsEnds_ClampsAndMovesFillAndHandle()
    {
        using var ui = new UiFixture();
        var (slider, fill, handle) = MakeSlider(ui);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The slider spans -200 to 200 around the centre and its areas fill it without inset, so a
        // press at -100 is 100 of 400 along: 0.25 of the range, or 2.5.
        ui.Input.PointerDown(0, Center + new Vector2(-100f, 0f));
        ui.Step();
        Assert.Equal(2.5f, slider.value, 4);
        Assert.Equal(new Vector2(0.25f, 1f), fill.anchorMax);
        Assert.Equal(new Vector2(0.25f, 0f), handle.anchorMin);

        // Well past the right end at 200, so the value has to stop at the maximum.
        ui.Input.PointerMove(0, Center + new Vector2(500f, 0f));
        ui.Step();
        Assert.Equal(10f, slider.value);
        ui.Input.PointerMove(0, Center + new Vector2(-500f, 0f));
        ui.Step();
        ui.Input.PointerUp(0, Center + new Vector2(-500f, 0f));
        ui.Step();

        Assert.Equal(0f, slider.value);
        // One entry per change: releasing at the point of the last move must not report 0 a second
        // time.
        Assert.Equal(new[] { 2.5f, 10f, 0f }, values);
    }

    [Theory]
    [InlineData(false, 12.3f, 10f)]
    [InlineData(false, -4f, 0f)]
    [InlineData(true, 3.6f, 4f)]
    public void Slider_Value_IsClampedAndRounded(bool wholeNumbers, float set, float expected)
    {
        using var ui = new UiFixture();
        var (slider, _, _) = MakeSlider(ui);
        // Set before the value, so that the assignment below is the one that rounds, as with 3.6
        // to 4.
        slider.wholeNumbers = wholeNumbers;

        slider.value = set;

        Assert.Equal(expected, slider.value);
        Assert.Equal(expected / 10f, slider.normalizedValue, 5);
    }

    [Fact]
    public void Button_TintsItsTargetByState()
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Button", 0f, 0f, 100f, 100f));
        var button = image.gameObject.AddComponent<Button>();
        ui.Step();
        // Single also requires that the image is drawn exactly once; a missing or doubled item
        // throws.
        Color Drawn() => ui.Toolkit.DrawList.Items.ToArray().Single(i => i.source == image).color;
        Assert.Equal(Color.white, Drawn());

        ui.Input.PointerDown(0, Center);
        ui.Step();
        Assert.Equal(button.colors.pressedColor, Drawn());

        // The touch is still down here, so this checks that the disabled tint wins over the
        // pressed one.
        button.interactable = false;
        ui.Step();
        Assert.Equal(button.colors.disabledColor, Drawn());
    }

    /// <summary>
    /// The first listener removes the second and adds another during the call, yet that call still
    /// runs exactly the listeners present when it began.
    /// </summary>
    [Fact]
    public void UIEvent_InvokesASnapshot_AndRemovesOnlyWhatWasAdded()
    {
        var e = new UIEvent();
        var log = new List<string>();
        void Second() => log.Add("second");
        e.AddListener(() =>
        {
            log.Add("first");
            e.RemoveListener(Second);
            e.AddListener(() => log.Add("late"));
        });
        e.AddListener(Second);
        // This lambda is a new delegate equal to none of those added, so removing it must change
        // nothing.
        e.RemoveListener(() => log.Add("never added"));

        e.Invoke();
        Assert.Equal(new[] { "first", "second" }, log);
        log.Clear();
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Empty(log);
    }

    [Fact]
    public void Button_Copied_StartsWithItsOwnEmptyClickEvent()
    {
        using var ui = new UiFixture();
        var image = UiFixture.ImageOn(UiFixture.Box(ui.Root, "Button", 0f, 0f, 100f, 100f));
        var button = image.gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        var copy = Dwellara.Engine.Objects.EngineObject.Instantiate(button, ui.Root);
        // The amounts differ so that a mix-up shows in the total: 1 is right, 2 would mean the
        // copy had brought the first listener along into a shared event, and 101 that the original
        // also ran the copy's listener.
        copy.onClick.AddListener(() => clicks += 100);
        button.onClick.Invoke();

        Assert.Equal(1, clicks);
        Assert.Equal(1, copy.onClick.listenerCount);
        // The copied button has to point at the image on its own object, not at the original's.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
    }
}
