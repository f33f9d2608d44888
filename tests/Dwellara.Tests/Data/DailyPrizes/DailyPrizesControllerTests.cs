using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.DailyPrizes;
using Dwellara.Engine.Logging;
using Dwellara.Tests.Data.User;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;
using static Dwellara.Data.DailyPrizes.DailyPrizesErrorCodes;

namespace Dwellara.Tests.Data.DailyPrizes;

public sealed class DailyPrizesControllerTests
{
    private sealed class Prize : DailyPrizeModel
    {
        public Prize(string name) => Name = name;

        public string Name { get; }
    }

    /// <summary>
    /// One object plays all four services, so a test sets the inputs (Prizes, Progress, Today,
    /// Owned) and reads the effects (Saved, Given) in one place. Given keeps the order of gifts: an
    /// ordinary prize appears by name, a conversion to premium currency as text such as "gems 10".
    /// </summary>
    private sealed class Ports : IDailyPrizeDataService<Prize>, IDailyPrizeChecker<Prize>, IDailyPrizeTimeService, IDailyPrizeGivePrizeService<Prize>
    {
        public List<Prize> Prizes { get; set; } = new();
        public DailyPrizesPersistentModel Progress { get; set; } = new();
        public List<DailyPrizesPersistentModel> Saved { get; } = new();
        public int Today { get; set; }
        public HashSet<string> Owned { get; } = new();
        public List<string> Given { get; } = new();

        public List<Prize> LoadPrizes() => Prizes;
        public DailyPrizesPersistentModel LoadProgress() => Progress;
        /// <summary>
        /// Keeps the reference and not a copy, so a test can check that the controller passed its
        /// own Progress instance.
        /// </summary>
        public void SaveProgress(DailyPrizesPersistentModel model) => Saved.Add(model);
        public bool NeedToConvertToPremium(Prize prize) => Owned.Contains(prize.Name);
        public int GetCurrentDayTimestamp() => Today;
        public void GivePremiumCurrencyToPlayer(int amount) => Given.Add("gems " + amount);
        public void GivePrizeToPlayer(Prize prize) => Given.Add(prize.Name);
    }

    private readonly CapturingLog _log = new();
    private readonly Ports _ports = new();

    /// <summary>
    /// Fills Today and Prizes before Initialize, which loads the list; a test that wants other
    /// progress must set it before calling this. Prize i is named "p" + i and carries 10 * (i + 1)
    /// premium currency, so p0 is worth 10 and p2 is worth 30.
    /// </summary>
    private DailyPrizesController<Prize> Started(int prizes, int today = 100)
    {
        _ports.Today = today;
        _ports.Prizes = Enumerable.Range(0, prizes).Select(i => new Prize("p" + i) { AmountPremiumCurrency = 10 * (i + 1) }).ToList();
        var controller = new DailyPrizesController<Prize>(_log);
        controller.InjectDependencies(_ports, _ports, _ports, _ports);
        controller.Initialize();
        return controller;
    }

    /// <summary>
    /// Day 0 is the edge case: the last claimed day must start below 0, because a starting value of
    /// 0 would make a first claim on day 0 too soon.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(20000)]
    public void WithNoProgressYet_APrizeIsPendingOnAnyDay_AndTheFirstClaimSucceeds(int today)
    {
        var controller = Started(3, today);

        Assert.True(controller.HasPrizePendingToClaim());
        Assert.Equal(eErrorCodes.OK, controller.ClaimPrize(0));
        Assert.Equal(new[] { "p0" }, _ports.Given);
        Assert.Equal((today, 1), (controller.Progress.LastDayClaimedTimestamp, controller.Progress.PrizesClaimedCount));
    }

    [Fact]
    public void DaySequence_OneClaimPerDay_TooSoonOnTheSameDay()
    {
        var controller = Started(3);

        Assert.Equal(eErrorCodes.OK, controller.ClaimPrize(0));
        Assert.False(controller.HasPrizePendingToClaim());
        // Index 1 is the correct next prize, but Today is still 100, the day of the previous
        // claim, so the date alone refuses it.
        Assert.Equal(eErrorCodes.TOO_SOON, controller.ClaimPrize(1));

        _ports.Today = 101;
        Assert.True(controller.HasPrizePendingToClaim());
        Assert.Equal(eErrorCodes.OK, controller.ClaimPrize(1));
        Assert.Equal(new[] { "p0", "p1" }, _ports.Given);
        Assert.Equal(2, controller.Progress.PrizesClaimedCount);
    }

    [Fact]
    public void AClockMovedBackward_IsTooSoon()
    {
        var controller = Started(3);
        controller.ClaimPrize(0);
        // Day 99 lies before the claimed day 100. The rule is therefore "later than the last
        // claim"; a test for "a different day" would let a clock set back earn another prize.
        _ports.Today = 99;

        Assert.False(controller.HasPrizePendingToClaim());
        Assert.Equal(eErrorCodes.TOO_SOON, controller.ClaimPrize(1));
    }

