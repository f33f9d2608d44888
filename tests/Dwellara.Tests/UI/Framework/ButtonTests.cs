/*
 * Tests the press, click, repeat, notification, swipe and toggle behaviour of two button families,
 * the framework's ButtonBase and the game's DwellaraButtonBase. The Framework and Game helpers
 * build a button on a UiFixture with a recording sound service, and Held puts a repeating button
 * of either family behind one shape so that the same test can run on both. Tests send pointer
 * input through the fixture, then step frames or advance the clock, because releases, repeats and
 * colours take time. They finally compare counted clicks, recorded times, sounds and colours.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.UI;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Framework;

/// <summary>
/// Keeps the sound names in the order they were asked for, repeats included, so tests can check
/// both what was played and how often.
/// </summary>
internal sealed class RecordingSound : ISoundService
{
    public List<string> Played { get; } = new();

    public void PlaySound(string name) => Played.Add(name);
}

public class ButtonTests
{
    /// <summary>
    /// Gives a 400 by 120 spot at the centre of its parent, or of the fixture's root when no parent
    /// is passed.
    /// </summary>
    private static RectTransform Spot(UiFixture ui, string name, Transform? parent = null) =>
        UiFactory.Anchored(parent ?? ui.Root.transform, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 120f));

    /// <summary>
    /// The sound service is set before the frame is stepped, so the button is already complete when
    /// its first frame runs.
    /// </summary>
    private static T Game<T>(UiFixture ui, RecordingSound sound, string name = "Owner.Button", Transform? parent = null) where T : DwellaraButtonBase, new()
    {
        var button = UiFactory.Button<T>(Spot(ui, name, parent), "Go", UiTheme.Accent, UiTheme.OnAccent);
        button.soundService = sound;
        ui.Step();
        return button;
    }

    /// <summary>
    /// Assembles the button by hand, with the panel's image as its background, and returns it as
    /// ButtonBase; a caller that needs the concrete type has to cast.
    /// </summary>
    private static ButtonBase Framework<T>(UiFixture ui, RecordingSound sound) where T : ButtonBase, new()
    {
        var rect = Spot(ui, "Owner.Button");
        var image = UiFactory.Panel(rect, UiTheme.Accent);
        var button = rect.gameObject.AddComponent<T>();
        button._background = image;
        button.soundService = sound;
        ui.Step();
        return button;
    }

    [Fact]
    public void ButtonBase_Tapped_ClicksWithTheDefaultSound_AndRaisesReleasedAfterItsAnimation()
    {
        using var ui = new UiFixture();
        var sound = new RecordingSound();
        var button = Framework<ButtonBase>(ui, sound);
        var clicks = 0;
        var released = 0;
        button.onClick.AddListener(() => clicks++);
        button.onClickReleased.AddListener(() => released++);

        ui.Tap((RectTransform)button.transform);
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "ui_button_click" }, sound.Played);
        // The click is there straight after the tap, but the released event waits for the
        // animation, so 0.3 s must pass before it and the restored scale are checked.
        ui.Host.Advance(0.3f);

        Assert.Equal(1, released);
        Assert.Equal(1f, button.transform.localScale.X, 3);
    }

    [Fact]
    public void ButtonBase_NotInteractable_PlaysTheReleaseButDoesNotClick()
    {
        using var ui = new UiFixture();
        var sound = new RecordingSound();
        var button = Framework<ButtonBase>(ui, sound);
        button.interactable = false;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Tap((RectTransform)button.transform);
        // The wait makes sure that a click or sound delayed by the animation would be caught as
        // well.
        ui.Host.Advance(0.3f);

        Assert.Equal(0, clicks);
        Assert.Empty(sound.Played);
    }

    [Fact]
    public void ButtonBase_DisabledWhilePressed_ReleasesItself_AsAClick()
    {
        using var ui = new UiFixture();
        var button = Framework<ButtonBase>(ui, new RecordingSound());
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Input.PointerDown(0, RectTransformUtility.ScreenCenter((RectTransform)button.transform));
        ui.Step();
        Assert.True(button.IsPressedDown);
        // No frame is stepped after this: deactivating the object must release the press at once,
        // and that release counts as the one click.
        button.gameObject.SetActive(false);

        Assert.False(button.IsPressedDown);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ButtonRepeatable_HeldFromColdStart_ClicksAtTheRepeatTimes()
    {
        using var ui = new UiFixture();
        var button = Framework<ButtonRepeatable>(ui, new RecordingSound());
        var times = new List<float>();
        button.onClick.AddListener(() => times.Add(Engine.Time.Time.time));
        // The clock is moved away from zero first, so the click times below only make sense
        // relative to the moment of the press.
        ui.Host.Advance(1f);
        ui.Input.PointerDown(0, RectTransformUtility.ScreenCenter((RectTransform)button.transform));
        ui.Step();
        var start = Engine.Time.Time.time;

        // Frames of 1 ms keep the clicks close to their due times; with coarse frames each click
        // would wait for the next frame and miss the two-decimal comparison.
        ui.Host.Advance(1.2f, 0.001f);

        // The gaps shrink as clicks add up: 0.5 s after the first, 0.2 s after the second, 0.182 s
        // after the third and 0.176 s after the fourth.
        var expected = new[] { 0f, 0.5f, 0.7f, 0.882f, 1.058f };
        Assert.True(times.Count >= expected.Length, string.Join(", ", times));
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], times[i] - start, 2);
    }

    /// <summary>
    /// The rows fit 0.2 − 0.006 × clicks with a floor of 0.05: 3 clicks give 0.182 and 25 give
    /// 0.05, while 40 would give −0.04 and stays at 0.05.
    /// </summary>
    [Theory]
    [InlineData(1, 0.194f)]
    [InlineData(3, 0.182f)]
    [InlineData(25, 0.05f)]
    [InlineData(40, 0.05f)]
    public void RepeatDelay_FallsToTheFinalDelayAtTheTwentyFifthClick(int clicks, float delay)
    {
        var repeater = new ClickRepeater();
        repeater.Reset();
        for (var i = 0; i < clicks; i++)
            Assert.True(repeater.IsClickDue(100f + i, 0f));

        Assert.Equal(clicks, repeater.ClicksCount);
        Assert.Equal(clicks == 2 ? 0.2f : delay, repeater.ClickDelay, 4);
    }

    [Fact]
    public void ButtonRepeatable_MadeNotInteractableWhileHeld_ReleasesOnTheNextFrame()
    {
        using var ui = new UiFixture();
        var button = Framework<ButtonRepeatable>(ui, new RecordingSound());
        ui.Input.PointerDown(0, RectTransformUtility.ScreenCenter((RectTransform)button.transform));
        ui.Step();

        button.interactable = false;
        // The button lets go during a frame, so one step is needed between the change and the
        // check.
        ui.Step();

        Assert.False(button.IsPressedDown);
    }

    /// <summary>A held repeating button of either family, with what the test needs of it: its clicks, its sounds, its hold and a way to disable it.</summary>
    private static (PressableButton Button, List<float> Times, RecordingSound Sound, System.Action Disable) Held(UiFixture ui, string family)
    {
        var sound = new RecordingSound();
        var times = new List<float>();
        PressableButton button;
        System.Action disable;
        // Any family name other than "framework" yields the game's button.
        if (family == "framework")
        {
            var framework = (ButtonRepeatable)Framework<ButtonRepeatable>(ui, sound);
            framework.onClick.AddListener(() => times.Add(Engine.Time.Time.time));
            (button, disable) = (framework, () => framework.interactable = false);
        }
        else
        {
            // The group has to be the button's parent, since disabling it is how the game's button
            // is disabled here.
            var group = UiFactory.Stretch(ui.Root.transform, "Group").gameObject.AddComponent<CanvasGroup>();
            var game = Game<DwellaraButtonRepeatable>(ui, sound, parent: group.transform);
            game.onClick.AddListener(() => times.Add(Engine.Time.Time.time));
            // The game's button counts its group: a group made not interactable disables it.
            (button, disable) = (game, () => group.interactable = false);
        }
        return (button, times, sound, disable);
    }

    [Theory]
    [InlineData("framework")]
    [InlineData("game")]
    public void RepeatingButtons_HeldFromColdStart_ClickAtTheSameTimes_WithThrottledFeedback(string family)
    {
        using var ui = new UiFixture();
        var (button, times, sound, _) = Held(ui, family);
        ui.Host.Advance(1f);
        ui.Input.PointerDown(0, RectTransformUtility.ScreenCenter((RectTransform)button.transform));
        ui.Step();
        var start = Engine.Time.Time.time;

        // Five seconds is long enough to reach the shortest delay: the 25th click falls at about
        // 3.3 s, and the remaining 1.7 s at 0.05 s each bring some 33 more, well over the 30 asked
        // for below.
        ui.Host.Advance(5f, 0.001f);

        var expected = new[] { 0f, 0.5f, 0.7f, 0.882f, 1.058f };
        Assert.True(times.Count >= expected.Length, string.Join(", ", times));
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], times[i] - start, 2);
        // Once the clicks come every 0.05 s, the feedback (0.07 s apart at least) falls behind the clicks.
        Assert.True(times.Count > 30, string.Join(", ", times));
        // The upper bound of one less than the clicks proves that some feedback was skipped; the
        // lower bound proves that it did not stop after the first click.
        Assert.InRange(sound.Played.Count, 2, times.Count - 1);
    }

    [Theory]
    [InlineData("framework")]
    [InlineData("game")]
    public void RepeatingButtons_DisabledWhileHeld_ReleaseOnTheNextFrame_AndClickNoMore(string family)
    {
        using var ui = new UiFixture();
        var (button, times, _, disable) = Held(ui, family);
        ui.Input.PointerDown(0, RectTransformUtility.ScreenCenter((RectTransform)button.transform));
        ui.Step();

        disable();
        ui.Step();
        // The count is taken after the frame that releases the button, so a click made by the
        // release itself is allowed, but none may follow in the next second.
        var clicks = times.Count;
        ui.Host.Advance(1f);

        Assert.False(button.IsPressedDown);
        Assert.Equal(clicks, times.Count);
    }

    [Fact]
    public void GameButton_InANonInteractableGroup_NeitherPressesNorClicks()
    {
        using var ui = new UiFixture();
        var group = UiFactory.Stretch(ui.Root.transform, "Group").gameObject.AddComponent<CanvasGroup>();
        // The button's own flag stays untouched; it must count as disabled through its group
        // alone.
        group.interactable = false;
        var button = Game<DwellaraButtonBase>(ui, new RecordingSound(), parent: group.transform);
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Tap((RectTransform)button.transform);

        Assert.False(button.IsEnabled);
        Assert.Equal(0, clicks);
        // The disabled colour is applied through this call and is given 0.3 s to be reached.
        button.OnInteractableSet();
        ui.Host.Advance(0.3f);
        Assert.Equal(UiTheme.Disabled, button._background!.color);
    }

    [Fact]
    public void GameButton_AfterIgnoreNextClick_SoundsButDoesNotClick_ThenClicksAgain()
    {
        using var ui = new UiFixture();
        var sound = new RecordingSound();
        var button = Game<DwellaraButtonBase>(ui, sound);
        var clicks = 0;
        var released = 0;
        button.onClick.AddListener(() => clicks++);
        button.onClickReleased.AddListener(() => released++);

        // Only the click is swallowed: the sound and the released event still come. The request is
        // used up by one tap, so the second tap clicks normally.
        button.IgnoreNextClick();
        ui.Tap((RectTransform)button.transform);
        ui.Host.Advance(0.3f);
        Assert.Equal(0, clicks);
        Assert.Equal(1, released);
        Assert.Single(sound.Played);

        ui.Tap((RectTransform)button.transform);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void GameButton_NotificationOffRightAfterOn_LeavesTheRestingColour()
    {
        using var ui = new UiFixture();
        var button = Game<DwellaraButtonBase>(ui, new RecordingSound());
        button._notificationColor = UiTheme.Warning;

        button.SetNotificationOn();
        ui.Host.Advance(0.2f);
        // Proves that the pulse had really begun; otherwise the colour check at the end would pass
        // without anything having been restored.
        Assert.NotEqual(UiTheme.Accent, button._background!.color);
        button.SetNotificationOff();
        ui.Host.Advance(0.5f);

        Assert.Equal(UiTheme.Accent, button._background.color);
    }

    [Fact]
    public void AMadeButtonsNotification_PulsesALittleLighter_AndItsWhiteCaptionStaysReadable()
    {
        using var ui = new UiFixture();
        var button = Game<DwellaraButtonBase>(ui, new RecordingSound());

        button.SetNotificationOn();
        // One pulse length after the start is the moment taken as the lightest point of the pulse.
        ui.Host.Advance(DwellaraButtonBase.NotificationPulse);
        var peak = button._background!.color;

        // Lighter than at rest in every channel, yet as far from the caption's white as a third of the way there.
        Assert.True(peak.r >= UiTheme.Accent.r && peak.g >= UiTheme.Accent.g && peak.b >= UiTheme.Accent.b && peak != UiTheme.Accent, $"peak {peak}");
        var rest = Distance(UiTheme.Accent, UiTheme.OnAccent);
        // Going a third of the way to the caption's colour leaves about 0.67 of the resting
        // distance, which is above the 0.6 limit; a much stronger pulse would fail.
        Assert.True(Distance(peak, UiTheme.OnAccent) > rest * 0.6f, $"peak {peak}: {Distance(peak, UiTheme.OnAccent)} from the caption, {rest} at rest");
    }

    /// <summary>
    /// Straight-line distance over red, green and blue, with alpha left out; black to white gives
    /// about 1.73.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        System.MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void SwipeButton_ClicksOnReleaseOnlyWhenEnabled_AndNotAfterASwipe(bool interactable, bool ignored, int clicks)
    {
        using var ui = new UiFixture();
        var button = Game<DwellaraSwipeButton>(ui, new RecordingSound());
        // With the animation off the click comes with the release itself, so the count can be
        // checked without advancing time.
        button._animateOnClick = false;
        button.interactable = interactable;
        var count = 0;
        button.onClick.AddListener(() => count++);
        if (ignored)
            button.IgnoreNextClick();

        ui.Tap((RectTransform)button.transform);

        Assert.Equal(clicks, count);
    }

    [Fact]
    public void SwipeButton_Animated_ClicksInTheMiddleOfItsAnimation()
    {
        using var ui = new UiFixture();
        var button = Game<DwellaraSwipeButton>(ui, new RecordingSound());
        var count = 0;
        button.onClick.AddListener(() => count++);

        ui.Tap((RectTransform)button.transform);
        // With the animation on, the tap alone does not click yet; the click arrives while the
        // animation plays, and the scale is back to 1 after half a second.
        Assert.Equal(0, count);
        ui.Host.Advance(0.5f);

        Assert.Equal(1, count);
        Assert.Equal(1f, button.transform.localScale.X, 3);
    }

    [Fact]
    public void ToggleButton_InitDoesNotCall_ATapCallsWithTheNewState()
    {
        using var ui = new UiFixture();
        var button = Game<DwellaraToggleButton>(ui, new RecordingSound(), "Settings.Sound");
        var states = new List<bool>();
        var mark = UiFactory.Anchored(button.transform, "Settings.SoundMark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        button._toggleMark = mark;
        // Both positions differ from the mark's starting 0, so Init and the tap each have to move
        // it for the checks to pass.
        button._onPosX = 100f;
        button._offPosX = -100f;

        // Init places the mark at once, with no frame stepped, and stays silent; only the tap
        // reports, passing the state after the flip from false to true.
        button.Init(false, states.Add);
        Assert.Empty(states);
        Assert.Equal(-100f, mark.anchoredPosition.X);

        ui.Tap((RectTransform)button.transform);
        ui.Host.Advance(0.2f);

        Assert.Equal(new[] { true }, states);
        Assert.Equal(100f, mark.anchoredPosition.X, 3);
    }
}
