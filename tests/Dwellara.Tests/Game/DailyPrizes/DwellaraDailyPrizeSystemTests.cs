/*
 * Exercises the daily prize calendar from the server's clock to the handed-out prize. The
 * constructor registers a short calendar, builds the prize system on the fixture's career, money
 * and gifts, and injects its services. A test then calls Start, which starts the career before the
 * prize system, and moves time with At. Claims leave their traces in the slot's progress, the gift
 * lines, the balance, the save count and the postman's lines, and these are what the tests read.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.DailyPrizes;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.GameData;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Kernel.Messaging;
using Dwellara.Server;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Server;
using Xunit;

namespace Dwellara.Tests.Game.DailyPrizes;

/// <summary>The area's calendar on the server's day index, the promotion access rule, owned prizes paid as money, the postman.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DwellaraDailyPrizeSystemTests : IDisposable
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly EconomyFixture _f = new();
    /// <summary>
    /// Stays fixed throughout; tests move the day by setting the server's reference time instead.
    /// </summary>
    private readonly ManualWallClock _device = new(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    private readonly ServerTimeController _clock;
    private readonly Postman _postman = new();
    private readonly CountingSaver _saver = new();
    private readonly DwellaraDailyPrizeSystem _prizes;

    public DwellaraDailyPrizeSystemTests()
    {
        _clock = new ServerTimeController(new MessageBusController(new MessageBus()), _device);
        var data = _f.GameData;
        // D_MISSING is listed but gets no row below, so every test also runs with a gap in the
        // calendar.
        data.dailyPrizesLists[EconomyFixture.Area] = new DwellaraDailyPrizeStaticList
            { career = EconomyFixture.Area, prizes = new List<string> { "D_SOFA", "D_MISSING", "D_HAT", "D_DESK" } };
        Prize(data, "D_SOFA", DwellaraDailyStaticPrizeModel.DecorationType, "SOFA", 30);
        Prize(data, "D_HAT", DwellaraDailyStaticPrizeModel.CustomPartType, "HAT_GOLD", 60);
        Prize(data, "D_DESK", DwellaraDailyStaticPrizeModel.DecorationType, "DESK", 10);
        // The same gift recorder fills three receiver roles, which puts decorations, parts and
        // popups into one list in the order they happen.
        _prizes = new DwellaraDailyPrizeSystem(_f.Log, _f.Career, _f.Money, _f.Gifts, _f.Gifts, _f.Gifts, _postman, _saver);
        _prizes.InjectDependencies(new DwellaraDailyPrizeDataService(_f.Slots, data, _f.Career, _f.Log),
            new DwellaraDailyPrizeChecker(_f.Slots), new DailyPrizeServerTimeService(_clock), new DwellaraDailyPrizeGivePrizeService());
        // Day 20,000 at one hour past midnight, so that tests which set no time of their own stay
        // clear of a day change.
        At(20_000 * 86400L + 3600);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes seconds since the start of 1970. The value must fit an int, whose limit is
    /// 2,147,483,647; day 20,010 is 1,728,864,000.
    /// </summary>
    private void At(long serverSeconds) => _clock.ServerReferenceTime = (int)serverSeconds;

    private void Start(int tierIndex)
    {
        _f.StartCareer(tierIndex: Math.Min(tierIndex, 1));
        _f.Career.Model!.currentTierIndex = tierIndex;
        // Comes after the career's start, because the prize data and the access rule depend on the
        // career's area and tier.
        _prizes.Initialize();
        _f.Gifts.Lines.Clear();   // the uniform of the starting tier
    }

    /// <summary>
    /// 86,399 is the last second of day 0 and 86,400 the first of day 1. 1,800,000,000 / 86,400 is
    /// 20,833.3, and the fraction is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(86399, 0)]
    [InlineData(86400, 1)]
    [InlineData(1_800_000_000, 20833)]
    public void TheDayIndex_IsWholeUtcDaysOfServerTime(int serverSeconds, int day)
    {
        At(serverSeconds);
        Assert.Equal(day, new DailyPrizeServerTimeService(_clock).GetCurrentDayTimestamp());
    }

    [Fact]
    public void APrizeClaimedOneSecondBeforeMidnight_MakesTheNextPendingOneSecondLater()
    {
        Start(tierIndex: 1);
        // The last second of day 20,000. The claim is booked on that day, so a second one is too
        // soon.
        At(20_001 * 86400L - 1);
        Assert.Equal(eDailyPrizeClaim.OK, _prizes.ClaimCurrentPrize());
        Assert.False(_prizes.CanClaimDailyPrize());
        Assert.Equal(eDailyPrizeClaim.TOO_SOON, _prizes.ClaimCurrentPrize());

        // One second later the index is 20,001. The change of day counts, not the time passed
        // since the claim.
        At(20_001 * 86400L);
        Assert.True(_prizes.CanClaimDailyPrize());
    }

    [Fact]
    public void BeforeTheFirstPromotion_NoPrizeCanBeClaimed_AndThePostmanComesTheFrameAfterIt()
    {
        Start(tierIndex: 0);
        // Pending and accessible are separate questions: the prize is already due, but the tier
        // keeps it closed.
        Assert.True(_prizes.HasPrizePendingToClaim());
        Assert.False(_prizes.CanAccessToDailyPrizes());
        Assert.False(_prizes.CanClaimDailyPrize());
        _prizes.Tick(0.016f);
        Assert.Equal(new[] { "tick" }, _postman.Lines);
        Assert.Equal(eDailyPrizeClaim.NO_ACCESS, _prizes.ClaimCurrentPrize());
        Assert.Equal(0, _f.Slot.dailyPrizes!.PrizesClaimedCount);

        // Raising the index directly puts the career past its first promotion without meeting the
        // requirements.
        _f.Career.Model!.currentTierIndex = 1;
        _prizes.Tick(0.016f);
        _prizes.Tick(0.016f);
        // The postman enters in the first tick with access, after that frame's own tick line, and
        // does not enter again in the next.
        Assert.Equal(new[] { "tick", "tick", "enter", "tick" }, _postman.Lines);
    }

    [Fact]
    public void ClaimingHandsOutThePrize_SavesTheSlotsProgress_AndSendsThePostmanAway()
    {
        Start(tierIndex: 1);
        Assert.Equal(eDailyPrizeClaim.OK, _prizes.ClaimCurrentPrize());

        Assert.Equal(new[] { "decoration SOFA", "popup decoration SOFA" }, _f.Gifts.Lines);
        Assert.Equal(1, _f.Slot.dailyPrizes!.PrizesClaimedCount);
        // The slot keeps the day index of the claim, not its time in seconds.
        Assert.Equal(20_000, _f.Slot.dailyPrizes.LastDayClaimedTimestamp);
        Assert.Equal(1, _saver.Saves);
        Assert.Equal("leave", _postman.Lines[^1]);
    }

    [Fact]
    public void AnOwnedDecoration_ShowsAsMoney_PaysItsAmountInSecondsOfProduction_AndStaysMoneyOnceClaimed()
    {
        Start(tierIndex: 1);
        Own("SOFA");
        Assert.True(_prizes.GetPrizesList()[0].IsPremiumCurrency);
        var perSecond = _f.Career.CalculateJobProductionPerSecond();
        // With no production the payment would be zero, and the balance check below would prove
        // nothing.
        Assert.True(perSecond > 0);
        var before = _f.Money.GetMoney();

        Assert.Equal(eDailyPrizeClaim.OK, _prizes.ClaimCurrentPrize());

        // The prize's amount of 30 counts seconds of production, so the sum paid grows with the
        // career's income.
        Assert.Equal(before + 30 * perSecond, _f.Money.GetMoney(), 6);
        Assert.Empty(_f.Gifts.Lines);
        // With the sofa gone, ownership can no longer explain the money; the claim itself keeps
        // the first prize that way. The hat, neither owned nor claimed, stays a gift.
        _f.Slot.decoration!.decorations.Clear();
        Assert.True(_prizes.GetPrizesList()[0].IsPremiumCurrency);
        Assert.False(_prizes.GetPrizesList()[1].IsPremiumCurrency);
    }

    [Fact]
    public void APrizeWithoutARow_IsReportedAndLeftOut_AndAfterTheLastPrizeNoneIsEverPendingAgain()
    {
        Start(tierIndex: 1);
        // The remaining prizes close up over the gap and keep the calendar's order.
        Assert.Equal(new[] { "D_SOFA", "D_HAT", "D_DESK" }, _prizes.GetPrizesList().Select(p => p.staticModel.id));
        Assert.Contains("DailyPrize D_MISSING not found!", _f.Log.Errors);

        for (var day = 0; day < 3; day++)
        {
            // One claim on each of three days in a row uses up the three prizes that have a row.
            At((20_000L + day) * 86400 + 10);
            Assert.Equal(eDailyPrizeClaim.OK, _prizes.ClaimCurrentPrize());
        }
        Assert.Equal(new[] { "decoration SOFA", "popup decoration SOFA", "part HAT_GOLD", "popup part HAT_GOLD", "decoration DESK", "popup decoration DESK" },
            _f.Gifts.Lines);

        At(20_010L * 86400);
        Assert.False(_prizes.HasPrizePendingToClaim());
        Assert.Equal(eDailyPrizeClaim.NO_PRIZE_LEFT, _prizes.ClaimCurrentPrize());
    }

    [Fact]
    public void AClaimNothingCanReceive_IsRefusedAndChangesNothing()
    {
        // Built without gift receivers, postman or saver, and below without a service to give
        // prizes, so the sofa has nowhere to go.
        var alone = new DwellaraDailyPrizeSystem(_f.Log, _f.Career, _f.Money);
        alone.InjectDependencies(new DwellaraDailyPrizeDataService(_f.Slots, _f.GameData, _f.Career, _f.Log),
            new DwellaraDailyPrizeChecker(_f.Slots), new DailyPrizeServerTimeService(_clock));
        // Also initialises the shared system, but only the one built here makes a claim; both work
        // on the same slot.
        Start(tierIndex: 1);
        alone.Initialize();

        Assert.Equal(eDailyPrizeClaim.NO_RECEIVER, alone.ClaimCurrentPrize());
        Assert.Equal(0, _f.Slot.dailyPrizes!.PrizesClaimedCount);
        // The refusal does not use up the day, so the same prize can still be claimed.
        Assert.True(alone.CanClaimDailyPrize());
    }

    /// <summary>
    /// Makes the slot own a decoration, creating the decoration data if the slot has none. The key
    /// and the dynamic id must match; a second call with the same id replaces the entry.
    /// </summary>
    private void Own(string decorationId)
    {
        _f.Slot.decoration ??= new DecorationSystemPersistentModel();
        _f.Slot.decoration.decorations["own_" + decorationId] = new DecorationPersistentModel { dynamicId = "own_" + decorationId, staticId = decorationId };
    }

    /// <summary>
    /// Adds the static row under its own id, for the area under test; an existing row with that id
    /// is replaced.
    /// </summary>
    private static void Prize(DwellaraGameStaticModel data, string id, string type, string prizeId, int amount) =>
        data.dailyPrizes[id] = new DwellaraDailyStaticPrizeModel { id = id, career = EconomyFixture.Area, prizeType = type, prizeId = prizeId, premiumAmount = amount };

    /// <summary>
    /// Records the calls in order, so tests can see when the postman comes and goes relative to the
    /// ticks.
    /// </summary>
    private sealed class Postman : IDailyPrizeVisuals
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// Turns true on EnterHouse and stays so, since LeaveHouse only adds its line.
        /// </summary>
        public bool ViewActive { get; private set; }

        public void Tick(float deltaTime) => Lines.Add("tick");

        public void EnterHouse()
        {
            ViewActive = true;
            Lines.Add("enter");
        }

        public void LeaveHouse() => Lines.Add("leave");

        public void StopWalk() => Lines.Add("stop");
    }

    /// <summary>
    /// Counts save requests and writes nothing.
    /// </summary>
    private sealed class CountingSaver : IGameSaver
    {
        public int Saves { get; private set; }

        public void SaveGameData() => Saves++;
    }
}
