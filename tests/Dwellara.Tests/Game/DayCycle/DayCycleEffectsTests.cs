/*
 * Checks what the day cycle does to the effects of a house and a street: objects that switch at
 * once and particles that fade. The constructor sets 30-second days and hands the controller a
 * source with both holders. Run advances the controller and then the particles in equal steps, and
 * Look turns a holder's state into a sentence to compare. Tests of immediate changes call Look
 * without another Run, so only what the call itself did can show. The last test fades a single
 * particle controller without the day cycle.
 */
using System.Linq;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.DayCycle;
using Dwellara.Game.GameData;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Game.Save;
using Xunit;

namespace Dwellara.Tests.Game.DayCycle;

/// <summary>The day cycle switches the shown house's instant effects and fades its particle effects with the phases.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DayCycleEffectsTests : System.IDisposable
{
    /// <summary>
    /// Used for both the particles' start colour and the controllers' limit, so Look can tell a
    /// full effect from a fading one.
    /// </summary>
    private const float MaxAlpha = 0.8f;

    private readonly Dwellara.Tests.Kernel.TestDoubles.CapturingLog _log = new();
    private readonly Dwellara.Engine.Hosting.HeadlessHost _host;
    private readonly SlotSystemFixture _slots;
    private readonly Effects _effects;
    private readonly DayCycleController _day;

    public DayCycleEffectsTests()
    {
        _host = new Dwellara.Engine.Hosting.HeadlessHost(_log);
        DwellaraConfigurationModel.ResetToDefaults();
        DwellaraConfigurationModel.secondsPerDay = 30f;
        _slots = new SlotSystemFixture();
        _effects = new Effects();
        // The sky calls go to a listener that ignores them, and null stands for the house move, as
        // no house moves here.
        _day = new DayCycleController(_slots.Slots, new NoSky(), null, _effects);
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, so the slots go while the engine host still
        // exists.
        _slots.Dispose();
        _host.Dispose();
    }

    private sealed class NoSky : IDayCycleEventListener
    {
        public void OnDawn(float fadeTime) { }
        public void OnDay() { }
        public void OnDusk(float fadeTime) { }
        public void OnNight() { }
        public void OnFakeDay() { }
    }

    // A house holder and a street holder, each with one of every kind of effect, and a missing third holder.
    private sealed class Effects : IDayCycleFXSource
    {
        public readonly DayCycleFXViewData House = Holder("House");
        public readonly DayCycleFXViewData Street = Holder("Street");

        /// <summary>
        /// The null entry makes each phase change pass over a missing holder as well.
        /// </summary>
        public DayCycleFXViewData?[] GetDayNightFX() => new[] { House, Street, null };

        /// <summary>
        /// Collected anew on each read, from both holders. Run steps every entry, so it must not be
        /// used while a null is in the lists.
        /// </summary>
        public DayCycleParticleController[] Particles => new[] { House, Street }.SelectMany(h => h.fadingDayFX.Concat(h.fadingNightFX)).Select(p => p!).ToArray();

        /// <summary>
        /// Puts exactly one object in each list, which is why Look can read index 0 everywhere.
        /// </summary>
        private static DayCycleFXViewData Holder(string name)
        {
            var root = new GameObject(name);
            var fx = root.AddComponent<DayCycleFXViewData>();
            fx.instantDayFX.Add(Child(root, "DayThing"));
            fx.instantNightFX.Add(Child(root, "LitWindows"));
            fx.fadingDayFX.Add(Particle(root, "Smoke"));
            fx.fadingNightFX.Add(Particle(root, "Fireflies"));
            return fx;
        }

        private static GameObject Child(GameObject root, string name)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            return go;
        }

        private static DayCycleParticleController Particle(GameObject root, string name)
        {
            var go = Child(root, name);
            var particles = go.AddComponent<ParticleSystem>();
            particles.main.startColor = new Color(1f, 1f, 1f, MaxAlpha);
            var controller = go.AddComponent<DayCycleParticleController>();
            controller.particles = particles;
            controller.maxAlpha = MaxAlpha;
            return controller;
        }
    }

    /// <summary>
    /// Moves time on in quarter seconds, 28 steps for 7 s. The controller ticks first, so a fade it
    /// starts already advances in the same step.
    /// </summary>
    private void Run(float seconds)
    {
        for (var i = 0; i < (int)System.MathF.Round(seconds * 4f); i++)
        {
            _day.Tick(0.25f);
            foreach (var p in _effects.Particles)
                p.Step(0.25f);
        }
    }

    /// <summary>
    /// Describes a holder in words. An inactive object counts as off whatever its alpha; otherwise
    /// the alpha is compared with a small tolerance, because the fading steps may round.
    /// </summary>
    private static string Look(DayCycleFXViewData fx)
    {
        static string Fade(DayCycleParticleController p) =>
            !p.gameObject.activeSelf ? "off" : p.Alpha >= MaxAlpha - 1e-4f ? "full" : p.Alpha <= 1e-4f ? "clear" : "fading";
        return $"day {(fx.instantDayFX[0]!.activeSelf ? "on" : "off")}, night {(fx.instantNightFX[0]!.activeSelf ? "on" : "off")}, "
               + $"smoke {Fade(fx.fadingDayFX[0]!)}, fireflies {Fade(fx.fadingNightFX[0]!)}";
    }

    /// <summary>
    /// At 7 s the dawn's fade is 1 s old, and at 22.5 s the dusk's is 1.5 s old, so both particles
    /// are in between. By 12 s and 30 s the fades have ended, at 10.5 s and 25.5 s. The instant
    /// effects wait for day or night and do not change at dawn or dusk.
    /// </summary>
    [Theory]
    // 30 s days: night to 6 s, dawn fading 4.5 s, day from 9 s, dusk from 21 s fading 4.5 s, night from 24 s.
    [InlineData(0f, "NIGHT", "day off, night on, smoke off, fireflies full")]
    [InlineData(7f, "DAWN", "day off, night on, smoke fading, fireflies fading")]
    [InlineData(12f, "DAY", "day on, night off, smoke full, fireflies off")]
    [InlineData(22.5f, "DUSK", "day on, night off, smoke fading, fireflies fading")]
    [InlineData(30f, "NIGHT", "day off, night on, smoke off, fireflies full")]
    public void ThePhase_SwitchesTheInstantEffects_AndFadesTheParticles_OfHouseAndStreet(float seconds, string phase, string look)
    {
        _day.Initialize();
        Run(seconds);

        Assert.Equal(phase, _day.currentState.ToString());
        Assert.Equal(look, Look(_effects.House));
        Assert.Equal(look, Look(_effects.Street));
    }

    [Theory]
    // A second initialisation by day puts the day's things on and the world into the dusk at once; by night, the night's and the dawn.
    [InlineData(12f, "DUSK", "day on, night off, smoke off, fireflies full")]
    [InlineData(27f, "DAWN", "day off, night on, smoke full, fireflies off")]
    public void ASecondInitialize_AppliesThePhasesEffects_AtOnce(float seconds, string phase, string look)
    {
        _day.Initialize();
        Run(seconds);

        // No particle is stepped afterwards, so smoke and fireflies must reach their end state
        // inside this call, without the usual fade.
        _day.Initialize();

        Assert.Equal(phase, _day.currentState.ToString());
        Assert.Equal(look, Look(_effects.House));
        Assert.Equal(look, Look(_effects.Street));
    }

    [Fact]
    public void TheFakeDay_ShowsFullDaylight_AtOnce_AtNight()
    {
        _day.Initialize();
        // The dusk's fade ends at 25.5 s, so at 26 s the night is fully settled.
        Run(26f);
        Assert.Equal("day off, night on, smoke off, fireflies full", Look(_effects.House));

        _day.FakeDayLight();

        Assert.Equal("DAY", _day.currentState.ToString());
        Assert.Equal("day on, night off, smoke full, fireflies off", Look(_effects.House));
    }

    [Fact]
    public void AMissingParticle_IsLoggedAndSkipped_TheOthersStillFade()
    {
        // Connects the engine's debug output to the captured log, where the error is looked for,
        // until the test ends.
        using var connection = Dwellara.Kernel.Utils.Debug.Connect(_host.Engine, _log, new Dwellara.Tests.Kernel.TestDoubles.TestApplication());
        // Inserted in front, so the fireflies move to index 1 and are reached only if the loop
        // goes on after the null.
        _effects.House.fadingNightFX.Insert(0, null);
        _day.Initialize();

        Assert.Contains(_log.Errors, e => e.Contains(DayCycleFXViewData.NullParticleError, System.StringComparison.Ordinal));
        // The street is described here because Look reads index 0, which is null in the house's
        // list.
        Assert.Equal("day off, night on, smoke off, fireflies full", Look(_effects.Street));
        Assert.True(_effects.House.fadingNightFX[1]!.gameObject.activeSelf);
    }

    [Fact]
    public void AFadeOut_LearnsTheFullAlpha_ThatTheNextFadeInRestores()
    {
        var go = new GameObject("Glow");
        var particles = go.AddComponent<ParticleSystem>();
        // The real alpha of 0.6 differs from the limit of 1 set below, so the test can tell which
        // of the two is restored.
        particles.main.startColor = new Color(1f, 1f, 1f, 0.6f);
        var glow = go.AddComponent<DayCycleParticleController>();
        glow.particles = particles;
        glow.maxAlpha = 1f;

        glow.FadeOut(1f);
        glow.Step(0f);
        glow.Step(0.5f);
        // Half of the one-second fade leaves half of 0.6; starting from the limit of 1 it would be
        // 0.5.
        Assert.Equal(0.3f, glow.Alpha, 3);
        glow.Step(0.5f);
        // Once the fade is complete the object is switched off and not just left transparent.
        Assert.False(go.activeSelf);

        // A fade time of zero takes effect without a step: the object is active again and has its
        // full alpha at once.
        glow.FadeIn(0f);
        Assert.True(go.activeSelf);
        Assert.Equal(0.6f, glow.Alpha, 3);
        // The learned value has replaced the configured limit of 1.
        Assert.Equal(0.6f, glow.maxAlpha, 3);
    }
}
