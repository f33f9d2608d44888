/*
 * Checks text lookup by language, sheet and key, from parsing sheets to switching language and
 * loading a folder. Most tests build a Localization from two small in-memory sheets through Make
 * and read its warnings and errors back from a CapturingLog. The folder tests go through
 * LoadFolder instead, once on temporary files and once on the localisation files the project
 * ships. That last test depends on real content, so editing UI.csv can break it without any code
 * change.
 */
using System;
using System.IO;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Localisation;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Localisation;

public class LocalizationTests
{
    /// <summary>
    /// BYE has no PT_BR text, which sets up the fallback to EN. The two sheets spell the first
    /// header KEY and key, so both spellings have to be accepted.
    /// </summary>
    private const string UiSheet = "KEY,EN,PT_BR\nHELLO,Hello,Olá\nBYE,Bye,\n\"GREET\",\"Hi, you\",\"Oi, você\"\n";
    private const string DialogSheet = "key,EN,PT_BR\nDIALOG_MOM_NAME,Mom,Mãe\n";

    private static Localization Make(CapturingLog log, bool development = true, string? language = null) =>
        new(new[] { LocalizationSheet.Parse("UI", UiSheet), LocalizationSheet.Parse("DIALOG", DialogSheet) }, log, development, language);

    /// <summary>
    /// An empty sheet name means the UI sheet and not a search through them all: DIALOG_MOM_NAME is
    /// found only when DIALOG is named. Unknown keys and sheets give an empty string rather than
    /// null or an exception.
    /// </summary>
    [Theory]
    [InlineData("EN", "HELLO", "", "Hello")]
    [InlineData("EN", "HELLO", "UI", "Hello")]
    [InlineData("EN", "GREET", "", "Hi, you")]
    [InlineData("EN", "DIALOG_MOM_NAME", "DIALOG", "Mom")]
    [InlineData("EN", "DIALOG_MOM_NAME", "", "")]
    [InlineData("EN", "HELLO", "DIALOG", "")]
    [InlineData("EN", "NOPE", "", "")]
    [InlineData("EN", "HELLO", "NO_SUCH_SHEET", "")]
    [InlineData("PT_BR", "HELLO", "", "Olá")]
    [InlineData("PT_BR", "DIALOG_MOM_NAME", "DIALOG", "Mãe")]
    [InlineData("PT_BR", "BYE", "", "Bye")]
    public void Get_ByLanguageKeyAndSheet_GivesTheTextOrTheEmptyText(string language, string key, string sheet, string expected)
    {
        var loc = Make(new CapturingLog());
        Assert.True(loc.SetLanguage(language));

        Assert.Equal(expected, loc.Get(key, sheet));
    }

    /// <summary>
    /// Warnings are remembered per key and sheet. The first two calls both look in UI, so three
    /// calls leave two warnings.
    /// </summary>
    [Fact]
    public void MissingKey_IsLoggedOncePerKey_InDevelopmentBuildsOnly()
    {
        var log = new CapturingLog();
        var loc = Make(log);
        loc.Get("NOPE");
        loc.Get("NOPE", "UI");
        loc.Get("NOPE", "DIALOG");

        Assert.Equal(new[] { "#Localization# Missing key NOPE in sheet UI", "#Localization# Missing key NOPE in sheet DIALOG" },
            log.Texts(LogLevel.Warning));

        var quiet = new CapturingLog();
        Make(quiet, development: false).Get("NOPE");
        Assert.Empty(quiet.Lines);
    }

