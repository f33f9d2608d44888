/*
 * Checks how a running career turns frame time into pay and into the summary used for offline
 * earnings. Most tests start the career of an EconomyFixture, tick it by hand or through a
 * headless host, and read the amounts collected from the bus, the money total or the saved slot.
 * Pay depends on the length of an in-game hour, a 24th of secondsPerDay, and on the bonuses,
 * mentor and boost in force. The last tests cover uniforms and jobs that the data lacks.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Currency;
using Dwellara.Engine.Logging;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Game.Careers;

/// <summary>The hourly pay: its cadence over stepped frames, its amount, the summary it leaves for offline earnings, the uniform.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CareerPayTests : IDisposable
{
    private readonly EconomyFixture _f = new();
    /// <summary>
    /// Amounts of the currency additions in order. The starting money of 100 is not among them, so
    /// the list holds payments alone.
    /// </summary>
    private readonly List<double> _added = new();

    public CareerPayTests()
    {
        _f.Bus.Subscribe<CurrencyAddEvent>(e => _added.Add(((CurrencyEvent)e).DeltaAmount));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>Steps <paramref name="frames"/> frames and gives the frame numbers (from 1) that paid.</summary>
    private List<int> Step(int frames, float deltaTime)
    {
        var paid = new List<int>();
        for (var frame = 1; frame <= frames; frame++)
        {
            // A frame counts as paid when the list grew during its tick. Two payments in one frame
            // would still give one frame number.
            var before = _added.Count;
            _f.Career.Tick(deltaTime);
            if (_added.Count > before)
                paid.Add(frame);
        }
        return paid;
    }

    [Theory]
    // With 30 s days an in-game hour is 1.25 s.
    [InlineData(30f, 0.25f, 10, new[] { 5, 10 })]
    // The 0.75 s beyond the hour in the second frame is lost.
    [InlineData(30f, 1f, 6, new[] { 2, 4, 6 })]
    // One long frame pays one hour, however long it is.
    [InlineData(30f, 5f, 3, new[] { 1, 2, 3 })]
    // The shipped 120 s days: an hour is 5 s.
    [InlineData(120f, 1f, 12, new[] { 5, 10 })]
    [InlineData(120f, 0.5f, 20, new[] { 10, 20 })]
    public void Pay_ComesOncePerInGameHour_AtMostOncePerFrame(float secondsPerDay, float deltaTime, int frames, int[] paidFrames)
    {
        DwellaraConfigurationModel.secondsPerDay = secondsPerDay;
        _f.StartCareer();

        Assert.Equal(paidFrames, Step(frames, deltaTime));
        Assert.All(_added, a => Assert.Equal(100, a));
        // The starting 100 plus 100 per paid frame, a total that would also expose a double
        // payment within one frame.
        Assert.Equal(100 + 100d * paidFrames.Length, _f.Money.GetMoney());
        Assert.Equal(Enumerable.Repeat("pay 100", paidFrames.Length), _f.Listener.Lines);
    }

    [Fact]
    public void OnTheEnginesManualClock_AMinuteOfFramesPaysTwelveHours()
    {
        DwellaraConfigurationModel.secondsPerDay = 120;
        _f.StartCareer();
        using var host = new Dwellara.Engine.Hosting.HeadlessHost(_f.Log);
        // The hub ticks the career once a frame with the frame's time.
        using var tick = host.Engine.AddPhase(Dwellara.Engine.Hosting.FramePhase.FrameEnd, () => _f.Career.Tick(host.Engine.Time.deltaTime));

        // 60 s in steps of 0.25 s are 240 frames. An hour of 120 / 24 = 5 s takes 20 of them,
        // which gives 12 payments, the last on the final frame, so the progress ends at 0.
        Assert.Equal(240, host.Advance(60f, 0.25f));

        Assert.Equal(12, _added.Count);
        Assert.Equal(0f, _f.Career.GetNextPayProgress());
        Assert.Equal(100 + 12 * 100d, _f.Money.GetMoney());
    }

    [Fact]
    public void AOneFrameHour_LeavesTheTimerAtZero()
    {
        _f.StartCareer();

        _f.Career.Tick(5f);

        Assert.Equal(0f, _f.Career.GetNextPayProgress());
        Assert.Single(_added);
    }

    [Fact]
    public void WhileTheHouseMoves_NoPayAccrues_AndTheTimerResumesWhereItStood()
    {
        _f.StartCareer();
        // Three frames make 0.75 s of a 1.25 s hour, hence 0.6.
        Step(3, 0.25f);
        Assert.Equal(0.6f, _f.Career.GetNextPayProgress(), 5);

        _f.Moving.IsMoving = true;
        // These 20 frames last 5 s, enough for four payments if the timer ran.
        Assert.Empty(Step(20, 0.25f));
        Assert.Equal(0.6f, _f.Career.GetNextPayProgress(), 5);

        _f.Moving.IsMoving = false;
        // Two more frames bring 0.75 s to 1.25 s, so the second one pays; a timer reset by the
        // move would need five.
        Assert.Equal(new[] { 2 }, Step(2, 0.25f));
    }

    [Fact]
    public void BeforeInitialisation_TheCareerNeitherPaysNorShowsProgress()
    {
        _f.Career.Tick(10f);

        Assert.Equal(0f, _f.Career.GetNextPayProgress());
        Assert.Empty(_added);
        Assert.False(_f.Career.IsInitialized);
    }

    [Fact]
    public void Salary_WithBonusesMentorAndBoost_Pays600_AndAfterTheBoost300()
    {
        _f.StartCareer();
        // The two bonuses are added before they apply: 100 * (1 + 0.20 + 0.30) = 150. The mentor
        // doubles that to 300 and the boost doubles it again to 600. Compounded bonuses would give
        // 312 without the boost.
        _f.Repository.AddToStat(BonusStats.WORK_BONUS, 20);
        _f.Repository.AddToStat(BonusStats.GLOBAL_WORK_BONUS, 30);
        _f.Slot.mentorAvailable = true;
        _f.Boost.Active = true;
        // Each 2 s tick passes the 1.25 s hour and drops the rest, so each makes one payment, with
        // the boost as it stands at that moment.
        _f.Career.Tick(2f);
        _f.Boost.Active = false;
        _f.Career.Tick(2f);

        Assert.Equal(new[] { 600d, 300d }, _added);
        Assert.Equal(300, _f.Career.GetJobSalary("OFFICE_CLERK"), 9);
    }

    /// <summary>
    /// The rate is the salary per second times an offline share of 15 %: 100 / 1.25 * 0.15 = 12, or
    /// 24 with the mentor. An improvement of 50 raises the share by half to 22.5 %, which gives 18
    /// and leaves the salary alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 100, 12)]
    [InlineData(true, false, 0f, 200, 24)]
    // The summary never holds the boost.
    [InlineData(false, true, 0f, 100, 12)]
    [InlineData(false, false, 50f, 100, 18)]
    public void Save_WritesTheCareerAndTheProductionSummary_WithoutTheBoost(bool mentor, bool boost, float outOfGame, double jobSalary, double perSecond)
    {
        _f.StartCareer();
        _f.Slot.mentorAvailable = mentor;
        _f.Boost.Active = boost;
        _f.Repository.AddToStat(BonusStats.OUT_OF_GAME_IMPROVEMENT, outOfGame);

        _f.Career.Save();

        var summary = _f.Slot.simulatorModel!;
        Assert.Equal(("OFFICE", "OFFICE_CLERK"), (summary.areaId, summary.jobId));
        Assert.Equal(jobSalary, summary.jobSalary, 9);
        Assert.Equal(perSecond, summary.jobProductionWithNoVideo, 9);
        Assert.Equal(perSecond, _f.Career.CalculateJobProductionPerSecond(), 9);
        Assert.Equal("OFFICE", _f.Slot.career!.areaId);
        Assert.Equal(new[] { "OFFICE_0" }, _f.Slot.career.unlockedTiers.Select(t => t.staticId));
    }

    [Fact]
    public void TheSavedSummary_GivesTheOfflineEarningsOfAClosedGame()
    {
        _f.StartCareer();
        _f.Career.Save();

        // The absence of 3600 s fits within the maximum robot time, so the full 12 per second is
        // earned: 43,200.
        var earned = SimulatorController.CalculateRealProduction(1000, 1000 + 3600, SimulatorController.GetMaxRobotTime(_f.Slot.robotAvailable),
            _f.Slot.simulatorModel!);

        Assert.Equal(12d * 3600, earned, 6);
    }

    [Fact]
    public void SettingAJob_HandsOutItsUniformInOrder_AndAMissingUniformIsReportedButTheJobStillSet()
    {
        _f.StartCareer();
        Assert.Equal(new[] { "part SHIRT_WHITE", "part TIE_BLUE" }, _f.Gifts.Lines);

        // The saved tier is changed between Dispose and Initialize because Initialize reads the
        // career back from the slot.
        _f.Career.Dispose();
        _f.Slot.career!.currentTierIndex = 3;
        _f.Career.Initialize();

        Assert.Equal("OFFICE_CEO", _f.Career.GetCurrentJob()!.id);
        Assert.Contains((LogLevel.Error, "ERROR: Uniform NO_SUCH_UNIFORM not found for job OFFICE_CEO"), _f.Log.Lines);
    }

    [Fact]
    public void ATierWhoseJobTheDataLacks_PaysNothing_AndSaysSo()
    {
        // The tier still names this job, but its data is gone. The 5 s tick would otherwise pay,
        // so the silence comes from the missing job and not from the timer.
        _f.GameData.jobs.Remove("OFFICE_CLERK");
        _f.StartCareer();

        _f.Career.Tick(5f);
        _f.Career.Save();

        Assert.Empty(_added);
        Assert.Equal((0d, 0d), (_f.Slot.simulatorModel!.jobSalary, _f.Slot.simulatorModel.jobProductionWithNoVideo));
        Assert.Contains(_f.Log.Errors, e => e.Contains("OFFICE_CLERK", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NO_SUCH_JOB")]
    public void AnEmptyOrUnknownJob_LeavesTheCurrentJob(string? id)
    {
        var jobs = new Dwellara.Game.Careers.JobsController(_f.GameData, _f.Money, new NoPay(), _f.Bonus, _f.Gifts, _f.Log);
        jobs.Initialize();
        Assert.True(jobs.TrySetCurrentJob("OFFICE_LEAD"));

        // A refused id returns false and leaves both the job and its pay time as they were; 1.25
        // is 30 / 24.
        Assert.False(jobs.TrySetCurrentJob(id));
        Assert.Equal("OFFICE_LEAD", jobs.CurrentJob!.id);
        Assert.Equal(1.25, jobs.PayTime);
    }

    /// <summary>
    /// Throws on any payment, so a job change that paid out would fail the test.
    /// </summary>
    private sealed class NoPay : Dwellara.Game.Careers.JobsController.IEventsListener
    {
        public void OnPayAdded(double pay) => throw new InvalidOperationException("no pay expected");
    }
}
