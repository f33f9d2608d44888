/*
 * Pins down the exact frame in which a coroutine resumes for each kind of yielded value. Named
 * scripts in Scripts write "label@frame" marks to a Recorder, and Table pairs a script with a
 * frame length, a number of steps and the marks expected. Waits that need a trigger from outside,
 * such as a flag, a task or a changed time scale, have their own tests. FrameScript covers the
 * order of routines against Update and LateUpdate within one frame.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Routines;

public class RoutineTimingTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives routines a component to run on.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }

    /// <summary>Writes "label@frame" for each resumption.</summary>
    private sealed class Recorder
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Engine and Owner are filled in by NewRecorder and must be set before a script runs,
        /// since Mark reads the frame count from Engine.
        /// </summary>
        public EngineLoop Engine = null!;
        public Probe Owner = null!;
        public bool Flag;
        public int PredicateCalls;
        public TaskCompletionSource Source = new();

        public void Mark(string label) => Marks.Add($"{label}@{Engine.Time.frameCount}");
    }

    /// <summary>
    /// Holds factories rather than iterators, because an iterator runs only once and each test
    /// needs a fresh one bound to its own Recorder. The two predicate scripts count their calls and
    /// both end when Flag becomes true.
    /// </summary>
    private static readonly Dictionary<string, Func<Recorder, IEnumerator>> Scripts = new()
    {
        ["null"] = r => Script(r, null),
        ["wait 0"] = r => Script(r, new WaitForSeconds(0f)),
        ["wait -1"] = r => Script(r, new WaitForSeconds(-1f)),
        ["wait 0.016"] = r => Script(r, new WaitForSeconds(0.016f)),
        ["wait 1/60"] = r => Script(r, new WaitForSeconds(1f / 60f)),
        ["wait 0.02"] = r => Script(r, new WaitForSeconds(0.02f)),
        ["wait 0.25"] = r => Script(r, new WaitForSeconds(0.25f)),
        ["wait 0.3"] = r => Script(r, new WaitForSeconds(0.3f)),
        ["wait 1"] = r => Script(r, new WaitForSeconds(1f)),
        ["two waits"] = TwoWaits,
        ["nested"] = Nested,
        ["nested ends at once"] = NestedEndsAtOnce,
        ["nested twice"] = NestedTwice,
        ["end of frame"] = r => Script(r, new WaitForEndOfFrame()),
        ["wait until flag"] = r => Script(r, new WaitUntil(() => { r.PredicateCalls++; return r.Flag; })),
        ["wait while not flag"] = r => Script(r, new WaitWhile(() => { r.PredicateCalls++; return !r.Flag; })),
        ["task"] = r => Script(r, r.Source.Task),
        ["throws"] = Throws,
    };

    private static IEnumerator Script(Recorder r, object? wait)
    {
        r.Mark("start");
        yield return wait;
        r.Mark("resumed");
    }

    private static IEnumerator TwoWaits(Recorder r)
    {
        r.Mark("start");
        // One wait object is yielded twice on purpose. The second wait must take its full time
        // again, so progress kept from the first would show as a wrong frame for "second".
        var shared = new WaitForSeconds(1f / 60f);
        yield return shared;
        r.Mark("first");
        yield return shared;
        r.Mark("second");
    }

    /// <summary>
    /// With frames at 0 the child has no yield, so it starts and ends within a single resumption.
    /// </summary>
    private static IEnumerator Child(Recorder r, int frames)
    {
        r.Mark("child start");
        for (var i = 0; i < frames; i++)
            yield return null;
        r.Mark("child end");
    }

    private static IEnumerator Nested(Recorder r)
    {
        r.Mark("start");
        yield return Child(r, 2);
        r.Mark("parent");
    }

    private static IEnumerator NestedEndsAtOnce(Recorder r)
    {
        r.Mark("start");
        yield return Child(r, 0);
        r.Mark("parent");
    }

    private static IEnumerator NestedTwice(Recorder r)
    {
        r.Mark("start");
        yield return Child(r, 1);
        r.Mark("parent");
        yield return Child(r, 1);
        r.Mark("parent again");
    }

    private static IEnumerator Throws(Recorder r)
    {
        r.Mark("start");
        // Moves the exception out of StartCoroutine and into a later host step, where the engine
        // has to deal with it.
        yield return null;
        throw new InvalidOperationException("step failed");
    }

    /// <summary>
    /// A timed wait ends on the first frame whose elapsed time reaches it: 0.02 s at 1/60 s per
    /// frame is not met at 0.0167 but is at 0.0333, so frame 2. Zero and negative waits still cost
    /// one frame. A nested child starts at once and its parent continues in the frame the child
    /// ends, except that a child ending immediately holds the parent until the next frame. Rows
    /// such as 0.3 s at 0.1 s steps check that a wait landing right on a frame is not pushed one
    /// frame later by rounding.
    /// </summary>
    public static IEnumerable<object[]> Table() => new[]
    {
        Row("null", 1f / 60f, 3, "start@0 resumed@1"),
        Row("wait 0", 1f / 60f, 3, "start@0 resumed@1"),
        Row("wait -1", 1f / 60f, 3, "start@0 resumed@1"),
        Row("wait 0.016", 1f / 60f, 3, "start@0 resumed@1"),
        Row("wait 1/60", 1f / 60f, 3, "start@0 resumed@1"),
        Row("wait 0.02", 1f / 60f, 3, "start@0 resumed@2"),
        Row("wait 1", 1f / 60f, 70, "start@0 resumed@60"),
        Row("wait 0", 0.1f, 3, "start@0 resumed@1"),
        Row("wait 1/60", 0.1f, 3, "start@0 resumed@1"),
        Row("wait 0.25", 0.1f, 5, "start@0 resumed@3"),
        Row("wait 0.3", 0.1f, 5, "start@0 resumed@3"),
        Row("wait 1", 1f / 3f, 5, "start@0 resumed@3"),
        Row("two waits", 1f / 60f, 4, "start@0 first@1 second@2"),
        Row("nested", 1f / 60f, 4, "start@0 child start@0 child end@2 parent@2"),
        Row("nested ends at once", 1f / 60f, 3, "start@0 child start@0 child end@0 parent@1"),
        Row("nested twice", 1f / 60f, 4, "start@0 child start@0 child end@1 parent@1 child start@1 child end@2 parent again@2"),
        Row("end of frame", 1f / 60f, 3, "start@0 resumed@1"),
        Row("throws", 1f / 60f, 3, "start@0"),
    };

    /// <summary>
    /// The order of the values must match the parameters of Routine_ResumesOnTheExpectedFrames,
    /// since xUnit passes them by position.
    /// </summary>
    private static object[] Row(string script, float dt, int frames, string expected) => new object[] { script, dt, frames, expected };

    [Theory]
    [MemberData(nameof(Table))]
    public void Routine_ResumesOnTheExpectedFrames(string script, float dt, int frames, string expected)
    {
        using var t = new TestEngine();
        var r = NewRecorder(t);

        r.Owner.StartCoroutine(Scripts[script](r));
        // Most rows run longer than the script needs, so an extra or late resumption would change
        // the marks.
        for (var i = 0; i < frames; i++)
            t.Host.Step(dt);

        Assert.Equal(expected, string.Join(" ", r.Marks));
        // The routine must also be released by the engine, including the one that ended by
        // throwing.
        Assert.Equal(0, t.Engine.RunningRoutineCount);
    }

    /// <summary>
    /// Creates the owner object, so the TestEngine has to exist first. Each call makes a separate
    /// owner, which keeps routines of two recorders apart.
    /// </summary>
    private static Recorder NewRecorder(TestEngine t) => new()
    {
        Engine = t.Engine,
        Owner = new GameObject("probe").AddComponent<Probe>(),
    };

    [Fact]
    public void FirstStep_RunsInsideStartCoroutine()
    {
        using var t = new TestEngine();
        var r = NewRecorder(t);

        var handle = r.Owner.StartCoroutine(Scripts["null"](r));

        Assert.Equal(new[] { "start@0" }, r.Marks);
        Assert.False(handle.isDone);
    }

    [Theory]
    [InlineData("wait until flag")]
    [InlineData("wait while not flag")]
    public void Predicates_AreFirstTestedAtALaterStep_AndPolledOncePerFrame(string script)
    {
        using var t = new TestEngine();
        var r = NewRecorder(t);

        r.Owner.StartCoroutine(Scripts[script](r));
        // Starting the routine reaches the yield but does not evaluate the predicate. Each step
        // then evaluates it once: two calls while the flag is false, and a third that sees it true
        // at frame 3.
        Assert.Equal(0, r.PredicateCalls);
        t.Host.Step();
        t.Host.Step();
        Assert.Equal(2, r.PredicateCalls);
        r.Flag = true;
        t.Host.Step();

        Assert.Equal("start@0 resumed@3", string.Join(" ", r.Marks));
        Assert.Equal(3, r.PredicateCalls);
    }

    [Fact]
    public void Task_IsPolledAtStep6_AfterItCompletes()
    {
        using var t = new TestEngine();
        var r = NewRecorder(t);
        r.Owner.StartCoroutine(Scripts["task"](r));
        t.Host.Step();

        // Completes the task from outside the engine's thread, between steps. The routine does not
        // continue there; it resumes when the next step, frame 2, finds the task complete.
        Workers.OnPool(() => r.Source.SetResult());
        t.Host.Step();

        Assert.Equal("start@0 resumed@2", string.Join(" ", r.Marks));
    }

    [Fact]
    public void ThrowingStep_IsLogged_AndEndsOnlyThatRoutine()
    {
        using var t = new TestEngine();
        var bad = NewRecorder(t);
        var good = NewRecorder(t);
        var handle = bad.Owner.StartCoroutine(Scripts["throws"](bad));
        // Waits until frame 2, one frame after the other routine throws, so its resumption shows
        // that the failure neither escaped Step nor stopped unrelated routines.
        good.Owner.StartCoroutine(Scripts["wait 0.02"](good));

        t.Host.Step();
        t.Host.Step();

        Assert.True(handle.isDone);
        Assert.Equal(new[] { "InvalidOperationException: step failed" }, t.Log.Texts(Dwellara.Engine.Logging.LogLevel.Exception));
        Assert.Equal("start@0 resumed@2", string.Join(" ", good.Marks));
    }

    [Fact]
    public void WaitForSeconds_IsScaled_AndRealtimeIsNot()
    {
        using var t = new TestEngine();
        var scaled = NewRecorder(t);
        var real = NewRecorder(t);
        // With scaled time frozen, only the realtime wait can advance. It passes 0.05 s on its
        // third 0.02 s frame, at 0.06.
        t.Engine.Time.timeScale = 0f;

        scaled.Owner.StartCoroutine(Script(scaled, new WaitForSeconds(0.05f)));
        real.Owner.StartCoroutine(Script(real, new WaitForSecondsRealtime(0.05f)));
        t.Host.Advance(0.2f, 0.02f);
        Assert.Equal("start@0 resumed@3", string.Join(" ", real.Marks));
        Assert.Equal("start@0", string.Join(" ", scaled.Marks));

        // The first Advance used ten frames. At half speed each 0.02 s frame adds 0.01 s of scaled
        // time, so the 0.05 s wait needs five more and ends at frame 15. The frozen frames
        // contributed nothing.
        t.Engine.Time.timeScale = 0.5f;
        t.Host.Advance(0.2f, 0.02f);
        Assert.Equal("start@0 resumed@15", string.Join(" ", scaled.Marks));
    }

    private sealed class FrameScript : Behaviour
    {
        public readonly List<string> Lines = new();

        protected override void Update()
        {
            Lines.Add($"Update@{EngineLoop.Current.Time.frameCount}");
            // Starts the routine from within Update of frame 1, so its first end-of-frame wait
            // begins before that frame's LateUpdate.
            if (EngineLoop.Current.Time.frameCount == 1)
                StartCoroutine(EndOfFrame());
        }

        protected override void LateUpdate() => Lines.Add($"LateUpdate@{EngineLoop.Current.Time.frameCount}");

        private IEnumerator EndOfFrame()
        {
            Lines.Add("routine start");
            yield return new WaitForEndOfFrame();
            Lines.Add($"end of frame@{EngineLoop.Current.Time.frameCount}");
            // Yielded while the end of frame 1 is being handled, so it has to wait for the end of
            // frame 2; resuming in the same pass could loop without the frame advancing.
            yield return new WaitForEndOfFrame();
            Lines.Add($"end of frame again@{EngineLoop.Current.Time.frameCount}");
            yield return null;
            Lines.Add($"next@{EngineLoop.Current.Time.frameCount}");
        }
    }

    [Fact]
    public void EndOfFrame_YieldedDuringUpdate_ResumesAfterLateUpdateOfTheSameFrame()
    {
        using var t = new TestEngine();
        var script = new GameObject("s").AddComponent<FrameScript>();

        t.Host.Step();
        t.Host.Step();
        t.Host.Step();

        // A plain null yield resumes between Update and LateUpdate, as "next@3" shows, whereas
        // end-of-frame waits resume after LateUpdate.
        Assert.Equal(new[]
        {
            "Update@1", "routine start", "LateUpdate@1", "end of frame@1",
            "Update@2", "LateUpdate@2", "end of frame again@2",
            "Update@3", "next@3", "LateUpdate@3",
        }, script.Lines);
    }
}
