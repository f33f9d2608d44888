/*
 * Checks what a player reads and can press in the party screens: match and point texts, the
 * stylist menu's attend button, timers and upgrades, the outfit opinion and the style panel. Tests
 * that need an outfit take an adapter from Adapter(), put part ids in its Parts list and hand it
 * to a menu, popup or panel. They start the party system first, and the tier index passed there
 * decides whether the stylist is available. After changing the level or the clock, a test calls
 * the widget's refresh method itself, because the assertions read label texts and active flags
 * directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Game.Parties;
using Dwellara.Screens.Party;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Parties;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.UI.Frame;
using Dwellara.UI.Frame;
using Xunit;

namespace Dwellara.Tests.Screens.Party;

/// <summary>The party screens over a real party system: formatting, the stylist menu's rules, the style panel and the stylist's view.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class PartyScreensTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so both fixtures start fresh and no
    /// test sees another's party or menus.
    /// </summary>
    private readonly FrameFixture _ui = new();
    private readonly PartyFixture _party = new();
    /// <summary>
    /// These two keys are read back by the party widget's test as the party's name and its style
    /// label.
    /// </summary>
    private readonly DictionaryLocalization _texts = new DictionaryLocalization()
        .Add("PARTIES", PartyStaticModel.FirstPartyId, "Welcome party")
        .Add("PARTIES", "PT_STYLE_CASUAL", "Casual");

    public PartyScreensTests() => _ui.Settle();

    public void Dispose()
    {
        // The fixtures are released in the reverse order of their creation: the party system
        // first, then the UI.
        _party.Dispose();
        _ui.Dispose();
    }

    /// <summary>
    /// An adapter whose outfit is a plain list. ReadTempParts hands out the live Parts list, so a
    /// part added between two queries counts in the second one, as HAT does when it lifts the
    /// points from 3 to 4.
    /// </summary>
    private sealed class Outfit : PartyUIAdapter
    {
        public Outfit(PartyFixture party, DictionaryLocalization texts) : base(FixedCultureProvider.EnUs, party.Parties, null, party.Economy.GameData,
            party.Economy.Bonus, texts)
        {
        }

        public List<string> Parts { get; } = new();

        protected override IEnumerable<string> ReadTempParts() => Parts;
    }

    private Outfit Adapter() => new(_party, _texts);

    /// <summary>
    /// The percent is cut, not rounded to the nearest: 0.599 is 59.9 percent and shows as 59%.
    /// </summary>
    [Theory]
    [InlineData(0.599f, "59%")]
    [InlineData(0.6f, "60%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void TheMatch_IsAWholePercentRoundedDown(float match, string shown) => Assert.Equal(shown, PartyUIAdapter.FormatMatch(match));

    /// <summary>
    /// The bound is inclusive, the same 0.6 from which the stylist's opinion turns perfect.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0.59f, false)]
    [InlineData(1f, true)]
    public void ThePerfectCatwalk_PlaysFromAMatchOf06(float match, bool perfect) => Assert.Equal(perfect, PartyEndedPopup.IsPerfect(match));

    /// <summary>
    /// Both bounds are inclusive: perfect from 0.6, normal from 0.2, poor below that. With evaluate
    /// false the match is not looked at, so even 0 gets the perfect key.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, CurrentLookPopup.PerfectKey)]
    [InlineData(true, 0.6f, CurrentLookPopup.PerfectKey)]
    [InlineData(true, 0.5999f, CurrentLookPopup.NormalKey)]
    [InlineData(true, 0.2f, CurrentLookPopup.NormalKey)]
    [InlineData(true, 0.1999f, CurrentLookPopup.PoorKey)]
    public void TheStylistsOpinion_FollowsTheMatch_AndIsPerfectWithoutJudging(bool evaluate, float match, string key) =>
        Assert.Equal(key, CurrentLookPopup.OpinionFor(evaluate, match));

    [Fact]
    public void PointsAndPopularity_AreWholeNumbersRoundedDown_AndTheBonusShowsInTwoDecimals()
    {
        // Fixes the bonus numbers for this test. At level 3, a base of 1 and a factor of 0.1 must
        // show 20 percent, which matches 0.1 for each of the two levels above the first.
        var row = _party.Economy.GameData.partySystemStaticModels[PartySystemStaticModel.DefaultId];
        row.bonusBase = 1f;
        row.bonusFactor = 0.1f;
        _party.Start(tierIndex: 2);
        _party.Parties.Model!.level = 3;
        var adapter = Adapter();
        Assert.Equal("+20.00%", adapter.GetStylistMultiplierFormatted());
        // The comma comes from the en-US culture handed to the adapter. The fraction is dropped,
        // so 1234.99 does not become 1,235.
        Assert.Equal("1,234", adapter.GetStylePointsFormatted("CASUAL", 1234.99f));
        Assert.Equal("12", adapter.FormatPopularity(12.999));
    }

    [Fact]
    public void AnOutfitWithNoPartOfTheStyle_CountsTheBaseOf3_AndEarnsTheirPopularity()
    {
        _party.Start(tierIndex: 2);
        var adapter = Adapter();
        adapter.Parts.AddRange(new[] { "DRESS", "BOOTS" });
        Assert.Equal(PartyStaticModel.FirstPartyId, adapter.GetCurrentParty()!.id);
        // Neither DRESS nor BOOTS has the party's style, so the total is the base alone. Against a
        // most style of 10 that is a match of 3 / 10 = 0.3, and 0.3 of the 50 popularity gives 15.
        Assert.Equal(3f, adapter.GetTotalStylePointsForCurrentParty());
        // The first party: most style 10, most popularity 50 at level 1.
        Assert.Equal(15f, adapter.GetPopularityToEarn(), 3);
        Assert.Equal(0.3f, adapter.GetCurrentPartyStyleMatch(), 3);
        adapter.Parts.Add("HAT");
        Assert.Equal(4f, adapter.GetTotalStylePointsForCurrentParty());
        Assert.Equal(new[] { "HAT" }, adapter.GetTempPartsOfStyle("CASUAL").Select(p => p.id));
    }

    /// <summary>
    /// Builds the stylist menu in the order it needs: Create makes the widgets, and only then can
    /// the nested upgrade button receive its own dependencies. The labels are not asserted until
    /// the caller has run RefreshData.
    /// </summary>
    private StylistMenu Menu(PartyUIAdapter adapter)
    {
        var menu = StylistMenu.Create(_ui.Root.transform);
        menu.InjectParty(adapter, _party.Parties);
        menu._upgradeWidget!._upgradeButton!.InjectDependencies(_party.Economy.Money, FixedCultureProvider.EnUs, _texts);
        return menu;
    }

    [Fact]
    public void TheFirstParty_ShowsAttendWithoutATimer_ALaterOne_ItsTimeLeftWhileItRuns_AndTheWaitBefore()
    {
        _party.Start(tierIndex: 2);
        var menu = Menu(Adapter());
        var widget = menu._partyWidget!;
        menu.RefreshData();
        Assert.True(widget._attendButton!.gameObject.activeSelf);
        Assert.False(widget._startedPartyTimeObject!.activeSelf);
        Assert.False(widget._upcomingPartyTimeObject!.activeSelf);
        Assert.Equal("Welcome party", widget._partyName!.text);
        Assert.Equal("Casual", widget._styleWidget!._styleLabel!.text);

        // Attended: the next party waits the time between parties.
        _party.Random.Enqueue(0);
        // The party is attended with an empty outfit, twice, before the wait is checked. A 0 is
        // queued in the fixture's random source ahead of each call, so a draw made during it has a
        // known result.
        _party.Parties.AttendParty(Array.Empty<string>());
        _party.Random.Enqueue(0);
        _party.Parties.AttendParty(Array.Empty<string>());
        Assert.False(_party.Parties.PartyStarted);
        widget.RefreshTimers();
        Assert.False(widget._attendButton.gameObject.activeSelf);
        Assert.False(widget._startedPartyTimeObject.activeSelf);
        Assert.True(widget._upcomingPartyTimeObject.activeSelf);
        Assert.Equal("1h", widget._nextPartyTimerLabel!.text);

        // Goes 60 past the wait, so the next party is already running and its remaining time has
        // begun to fall.
        _party.Step(PartyFixture.Between + 60);
        widget.RefreshTimers();
        Assert.True(widget._attendButton.gameObject.activeSelf);
        Assert.True(widget._startedPartyTimeObject.activeSelf);
        Assert.False(widget._upcomingPartyTimeObject.activeSelf);
        // Only the first word of the timer is compared, so whatever follows the minutes does not
        // matter.
        Assert.Equal("9m", widget._timerLabel!.text.Split(' ')[0]);
    }

    [Fact]
    public void TheMaximumPopularityLabel_IsRewrittenOnlyOnAChange()
    {
        _party.Start(tierIndex: 2);
        var menu = Menu(Adapter());
        var widget = menu._partyWidget!;
        menu.RefreshData();
        // Counting starts after the first refresh, because filling the label for the first time is
        // a write too.
        var writes = widget.MaxPopularityWrites;
        Assert.Equal("50", widget._maxPopularityLabel!.text);
        widget.RefreshTimers();
        widget.RefreshTimers();
        Assert.Equal(writes, widget.MaxPopularityWrites);
        // The level is changed behind the widget's back. The next refresh has to notice the new
        // maximum, 75 instead of 50, and write exactly once.
        _party.Parties.Model!.level = 2;
        widget.RefreshTimers();
        Assert.Equal(writes + 1, widget.MaxPopularityWrites);
        Assert.Equal("75", widget._maxPopularityLabel.text);
    }

    [Fact]
    public void TheStylistAtHerTopLevel_ShowsTheMaxReachedButton_AndAnUpgradePaysAndRaisesTheBonus()
    {
        _party.Start(tierIndex: 2);
        var menu = Menu(Adapter());
        var upgrade = menu._upgradeWidget!;
        menu.RefreshData();
        Assert.False(upgrade._upgradeButton!.IsMaxMode);
        Assert.Equal("+0.00%", upgrade._multiplierLabel!.text);
        var money = _party.Economy.Money.GetMoney();
        // Two upgrades lead from level 1 to the top level 3; the first costs 1000 and lifts the
        // bonus from 0 to 50 percent. The third click returns false and leaves the level at 3.
        Assert.True(upgrade.OnUpgradeClicked());
        Assert.Equal(money - 1000, _party.Economy.Money.GetMoney());
        Assert.Equal("+50.00%", upgrade._multiplierLabel.text);
        Assert.True(upgrade.OnUpgradeClicked());
        Assert.True(upgrade._upgradeButton.IsMaxMode);
        Assert.False(upgrade.OnUpgradeClicked());
        Assert.Equal(3, _party.Parties.Model!.level);
    }

    [Fact]
    public void TheStylesView_ListsEachStylesParts_CountsThoseBeyondItsWidgets_AndShowsAStyleWithoutPartsAt0()
    {
        _party.Start(tierIndex: 2);
        // Six parts worth 2.5 CASUAL each are put in the game data, so the style has more parts
        // than widgets to show them.
        var data = _party.Economy.GameData;
        for (var i = 0; i < 6; i++)
            data.customParts["C" + i] = new CustomPartStaticModel { id = "C" + i, styleAttributes = new List<string> { "CASUAL" }, styleValues = new List<float> { 2.5f } };
        var adapter = Adapter();
        adapter.Parts.AddRange(Enumerable.Range(0, 6).Select(i => "C" + i));
        var popup = CurrentLookPopup.Create(_ui.Root.transform);
        popup.InjectLook(adapter, _texts);
        popup.EvaluateOutfit = false;
        popup.Initialize();
        _ui.Ui.ShowMenu(popup, false);
        _ui.Settle();
        var casual = popup._styleWidgets.Single(w => w._style == "CASUAL");
        Assert.Equal(CurrentLookPopup.PartsPerStyle, casual._customPartWidgets.Count(w => w.gameObject.activeSelf));
        // The parts are added up before the fraction is cut: 6 × 2.5 = 15, whereas cutting each to
        // 2 first would give 12. A single part's own label does show the cut value, +2.
        Assert.Equal("15", casual._styleAmount!.text);
        Assert.Equal("+2", casual._customPartWidgets[0]._stylePointsLabel!.text);
        var sporty = popup._styleWidgets.Single(w => w._style == "SPORTY");
        Assert.False(sporty._customPartsGroup!.activeSelf);
        Assert.Equal("0", sporty._styleAmount!.text);
        // EvaluateOutfit is off, so the opinion is perfect whatever the match.
        Assert.Equal(CurrentLookPopup.PerfectKey, popup.OpinionKey);
    }

    /// <summary>
    /// Builds the style panel with its dependencies injected before Initialize. It is not shown
    /// here, so each test decides when to call Show.
    /// </summary>
    private CustomizationStyleContent Panel(PartyUIAdapter adapter)
    {
        var parent = Dwellara.UI.Look.UiFactory.Stretch(_ui.Root.transform, "Preview");
        var panel = CustomizationStyleContent.Create(parent, "Menu");
        panel.InjectStyles(((Dwellara.Engine.Injection.ISceneContext)_ui.Project).Container, null, _ui.Ui, adapter, _party.Economy.GameData);
        panel.Initialize();
        return panel;
    }

    [Fact]
    public void TheStylePanel_SumsEachStyleOnce_SkippingNoneAndEmpty_InTheOrderMet()
    {
        _party.Start(tierIndex: 2);
        var data = _party.Economy.GameData;
        // PLAIN carries values under "none" and the empty style. It is worn first, so a line made
        // for either would come ahead of CHIC and break the expected order.
        data.customParts["PLAIN"] = new CustomPartStaticModel { id = "PLAIN", styleAttributes = new List<string> { "none", "" }, styleValues = new List<float> { 4f, 4f } };
        var adapter = Adapter();
        adapter.Parts.AddRange(new[] { "PLAIN", "DRESS", "HAT", "BOOTS" });
        var panel = Panel(adapter);
        panel.Show();
        Assert.True(panel.IsShown);
        Assert.Equal(new[] { "CHIC", "CASUAL", "ROCK" }, panel.Lines.Select(l => l.Style));
        // The hat carries CHIC twice: both count.
        Assert.Equal(15f + 5f + 99f, panel.Amounts["CHIC"]);
        Assert.Equal("+119", panel.Lines[0]._amountLabel!.text);
        adapter.Parts.Clear();
        panel.RefreshStyleAmounts();
        Assert.Empty(panel.Lines);
    }

    [Fact]
    public void WithoutTheStylist_ThePanelStaysHidden_AndItsButtonDoesNothing()
    {
        // Tier index 0 is the case without the stylist. HAT is worn all the same, so the empty
        // line list is not just the result of an empty outfit.
        _party.Start(tierIndex: 0);
        var adapter = Adapter();
        adapter.Parts.Add("HAT");
        var panel = Panel(adapter);
        var look = CurrentLookPopup.Create(_ui.Root.transform);
        // The look popup is put in its slot so that the button has something it could open;
        // otherwise its staying hidden would prove nothing.
        _ui.Ui._currentLookPopup = look;
        panel.Show();
        panel.RefreshStyleAmounts();
        Assert.False(panel.IsShown);
        Assert.Empty(panel.Lines);
        Assert.False(panel._button!.interactable);
        panel.OnButtonClicked();
        _ui.Settle();
        Assert.False(look.IsVisible);
    }

    [Fact]
    public void TheScreens_FillTheFramesSlots_AndTheCatwalkStandsReadyAndHidden()
    {
        // Build is expected to put each screen into its slot on the UI object. The catwalk belongs
        // to the party-ended popup and must have its figure and camera while still inactive.
        PartyScreens.Build(_ui.Ui, _ui.Root.transform, new GameObject("PartyStage"));
        Assert.IsType<StylistMenu>(_ui.Ui._stylistMenu);
        Assert.IsType<PartyCustomizationMenu>(_ui.Ui._partyCustomizationMenu);
        var ended = Assert.IsType<PartyEndedPopup>(_ui.Ui._partyEndedPopup);
        Assert.IsType<CurrentLookPopup>(_ui.Ui._currentLookPopup);
        var catwalk = ended._partyAnimationController!;
        Assert.False(catwalk.gameObject.activeSelf);
        Assert.NotNull(catwalk.figureView);
        Assert.NotNull(catwalk.camera);
    }
}
