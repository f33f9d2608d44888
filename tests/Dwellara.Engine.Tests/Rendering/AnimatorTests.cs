/*
 * Covers the animator, its controllers and overrides, and the older single-clip animation
 * component. Each test creates a test engine first, builds objects in it, and moves time with Step
 * or Advance on the host. Playback, transitions and clip events take effect during those steps,
 * while parameter calls and Play act at once. Results are read from the animator's state and its
 * call records, from the warnings logged, and from a listener component that notes the frame of
 * each event. Some tests also measure allocated bytes, to keep per-frame calls free of garbage.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>
    /// A quarter second is exact in binary, so repeated steps land precisely on clip times such as
    /// 0.5 and 1.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>Logs its update phases and the clip events it gets, so their place in the frame shows.</summary>
    private sealed class EventLog : Behaviour, IAnimationEventListener
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// Prefixing lines with the engine's frame number lets a test check on which step something
        /// happened as well as in what order.
        /// </summary>
        private static int Frame => Dwellara.Engine.Time.Time.frameCount;

        public void OnAnimationEvent(AnimationEvent e) => Lines.Add($"{Frame}:{e.functionName}({e.intParameter})");

        protected override void Update() => Lines.Add($"{Frame}:Update");

        protected override void LateUpdate() => Lines.Add($"{Frame}:LateUpdate");

        /// <summary>
        /// Drops the lines of both update phases, since "LateUpdate" ends in "Update" too. An event
        /// whose line ended that way would be lost, but event lines end in a parenthesis.
        /// </summary>
        public string[] Events() => Lines.Where(l => !l.EndsWith("Update", StringComparison.Ordinal)).ToArray();
    }

    private static AnimationClip Clip(string name, float length, bool loop = false, params (float Time, string Function)[] events)
    {
        var clip = new AnimationClip(name, length, loop);
        // Numbers the events in the order given, so the listener's output shows which one fired:
        // the second event of a clip named "middle" appears as middle(1).
        var n = 0;
        foreach (var (time, function) in events)
            clip.AddEvent(new AnimationEvent(time, function) { intParameter = n++ });
        return clip;
    }

    /// <summary>
    /// The object name "character" shows up in the warnings that tests compare literally. Without a
    /// controller the animator still stores and records parameters.
    /// </summary>
    private static Animator MakeAnimator(RuntimeAnimatorController? controller = null)
    {
        var animator = new GameObject("character").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    [Fact]
    public void Parameters_ByNameOrHash_AreKeptAndRecordedInCallOrder()
    {
        using var t = new TestEngine();
        var animator = MakeAnimator();
        // Moves to frame 1 before the first call, so the records can be told apart by frame: four
        // in frame 1, then two in frame 2 after the second step.
        t.Host.Step();

        animator.SetFloat("Speed", 1.5f);
        animator.SetInteger(Animator.StringToHash("Mood"), 2);
        animator.SetBool("Walk", true);
        animator.SetTrigger("Jump");
        t.Host.Step();
        animator.ResetTrigger("Jump");
        animator.SetBool(Animator.StringToHash("Walk"), false);

        // Calls made by hash appear under the parameter's name, so the hash must be resolvable
        // back to the text it was made from.
        Assert.Equal(new[] { "Float Speed=1.5", "Int Mood=2", "Bool Walk=True", "Trigger Jump", "ResetTrigger Jump", "Bool Walk=False" },
            animator.records.Select(r => r.ToString()));
        Assert.Equal(new[] { 1, 1, 1, 1, 2, 2 }, animator.records.Select(r => r.Frame));
        Assert.Equal(1.5f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(2, animator.GetInteger("Mood"));
        Assert.False(animator.GetBool("Walk"));
        Assert.False(animator.GetBool("Jump"));
        // Reading a parameter that was never set gives zero rather than an exception.
        Assert.Equal(0f, animator.GetFloat("Never set"));
        Assert.Equal(AnimatorControllerParameterType.Trigger, animator.GetParameterType("Jump"));
    }

    [Fact]
    public void Records_OfAFloatSetEveryFrame_KeepTheLatestAndStopGrowing()
    {
        using var t = new TestEngine();
        var animator = MakeAnimator();
        // Runs well past the retention limit first, so that any growth of the record storage has
        // happened before measuring starts.
        for (var i = 0; i < 10 * Animator.RecordsKept; i++)
            animator.SetFloat("Speed", i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 4 * Animator.RecordsKept; i++)
            animator.SetFloat("Speed", i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The list may hold up to twice the number kept, which leaves room for dropping old
        // records in batches instead of on each call.
        Assert.InRange(animator.records.Count, Animator.RecordsKept, 2 * Animator.RecordsKept);
        Assert.Equal(4 * Animator.RecordsKept - 1, animator.records[^1].Value);
        // The last two values differ by one, which shows that trimming removed old records and not
        // recent ones.
        Assert.Equal(animator.records[^2].Value + 1, animator.records[^1].Value);
    }

    [Fact]
    public void ReadingAStateNeverEnteredBefore_AllocatesNothing()
    {
        using var t = new TestEngine();
        // A name no other test has hashed: its first reading is the one measured.
        var fresh = "Fresh" + Guid.NewGuid().ToString("N");
        var animator = new GameObject("figure").AddComponent<Animator>();
        var controller = new AnimatorController("figure");
        controller.AddState(new AnimationClip("Idle", 1f));
        controller.AddState(new AnimationClip(fresh, 1f));
        animator.runtimeAnimatorController = controller;
        // Warms up the same two calls on another state, so that one-time costs of running them are
        // not charged to the first use of the fresh name.
        for (var i = 0; i < 3; i++)
        {
            animator.Play("Idle");
            animator.GetCurrentAnimatorStateInfo(0);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        animator.Play(fresh);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The difference is taken before any assertion, because the assertions and the hash call
        // below may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(info.IsName(fresh));
        Assert.Equal(Animator.StringToHash(fresh), info.shortNameHash);
    }

    [Fact]
    public void Records_AfterTheFirst_AllocateNothing()
    {
        using var t = new TestEngine();
        var animator = MakeAnimator();
        // The first record may set up storage and the parameter, so measuring starts after it.
        // Unlike the earlier test, the run below includes the growth phase, so the storage has to
        // be ready for it already.
        animator.SetFloat("Speed", 0f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < 4 * Animator.RecordsKept; i++)
            animator.SetFloat("Speed", i);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4 * Animator.RecordsKept - 1, animator.records[^1].Value);
    }

    [Fact]
    public void Parameter_UsedWithAnotherType_IsLoggedAndLeftAlone()
    {
        using var t = new TestEngine();
        var animator = MakeAnimator();
        animator.SetBool("Sit", true);

        // The first use fixes a parameter's type. This call must only log a warning: the bool
        // stays true, the float reads as 0 and no second record is added.
        animator.SetFloat("Sit", 3f);

        Assert.True(animator.GetBool("Sit"));
        Assert.Equal(0f, animator.GetFloat("Sit"));
        Assert.Single(animator.records);
        Assert.Equal(new[] { "Animator 'character': parameter 'Sit' is Bool, not Float." }, t.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void Trigger_WithATransition_ChangesStateAtStep8AndIsUsedUp_WithoutOneItStaysSet()
    {
        using var t = new TestEngine();
        var controller = new AnimatorController("body", Clip("Idle", 1f, loop: true), Clip("Wave", 0.5f));
        controller.AddTriggerTransition("Hello", "Wave");
        var animator = MakeAnimator(controller);

        // Setting a trigger only marks it. The state is still Idle until the step, where the
        // transition fires and clears the trigger.
        animator.SetTrigger("Hello");
        animator.SetTrigger("Unknown");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        t.Host.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).length);
        Assert.False(animator.GetBool("Hello"));
        // No transition uses this trigger, so nothing consumes it and it remains set after the
        // step.
        Assert.True(animator.GetBool("Unknown"));
    }

    [Fact]
    public void OverrideController_ReplacesClipsPerBaseName_WithTheirLengths()
    {
        using var t = new TestEngine();
        var idle = Clip("Idle", 1f, loop: true);
        var walk = Clip("Walk", 0.8f, loop: true);
        var eat = Clip("Eat", 2f);
        var baseController = new AnimatorController("base", idle, walk, eat);
        var overrides = new AnimatorOverrideController(baseController) { name = "cat" };
        var fastWalk = Clip("CatWalk", 0.5f, loop: true);
        var nibble = Clip("CatEat", 1.25f);

        overrides.ApplyOverrides(new List<KeyValuePair<AnimationClip, AnimationClip?>>
        {
            new(walk, fastWalk),
            new(eat, nibble),
        });
        // Assigning null removes an override, so Eat returns to its base clip with length 2
        // instead of 1.25.
        overrides["Eat"] = null;

        var pairs = new List<KeyValuePair<AnimationClip, AnimationClip?>>();
        overrides.GetOverrides(pairs);
        // The pairs list each base clip in controller order, with a null value where no override
        // is active.
        Assert.Equal(new[] { "Idle→-", "Walk→CatWalk", "Eat→-" }, pairs.Select(p => $"{p.Key.name}→{p.Value?.name ?? "-"}"));
        Assert.Equal(new[] { ("Idle", 1f), ("CatWalk", 0.5f), ("Eat", 2f) }, new[] { "Idle", "Walk", "Eat" }.Select(n => (overrides[n].name, overrides[n].length)));
        Assert.Equal(new[] { "Idle", "CatWalk", "Eat" }, overrides.animationClips.Select(c => c.name));
        // The count is that of the base clips, not of active overrides; only Walk is replaced at
        // this point.
        Assert.Equal(3, overrides.overridesCount);

        var animator = MakeAnimator(overrides);
        // States keep their base names: "Walk" is played although the clip behind it is named
        // CatWalk, and the reported length is that of the replacement.
        animator.Play("Walk");
        Assert.Same(fastWalk, animator.currentClip);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).length);
    }

    [Fact]
    public void OverrideController_RefusesClipsItDoesNotHave_BeforeChangingAnything()
    {
        using var t = new TestEngine();
        var walk = Clip("Walk", 1f);
        var overrides = new AnimatorOverrideController(new AnimatorController("base", walk));
        var stranger = Clip("Stranger", 1f);

        Assert.Throws<KeyNotFoundException>(() => overrides["Run"]);
        // The first pair is valid and the second is not. All keys have to be checked before any is
        // applied, or Walk would already be replaced when the exception is thrown.
        Assert.Throws<KeyNotFoundException>(() => overrides.ApplyOverrides(new List<KeyValuePair<AnimationClip, AnimationClip?>>
        {
            new(walk, Clip("Other", 2f)),
            new(stranger, walk),
        }));
        Assert.Same(walk, overrides["Walk"]);
    }

    [Fact]
    public void OverrideApplied_WhilePlaying_TakesOverAtTheNextStep()
    {
        using var t = new TestEngine();
        var walk = Clip("Walk", 1f, loop: true);
        var overrides = new AnimatorOverrideController(new AnimatorController("base", walk));
        var animator = MakeAnimator(overrides);
        var sprint = Clip("Sprint", 0.4f, loop: true);

        // The override changes after the animator has taken the controller, so the playing state
        // has to look up its clip again during the step.
        overrides["Walk"] = sprint;
        t.Host.Step();

        Assert.Same(sprint, animator.currentClip);
    }

    // Events at 0, 0.5 and 1.0 of a 1 s clip, frames of 0.25 s; Play runs between frames, at time 0.
    [Theory]
    [InlineData(false, "1:start(0)|2:middle(1)|4:end(2)")]
    [InlineData(true, "1:start(0)|2:middle(1)|4:end(2)|4:start(0)|6:middle(1)|8:end(2)|8:start(0)")]
    public void ClipEvents_GoToTheListenerAtStep8_OnTheFrameTheirTimeIsPassed(bool loop, string expected)
    {
        using var t = new TestEngine();
        var clip = Clip("Dance", 1f, loop, (0f, "start"), (0.5f, "middle"), (1f, "end"));
        var animator = MakeAnimator(new AnimatorController("body", clip));
        var log = animator.gameObject.AddComponent<EventLog>();

        // Two seconds make eight frames. When looping, frame 4 reaches time 1.0, which delivers
        // the end event and also the start event of the next round; without looping nothing
        // follows it. The event at time 0 arrives in frame 1, so the first interval includes its
        // starting point.
        t.Host.Advance(2f, Dt);

        Assert.Equal(expected, string.Join("|", log.Events()));
        // Events come between Update and LateUpdate.
        Assert.Equal(new[] { "1:Update", "1:start(0)", "1:LateUpdate" }, log.Lines.Take(3));
    }

    [Fact]
    public void Speed_ScalesTheClip_AndADisabledAnimatorDeliversNothing()
    {
        using var t = new TestEngine();
        var clip = Clip("Dance", 1f, false, (0.5f, "middle"));
        var animator = MakeAnimator(new AnimatorController("body", clip));
        var log = animator.gameObject.AddComponent<EventLog>();
        animator.speed = 2f;

        // At double speed one step of 0.25 s moves the clip by 0.5 s, so the middle event is due
        // in frame 1 instead of frame 2.
        t.Host.Step(Dt);
        Assert.Equal(new[] { "1:middle(0)" }, log.Events());

        animator.enabled = false;
        // Play on a disabled animator is still recorded, as the single record shows, but its time
        // does not advance and no further event arrives.
        animator.Play("Dance");
        t.Host.Advance(1f, Dt);
        Assert.Single(log.Events());
        Assert.Single(animator.records);
    }

    [Fact]
    public void Play_UnknownState_IsLoggedAndKeepsTheCurrentOne()
    {
        using var t = new TestEngine();
        var animator = MakeAnimator(new AnimatorController("body", Clip("Idle", 1f)));

        animator.Play("Fly");

        // A failed Play must not clear the playing state; the animator stays in Idle and the
        // caller learns of it only through the warning.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(new[] { "Animator 'character': state 'Fly' could not be found." }, t.Log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void ControllerSwap_EntersTheNewDefaultState_AndKeepsParameters()
    {
        using var t = new TestEngine();
        var animator = MakeAnimator(new AnimatorController("a", Clip("Idle", 1f)));
        animator.SetFloat("Speed", 2f);

        // Entering the new default state happens on assignment, without a step. Parameter values
        // belong to the animator and not to the controller, so Speed survives the swap.
        animator.runtimeAnimatorController = new AnimatorController("b", Clip("Sleep", 3f, loop: true));

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Sleep"));
        Assert.Equal(2f, animator.GetFloat("Speed"));
    }

    [Fact]
    public void Copy_KeepsTheTemplatesParameterValues_ButOwnsThemAfterwards()
    {
        using var t = new TestEngine();
        var template = GameObject.CreateDetached("template");
        var original = template.AddComponent<Animator>();
        original.SetFloat("Size", 1f);

        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        // Writing to the copy after instantiation shows whether the two share parameter storage:
        // with a shared table the template would read 5 too.
        copy.SetFloat("Size", 5f);

        Assert.Equal(1f, original.GetFloat("Size"));
        Assert.Equal(5f, copy.GetFloat("Size"));
    }

    [Fact]
    public void LegacyAnimation_PlaysItsClipForItsLength_OrLoops()
    {
        using var t = new TestEngine();
        var go = new GameObject("door");
        var animation = go.AddComponent<Animation>();
        var log = go.AddComponent<EventLog>();
        animation.clip = Clip("Open", 0.5f, false, (0.5f, "opened"));
        // The clip is registered under "swing" while its own name is "Swing"; the calls below use
        // the registered key.
        animation.AddClip(Clip("Swing", 1f, loop: true), "swing");

        Assert.True(animation.Play());
        var playing = new List<bool>();
        for (var i = 0; i < 3; i++)
        {
            t.Host.Step(Dt);
            playing.Add(animation.isPlaying);
        }
        // After frame 1 the clip is at 0.25 s. Frame 2 reaches its length of 0.5 s, so it stops
        // there, yet the event placed at that very end is still delivered.
        Assert.Equal(new[] { true, false, false }, playing);
        Assert.Equal(new[] { "2:opened(0)" }, log.Events());

        // An unknown name is reported by returning false, not by an exception.
        Assert.False(animation.Play("missing"));
        Assert.True(animation.Play("swing"));
        // Three seconds cover three rounds of the 1 s clip, so still playing afterwards shows that
        // looping works.
        t.Host.Advance(3f, Dt);
        Assert.True(animation.IsPlaying("swing"));
        animation.Stop();
        Assert.False(animation.isPlaying);
        // On an inactive object Play must refuse and return false, even though a default clip is
        // set.
        go.SetActive(false);
        Assert.False(animation.Play());
    }
}