    /// <summary>
    /// Codes match whatever their case, and CurrentLanguage reports the sheet's own spelling.
    /// Choosing the language already in use still returns true but raises no event, so listeners do
    /// not refresh for nothing.
    /// </summary>
    [Fact]
    public void SetLanguage_KnownCode_SwitchesAndRaisesLanguageChangedOnce()
    {
        var loc = Make(new CapturingLog());
        var raised = 0;
        loc.LanguageChanged += () => raised++;

        Assert.Equal(new[] { "EN", "PT_BR" }, loc.Languages);
        Assert.Equal("EN", loc.CurrentLanguage);
        Assert.True(loc.SetLanguage("pt_br"));
        Assert.True(loc.SetLanguage("PT_BR"));

        Assert.Equal("PT_BR", loc.CurrentLanguage);
        Assert.Equal(1, raised);
        Assert.Equal("Olá", loc.Get("HELLO"));
    }

    [Theory]
    [InlineData("FR")]
    [InlineData("")]
    [InlineData(null)]
    public void SetLanguage_UnknownCode_IsFalseAndChangesNothing(string? code)
    {
        // Starting from PT_BR rather than the default EN shows that a refused code keeps the
        // current language and does not reset it.
        var loc = Make(new CapturingLog(), language: "PT_BR");
        var raised = 0;
        loc.LanguageChanged += () => raised++;

        Assert.False(loc.SetLanguage(code!));

        Assert.Equal("PT_BR", loc.CurrentLanguage);
        Assert.Equal(0, raised);
        Assert.Equal("Olá", loc.Get("HELLO"));
    }

    [Fact]
    public void LanguageChanged_AThrowingListener_IsLoggedAndTheOthersStillRun()
    {
        var log = new CapturingLog();
        var loc = Make(log);
        var reached = false;
        // The throwing listener is subscribed first, so the second one is reached only if each
        // handler's failure is caught on its own.
        loc.LanguageChanged += () => throw new InvalidOperationException("label gone");
        loc.LanguageChanged += () => reached = true;

        loc.SetLanguage("PT_BR");

        Assert.True(reached);
        Assert.Equal(new[] { "InvalidOperationException: label gone" }, log.Texts(LogLevel.Exception));
    }

    [Fact]
    public void LoadFolder_ReadsEachCsvAsASheet_AndLogsOneThatCannotBeRead()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("UI.csv"), UiSheet);
        File.WriteAllText(folder.File("DIALOG.csv"), DialogSheet);
        File.WriteAllText(folder.File("BROKEN.csv"), "KEY,EN\nA,\"never closed\n");
        File.WriteAllText(folder.File("notes.txt"), "ignored");
        var log = new CapturingLog();

        var loc = Localization.LoadFolder(folder.Path, log, developmentBuild: true);

        Assert.Equal(new[] { "DIALOG", "UI" }, loc.Sheets);
        Assert.Equal("Mom", loc.Get("DIALOG_MOM_NAME", "DIALOG"));
        Assert.Equal(new[] { "#Localization# Sheet BROKEN could not be read: Line 2: a quoted field is never closed." }, log.Texts(LogLevel.Error));
    }

    [Fact]
    public void ShippedUiSheet_HasEveryKeyInEveryLanguage()
    {
        var root = ContentRoot.TryLocate();
        Assert.NotNull(root);
        var log = new CapturingLog();
        var loc = Localization.LoadFolder(root!.LocalizationFolder, log, developmentBuild: true);
        var sheet = LocalizationSheet.Parse("UI", File.ReadAllText(Path.Combine(root.LocalizationFolder, "UI.csv")));

        Assert.Contains("EN", loc.Languages);
        Assert.True(loc.Languages.Count >= 2);
        Assert.True(sheet.Count >= 3);
        // A lookup depends on the current language, so each one is selected before the keys are
        // read. The format text must keep {0} in every translation, or the value put into it would
        // not be shown.
        foreach (var language in loc.Languages)
        {
            loc.SetLanguage(language);
            foreach (var key in sheet.Keys)
                Assert.NotEqual("", loc.Get(key));
            Assert.Contains("{0}", loc.Get("UI_LOGIN_ERROR_FORMAT"));
        }
        // With developmentBuild on, a missing key would have left a warning here, and an
        // unreadable sheet an error.
        Assert.Empty(log.Lines);
    }
}
