/*
 * Runs the in-game clock and derives the phase of the day from it. Each Tick adds the frame time,
 * publishes the new progress and then lets CheckPhase make at most one phase change, which tells
 * the listener and switches the effects of the house shown now. Initialize must come first, since
 * Tick does nothing before it; it loads the clock from the working slot and begins at night. Save
 * writes the clock back to that slot. The FakeDay methods bypass the phase order and force
 * daylight.
 */
using System;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;

namespace Dwellara.Game.DayCycle;

/// <summary>
/// The character's day: keeps its game time, turns it into the day's progress (published to the shaders), and
/// moves through dawn, day, dusk and night, one phase change per tick, telling the sky.
/// </summary>
public sealed class DayCycleController
{
    public enum eCycleState
    {
        DAWN = 0,
        DAY = 1,
        DUSK = 2,
        NIGHT = 3,
    }

    public const string CYCLE_POS_SHADER_ID = "_CyclePosition";
    /// <summary>
    /// A share of the day, not seconds: a day of 600 seconds gives fades of 90. Dawn and dusk last
    /// only 0.1 of the day, 60 seconds here, so the particles are still fading when day or night
    /// begins.
    /// </summary>
    public const float FADE_TIME = 0.15f;
    /// <summary>
    /// The marks are fractions of a day, 0 being midnight and 0.5 noon. The four phase starts must
    /// stay in ascending order, because CheckPhase compares the progress with them one after
    /// another.
    /// </summary>
    public const float DAWN_START_MARK = 0.2f;
    public const float DAY_START_MARK = 0.3f;
    public const float DUSK_START_MARK = 0.7f;
    public const float NIGHT_START_MARK = 0.8f;
    public const float WORKTIME_START_MARK = 0.25f;
    public const float WORKTIME_END_MARK = 0.4f;
    public const float PERFECT_DAY_TIME_MARK = 0.5f;

    private readonly SlotSystem _slotSystem;
    private readonly IDayCycleEventListener _listener;
    private readonly IHouseMoveState? _moveState;
    private readonly IDayCycleFXSource? _effects;

