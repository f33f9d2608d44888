/*
 * Drives RaylibStandInPresenter by hand, with a manual clock for time and a manual queue for
 * callbacks, and checks its modals, toasts, strips and layout. A test shows a modal, sends pointer
 * events at button centres taken from the current layout, and then drains the queue, because
 * answers reach the callback only there. The constructor sets the screen size before anything is
 * shown, since layout and hit tests depend on it. The last tests call StandInLayout directly with
 * other sizes and body lengths.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Devices;
using Dwellara.Engine.Input;
using Dwellara.Engine.Raylib;
using Dwellara.Engine.Raylib.StandIns;
using Dwellara.Engine.Time;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests.StandIns;

public sealed class RaylibStandInPresenterTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly ManualClock _clock = new();
    private readonly ManualDeviceCallbackQueue _callbacks = new();
    private readonly RaylibStandInPresenter _presenter;
    private readonly List<string> _answers = new();

    public RaylibStandInPresenterTests()
    {
        _presenter = new RaylibStandInPresenter(_callbacks, _clock);
        _presenter.Resize(Width, Height);
    }

    /// <summary>
    /// Button 0 is buy, which is also the default answer after 0 seconds; button 1 is cancel.
    /// </summary>
    private static StandInModal Sheet(string id = "store.purchase") => new(id, "store", "Gems", "100 gems",
        new[] { new StandInButton("buy", "Buy"), new StandInButton("cancel", "Cancel") }, new StandInAnswer("buy", 0f));

    /// <summary>
    /// Close becomes usable 3 seconds after the ad comes up, and the default answer carries the
    /// same delay.
    /// </summary>
    private static StandInModal Interstitial() => new("admediation.interstitial", "admediation", "Ad", "",
        new[] { new StandInButton("close", "Close", 3f) }, new StandInAnswer("close", 3f)) { FullScreen = true };

    private void Show(StandInModal modal) =>
        _presenter.ShowModal(modal, a => _answers.Add($"{modal.Id}:{a.ButtonId}@{a.SecondsOpen:0.0}"));

    // Engine screen coordinates of a button's centre (origin bottom-left).
    private Vector2 CentreOf(int button)
    {
        // A modal must be showing, or there is no layout to read. The layout belongs to the
        // current modal, so the position has to be asked for again once the next one comes up.
        var r = _presenter.CurrentLayout()!.Buttons[button];
        return RaylibAxes.ScreenFromRaylib(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f), Height);
    }

    private bool Send(InputEvent e) => _presenter.Intercept(e);

    [Fact]
    public void PressAndReleaseOnAButton_AnswersAtTheNextDrain_NotInsideTheInput()
    {
        Show(Sheet());
        _clock.AdvanceFrame(1.5f);
        var cancel = CentreOf(1);

        Assert.True(Send(InputEvent.PointerDown(-1, cancel)));
        Assert.True(Send(InputEvent.PointerUp(-1, cancel)));

        Assert.Empty(_answers);
        // The modal closes at the release itself, while its answer still waits in the queue.
        Assert.False(_presenter.IsModalOpen);
        _callbacks.Drain();
        Assert.Equal(new[] { "store.purchase:cancel@1.5" }, _answers);
    }

    [Fact]
    public void WhileAModalShows_EveryPointerEventIsWithheld_AndNoneWithoutOne()
    {
        // False lets the event through to the game, as no modal is up yet.
        Assert.False(Send(InputEvent.PointerDown(-1, new Vector2(10f, 10f))));
        Show(Sheet());

        // The modal withholds moves, wheel turns and presses, even those far from its panel.
        Assert.True(Send(InputEvent.PointerMove(-1, new Vector2(10f, 10f))));
        Assert.True(Send(InputEvent.Wheel(1f)));
        Assert.True(Send(InputEvent.PointerDown(0, new Vector2(1f, 1f))));
    }

    [Theory]
    [InlineData("release elsewhere")]
    [InlineData("press elsewhere")]
    [InlineData("cancelled")]
    [InlineData("other pointer")]
    public void APressThatDoesNotEndOnItsButton_AnswersNothing(string how)
    {
        // An answer needs a press and a release on the same button by the same pointer. Each case
        // breaks one part of that and must leave the modal open.
        Show(Sheet());
        var buy = CentreOf(0);
        var outside = new Vector2(2f, 2f);
        switch (how)
        {
            case "release elsewhere":
                Send(InputEvent.PointerDown(-1, buy));
                Send(InputEvent.PointerUp(-1, outside));
                break;
            case "press elsewhere":
                Send(InputEvent.PointerDown(-1, outside));
                Send(InputEvent.PointerUp(-1, buy));
                break;
            case "cancelled":
                Send(InputEvent.PointerDown(-1, buy));
                // The cancel drops the remembered press, so the release that follows has nothing
                // to complete.
                Send(InputEvent.CancelAll());
                Send(InputEvent.PointerUp(-1, buy));
                break;
            case "other pointer":
                Send(InputEvent.PointerDown(-1, buy));
                Send(InputEvent.PointerUp(0, buy));
                break;
        }
        // Draining before the check matters: an answer wrongly queued would otherwise stay unseen
        // and the test would pass.
        _callbacks.DrainAll();

        Assert.Empty(_answers);
        Assert.True(_presenter.IsModalOpen);
    }

    [Fact]
    public void AButtonEnabledLater_CannotBePressedBeforeThen()
    {
        Show(Interstitial());
        var close = CentreOf(0);
        // The press comes at 2.9 seconds, before the button is enabled at 3. The release at 3.1
        // must not rescue it, so being enabled counts at the press.
        _clock.AdvanceFrame(2.9f);
        Send(InputEvent.PointerDown(-1, close));
        _clock.AdvanceFrame(0.2f);
        Send(InputEvent.PointerUp(-1, close));
        _callbacks.DrainAll();
        Assert.Empty(_answers);

        // A new press at 3.1 seconds works, which shows that the early one left nothing behind
        // that blocks the button.
        Send(InputEvent.PointerDown(-1, close));
        Send(InputEvent.PointerUp(-1, close));
        _callbacks.DrainAll();
        Assert.Equal(new[] { "admediation.interstitial:close@3.1" }, _answers);
    }

    [Theory]
    [InlineData(false, 1.0f, "store.purchase:buy@1.0")] // the sheet's default button
    [InlineData(true, 2.9f, "")] // the ad's close is not enabled yet: nothing is answered, the key is still kept from the game
    [InlineData(true, 3.0f, "admediation.interstitial:close@3.0")]
    public void PressDefault_AnswersWithTheDefaultButton_OnceItIsEnabled(bool ad, float seconds, string expected)
    {
        // With no modal up the key is not taken, so the game may use it.
        Assert.False(_presenter.PressDefault());
        Show(ad ? Interstitial() : Sheet());
        _clock.AdvanceFrame(seconds);

        // True means the key was taken, which holds even at 2.9 seconds when no answer results.
        Assert.True(_presenter.PressDefault());
        Assert.Empty(_answers);
        _callbacks.DrainAll();

        Assert.Equal(expected.Length == 0 ? new string[0] : new[] { expected }, _answers);
        // An empty expectation means the modal was not answered, so it must still be open;
        // otherwise it must have closed.
        Assert.Equal(expected.Length == 0, _presenter.IsModalOpen);
    }

    [Fact]
    public void ModalsShowOneAtATime_AndTheNextCountsFromWhenItCameUp()
    {
        Show(Sheet("first"));
        // The second modal waits behind the first, and its time does not run meanwhile.
        Show(Sheet("second"));
        _clock.AdvanceFrame(2f);
        Send(InputEvent.PointerDown(-1, CentreOf(0)));
        Send(InputEvent.PointerUp(-1, CentreOf(0)));

        // The next modal comes up as soon as the first is answered, before the queue is drained.
        Assert.Equal("second", _presenter.Current!.Id);
        _clock.AdvanceFrame(0.5f);
        Send(InputEvent.PointerDown(-1, CentreOf(1)));
        Send(InputEvent.PointerUp(-1, CentreOf(1)));
        _callbacks.DrainAll();

        // The second modal came up at 2.0 and was answered at 2.5, so it reports 0.5 and not 2.5.
        Assert.Equal(new[] { "first:buy@2.0", "second:cancel@0.5" }, _answers);
        Assert.False(_presenter.IsModalOpen);
    }

    [Fact]
    public void Toasts_ShowThreeAtATime_EachForItsSecondsFromWhenItCameUp()
    {
        // The fourth toast finds three showing and has to wait for a free place.
        for (var i = 0; i < 4; i++)
            _presenter.ShowToast(new StandInToast("notifications", $"T{i}", "due", 4f));

        Assert.Equal(new[] { "T0", "T1", "T2" }, Titles());
        // A toast of 4 seconds is gone at exactly 4. T3 takes a place then and starts its own 4
        // seconds, so it lasts through 3.9 more and ends at 4.0.
        _clock.AdvanceFrame(4f);
        Assert.Equal(new[] { "T3" }, Titles());
        _clock.AdvanceFrame(3.9f);
        Assert.Equal(new[] { "T3" }, Titles());
        _clock.AdvanceFrame(0.1f);
        Assert.Empty(Titles());

        // Asks the presenter anew on each call, so the result follows the clock.
        string[] Titles() => System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(_presenter.VisibleToasts(), t => t.Title));
    }

    [Fact]
    public void Strips_AreShownMovedAndHiddenById()
    {
        _presenter.ShowStrip(new StandInStrip("banner", "admediation", "Ad banner", 170f, StandInEdge.Bottom));
        // The id is the same, so this strip replaces the first one and does not stack beside it.
        _presenter.ShowStrip(new StandInStrip("banner", "admediation", "Ad banner", 170f, StandInEdge.Top));
        Assert.Equal(StandInEdge.Top, Assert.Single(_presenter.Strips()).Edge);

        _presenter.HideStrip("banner");
        // Hiding an id that is no longer shown must do no harm.
        _presenter.HideStrip("banner");
        Assert.Empty(_presenter.Strips());
        // On a screen 960 high, 170 units come to 85 pixels, a factor of one half.
        Assert.Equal(85f, StandInLayout.StripPixels(170f, 960));
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1080, 700, false)]
    [InlineData(320, 480, true)]
    public void Layout_KeepsPanelAndButtonsOnScreenWithoutOverlap(int width, int height, bool fullScreen)
    {
        var layout = StandInLayout.For(width, height, 4, fullScreen, countdown: true);

        Assert.InRange(layout.Panel.X, 0f, width);
        Assert.InRange(layout.Panel.Y + layout.Panel.Height, 0f, height + 0.5f);
        for (var i = 0; i < layout.Buttons.Count; i++)
        {
            var b = layout.Buttons[i];
            // Full-screen layouts are exempt from the countdown check. The half pixel of slack
            // here and below allows for rounding.
            Assert.True(b.Y >= layout.Countdown.Y + layout.Countdown.Height - 0.5f || fullScreen, $"button {i} over the countdown");
            Assert.True(b.Y + b.Height <= layout.Panel.Y + layout.Panel.Height + 0.5f, $"button {i} below the panel");
            if (i > 0)
                Assert.True(b.Y >= layout.Buttons[i - 1].Y + layout.Buttons[i - 1].Height, $"button {i} overlaps");
            // One pixel inside the top-left corner must hit this very button, which ties the drawn
            // rects to the hit test.
            Assert.Equal(i, layout.ButtonAt(b.X + 1f, b.Y + 1f));
        }
        // A point left of the panel hits nothing, which is reported as −1.
        Assert.Equal(-1, layout.ButtonAt(layout.Panel.X - 1f, layout.Buttons[0].Y + 1f));
    }

    [Theory]
    //          lines  body grows  text smaller
    [InlineData(3, false, false)]
    [InlineData(14, true, false)]
    [InlineData(60, true, true)]
    public void ALongBody_GrowsThePanelToHoldIt_AndGetsSmallerTextOnlyWhenTheScreenCannotHoldIt(int lines, bool grows, bool smaller)
    {
        // A text of so many lines at any width, each line 1.3 text sizes high.
        float Needed(float size, float width) => lines * size * 1.3f;
        var usual = StandInLayout.For(Width, Height, 2, fullScreen: false, countdown: false);

        // The same layout with a measuring function added; comparing it with the usual one shows
        // what the body text changed.
        var fitted = StandInLayout.For(Width, Height, 2, fullScreen: false, countdown: false, Needed);

        Assert.Equal(grows, fitted.Body.Height > usual.Body.Height);
        Assert.Equal(smaller, fitted.BodySize < usual.BodySize);
        // Sixty lines need 78 text sizes of height, more than 960 pixels for sizes above about
        // 12.3. Shrinking stops at a scale of 0.6, and there the body may still not fit.
        Assert.True(Needed(fitted.BodySize, fitted.Body.Width) <= fitted.Body.Height + 0.5f || lines == 60 && fitted.BodyTextScale == 0.6f);
        Assert.InRange(fitted.Panel.Y, 0f, Height);
        Assert.True(fitted.Panel.Y + fitted.Panel.Height <= Height + 0.5f, "the panel runs off the screen");
        Assert.True(fitted.Buttons[0].Y >= fitted.Body.Y + fitted.Body.Height, "a button over the body");
    }
}
