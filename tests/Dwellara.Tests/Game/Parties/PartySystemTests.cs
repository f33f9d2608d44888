/*
 * Drives a party system on a fixture whose clock, random draws and money are set by the tests, and
 * checks how parties unlock, start, end, get replaced and survive a save. A test calls Start with
 * a career tier, steps the clock or attends parties, then reads the party model, the popularity
 * and the lines recorded for the stylist. A draw has to be queued before the call that picks the
 * next party. The reload tests save, call DisposeBeforeCareer and then Dispose, and begin again
 * with Initialize followed by InitializeAfterCareer.
 */
using System.Linq;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Parties;
using Dwellara.Shared.Rules;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Parties;

/// <summary>Party states on a stepped server clock, outfit popularity, the stylist's levels, and the saved state.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class PartySystemTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no clock, money or party state
    /// carries over between tests.
    /// </summary>
    private readonly PartyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private PartySystem P => _f.Parties;

    [Fact]
    public void BelowTheUnlockTier_PartiesStayLocked_ThenAPromotionUnlocksThemWithFirstPartyStartingThatSecond()
    {
        _f.Start(tierIndex: 1);
        // Time alone unlocks nothing at tier 1: after 5000 seconds there is no party and the money
        // is untouched.
        _f.Step(5000);

        Assert.False(P.IsStylistAvailable());
        Assert.Null(P.CurrentParty);
        Assert.False(P.CanShowCTA());
        Assert.Equal(10_000, _f.Economy.Money.GetMoney());
        Assert.Equal(0f, P.GetCurrentPopularity());

        _f.Economy.Career.Model!.currentTierIndex = 2;
        _f.Economy.Bus.Notify(new TierUpgradedEvent(2));

        Assert.True(P.IsStylistAvailable());
        // The unlock costs 500, so 10,000 becomes 9,500, and popularity starts at 20.
        Assert.Equal(9_500, _f.Economy.Money.GetMoney());
        Assert.Equal(PartyStaticModel.FirstPartyId, P.CurrentParty!.id);
        Assert.Equal(20f, P.GetCurrentPopularity());
        Assert.Equal(20f, _f.Relay.GetCurrentPopularity());
        // The start time is the current second, yet the party counts as started only once the
        // clock has moved past it, so the call to action comes on with the next step.
        Assert.Equal(_f.Now, P.Model!.nextPartyTimestamp);
        Assert.False(P.PartyStarted);
        Assert.Equal(new[] { "cta off", "refresh" }, _f.Stylist.Lines);

        _f.Step(1);
        Assert.True(P.PartyStarted);
        Assert.True(P.CanShowCTA());
        Assert.Equal("cta on", _f.Stylist.Lines[^1]);
    }

    [Fact]
    public void FirstParty_NeverEndsByTime_AttendingItStartsTheNextAtOnce_AndLaterPartiesWaitTheTimeBetween()
    {
        _f.Start(tierIndex: 2);
        // Ten full durations pass. The first party reports that it has ended but stays current,
        // because only attending it moves the player on.
        _f.Step(PartyFixture.Duration * 10);
        Assert.Equal(PartyStaticModel.FirstPartyId, P.CurrentParty!.id);
        Assert.True(P.PartyEnded);

        // Index 1 of the two candidates P_A and P_B picks P_B; the recorded bound 2 is the number
        // of candidates.
        _f.Random.Enqueue(1);
        P.AttendParty(new[] { "HAT" });
        Assert.Equal("P_B", P.CurrentParty!.id);
        Assert.Equal(_f.Now, P.Model!.nextPartyTimestamp);
        Assert.Equal(new long[] { 2 }, _f.Random.Bounds);

        _f.Step(10);
        _f.Random.Enqueue(0);
        P.AttendParty(new[] { "DRESS" });
        Assert.Equal("P_A", P.CurrentParty!.id);
        // From the second attendance on, the next start is counted from the moment of attending,
        // not from the start of the party just attended.
        Assert.Equal(_f.Now + PartyFixture.Between, P.Model.nextPartyTimestamp);
        Assert.Equal(PartyFixture.Between, P.GetNextPartyTimeLeft());
        Assert.Equal(2, P.AttendedParties);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, PartyFixture.Between)]
    public void AnUnattendedParty_IsReplacedWhenItsEndHasPassed_AtOnceAfterTheFirstAttendanceElseAfterTheTimeBetween(int attended, int wait)
    {
        _f.Start(tierIndex: 2);
        P.AttendParty(new[] { "HAT" });
        // The count is overwritten so that one real attendance can stand for both rows. With 1 the
        // replacement starts at once, with 2 it waits the time between.
        P.Model!.attendedParties = attended;
        var current = P.CurrentParty!.id;
        var start = P.Model.nextPartyTimestamp;

        // The end is inclusive: at exactly the full duration no time is left but the party is
        // still current, and one second later it is replaced.
        _f.Step(PartyFixture.Duration);
        Assert.Equal(current, P.CurrentParty!.id);
        Assert.Equal(0, P.GetPartyTimeLeft());

        _f.Step(1);
        Assert.NotEqual(current, P.CurrentParty!.id);
        // The first three terms add up to the current second, so the wait is counted from the
        // replacement and not from the end of the old party.
        Assert.Equal(start + PartyFixture.Duration + 1 + wait, P.Model.nextPartyTimestamp);
    }

    [Fact]
    public void AFrozenParty_PastItsEnd_IsNotReplacedUntilTheFlagIsCleared()
    {
        _f.Start(tierIndex: 2);
        P.AttendParty(new[] { "HAT" });
        var current = P.CurrentParty!.id;
        P.FreezeCurrentParty(true);

        // Without the flag the party would have been replaced one second past its end, so 50
        // seconds show that the freeze holds it.
        _f.Step(PartyFixture.Duration + 50);
        Assert.Equal(current, P.CurrentParty!.id);

        P.FreezeCurrentParty(false);
        _f.Step(1);
        Assert.NotEqual(current, P.CurrentParty!.id);
    }

    [Fact]
    public void TheRandomParty_IsNeverTheCurrentOneAgain_UnlessItIsTheOnlyCandidate()
    {
        _f.Start(tierIndex: 2);
        _f.Random.Enqueue(0);
        P.AttendParty(new string[0]);
        Assert.Equal("P_A", P.CurrentParty!.id);
        // The bound is 2 because the current FIRST_PARTY is not among the candidates, which leaves
        // P_A and P_B.
        Assert.Equal(new long[] { 2 }, _f.Random.Bounds);

        // The tier-3 party is no candidate at tier 2, and P_A is current: one draw among the one other.
        _f.Random.Bounds.Clear();
        _f.Random.Enqueue(0);
        P.AttendParty(new string[0]);
        Assert.Equal("P_B", P.CurrentParty!.id);
        Assert.Equal(new long[] { 1 }, _f.Random.Bounds);

        // A top level of 1 rules P_A out at tier 2. P_B is then both current and the sole
        // candidate, so it is drawn again from a bound of 1 instead of leaving nothing to draw.
        _f.Economy.GameData.partyStaticModels["P_A"].maxJobLevel = 1;
        _f.Random.Bounds.Clear();
        P.AttendParty(new string[0]);
        Assert.Equal("P_B", P.CurrentParty!.id);
        Assert.Equal(new long[] { 1 }, _f.Random.Bounds);
    }

    [Fact]
    public void ManyDraws_WithTheSeededRulesRandom_NeverRepeatTheCurrentParty_AndReachEveryOther()
    {
        // Tier 3 makes P_LATE a candidate as well, so each draw after the first has two parties
        // left to choose from.
        _f.Start(tierIndex: 3);
        // A second system is built on the same fixture with a fixed seed, which keeps the 60 draws
        // repeatable. It needs its own two initialization calls, in this order.
        var p = _f.NewPartySystem(new SeededRulesRandom(37));
        p.Initialize();
        p.InitializeAfterCareer();
        var seen = new System.Collections.Generic.HashSet<string>();
        string? previous = null;
        for (var i = 0; i < 60; i++)
        {
            p.AttendParty(new string[0]);
            Assert.NotEqual(previous, p.CurrentParty!.id);
            previous = p.CurrentParty.id;
            seen.Add(previous!);
        }
        Assert.Equal(new[] { "P_A", "P_B", "P_LATE" }, seen.OrderBy(s => s).ToArray());
    }

    [Fact]
    public void WithNoCandidateForTheTier_TheCurrentPartyStays()
    {
        _f.Start(tierIndex: 2);
        // A lowest level of 9 puts every party out of reach at tier 2, so attending finds no
        // successor and has to keep the current one.
        foreach (var party in _f.Economy.GameData.partyStaticModels.Values)
            party.minJobLevel = 9;
        P.AttendParty(new string[0]);

        Assert.Equal(PartyStaticModel.FirstPartyId, P.CurrentParty!.id);
    }

    // FIRST_PARTY: CASUAL, maxStyle 10, max 50. Base 3 points; HAT gives CASUAL 1.
    [Theory]
    [InlineData(1, new string[0], 15f)]                    // 3 / 10 of 50
    [InlineData(1, new[] { "HAT" }, 20f)]                  // 4 / 10
    [InlineData(1, new[] { "BOOTS", "UNKNOWN" }, 15f)]     // no CASUAL style, an unknown part
    [InlineData(2, new[] { "HAT" }, 30f)]                  // multiplier 1.5
    [InlineData(3, new[] { "HAT", "HAT", "HAT" }, 60f)]    // 6 / 10 at multiplier 2
    public void OutfitPopularity_IsTheStyleShareOfTheStylistsMaximum(int level, string[] outfit, float expected)
    {
        _f.Start(tierIndex: 2);
        P.Model!.level = level;

        Assert.Equal(expected, P.CalculatePopularity(outfit), 4);
        // Levels 1, 2 and 3 give maxima of 50, 75 and 100, so the row at level 2 earns 4 / 10 of
        // 75 = 30.
        Assert.Equal(50f * (1 + 0.5f * (level - 1)), P.GetMaxPopularityToEarn(), 4);
    }

    [Fact]
    public void AnOutfitReachingTheMaximumStyle_EarnsExactlyTheMaximum_AndAttendingAddsIt()
    {
        _f.Start(tierIndex: 2);
        _f.Random.Enqueue(0);
        P.AttendParty(new string[0]);   // 15 at FIRST_PARTY, then P_A (CHIC, 23)
        // The starting 20 plus the 15 earned at the first party.
        Assert.Equal(35f, P.Model!.popularityBase, 4);

        // 3 + HAT's first CHIC value 5 + DRESS 15 = 23: the full 100.
        Assert.Equal(100f, P.CalculatePopularity(new[] { "HAT", "DRESS" }), 4);
        // Two dresses add up to 3 + 15 + 15 = 33, above the 23 asked for; the share is capped, so
        // the result stays at 100.
        Assert.Equal(100f, P.CalculatePopularity(new[] { "DRESS", "DRESS" }), 4);
        Assert.Equal(100f, P.AttendParty(new[] { "HAT", "DRESS" }), 4);
        Assert.Equal(135f, P.GetCurrentPopularity(), 4);
    }

    [Fact]
    public void APartyAskingForNoStyle_IsFullyMatched_AndWithoutACurrentPartyAttendingChangesNothing()
    {
        _f.Start(tierIndex: 1);
        // No party exists at tier 1, so attending earns 0 and is not counted.
        Assert.Equal(0f, P.AttendParty(new[] { "HAT" }));
        Assert.Equal(0, P.AttendedParties);

        // A zero maximum cannot serve as a divisor. The party counts as fully matched, and even an
        // empty outfit earns the whole 50 of level 1.
        _f.Economy.GameData.partyStaticModels[PartyStaticModel.FirstPartyId].maxStyle = 0;
        _f.Economy.Career.Model!.currentTierIndex = 2;
        _f.Economy.Bus.Notify(new TierUpgradedEvent(2));
        Assert.Equal(50f, P.CalculatePopularity(new string[0]));
    }

    [Fact]
    public void StylistLevels_CostTheirPrice_StopAtTheTop_AndShortMoneyChangesNothing()
    {
        _f.Start(tierIndex: 2);
        Assert.Equal(1000, P.GetUpgradePrice());
        Assert.True(P.TryLevelUp());
        Assert.Equal(2000, P.GetUpgradePrice());
        // One short of the 2000 price: the refused upgrade must change neither the level nor the
        // money.
        _f.Economy.Money.SetMoney(1999);
        Assert.False(P.TryLevelUp());
        Assert.Equal(2, P.Model!.level);
        Assert.Equal(1999, _f.Economy.Money.GetMoney());

        _f.Economy.Money.SetMoney(5000);
        Assert.True(P.TryLevelUp());
        Assert.True(P.IsAtMaxLevel);
        Assert.False(P.TryLevelUp());
        // Only the second upgrade was paid, 5000 - 2000; the attempt at the top level costs
        // nothing.
        Assert.Equal(3000, _f.Economy.Money.GetMoney());
        Assert.Equal(2000, P.GetUpgradePrice());   // the table has no price past the top: its last one shows
    }

    [Fact]
    public void WithoutTheUnlockPrice_PartiesStayLocked_AndTheNextPromotionTriesAgain()
    {
        // The money is lowered before Start, so the unlock due at tier 2 falls one short of its
        // price of 500.
        _f.Economy.Money.SetMoney(499);
        _f.Start(tierIndex: 2);
        Assert.False(P.IsStylistAvailable());
        _f.Step(10);
        Assert.Null(P.CurrentParty);

        _f.Economy.Money.SetMoney(500);
        _f.Economy.Bus.Notify(new TierUpgradedEvent(3));
        Assert.True(P.IsStylistAvailable());
        // Having exactly the price is enough, and paying it leaves zero.
        Assert.Equal(0, _f.Economy.Money.GetMoney());
    }

    [Fact]
    public void TheSavedState_Reloads_AndAPartyThatBeganUnseenWhileClosedRunsItsWholeTimeFromNow()
    {
        _f.Start(tierIndex: 2);
        _f.Random.Enqueue(1);
        P.AttendParty(new[] { "HAT" });
        _f.Random.Enqueue(0);
        P.AttendParty(new[] { "DRESS" });   // P_A, starting after the time between
        P.Save();
        var saved = _f.Economy.Slot.partySystemPersistentModel!;
        Assert.Equal((1, 2, "P_A", ""), (saved.level, saved.attendedParties, saved.lastPartyId, saved.lastPartyShownId));

        P.DisposeBeforeCareer();
        P.Dispose();
        // The clock moves on while the system is shut down, to 100 seconds past the start of P_A,
        // which the player has not yet seen.
        _f.Device.Advance(System.TimeSpan.FromSeconds(PartyFixture.Between + 100));
        P.Initialize();
        P.InitializeAfterCareer();

        Assert.Equal("P_A", P.CurrentParty!.id);
        // The start is moved to the moment of loading. Had it stayed 100 seconds back, the player
        // would have lost that part of the party.
        Assert.Equal(_f.Now, P.Model!.nextPartyTimestamp);
        Assert.True(P.HasPartyBeenShown());
        Assert.Equal(saved.popularityBase, P.Model.popularityBase);
    }

    [Fact]
    public void ASavePastTheUnlock_PutsTheStylistInTheHouseOnLoad_ASaveBeforeItDoesNot()
    {
        _f.Start(tierIndex: 0);
        Assert.DoesNotContain("refresh", _f.Stylist.Lines);

        _f.Economy.Career.Model!.currentTierIndex = 2;
        // The unlock is called directly here, with no promotion event, and the save then holds an
        // unlocked state.
        P.TryUnlockParties();
        P.Save();
        P.DisposeBeforeCareer();
        P.Dispose();
        // Clearing the record leaves only the lines that the reload itself writes.
        _f.Stylist.Lines.Clear();
        P.Initialize();
        P.InitializeAfterCareer();
        Assert.Equal(new[] { "refresh", "cta off" }, _f.Stylist.Lines);
    }

    [Fact]
    public void AShownPartyThatEndedWhileClosed_IsReplacedOnLoad()
    {
        _f.Start(tierIndex: 2);
        _f.Random.Enqueue(1);
        P.AttendParty(new string[0]);       // P_B at once
        _f.Step(1);                          // started and shown
        P.Save();
        P.DisposeBeforeCareer();
        P.Dispose();

        // One second ran before the save, so P_B is now 6 seconds past its end. Having been shown
        // already, it is replaced instead of restarted.
        _f.Device.Advance(System.TimeSpan.FromSeconds(PartyFixture.Duration + 5));
        _f.Random.Enqueue(0);
        P.Initialize();
        P.InitializeAfterCareer();

        Assert.Equal("P_A", P.CurrentParty!.id);
    }

    [Fact]
    public void AfterDisposeBeforeCareer_APromotionNoLongerReachesThePartySystem()
    {
        // With no money the unlock fails at Start, so the parties are still locked when the system
        // is detached.
        _f.Economy.Money.SetMoney(0);
        _f.Start(tierIndex: 2);
        P.DisposeBeforeCareer();
        // The price can now be paid, so only the ended subscription explains why the promotion
        // unlocks nothing.
        _f.Economy.Money.SetMoney(500);
        _f.Economy.Bus.Notify(new TierUpgradedEvent(3));

        Assert.False(P.IsStylistAvailable());
    }

    [Fact]
    public void TheAreaParties_FollowTheFirstListOfTheArea_InListOrder_SkippingUnknownIds()
    {
        _f.Start(tierIndex: 2);

        // P_LATE is listed although tier 2 cannot draw it: the level limits the draw, not this
        // list.
        Assert.Equal(new[] { "P_A", "P_B", "P_LATE" }, P.Model!.parties.Keys.ToArray());
    }
}
