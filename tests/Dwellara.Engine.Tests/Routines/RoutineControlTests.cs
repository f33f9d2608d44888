/*
 * Checks how coroutines end: by handle, all at once, from inside, or because their owner is
 * deactivated or destroyed, and how one routine waits for another. Ticker and Waiter write
 * "label@frame" lines, so each test compares an exact list of which routine ran in which frame.
 * The first part of a routine runs inside StartCoroutine, at frame 0 before any host step, and
 * each later step resumes it once.
 */
using System.Collections;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Routines;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Routines;

public class RoutineControlTests
{
    private sealed class Ticker : Behaviour
    {
        public readonly List<string> Ticks = new();
        /// <summary>
        /// Assigned only after StartCoroutine returns, so it is still null during the first tick.
        /// StopSelfAt therefore has to be 1 or more for a self-stop to have a handle.
        /// </summary>
        public Coroutine? Self;
        /// <summary>
        /// Frame counts start at 0, so -1 matches no frame and the routine keeps ticking.
        /// </summary>
        public int StopSelfAt = -1;

        public IEnumerator Tick(string label)
        {
            while (true)
            {
                // Recorded before the stop check, so the frame in which a routine stops itself
                // still appears in Ticks.
                Ticks.Add($"{label}@{EngineLoop.Current.Time.frameCount}");
                if (EngineLoop.Current.Time.frameCount == StopSelfAt)
                    StopCoroutine(Self);
                yield return null;
            }
        }
    }

    /// <summary>
    /// The engine is handed to the caller, who must dispose it; the tests do so with "using var _ =
    /// t".
    /// </summary>
    private static (TestEngine T, Ticker Ticker) Setup()
    {
        var t = new TestEngine();
        return (t, new GameObject("owner").AddComponent<Ticker>());
    }

    [Fact]
    public void StopCoroutine_ByHandle_StopsOnlyThatRoutine()
    {
        var (t, ticker) = Setup();
        using var _ = t;
        var a = ticker.StartCoroutine(ticker.Tick("a"));
        ticker.StartCoroutine(ticker.Tick("b"));
        t.Host.Step();

        // Both routines have ticked at frames 0 and 1 by now, so only "b" may add a line at frame
        // 2.
        ticker.StopCoroutine(a);
        t.Host.Step();

        Assert.True(a.isDone);
        Assert.Equal(new[] { "a@0", "b@0", "a@1", "b@1", "b@2" }, ticker.Ticks);
    }

    [Fact]
    public void StopAllCoroutines_StopsEveryRoutineOfTheComponent()
    {
        var (t, ticker) = Setup();
        using var _ = t;
        var other = new GameObject("other").AddComponent<Ticker>();
        ticker.StartCoroutine(ticker.Tick("a"));
        ticker.StartCoroutine(ticker.Tick("b"));
        other.StartCoroutine(other.Tick("c"));

        ticker.StopAllCoroutines();
        t.Host.Step();

        Assert.Equal(new[] { "a@0", "b@0" }, ticker.Ticks);
        Assert.Equal(new[] { "c@0", "c@1" }, other.Ticks);
    }

    [Fact]
    public void Routine_CanStopItself()
    {
        var (t, ticker) = Setup();
        using var _ = t;
        ticker.StopSelfAt = 2;
        ticker.Self = ticker.StartCoroutine(ticker.Tick("a"));

        // Runs past frame 2, so a routine that survived its own stop would show up as a@3.
        t.Host.Advance(5 / 60f);

        Assert.True(ticker.Self.isDone);
        Assert.Equal(new[] { "a@0", "a@1", "a@2" }, ticker.Ticks);
    }

    /// <summary>
    /// Disabling the component leaves its routine running, while deactivating or destroying the
    /// object, or destroying the component, ends it. The parent case shows that losing activity
    /// through the hierarchy counts as well.
    /// </summary>
    [Theory]
    [InlineData("deactivate object", true)]
    [InlineData("deactivate parent", true)]
    [InlineData("destroy object", true)]
    [InlineData("destroy component", true)]
    [InlineData("disable component", false)]
    public void OwnerChanges_StopRoutinesOnlyWhenTheOwnerLeavesTheHierarchy(string change, bool stops)
    {
        using var t = new TestEngine();
        var parent = new GameObject("parent");
        var ticker = new GameObject("owner").AddComponent<Ticker>();
        ticker.transform.SetParent(parent.transform);
        var handle = ticker.StartCoroutine(ticker.Tick("a"));
        t.Host.Step();

        switch (change)
        {
            case "deactivate object": ticker.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(ticker.gameObject); break;
            case "destroy component": EngineObject.Destroy(ticker); break;
            case "disable component": ticker.enabled = false; break;
        }
        t.Host.Step();
        // Reactivating and stepping again proves that a stopped routine stays stopped and does not
        // pick up where it left off. Both objects are switched on, so one branch serves both
        // cases.
        if (change.StartsWith("deactivate"))
        {
            ticker.gameObject.SetActive(true);
            parent.SetActive(true);
            t.Host.Step();
        }

        Assert.Equal(stops, handle.isDone);
        Assert.Equal(stops ? new[] { "a@0", "a@1" } : new[] { "a@0", "a@1", "a@2" }, ticker.Ticks);
    }

    [Fact]
    public void StartCoroutine_OnInactiveObject_WarnsAndReturnsAnEndedHandle()
    {
        var (t, ticker) = Setup();
        using var _ = t;
        ticker.gameObject.SetActive(false);

        // Even the part before the first yield must not run, hence the empty Ticks. The caller
        // still gets a handle, already done, rather than null.
        var handle = ticker.StartCoroutine(ticker.Tick("a"));
        t.Host.Step();

        Assert.True(handle.isDone);
        Assert.Empty(ticker.Ticks);
        Assert.Equal(new[] { "Coroutine couldn't be started because the game object 'owner' is inactive." }, t.Log.Texts(LogLevel.Warning));
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<string> Lines = new();

        /// <summary>
        /// With 0 frames there is no yield, so the routine finishes inside StartCoroutine. With 2
        /// it finishes at frame 2 when started at frame 0.
        /// </summary>
        public IEnumerator Frames(string label, int frames)
        {
            for (var i = 0; i < frames; i++)
                yield return null;
            Lines.Add($"{label} done@{EngineLoop.Current.Time.frameCount}");
        }

        public IEnumerator WaitFor(Coroutine other)
        {
            yield return other;
            Lines.Add($"waiter resumed@{EngineLoop.Current.Time.frameCount}");
        }
    }

    [Fact]
    public void YieldingAHandle_ResumesWhenThatRoutineEnds()
    {
        using var t = new TestEngine();
        var w = new GameObject("w").AddComponent<Waiter>();
        var worker = w.StartCoroutine(w.Frames("worker", 2));
        w.StartCoroutine(w.WaitFor(worker));
        var ended = w.StartCoroutine(w.Frames("instant", 0));
        w.StartCoroutine(w.WaitFor(ended));

        t.Host.Advance(4 / 60f);

        // A waiter resumes in the same frame its target ends, here frame 2. Waiting on a handle
        // that has already ended still costs one frame: "instant" ends at 0 and its waiter resumes
        // at 1.
        Assert.Equal(new[] { "instant done@0", "waiter resumed@1", "worker done@2", "waiter resumed@2" }, w.Lines);
    }
}
