/*
 * Checks the rotation helpers: conversion to and from Euler angles in degrees, composition, look
 * and from-to rotations, and limited turning. The axes are left-handed, with forward along +Z,
 * right along +X and up along +Y, so a positive yaw turns forward to the right and a positive
 * pitch turns it down. Some tests go through a GameObject's transform inside a TestEngine to show
 * that it follows the same rules. Angles read back are compared exactly where snapping is
 * promised, and rotated vectors through AssertClose.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Mathematics;

public class QuatTests
{
    /// <summary>
    /// Angles come back from 0 up to but not including 360, so -90 reads 270 and 360 reads 0. Pitch
    /// is read within 90 degrees of level, so 135 becomes 45 with yaw and roll of 180. Straight up
    /// or down, yaw and roll turn about the same axis and are given as yaw alone: 30 - 10 = 20 at
    /// pitch 90, and 30 + 10 = 40 at pitch -90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(0, 90, 0, 0, 90, 0)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(0, 270, 0, 0, 270, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(45, 0, 0, 45, 0, 0)]
    [InlineData(-45, 0, 0, 315, 0, 0)]
    [InlineData(0, 45, 0, 0, 45, 0)]
    [InlineData(0, 0, 45, 0, 0, 45)]
    [InlineData(0, 0, -90, 0, 0, 270)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(10, -20, -30, 10, 340, 330)]
    [InlineData(-45, 135, 225, 315, 135, 225)]
    [InlineData(135, 0, 0, 45, 180, 180)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(90, 0, 0, 90, 0, 0)]
    [InlineData(90, 30, 10, 90, 20, 0)]
    [InlineData(-90, 30, 10, 270, 40, 0)]
    public void Euler_RoundTrip_GivesAnglesInRangeAndSnapped(float x, float y, float z, float ex, float ey, float ez)
    {
        var angles = Quat.EulerAngles(Quat.Euler(x, y, z));

        Assert.Equal(new Vector3(ex, ey, ez), angles);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    [InlineData(0, 45, 0, 0.70710677f, 0, 0.70710677f)]
    [InlineData(45, 90, 0, 0.70710677f, -0.70710677f, 0)]
    public void TransformDirection_OfForward_FollowsLeftHandedAxes(float x, float y, float z, float fx, float fy, float fz)
    {
        // The engine is created before the object and disposed when the test ends.
        using var engine = new TestEngine();
        var go = new GameObject("probe");
        go.transform.eulerAngles = new Vector3(x, y, z);

        var forward = go.transform.TransformDirection(Vec3.forward);

        AssertClose(new Vector3(fx, fy, fz), forward);
        AssertClose(forward, go.transform.forward);
    }

    [Fact]
    public void RepeatedQuarterTurns_ReadWholeDegrees_SoTruncatedYawIsExact()
    {
        using var engine = new TestEngine();
        var t = new GameObject("turner").transform;
        var yaws = new int[9];
        for (var k = 1; k <= 8; k++)
        {
            t.Rotate(0, 90, 0);
            // The cast cuts off decimals, so a yaw of 89.99999 would read 89. The test therefore
            // needs angles snapped to whole degrees even after eight accumulated turns. Slot 0
            // keeps its default 0 as the starting yaw.
            yaws[k] = (int)t.eulerAngles.Y;
        }

        Assert.Equal(new[] { 0, 90, 180, 270, 0, 90, 180, 270, 0 }, yaws);
    }

    [Fact]
    public void Multiplication_AppliesRightOperandFirst()
    {
        var yaw = Quat.Euler(0, 90, 0);
        var pitch = Quat.Euler(90, 0, 0);

        // Pitch first turns forward to down; yaw leaves down alone.
        AssertClose(new Vector3(0, -1, 0), Quat.Rotate(yaw * pitch, Vec3.forward));
        // Yaw first turns forward to right; pitch about X leaves right alone.
        AssertClose(new Vector3(1, 0, 0), Quat.Rotate(pitch * yaw, Vec3.forward));
    }

    [Fact]
    public void LookRotation_OfZero_IsIdentity_AndOfUp_PitchesUp()
    {
        // A zero vector has no direction to look in, so identity is returned instead of NaN.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Assert.Equal(new Vector3(270, 0, 0), Quat.EulerAngles(Quat.LookRotation(Vec3.up)));
        Assert.Equal(new Vector3(0, 90, 0), Quat.EulerAngles(Quat.LookRotation(Vec3.right)));
    }

    /// <summary>
    /// Lengths do not matter, as the row with -3 shows. In the opposite rows the cross product of
    /// the two vectors is zero and gives no axis, so a perpendicular one has to be found in another
    /// way.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0, 0, 1)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -3, 0)]
    public void FromToRotation_TurnsFromOntoTo(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);

        AssertClose(Vec3.Normalize(to), Quat.Rotate(Quat.FromToRotation(from, to), Vec3.Normalize(from)));
    }

    /// <summary>
    /// The target is 90 degrees away: a step of 30 is taken in full, while a step of 120 ends at
    /// the target without passing it.
    /// </summary>
    [Fact]
    public void RotateTowards_MovesAtMostTheStep_AndStopsAtTheTarget()
    {
        var from = Quaternion.Identity;
        var to = Quat.Euler(0, 90, 0);

        Assert.Equal(30f, Quat.Angle(from, Quat.RotateTowards(from, to, 30f)), 3);
        Assert.Equal(0f, Quat.Angle(to, Quat.RotateTowards(from, to, 120f)), 3);
    }

    [Fact]
    public void Slerp_ClampsT_AndAngleAxisMatchesEuler()
    {
        var to = Quat.Euler(0, 90, 0);

        // A t of 2 counts as 1, so the result is the target and not a turn of 180 degrees.
        Assert.Equal(0f, Quat.Angle(to, Quat.Slerp(Quaternion.Identity, to, 2f)), 3);
        Assert.Equal(45f, Quat.Angle(Quaternion.Identity, Quat.Slerp(Quaternion.Identity, to, 0.5f)), 3);
        Assert.Equal(0f, Quat.Angle(to, Quat.AngleAxis(90, Vec3.up)), 3);
        // A zero axis cannot be normalised, so the angle is ignored and the result is identity.
        Assert.Equal(Quaternion.Identity, Quat.AngleAxis(90, Vector3.Zero));
    }

    /// <summary>
    /// Compares by the distance between the two points, so rounding errors in all components count
    /// together. The failure message shows both vectors, which a plain Assert.True would not.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-5f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
    }
}
