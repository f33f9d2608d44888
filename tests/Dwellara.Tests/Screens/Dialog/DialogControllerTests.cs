/*
 * Exercises the dialog box as a player meets it: a line fades in with its speaker, types out and
 * waits for a tap. The constructor builds one real DialogController under a FrameFixture, and the
 * tests drive it through Show, ShowWithNoText or Hide, then move the fixture's time on by hand.
 * Results are read from the controller's labels, canvas groups and character render, from recorded
 * sounds, and from a counter raised by the continue callback. Where a test stops advancing decides
 * which phase of the animation it sees.
 */
using System.Linq;
using System;
using Dwellara.Screens.Dialog;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Dialog;

public sealed class DialogControllerTests : IDisposable
{
    private const string Line = "Welcome to your new home, dear."; // 31 characters
    private const string Next = "Tap the furniture button.";
    private readonly FrameFixture _ui = new();
    private readonly DialogController _dialog;
    private int _continues;

    public DialogControllerTests()
    {
        var texts = new DictionaryLocalization()
            .Add("DIALOG", "LINE", Line)
            .Add("DIALOG", "NEXT", Next)
            .Add("DIALOG", "SUB", "Second line")
            .Add("DIALOG", "DIALOG_GRANDMA_NAME", "Grandma")
            .Add("DIALOG", "DIALOG_CLERK_NAME", "Clerk");
        _dialog = DialogController.Create(_ui.Root.transform);
        _dialog.InjectDialog(_ui.Sounds, texts);
        _dialog.Initialize();
        // Round speeds in characters a second make the timing easy to work out: the 31 characters
        // of Line take 3.1 s at SLOW, 1.55 s at NORMAL and 0.775 s at FAST.
        _dialog._textSlowSpeed = 10;
        _dialog._textNormalSpeed = 20;
        _dialog._textFastSpeed = 40;
    }

    public void Dispose() => _ui.Dispose();

    private static TextData Say(string key = "LINE", eTextSpeed speed = eTextSpeed.NORMAL, string? sub = null) => new("DIALOG", key, sub, speed);

    /// <summary>
    /// Each call hands over a new callback on the same counter, so a test with two lines can tell
    /// that a replaced callback did not run as well.
    /// </summary>
    private void Show(string speaker = DialogSpeakers.Grandma, TextData? text = null, BackgroundData? background = null) =>
        _dialog.Show(text ?? Say(), new CharacterData(speaker, eExpression.SMILE), background ?? new BackgroundData(), () => _continues++);

    /// <summary>
    /// The label holds the whole line from the start; typing only raises this limit, so progress is
    /// read here and not from the text.
    /// </summary>
    private int Visible => _dialog._textLabel!.maxVisibleCharacters;

    // The box rises while the background fades in (0.4 s); then the typing starts.
    private void Appear() => _ui.Advance(DialogController.BackgroundFadeSeconds + 0.05f);

    [Theory]
    [InlineData(eTextSpeed.SLOW, 10)]
    [InlineData(eTextSpeed.NORMAL, 20)]
    [InlineData(eTextSpeed.FAST, 40)]
    public void ALine_TypesOneCharacterAfterAnother_AtItsSpeed(eTextSpeed speed, int perSecond)
    {
        Show(text: Say(speed: speed));
        Appear();
        Assert.True(_dialog.IsVisible);
        Assert.True(_dialog.IsPlayingLine);
        Assert.Equal("Grandma:", _dialog._nameLabel!.text);
        Assert.Equal(Line, _dialog._textLabel!.text);

        // Half of 31 characters at 20 a second is 0.775 s. The range below is 13 to 17, because 31
        // / 2 is 15 in whole numbers and Appear has already let the typing run for a moment.
        var half = Line.Length / 2f / perSecond;
        _ui.Advance(half);
        Assert.InRange(Visible, Line.Length / 2 - 2, Line.Length / 2 + 2);

        _ui.Advance(half + 0.1f);
        Assert.Equal(Line.Length, Visible);
        Assert.False(_dialog.IsPlayingLine);
        Assert.Equal(0, _continues);
    }