    /// <summary>
    /// One prize is already claimed, so the only acceptable index is 1. Index 2 skips ahead, 0
    /// repeats a claimed prize and -1 is below the list. In the case (2, 1) the list is too short
    /// as well, and INCORRECT_DAY shows that the day is checked before the number of prizes.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(2, 1)]
    [InlineData(0, 5)]
    [InlineData(-1, 5)]
    public void AClaimForAnotherDayThanTheNext_IsIncorrectDay_EvenWhenTheListIsTooShort(int day, int prizes)
    {
        // Set before Started, since Initialize loads it. Day 50 lies before today's 100, so the
        // date cannot be what refuses the claim.
        _ports.Progress = new DailyPrizesPersistentModel(50, 1);
        var controller = Started(prizes);

        Assert.Equal(eErrorCodes.INCORRECT_DAY, controller.ClaimPrize(day));
        Assert.Empty(_ports.Given);
        Assert.Equal((50, 1), (controller.Progress.LastDayClaimedTimestamp, controller.Progress.PrizesClaimedCount));
    }

    [Fact]
    public void OnceEveryPrizeIsClaimed_NothingIsPending_AndTheNextIndexIsNotEnoughPrizes()
    {
        var controller = Started(2);
        controller.ClaimPrize(0);
        _ports.Today++;
        controller.ClaimPrize(1);
        // Now day 102, after claims on 100 and 101: the date would allow a claim, and index 2
        // equals the claimed count, so only the exhausted list is left to refuse it.
        _ports.Today++;

        Assert.False(controller.HasPrizePendingToClaim());
        Assert.Equal(eErrorCodes.NOT_ENOUGH_PRIZES, controller.ClaimPrize(2));
        Assert.Null(controller.GetCurrentPrize());
        Assert.Equal(2, _ports.Given.Count);
    }

