/*
 * Pins the numeric results of MathExtra's static helpers: number sequences, rating points, angles,
 * sorting orders, time fractions and plane, polygon, ballistic and line geometry. The tests are
 * independent and share just the UnitSquare corners and the RayPlaneCases table. Most expected
 * values can be worked out by hand, and the edge rows fix what happens on clamped, empty,
 * degenerate or unsolvable input. Float results are compared exactly where the inputs allow it and
 * with a tolerance elsewhere.
 */
using System;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Kernel.Utils;

public sealed class MathExtraTests
{
    /// <summary>
    /// The centre comes out twice, then pairs follow, left before right. It is the halved sum
    /// rounded down for 0 to 5, giving 2, so the pairs stop at 0 and 4 and the 5 is left out. Equal
    /// ends still give the centre twice, while a start above the end gives nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 4, new[] { 2, 2, 1, 3, 0, 4 })]
    [InlineData(0, 5, new[] { 2, 2, 1, 3, 0, 4 })]
    [InlineData(3, 3, new[] { 3, 3 })]
    [InlineData(0, 9, new[] { 4, 4, 3, 5, 2, 6, 1, 7, 0, 8 })]
    [InlineData(0, 0, new[] { 0, 0 })]
    [InlineData(-4, 0, new[] { -2, -2, -3, -1, -4, 0 })]
    [InlineData(5, 3, new int[0])]
    public void NumbersFromCenterToEdge_WalksOutwardsLeftThenRight(int start, int end, int[] expected)
    {
        Assert.Equal(expected, MathExtra.NumbersFromCenterToEdge(start, end).ToArray());
    }

    [Fact]
    public void NumbersFromCenterToEdge_IsLazyAndStartsAfreshEachTime()
    {
        var sequence = MathExtra.NumbersFromCenterToEdge(0, 4);

        Assert.Equal(new[] { 2, 2 }, sequence.Take(2).ToArray());
        Assert.Equal(new[] { 2, 2, 1, 3, 0, 4 }, sequence.ToArray());
        // Taking three items from a range of a billion finishes quickly only if the numbers are
        // produced on demand and not collected first.
        Assert.Equal(new[] { 500_000_000, 500_000_000, 499_999_999 }, MathExtra.NumbersFromCenterToEdge(0, 1_000_000_000).Take(3).ToArray());
    }

    /// <summary>
    /// The two results add up to 20, and the higher rated side is given the smaller share. The rows
    /// fit a shift of one point per 50 rating points: a lead of 100 gives 10 - 2 = 8, and a lead of
    /// 400 gives 10 - 8 = 2. A lead of 1000 stops at 1, so neither side drops to zero.
    /// </summary>
    [Theory]
    [InlineData(1200, 1200, 10, 10)]
    [InlineData(1400, 1000, 2, 18)]
    [InlineData(1000, 1400, 18, 2)]
    [InlineData(1600, 1200, 2, 18)]
    [InlineData(2000, 1000, 1, 19)]
    [InlineData(1000, 2000, 19, 1)]
    [InlineData(1300, 1200, 8, 12)]
    public void EloCalculator_SplitsTwentyPoints(int local, int opponent, int first, int second)
    {
        Assert.Equal(new[] { first, second }, MathExtra.EloCalculator(local, opponent));
    }

    /// <summary>
    /// The result is the new angle, moved by a full turn when that brings it closer to the current
    /// one: from 350 to 10 becomes 370, a turn of 20 instead of -340. Exactly half a turn is left
    /// as given, in either direction. At most one turn is added, so from 720 the answer is 370 and
    /// not 730.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, -180f)]
    [InlineData(720f, 10f, 370f)]
    [InlineData(90f, 80f, 80f)]
    public void AnguloMasCercano_PicksTheClosestTurn(float actual, float nuevo, float expected)
    {
        Assert.Equal(expected, MathExtra.AnguloMasCercano(actual, nuevo));
    }

    /// <summary>
    /// A lower y gives a higher order: 1.234 becomes 10000 - 123, and a negative y goes above
    /// 10000.
    /// </summary>
    [Theory]
    [InlineData(1.234f, 9877)]
    [InlineData(0f, 10000)]
    [InlineData(-1.5f, 10150)]
    public void GetSortingOrder_Is10000MinusHundredths(float y, int expected)
    {
        Assert.Equal(expected, MathExtra.getSortingOrder(y));
    }

    [Fact]
    public void GetSortingOrderBase_SubtractsTheSpriteHeight()
    {
        // The height is taken off y before scaling: 2.5 - 1.5 = 1, which is 100 hundredths. The x
        // and z values do not enter the result.
        Assert.Equal(10000 - 100, MathExtra.getSortingOrderBase(new Vector3(7, 2.5f, 1), 1.5f));
    }

