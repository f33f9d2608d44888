/*
 * Checks how injected keys, pointers, characters and wheel turns become per-frame input state.
 * Tests queue events on the InputSystem of a fresh TestEngine, call Host.Step to apply them, then
 * read the result through the static input API or the system itself. Without afterFrames an event
 * belongs to the next step; with afterFrames: n it lands n steps after that one. FrameEvents lists
 * what the latest step applied, which shows the events that were dropped, rewritten or withheld.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;
using InputApi = Dwellara.Engine.Input.Input;

namespace Dwellara.Engine.Tests.Input;

public class InputSystemTests
{
    private sealed class MouseWatcher : Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// Polls from inside Update and stamps the frame number, so the test can tell in which
        /// frame a behaviour saw the edge, which a check after the step could not.
        /// </summary>
        protected override void Update()
        {
            if (InputApi.GetMouseButtonDown(0))
                Seen.Add($"down@{Dwellara.Engine.Time.Time.frameCount}");
            if (InputApi.GetMouseButtonUp(0))
                Seen.Add($"up@{Dwellara.Engine.Time.Time.frameCount}");
        }
    }

    private sealed class InjectInUpdate : Behaviour
    {
        public InputSystem? Input;

        protected override void Update()
        {
            // Injects once only, in the first frame; repeating it would leave further events
            // pending and blur which step applied the key.
            if (Dwellara.Engine.Time.Time.frameCount == 1)
                Input!.KeyDown(KeyCode.Space);
        }
    }

    private sealed class OverUi : IPointerOverUi
    {
        /// <summary>
        /// True for pointer 0 alone, so a wrong or missing pointer id in the forwarded call changes
        /// the answer.
        /// </summary>
        public bool IsPointerOverUi(int pointerId) => pointerId == 0;
    }

    [Fact]
    public void Keys_DownAndUpLastOneFrame_HeldInBetween()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        input.KeyDown(KeyCode.Alpha1);
        // Counted from the next step: the press lands in step 1 and the release in step 3, which
        // leaves step 2 as the frame where the key is only held.
        input.KeyUp(KeyCode.Alpha1, afterFrames: 2);
        var rows = new List<(bool Down, bool Held, bool Up)>();

        for (var i = 0; i < 4; i++)
        {
            t.Host.Step();
            rows.Add((InputApi.GetKeyDown("1"), InputApi.GetKey(KeyCode.Alpha1), InputApi.GetKeyUp(KeyCode.Alpha1)));
        }

        // Rows read (down, held, up). In the release frame held is already false while up is true,
        // and by step 4 up has cleared as well.
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, rows);
        Assert.Throws<ArgumentException>(() => InputApi.GetKey("no such key"));
    }

    [Fact]
    public void PressBack_IsEscapeDownThenUp()
    {
        using var t = new TestEngine();
        InputSystem.Of(t.Engine).PressBack();

        t.Host.Step();
        Assert.True(InputApi.GetKeyDown(KeyCode.Escape));
        Assert.True(InputApi.GetKeyDown("escape"));
        t.Host.Step();
        Assert.True(InputApi.GetKeyUp(KeyCode.Escape));
        // The release frame already counts as no key held, so anyKey is false while GetKeyUp is
        // still true.
        Assert.False(InputApi.anyKey);
    }

    [Fact]
    public void Mouse_IsPointerMinusOne_SeenByUpdateInTheFrameItIsApplied()
    {
        using var t = new TestEngine();
        var watcher = new GameObject("watcher").AddComponent<MouseWatcher>();
        var input = InputSystem.Of(t.Engine);
        // Uses up frame 1, so the move applies in frame 2, the tap's press in frame 3 and its
        // release in frame 4.
        t.Host.Step();
        input.PointerMove(-1, new Vector2(5f, 6f));
        input.Tap(new Vector2(20f, 30f), afterFrames: 1);

        t.Host.Step();
        Assert.Equal(new Vector3(5f, 6f, 0f), InputApi.mousePosition);
        Assert.False(InputApi.GetMouseButton(0));
        t.Host.Step();
        Assert.True(InputApi.GetMouseButton(0));
        Assert.False(InputApi.GetMouseButton(1));
        t.Host.Step();
        Assert.False(InputApi.GetMouseButton(0));
        Assert.Equal(new Vector3(20f, 30f, 0f), InputApi.mousePosition);
        // The mouse is pointer -1 and is kept out of the touch list, even though a tap went
        // through it.
        Assert.Equal(0, InputApi.touchCount);

        // The frame numbers prove that Update ran after the input was applied within the same
        // step; polling before it would give down@4 and up@5.
        Assert.Equal(new[] { "down@3", "up@4" }, watcher.Seen);
    }

    [Fact]
    public void Touches_GoThroughBeganMovedStationaryEnded_AndLeaveTheFrameAfter()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        input.PointerDown(0, new Vector2(10f, 10f));
        input.PointerDown(4, new Vector2(50f, 50f));
        input.PointerMove(0, new Vector2(15f, 12f), afterFrames: 1);
        // Three steps after the first one, so the finger ends in step 4 at the position it already
        // had, which gives that row a zero delta.
        input.PointerUp(0, new Vector2(15f, 12f), afterFrames: 3);
        var rows = new List<string>();

        for (var i = 0; i < 5; i++)
        {
            t.Host.Step();
            rows.Add(string.Join(" ", Enumerable.Range(0, InputApi.touchCount).Select(n =>
            {
                var touch = InputApi.GetTouch(n);
                return $"{touch.fingerId}:{touch.phase}:{touch.deltaPosition.X},{touch.deltaPosition.Y}";
            })));
        }

        // One row per step. Finger 0 moves from (10,10) to (15,12), hence the delta 5,2 in row 2,
        // and goes back to Stationary once no move arrives. The ended touch is still listed in row
        // 4 and gone in row 5.
        Assert.Equal(new[]
        {
            "0:Began:0,0 4:Began:0,0",
            "0:Moved:5,2 4:Stationary:0,0",
            "0:Stationary:0,0 4:Stationary:0,0",
            "0:Ended:0,0 4:Stationary:0,0",
            "4:Stationary:0,0",
        }, rows);
        // GetTouch takes a position in the current list, not a finger id: with finger 0 gone,
        // index 0 is finger 4.
        Assert.Equal(new Vector2(50f, 50f), InputApi.GetTouch(0).rawPosition);
    }

    [Fact]
    public void CharsAndWheel_CountForTheirFrameOnly()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        input.Char('h');
        input.Char('i');
        input.Wheel(1f);
        input.Wheel(0.5f);

        t.Host.Step();
        Assert.Equal("hi", InputApi.inputString);
        // Wheel turns of one frame add up in Y (1 + 0.5 = 1.5) and leave X at zero.
        Assert.Equal(new Vector2(0f, 1.5f), InputApi.mouseScrollDelta);
        t.Host.Step();
        Assert.Equal("", InputApi.inputString);
        Assert.Equal(Vector2.Zero, InputApi.mouseScrollDelta);
    }

    [Fact]
    public void Events_InjectedDuringAFrame_ApplyAtTheNextFramesInputStep()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        new GameObject("injector").AddComponent<InjectInUpdate>().Input = input;

        t.Host.Step();
        // Update runs after this frame's input step, so the key waits in the queue and this
        // frame's state does not change midway.
        Assert.False(input.GetKey(KeyCode.Space));
        Assert.Equal(1, input.PendingCount);
        t.Host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.Equal(new[] { "KeyDown(Space)" }, input.FrameEvents.Select(e => e.ToString()));
    }

    [Fact]
    public void RepeatedPressAndStrayRelease_AreDropped()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        input.PointerUp(2, Vector2.Zero);
        input.PointerDown(2, Vector2.One);
        // Pointer 2 is already down by the time this event is applied, so the press is dropped
        // along with its position; the surviving event keeps (1, 1).
        input.PointerDown(2, new Vector2(9f, 9f));
        input.KeyUp(KeyCode.A);

        t.Host.Step();

        Assert.Equal(new[] { "PointerDown(2, 1, 1)" }, input.FrameEvents.Select(e => e.ToString()));
        // The dropped second press did not open a second touch for the same id.
        Assert.Equal(1, input.touchCount);
    }

    [Fact]
    public void Cancel_EndsEveryPointer_AsOneCancelPerPointer()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        input.PointerDown(-1, new Vector2(1f, 1f));
        input.PointerDown(0, new Vector2(2f, 2f));
        // Must land a step after the presses, so that both pointers are held and there is
        // something to cancel.
        input.Cancel(afterFrames: 1);

        t.Host.Step();
        t.Host.Step();

        // The call names no pointer or position: the system issues one cancel for each held
        // pointer at its last known place.
        Assert.Equal(new[] { "PointerCancel(-1, 1, 1)", "PointerCancel(0, 2, 2)" }, input.FrameEvents.Select(e => e.ToString()));
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).phase);
        // A cancelled mouse press still reports button up, so code waiting for the release is not
        // left hanging.
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void PointerOverUi_IsAskedOfTheUiHook_AndFalseWithoutOne()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        Assert.False(InputApi.IsPointerOverUi());

        input.PointerOverUi = new OverUi();

        Assert.True(InputApi.IsPointerOverUi(0));
        Assert.False(InputApi.IsPointerOverUi(-1));
        Assert.False(InputApi.editorModifierHeld);
    }

    [Fact]
    public void Inject_RefusesBadPointerIdsAndPastFrames()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);

        // Pointer -1 is the mouse and touches count from 0, which makes -2 the first id out of
        // range.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.PointerDown(-2, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.KeyDown(KeyCode.A, afterFrames: -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.Drag(Vector2.Zero, Vector2.One, moveFrames: 0));
        // Arguments are checked before anything is queued, so a refused call, even a drag made of
        // several events, leaves no partial gesture behind.
        Assert.Equal(0, input.PendingCount);
    }

    private sealed class Gate : IPointerInterceptor
    {
        public bool Closed;
        public readonly List<string> Seen = new();

        /// <summary>
        /// Returning true withholds the event. It is recorded before the answer, so Seen also lists
        /// events that were let through.
        /// </summary>
        public bool Intercept(in InputEvent inputEvent)
        {
            Seen.Add(inputEvent.ToString());
            return Closed;
        }
    }

    [Fact]
    public void PointerInterceptor_WithholdsPointerAndWheel_ButNotKeys()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        var gate = new Gate { Closed = true };
        input.PointerInterceptor = gate;
        input.PointerDown(-1, new Vector2(3f, 4f));
        input.Wheel(1f);
        input.KeyDown(KeyCode.A);

        t.Host.Step();

        Assert.Equal(new[] { "KeyDown(A)" }, input.FrameEvents.Select(e => e.ToString()));
        // The key press is missing here: keys bypass the interceptor instead of being offered and
        // let through.
        Assert.Equal(new[] { "PointerDown(-1, 3, 4)", "Wheel(1)" }, gate.Seen);
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(Vector2.Zero, input.mouseScrollDelta);

        gate.Closed = false;
        input.PointerDown(0, new Vector2(5f, 6f));
        t.Host.Step();
        Assert.Equal(new[] { "PointerDown(0, 5, 6)" }, input.FrameEvents.Select(e => e.ToString()));
    }

    [Fact]
    public void PointerInterceptor_TakingTheReleaseOfAHeldPointer_EndsItAsACancel()
    {
        using var t = new TestEngine();
        var input = InputSystem.Of(t.Engine);
        var gate = new Gate();
        input.PointerInterceptor = gate;
        input.PointerDown(-1, new Vector2(1f, 1f));
        input.PointerDown(0, new Vector2(2f, 2f));
        t.Host.Step();

        // Both pointers went down while the gate was open, so the system holds them as pressed and
        // has to end them somehow even though their releases are taken.
        gate.Closed = true;
        input.PointerUp(-1, new Vector2(7f, 7f));
        input.PointerMove(0, new Vector2(8f, 8f));
        input.PointerUp(0, new Vector2(9f, 9f));
        t.Host.Step();

        // Each withheld release turns into a cancel at the release position. The move to (8, 8) is
        // swallowed without a trace, since a move ends nothing.
        Assert.Equal(new[] { "PointerCancel(-1, 7, 7)", "PointerCancel(0, 9, 9)" }, input.FrameEvents.Select(e => e.ToString()));
        Assert.False(input.GetMouseButton(0));
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).phase);
    }
}
