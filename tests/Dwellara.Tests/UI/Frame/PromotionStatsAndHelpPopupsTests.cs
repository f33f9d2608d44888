/*
 * Exercises the promotion, stats and help popups together with the header, on a frame wired to a
 * real career, economy and party model. The constructor starts the party fixture, builds the
 * career adapter, injects it and the popups' other needs, and only then calls
 * InitializeAfterCareer. Tests change the economy or call a Show method, let the UI settle, and
 * read the popups' own labels, buttons and recorded sounds. Step moves the UI on only a little,
 * which lets some tests look at a popup that is still opening or closing.
 */
using Dwellara.Kernel.Utils;
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.User;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Statistics;
using Dwellara.Kernel.Messaging;
using Dwellara.Game.Status;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Parties;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.UI.Framework;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using Xunit;

namespace Dwellara.Tests.UI.Frame;

/// <summary>
/// The promotion, stats and help popups of the frame over a real career: the promotion opened by the career itself,
/// its close action, the stats read from the status, bonuses and parties, the support mail, and the header's status slot.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class PromotionStatsAndHelpPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so these fixtures are not
    /// shared between tests and the recorded sounds and events start afresh.
    /// </summary>
    private readonly FrameFixture _ui = new();
    private readonly PartyFixture _party = new();
    private readonly TestApplication _application = new();
    private readonly UserModel _user = new() { id_user = "u-42" };
    /// <summary>
    /// The expected texts are built from these entries: "{0}/h" gives "+100/h", and "{0} status
    /// bonus" filled with "Business" gives "Business status bonus".
    /// </summary>
    private readonly DictionaryLocalization _texts = new DictionaryLocalization()
        .Add("COMMON", CareerUIAdapter.SalaryFormatKey, "{0}/h")
        .Add("JOBS", "JB_OFFICE_LEAD_NAME", "Team lead")
        .Add("UI", "UI_CAREER_OFFICE", "Business")
        .Add("UI", CharacterStatsPopup.StatusBonusKey, "{0} status bonus");
    private readonly CareerUIAdapter _career;

    public PromotionStatsAndHelpPopupsTests()
    {
        // The party fixture is started before its economy is handed to the adapters and popups
        // below.
        _party.Start(0);
        _career = new CareerUIAdapter(_ui.Ui, _texts, FixedCultureProvider.EnUs, Economy.Career, GameColors.Library);
        _ui.Ui.InjectCareer(_career);
        _ui.Ui._newJobPopup!.InjectPopup(_career, _ui.Sounds);
        _ui.Ui._characterStatsPopup!.InjectPopup(FixedCultureProvider.EnUs, _texts, Economy.Bonus, null, Economy.Career, _career, Economy.Status,
            new PartyUIAdapter(FixedCultureProvider.EnUs, _party.Parties));
        _ui.Ui._faqPopup!.InjectPopup(_user, _application);
        _ui.Header.InjectHeader(_ui.Bus, FixedCultureProvider.EnUs, _texts, _ui.Wallet, null, _ui.Ui, Economy.Status);
        // This call comes after the injections, since the career set-up works on the adapter and
        // header they provide; the tests then begin from a settled frame.
        _ui.Ui.InitializeAfterCareer();
        _ui.Settle();
    }

    public void Dispose()
    {
        _party.Dispose();
        _ui.Dispose();
    }

    private EconomyFixture Economy => _party.Economy;

    private NewJobPopup Promotion => _ui.Ui._newJobPopup!;

    private CharacterStatsPopup Stats => _ui.Ui._characterStatsPopup!;

    /// <summary>Status 1, two skill upgrades and popularity 10: what the next tier asks.</summary>
    private void MeetTheNextTier()
    {
        // The sofa is placed before ResetStatus so that the recalculated status includes it.
        Economy.Place("D1", "SOFA");
        Economy.Status.ResetStatus();
        Economy.Statistics.SetInt(StatisticsConstants.IMPROVEMENTS_COUNT, 2);
        // Popularity is written both to the economy's value and to the party model's base, so the
        // two agree on 10.
        Economy.Popularity.Value = 10f;
        _party.Parties.Model!.popularityBase = 10f;
    }

    /// <summary>
    /// Any name other than the first two falls through to the help popup, and Open below falls
    /// through the same way; a new popup needs a case in both.
    /// </summary>
    private DwellaraPopup PopupNamed(string name) => name switch
    {
        NewJobPopup.ObjectName => Promotion,
        CharacterStatsPopup.ObjectName => Stats,
        _ => _ui.Ui._faqPopup!,
    };

    private void Open(string name)
    {
        // Passing null opens the promotion without a close action.
        if (name == NewJobPopup.ObjectName)
            _ui.Ui.ShowNewJobPopup(null);
        else if (name == CharacterStatsPopup.ObjectName)
            _ui.Ui.ShowCharacterStatsPopup();
        else
            _ui.Ui.ShowFAQPopup();
        _ui.Settle();
    }

    [Fact]
    public void APromotion_OpensThePopup_WithTheNewJobAndBothSalaries_AndTheJingle()
    {
        MeetTheNextTier();

        // The test calls no Show method: the popup must open purely because the career unlocked a
        // tier.
        Assert.True(Economy.Career.TryUnlockNextTier());
        _ui.Settle();

        Assert.True(Promotion.IsVisible);
        Assert.Same(Promotion, _ui.Ui.TopMostMenu);
        Assert.Equal("Team lead", Promotion.JobText);
        Assert.Equal("+100/h", Promotion.OldSalaryText);
        Assert.Equal("+250/h", Promotion.NewSalaryText);
        // Button clicks are filtered out, leaving the opening sound and the jingle, which must
        // come in this order and once each.
        Assert.Equal(new[] { DwellaraUISystem.PopupOpenSound, NewJobPopup.JingleSound }, _ui.Sounds.Played.Where(s => s != "ui_button_click"));
        Assert.Equal(1f, Promotion._content!.alpha, 3);
        Assert.True(Promotion._jobBackground!.IsContentActive, "its own dotted background stands behind it");
        Assert.Equal(BackgroundParallax.eParallaxType.DOTS, Promotion._jobBackground.CurrentParallaxType);
        // Its wave, as the menu background's, takes the career area's colour.
        var office = GameColors.Library.GetAssociatedColor(GameColors.AreaKey("OFFICE"));
        // If the office colour were the same as the general one, the two colour checks below would
        // pass even with no career colour applied.
        Assert.NotEqual(BackgroundController.AreaColorGeneral, office);
        Assert.Equal(office, Promotion._jobBackground._bottomWave!.color);
        Assert.Equal(office, _ui.Ui._backgroundController!.GetWaveColor());
    }

    [Fact]
    public void ThePromotionCloseAction_RunsAsTheHideStarts_OncePerOpening_TheLatestOneOnly()
    {
        var runs = new List<string>();
        // This first action must never run, because the second call replaces it before the popup
        // closes.
        _ui.Ui.ShowNewJobPopup(() => runs.Add("first"));
        _ui.Settle();
        // A second call while it is open does not open it again but replaces the action.
        _ui.Ui.ShowNewJobPopup(() => runs.Add("second while " + (Promotion.IsVisible ? "shown" : "hidden")));
        _ui.Settle();

        Promotion._okButton!.onClick.Invoke();
        // A single step starts the hide without finishing it. The action reads IsVisible when it
        // runs, so the text "second while shown" proves that it ran before the popup was gone.
        _ui.Step();
        Assert.Equal(new[] { "second while shown" }, runs);
        Assert.True(Promotion.IsVisible, "the hide has only started");
        _ui.Settle();
        Assert.False(Promotion.IsVisible);

        // Reopening with null and closing with the back key must leave the list as it was; a close
        // action kept from the earlier opening would add a second entry.
        _ui.Ui.ShowNewJobPopup(null);
        _ui.Settle();
        _ui.Ui.OnAndroidBackButtonClicked();
        _ui.Settle();
        Assert.Equal(new[] { "second while shown" }, runs);
        Assert.False(Promotion.IsVisible);
    }

    [Fact]
    public void AScreenAskingForThePromotion_InTheSameMomentAsTheCareer_OnlySetsTheCloseAction_TheJinglePlaysOnce()
    {
        MeetTheNextTier();
        var closed = 0;

        Assert.True(Economy.Career.TryUnlockNextTier());
        // Only one step is taken, not a full settle, so the screen's request below arrives while
        // the career's own opening is still under way.
        _ui.Step();
        _ui.Ui.ShowNewJobPopup(() => closed++);
        _ui.Settle();
        Promotion._okButton!.onClick.Invoke();
        _ui.Settle();

        // Two requests lead to one opening: a second jingle would fail here, while the close
        // action handed over by the later request still runs exactly once.
        Assert.Single(_ui.Sounds.Played, NewJobPopup.JingleSound);
        Assert.Equal(1, closed);
        Assert.False(Promotion.IsVisible);
    }

    [Fact]
    public void OnceTheCareerIsDisposed_APromotionOpensNothing_AndTheHeaderNoLongerBops()
    {
        MeetTheNextTier();
        _ui.Ui.DisposeBeforeCareer();

        // The unlock still succeeds after the disposal: the career goes on working, and only the
        // adapter has stopped listening to it.
        Assert.True(Economy.Career.TryUnlockNextTier());
        Economy.Career.OnPayAdded(100);
        _ui.Settle();

        Assert.False(_career.IsListening);
        Assert.False(Promotion.IsVisible);
        Assert.False(Tweens.IsTweening(_ui.Header._moneyLabel!));
    }

    [Fact]
    public void AnHourlyPay_MakesTheHeaderMoneyBop()
    {
        Economy.Career.OnPayAdded(100);

        Assert.True(Tweens.IsTweening(_ui.Header._moneyLabel!.transform));
        // The colour is read when the tint time has passed, while the label still differs from its
        // resting ink.
        _ui.Advance(DwellaraHeader.BopTintTime);
        Assert.NotEqual(Dwellara.UI.Look.UiTheme.Ink, _ui.Header._moneyLabel.color);
    }

    /// <summary>
    /// Pairs each popup with both ways to close it, 3 × 2 = 6 cases; a new popup name adds two
    /// more.
    /// </summary>
    public static IEnumerable<object[]> PopupsAndCloses() =>
        from popup in new[] { NewJobPopup.ObjectName, CharacterStatsPopup.ObjectName, FAQPopup.ObjectName }
        from close in new[] { "button", "back key" }
        select new object[] { popup, close };

    [Theory]
    [MemberData(nameof(PopupsAndCloses))]
    public void EachPopup_OpensAboveTheHeader_KeepsTheWorld_AndClosesByItsButtonOrTheBackKey(string name, string close)
    {
        var popup = PopupNamed(name);
        // Events and sounds recorded while the frame was being set up are dropped, so that the
        // exact event list and the first sound below belong to this popup alone.
        _ui.Events.Clear();
        _ui.Sounds.Played.Clear();

        Open(name);
        Assert.Equal(new[] { "MenuOpeningEvent:" + name, "MenuOpenEvent:" + name }, _ui.Events);
        // The order is the header's own plus the initial menu offset, which puts a single open
        // popup above the header.
        Assert.Equal(_ui.Header.SortingOrder + _ui.Ui._menusInitialSortOrder, popup.SortingOrder);
        Assert.True(_ui.Camera.enabled, "a popup leaves the world drawn");
        Assert.False(_ui.Ui.ShouldBlockSelectSystem());

        if (close == "back key")
        {
            _ui.Ui.OnAndroidBackButtonClicked();
        }
        else
        {
            // The close button has a different field name in the promotion, hence the choice by
            // type.
            var button = popup switch
            {
                NewJobPopup p => p._okButton,
                CharacterStatsPopup p => p._closeButton,
                FAQPopup p => p._closeButton,
                _ => null,
            };
            button!.onClick.Invoke();
        }
        _ui.Settle();

        Assert.False(popup.IsVisible);
        Assert.Null(_ui.Ui.TopMostMenu);
        // The whole list is compared, so each of the four events must come once and in this order,
        // whichever way the popup was closed.
        Assert.Equal(new[] { "MenuOpeningEvent:" + name, "MenuOpenEvent:" + name, "MenuClosingEvent:" + name, "MenuClosedEvent:" + name }, _ui.Events);
        // Only the first and last sounds are fixed, because what lies between depends on the case:
        // the promotion adds its jingle and the button route may add a click.
        Assert.Equal(DwellaraUISystem.PopupOpenSound, _ui.Sounds.Played.First());
        Assert.Equal(DwellaraUISystem.PopupCloseSound, _ui.Sounds.Played.Last());
    }

    [Fact]
    public void TheStats_ShowTheStatusTheBonusesAndThePopularity_OnceTheStylistWorks()
    {
        MeetTheNextTier();
        // Money is set well above need so that the research upgrade goes through; its effect is
        // the +20.00% income bonus checked below.
        Economy.Money.SetMoney(1_000_000);
        Assert.True(Economy.Career.LevelUpResearch("SK_PAY"));
        // Level 1 is the working stylist; the test with level 0 expects the popularity tab to be
        // hidden.
        _party.Parties.Model!.level = 1;
        _party.Parties.Model.popularityBase = 1234.9f;

        Open(CharacterStatsPopup.ObjectName);

        Assert.Equal("1", Stats._levelLabel!.text);
        Assert.Equal(Economy.Status.GetNextLevelProgressFormatted(), Stats._levelProgressLabel!.text);
        Assert.Equal("Business status bonus", Stats._careerStatusBonusTextLabel!.text);
        Assert.Equal("+20.00%", Stats._incomeBonusLabel!.text);
        Assert.Equal("+0.00%", Stats._globalIncomeBonusLabel!.text);
        Assert.Equal("+0.00%", Stats._globalStatusBonusLabel!.text);
        Assert.True(Stats._popularityTab!.activeSelf);
        // The popularity tab has to be the last child of its parent.
        Assert.Equal(Stats._popularityTab.transform.parent!.childCount - 1, Stats._popularityTab.transform.GetSiblingIndex());
        // The fraction is cut, not rounded: 1234.9 would round to 1,235. The comma is the grouping
        // of the en-US culture.
        Assert.Equal("1,234", Stats._popularityLabel!.text);
    }

    [Fact]
    public void TheStats_TimeInTheGame_FitsItsRowWithBothUnits()
    {
        // A local dictionary supplies the unit names, which the shared texts do not contain.
        var texts = new DictionaryLocalization().Add("COMMON", "CM_DAYS", "days").Add("COMMON", "CM_HOURS", "hours");
        Open(CharacterStatsPopup.ObjectName);
        var label = Stats._gameTimeLabel!;

        // 12 × 86400 + 23 × 3600 = 1,119,600 seconds, which reads as "12 days 23 hours". The label
        // is overwritten after opening so that a long two-unit text is measured in the popup's
        // real layout.
        label.text = (12 * 86400 + 23 * 3600).ToLongReadableTime(2, TIME_UNIT.HOUR, TIME_UNIT.DAY, FixedCultureProvider.EnUs, texts);
        _ui.Settle();

        Assert.Equal("12 days 23 hours", label.text);
        Assert.True(label.preferredWidth <= label.rectTransform.rect.width,
            $"\"{label.text}\" is {label.preferredWidth} wide in a box of {label.rectTransform.rect.width}");
    }

    [Fact]
    public void TheStats_HideThePopularity_WhileTheStylistDoesNotWork_AndFillTheBarFromTheStatus()
    {
        // Two decorations are placed so that the status ends up partway to the next level.
        Economy.Place("D1", "SOFA");
        Economy.Place("D2", "PLANT");
        Economy.Status.ResetStatus();
        _party.Parties.Model!.level = 0;

        Open(CharacterStatsPopup.ObjectName);

        Assert.False(Stats._popularityTab!.activeSelf);
        var bar = Stats._progressBar!;
        // The expected width comes from the bar's own TargetSize for the current progress,
        // compared to two decimals.
        Assert.Equal(bar.TargetSize(Economy.Status.GetStatusNextLevelProgress()).X, bar._barFill!.sizeDelta.X, 2);
        // Without progress above zero, an empty bar would satisfy the width check too.
        Assert.True(Economy.Status.GetStatusNextLevelProgress() > 0f, "the plant gives part of the next level");
    }

    [Theory]
    [InlineData("Ana Maria", "Nick: Ana Maria", "Ana%20Maria")]
    [InlineData("a+b", "Nick: a+b", "a%2Bb")]
    [InlineData("Zoë & co?", "Nick: Zoë & co?", "Zo%C3%AB%20%26%20co%3F")]
    public void TheSupportMail_EscapesEveryLine_WithSpacesAsPercentTwenty_NeverPlus(string nick, string line, string escapedNick)
    {
        var link = FAQPopup.MailLink("help@example.org", "u-42", nick, "Linux", "Desktop-linux-x64", "1.2");

        Assert.StartsWith("mailto:help@example.org?subject=Dwellara%2C%20support&body=", link);
        // A plus sign in a mailto link is not read as a space, so spaces must become %20 and a
        // typed plus must become %2B, as "a+b" gives "a%2Bb".
        Assert.DoesNotContain("+", link);
        Assert.Contains(escapedNick, link);
        // The 6 is the length of "&body=". The link is cut before unescaping, because an ampersand
        // in the nick is still %26 then and cannot be mistaken for the separator.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal("\n \n \n \n\n" + new string('-', 53) + "\nUser id: u-42\n " + line + "\n Platform: Linux\n Device: Desktop-linux-x64\n Version: 1.2", body);
    }

    [Fact]
    public void TheSupportButton_HandsThePlayersMailToTheSystem()
    {
        _user.nick.Value = "Sam Lee";
        Open(FAQPopup.ObjectName);

        _ui.Ui._faqPopup!._supportButton!.onClick.Invoke();

        var url = Assert.Single(_application.OpenedUrls);
        // The expected link is built by MailLink itself, so this checks which values the button
        // passes in; the escaping is covered by the test above.
        Assert.Equal(FAQPopup.MailLink(FAQPopup.DefaultSupportAddress, "u-42", "Sam Lee", "Linux", "Test", "0.0.0"), url);
        Assert.True(_ui.Ui._faqPopup.IsVisible, "the help stays open behind the mail program");
    }

    [Fact]
    public void TheHeaderStatus_ShowsTheLevel_FollowsItsEvents_AndItsTapOpensTheStats()
    {
        Assert.True(_ui.Header.IsStatusShown);
        Assert.Equal("0", _ui.Header.StatusText);
        // The event carries level 3 while the status itself is still 0, so the header must take
        // the number from the event.
        _ui.Bus.Notify(new StatusChangedEvent(0.5f, 3));
        Assert.Equal("3", _ui.Header.StatusText);

        _ui.Header._playerStatusButton!.onClick.Invoke();
        _ui.Settle();

        Assert.True(Stats.IsVisible);
        Assert.Same(Stats, _ui.Ui.TopMostMenu);
    }

    [Fact]
    public void AFadedHeaderShow_HidesTheStatus_TheHiddenSlotTakesNoTap_UntilTheNextCareerSetUp()
    {
        _ui.Ui.HideHeaderInstantly();
        _ui.Ui.ShowHeader();
        _ui.Settle();

        Assert.False(_ui.Header.IsStatusShown);
        // Being hidden is not enough: both flags must be off, or an unseen slot could still catch
        // a tap and open the stats.
        Assert.False(_ui.Header._playerStatus!.blocksRaycasts);
        Assert.False(_ui.Header._playerStatus.interactable);

        // The next career set-up (a character change) brings the slot back, with the new level.
        _ui.Ui.DisposeBeforeCareer();
        _ui.Ui.InitializeAfterCareer();
        Assert.True(_ui.Header.IsStatusShown);
        Assert.True(_ui.Header._playerStatus.blocksRaycasts);
    }
}
