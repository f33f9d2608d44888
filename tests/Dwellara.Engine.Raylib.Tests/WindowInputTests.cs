/*
 * Checks how successive window states become pointer events, wheel gestures and focus or pause
 * messages. Each state is applied to the window input and then one headless frame is stepped, so
 * the events read afterwards belong to that state alone. Run collects both the events per frame
 * and the messages in order, and frames[i] therefore answers states[i]. Results depend on the
 * change from one state to the next, so the order of the states matters.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Input;
using Dwellara.Engine.Raylib.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests;

public sealed class WindowInputTests
{
    private static readonly Vector2 A = new(100f, 200f);
    private static readonly Vector2 B = new(140f, 230f);

    /// <summary>
    /// The defaults describe a focused, visible window with no button held and the wheel at rest,
    /// so a call names only what differs.
    /// </summary>
    private static WindowFrameState At(Vector2 mouse, bool left = false, bool right = false, float wheel = 0f, bool focused = true, bool minimized = false) =>
        new(mouse, left, right, wheel, focused, minimized);

    /// <summary>Feeds each state, steps a frame, and gives the events applied in each frame plus the messages sent.</summary>
    private static (List<string[]> Frames, List<string> Messages) Run(params WindowFrameState[] states)
    {
        using var world = new TestWorld();
        var messages = new List<string>();
        // Both handlers write to one list, which keeps the order between focus and pause messages
        // visible.
        world.Engine.Application.focusChanged += f => messages.Add("focus " + f);
        world.Engine.Application.pauseChanged += p => messages.Add("pause " + p);
        var input = InputSystem.Of(world.Engine);
        var window = new WindowInput(input, world.Engine.Application);
        var frames = new List<string[]>();
        foreach (var state in states)
        {
            // The state must go in before the step, and the events must be read before the next
            // one, because FrameEvents holds only the current frame.
            window.Apply(state);
            world.Host.Step();
            frames.Add(input.FrameEvents.Select(e => e.ToString()).ToArray());
        }
        return (frames, messages);
    }

    [Fact]
    public void LeftButton_IsTheMousePointer_MovesComeBeforeThePressAndRelease()
    {
        var (frames, _) = Run(At(A), At(A, left: true), At(B, left: true), At(B));

        Assert.Equal(new[] { "PointerMove(-1, 100, 200)" }, frames[0]);
        Assert.Equal(new[] { "PointerDown(-1, 100, 200)" }, frames[1]);
        Assert.Equal(new[] { "PointerMove(-1, 140, 230)" }, frames[2]);
        Assert.Equal(new[] { "PointerUp(-1, 140, 230)" }, frames[3]);
    }

    [Fact]
    public void RightButton_HoldsASecondFingerWhereItWasPressed_WhileTheMouseMovesOn()
    {
        var (frames, _) = Run(At(A), At(A, right: true), At(B, right: true, left: true), At(B, left: true), At(B));

        Assert.Equal(new[] { "PointerDown(0, 100, 200)" }, frames[1]);
        // The left press arrives at a new position, so the move to B comes first and the press
        // lands there. Pointer 0 gives no move, since it stays at A.
        Assert.Equal(new[] { "PointerMove(-1, 140, 230)", "PointerDown(-1, 140, 230)" }, frames[2]);
        Assert.Equal(new[] { "PointerUp(0, 100, 200)" }, frames[3]);
        Assert.Equal(new[] { "PointerUp(-1, 140, 230)" }, frames[4]);
    }

    [Fact]
    public void Wheel_GoesInAsWheelSteps_AndTheGesturesPinchOnIt()
    {
        using var world = new TestWorld();
        var input = InputSystem.Of(world.Engine);
        var window = new WindowInput(input, world.Engine.Application);
        var gestures = Dwellara.Engine.Hosting.WorldFacilities.Of(world.Engine).Gestures;
        var pinches = new List<string>();
        gestures.PinchOut.Subscribe(d => pinches.Add("out " + d));
        gestures.PinchIn.Subscribe(d => pinches.Add("in " + d));
        gestures.PinchEnd.Subscribe(() => pinches.Add("end"));

        // The last state has a still wheel, which is what ends the pinch.
        foreach (var state in new[] { At(A, wheel: 1f), At(A, wheel: -0.5f), At(A) })
        {
            window.Apply(state);
            world.Host.Step();
        }

        // One wheel step gives 600, so half a step back gives 300, reported as a positive amount
        // on the inward stream.
        Assert.Equal(new[] { "out 600", "in 300", "end" }, pinches);
    }

    [Fact]
    public void Minimise_SendsTheLeavingPair_Restore_TheReturningPair_AndFocusAloneTheFocusMessage()
    {
        // The fourth state loses focus and minimises at once, giving two messages; the fifth
        // repeats it and gives none. Restoring sends them in reverse, pause before focus.
        var (_, messages) = Run(
            At(A),
            At(A, focused: false),
            At(A, focused: true),
            At(A, focused: false, minimized: true),
            At(A, focused: false, minimized: true),
            At(A, focused: true));

        Assert.Equal(new[] { "focus False", "focus True", "focus False", "pause True", "pause False", "focus True" }, messages);
    }

    [Fact]
    public void LosingFocus_WithButtonsHeld_CancelsThePointers_AndTheyCountAgainOnlyAfterRelease()
    {
        var (frames, _) = Run(
            At(A), At(A, left: true, right: true), At(A, left: true, right: true, focused: false),
            At(A, left: true, right: true), At(A), At(A, left: true));

        Assert.Equal(new[] { "PointerCancel(-1, 100, 200)", "PointerCancel(0, 100, 200)" }, frames[2]);
        // Focus is back but both buttons are still down from before, so no new press is made. The
        // release in the next frame is silent too, as its pointers were already cancelled.
        Assert.Empty(frames[3]);
        Assert.Empty(frames[4]);
        Assert.Equal(new[] { "PointerDown(-1, 100, 200)" }, frames[5]);
    }
}
