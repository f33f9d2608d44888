/*
 * Measures how the local figure is posed during each activity and checks that the activities can
 * be told apart. Watch puts a new fixture into one activity, runs frames and reduces the motion to
 * the largest tilt, the largest hand rise and the vertical travel, which the theory compares with
 * a range per activity. A second test follows the eyes through a whole sleep interaction.
 */
using System;
using System.Numerics;
using Dwellara.Characters.Animation;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Characters.Animation;

[Collection(ConfigurationCollection.Name)]
public sealed class CharacterPoseTests
{
    public enum Doing
    {
        Standing,
        Walking,
        Working,
        Sleeping,
    }

    /// <summary>How far the body leans from upright, how high the hands rise above their rest, and how much the body bobs.</summary>
    private static (ePose Pose, float MaxTilt, float MaxHands, float Bob) Watch(Doing doing)
    {
        using var f = new CharacterFixture();
        var local = f.Local;
        var animation = local.Animation!;
        var visuals = local.View.GetViewData()!.Visuals!.transform;
        var hands = visuals.Find("HANDS")!;
        // Read before the activity starts, so the hand rise is measured from the resting height.
        var handsRest = hands.localPosition.Y;
        var start = local.Behaviour.Movement.Position;
        // Standing has no case because it is the state the fixture starts in.
        switch (doing)
        {
            case Doing.Walking:
                var house = f.Home.Houses.GetCurrentHouse()!;
                f.Characters.Navigation.TryGetFloor("LIVING_ROOM", out var floor);
                // Walks the room's diagonal, 0.2 in from the edges. The pose is read after the
                // last frame, so the walk must still be under way after 2.5 seconds.
                local.Behaviour.Movement.Teleport(new Vector3(floor.MinX + 0.2f, start.Y, floor.MinZ + 0.2f));
                local.Behaviour.Movement.GoToPosition(new Vector3(floor.MaxX - 0.2f, start.Y, floor.MaxZ - 0.2f));
                break;
            case Doing.Working:
                animation.StartInteraction(CharacterInteractions.Use());
                break;
            case Doing.Sleeping:
                animation.StartInteraction(CharacterInteractions.Sleep());
                break;
        }
        var maxTilt = 0f;
        var maxHands = 0f;
        var minY = float.MaxValue;
        var maxY = float.MinValue;
        const float dt = 1f / 30f;
        for (var t = 0f; t < 2.5f; t += dt)
        {
            f.Frame(dt);
            // Leaves the first 1.2 seconds out, so the change into the pose does not count towards
            // the extremes.
            if (t < 1.2f)
                continue;
            // The Y part of the turned up vector is the cosine of the lean: 1 gives 0 degrees, 0
            // gives 90. The clamp matters because rounding can push it just past 1, where Acos
            // returns NaN.
            var up = Vector3.Transform(Vector3.UnitY, visuals.localRotation);
            maxTilt = MathF.Max(maxTilt, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
            maxHands = MathF.Max(maxHands, hands.localPosition.Y - handsRest);
            minY = MathF.Min(minY, visuals.localPosition.Y);
            maxY = MathF.Max(maxY, visuals.localPosition.Y);
        }
        return (local.View.GetViewData()!.GetComponent<ProceduralPose>()!.Pose, maxTilt, maxHands, maxY - minY);
    }

    /// <summary>
    /// No single measure separates all four. Walking differs from standing by its bob, at least
    /// 0.04 against at most 0.005; working shows in tilt and raised hands, and sleeping in a tilt
    /// near 90 degrees.
    /// </summary>
    [Theory]
    //                 pose            tilt (deg)   hands up     bob
    [InlineData(Doing.Standing, ePose.Idle, 0f, 1f, 0f, 0.01f, 0f, 0.005f)]
    [InlineData(Doing.Walking, ePose.Walk, 0f, 5f, 0f, 0.05f, 0.04f, 0.2f)]
    [InlineData(Doing.Working, ePose.Work, 5f, 20f, 0.25f, 0.5f, 0f, 0.005f)]
    [InlineData(Doing.Sleeping, ePose.Sleep, 80f, 95f, 0f, 0.01f, 0f, 0.06f)]
    public void WalkingWorkingAndSleeping_PoseTheFigureApart(Doing doing, ePose pose, float tiltMin, float tiltMax, float handsMin, float handsMax,
        float bobMin, float bobMax)
    {
        var seen = Watch(doing);

        Assert.Equal(pose, seen.Pose);
        Assert.InRange(seen.MaxTilt, tiltMin, tiltMax);
        Assert.InRange(seen.MaxHands, handsMin, handsMax);
        Assert.InRange(seen.Bob, bobMin, bobMax);
    }

    [Fact]
    public void ASleeper_ClosesItsEyesWhenLyingDown_AndOpensThemGettingUp()
    {
        using var f = new CharacterFixture();
        var animation = f.Local.Animation!;
        animation.StartInteraction(CharacterInteractions.Sleep());
        const float dt = 1f / 30f;
        // -1 means not seen yet and lies outside the expected ranges, so eyes that never close or
        // never reopen fail the test.
        var closedAt = -1f;
        var openedAt = -1f;
        for (var t = 0f; t < 7f; t += dt)
        {
            f.Frame(dt);
            if (closedAt < 0f && animation.EyesClosed)
                closedAt = t;
            // Waits for the closing first; the eyes start open, and would otherwise count as
            // opened on the first frame.
            if (closedAt >= 0f && openedAt < 0f && !animation.EyesClosed)
                openedAt = t;
        }

        Assert.InRange(closedAt, 0.9f, 1.3f);
        Assert.InRange(openedAt, 4.9f, 5.3f);
    }
}
