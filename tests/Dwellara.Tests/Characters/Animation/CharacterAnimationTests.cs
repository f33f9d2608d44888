/*
 * Exercises the character animation code: triggers, delayed events, clip overrides, particles,
 * grabbed objects and clip events. The timing tests attach a Recorder as listener before they
 * start an animation, then call Run, which ticks the controller alone in steps of Dt. Run sets the
 * recorder's clock before each tick, so an event carries the time of the tick that sent it, or 0
 * if it was sent before Run began. The particle test steps the fixture's host instead, because its
 * effects advance with the engine.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Animation;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.Animation;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class CharacterAnimationTests
{
    private const float Dt = 0.05f;

    private sealed class Recorder : ICharacterAnimationEventsListener
    {
        /// <summary>
        /// Stays 0 until Run starts, which is why events sent from inside a Play call are expected
        /// at 0.
        /// </summary>
        public float Now;
        public List<(float At, string Event)> Events { get; } = new();
        public void SendAnimationEvent(string fsmEvent) => Events.Add((Now, fsmEvent));
    }

    /// <summary>Ticks the animation alone and notes when each trigger is first set.</summary>
    private static Dictionary<string, float> Run(CharacterAnimationController animation, Recorder recorder, float seconds, params string[] triggers)
    {
        var firstSet = new Dictionary<string, float>();
        for (var t = 0f; t < seconds; t += Dt)
        {
            // Set before the tick, so events sent during it carry the tick's end time: 0.05 for
            // the first one. Rounding to milliseconds removes the error that builds up from adding
            // 0.05f, so the tests can compare event times such as 2.5f exactly.
            recorder.Now = MathF.Round((t + Dt) * 1000f) / 1000f;
            animation.Tick(Dt);
            foreach (var trigger in triggers)
            {
                // Only the first sighting is kept; a trigger that stays set or is set again later
                // does not move its time.
                if (!firstSet.ContainsKey(trigger) && animation.Animator!.GetBool(trigger))
                    firstSet[trigger] = recorder.Now;
            }
        }
        return firstSet;
    }

    [Fact]
    public void ASimpleInteractionOfTimeZero_LastsTheClipsLength_AndTheEndTriggerAndEventComeTogether()
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        var recorder = new Recorder();
        animation.SetListener(recorder);

        // With a time of 0 the clip's own 2.5 seconds decide the length, so both the end trigger
        // and the end event are expected at 2.5.
        animation.PlaySimpleInteraction(new AnimationClip("draw", 2.5f), 0f);
        var set = Run(animation, recorder, 4f, "InteractStart", "InteractEnd");

        Assert.Equal("draw", animation.OverrideController![CharacterAnimationController.INTERACT_SIMPLE_ANIM].name);
        // The end of the first tick is the earliest time Run can note, so the start trigger must
        // already be set by then.
        Assert.Equal(0.05f, set["InteractStart"]);
        Assert.Equal(2.5f, set["InteractEnd"], 3);
        Assert.Equal(new[] { (0f, "DECORATION/INTERACTION_STARTED"), (2.5f, "DECORATION/INTERACTION_ENDED") }, recorder.Events);
    }

    /// <summary>
    /// The entry clip lasts 1 second and the exit clip 2. A loop time of 3 puts the end trigger at
    /// 1 + 3 = 4 and the end event at 4 + 2 = 6. A loop time of 0 falls back to the loop clip's 4
    /// seconds, giving 1 + 4 = 5 and 5 + 2 = 7.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 6f)]
    [InlineData(0f, 5f, 7f)]
    public void AnInteractionCycle_EntersLoopsAndLeaves_TheEndToldWhenTheExitHasPlayed(float loopTime, float cycleEndAt, float endedAt)
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        var recorder = new Recorder();
        animation.SetListener(recorder);

        animation.PlayInteractionCycle(new AnimationClip("loop", 4f, true), new AnimationClip("in", 1f), new AnimationClip("out", 2f), loopTime);
        var set = Run(animation, recorder, 8f, "InteractCycleStart", "InteractCycleEnd");

        Assert.Equal(0.05f, set["InteractCycleStart"]);
        Assert.Equal(cycleEndAt, set["InteractCycleEnd"], 3);
        Assert.Equal(2, recorder.Events.Count);
        Assert.Equal("DECORATION/INTERACTION_STARTED", recorder.Events[0].Event);
        Assert.Equal((endedAt, "DECORATION/INTERACTION_ENDED"), (MathF.Round(recorder.Events[1].At, 3), recorder.Events[1].Event));
    }

    [Fact]
    public void StoppingTheAnimation_CancelsEveryDelayedTriggerAndEvent()
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        var recorder = new Recorder();
        animation.SetListener(recorder);
        animation.PlaySimpleInteraction(new AnimationClip("draw", 1f), 0f);

        animation.Stop();
        var set = Run(animation, recorder, 3f, "InteractEnd");

        Assert.Empty(set);
        // The one event left is the start, sent by the Play call before Stop. The end would have
        // come at 1 second, well inside the 3 seconds run.
        Assert.Single(recorder.Events);
    }

    [Theory]
    [InlineData(CharacterAnimationController.INTERACT_LOOP_ANIM, true)]
    [InlineData("no_such_clip", false)]
    public void SetOverride_ChangesOnlyAClipTheControllerHas(string key, bool changes)
    {
        var controller = new AnimatorOverrideController(Dwellara.Characters.Views.CharacterAnimatorData.Build());
        var overrides = new AnimationClipOverrides(controller);
        var clip = new AnimationClip("mine", 2f);

        AnimationClipOverrides.SetOverride(overrides, key, clip);
        AnimationClipOverrides.ApplyOverrides(controller, overrides);

        // An unknown key must not add an entry, so the list keeps one entry per clip of the
        // controller in both rows.
        Assert.Equal(controller.overridesCount, overrides.Count);
        Assert.Equal(changes ? 1 : 0, overrides.FindAll(p => ReferenceEquals(p.Value, clip)).Count);
        // An untouched slot still returns the clip whose name equals the slot's key.
        Assert.Equal(changes ? "mine" : CharacterAnimationController.INTERACT_LOOP_ANIM, controller[CharacterAnimationController.INTERACT_LOOP_ANIM].name);
    }

    [Fact]
    public void ALoopingEffect_PausesWhileHidden_PlaysWhenShown_AndStoppingItEndsItForGood()
    {
        using var f = new CharacterFixture();
        var data = f.Local.View.GetViewData()!;
        var particles = data.ParticlesController!;
        var coins = particles.Get(CharacterParticlesController.VIDEO_CURRENCY_FX_ID)!;

        particles.PlayParticles(CharacterParticlesController.VIDEO_CURRENCY_FX_ID, true);
        f.Home.Host.Step(0.1f);
        Assert.True(coins.isPlaying);
        // Hiding pauses the effect without ending it: no second PlayParticles call is made before
        // it plays again below.
        data.HideVisuals();
        f.Home.Host.Step(0.1f);
        Assert.False(coins.isPlaying);
        data.ShowVisuals();
        f.Home.Host.Step(0.1f);
        Assert.True(coins.isPlaying);
        Assert.Equal(new[] { CharacterParticlesController.VIDEO_CURRENCY_FX_ID }, particles.ActiveParticles);

        particles.StopParticles(CharacterParticlesController.VIDEO_CURRENCY_FX_ID);
        // A hide and show after the stop must not bring the effect back, as it did while the
        // effect was still active.
        data.HideVisuals();
        data.ShowVisuals();
        // The last coins fade out, and no new ones come.
        for (var i = 0; i < 20; i++)
            f.Home.Host.Step(0.1f);

        Assert.False(coins.isPlaying);
        Assert.Empty(particles.ActiveParticles);
        // An unknown id is ignored without throwing and never enters the active list.
        particles.PlayParticles("NO_SUCH_FX", true);
        Assert.Empty(particles.ActiveParticles);
    }

    [Fact]
    public void TheWorkClothesChange_WithoutAListener_SetsTheTriggerAndSendsNothing_WithOneItSaysClothesChanged()
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        animation.SetListener(null);
        animation.PutWorkClothesAnimation();
        Assert.True(animation.Animator!.GetBool("ChangeWorkClothes"));
        // With nobody to tell, no delayed event is queued, yet the trigger is set at once.
        Assert.Equal(0, animation.PendingDelays);

        var recorder = new Recorder();
        animation.SetListener(recorder);
        animation.PutWorkClothesAnimation();
        Run(animation, recorder, 2f);

        // The event follows one second after the call. The earlier call without a listener adds
        // none of its own.
        Assert.Equal(new[] { (1f, "CLOTHES/CHANGED") }, recorder.Events);
    }

    [Fact]
    public void GrabbingAnObject_NeedsBothTheObjectAndAHandOfItsId()
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        // Both objects start under one shelf, so a changed parent shows a grab and the shelf as
        // parent shows a return.
        var shelf = new GameObject("Shelf").transform;
        // The id LeftHand matches both a movable object and a hand of the figure. Book has an
        // object but no hand, so grabbing it must change nothing.
        var cup = new GameObject("LeftHand");
        var book = new GameObject("Book");
        cup.transform.SetParent(shelf, false);
        book.transform.SetParent(shelf, false);
        // A non-zero offset makes the later check for zero meaningful: a grabbed object is moved
        // onto the hand and does not keep its place relative to its parent.
        cup.transform.localPosition = new Vector3(1f, 2f, 3f);
        var data = CharacterInteractions.Use();
        data.movableObjects["LeftHand"] = new MovableObject("LeftHand", cup.transform);
        data.movableObjects["Book"] = new MovableObject("Book", book.transform);
        animation.StartInteraction(data);

        animation.GrabObject("Book");
        animation.GrabObject("LeftHand");

        Assert.Same(shelf, book.transform.parent);
        Assert.Equal("LeftHand", cup.transform.parent!.name);
        Assert.NotSame(shelf, cup.transform.parent);
        Assert.Equal(Vector3.Zero, cup.transform.localPosition);

        // Ending the interaction puts held objects back under the parent they were taken from, and
        // then no interaction data remains.
        animation.RemoveInteractData();

        Assert.Same(shelf, cup.transform.parent);
        Assert.Null(animation.CurrentInteractData);
    }

    [Fact]
    public void ClipEvents_ReachTheAnimationThroughTheListenerComponent()
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        var recorder = new Recorder();
        animation.SetListener(recorder);
        var listener = f.Local.View.GetViewData()!.GetComponent<CharacterAnimatorListener>()!;

        // The event's function name selects the action, and stringParameter carries its argument
        // where it needs one.
        listener.OnAnimationEvent(new AnimationEvent(0f, "CloseEyes"));
        Assert.True(animation.EyesClosed);
        listener.OnAnimationEvent(new AnimationEvent(0f, "OpenEyes"));
        Assert.False(animation.EyesClosed);
        listener.OnAnimationEvent(new AnimationEvent(0f, "SendFSMEvent") { stringParameter = "HELLO" });
        listener.OnAnimationEvent(new AnimationEvent(0f, "PlayParticles") { stringParameter = CharacterParticlesController.SELECTED_ID });

        // Four clip events were delivered, but only SendFSMEvent is passed on to the recorder; the
        // eye and particle events act on the figure itself.
        Assert.Equal(new[] { "HELLO" }, recorder.Events.ConvertAll(e => e.Event));
        Assert.Contains(CharacterParticlesController.SELECTED_ID, animation._particlesController!.ActiveParticles);
    }
}