    public DayCycleController(SlotSystem slotSystem, IDayCycleEventListener listener, IHouseMoveState? moveState = null,
        IDayCycleFXSource? effects = null)
    {
        _effects = effects;
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));
        _moveState = moveState;
    }

    public float elapsedTime { get; private set; }

    /// <summary>
    /// Real seconds in one game day; the configured value replaces the default at Initialize.
    /// </summary>
    public float secondsPerDay { get; private set; } = DwellaraConfigurationModel.DefaultSecondsPerDay;

    public float DayProgress { get; private set; }

    public eCycleState currentState { get; private set; } = eCycleState.NIGHT;

    public bool initialized { get; private set; }

    public bool tutorialLock { get; private set; }

    public void Initialize()
    {
        // While already running, the clock and the tutorial lock are kept and the slot is not read
        // again.
        if (initialized)
        {
            Refresh();
            return;
        }
        elapsedTime = 0f;
        DayProgress = 0f;
        secondsPerDay = DwellaraConfigurationModel.secondsPerDay;
        elapsedTime = _slotSystem.SlotPersistentModel?.elapsedTime ?? 0f;
        // EnterNight only switches the instant objects, so a dusk without fade time goes first to
        // settle the particles: day ones out, night ones in. The order also leaves currentState at
        // NIGHT, from which the following ticks catch up with the loaded time.
        EnterDusk(0f);
        EnterNight();
        initialized = true;
        tutorialLock = false;
    }

    /// <summary>
    /// Clears only the flag, so the next Initialize reloads the clock from the slot; time not saved
    /// before then is lost.
    /// </summary>
    public void Dispose() => initialized = false;

    /// <summary>Writes the game time into the working slot.</summary>
    public void Save()
    {
        if (_slotSystem.SlotPersistentModel is { } slot)
            slot.elapsedTime = elapsedTime;
    }

    public void Tick(float deltaTime)
    {
        if (!initialized)
            return;
        // Without a move state the house counts as standing still. A move or the tutorial lock
        // stops only the clock; CheckPhase still runs, so a phase that lags behind the progress
        // can catch up.
        if (!(_moveState?.IsMoving ?? false) && !tutorialLock)
        {
            elapsedTime += deltaTime;
            Publish();
        }
        CheckPhase();
    }

    public void TutorialLock() => tutorialLock = true;

    public void TutorialUnlock() => tutorialLock = false;

    /// <summary>The in-game seconds lived.</summary>
    public long GetElapsedGameTimeInSeconds() => (long)Math.Floor(elapsedTime / secondsPerDay * 86400d);

    /// <summary>Moves the clock forward to the next noon (or keeps it at noon) and shows full daylight.</summary>
    public void FakeDayLight()
    {
        if (!initialized)
        {
            // Before Initialize a day is taken as one second long, so adding 0.5 moves the clock
            // by half a day; only the shader value is set, and neither the listener nor the
            // effects are touched.
            secondsPerDay = 1f;
            elapsedTime += 0.5f;
            DayProgress = elapsedTime % 1f;
            Shader.SetGlobalFloat(CYCLE_POS_SHADER_ID, DayProgress);
            return;
        }
        // With 100 seconds per day, a clock at 230 has dayStart 200 and progress 0.3, so it moves
        // to 250; at 280 today's noon has passed and it moves to 350. At exactly 0.5 it stays.
        var dayStart = MathF.Floor(elapsedTime / secondsPerDay) * secondsPerDay;
        if (DayProgress < PERFECT_DAY_TIME_MARK)
            elapsedTime = dayStart + secondsPerDay * PERFECT_DAY_TIME_MARK;
        else if (DayProgress > PERFECT_DAY_TIME_MARK)
            elapsedTime = dayStart + secondsPerDay * (1f + PERFECT_DAY_TIME_MARK);
        Publish();
        EnterFakeDay();
    }

    /// <summary>After a house move: the new house shows the day it is.</summary>
    public void SetAtFakeDay() => EnterFakeDay();

    /// <summary>
    /// Does the work of dawn and day in one step, with zero fade times so that the particles settle
    /// at once. It leaves the clock alone: called at progress 0.9, the next two ticks move on to
    /// dusk and then night.
    /// </summary>
    private void EnterFakeDay()
    {
        currentState = eCycleState.DAY;
        _listener.OnFakeDay();
        foreach (var fx in Effects())
        {
            if (fx is null)
                continue;
            DayCycleFXViewData.Fade(fx.fadingDayFX, true, 0f);
            DayCycleFXViewData.Fade(fx.fadingNightFX, false, 0f);
            SetInstant(fx, day: true);
        }
    }

    /// <summary>
    /// Asked again at every phase change, so the effects belong to the world shown at that moment;
    /// without a source the loops simply run over nothing.
    /// </summary>
    private DayCycleFXViewData?[] Effects() => _effects?.GetDayNightFX() ?? Array.Empty<DayCycleFXViewData?>();

    private static void SetInstant(DayCycleFXViewData fx, bool day)
    {
        DayCycleFXViewData.SetActive(fx.instantDayFX, day);
        DayCycleFXViewData.SetActive(fx.instantNightFX, !day);
    }

    private void Publish()
    {
        // The remainder drops the whole days: 230 seconds at 100 per day leave 30, a progress of
        // 0.3.
        DayProgress = Math.Clamp(elapsedTime % secondsPerDay / secondsPerDay, 0f, 1f);
        Shader.SetGlobalFloat(CYCLE_POS_SHADER_ID, DayProgress);
    }

    /// <summary>
    /// One step per call keeps every phase's entry work in order. A game loaded at progress 0.5
    /// starts in NIGHT, enters DAWN on the first tick and DAY on the second, then waits for 0.7.
    /// </summary>
    private void CheckPhase()
    {
        var progress = DayProgress;
        switch (currentState)
        {
            case eCycleState.DAWN when progress >= DAY_START_MARK:
                EnterDay();
                break;
            case eCycleState.DAY when progress >= DUSK_START_MARK:
                EnterDusk(FADE_TIME * secondsPerDay);
                break;
            case eCycleState.DUSK when progress >= NIGHT_START_MARK:
                EnterNight();
                break;
            // The upper bound keeps the evening part of the night from turning straight into dawn:
            // 0.9 is past the dawn mark too. After midnight the progress restarts near 0 and the
            // lower bound holds until 0.2.
            case eCycleState.NIGHT when progress >= DAWN_START_MARK && progress < NIGHT_START_MARK:
                EnterDawn(FADE_TIME * secondsPerDay);
                break;
        }
    }

    // A second initialisation puts the effects of the phase it is in back on the world shown now.
    private void Refresh()
    {
        var day = currentState is eCycleState.DAWN or eCycleState.DAY;
        foreach (var fx in Effects())
        {
            if (fx is not null)
                SetInstant(fx, day);
        }
        if (day)
            EnterDusk(0f);
        else
            EnterDawn(0f);
    }

    private void EnterDawn(float fadeTime)
    {
        currentState = eCycleState.DAWN;
        _listener.OnDawn(fadeTime);
        foreach (var fx in Effects())
        {
            if (fx is null)
                continue;
            // The night's lights stay on through the dawn; the day's particles come up as the night's go.
            DayCycleFXViewData.SetActive(fx.instantNightFX, true);
            DayCycleFXViewData.SetActive(fx.instantDayFX, false);
            DayCycleFXViewData.Fade(fx.fadingDayFX, true, fadeTime);
            DayCycleFXViewData.Fade(fx.fadingNightFX, false, fadeTime);
        }
    }

    /// <summary>
    /// Swaps only the instant objects; the particle fades were already started by the dawn.
    /// </summary>
    private void EnterDay()
    {
        currentState = eCycleState.DAY;
        _listener.OnDay();
        foreach (var fx in Effects())
        {
            if (fx is not null)
                SetInstant(fx, day: true);
        }
    }

    /// <summary>
    /// The instant objects are left as they are, so the day's stay on until EnterNight swaps them.
    /// </summary>
    private void EnterDusk(float fadeTime)
    {
        currentState = eCycleState.DUSK;
        _listener.OnDusk(fadeTime);
        foreach (var fx in Effects())
        {
            if (fx is null)
                continue;
            DayCycleFXViewData.Fade(fx.fadingDayFX, false, fadeTime);
            DayCycleFXViewData.Fade(fx.fadingNightFX, true, fadeTime);
        }
    }

    private void EnterNight()
    {
        currentState = eCycleState.NIGHT;
        _listener.OnNight();
        foreach (var fx in Effects())
        {
            if (fx is not null)
                SetInstant(fx, day: false);
        }
    }
}