    /// <summary>
    /// The period lasts 100 minutes, so minute 25 is 0.25 lapsed and 0.75 left. Times before the
    /// start or after the end are held at 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-10, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(25, 0.25, 0.75)]
    [InlineData(100, 1, 0)]
    [InlineData(150, 1, 0)]
    public void TimePercentages_AreClampedFractionsOfThePeriod(int minutesIn, double lapsed, double left)
    {
        var start = new DateTime(2024, 5, 1, 12, 0, 0);
        var end = start.AddMinutes(100);
        var now = start.AddMinutes(minutesIn);

        Assert.Equal(lapsed, MathExtra.GetTimeLapsedPercentage(start, end, now), 5);
        Assert.Equal(left, MathExtra.GetTimeLeftPercentage(start, end, now), 5);
    }

    /// <summary>
    /// Dividing by the length would be 0 / 0 here, so the end decides: reaching it counts as fully
    /// lapsed, and one second earlier counts as not lapsed at all.
    /// </summary>
    [Fact]
    public void TimePercentages_OfAPeriodWithNoLength_AreDecidedByItsEnd()
    {
        var t = new DateTime(2024, 5, 1);

        Assert.Equal(1f, MathExtra.GetTimeLapsedPercentage(t, t, t));
        Assert.Equal(0f, MathExtra.GetTimeLeftPercentage(t, t, t));
        Assert.Equal(0f, MathExtra.GetTimeLapsedPercentage(t, t, t.AddSeconds(-1)));
        Assert.Equal(1f, MathExtra.GetTimeLeftPercentage(t, t, t.AddSeconds(-1)));
    }

    /// <summary>
    /// In the third row the ray must fall from y = 5 to 2, three steps of -1, so x = 2 + 3 × 0.5 =
    /// 3.5 and z = 3 + 3 × 0.25 = 3.75. The last row climbs from below, showing that the ray may
    /// reach the plane from either side.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> RayPlaneCases => new()
    {
        // origin, direction, plane height term (normal.y × D with normal up), expected point
        { new Vector3(0, 10, 0), new Vector3(0, -1, 0), 0f, Vector3.Zero },
        { new Vector3(0, 10, 0), new Vector3(1, -1, 0), 0f, new Vector3(10, 0, 0) },
        { new Vector3(2, 5, 3), new Vector3(0.5f, -1, 0.25f), 2f, new Vector3(3.5f, 2, 3.75f) },
        { new Vector3(0, -4, 0), new Vector3(0, 1, 2), 0f, new Vector3(0, 0, 8) },
    };

    [Theory]
    [MemberData(nameof(RayPlaneCases))]
    public void GetPointInPlane_FollowsTheRayToThePlanesHeight(Vector3 origin, Vector3 direction, float d, Vector3 expected)
    {
        var point = MathExtra.GetPointInPlane(new Ray(origin, direction), new Plane(Vector3.UnitY, d));

        Assert.True(Vector3.Distance(expected, point) < 1e-5f, $"{point} != {expected}");
    }

    [Fact]
    public void GetPointInPlane_UsesOnlyTheNormalsYAndD()
    {
        var ray = new Ray(new Vector3(0, 10, 0), new Vector3(0, -1, 0));

        // Height = normal.y × D: a tilted normal only scales the height; x and z of the normal play no part.
        var point = MathExtra.GetPointInPlane(ray, new Plane(new Vector3(0.6f, 0.5f, 0.3f), 4f));

        Assert.Equal(new Vector3(0, 2, 0), point);
        // A level ray has no single point at a given height. It throws even here, where its origin
        // already lies at the plane's height.
        Assert.Throws<ArgumentException>(() =>
            MathExtra.GetPointInPlane(new Ray(Vector3.Zero, Vector3.UnitX), new Plane(Vector3.UnitY, 0)));
    }

    /// <summary>
    /// The corners run clockwise with y pointing up. GetCentroid depends on this order, so changing
    /// it breaks the centroid test.
    /// </summary>
    private static readonly Vector2[] UnitSquare = { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };

    /// <summary>
    /// Of the two horizontal edges, the lower one (y = 0) counts as inside and the upper one (y =
    /// 1) as outside, so squares stacked on each other would not both claim a point on their shared
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(1.5f, 0.5f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void PolyContainsPoint_EvenOdd(float x, float y, bool inside)
    {
        Assert.Equal(inside, MathExtra.PolyContainsPoint(UnitSquare, new Vector2(x, y)));
    }

    [Fact]
    public void GetCentroid_OfTheSquare_DependsOnTheWinding()
    {
        Assert.Equal(new Vector2(0.5f, 0.5f), MathExtra.GetCentroid(UnitSquare));
        Assert.Equal(Vector2.Zero, MathExtra.GetCentroid(UnitSquare.Reverse().ToArray()));
        Assert.Equal(Vector2.Zero, MathExtra.GetCentroid(Array.Empty<Vector2>()));
    }

    /// <summary>
    /// At speed 1 the longest level shot is 1 / 9.81, about 0.1, far short of the distance of 10. A
    /// result of 0 therefore has to be told apart from a real angle through the log line.
    /// </summary>
    [Fact]
    public void BallisticPath_OutOfReach_LogsNoSolutionAndGivesZero()
    {
        var log = new CapturingLog();

        var angle = MathExtra.BallisticPath(Vector3.Zero, new Vector3(10, 0, 0), 1f, -9.81f, log);

        Assert.Equal(0f, angle);
        Assert.Equal((LogLevel.Info, "No Solution"), Assert.Single(log.Lines));
    }

    /// <summary>
    /// The level distance is 10, from 6 and 8. With speed 20, sin(2a) = 9.81 × 10 / 400 = 0.245, so
    /// a is about 7.1 or 82.9 degrees. The steeper one is returned, negative because gravity is.
    /// </summary>
    [Fact]
    public void BallisticPath_InReach_GivesTheSteeperSolutionWithGravitysSign()
    {
        var log = new CapturingLog();

        var angle = MathExtra.BallisticPath(Vector3.Zero, new Vector3(6, 0, 8), 20f, -9.81f, log);

        Assert.Equal(-82.90, angle, 1);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The nearest point on the endless line would be x = -3 or x = 15 in the last two rows; both
    /// are pulled back to the segment's ends at 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 0)]
    [InlineData(-3, 2, 0, 0)]
    [InlineData(15, 1, 10, 0)]
    public void PuntoCercanoEnLinea_ClampsToTheSegment(float px, float py, float ex, float ey)
    {
        var point = MathExtra.PuntoCercanoEnLinea(Vector3.Zero, new Vector3(10, 0, 0), new Vector3(px, py, 0));

        Assert.Equal(new Vector3(ex, ey, 0), point);
    }

    /// <summary>
    /// With both ends equal there is no direction to project on, and the length to divide by is
    /// zero.
    /// </summary>
    [Fact]
    public void PuntoCercanoEnLinea_OfADegenerateSegment_IsItsStart()
    {
        Assert.Equal(Vector3.One, MathExtra.PuntoCercanoEnLinea(Vector3.One, Vector3.One, new Vector3(5, 5, 5)));
    }

    /// <summary>
    /// The height is added to the straight path: 1 + 4 = 5 at halfway, while SemiParabola has risen
    /// by just 1 there. Progress is not clamped: at 2 the x runs on to 20 and the curve has dropped
    /// 4 × 4 × 2 × (1 - 2) = -32 from the start height.
    /// </summary>
    [Fact]
    public void Parabolas_PeakAtHalfway()
    {
        var start = new Vector3(0, 1, 0);
        var end = new Vector3(10, 1, 0);

        Assert.Equal(new Vector3(5, 5, 0), MathExtra.Parabola(start, end, 4f, 0.5f));
        Assert.Equal(new Vector3(5, 2, 0), MathExtra.SemiParabola(start, end, 4f, 0.5f));
        Assert.Equal(end, MathExtra.Parabola(start, end, 4f, 1f));
        Assert.Equal(new Vector3(20, 1 - 32, 0), MathExtra.Parabola(start, end, 4f, 2f));
    }

    [Theory]
    [InlineData(1, 1, 0, 45f)]
    [InlineData(1, -1, 0, -45f)]
    [InlineData(-1, 0, 0, 180f)]
    [InlineData(0, 0, 0, 0f)]
    public void Angle2D_IsSignedByTheDirectionsY(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, MathExtra.Angle2D(new Vector3(x, y, z), Vector3.UnitX), 3);
        // This overload takes two points and measures the direction from the first to the second,
        // so it must agree with the call above.
        Assert.Equal(expected, MathExtra.Angle2D(Vector3.One, Vector3.One + new Vector3(x, y, z), Vector3.UnitX), 3);
    }

    /// <summary>
    /// Each line is a point and a direction. The second one starts at (2, -1, 0) and runs along y,
    /// so it meets the x axis at (2, 0, 0). Parallel lines fail and reset the out point to zero;
    /// the last pair fails because the lines lie in different planes, z = 0 and z = 1.
    /// </summary>
    [Fact]
    public void LineToLineIntersection_CoplanarCrossingLinesMeet_ParallelOrSkewDoNot()
    {
        Assert.True(MathExtra.LineToLineIntersection(Vector3.Zero, Vector3.UnitX, new Vector3(2, -1, 0), Vector3.UnitY, out var p));
        Assert.Equal(new Vector3(2, 0, 0), p);

        Assert.False(MathExtra.LineToLineIntersection(Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitX, out p));
        Assert.Equal(Vector3.Zero, p);

        Assert.False(MathExtra.LineToLineIntersection(Vector3.Zero, Vector3.UnitX, new Vector3(0, 0, 1), Vector3.UnitY, out p));
    }
}
