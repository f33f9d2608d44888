/*
 * Checks the particle system's play clock, its emission and its settings by stepping a test host
 * through frames of known length. Make builds a system that emits for 1 s with particles living
 * 0.5 s, so a single cycle lasts 1.5 s, or six frames of Dt. Tests then step or advance the host
 * and read isPlaying, isEmitting, time or the live particles. The rest covers stop actions, child
 * systems, copies of a template, refused values and a run of frames that must allocate nothing.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// A quarter second divides both the 1 s duration and the 0.5 s lifetime evenly, so state
    /// changes land on frame boundaries; another step would shift the expected rows and frame
    /// numbers.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// Sits on the same object as the system and notes the frame of each callback, so a test can
    /// check both how often it came and when.
    /// </summary>
    private sealed class StoppedListener : Behaviour, IParticleSystemStoppedListener
    {
        public readonly List<int> Frames = new();

        public void OnParticleSystemStopped(ParticleSystem system) => Frames.Add(Dwellara.Engine.Time.Time.frameCount);
    }

    /// <summary>A system of duration 1 s and lifetime 0.5 s, made inactive, set up, then activated.</summary>
    private static ParticleSystem Make(string name, bool loop, bool playOnAwake = true, Transform? parent = null)
    {
        var go = new GameObject(name);
        // The object is inactive while it is set up, because activation is what starts a
        // play-on-awake system; otherwise it could start before the loop and playOnAwake values
        // are in place.
        go.SetActive(false);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.duration = 1f;
        system.main.startLifetime = 0.5f;
        system.main.loop = loop;
        system.main.playOnAwake = playOnAwake;
        go.SetActive(true);
        return system;
    }

    // Played at time 0; frames of 0.25 s; an action runs after the frame it names. The row is isPlaying after frames 1..8.
    [Theory]
    [InlineData("not looping", "TTTTTFFF")]
    [InlineData("looping", "TTTTTTTT")]
    [InlineData("looping, stop emitting after 2", "TTTFFFFF")]
    [InlineData("looping, stop and clear after 2", "TTFFFFFF")]
    [InlineData("looping, clear after 2", "TTTTTTTT")]
    [InlineData("not looping, clear after 4", "TTTTFFFF")]
    [InlineData("not looping, stop emitting after 2", "TTTFFFFF")]
    [InlineData("looping, deactivated after 2, back after 4", "TTFFTTTT")]
    [InlineData("looping, disabled after 2", "TTFFFFFF")]
    [InlineData("not looping, emission off", "TTTTTFFF")]
    [InlineData("not looping, played again within its emission", "TTTTTFFF")]
    public void IsPlaying_PerFrame_FollowsThePlayClock(string caseName, string expected)
    {
        using var t = new TestEngine();
        // Only the start of the name decides: "not looping" does not begin with "looping", so it
        // gives false.
        var system = Make("fx", loop: caseName.StartsWith("looping", StringComparison.Ordinal));
        if (caseName.EndsWith("emission off", StringComparison.Ordinal))
            system.emission.enabled = false;
        var actual = "";

        for (var frame = 1; frame <= 8; frame++)
        {
            t.Host.Step(Dt);
            // The state is read before the frame's action runs, so an action after frame 2 first
            // shows in the third letter.
            actual += system.isPlaying ? "T" : "F";
            switch (caseName, frame)
            {
                case ("looping, stop emitting after 2", 2):
                case ("not looping, stop emitting after 2", 2):
                    // Stopping emission lets live particles finish. Stopped at 0.5 s with a 0.5 s
                    // lifetime, the system ends at 1 s, which is frame 4.
                    system.Stop();
                    break;
                case ("looping, stop and clear after 2", 2):
                    system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                    Assert.False(system.isPlaying);
                    break;
                case ("looping, clear after 2", 2):
                case ("not looping, clear after 4", 4):
                    // Clear removes particles but does not stop the clock. While the system still
                    // emits it plays on; after frame 4 the single cycle's emission is over, so
                    // with nothing left alive it ends at frame 5 instead of 6.
                    system.Clear();
                    break;
                case ("looping, deactivated after 2, back after 4", 2):
                    system.gameObject.SetActive(false);
                    break;
                case ("looping, deactivated after 2, back after 4", 4):
                    // Coming back counts as a new activation, so play-on-awake starts the system
                    // again.
                    system.gameObject.SetActive(true);
                    break;
                case ("looping, disabled after 2", 2):
                    system.enabled = false;
                    break;
                case ("not looping, played again within its emission", 3):
                    // Within its emission, Play changes nothing; after it, Play starts a new cycle.
                    system.Play();
                    break;
            }
        }

        Assert.Equal(expected, actual);
    }

    [Fact]
    public void NonLoopingSystem_At60Fps_StopsOnTheFrameDurationPlusLifetimeHasPassed()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: false);

        var frames = t.Host.RunUntil(() => !system.isPlaying);

        // (1 + 0.5) s × 60 frames a second = 90.
        Assert.Equal(90, frames);
        // The clock goes back to zero once the system has stopped.
        Assert.Equal(0f, system.time);
    }

    [Fact]
    public void PlayAgain_AfterTheEmissionEnded_StartsANewCycle()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: false);
        // At 1.25 s emission has ended but the 1.5 s cycle has not, so the system is between
        // emitting and stopped.
        t.Host.Advance(1.25f, Dt);
        Assert.False(system.isEmitting);

        system.Play();

        Assert.True(system.isEmitting);
        t.Host.Step(Dt);
        // The clock restarted from zero; had it run on, it would read 1.5.
        Assert.Equal(0.25f, system.time, 4);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void StopAction_RunsOnceAtTheStepWhereTheSystemStops(ParticleSystemStopAction action)
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: false);
        // Set while the system is already playing, which works because the action matters only at
        // the moment of stopping.
        system.main.stopAction = action;
        var listener = system.gameObject.AddComponent<StoppedListener>();
        // Kept in a local because the Destroy case removes the object, and the test still has to
        // ask whether it is alive.
        var go = system.gameObject;

        t.Host.Advance(1.25f, Dt);
        // Five frames have passed, one short of the end, so no action may have run yet.
        Assert.True(go.activeSelf && go.IsAlive());
        t.Host.Advance(1f, Dt);

        Assert.Equal(action != ParticleSystemStopAction.Disable, go.activeSelf);
        Assert.Equal(action != ParticleSystemStopAction.Destroy, go.IsAlive());
        // The stop falls on frame 6 (1.5 s / 0.25 s). The run goes on to frame 9, so a repeated
        // callback would show as extra entries.
        Assert.Equal(action == ParticleSystemStopAction.Callback ? new[] { 6 } : Array.Empty<int>(), listener.Frames);
    }

    [Fact]
    public void Emission_GivesParticlesAtTheRate_ThatFlyForwardAndFade()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: true);
        system.transform.position = new Vector3(0f, 2f, 0f);
        system.main.startSpeed = 4f;
        system.main.startColor = new Color(1f, 0f, 0f, 0.8f);
        system.emission.rateOverTime = 8f;
        var buffer = new Particle[32];

        // Born at 0, 0.125 and 0.25 s.
        t.Host.Step(Dt);
        Assert.Equal(3, system.particleCount);
        // Two more born; the first has lived its half second.
        t.Host.Step(Dt);
        Assert.Equal(4, system.particleCount);
        var count = system.GetParticles(buffer);
        Assert.Equal(4, count);
        var oldest = buffer[0];
        // The first entry is now the particle born at 0.125 s. Its age is 0.375 s, and 4 × 0.375 =
        // 1.5.
        Assert.Equal(1.5f, Vector3.Distance(oldest.position, system.transform.position), 3);
        // The bound is a little under the full 1.5, which leaves room for some sideways spread.
        Assert.True(oldest.position.Z > 1.3f, "particles fly along the system's forward");
        // Alpha falls in step with the remaining life: 0.8 × 0.125 / 0.5 = 0.2.
        Assert.Equal(0.2f, oldest.color.a, 3);
        Assert.Equal(0.125f, oldest.remainingLifetime, 3);

        t.Host.Step(Dt);
        // Births at 0.625 and 0.75 s replace the particles from 0.125 and 0.25 s, so the count
        // holds steady.
        Assert.Equal(4, system.particleCount);
        system.KillLiveParticles();
        Assert.Equal(0, system.particleCount);
        // Killing the particles leaves the play clock running, as the system is still emitting.
        Assert.True(system.isPlaying);
    }

    [Fact]
    public void APlayedSystem_TakesRoomForItsLiveParticlesAtPlay_SoItsFramesAllocateNothing()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: true, playOnAwake: false);
        system.main.startLifetime = 2f;
        system.emission.rateOverTime = 30f;
        // These frames run before the measurement, so one-off costs of the first steps are not
        // counted against the particles.
        for (var i = 0; i < 5; i++)
            t.Host.Step(1f / 60f);
        // Lifetime and rate have to be set before this call, since the room is taken here for 2 ×
        // 30 = 60 particles.
        system.Play();

        // Read after Play, so the memory that Play itself takes is left out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 180 frames are 3 s, longer than the 2 s lifetime, so births and deaths both fall inside
        // the measured stretch.
        for (var i = 0; i < 180; i++)
            t.Host.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Two seconds of births at 30 a second are alive at once.
        Assert.InRange(system.particleCount, 59, 62);
    }

    [Fact]
    public void EmissionOff_KeepsPlayingWithoutParticles()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: true);
        system.emission.enabled = false;

        t.Host.Advance(1f, Dt);

        // Playing follows the clock and emitting follows the emission switch, so the two can
        // differ.
        Assert.True(system.isPlaying);
        Assert.False(system.isEmitting);
        Assert.Equal(0, system.particleCount);
    }

    [Fact]
    public void PlayAndStop_WithChildren_ReachActiveChildSystems()
    {
        using var t = new TestEngine();
        var parent = Make("parent", loop: true, playOnAwake: false);
        var child = Make("child", loop: true, playOnAwake: false, parent: parent.transform);

        parent.Play();
        Assert.True(child.isPlaying);
        // Stopping the parent alone must leave the child running.
        parent.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isPlaying);
        // The parent is started again by itself, so the next Stop acts on a playing parent and a
        // playing child.
        parent.Play(withChildren: false);
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

        Assert.False(child.isPlaying);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Play_OnAnInactiveObject_DoesNothingUntilActivation()
    {
        using var t = new TestEngine();
        var go = new GameObject("fx");
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;

        system.Play();
        Assert.False(system.isPlaying);
        go.SetActive(true);
        // The earlier Play was dropped, not queued: with playOnAwake off, activation starts
        // nothing.
        Assert.False(system.isPlaying);
        system.Play();
        Assert.True(system.isPlaying);
    }

    [Fact]
    public void StartColourAlpha_IsReadAndWrittenOnItsOwn()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: true);
        system.main.startColor = new Color(0.2f, 0.4f, 0.6f, 1f);

        // Reads the colour, makes one with a new alpha and writes it back; red, green and blue
        // must survive the trip.
        system.main.startColor = system.main.startColor.WithAlpha(0.25f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), system.main.startColor);
    }

    [Fact]
    public void Copy_OfATemplate_HasItsOwnSettings_AndPlaysOnActivation()
    {
        using var t = new TestEngine();
        // The template is detached from the running scene, so it neither plays nor enters the
        // render world's list, while its instantiated copy does both.
        var template = GameObject.CreateDetached("template");
        var original = template.AddComponent<ParticleSystem>();
        original.main.duration = 3f;

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        // If the copy shared the template's settings object, this write would turn the original's
        // 3 into 7.
        copy.main.duration = 7f;

        Assert.Equal(3f, original.main.duration);
        Assert.False(original.isPlaying);
        Assert.True(copy.isPlaying);
        Assert.Contains(copy, RenderWorld.Of(t.Engine).ParticleSystems);
        Assert.DoesNotContain(original, RenderWorld.Of(t.Engine).ParticleSystems);
    }

    [Fact]
    public void Settings_RefuseImpossibleValues()
    {
        using var t = new TestEngine();
        var system = Make("fx", loop: true);

        // A duration must be above zero, as zero itself is refused here; lifetime and rate are
        // tried with negative values.
        Assert.Throws<ArgumentOutOfRangeException>(() => system.main.duration = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.main.startLifetime = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => system.emission.rateOverTime = -2f);
    }
}