    [Fact]
    public void ThePatternBehindTheText_ShowsAndMovesWithTheBox_AndStandsStillOnceItIsHidden()
    {
        var pattern = _dialog._textBackground!;
        var image = pattern._image!;
        Assert.Equal(0f, pattern._canvasGroup!.alpha);

        Show();
        Appear();
        var start = image.uvRect;
        // Ticked by hand for one second, without a fixture frame, so the change in uvRect comes
        // from the controller's own Tick. The position scrolls while the width stays the same.
        _dialog.Tick(1f);
        Assert.Equal(1f, pattern._canvasGroup.alpha, 3);
        Assert.NotEqual(start.x, image.uvRect.x);
        Assert.Equal(start.width, image.uvRect.width);

        // Hide takes a null callback. Once the fade has settled, the same one-second Tick must
        // leave the pattern where it was.
        _dialog.Hide(null);
        _ui.Settle();
        var hidden = image.uvRect;
        _dialog.Tick(1f);
        Assert.Equal(0f, pattern._canvasGroup.alpha, 3);
        Assert.Equal(hidden.x, image.uvRect.x);
    }

    [Fact]
    public void TheFrame_TicksTheDialogBox()
    {
        _ui.Ui._dialogBox = _dialog;
        Show();
        Appear();
        var start = _dialog._textBackground!._image!.uvRect.x;

        _ui.Step(30);

        Assert.NotEqual(start, _dialog._textBackground._image!.uvRect.x);
    }

    [Fact]
    public void AnInstantLine_ShowsWhole_AsSoonAsTheBoxIsUp()
    {
        Show(text: Say(speed: eTextSpeed.INSTANT));
        Appear();
        Assert.Equal(Line.Length, Visible);
        Assert.False(_dialog.IsPlayingLine);
    }

    [Fact]
    public void TheFirstTapFinishesTheLine_TheSecondContinuesOnce_AndFurtherTapsDoNothing()
    {
        Show();
        _ui.Step(3);
        // Taps while the box rises are ignored.
        _dialog.OnContinueButtonClicked();
        Assert.Equal(0, _continues);
        Appear();
        // NORMAL needs 1.55 s for the line and Appear stops only a little past the fade, so there
        // is still typing for the next tap to cut short.
        Assert.True(Visible < Line.Length);

        _dialog.OnContinueButtonClicked();
        Assert.Equal(Line.Length, Visible);
        Assert.False(_dialog.IsPlayingLine);
        Assert.Equal(0, _continues);

        // With the line whole, the tap runs the callback and uses it up: the count is still 1
        // after two more taps.
        _dialog.OnContinueButtonClicked();
        Assert.Equal(1, _continues);
        _dialog.OnContinueButtonClicked();
        _dialog.OnContinueButtonClicked();
        Assert.Equal(1, _continues);
    }

    [Fact]
    public void TheSameSpeaker_FadesTheTextAndTypesTheNextLine_WithoutClosingTheBox()
    {
        Show();
        _ui.Settle();
        _ui.Sounds.Played.Clear();

        Show(text: Say("NEXT"), background: new BackgroundData(backgroundVisible: false));
        _ui.Step(2);
        Assert.True(_dialog.IsChangingVisibility);
        Assert.True(_dialog._textContainers[0].alpha < 1f);
        _ui.Settle();

        Assert.True(_dialog.IsVisible);
        Assert.Equal(Next, _dialog._textLabel!.text);
        Assert.Equal(Next.Length, Visible);
        Assert.Equal(1f, _dialog._textContainers[0].alpha);
        Assert.Equal(0f, _dialog._background!.alpha);
        Assert.DoesNotContain(DialogController.DisappearSound, _ui.Sounds.Played);
        Assert.DoesNotContain(DialogController.AppearSound, _ui.Sounds.Played);
    }

    [Fact]
    public void AnotherSpeaker_ClosesAndReopensTheBox_ForTheNewName()
    {
        Show();
        _ui.Settle();
        _ui.Sounds.Played.Clear();

        Show(DialogSpeakers.Clerk, Say("NEXT"));
        var hiddenOnTheWay = false;
        // The box is hidden only for a moment between the two speakers, so the condition notes it
        // on each check and |= keeps it. Waiting for Clerk as well matters, because the old box
        // also counts as visible.
        _ui.Host.RunUntil(() =>
        {
            hiddenOnTheWay |= !_dialog._content!.gameObject.activeSelf;
            return _dialog.IsVisible && !_dialog.IsChangingVisibility && _dialog.CurrentCharacter == DialogSpeakers.Clerk;
        }, 120);
        _ui.Settle();

        Assert.True(hiddenOnTheWay);
        Assert.Equal("Clerk:", _dialog._nameLabel!.text);
        Assert.Equal(Next, _dialog._textLabel!.text);
        Assert.Equal(new[] { DialogController.DisappearSound, DialogController.AppearSound }, _ui.Sounds.Played.ToArray());
        Assert.Equal("DialogView_" + DialogSpeakers.Clerk, _dialog._characterRender!.Current!.name);
        Assert.Equal(2, _dialog._characterRender.ViewCount);
        // The new line's callback is the one that runs.
        _dialog.OnContinueButtonClicked();
        Assert.Equal(1, _continues);
    }

