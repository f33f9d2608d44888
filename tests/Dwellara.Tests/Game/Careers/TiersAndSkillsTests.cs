/*
 * Checks how a career sells skills, promotes to the next tier and rebuilds its tiers from a saved
 * slot. xUnit creates the class anew for each test, so money, events, gifts and the slot start
 * fresh in every fixture. A test first calls StartCareer, then raises money or meets the tier's
 * requirements, and only then calls the career and reads what it left behind. The recorded lists
 * are cleared after that setup wherever a whole list is compared, because an exact comparison
 * would otherwise include lines from the start or an earlier promotion.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Game.Economy;
using Dwellara.Game.Save;
using Dwellara.Game.Statistics;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Careers;

/// <summary>Skill prices and level-ups with their effects and reports; promotion and its requirements; loading saved tiers.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class TiersAndSkillsTests : IDisposable
{
    private readonly EconomyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void Rich() => _f.Money.SetMoney(1_000_000);

    [Fact]
    public void SkillPrice_GrowsByItsFactorPerLevel()
    {
        _f.StartCareer();
        // SK_PAY normally tops out at level 3, so its limit is raised here to let four purchases
        // through.
        _f.GameData.researches["SK_PAY"].maxLevel = 5;
        Rich();
        var prices = new List<double>();
        for (var i = 0; i < 4; i++)
        {
            // The price belongs to the next level, so it has to be read before the purchase moves
            // the skill on.
            prices.Add(_f.Career.GetResearch("SK_PAY")!.GetLevelUpPrice());
            var before = _f.Money.GetMoney();
            Assert.True(_f.Career.LevelUpResearch("SK_PAY"));
            // Compared to six decimals, because subtracting two balances near a million can leave
            // a tiny rounding difference.
            Assert.Equal(prices[^1], before - _f.Money.GetMoney(), 6);
        }

        // Each price is 1.5 times the one before: 100, then 150, 225 and 337.5.
        Assert.Equal(new[] { 100d, 150d, 225d, 337.5d }, prices);
    }

    [Fact]
    public void LevellingASkillToItsMaximum_ReportsFirstDefaultAndMax_RaisesItsStatAndCountsEachUpgrade()
    {
        _f.StartCareer();
        Rich();
        // Leaves only the level-ups' own reports for the exact comparison below.
        _f.Events.Clear();

        for (var i = 0; i < 3; i++)
            Assert.True(_f.Career.LevelUpResearch("SK_PAY"));

        Assert.Equal(new[] { "research SK_PAY 1 FIRST_LEVEL", "research SK_PAY 2 DEFAULT", "research SK_PAY 3 MAX_LEVEL" }, _f.Events);
        // The listener hears of the first and the last level only; level 2 shows up among the
        // events but not here.
        Assert.Equal(new[] { "first SK_PAY 1", "max SK_PAY 3" }, _f.Listener.Lines);
        Assert.Equal(60f, _f.Bonus.GetWorkBonusPerc());
        Assert.Equal(3, _f.Statistics.GetInt(StatisticsConstants.IMPROVEMENTS_COUNT));
        // 160 is what a salary of 100 comes to with the 60 percent work bonus, so the skill's stat
        // reaches the pay without a further call.
        Assert.Equal(160, _f.Career.GetJobSalary("OFFICE_CLERK"), 4);
    }

    [Fact]
    public void EachLevelBought_LogsTheUpgradeCount()
    {
        _f.StartCareer();
        Rich();
        using var debug = _f.ConnectDebug();
        // Cleared once the log is connected, so that lines written by the setup cannot enter the
        // comparison.
        _f.Log.Lines.Clear();

        _f.Career.LevelUpResearch("SK_PAY");
        _f.Career.LevelUpResearch("SK_DECO");

        // The count runs across skills: SK_PAY and SK_DECO each reach level 1, yet the second
        // purchase logs 2.
        Assert.Equal(new[] { "#research# UPGRADE_COUNT=1", "#research# UPGRADE_COUNT=2" }, _f.Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void ASkillWithOneLevel_ReportsOnlyTheFirstLevel()
    {
        // SK_PART is not among tier 0's skills, so the first promotion has to come before it can
        // be bought.
        UnlockTier1();
        _f.Events.Clear();

        Assert.True(_f.Career.LevelUpResearch("SK_PART"));

        // Level 1 is both the first and the last level here; FIRST_LEVEL wins and no MAX_LEVEL
        // report follows.
        Assert.Equal(new[] { "research SK_PART 1 FIRST_LEVEL" }, _f.Events);
    }

    /// <summary>
    /// 99 is one short of SK_PAY's first price of 100. The other two rows have money to spare, so
    /// the refusal must come from the skill itself.
    /// </summary>
    [Theory]
    [InlineData("SK_PAY", 99d, "money short")]
    [InlineData("SK_NONE", 1e6, "no such skill")]
    [InlineData("SK_HOUSE", 1e6, "a skill of a tier not reached")]
    public void ARefusedLevelUp_ChangesNothing(string skill, double money, string why)
    {
        _f.StartCareer();
        _f.Money.SetMoney(money);
        _f.Events.Clear();

        // The reason is passed as the assertion's message and so appears when a row fails.
        Assert.False(_f.Career.LevelUpResearch(skill), why);

        Assert.Equal(money, _f.Money.GetMoney());
        Assert.Equal(0, _f.Statistics.GetInt(StatisticsConstants.IMPROVEMENTS_COUNT));
        Assert.Empty(_f.Events);
        Assert.Equal(0f, _f.Bonus.GetWorkBonusPerc());
    }

    [Fact]
    public void ASkillAtItsMaximum_CannotBeBought()
    {
        _f.StartCareer();
        Rich();
        for (var i = 0; i < 3; i++)
            _f.Career.LevelUpResearch("SK_PAY");
        // Taken after the three paid levels, so any charge for the refused fourth one would show
        // as a difference.
        var money = _f.Money.GetMoney();

        Assert.False(_f.Career.LevelUpResearch("SK_PAY"));
        Assert.Equal(money, _f.Money.GetMoney());
        Assert.Equal(3, _f.Career.GetResearch("SK_PAY")!.Level);
    }

    [Fact]
    public void ADecorationSkill_GivesItsDecorationAtEveryLevel_WithAPopupEach_BeforeTheMoneyIsTaken()
    {
        _f.StartCareer();
        _f.Money.SetMoney(1000);
        _f.Gifts.Lines.Clear();
        var moneyAtGift = new List<double>();
        // Samples the balance at the moment of a gift, which the final balance could not reveal.
        // Two samples against four recorded lines show that it runs for the decoration and not for
        // its popup.
        _f.Gifts.OnGift = () => moneyAtGift.Add(_f.Money.GetMoney());

        Assert.True(_f.Career.LevelUpResearch("SK_DECO"));
        Assert.True(_f.Career.LevelUpResearch("SK_DECO"));

        Assert.Equal(new[] { "decoration PLANT", "popup decoration PLANT", "decoration PLANT", "popup decoration PLANT" }, _f.Gifts.Lines);
        // Prices 10 then 20: each gift came while the price was still in the balance.
        Assert.Equal(new[] { 1000d, 990d }, moneyAtGift);
        Assert.Equal(970, _f.Money.GetMoney());
    }

    [Fact]
    public void HouseAndCharacterSkills_RaiseTheirStats_AndTheSlotsCallsToAction()
    {
        UnlockTier1();

        Assert.True(_f.Career.LevelUpResearch("SK_HOUSE"));
        Assert.True(_f.Career.LevelUpResearch("SK_CHAR"));

        Assert.Equal((1, 1), (_f.Bonus.GetHouseUnlocked(), _f.Bonus.GetCharacterUnlocked()));
        Assert.True(_f.Slot.houseCTA);
        Assert.True(_f.Slot.characterCTA);
        // The character skill also counts in the general model, outside the slot's own data, and
        // the number of available slots read next is 2.
        Assert.Equal(1f, _f.Slots.GeneralPersistentModel!.globalStats!.stats[BonusStats.GLOBAL_CHARACTERS_UNLOCKED]);
        Assert.Equal(2, _f.Slots.GetMaxSlotsAvailable());
    }

    [Fact]
    public void APartSkill_GivesThePartWithAPopup()
    {
        UnlockTier1();
        // Removes the uniform part that the promotion in UnlockTier1 handed out, which would
        // otherwise head the list.
        _f.Gifts.Lines.Clear();

        Assert.True(_f.Career.LevelUpResearch("SK_PART"));

        Assert.Equal(new[] { "part HAT_GOLD", "popup part HAT_GOLD" }, _f.Gifts.Lines);
    }

    /// <summary>Tier 1 needs status 1, two upgrades and popularity 10.</summary>
    private void MeetTier1(bool status = true, bool upgrades = true, bool popularity = true)
    {
        // A requirement switched off is left at the fixture's starting value; the promotion test
        // confirms status level 0 for that case.
        if (status)
        {
            _f.Place("D1", "SOFA");
            // The reset follows the placing, so that the status is worked out with the sofa in the
            // house.
            _f.Status.ResetStatus();
        }
        if (upgrades)
            _f.Statistics.SetInt(StatisticsConstants.IMPROVEMENTS_COUNT, 2);
        // Assigned in both cases: exactly 10 shows that the requirement itself is enough, 9.99
        // that just below it is not.
        _f.Popularity.Value = popularity ? 10f : 9.99f;
    }

    /// <summary>
    /// Starts a career, promotes it once and then fills the balance, ready for buying tier 1's
    /// skills. The promotion is asserted here, so a broken setup fails at this point and not in a
    /// later, misleading check.
    /// </summary>
    private void UnlockTier1()
    {
        _f.StartCareer();
        MeetTier1();
        Assert.True(_f.Career.TryUnlockNextTier());
        Rich();
    }

    /// <summary>
    /// One row meets everything and each of the others lacks a single requirement, which proves
    /// that each can block the promotion alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Promotion_NeedsStatusUpgradesAndPopularity_EachAtLeastTheRequirement(bool status, bool upgrades, bool popularity, bool unlocks)
    {
        _f.StartCareer();
        MeetTier1(status, upgrades, popularity);
        // Checks the setup itself, since a wrong status level would make the refusals below pass
        // for the wrong reason.
        Assert.Equal(status ? 1 : 0, _f.Status.GetStatusLevel());
        _f.Events.Clear();
        _f.Listener.Lines.Clear();
        _f.Gifts.Lines.Clear();

        // Asked before the attempt, because after a successful promotion the same question would
        // be about tier 2.
        Assert.Equal(unlocks, _f.Career.CanUnlockNextTier());
        Assert.Equal(unlocks, _f.Career.TryUnlockNextTier());

        if (unlocks)
        {
            Assert.Equal(1, _f.Career.CurrentTierIndex);
            Assert.Equal("OFFICE_LEAD", _f.Career.GetCurrentJob()!.id);
            // The uniform comes as a part without a popup, unlike the part bought through SK_PART.
            Assert.Equal(new[] { "part JACKET_GREY" }, _f.Gifts.Lines);
            Assert.Equal(new[] { "tier 1 from 0" }, _f.Listener.Lines);
            Assert.Equal(new[] { "tier 1" }, _f.Events);
            Assert.Equal(new[] { "REACH_TIER_SLOT_0_TIER_1" }, _f.Goals.Reached);
            Assert.Equal(250, _f.Career.GetJobSalary("OFFICE_LEAD"));
        }
        else
        {
            Assert.Equal(0, _f.Career.CurrentTierIndex);
            Assert.Equal("OFFICE_CLERK", _f.Career.GetCurrentJob()!.id);
            Assert.Empty(_f.Events);
            Assert.Empty(_f.Goals.Reached);
            Assert.Empty(_f.Listener.Lines);
            Assert.Empty(_f.Gifts.Lines);
        }
    }

    [Fact]
    public void TheTierList_IsTheAreasRowsByTier_AndEndsAtTheLastTier()
    {
        _f.StartCareer();

        Assert.Equal(new[] { "OFFICE_0", "OFFICE_1", "OFFICE_2", "OFFICE_3" }, Enumerable.Range(0, 4).Select(i => _f.Career.GetTier(i)!.id));
        // Valid indices run from 0 to 3; one step outside on either side gives null and does not
        // throw.
        Assert.Null(_f.Career.GetTier(-1));
        Assert.Null(_f.Career.GetTier(4));
    }

    [Fact]
    public void TheLastTier_CannotBePassed()
    {
        _f.StartCareer(tierIndex: 3);
        _f.Popularity.Value = 1000;

        Assert.False(_f.Career.TryUnlockNextTier());
        Assert.Equal(3, _f.Career.CurrentTierIndex);
    }

    [Fact]
    public void ALoadedSlot_WithFewerTiersThanItsIndex_UnlocksTheMissingTiersFresh_AndKeepsTheSavedLevels()
    {
        // The saved slot holds only tiers 0 and 1 while its index says 3, so tiers 2 and 3 have to
        // be added on loading.
        var tier0 = new TierPersistentModel { staticId = "OFFICE_0", researches = { ["SK_PAY"] = new ResearchPersistentModel { staticId = "SK_PAY", level = 2 } } };
        var tier1 = new TierPersistentModel { staticId = "OFFICE_1", researches = { ["SK_CHAR"] = new ResearchPersistentModel { staticId = "SK_CHAR", level = 1 } } };

        _f.StartCareer(EconomyFixture.Area, 3, tier0, tier1);

        var tiers = _f.Career.Model!.unlockedTiers;
        Assert.Equal(new[] { "OFFICE_0", "OFFICE_1", "OFFICE_2", "OFFICE_3" }, tiers.Select(t => t.StaticId));
        Assert.Equal(2, _f.Career.GetResearch("SK_PAY")!.Level);
        Assert.Equal(1, _f.Career.GetResearch("SK_CHAR")!.Level);
        Assert.Equal(0, _f.Career.GetResearch("SK_GLOBAL")!.Level);
        Assert.Equal("OFFICE_CEO", _f.Career.GetCurrentJob()!.id);

        // Saving writes the added tiers back to the slot too, at level 0, next to the levels that
        // were loaded.
        _f.Career.Save();
        Assert.Equal(new[] { "OFFICE_0", "OFFICE_1", "OFFICE_2", "OFFICE_3" }, _f.Slot.career!.unlockedTiers.Select(t => t.staticId));
        Assert.Equal(2, _f.Slot.career.unlockedTiers[0].researches["SK_PAY"].level);
        Assert.Equal(0, _f.Slot.career.unlockedTiers[2].researches["SK_GLOBAL"].level);
    }

    [Fact]
    public void AJustChosenCareer_StartsWithTierZeroUnlocked()
    {
        _f.StartCareer();

        Assert.Equal(new[] { "OFFICE_0" }, _f.Career.Model!.unlockedTiers.Select(t => t.StaticId));
        Assert.Equal(new[] { "SK_PAY", "SK_DECO" }, _f.Career.Model.CurrentTier.Researches.Keys);
        Assert.Equal(("OFFICE", 0), (_f.Career.AreaId, _f.Career.CurrentTierIndex));
        Assert.Equal(new[] { "HOUSE_OFFICE_0", "HOUSE_OFFICE_1" }, _f.Career.GetCurrentAreaHouses());
        Assert.Equal(("WALL_1", "FLOOR_1"), (_f.Career.GetCurrentAreaWall(), _f.Career.GetCurrentAreaFloor()));
    }

    [Fact]
    public void ASavedTierTheDataNoLongerHas_IsReplacedByTheAreasTierAtItsPlace()
    {
        // No data row has this id. The entry's position decides its replacement: place 0 becomes
        // OFFICE_0, and the SK_PAY level is carried over by skill id.
        var gone = new TierPersistentModel { staticId = "OFFICE_OLD", researches = { ["SK_PAY"] = new ResearchPersistentModel { staticId = "SK_PAY", level = 1 } } };

        _f.StartCareer(EconomyFixture.Area, 0, gone);

        Assert.Equal(new[] { "OFFICE_0" }, _f.Career.Model!.unlockedTiers.Select(t => t.StaticId));
        Assert.Equal(1, _f.Career.GetResearch("SK_PAY")!.Level);
        Assert.Contains(_f.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("OFFICE_OLD", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedTierIndexPastTheAreasTiers_WorksAtTheLastTier()
    {
        // Index 9 is brought down to 3, the last of the four tiers, and every tier up to it is
        // unlocked.
        _f.StartCareer(tierIndex: 9);

        Assert.Equal(3, _f.Career.CurrentTierIndex);
        Assert.Equal(4, _f.Career.Model!.unlockedTiers.Count);
        Assert.Equal("OFFICE_CEO", _f.Career.GetCurrentJob()!.id);
    }

    [Fact]
    public void ACareerOfAnAreaWithoutTiers_OrASlotWithoutCareer_DoesNotInitialise()
    {
        _f.GameData.tiers.Remove("ART_0");
        Assert.Throws<InvalidOperationException>(() => _f.StartCareer(EconomyFixture.OtherArea));
        // A failed start must leave the career uninitialised, so that callers do not take it for a
        // running one.
        Assert.False(_f.Career.IsInitialized);

        _f.Slot.career = null;
        Assert.Throws<InvalidOperationException>(() => _f.Career.Initialize());
        Assert.False(_f.Career.IsInitialized);
    }

    [Fact]
    public void AfterDispose_TheNextInitialiseReadsTheNewSlot()
    {
        // Starting at tier 2 makes leftovers visible: if the old state survived Dispose, the index
        // below would not be 0.
        _f.StartCareer(tierIndex: 2);
        _f.Career.Dispose();
        Assert.False(_f.Career.IsInitialized);

        _f.Slot.career = new CareerPersistentModel { areaId = EconomyFixture.OtherArea };
        _f.Career.Initialize();

        Assert.Equal(("ART", 0, "ART_PAINTER"), (_f.Career.AreaId, _f.Career.CurrentTierIndex, _f.Career.GetCurrentJob()!.id));
    }
}