    [Fact]
    public void AfterThreeClaims_TheListShowsTheFirstThreeClaimed_AndTheRestNot()
    {
        var controller = Started(5);
        for (var day = 0; day < 3; day++)
        {
            Assert.Equal(eErrorCodes.OK, controller.ClaimPrize(day));
            _ports.Today++;
        }

        var list = controller.GetPrizesList();

        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.Select(p => p.Day));
        // Claimed follows the index: 0, 1 and 2 lie below the claimed count of 3, and the current
        // prize is the one at index 3.
        Assert.Equal(new[] { true, true, true, false, false }, list.Select(p => p.Claimed));
        Assert.Equal("p3", controller.GetCurrentPrize()!.Name);
    }

    [Fact]
    public void DaysMissed_StillGiveTheNextPrizeInTheList()
    {
        var controller = Started(5);
        controller.ClaimPrize(0);
        // Day 130, thirty days after the claim. The next index comes from the claimed count and
        // not from the days elapsed, so it is still 1.
        _ports.Today += 30;

        Assert.Equal(eErrorCodes.OK, controller.ClaimPrize(1));
        Assert.Equal(new[] { "p0", "p1" }, _ports.Given);
    }

    [Fact]
    public void APrizeFlaggedPremiumByTheLastRefresh_IsGivenAsPremiumCurrency()
    {
        var controller = Started(3);
        _ports.Owned.Add("p0");
        // ClaimPrize acts on the flag already stored on the prize, and this call sets that flag
        // from the checker. It must therefore run after Owned changes and before the claim, which
        // then gives p0's amount of 10 instead of p0 itself.
        controller.GetPrizesList();

        controller.ClaimPrize(0);

        Assert.Equal(new[] { "gems 10" }, _ports.Given);
        Assert.True(controller.GetPrizesList()[0].IsPremiumCurrency);
        Assert.False(controller.GetPrizesList()[1].IsPremiumCurrency);
    }

    [Fact]
    public void InitializeAndDispose_EmptyTheHandedOutListInPlace_AndSaveHandsOnTheControllersProgress()
    {
        var controller = Started(3);
        // The controller hands out its own list, not a snapshot. Dispose clears that same list, so
        // a caller who needs the entries afterwards has to copy them first.
        var held = controller.GetPrizesList();

        controller.Save();
        controller.Dispose();

        Assert.Empty(held);
        Assert.Same(controller.Progress, Assert.Single(_ports.Saved));
    }

    [Fact]
    public void WithoutRealPorts_TheStandInsLogAndGiveNothing()
    {
        var controller = new DailyPrizesController<Prize>(_log);
        controller.InjectDependencies(timeService: _ports);

        controller.Initialize();
        controller.Save();

        Assert.Empty(controller.GetPrizesList());
        Assert.Equal((-1, 0), (controller.Progress.LastDayClaimedTimestamp, controller.Progress.PrizesClaimedCount));
        // The order matters here: Initialize loads the progress before the prizes, and Save adds
        // the last line.
        Assert.Equal(new[] { "Calling DailyPrizeDataServiceNull for LoadProgress()", "Calling DailyPrizeDataServiceNull for LoadPrizes()",
            "Calling DailyPrizeDataServiceNull for SaveProgress()" }, _log.Errors);
        // With nothing claimed, index 0 passes the day check, so it is the empty list that refuses
        // the claim.
        Assert.Equal(eErrorCodes.NOT_ENOUGH_PRIZES, controller.ClaimPrize(0));
    }

    [Fact]
    public void NullGivePrizeService_LogsTheOperationItStandsInFor()
    {
        var controller = new DailyPrizesController<Prize>(_log);
        _ports.Prizes = new List<Prize> { new("p0"), new("p1") { AmountPremiumCurrency = 5 } };
        _ports.Owned.Add("p1");
        controller.InjectDependencies(dataService: _ports, checkerService: _ports, timeService: _ports);
        controller.Initialize();

        controller.ClaimPrize(0);
        _ports.Today++;
        // Refreshes the premium flags, so that p1 is known to be owned when it is claimed.
        controller.GetPrizesList();
        controller.ClaimPrize(1);

        Assert.Equal(new[] { "Calling DailyPrizeGivePrizeServiceNull for GivePrizeToPlayer()",
            "Calling DailyPrizeGivePrizeServiceNull for GivePremiumCurrencyToPlayer()" }, _log.Errors);
        Assert.Equal(2, controller.Progress.PrizesClaimedCount);
    }

    [Fact]
    public void WithoutATimeService_AskingForTodayIsAClearError()
    {
        var controller = new DailyPrizesController<Prize>(_log);
        controller.InjectDependencies(dataService: _ports);
        // One unclaimed prize is in place, so whether something is pending depends on the date.
        // Initialize itself runs without a time service.
        _ports.Prizes = new List<Prize> { new("p0") };
        controller.Initialize();

        var error = Assert.Throws<InvalidOperationException>(() => controller.HasPrizePendingToClaim());
        Assert.Contains("time service", error.Message);
    }

    [Fact]
    public void TheContainer_InjectsTheBoundPorts_AndLeavesStandInsForTheRest()
    {
        using var scene = new InstalledScene(new BindWith(b =>
        {
            b.Instance<ILog>(_log);
            b.Instance<IDailyPrizeDataService<Prize>>(_ports);
            b.Instance<IDailyPrizeTimeService>(_ports);
            b.Single<DailyPrizesController<Prize>>().As<IDailyPrizesController<Prize>>();
        }));
        // Setting the list after binding still works, because the container holds the _ports
        // object itself and the prizes are read in Initialize.
        _ports.Prizes = new List<Prize> { new("p0") };
        var controller = scene.Container.Resolve<IDailyPrizesController<Prize>>();

        controller.Initialize();

        Assert.Equal(eErrorCodes.OK, controller.ClaimPrize(0));
        // _ports implements the gift service too, but it was not bound under that interface, so
        // nothing reaches Given.
        Assert.Empty(_ports.Given);
        // The order shows that a claim gives the prize first and asks the checker again
        // afterwards. Initialize does not ask it, or its line would come first.
        Assert.Equal(new[] { "Calling DailyPrizeGivePrizeServiceNull for GivePrizeToPlayer()", "Calling DailyPrizeCheckerNull for NeedToConvertToPremium()" },
            _log.Errors);
    }
}

/// <summary>
/// Pins the day number as server seconds divided by 86400, rounded down. 1741910399 is one second
/// short of 20161 * 86400 and gives 20160; the next second gives 20161. 86399, the last second of
/// day 0, gives 0.
/// </summary>
public sealed class DailyPrizeServerTimeServiceTests
{
    [Theory]
    [InlineData(1741910399, 20160)]
    [InlineData(1741910400, 20161)]
    [InlineData(86399, 0)]
    public void TheDayNumber_IsServerSecondsOverADay(int serverTime, int day)
    {
        // The device clock's own date does not affect the expected day; what counts is how far it
        // moves once ServerReferenceTime is set.
        var device = new Dwellara.Tests.Server.ManualWallClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var bus = new Dwellara.Kernel.Messaging.MessageBusController(new Dwellara.Kernel.Messaging.MessageBus());
        var clock = new Dwellara.Server.ServerTimeController(bus, device) { ServerReferenceTime = serverTime };

        Assert.Equal(day, new DailyPrizeServerTimeService(clock).GetCurrentDayTimestamp());
        // Moving the device clock a day forward adds 86400 seconds to the server time, so the
        // number rises by exactly one.
        device.Advance(TimeSpan.FromDays(1));
        Assert.Equal(day + 1, new DailyPrizeServerTimeService(clock).GetCurrentDayTimestamp());
    }
}
