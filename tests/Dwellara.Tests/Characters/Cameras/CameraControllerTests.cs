/*
 * Drives the game camera with simulated pointers, wheel turns and direct controller calls, then
 * checks where it stands and what it looks at. Each test builds its own CameraFixture: a headless
 * 800 × 600 engine whose camera starts 10 units from the ground's origin, pitched 45° down unless
 * told otherwise. Input shows its effect once Step has run an engine frame and ticked the
 * controller, and Press leaves the finger down until Release. Bounds, zoom and immediate moves are
 * checked straight after the call, while timed moves and glides need further frames.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Engine.Objects;
using Xunit;

namespace Dwellara.Tests.Characters.Cameras;

/// <summary>
/// xUnit runs the test classes of one collection one after another, never in parallel with each
/// other.
/// </summary>
[Collection(Dwellara.Tests.Game.GameData.ConfigurationCollection.Name)]
public sealed class CameraControllerTests
{
    /// <summary>
    /// The middle of the 800 × 600 screen, so a press here lands on the point that Looked reports.
    /// </summary>
    private static readonly Vector2 Centre = new(400f, 300f);

    [Fact]
    public void ASwipe_MovesTheGroundWithTheFinger_ThenGlidesAndStops_KeepingTheDistance()
    {
        using var f = new CameraFixture();
        var before = f.Looked;
        var at = f.Press(Centre, new Vector2(-200f, 0f));
        f.Step(frames: 30);
        Assert.Equal(CameraBounds3d.enumStatus.SWIPE, f.Bounded.Status);
        // Dragging to the left shows more of the right: the looked-at point moved to +x, not in depth.
        Assert.True(f.Looked.X - before.X > 1f, $"looked at {f.Looked}");
        Assert.InRange(f.Looked.Z - before.Z, -0.01f, 0.01f);
        // A pan shifts camera and looked-at point together, so the fixture's distance of 10 must
        // survive it.
        Assert.InRange(Vector3.Distance(f.Position, f.Looked), 9.99f, 10.01f);

        // The finger has rested for 30 frames, so this move puts fresh motion right before the
        // release for the glide to continue.
        f.Input.PointerMove(-1, at + new Vector2(-40f, 0f));
        f.Step();
        f.Release(at + new Vector2(-40f, 0f));
        Assert.Equal(CameraBounds3d.enumStatus.INTERTIA, f.Bounded.Status);
        var glide = f.Bounded.LastMove.Length();
        var x = f.Position.X;
        f.Step();
        Assert.True(f.Position.X > x, "the camera glides on");
        // One frame leaves 1 - 2.5/60 = 0.9583 of the previous move; the outer factors allow 0.1 %
        // either way.
        Assert.InRange(f.Bounded.LastMove.Length(), glide * (1f - 2.5f / 60f) * 0.999f, glide * (1f - 2.5f / 60f) * 1.001f);
        // At that rate 600 frames shrink the move by a factor of about 10^-11, far below the 0.001
        // checked next.
        f.Step(frames: 600);
        Assert.Equal(CameraBounds3d.enumStatus.NONE, f.Bounded.Status);
        Assert.True(f.Bounded.LastMove.Length() < 0.001f);
    }

    // A camera looking 12° down sees the horizon 110 px above the middle of the 600 px screen (screen y runs up).
    [Theory]
    [InlineData(400f, 200f, -200f, 0f, 0.5f, 20f)]
    // Up across the horizon: only the stretch over the ground pans, the way the finger went.
    [InlineData(400f, 300f, -200f, 250f, 0.5f, 20f)]
    [InlineData(400f, 300f, 200f, 250f, -20f, -0.5f)]
    // Over the sky, and just under the horizon where the ground is far off, a finger holds nothing.
    [InlineData(400f, 550f, -200f, 0f, 0f, 0f)]
    [InlineData(400f, 550f, 100f, -100f, 0f, 0f)]
    [InlineData(400f, 405f, -200f, 0f, 0f, 0f)]
    public void ASwipeOverTheSky_NeverRunsTheCameraBackwardsNorFar(float fromX, float fromY, float byX, float byY, float least, float most)
    {
        using var f = new CameraFixture(pitch: 12f);
        var before = f.Position;
        // Press splits the swipe into ten steps. Going up 250 px from y = 300, the fourth step
        // ends at 400 and the fifth at 425, so the finger crosses the horizon at about 410 between
        // them. The swipe from 550 down to 450 stays above it throughout.
        f.Press(new Vector2(fromX, fromY), new Vector2(byX, byY));
        f.Step(frames: 60);

        var moved = f.Position.X - before.X;
        // The small slack absorbs rounding, which matters where least and most are both 0.
        Assert.True(moved >= least - 0.0001f && moved <= most + 0.0001f, $"the camera moved {moved} sideways, to {f.Position}");
        Assert.InRange(f.Position.Y, before.Y - 0.01f, before.Y + 0.01f);
    }

    [Fact]
    public void ASwipeStartingOnTheInterface_MovesNothing_NorDoItsLaterSteps()
    {
        using var f = new CameraFixture();
        // The interface check has to be switched on here, as the fixture does not set it.
        f.Bounded._checkUIItself = true;
        var root = Dwellara.UI.Look.UiFactory.RootCanvas("UIRoot");
        var button = Dwellara.UI.Look.UiFactory.Anchored(root.transform, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        Dwellara.UI.Look.UiFactory.Fill(button, new Dwellara.Engine.Mathematics.Color(1f, 0f, 0f, 1f));
        f.Step();
        var before = f.Position;
        // The finger goes down over the centred button but travels 200 px left, more than half the
        // button's 300 width, so the later steps must stay ignored even away from it.
        f.Release(f.Press(Centre, new Vector2(-200f, 0f)));
        f.Step(frames: 30);
        Assert.Equal(before, f.Position);
        // Off the button the same swipe pans.
        f.Release(f.Press(new Vector2(700f, 80f), new Vector2(-200f, 0f)));
        f.Step(frames: 30);
        Assert.NotEqual(before, f.Position);
    }

    [Fact]
    public void ASecondFingerDuringASwipe_MovesNothingWhileBothAreDown()
    {
        using var f = new CameraFixture();
        var at = f.Press(Centre, new Vector2(-100f, 0f));
        f.Step(frames: 30);
        f.Input.PointerDown(0, new Vector2(100f, 100f));
        // This frame lets the second press register before the target is recorded.
        f.Step();
        var target = f.Bounded.TargetPosition;
        for (var i = 1; i <= 10; i++)
        {
            // The first finger goes on for another 200 px in all, which would shift the target if
            // it were still swiping alone.
            f.Input.PointerMove(-1, at + new Vector2(-20f * i, 0f));
            f.Step();
        }
        Assert.Equal(target, f.Bounded.TargetPosition);
    }

    [Fact]
    public void MoveCameraAtOnce_PlacesTheCamera_ListensAgain_AndCallsBack()
    {
        using var f = new CameraFixture();
        var called = 0;
        // With a duration of 0 the callback has to run inside the call, since no frame is stepped
        // before the checks.
        f.Bounded.MoveCamera(new Vector3(-2f, 0f, 3f), 0f, () => called++);
        Assert.Equal(1, called);
        Assert.True(f.Bounded.ListeningEvents);
        Assert.InRange(f.Looked.X, -2.01f, -1.99f);
        Assert.InRange(f.Looked.Z, 2.99f, 3.01f);
    }

    [Fact]
    public void WithTheVerticalAxis_ASwipeNeverChangesTheTargetsX()
    {
        using var f = new CameraFixture();
        f.Bounded.Axis = CameraBounds3d.enumAxis.VERTICAL;
        var x = f.Position.X;
        // The swipe is diagonal so that it offers a sideways part to be dropped and a vertical
        // part that must still move the target in z.
        f.Press(Centre, new Vector2(-150f, 120f));
        Assert.Equal(x, f.Bounded.TargetPosition.X, 4);
        Assert.NotEqual(f.Position.Z, f.Bounded.TargetPosition.Z);
    }

    [Fact]
    public void ACameraBeyondTheLeftPlane_IsPushedJustInside_AtItsDistance()
    {
        using var f = new CameraFixture();
        // The markers' centre at z = -7 is close to the camera's own z of -7.07 and they reach 50
        // units either way, so only the side planes at x = ±5 come into play.
        f.Controller.ChangeBounds(CameraFixture.Markers(5f, 50f, -7f), null);
        var left = f.Bounded.VolumePlanes![CameraInsideVolume3d.LEFT];
        f.Bounded.SetCameraPosition(f.Position + new Vector3(-8.4f, 0f, 0f));
        // A positive value means outside the plane: at x = -8.4 the camera is about 3.4 past the
        // marker at -5.
        Assert.True(Plane.DotCoordinate(left, f.Position) > 3f);

        f.Bounded.RepositionCamera();

        var beyond = Plane.DotCoordinate(left, f.Position);
        // The camera may end on the plane or up to about 0.0001 inside it, but not outside.
        Assert.InRange(beyond, -4f / (1 << 20) - 1e-4f, 0f);
        Assert.InRange(Vector3.Distance(f.Position, f.Looked), 9.99f, 10.01f);
    }

    [Theory]
    [InlineData(3f, 0.8f)] // wheel away from the player: fingers open, closer
    [InlineData(-3f, 1.2f)]
    public void TheWheel_ZoomsWithinItsLimits(float steps, float expected)
    {
        using var f = new CameraFixture();
        // Ten turns in the same direction push well past the limit, so the result shows the clamp
        // and not the size of one turn.
        for (var i = 0; i < 10; i++)
        {
            f.Input.Wheel(steps);
            f.Step(frames: 2);
        }
        Assert.Equal(expected, f.Zoom.CurrentZoom, 4);
        Assert.InRange(Vector3.Distance(f.Position, f.Looked), 10f * expected - 0.01f, 10f * expected + 0.01f);
    }

    [Fact]
    public void AFactorAboveTheMaximum_OnlyFallsOnAPinchOut_AndIsCappedOnAPinchIn()
    {
        using var f = new CameraFixture();
        // ChangeZoom accepts 1.5 although the maximum is 1.2. A positive change then gives 1.2 and
        // not 1.6, while a negative one gives 1.4 and is not pulled down to 1.2.
        f.Controller.ChangeZoom(1.5f);
        f.Zoom.ApplyNewZoomFactor(0.1f);
        Assert.Equal(1.2f, f.Zoom.CurrentZoom, 4);
        f.Controller.ChangeZoom(1.5f);
        f.Zoom.ApplyNewZoomFactor(-0.1f);
        Assert.Equal(1.4f, f.Zoom.CurrentZoom, 4);
    }

    [Fact]
    public void ChangeBoundsAndMove_CompletesTheRunningMove_ThenTakesTheNewBoundsOnlyAtTheEnd()
    {
        using var f = new CameraFixture();
        var point = new GameObject("Point").transform;
        point.position = new Vector3(3f, 0f, 2f);
        f.Controller.ChangeBoundsAndMove(CameraFixture.Markers(5f, 5f), point);
        // Five frames leave the first move unfinished, so the second call has a running move to
        // complete.
        f.Step(frames: 5);
        var second = new GameObject("Second").transform;
        second.position = new Vector3(-4f, 0f, 0f);
        f.Controller.ChangeBoundsAndMove(CameraFixture.Markers(20f, 20f), second);
        // The first move was completed at once and its bounds were then dropped for the second move.
        Assert.Null(f.Bounded.VolumePlanes);
        Assert.False(f.Bounded.ListeningEvents);
        f.Step(frames: 40);
        Assert.NotNull(f.Bounded.VolumePlanes);
        Assert.True(f.Bounded.ListeningEvents, "swipes come back after the move");
        // Looking at z = 0 puts the camera at about z = -7.07, outside the first markers' depth of
        // ±5 but within the second's ±20.
        Assert.InRange(f.Looked.X, -4.05f, -3.95f);
        Assert.InRange(f.Looked.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void LockThenLockOnPosition_KeepsSwipesOff_AndUnlockTurnsSwipesAndPinchBackOn()
    {
        using var f = new CameraFixture();
        f.Controller.Lock();
        Assert.True(f.Controller.IsLocked);
        Assert.False(f.Zoom.ListeningEvents);
        f.Controller.LockOnPosition(new Vector3(2f, 0f, 1f));
        f.Step(frames: 40);
        Assert.True(f.Controller.IsLocked);
        // A finished move normally turns swipes back on; under a lock it must not.
        Assert.False(f.Bounded.ListeningEvents);
        Assert.InRange(f.Looked.X, 1.95f, 2.05f);
        var before = f.Position;
        f.Release(f.Press(Centre, new Vector2(-200f, 0f)));
        f.Step(frames: 20);
        Assert.Equal(before, f.Position);

        f.Controller.Unlock();
        Assert.False(f.Controller.IsLocked);
        Assert.True(f.Bounded.ListeningEvents);
        Assert.True(f.Zoom.ListeningEvents);
    }

    [Fact]
    public void AStreetCameraPoint_GivesTheView_AndTheStreetMarkersLimitHowFarASwipeTakesIt()
    {
        using var f = new CameraFixture();
        var point = new GameObject("CameraPosition").transform;
        point.position = new Vector3(0f, 6.5f, -18f);
        point.rotation = Dwellara.Engine.Mathematics.Quat.Euler(12f, 0f, 0f);
        // The point's z of -18 lies outside the markers' depth of -8 to 6, yet the camera must
        // take the point's position exactly.
        f.Controller.ChangeBounds(CameraFixture.Markers(6f, 7f, -1f), point);
        Assert.Equal(point.position, f.Position);
        // The view line drops 6.5 units at 12°, so it meets the ground after 6.5 / sin 12° ≈ 31.26
        // units. That length becomes the distance for zoom 1.
        var distance = 6.5f / MathF.Sin(12f * MathF.PI / 180f);
        Assert.Equal(distance, f.Bounded.Distance, 2);
        Assert.Equal(1f, f.Zoom.CurrentZoom);

        // A long swipe to the left glides the camera right until it stands 6 units right of its point.
        for (var i = 0; i < 4; i++)
        {
            f.Release(f.Press(new Vector2(700f, 100f), new Vector2(-600f, 0f)));
            f.Step(frames: 120);
        }
        Assert.InRange(f.Position.X, 5.99f, 6.0001f);
        Assert.InRange(Vector3.Distance(f.Position, f.Looked), distance - 0.01f, distance + 0.01f);
        // A wheel turn zooms from the street distance.
        f.Input.Wheel(-1f);
        f.Step(frames: 2);
        Assert.Equal(distance * f.Zoom.CurrentZoom, f.Bounded.Distance, 2);
        Assert.True(f.Zoom.CurrentZoom > 1f);
    }

    [Fact]
    public void ChangeBoundsToHouse_WithNoHouse_UsesTheDefaultBounds_AndTheCameraStaysWhereItIs()
    {
        using var f = new CameraFixture();
        f.Controller._defaultBoundPositions = CameraFixture.Markers(6f, 6f);
        var before = f.Position;
        f.Controller.ChangeBoundsToHouse(tweenCamera: false);
        Assert.NotNull(f.Bounded.VolumePlanes);
        // The camera's z of -7.07 is already past the lower marker at -6, so an unchanged position
        // shows that setting these bounds without a tween does not move it.
        Assert.Equal(before, f.Position);
        f.Controller.RemoveBounds();
        Assert.Null(f.Bounded.VolumePlanes);
    }
}