    /// <summary>
    /// A typing line needs the background to catch the tap that finishes it, whatever blockUI says.
    /// Once the line is whole, blockUI alone decides, which is why an INSTANT line without blockUI
    /// catches nothing in either phase.
    /// </summary>
    public static TheoryData<eTextSpeed, bool, bool, bool> Catching() => new()
    {
        // speed, blockUI, catches while typing, catches once shown
        { eTextSpeed.NORMAL, true, true, true },
        { eTextSpeed.NORMAL, false, true, false },
        { eTextSpeed.INSTANT, true, true, true },
        { eTextSpeed.INSTANT, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Catching))]
    public void TheBackgroundCatchesTaps_WhileALineTypes_AndAfterOnlyWhenItBlocks(eTextSpeed speed, bool blockUI, bool whileTyping, bool after)
    {
        Show(text: Say(speed: speed), background: new BackgroundData(true, blockUI));
        _ui.Step(2);
        Assert.Equal(whileTyping, _dialog._background!.blocksRaycasts);
        Assert.Equal(whileTyping, _dialog._background.interactable);
        _ui.Settle();
        Assert.Equal(after, _dialog._background.blocksRaycasts);
        Assert.Equal(after, _dialog._background.interactable);
        Assert.Equal(1f, _dialog._background.alpha);
    }

    [Fact]
    public void ASubText_TypesAfterTheLine_AndALineWithoutOneHidesIt()
    {
        Show(text: Say(sub: "SUB", speed: eTextSpeed.FAST));
        _ui.Settle();
        Assert.True(_dialog._subTextLabel!.gameObject.activeSelf);
        Assert.Equal("Second line".Length, _dialog._subTextLabel.maxVisibleCharacters);

        Show(text: Say("NEXT"));
        _ui.Settle();
        Assert.False(_dialog._subTextLabel.gameObject.activeSelf);
    }

    [Fact]
    public void Hide_PutsTheBoxAway_AndOnAHiddenBoxCallsBackAtOnce()
    {
        var calls = 0;
        // The box has not been shown yet, so there is no animation to wait for and the callback
        // runs inside Hide.
        _dialog.Hide(() => calls++);
        Assert.Equal(1, calls);

        Show();
        _ui.Settle();
        _dialog.Hide(() => calls++);
        // A visible box calls back only when it has gone: the count is still 1 right after Hide
        // and reaches 2 after settling.
        Assert.Equal(1, calls);
        _ui.Settle();
        Assert.Equal(2, calls);
        Assert.False(_dialog.IsVisible);
        Assert.False(_dialog._content!.gameObject.activeSelf);
        Assert.False(_dialog._background!.blocksRaycasts);
        Assert.Null(_dialog._characterRender!.Current);
        Assert.Equal(DialogController.DisappearSound, _ui.Sounds.Played.Last());
    }

    [Fact]
    public void ASpeakerWithoutText_ShowsAlone_CatchesNoTap_AndKeepsTheCallback()
    {
        // This line is not tapped, so its callback is still held when the box hides.
        // ShowWithNoText brings none of its own, and the tap at the end runs the held one.
        Show();
        _ui.Settle();
        _dialog.Hide(null);
        _ui.Settle();

        _dialog.ShowWithNoText(new CharacterData(DialogSpeakers.Grandma, eExpression.MOUTH_OPEN));
        _ui.Settle();

        Assert.True(_dialog.IsVisible);
        Assert.False(_dialog._textTab!.activeSelf);
        Assert.False(_dialog._background!.blocksRaycasts);
        Assert.Equal(0f, _dialog._background.alpha);
        Assert.Equal(eExpression.MOUTH_OPEN, _dialog._characterRender!.Current!.Expression);
        // The grandma calls out with her open mouth.
        Assert.Equal(DialogSpeakers.GrandmaCallSound, _ui.Sounds.Played.Last());
        _dialog.OnContinueButtonClicked();
        Assert.Equal(1, _continues);
    }

    [Fact]
    public void AnUnknownSpeaker_IsRefusedAtOnce()
    {
        // The speaker is checked inside Show, before the content is switched on, so a refusal
        // leaves no half-open box.
        Assert.Throws<ArgumentException>(() => Show("NOBODY"));
        Assert.False(_dialog._content!.gameObject.activeSelf);
    }
}
