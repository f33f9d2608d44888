using System;
using System.IO;
using Dwellara.Engine.Localisation;
using Dwellara.Game.Events;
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

    [Fact]
    public void ANewCareer_IsWelcomedLineByLine_ByTheGrandmaThenTheClerk_AndTheLastTapClosesTheBox()
    {
        var dialog = DialogController.Create(_ui.Root.transform);
        dialog.InjectDialog(_ui.Sounds, new DictionaryLocalization());
        dialog.Initialize();
        var intro = dialog.gameObject.AddComponent<IntroDialog>();
        intro.dialog = dialog;
        intro.InjectIntro(_ui.Bus);

        _ui.Bus.Notify(new CareerSelectedEvent("KITCHEN"));
        _ui.Settle();

        var speakers = new System.Collections.Generic.List<string>();
        var texts = new System.Collections.Generic.List<string>();
        for (var line = 0; line < IntroDialog.Lines.Count; line++)
        {
            Assert.True(dialog.IsVisible);
            Assert.Equal(line, intro.CurrentLine);
            speakers.Add(dialog.CurrentCharacter);
            texts.Add(dialog._textLabel!.text);
            // One tap shows the line whole (already shown once settled), the next goes on.
            dialog.OnContinueButtonClicked();
            _ui.Settle();
        }

        Assert.Equal(new[] { DialogSpeakers.Grandma, DialogSpeakers.Grandma, DialogSpeakers.Clerk }, speakers);
        Assert.Equal(new[] { "DIALOG_INTRO_WELCOME", "DIALOG_INTRO_WORK", "DIALOG_INTRO_FURNITURE" }, texts);
        Assert.False(dialog.IsVisible);
        Assert.False(intro.IsRunning);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("ES")]
    public void EverySpeakerAndIntroLine_HasAShippedText(string language)
    {
        var texts = Localization.LoadFolder(Path.Combine(ShippedContent.Folder, "localization"), new CapturingLog(), developmentBuild: true, language);

        foreach (var speaker in DialogSpeakers.Ids)
            Assert.NotEqual("", texts.Get("DIALOG_" + speaker + "_NAME", DialogController.DialogSheet));
        foreach (var (_, key, _) in IntroDialog.Lines)
            Assert.NotEqual("", texts.Get(key, IntroDialog.Sheet));
    }
}
