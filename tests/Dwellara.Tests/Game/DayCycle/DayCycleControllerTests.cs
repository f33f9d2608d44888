/*
 * Drives the day cycle by hand and checks its phases, its clock and the calls it makes to the sky.
 * Start sets the length of a day, builds a controller with a recording sky and a switchable house
 * move, and initialises it. Tests then advance time with Tick and read the state, the elapsed time
 * and the recorded calls. The day length is static configuration, so it is set anew for every
 * controller.
 */
using System.Collections.Generic;
using Dwellara.Game.Careers;
using Dwellara.Game.DayCycle;
using Dwellara.Game.GameData;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Xunit;

namespace Dwellara.Tests.Game.DayCycle;

[Collection(ConfigurationCollection.Name)]
public sealed class DayCycleControllerTests : System.IDisposable
{
    private readonly Dwellara.Engine.Hosting.HeadlessHost _host = new(new Dwellara.Tests.Kernel.TestDoubles.CapturingLog());

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Keeps each call with its fade time, so one list shows both the order of phases and how long
    /// they fade.
    /// </summary>
    private sealed class RecordingSky : IDayCycleEventListener
    {
        public List<string> Calls { get; } = new();

        public void OnDawn(float fadeTime) => Calls.Add("dawn " + fadeTime);

        public void OnDay() => Calls.Add("day");

        public void OnDusk(float fadeTime) => Calls.Add("dusk " + fadeTime);

        public void OnNight() => Calls.Add("night");

        public void OnFakeDay() => Calls.Add("fake day");
    }

    private sealed class Moving : IHouseMoveState
    {
        public bool IsMoving { get; set; }
    }

    /// <summary>
    /// Resets the shared configuration before choosing 30-second days, so values left by other
    /// tests have no effect. The caller must dispose the returned slots.
    /// </summary>
    private static (DayCycleController Day, RecordingSky Sky, Moving Move, SlotSystemFixture Slots) Start()
    {
        DwellaraConfigurationModel.ResetToDefaults();
        DwellaraConfigurationModel.secondsPerDay = 30f;
        var slots = new SlotSystemFixture();
        var sky = new RecordingSky();
        var move = new Moving();
        var day = new DayCycleController(slots.Slots, sky, move);
        day.Initialize();
        return (day, sky, move, slots);
    }

    [Theory]
    // With 30 s days: dawn at 6 s, day at 9 s, dusk at 21 s (fading 4.5 s), night at 24 s, dawn again at 36 s.
    [InlineData(5.75f, DayCycleController.eCycleState.NIGHT)]
    [InlineData(6f, DayCycleController.eCycleState.DAWN)]
    [InlineData(9f, DayCycleController.eCycleState.DAY)]
    [InlineData(20.75f, DayCycleController.eCycleState.DAY)]
    [InlineData(21f, DayCycleController.eCycleState.DUSK)]
    [InlineData(24f, DayCycleController.eCycleState.NIGHT)]
    [InlineData(35.75f, DayCycleController.eCycleState.NIGHT)]
    [InlineData(36f, DayCycleController.eCycleState.DAWN)]
    public void PhaseTable_AtThirtySecondDays_SteppedInQuartersOfASecond(float seconds, DayCycleController.eCycleState expected)
    {
        var (day, _, _, slots) = Start();
        using (slots)
        {
            // A quarter second is exact in binary, so the steps add up without rounding and land
            // right on the marks: 6 s is 24 steps, 5.75 s is 23.
            var steps = (int)System.MathF.Round(seconds * 4f);
            for (var i = 0; i < steps; i++)
                day.Tick(0.25f);

            Assert.Equal(expected, day.currentState);
        }
    }

    [Fact]
    public void Initialize_StartsFromNight_AndAJumpAcrossTwoMarks_ChangesOnePhasePerTick()
    {
        var (day, sky, _, slots) = Start();
        using (slots)
        {
            // Initialising reports a dusk with no fade and then the night, so the sky is dark at
            // once.
            Assert.Equal(new[] { "dusk 0", "night" }, sky.Calls);
            day.Tick(7.5f); // 0.25: night to dawn
            day.Tick(15f); // 0.75 while in dawn: only day
            Assert.Equal(DayCycleController.eCycleState.DAY, day.currentState);
            // Adds no time but runs the phase check again: the clock stands at 22.5 s, past the
            // dusk mark at 21 s.
            day.Tick(0f);
            Assert.Equal(DayCycleController.eCycleState.DUSK, day.currentState);
            Assert.Equal(new[] { "dusk 0", "night", "dawn 4.5", "day", "dusk 4.5" }, sky.Calls);
        }
    }

    [Fact]
    public void DuringAHouseMove_TheDayStandsStill_ButThePhaseCheckRuns()
    {
        var (day, _, move, slots) = Start();
        using (slots)
        {
            day.Tick(7.5f);
            move.IsMoving = true;
            // These 10 s are dropped because of the move; counted, they would bring the clock to
            // 17.5 s and the phase to day.
            day.Tick(10f);
            Assert.Equal(7.5f, day.elapsedTime);
            Assert.Equal(DayCycleController.eCycleState.DAWN, day.currentState);
            move.IsMoving = false;
            // 7.5 + 1.5 reaches the day mark at 9 s exactly, which shows that the clock resumes
            // where it stopped.
            day.Tick(1.5f);
            day.Tick(0f);
            Assert.Equal(DayCycleController.eCycleState.DAY, day.currentState);
        }
    }

    [Theory]
    [InlineData(18f, 45f)] // progress 0.6: noon of the next day (27 s later)
    [InlineData(6f, 15f)] // progress 0.2: noon of this day
    [InlineData(15f, 15f)] // at noon it stays
    public void FakeDayLight_MovesTheClockToTheNextNoon(float elapsed, float expected)
    {
        var (day, sky, _, slots) = Start();
        using (slots)
        {
            // A single tick changes one phase at most, so the state is still dawn at 18 s; the
            // jump to noon has to set the day itself.
            day.Tick(elapsed);
            day.FakeDayLight();

            Assert.Equal(expected, day.elapsedTime, 3);
            Assert.Equal(0.5f, day.DayProgress, 3);
            Assert.Equal(DayCycleController.eCycleState.DAY, day.currentState);
            Assert.Equal("fake day", sky.Calls[^1]);
        }
    }
}
