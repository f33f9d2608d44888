/*
 * Checks which gestures the recognizer raises for scripted pointer input, and in which frame and
 * order. A test queues input on the InputSystem, with afterFrames counting from the next step, and
 * then calls Frames, which steps the engine and collects the Recorder's text for each frame.
 * Comparing whole frames catches missing, extra and reordered events alike. Expected strings must
 * match the Recorder's format exactly, and the 800 by 600 screen set in the fixture decides the
 * direction thresholds.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Input;

public class GestureTests
{
    /// <summary>Writes every gesture as text, one list per frame.</summary>
    private sealed class Recorder
    {
        private readonly List<string> _current = new();

        public Recorder(GestureRecognizer g)
        {
            g.TouchStart.Subscribe(p => Add("TouchStart", p));
            g.TouchDown.Subscribe(p => Add("TouchDown", p));
            g.TouchUp.Subscribe(p => Add("TouchUp", p));
            g.SimpleTap.Subscribe(p => Add("SimpleTap", p));
            g.SwipeStart.Subscribe((start, p) => _current.Add($"SwipeStart({V(start)} → {V(p)})"));
            g.Swipe.Subscribe((p, d) => _current.Add($"Swipe({V(p)} by {V(d)})"));
            g.SwipeEnd.Subscribe((p, dir) => _current.Add($"SwipeEnd({V(p)} {dir})"));
            g.PinchIn.Subscribe(d => _current.Add($"PinchIn({N(d)})"));
            g.PinchOut.Subscribe(d => _current.Add($"PinchOut({N(d)})"));
            g.Pinch.Subscribe(d => _current.Add($"Pinch({N(d)})"));
            g.PinchEnd.Subscribe(() => _current.Add("PinchEnd"));
            // Raised with the new number of fingers down; in the expected frames it comes after
            // the touch, swipe and pinch events.
            g.FingerCountChanged.Subscribe(n => _current.Add($"Fingers({n})"));
        }

        private void Add(string name, Vector2 p) => _current.Add($"{name}({V(p)})");

        /// <summary>
        /// Rounds to at most two decimals and uses a point whatever the machine's culture, so 50
        /// prints as "50" and 54.862 as "54.86".
        /// </summary>
        private static string N(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
        private static string V(Vector2 v) => $"{N(v.X)},{N(v.Y)}";

        public string[] Take()
        {
            // Copied before the list is cleared, since the same list is filled again in the next
            // frame.
            var frame = _current.ToArray();
            _current.Clear();
            return frame;
        }
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            Engine = new TestEngine();
            // Swipe directions need a share of the screen size, so the tests depend on these
            // numbers.
            ScreenState.Of(Engine.Engine).SetSize(800, 600);
            Input = InputSystem.Of(Engine.Engine);
            Gestures = GestureRecognizer.Of(Engine.Engine);
            Recorder = new Recorder(Gestures);
        }

        public TestEngine Engine { get; }
        public InputSystem Input { get; }
        public GestureRecognizer Gestures { get; }
        public Recorder Recorder { get; }

        /// <summary>Steps frames and returns each frame's gestures.</summary>
        public string[][] Frames(int count)
        {
            var frames = new string[count][];
            for (var i = 0; i < count; i++)
            {
                // One step handles one frame of queued input; taking the texts straight after it
                // keeps frames apart.
                Engine.Host.Step();
                frames[i] = Recorder.Take();
            }
            return frames;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Compares frame by frame, order included, and names the first differing frame, counted from
    /// 1.
    /// </summary>
    private static void AssertFrames(string[][] expected, string[][] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(expected[i].SequenceEqual(actual[i]), $"frame {i + 1}: expected [{string.Join(", ", expected[i])}] but got [{string.Join(", ", actual[i])}]");
    }

    private static readonly string[] None = Array.Empty<string>();

    /// <summary>
    /// The release comes one frame after the press, and SimpleTap precedes TouchUp. The empty third
    /// frame shows that nothing trails behind.
    /// </summary>
    [Fact]
    public void Tap_PressThenRelease_GivesTouchStartDownThenSimpleTapUp()
    {
        using var f = new Fixture();
        f.Input.Tap(new Vector2(100f, 200f));

        AssertFrames(new[]
        {
            new[] { "TouchStart(100,200)", "TouchDown(100,200)", "Fingers(1)" },
            new[] { "SimpleTap(100,200)", "TouchUp(100,200)", "Fingers(0)" },
            None,
        }, f.Frames(3));
    }

    /// <summary>
    /// Press and release fall in one frame, so the finger count is 0 before and after it and no
    /// Fingers event appears.
    /// </summary>
    [Fact]
    public void OneFrameTap_GivesTheFourEventsInOneFrame()
    {
        using var f = new Fixture();
        f.Input.PointerDown(-1, new Vector2(10f, 10f));
        f.Input.PointerUp(-1, new Vector2(10f, 10f));

        AssertFrames(new[]
        {
            new[] { "TouchStart(10,10)", "TouchDown(10,10)", "SimpleTap(10,10)", "TouchUp(10,10)" },
        }, f.Frames(1));
    }

    /// <summary>
    /// The limit is inclusive. With 9.9 the two moves reach 104.95 and 109.9, and the release is
    /// still a tap at the final position; with 10 the second move reaches the limit, so a swipe
    /// starts and no tap follows.
    /// </summary>
    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    public void Drag_ShorterThanTenPixels_IsATap_AndTenOrMoreASwipe(float distance, bool swipes)
    {
        using var f = new Fixture();
        f.Input.Drag(new Vector2(100f, 100f), new Vector2(100f, 100f + distance), moveFrames: 2);

        var frames = f.Frames(4);

        var all = frames.SelectMany(x => x).ToArray();
        Assert.Equal(!swipes, all.Contains($"SimpleTap(100,{100f + distance:0.##})"));
        Assert.Equal(swipes, all.Any(e => e.StartsWith("SwipeStart", StringComparison.Ordinal)));
        Assert.Equal(swipes, all.Any(e => e.StartsWith("SwipeEnd", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The 200 pixels are split into four moves of 50. The first move passes the threshold and
    /// gives only SwipeStart, with the press position and the current one; later moves give Swipe
    /// with the step since the previous frame. The release happens where the last move ended, so it
    /// adds no further Swipe.
    /// </summary>
    [Fact]
    public void Swipe_OverThreshold_StartsOnce_ThenMoves_ThenEndsWithADirection()
    {
        using var f = new Fixture();
        f.Input.Drag(new Vector2(100f, 100f), new Vector2(300f, 100f), moveFrames: 4);

        AssertFrames(new[]
        {
            new[] { "TouchStart(100,100)", "TouchDown(100,100)", "Fingers(1)" },
            new[] { "SwipeStart(100,100 → 150,100)" },
            new[] { "Swipe(200,100 by 50,0)" },
            new[] { "Swipe(250,100 by 50,0)" },
            new[] { "Swipe(300,100 by 50,0)" },
            new[] { "SwipeEnd(300,100 Right)", "TouchUp(300,100)", "Fingers(0)" },
        }, f.Frames(6));
    }

    /// <summary>
    /// The pointer jumps from y 150 to y 250 on release, and that last 100 is delivered as a Swipe
    /// before SwipeEnd. Growing y counts as Up.
    /// </summary>
    [Fact]
    public void Swipe_ReleasedAwayFromTheLastMove_SwipesThereFirst()
    {
        using var f = new Fixture();
        f.Input.PointerDown(-1, new Vector2(100f, 100f));
        f.Input.PointerMove(-1, new Vector2(100f, 150f), afterFrames: 1);
        f.Input.PointerUp(-1, new Vector2(100f, 250f), afterFrames: 2);

        AssertFrames(new[]
        {
            new[] { "TouchStart(100,100)", "TouchDown(100,100)", "Fingers(1)" },
            new[] { "SwipeStart(100,100 → 100,150)" },
            new[] { "Swipe(100,250 by 0,100)", "SwipeEnd(100,250 Up)", "TouchUp(100,250)", "Fingers(0)" },
        }, f.Frames(3));
    }

    // 5 % of 800 × 600 is 40 px across and 30 px up.
    [Theory]
    [InlineData(-200f, 0f, SwipeDirection.Left)]
    [InlineData(200f, 90f, SwipeDirection.Right)]
    [InlineData(0f, 150f, SwipeDirection.Up)]
    [InlineData(20f, -150f, SwipeDirection.Down)]
    [InlineData(100f, 100f, SwipeDirection.Other)]
    [InlineData(100f, 60f, SwipeDirection.Other)]
    [InlineData(39f, 0f, SwipeDirection.Other)]
    [InlineData(40f, 0f, SwipeDirection.Right)]
    [InlineData(0f, -31f, SwipeDirection.Down)]
    public void SwipeEnd_Direction_NeedsTwiceTheOtherAxisAndFivePercentOfTheScreen(float dx, float dy, SwipeDirection expected)
    {
        // Worked cases: 200 by 90 is Right because 200 exceeds twice 90, while 100 by 60 is Other
        // because 100 is below 120. A move of 39 across is long enough to be a swipe but misses
        // the 40 needed for a direction; exactly 40 is accepted.
        using var f = new Fixture();
        // Starts as null, so a swipe that never ends fails the test instead of matching a
        // direction.
        SwipeDirection? seen = null;
        f.Gestures.SwipeEnd.Subscribe((_, dir) => seen = dir);
        f.Input.Drag(new Vector2(400f, 300f), new Vector2(400f + dx, 300f + dy), moveFrames: 3);

        // Five frames cover the press, three moves and the release.
        f.Frames(5);

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The finger distance goes 100, 150, 200, so each move opens the pinch by 50. Only the first
    /// finger drives TouchStart and the swipe, which runs alongside the pinch; the second finger
    /// adds just its own TouchDown and TouchUp.
    /// </summary>
    [Fact]
    public void Pinch_FromTwoFingers_OpensWithPinchOut_AndEndsWhenBothLift()
    {
        using var f = new Fixture();
        // Touches 0 and 1 at 350 and 450, then 325/475, then 300/500.
        f.Input.Pinch(new Vector2(400f, 300f), 100f, 200f, moveFrames: 2);

        AssertFrames(new[]
        {
            new[] { "TouchStart(350,300)", "TouchDown(350,300)", "TouchDown(450,300)", "Fingers(2)" },
            new[] { "SwipeStart(350,300 → 325,300)", "PinchOut(50)", "Pinch(50)" },
            new[] { "Swipe(300,300 by -25,0)", "PinchOut(50)", "Pinch(50)" },
            new[] { "SwipeEnd(300,300 Left)", "TouchUp(300,300)", "TouchUp(500,300)", "PinchEnd", "Fingers(0)" },
        }, f.Frames(4));
    }

    /// <summary>
    /// The distance shrinks from 300 to 100 in one move. PinchIn reports the size, 200, while Pinch
    /// keeps the sign, -200. Starting the ids at 3 shows that a pinch does not depend on fingers 0
    /// and 1.
    /// </summary>
    [Fact]
    public void Pinch_ClosingFingers_GiveAPositivePinchInAndANegativePinch()
    {
        using var f = new Fixture();
        f.Input.Pinch(new Vector2(400f, 300f), 300f, 100f, moveFrames: 1, firstId: 3);

        var frames = f.Frames(3);

        Assert.Contains("PinchIn(200)", frames[1]);
        Assert.Contains("Pinch(-200)", frames[1]);
        Assert.DoesNotContain(frames.SelectMany(x => x), e => e.StartsWith("PinchOut", StringComparison.Ordinal));
        Assert.Contains("PinchEnd", frames[2]);
    }

    /// <summary>
    /// One step gives 600 and half a step back gives 300 inwards. A wheel has no release, so the
    /// first frame without movement ends the pinch, once; no touch or finger count events appear.
    /// </summary>
    [Fact]
    public void Wheel_StepsPinchBy600PerStep_AndEndOnTheNextStillFrame()
    {
        using var f = new Fixture();
        f.Input.Wheel(1f);
        f.Input.Wheel(-0.5f, afterFrames: 1);

        AssertFrames(new[]
        {
            new[] { "PinchOut(600)", "Pinch(600)" },
            new[] { "PinchIn(300)", "Pinch(-300)" },
            new[] { "PinchEnd" },
            None,
        }, f.Frames(4));
    }

    /// <summary>
    /// The first finger starts a swipe by moving 30 pixels, and the second finger's arrival neither
    /// ends nor restarts it. In the fourth frame both fingers move, giving a swipe step and a pinch
    /// together. Lifting the second finger ends only the pinch; the swipe lasts until the first
    /// finger lifts, 60 pixels above its start.
    /// </summary>
    [Fact]
    public void SecondFinger_MidSwipe_KeepsTheSwipe_Pinches_AndPreventsTheTap()
    {
        using var f = new Fixture();
        var input = f.Input;
        input.PointerDown(-1, new Vector2(100f, 100f));
        input.PointerMove(-1, new Vector2(100f, 130f), afterFrames: 1);
        input.PointerDown(0, new Vector2(300f, 100f), afterFrames: 2);
        input.PointerMove(-1, new Vector2(100f, 160f), afterFrames: 3);
        input.PointerMove(0, new Vector2(350f, 100f), afterFrames: 3);
        input.PointerUp(0, new Vector2(350f, 100f), afterFrames: 4);
        input.PointerUp(-1, new Vector2(100f, 160f), afterFrames: 5);

        AssertFrames(new[]
        {
            new[] { "TouchStart(100,100)", "TouchDown(100,100)", "Fingers(1)" },
            new[] { "SwipeStart(100,100 → 100,130)" },
            new[] { "TouchDown(300,100)", "Fingers(2)" },
            new[] { "Swipe(100,160 by 0,30)", "PinchOut(<opened>)", "Pinch(<opened>)" },
            new[] { "TouchUp(350,100)", "PinchEnd", "Fingers(1)" },
            new[] { "SwipeEnd(100,160 Up)", "TouchUp(100,160)", "Fingers(0)" },
        }.Select(frame => frame.Select(e => e.Replace("<opened>", OpenedBy(), StringComparison.Ordinal)).ToArray()).ToArray(), f.Frames(6));

        // Computes the change in finger distance between the third and fourth frames: about 257.10
        // minus 202.24, which prints as 54.86.
        static string OpenedBy()
        {
            var before = Vector2.Distance(new Vector2(100f, 130f), new Vector2(300f, 100f));
            var after = Vector2.Distance(new Vector2(100f, 160f), new Vector2(350f, 100f));
            return (after - before).ToString("0.##", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Neither finger moves, so each would be a tap on its own. The second lands while the first is
    /// held, which rules out a tap for both; both still give TouchUp, but only the first gives
    /// TouchStart.
    /// </summary>
    [Fact]
    public void SecondFinger_DuringAPress_GivesNoSimpleTap()
    {
        using var f = new Fixture();
        f.Input.Hold(new Vector2(100f, 100f), heldFrames: 3);
        f.Input.Tap(new Vector2(500f, 100f), id: 0, afterFrames: 1);

        var all = f.Frames(5).SelectMany(x => x).ToArray();

        Assert.DoesNotContain(all, e => e.StartsWith("SimpleTap", StringComparison.Ordinal));
        Assert.Equal(2, all.Count(e => e.StartsWith("TouchUp", StringComparison.Ordinal)));
        Assert.Single(all, e => e.StartsWith("TouchStart", StringComparison.Ordinal));
    }

    /// <summary>
    /// When finger 0 lifts, finger 1 takes over with its position at that moment, 300, as the new
    /// start. Moving to 305 is only 5 pixels and stays silent; 320 is 20 pixels from 300, so the
    /// swipe starts there and reports 300 as its origin. The handover raises no second TouchStart.
    /// </summary>
    [Fact]
    public void PrimaryLifting_HandsThePrimaryToTheNextFinger_FromWhereItIs()
    {
        using var f = new Fixture();
        f.Input.PointerDown(0, new Vector2(100f, 100f));
        f.Input.PointerDown(1, new Vector2(300f, 100f));
        f.Input.PointerUp(0, new Vector2(100f, 100f), afterFrames: 1);
        f.Input.PointerMove(1, new Vector2(305f, 100f), afterFrames: 2);
        f.Input.PointerMove(1, new Vector2(320f, 100f), afterFrames: 3);

        var frames = f.Frames(4);

        Assert.Equal(new[] { "TouchUp(100,100)", "PinchEnd", "Fingers(1)" }, frames[1]);
        Assert.Empty(frames[2]);
        Assert.Equal(new[] { "SwipeStart(300,100 → 320,100)" }, frames[3]);
    }

    /// <summary>
    /// A cancelled swipe still ends with a direction, here Right after 100 pixels. The second press
    /// never moves, so lifting it would be a tap, but cancelling it gives TouchUp without
    /// SimpleTap.
    /// </summary>
    [Fact]
    public void Cancel_EndsASwipeWithoutATap_AndAPressWithJustTouchUp()
    {
        using var f = new Fixture();
        f.Input.Drag(new Vector2(100f, 100f), new Vector2(200f, 100f), moveFrames: 1);
        f.Input.Cancel(afterFrames: 2);
        f.Input.PointerDown(-1, new Vector2(50f, 50f), afterFrames: 3);
        f.Input.Cancel(afterFrames: 4);

        var frames = f.Frames(6);

        Assert.Equal(new[] { "SwipeEnd(200,100 Right)", "TouchUp(200,100)", "Fingers(0)" }, frames[2]);
        Assert.Equal(new[] { "TouchUp(50,50)", "Fingers(0)" }, frames[4]);
        // The release queued by the drag finds nothing down.
        Assert.Empty(frames[5]);
    }

    [Fact]
    public void Subscribe_IgnoresADuplicate_DeliversInOrderToASnapshot_AndGuardsEachHandler()
    {
        using var f = new Fixture();
        var calls = new List<string>();
        void First(Vector2 p) => calls.Add("first");
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<Vector2> second = null!;
        second = p =>
        {
            calls.Add("second");
            f.Gestures.TouchDown.Unsubscribe(second);
        };
        var down = f.Gestures.TouchDown;
        down.Subscribe(First);
        // Both conversions of First give equal delegates, so this second subscription is ignored
        // and "first" appears once per delivery.
        down.Subscribe(First);
        down.Subscribe(_ => throw new InvalidOperationException("handler failed"));
        down.Subscribe(second);
        down.Subscribe(_ => calls.Add("third"));
        // Removing a handler that was never subscribed changes nothing.
        down.Unsubscribe(_ => { });

        f.Input.Tap(Vector2.Zero);
        // Placed two frames later, after the first tap has been released, so TouchDown fires a
        // second time as a separate press.
        f.Input.Tap(Vector2.Zero, afterFrames: 2);
        f.Frames(4);

        // The recorder subscribed first; "second" removed itself but still had its turn in the first delivery.
        Assert.Equal(new[] { "first", "second", "third", "first", "third" }, calls);
        // The failing handler throws in both deliveries, and each time the handlers after it still
        // run.
        Assert.Equal(2, f.Engine.Log.Texts(LogLevel.Exception).Count);
        // The recorder, First, the throwing handler and "third" remain.
        Assert.Equal(4, down.SubscriberCount);
    }
}
