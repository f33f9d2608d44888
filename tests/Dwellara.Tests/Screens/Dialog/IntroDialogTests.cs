/*
 * Checks the first greeting that IntroDialog plays through a real DialogController when a
 * character is at home. Build puts both on one game object and gives the intro a function that
 * says who is at home, and preferences that remember who has been greeted. The tests play the
 * lines through, check that greeted or absent characters are left alone and that idle ticks
 * allocate nothing, and look up the shipped texts.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Dwellara.Engine.Preferences;
using Dwellara.Engine.Localisation;
using Dwellara.Screens.Dialog;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Dialog;

public sealed class IntroDialogTests : IDisposable
{
    private readonly FrameFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The dictionary is empty and a missing text comes back as its key, so a test can compare
    /// labels with keys such as DIALOG_INTRO_WELCOME. A null from atHome means that no character is
    /// there.
    /// </summary>
    private (DialogController Dialog, IntroDialog Intro, MemoryPreferences Preferences) Build(Func<string?> atHome)
    {
        var dialog = DialogController.Create(_ui.Root.transform);
        dialog.InjectDialog(_ui.Sounds, new DictionaryLocalization());
        dialog.Initialize();
        var intro = dialog.gameObject.AddComponent<IntroDialog>();
        intro.dialog = dialog;
        var preferences = new MemoryPreferences();
        intro.InjectIntro(null, null, null, preferences, _ui.Bus);
        intro.CharacterAtHome = atHome;
        return (dialog, intro, preferences);
    }

    [Fact]
    public void AtHomeForTheFirstTime_TheCharacterIsWelcomedLineByLine_ByTheGrandmaThenTheClerk_AndTheLastTapClosesTheBox()
    {
        var (dialog, intro, preferences) = Build(() => "slot_0");

        _ui.Step();
        // Due from the first sight: kept at once, so a quit before the end does not greet again.
        Assert.Equal(1, preferences.GetInt(IntroDialog.GreetedKey("slot_0"), 0));
        _ui.Settle();

        var speakers = new List<string>();
        var texts = new List<string>();
        // Settling after each tap lets the next line type to its end, so one tap moves on; during
        // typing, the first tap would only complete the line.
        for (var line = 0; line < IntroDialog.Lines.Count; line++)
        {
            Assert.True(dialog.IsVisible);
            Assert.Equal(line, intro.CurrentLine);
            speakers.Add(dialog.CurrentCharacter);
            texts.Add(dialog._textLabel!.text);
            dialog.OnContinueButtonClicked();
            _ui.Settle();
        }

        Assert.Equal(new[] { DialogSpeakers.Grandma, DialogSpeakers.Grandma, DialogSpeakers.Clerk }, speakers);
        Assert.Equal(new[] { "DIALOG_INTRO_WELCOME", "DIALOG_INTRO_WORK", "DIALOG_INTRO_FURNITURE" }, texts);
        Assert.False(dialog.IsVisible);
        Assert.False(intro.IsRunning);
        _ui.Advance(2f);
        Assert.False(dialog.IsVisible);
    }

    [Fact]
    public void AtHomeAfterTheGreeting_EachFramesCheckAllocatesNothing()
    {
        const string atHome = "slot_0";
        var (_, intro, preferences) = Build(() => atHome);
        preferences.SetInt(IntroDialog.GreetedKey(atHome), 1);
        // One call outside the measurement keeps first-use costs, such as compiling the method,
        // out of the count.
        intro.Tick();

        // The cleanest of three windows: a per-frame allocation shows in each, a one-off runtime cost in one at most.
        var allocated = long.MaxValue;
        // Ends at the first window of 600 calls that allocates nothing; otherwise the smallest of
        // the three is kept, so a single one-off cost cannot fail the test.
        for (var window = 0; window < 3 && allocated != 0; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var frame = 0; frame < 600; frame++)
                intro.Tick();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.False(intro.IsRunning);
    }

    [Fact]
    public void AGreetedCharacter_OrNoneAtHome_IsNotGreeted_ButTheNextCharacterIs()
    {
        // The function given to Build reads this variable on each call, so assigning it later
        // changes who is at home without building again.
        string? atHome = null;
        var (dialog, intro, preferences) = Build(() => atHome);
        preferences.SetInt(IntroDialog.GreetedKey("slot_0"), 1);

        _ui.Advance(2f);
        Assert.False(dialog.IsVisible);
        atHome = "slot_0";
        _ui.Advance(2f);
        Assert.False(dialog.IsVisible);

        atHome = "slot_1";
        _ui.Advance(2f);
        Assert.True(intro.IsRunning);
        Assert.True(dialog.IsVisible);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("ES")]
    public void EverySpeakerAndIntroLine_HasAShippedText(string language)
    {
        var texts = Localization.LoadFolder(Path.Combine(ShippedContent.Folder, "localization"), new CapturingLog(), developmentBuild: true, language);

        // Names are looked up by a key built from the speaker's id, such as DIALOG_GRANDMA_NAME,
        // so a new id in DialogSpeakers also needs a text in both languages.
        foreach (var speaker in DialogSpeakers.Ids)
            Assert.NotEqual("", texts.Get("DIALOG_" + speaker + "_NAME", DialogController.DialogSheet));
        foreach (var (_, key, _) in IntroDialog.Lines)
            Assert.NotEqual("", texts.Get(key, IntroDialog.Sheet));
    }
}
