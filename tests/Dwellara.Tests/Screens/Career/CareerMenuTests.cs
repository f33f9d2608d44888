/*
 * Opens the career menu at chosen points of a career and compares its tabs, page order, widgets
 * and requirement lines with expected values. The fixture supplies the career, money, statistics,
 * ads and UI; a test sets what it needs there, opens the menu and calls the same handlers that the
 * buttons use. Career and money change within the call, while pages, popups and fades need frames,
 * so tests advance or settle the UI before reading those.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Game.Save;
using Dwellara.Screens.Career;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.UI.Frame;
using Xunit;
using static Dwellara.Tests.Screens.Career.CareerScreensFixture;

namespace Dwellara.Tests.Screens.Career;

/// <summary>The career menu on a long career: tabs and pages by tier, the widget of each skill, buying, requirements and promotion.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CareerMenuTests : IDisposable
{
    private readonly CareerScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the expected order of a page. A separator stands between two tiers and is named after
    /// the earlier one, and tier 1 also has the character skill. Page(0, 1) gives skill 0, gift 0,
    /// SEPARATOR_0, skill 1, gift 1, SK_CHAR, while Page(4) has no separator.
    /// </summary>
    private static string[] Page(params int[] tiers)
    {
        var page = new List<string>();
        foreach (var t in tiers)
        {
            if (page.Count > 0)
                page.Add("SEPARATOR_" + (t - 1));
            page.Add(Skill(t));
            page.Add(Gift(t));
            if (t == 1)
                page.Add("SK_CHAR");
        }
        return page.ToArray();
    }

    /// <summary>
    /// The values are tier, tabs, selected tab, page, lit points and whether the promotion shows. A
    /// level spans four tiers: tier 9 falls in LEVEL_2, whose page starts at tier 8, so it shows
    /// tiers 8 and 9 and lights 9 - 8 = 1 point.
    /// </summary>
    public static TheoryData<int, string[], string, string[], int, bool> TiersAndPages => new()
    {
        { 0, new[] { "LEVEL_0" }, "LEVEL_0", Page(0).Append("PROMOTION").ToArray(), 0, true },
        { 2, new[] { "LEVEL_0" }, "LEVEL_0", Page(0, 1, 2).Append("PROMOTION").ToArray(), 2, true },
        { 9, new[] { "LEVEL_0", "LEVEL_1", "LEVEL_2" }, "LEVEL_2", Page(8, 9).Append("PROMOTION").ToArray(), 1, true },
        // Past the last tab the page shows tier 19's level and no promotion.
        { 21, new[] { "LEVEL_0", "LEVEL_1", "LEVEL_2", "LEVEL_3", "LEVEL_4" }, "LEVEL_4", Page(16, 17, 18, 19), 4, false },
    };

    [Theory]
    [MemberData(nameof(TiersAndPages))]
    public void EachTier_ShowsATabPerLevelReached_ItsLevelsPageUpToIt_AndTheStripLitToItsPlace(int tier, string[] tabs, string selected,
        string[] page, int litPoints, bool promotion)
    {
        _f.StartCareer(tier);

        var menu = _f.OpenMenu();

        // Sorted by ordinal so that the check does not depend on the order in which the dictionary
        // lists its keys.
        Assert.Equal(tabs, menu._tabController!.Tabs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(selected, menu._tabController.SelectedTab);
        Assert.Equal(page, menu.PageOrder());
        Assert.Equal(litPoints, menu._tierProgressWidget!.LitPoints);
        Assert.Equal(promotion, menu.IsPromotionShown);
    }

    [Fact]
    public void APastLevelsTab_ShowsAllFourOfItsTiers_AFullStrip_NoPromotion_AndNoPopIn()
    {
        _f.StartCareer(9);
        var menu = _f.OpenMenu();

        menu._tabController!.OnTabSelected("LEVEL_0");
        // The page changes its content during a fade, so the order is read only after this time.
        // The strip and the widget scales are read after Settle, when no animation is left
        // running.
        _f.Ui.Advance(0.25f);
        _f.Ui.Step();

        Assert.Equal(0, menu.DisplayedLevel);
        Assert.Equal(Page(0, 1, 2, 3), menu.PageOrder());
        Assert.False(menu.IsPromotionShown);
        _f.Ui.Settle();
        Assert.Equal(4, menu._tierProgressWidget!.LitPoints);
        Assert.All(menu.UpgradeWidgets.Values, w => Assert.Equal(1f, w.transform.localScale.Y));
    }

    /// <summary>
    /// An ordinary skill is complete at level 3, a gift and the character skill at level 1. The
    /// character skill is hidden only while it is unbought and three characters exist; once bought
    /// it stays on the page as completed.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> Kinds => new()
    {
        // skill, its level bought, areas already taken by characters, shown, kind
        { Skill(1), 0, 1, true, nameof(UpgradeResearchWidget) },
        { Skill(1), 2, 1, true, nameof(UpgradeResearchWidget) },
        { Skill(1), 3, 1, true, nameof(MaxedResearchWidget) },
        { Gift(1), 0, 1, true, nameof(GetSpecialResearchWidget) },
        { Gift(1), 1, 1, true, nameof(MaxedResearchWidget) },
        { "SK_CHAR", 0, 1, true, nameof(GetSpecialResearchWidget) },
        { "SK_CHAR", 0, 3, false, "" },
        { "SK_CHAR", 1, 3, true, nameof(MaxedResearchWidget) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachSkill_TakesTheWidgetOfItsKind_AndTheCharacterSkillHidesOnceEveryAreaHasACharacter(string skill, int level, int characters,
        bool shown, string kind)
    {
        // The levels are put into the saved career and loaded, so no money or purchase is
        // involved.
        var saved = new TierPersistentModel { staticId = "OFFICE_1" };
        saved.researches[skill] = new ResearchPersistentModel { staticId = skill, level = level };
        _f.Economy.StartCareer(EconomyFixture.Area, 1, new TierPersistentModel { staticId = "OFFICE_0" }, saved);
        _f.Adapter.Initialize();
        // Starts at 1 because the career started above already counts as the first character; 3
        // therefore adds x1 and x2.
        for (var i = 1; i < characters; i++)
            _f.Economy.Slots.GeneralPersistentModel!.slots![SlotSystem.DEFAULT_SLOT + "x" + i] = new SlotPersistentModel { id = "x" + i };

        var menu = _f.OpenMenu();

        Assert.Equal(shown, menu.PageOrder().Contains(skill));
        // Joins the three widget collections, so the count also catches a skill that was given two
        // widgets at once.
        var widgets = menu.UpgradeWidgets.Concat(menu.SpecialWidgets).Concat(menu.MaxedWidgets).Where(p => p.Key == skill).ToList();
        Assert.Equal(shown ? 1 : 0, widgets.Count);
        if (shown)
            Assert.Equal(kind, widgets[0].Value.GetType().Name);
    }

    [Fact]
    public void TheLastLevelOfASkill_ReplacesItInPlaceByItsCompletedWidget_WithTheConfirmSound()
    {
        _f.StartCareer(0, money: 10_000);
        // Two of the three levels are bought directly on the career, which leaves the last one for
        // the menu's click.
        _f.Career.LevelUpResearch(Skill(0));
        _f.Career.LevelUpResearch(Skill(0));
        var menu = _f.OpenMenu();
        // Read before the purchase, because the click takes this widget off the page.
        var place = menu.UpgradeWidgets[Skill(0)].transform.GetSiblingIndex();

        menu.OnUpgradeResearchClick(Skill(0));

        Assert.Equal(3, _f.Career.GetResearch(Skill(0))!.Level);
        Assert.False(menu.UpgradeWidgets.ContainsKey(Skill(0)));
        Assert.Equal(place, menu.MaxedWidgets[Skill(0)].transform.GetSiblingIndex());
        Assert.Equal(Page(0).Append("PROMOTION"), menu.PageOrder());
        Assert.Contains(CareerMenu.MaxSound, _f.Ui.Sounds.Played);
    }

    [Fact]
    public void ASkillBoughtWithMoneyThePlayerLacks_IsRefused_WithNothingChanged()
    {
        // One short of the price of 100.
        _f.StartCareer(0, money: 99);
        var menu = _f.OpenMenu();
        var widget = (UpgradeResearchWidget)menu.UpgradeWidgets[Skill(0)];
        _f.Ui.Step();
        Assert.False(widget.PriceButton!.interactable);

        // Calls the handler although the button is disabled, so the refusal must come from the
        // purchase itself and not only from the button.
        menu.OnUpgradeResearchClick(Skill(0));

        Assert.Equal(0, _f.Career.GetResearch(Skill(0))!.Level);
        Assert.Equal(99d, _f.Economy.Money.GetMoney());
        Assert.Equal(0, _f.Economy.Statistics.GetInt(Dwellara.Game.Careers.CareerSystem.UPGRADE_COUNT_STAT));
        Assert.Same(widget, menu.UpgradeWidgets[Skill(0)]);
        Assert.Equal("0/3", widget.LevelText);
        Assert.DoesNotContain(CareerMenu.MaxSound, _f.Ui.Sounds.Played);
    }

    [Fact]
    public void ABoughtLevel_IsPaid_CountedTowardThePromotion_AndShownOnItsWidget()
    {
        _f.StartCareer(0, money: 1000);
        var menu = _f.OpenMenu();
        var widget = (UpgradeResearchWidget)menu.UpgradeWidgets[Skill(0)];

        menu.OnUpgradeResearchClick(Skill(0));

        // 1000 less the price of 100. The same purchase counts once toward the three upgrades
        // needed, which leaves the 2 in the label.
        Assert.Equal(900d, _f.Economy.Money.GetMoney());
        Assert.Equal("1/3", widget.LevelText);
        Assert.Equal(1, _f.Economy.Statistics.GetInt(Dwellara.Game.Careers.CareerSystem.UPGRADE_COUNT_STAT));
        Assert.Equal("2 skill upgrades left", menu._upgradeTierWidget!._researchUpgradesLabel!.Text);
    }

    [Theory]
    [InlineData(0, 0, "3 skill upgrades left", false)]
    [InlineData(0, 2, "1 skill upgrades left", false)]
    [InlineData(0, 3, "0 skill upgrades left", true)]
    [InlineData(0, 10, "0 skill upgrades left", true)]
    public void TheUpgradesRequirement_CountsDown_AndNeverPrintsANegativeAmount(int tier, int done, string text, bool complete)
    {
        _f.StartCareer(tier);
        _f.SetUpgradesDone(done);

        var menu = _f.OpenMenu();

        Assert.Equal(text, menu._upgradeTierWidget!._researchUpgradesLabel!.Text);
        Assert.Equal(complete, menu._upgradeTierWidget._researchUpgradesLabel.IsComplete);
        // The adapter's number may go below zero: with 10 upgrades done it is 3 - 10 = -7, while
        // the label stops at 0.
        Assert.Equal(3 - done, _f.Adapter.GetRequiredUpgradesLeft());
    }

    /// <summary>
    /// The requirement belongs to the next tier, so it shows while the player is still in tier 1.
    /// Where the next tier asks for none, the amount is 0 and the line is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 15)]
    [InlineData(2, false, 0)]
    public void ThePopularityLine_ShowsOnlyWhenTheNextTierNeedsPopularity_RoundedDown(int tier, bool shown, int amount)
    {
        _f.StartCareer(tier);

        var menu = _f.OpenMenu();

        Assert.Equal(shown, menu._upgradeTierWidget!.IsPopularityShown);
        Assert.Equal(shown, _f.Adapter.HasPopularityRequirement());
        Assert.Equal(amount, _f.Adapter.GetRequiredPopularity());
    }

    [Fact]
    public void WithoutANextTier_TheAdapterReports600UpgradesLeft_AndAStatusOf50_AndNoPopularity()
    {
        // Starts in the last tier, so there is no next one to read requirements from.
        _f.StartCareer(Tiers - 1);

        Assert.Null(_f.Adapter.GetNextTier());
        Assert.Equal(600, _f.Adapter.GetRequiredUpgradesLeft());
        Assert.Equal(50, _f.Adapter.GetNextJobStatusRequired());
        Assert.Equal(0, _f.Adapter.GetRequiredPopularity());
        Assert.False(_f.Adapter.AreRequiredUpgradesFulfilled());
        Assert.False(_f.Adapter.IsStatusEnoughToNextTier());
        // False although the required popularity is 0: without a next tier none of the
        // requirements counts as met.
        Assert.False(_f.Adapter.ArePopularityRequirementsFulfilled());
    }

    /// <summary>
    /// From tier 0 no video is asked for. From tier 1 the video is shown and the promotion depends
    /// on its being watched, unless ads are off, when the promotion goes through without one.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, true, new string[0])]
    [InlineData(1, false, true, true, new[] { "UPGRADE" })]
    [InlineData(1, false, false, false, new[] { "UPGRADE" })]
    [InlineData(1, true, false, true, new string[0])]
    public void ThePromoteTap_NeedsAnUpgradeVideoFromTheSecondTierOnWhileAdsAreOn(int tier, bool adsOff, bool watched, bool promoted, string[] videos)
    {
        _f.StartCareer(tier);
        // Upgrades, status and popularity are all raised high enough, so only the video can hold
        // the promotion back.
        _f.SetUpgradesDone(100);
        _f.MaxStatus();
        _f.Popularity.Value = 100;
        _f.Videos.AdsDisabled = adsOff;
        _f.Videos.Watched = watched;
        var menu = _f.OpenMenu();

        menu._upgradeTierWidget!.OnPromoteJobClick();

        Assert.Equal(promoted ? tier + 1 : tier, _f.Career.CurrentTierIndex);
        Assert.Equal(videos, _f.Videos.Shown);
        // The popup may still be moving in right after the tap, so a transition counts as shown.
        Assert.Equal(promoted, _f.Ui.Ui._newJobPopup!.IsVisible || _f.Ui.Ui._newJobPopup.IsTransitioning);
    }

    /// <summary>
    /// Tiers count from 0, so going from 1 to 2 reaches the third tier. The steps before and after
    /// it ask for nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void ThePushTokenIsAskedFor_OnlyWhenTheFirstCharacterReachesTheThirdTier(int from, int requests)
    {
        _f.StartCareer(from);
        _f.SetUpgradesDone(100);
        _f.MaxStatus();
        _f.Popularity.Value = 100;
        var menu = _f.OpenMenu();

        menu.OnUpgradeTierButtonClick();
        _f.Ui.Settle();
        // The requests are counted only after the popup has closed, so one made on closing is
        // included.
        ClosePromotionPopup();

        Assert.Equal(from + 1, _f.Career.CurrentTierIndex);
        Assert.Equal(requests, _f.TokenRequests);
    }

    [Fact]
    public void APromotionIntoANewLevel_AddsItsTab_AndSwitchesThePage_ARefusedOneChangesNothing()
    {
        // Tier 3 is the last of LEVEL_0, so the next promotion opens LEVEL_1. The first click
        // comes before the requirements are met and must leave the tier and tabs as they were.
        _f.StartCareer(3);
        var menu = _f.OpenMenu();
        menu.OnUpgradeTierButtonClick();
        Assert.Equal(3, _f.Career.CurrentTierIndex);
        Assert.Equal(new[] { "LEVEL_0" }, menu._tabController!.Tabs.Keys);

        _f.SetUpgradesDone(100);
        _f.MaxStatus();
        menu.OnUpgradeTierButtonClick();
        _f.Ui.Settle();
        ClosePromotionPopup();

        Assert.Equal(new[] { "LEVEL_0", "LEVEL_1" }, menu._tabController.Tabs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("LEVEL_1", menu._tabController.SelectedTab);
        Assert.Equal(1, menu.DisplayedLevel);
        // Tier 4 is the first of its level, so the new page holds one tier and no separator.
        Assert.Equal(Page(4).Append("PROMOTION"), menu.PageOrder());
        // Two clicks but one promotion: the refused one is not counted.
        Assert.Equal(1, _f.Economy.Statistics.GetInt(Dwellara.Game.Statistics.StatisticsConstants.UPGRADED_JOBS));
    }

    // The popup's close starts over the next frames; the page then fades to its new content.
    private void ClosePromotionPopup()
    {
        _f.Ui.Ui.HidePopup(_f.Ui.Ui._newJobPopup!, null);
        _f.Ui.Step(3);
        _f.Ui.Settle();
        _f.Ui.Step();
    }

    [Fact]
    public void ClosingTheMenu_ClearsThePageAndItsTabs()
    {
        _f.StartCareer(0);
        var menu = _f.OpenMenu();
        // Makes sure there was something to clear before the emptiness below is checked.
        Assert.NotEmpty(menu.PageOrder());

        menu.OnCloseButtonClicked();
        // The menu is checked only after its closing has run out and one more frame has passed.
        _f.Ui.Settle();
        _f.Ui.Step();

        Assert.False(menu.IsVisible);
        Assert.Empty(menu.UpgradeWidgets);
        Assert.Empty(menu.Separators);
        Assert.Empty(menu._tabController!.Tabs);
    }
}
