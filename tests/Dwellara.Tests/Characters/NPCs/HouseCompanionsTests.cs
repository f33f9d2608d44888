/*
 * Runs bought companions in a full character fixture and checks their idle-and-stroll cycle, their
 * shadow and their cost per frame. EnableBoughtNPCInPoint puts a companion on its house point or
 * takes it away, and Run then advances time in frames. Durations are expressed through
 * HouseCompanions.IdleSeconds, so the checks follow that constant when it changes.
 */
using System.Numerics;
using Dwellara.Characters.NPCs;
using Xunit;

namespace Dwellara.Tests.Characters.NPCs;

/// <summary>A bought companion idles at its point, strolls aside and back, and its ground shadow follows it.</summary>
public sealed class HouseCompanionsTests
{
    [Fact]
    public void TheRobot_IdlesAtItsPoint_StrollsAsideAndBack_WithItsShadowUnderIt()
    {
        using var f = new CharacterFixture();
        var point = f.Home.Houses.GetCurrentHouse()!.GetNPCPoint("ROBOT")!;
        f.Characters.EnableBoughtNPCInPoint("ROBOT", true);
        var robot = f.Characters.NPCs["ROBOT"];
        var shadow = robot.View.GetViewData()!.ShadowController!;

        // Stops half a second short of the idle time, so the robot must not have set off yet.
        f.Run(HouseCompanions.IdleSeconds - 0.5f);
        Assert.True(Vector3.Distance(point.position, robot.Movement.Position) < 1e-3f, "idle at its point");
        Assert.False(robot.Movement.IsMoving);

        var farthest = 0f;
        // Covers the rest of the idle and the walk aside. The farthest distance is kept frame by
        // frame, because the position at the end alone would not show an overshoot.
        f.Run(HouseCompanions.IdleSeconds + 2f, eachFrame: () =>
        {
            farthest = System.MathF.Max(farthest, Vector3.Distance(point.position, robot.Movement.Position));
            var under = robot.View.GetViewData()!.transform.position;
            // Only X and Z are compared; the shadow's height is left free.
            var at = shadow._shadowObject!.position;
            Assert.True(System.MathF.Abs(at.X - under.X) < 0.05f && System.MathF.Abs(at.Z - under.Z) < 0.05f, $"shadow at {at}, robot at {under}");
        });
        Assert.InRange(farthest, HouseCompanions.StrollDistance - 0.05f, HouseCompanions.StrollDistance + 0.05f);

        // Long enough for the wait aside and the walk back. The tolerance below is wider than
        // before the stroll because the robot has now walked to its point rather than been placed
        // on it.
        f.Run(2f * HouseCompanions.IdleSeconds + 3f);
        Assert.True(Vector3.Distance(point.position, robot.Movement.Position) < 0.05f, "back at its point");
        Assert.Equal(1, f.Characters.Companions.Count);
        Assert.True(shadow.ShadowVisible);

        f.Characters.EnableBoughtNPCInPoint("ROBOT", false);
        Assert.False(shadow.ShadowVisible);
        Assert.Equal(0, f.Characters.Companions.Count);
    }

    // The bytes each of ten seconds of frames allocates, after the companions (when any) have strolled twice.
    private static long[] FrameBytes(bool companions)
    {
        // Each call has its own fixture, so the two measurements share no characters.
        using var f = new CharacterFixture();
        if (companions)
        {
            f.Characters.EnableBoughtNPCInPoint("ROBOT", true);
            f.Characters.EnableBoughtNPCInPoint("CHEF_MENTOR", true);
        }
        // Warms up first, so that allocations made once at the start of idling or walking stay out
        // of the figures.
        f.Run(3f * HouseCompanions.IdleSeconds);
        var bytes = new long[600];
        for (var i = 0; i < bytes.Length; i++)
        {
            // The counter covers the calling thread only; memory allocated on other threads is not
            // seen here.
            var before = System.GC.GetAllocatedBytesForCurrentThread();
            f.Frame(1f / 60f);
            bytes[i] = System.GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return bytes;
    }

    [Fact]
    public void StrollingCompanions_AddNoGarbage_ToASteadyFrame()
    {
        var without = FrameBytes(companions: false);
        var with = FrameBytes(companions: true);

        // Idling and strolling (walks asked for included) make no garbage of their own: a frame that allocates nothing
        // without them allocates nothing with them.
        var worse = System.Linq.Enumerable.Where(System.Linq.Enumerable.Range(0, with.Length), i => without[i] == 0 && with[i] > 0);
        // Frames are paired by index: 0 B against 48 B fails, while 32 B against 80 B passes
        // because the baseline frame already allocates. The query is lazy and first runs here,
        // after both measurements.
        Assert.True(!System.Linq.Enumerable.Any(worse),
            string.Join(", ", System.Linq.Enumerable.Select(worse, i => $"frame {i}: {with[i]} B against {without[i]} B")));
    }

    [Fact]
    public void ShowingACompanionAgain_KeepsOneOfIt_WhereItStands()
    {
        using var f = new CharacterFixture();
        f.Characters.EnableBoughtNPCInPoint("ROBOT", true);
        // Half a second past the idle time the robot is on its way, so being put back on its point
        // would change its position.
        f.Run(HouseCompanions.IdleSeconds + 0.5f);
        var robot = f.Characters.NPCs["ROBOT"];
        var walking = robot.Movement.Position;

        f.Characters.EnableBoughtNPCInPoint("ROBOT", true);

        Assert.Equal(1, f.Characters.Companions.Count);
        Assert.Equal(walking, robot.Movement.Position);
    }
}
