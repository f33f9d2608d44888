/*
 * Checks the vector, scalar, curve, gradient and hash helpers of the maths code. The tests are
 * independent and share no state, and most compare a call with a value worked out by hand. Many
 * rows sit at a limit, such as lengths near zero, a t outside the curve or numbers that differ by
 * almost nothing, because callers rely on a defined result there.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Tests.Mathematics;

public class VectorAndScalarTests
{
    /// <summary>
    /// The limit itself counts as too short: a length of 1e-5 gives the zero vector and 2e-5 gives
    /// a unit one, so no division by a tiny length takes place.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(0.9e-5f, 0f)]
    [InlineData(2e-5f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalize_GivesZeroAtOrBelowTheThreshold(float length, float expectedLength)
    {
        Assert.Equal(expectedLength, Vec3.Normalize(new Vector3(length, 0, 0)).Length(), 5);
        Assert.Equal(expectedLength, Vec2.Normalize(new Vector2(0, length)).Length(), 5);
    }

    /// <summary>
    /// The two vectors of length 1e-8 are perpendicular but report 0 and not 90, because their
    /// lengths are too small to divide by.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90f)]
    [InlineData(1, 0, 0, -2, 0, 0, 180f)]
    [InlineData(1, 0, 0, 1, 1, 0, 45f)]
    [InlineData(1e-8f, 0, 0, 0, 1e-8f, 0, 0f)]
    [InlineData(0, 0, 0, 0, 1, 0, 0f)]
    public void Angle_IsZeroWhenTheLengthsVanish(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, Vec3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void MoveTowards_StopsAtTarget_AndProjectOnPlaneDropsTheNormalPart()
    {
        Assert.Equal(new Vector3(0, 0, 1), Vec3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
        // Only 0.5 is left and the step is 1, so the result is the target itself and does not pass
        // it.
        Assert.Equal(new Vector3(0, 0, 5), Vec3.MoveTowards(new Vector3(0, 0, 4.5f), new Vector3(0, 0, 5), 1f));
        // The normal has length 2, so its squared length must be divided out: 7 × 2 / 4 = 3.5, and
        // 3.5 × 2 removes the whole 7. A zero normal removes nothing.
        Assert.Equal(new Vector3(3, 0, 4), Vec3.ProjectOnPlane(new Vector3(3, 7, 4), new Vector3(0, 2, 0)));
        Assert.Equal(new Vector3(3, 7, 4), Vec3.ProjectOnPlane(new Vector3(3, 7, 4), Vector3.Zero));
    }

    /// <summary>
    /// The tolerance grows with the numbers: at a million a gap of 0.5 is accepted and 2 is not,
    /// while at 1 a gap of 0.00001 is already too much. Beside zero only the tiny absolute part is
    /// left, so 1e-40 counts as different.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(1000000f, 1000002f, false)]
    public void Approximately_UsesRelativeAndAbsoluteTolerance(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
    }

    [Fact]
    public void Rad2Deg_IsTheSinglePrecisionConstant()
    {
        Assert.Equal(57.29578f, Mathf.Rad2Deg);
    }

    /// <summary>
    /// The velocity is carried from call to call through the ref argument and must be kept by the
    /// caller. The 240 steps of 1/60 make 4 seconds, long beside the smoothing time of 0.3, so the
    /// value has settled by then. It may neither fall back nor pass 10 on the way.
    /// </summary>
    [Fact]
    public void SmoothDamp_ApproachesWithoutOvershooting()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = 0f;
        for (var i = 0; i < 240; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            Assert.True(value >= previous && value <= 10f, $"frame {i}: {value}");
            previous = value;
        }
        Assert.Equal(10f, value, 2);

        var v = Vector3.Zero;
        var vel = Vector3.Zero;
        for (var i = 0; i < 240; i++)
            v = Vec3.SmoothDamp(v, new Vector3(0, 0, -4), ref vel, 0.2f, 1f / 60f);
        Assert.Equal(-4f, v.Z, 2);
    }

    /// <summary>
    /// Times outside the keys take the end values. The ease is the same read from either end, so
    /// the values at 0.2 and 0.8 add up to 1, and it starts flatter than a straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void AnimationCurve_EaseInOut_IsClampedAndSymmetric(float t, float expected)
    {
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal(expected, ease.Evaluate(t), 5);
        Assert.Equal(1f - ease.Evaluate(0.2f), ease.Evaluate(0.8f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
    }

    [Fact]
    public void AnimationCurve_Linear_InterpolatesStraight()
    {
        // The arguments are start time, start value, end time and end value: from 2 to 6 over 2
        // units the slope is 2, so time 0.5 gives 2 + 1 = 3.
        var line = AnimationCurve.Linear(0f, 2f, 2f, 6f);

        Assert.Equal(3f, line.Evaluate(0.5f), 5);
        Assert.Equal(5f, line.Evaluate(1.5f), 5);
    }

    [Fact]
    public void Gradient_BlendsColourAndAlphaSeparately()
    {
        var gradient = new Gradient();
        gradient.SetKeys(
            new[] { new GradientColorKey(Color.black, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });

        // Time 0.25 is a quarter of the way to white but halfway to the alpha key at 0.5, so red
        // is 0.25 and alpha 0.5. After its last key alpha stays at 0.
        var mid = gradient.Evaluate(0.25f);

        Assert.Equal(0.25f, mid.r, 5);
        Assert.Equal(0.5f, mid.a, 5);
        Assert.Equal(0f, gradient.Evaluate(1f).a);
    }

    /// <summary>
    /// The expected values are unsigned 32-bit numbers above int.MaxValue, so the unchecked casts
    /// keep their bits and give negative ints, as Hash returns.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)2166136261))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    public void Fnv1a_MatchesTheReferenceVectors(string text, int expected)
    {
        Assert.Equal(expected, Fnv1a.Hash(text));
    }
}
