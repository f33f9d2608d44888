/*
 * Replays a table of tween timelines against the engine and checks what each frame did. Each case
 * builds its tweens on a fresh probe, then the theory steps the engine frame by frame and takes
 * one line per frame with the callbacks that ran and the values of V and W. The lines are compared
 * as a whole, so the order of callbacks within a frame counts as much as the values. In these
 * tables the first frame only puts a timeline at time 0; its length adds nothing, so movement
 * shows from the second frame on.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Tests.Support;
using Dwellara.Engine.Tweening;
using Xunit;

namespace Dwellara.Engine.Tests.Tweening;

/// <summary>Timelines: a build, a series of frame lengths, and per frame the callbacks run and the values left.</summary>
public class TweenTimelineTests
{
    /// <summary>
    /// Expected needs one line more than Steps: the first is taken after Build and before any
    /// frame, and the line at index n then belongs to frame n.
    /// </summary>
    private sealed record Case(Func<TweenProbe, Tween> Build, float[] Steps, string[] Expected);

    /// <summary>
    /// The table is shared by all runs, but each Build works on the probe passed to it and makes
    /// its own tweens, so a run leaves nothing behind here.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        // Items at one time run in the order placed; the tween reads its start after the callback before it.
        ["callback and tween at the same time"] = new(p =>
        {
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            // A sets V to 10 just before the tween starts, so the tween runs from 10 to 20 and
            // shows 15 halfway. A start read while building would run from 0 and show 10.
            s.AppendCallback(p.Mark("A", () => p.V = 10));
            s.Append(p.MoveV(20, 1));
            // Time 0 is shared with A and the tween, and B was placed last of the three, so it
            // logs after v.start.
            s.InsertCallback(0, p.Mark("B"));
            s.AppendCallback(p.Mark("C"));
            return s;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "A v.start B | v=10.00 w=0.00",
            "| v=15.00 w=0.00",
            "v.complete C done | v=20.00 w=0.00",
            "| v=20.00 w=0.00",
        }),

        ["lazy start values in a sequence"] = new(p =>
        {
            var s = Tweens.Sequence();
            s.Append(p.MoveV(10, 1));
            // Made while V is still 0, yet it must run from 10 to 0: its start is read when its
            // turn comes at time 1, which gives 5 at time 1.5.
            s.Append(Tweens.To(() => p.V, x => p.V = x, 0f, 1f).SetEase(Ease.Linear));
            return s;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete | v=10.00 w=0.00",
            "| v=5.00 w=0.00",
            "| v=0.00 w=0.00",
        }),

        ["start value read at the first update, not when made"] = new(p =>
        {
            var t = p.MoveV(8, 1);
            // Changed after the tween was made, so the run is 4 to 8 with 6 halfway.
            p.V = 4;
            return t;
        }, new[] { 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=4.00 w=0.00",
            "v.start | v=4.00 w=0.00",
            "| v=6.00 w=0.00",
            "v.complete | v=8.00 w=0.00",
        }),

        ["From jumps at once and animates to the value it read"] = new(p =>
        {
            p.V = 3;
            // From replaces the target as well: V jumps to 1 during the build, the 9 is dropped,
            // and the end is the 3 that V held before. Halfway between 1 and 3 is 2.
            return p.MoveV(9, 1).From(1f);
        }, new[] { 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=1.00 w=0.00",
            "v.start | v=1.00 w=0.00",
            "| v=2.00 w=0.00",
            "v.complete | v=3.00 w=0.00",
        }),

        ["a delay holds the start read until it ends"] = new(p =>
        {
            // Frame 2 is at time 0.25, still inside the delay, so the tween must pick up this 2 as
            // its start at time 0.5. Half a second later it is at 2 + 8 / 2 = 6.
            p.Before(2, () => p.V = 2);
            return p.MoveV(10, 1).SetDelay(0.5f);
        }, new[] { 0.25f, 0.25f, 0.25f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "| v=0.00 w=0.00",
            "| v=2.00 w=0.00",
            "v.start | v=2.00 w=0.00",
            "| v=6.00 w=0.00",
            "v.complete | v=10.00 w=0.00",
        }),

        ["insert and join place by time"] = new(p =>
        {
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            s.Append(p.MoveV(10, 1));
            // W overlaps the second half of V, from 0.5 to 1, so at time 0.75 V is 7.5 and W is 2.
            // Inserting it does not lengthen the sequence, and "end" still falls at time 1.
            s.Insert(0.5f, p.MoveW(4, 0.5f));
            s.AppendCallback(p.Mark("end"));
            return s;
        }, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=2.50 w=0.00",
            "w.start | v=5.00 w=0.00",
            "| v=7.50 w=2.00",
            "v.complete w.complete end done | v=10.00 w=4.00",
        }),

        ["join starts with the last placed tween"] = new(p =>
        {
            var s = Tweens.Sequence();
            s.AppendInterval(0.5f);
            s.Append(p.MoveV(10, 1));
            // Join takes the start of the V tween, 0.5, not its end at 1.5. W therefore runs from
            // 0.5 to 1 and completes while V is only at 5.
            s.Join(p.MoveW(5, 0.5f));
            return s;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "| v=0.00 w=0.00",
            "v.start w.start | v=0.00 w=0.00",
            "w.complete | v=5.00 w=5.00",
            "v.complete | v=10.00 w=5.00",
        }),

        ["one long frame crosses three items by time"] = new(p =>
        {
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            // Placed out of time order on purpose: the frame must run the items by their time, not
            // by the order of these calls.
            s.InsertCallback(0.3f, p.Mark("c"));
            s.InsertCallback(0.1f, p.Mark("a"));
            // Spans 0.15 to 0.25, so b at 0.2 lies inside it. In a single long frame the tween is
            // still carried to its end before b runs, because items are taken by start time.
            s.Insert(0.15f, p.MoveV(5, 0.1f));
            s.InsertCallback(0.2f, p.Mark("b"));
            return s;
        }, new[] { 0.016f, 1f }, new[]
        {
            "| v=0.00 w=0.00",
            "| v=0.00 w=0.00",
            "a v.start v.complete b c done | v=5.00 w=0.00",
        }),

        ["Kill inside a callback stops everything after it"] = new(p =>
        {
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            s.OnKill(p.Mark("killed"));
            s.Append(p.MoveV(10, 1));
            // At 0.5 the tween, placed first, has already moved V to 5 when k runs. The kill then
            // logs "killed" at once, V stays at 5, and neither "late" nor "done" follows.
            s.InsertCallback(0.5f, p.Mark("k", () => s.Kill()));
            s.InsertCallback(0.6f, p.Mark("late"));
            return s;
        }, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=2.50 w=0.00",
            "k killed | v=5.00 w=0.00",
            "| v=5.00 w=0.00",
            "| v=5.00 w=0.00",
        }),

        ["Complete inside a callback runs the rest in order"] = new(p =>
        {
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            s.OnKill(p.Mark("killed"));
            s.Append(p.MoveV(10, 1));
            // Complete is called while the sequence is in the middle of its own update. The
            // remaining items must still run once each and in order: the tween jumps to 10, then
            // "late", "done" and, through auto-kill, "killed".
            s.InsertCallback(0.5f, p.Mark("k", () => s.Complete()));
            s.InsertCallback(0.6f, p.Mark("late"));
            return s;
        }, new[] { 0.25f, 0.25f, 0.25f, 0.25f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=2.50 w=0.00",
            "k v.complete late done killed | v=10.00 w=0.00",
            "| v=10.00 w=0.00",
        }),

        ["Kill without completing leaves values and runs no completion"] = new(p =>
        {
            var t = p.MoveV(10, 1).OnKill(p.Mark("killed"));
            // Runs after the line of frame 2 was taken, so "killed" shows up in the line of frame
            // 3. V keeps the 2.5 it had at time 0.25.
            p.Before(3, () => t.Kill());
            return t;
        }, new[] { 0.5f, 0.25f, 0.25f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=2.50 w=0.00",
            "killed | v=2.50 w=0.00",
            "| v=2.50 w=0.00",
        }),

        ["Kill with completing lands on the end first"] = new(p =>
        {
            var t = p.MoveV(10, 1).OnKill(p.Mark("killed"));
            // With complete set, V goes from 2.5 straight to 10 and v.complete is logged before
            // "killed".
            p.Before(3, () => t.Kill(complete: true));
            return t;
        }, new[] { 0.5f, 0.25f, 0.25f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=2.50 w=0.00",
            "v.complete killed | v=10.00 w=0.00",
        }),

        ["an empty sequence completes on its first update"] = new(p =>
            Tweens.Sequence().OnStart(p.Mark("start")).OnComplete(p.Mark("done")).OnKill(p.Mark("killed")),
            new[] { 0.5f, 0.5f }, new[]
            {
                "| v=0.00 w=0.00",
                "start done killed | v=0.00 w=0.00",
                "| v=0.00 w=0.00",
            }),

        ["a sequence of callbacks only completes with them on its first update"] = new(p =>
        {
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            s.AppendCallback(p.Mark("b"));
            // Added second but placed in front, so "a" logs before "b" although both sit at time
            // 0.
            s.PrependCallback(p.Mark("a"));
            return s;
        }, new[] { 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "a b done | v=0.00 w=0.00",
            "| v=0.00 w=0.00",
        }),

        ["yoyo loops go back and forth"] = new(p => p.MoveV(10, 1).SetLoops(3, LoopType.Yoyo).OnStepComplete(p.Mark("leg")),
            new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
            {
                "| v=0.00 w=0.00",
                "v.start | v=0.00 w=0.00",
                "| v=5.00 w=0.00",
                "leg | v=10.00 w=0.00",
                "| v=5.00 w=0.00",
                "leg | v=0.00 w=0.00",
                "| v=5.00 w=0.00",
                "leg v.complete | v=10.00 w=0.00",
                "| v=10.00 w=0.00",
            }),

        ["incremental loops continue from the last end"] = new(p => p.MoveV(10, 1).SetLoops(2, LoopType.Incremental),
            new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
            {
                "| v=0.00 w=0.00",
                "v.start | v=0.00 w=0.00",
                "| v=5.00 w=0.00",
                "| v=10.00 w=0.00",
                "| v=15.00 w=0.00",
                "v.complete | v=20.00 w=0.00",
            }),

        ["Complete on an endless yoyo ends the current leg"] = new(p =>
        {
            var t = p.MoveV(10, 1).SetLoops(-1, LoopType.Yoyo).OnKill(p.Mark("killed"));
            // Before frame 5 the tween is at time 1.5, on its way back from 10 to 0. An endless
            // tween has no last loop, so completing it finishes this leg and leaves V at 0, not
            // 10.
            p.Before(5, () => t.Complete());
            return t;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "| v=10.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete killed | v=0.00 w=0.00",
        }),

        ["restart loops of a sequence run the time-0 items again"] = new(p =>
        {
            var s = Tweens.Sequence().SetLoops(2).OnComplete(p.Mark("done"));
            // At time 1 the first loop ends and the second begins in the same frame: v.complete,
            // then "a" again, with V back at 0. v.start is not logged a second time.
            s.AppendCallback(p.Mark("a"));
            s.Append(p.MoveV(10, 1));
            return s;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "a v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete a | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete done | v=10.00 w=0.00",
            "| v=10.00 w=0.00",
        }),

        ["played backwards it crosses callbacks in reverse and stops at the start"] = new(p =>
        {
            // Without auto-kill off, the sequence would be killed on completing at frame 3 and
            // could not be played backwards afterwards.
            var s = Tweens.Sequence().SetAutoKill(false).OnComplete(p.Mark("done")).OnRewind(p.Mark("rewound"));
            s.AppendCallback(p.Mark("a"));
            s.Append(p.MoveV(10, 1));
            s.AppendCallback(p.Mark("b"));
            // Turning round at the end does not run "b" again. Frame 4 is at 0.5, and frame 5
            // reaches 0, where "a" runs before "rewound".
            p.Before(4, () => s.PlayBackwards());
            // Leaving the start forwards does run "a" again, in frame 6, and the end then gives
            // v.complete, "b" and "done" a second time.
            p.Before(6, () => s.PlayForward());
            return s;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "a v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete b done | v=10.00 w=0.00",
            "| v=5.00 w=0.00",
            "a rewound | v=0.00 w=0.00",
            "a | v=5.00 w=0.00",
            "v.complete b done | v=10.00 w=0.00",
            "| v=10.00 w=0.00",
        }),

        ["a nested tween's delay shifts its place"] = new(p =>
        {
            var s = Tweens.Sequence();
            // The delay counts towards the length, so the tween fills 0.5 to 1 and "end" lands at
            // 1 rather than at 0.5.
            s.Append(p.MoveV(10, 0.5f).SetDelay(0.5f));
            s.AppendCallback(p.Mark("end"));
            return s;
        }, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, new[]
        {
            "| v=0.00 w=0.00",
            "| v=0.00 w=0.00",
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete end | v=10.00 w=0.00",
        }),

        ["a sequence's own ease maps its time"] = new(p =>
        {
            // The ease bends the time that the items see: at 0.5 they are at 0.25 (V 2.5), and at
            // 0.8 they are at 0.64 (V 6.4). The callback at 0.5 is therefore crossed only in the
            // frame that reaches 0.8.
            var s = Tweens.Sequence().SetEase(Ease.InQuad);
            s.Append(p.MoveV(10, 1));
            s.InsertCallback(0.5f, p.Mark("half"));
            return s;
        }, new[] { 0.5f, 0.5f, 0.3f, 0.2f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=2.50 w=0.00",
            "half | v=6.40 w=0.00",
            "v.complete | v=10.00 w=0.00",
        }),

        ["a yoyo sequence runs each end's callbacks once per turn"] = new(p =>
        {
            // Each turn touches the same end twice, once arriving and once leaving, but its
            // callback must run only once: "b" at time 1, "a" at time 2, "b" at time 3.
            var s = Tweens.Sequence().SetLoops(3, LoopType.Yoyo).OnComplete(p.Mark("done"));
            s.AppendCallback(p.Mark("a"));
            s.Append(p.MoveV(10, 1));
            s.AppendCallback(p.Mark("b"));
            return s;
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f }, new[]
        {
            "| v=0.00 w=0.00",
            "a v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete b | v=10.00 w=0.00",
            "| v=5.00 w=0.00",
            "a | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete b done | v=10.00 w=0.00",
        }),

        ["a nested sequence is driven by its parent"] = new(p =>
        {
            // The inner sequence gets no frames of its own: it starts only when the parent reaches
            // 0.5, and its completion is logged before the parent's.
            var inner = Tweens.Sequence().OnStart(p.Mark("inner.start")).OnComplete(p.Mark("inner.done"));
            inner.AppendCallback(p.Mark("i0"));
            inner.Append(p.MoveW(2, 0.5f));
            var s = Tweens.Sequence().OnComplete(p.Mark("done"));
            s.Append(p.MoveV(10, 0.5f));
            s.Append(inner);
            return s;
        }, new[] { 0.25f, 0.25f, 0.25f, 0.25f, 0.25f }, new[]
        {
            "| v=0.00 w=0.00",
            "v.start | v=0.00 w=0.00",
            "| v=5.00 w=0.00",
            "v.complete inner.start i0 w.start | v=10.00 w=0.00",
            "| v=10.00 w=1.00",
            "w.complete inner.done done | v=10.00 w=2.00",
        }),
    };

    public static IEnumerable<object[]> CaseNames()
    {
        // Only the name goes to xUnit, which labels each test with it; the delegates are looked up
        // again in the test.
        foreach (var name in Cases.Keys)
            yield return new object[] { name };
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Timeline_GivesTheCallbacksAndValuesOfEachFrame(string name)
    {
        // The engine is set up before Build, because the tweens are made through the static Tweens
        // class and only move when this engine steps.
        using var engine = new TestEngine();
        var probe = new TweenProbe();
        var c = Cases[name];
        c.Build(probe);

        var lines = new List<string> { probe.Take() };
        for (var i = 0; i < c.Steps.Length; i++)
        {
            // Frames count from 1 here. What these actions log is taken together with the step
            // that follows.
            probe.RunBefore(i + 1);
            engine.Host.Step(c.Steps[i]);
            lines.Add(probe.Take());
        }

        Assert.Equal(c.Expected, lines);
        // An exception that only reached the log would not show in the lines compared above.
        Assert.Empty(engine.Log.Texts(Dwellara.Engine.Logging.LogLevel.Exception));
    }
}
