/*
 * Checks planes built on System.Numerics and the rays cast against them. A plane stores a unit
 * normal and an offset D, and the signed distance of a point is its dot product with the normal
 * plus D. Construction, distances, sides and ray hits all rest on that sign rule.
 */
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Tests.Mathematics;

public class PlaneTests
{
    /// <summary>
    /// Distances are in world units along the normalised direction: the slanted ray drops 4 while
    /// moving 3 sideways, so it enters at 5. A plane behind the origin is a miss but still reports
    /// its negative distance, so callers must check the result before using enter. Starting on the
    /// plane is also a miss.
    /// </summary>
    [Theory]
    [InlineData("hit from above", 0, 5, 0, 0, -1, 0, true, 5f)]
    [InlineData("hit from below", 0, -2, 0, 0, 1, 0, true, 2f)]
    [InlineData("slanted hit", 0, 4, 0, 3, -4, 0, true, 5f)]
    [InlineData("parallel", 0, 5, 0, 1, 0, 0, false, 0f)]
    [InlineData("parallel in the plane", 0, 0, 0, 0, 0, 1, false, 0f)]
    [InlineData("pointing away", 0, 5, 0, 0, 1, 0, false, -5f)]
    [InlineData("starting on the plane", 0, 0, 0, 0, -1, 0, false, 0f)]
    [InlineData("grazing", 0, 1, 0, 1000, -1, 0, true, 1000.0005f)]
    public void Raycast_AgainstGround_HitsOnlyAheadAndNotParallel(string row, float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float enter)
    {
        var ground = Planes.Create(Vec3.up, Vector3.Zero);
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        var hit = ground.Raycast(ray, out var t);

        Assert.True(hit == hits, row);
        Assert.InRange(t, enter - 1e-3f, enter + 1e-3f);
        if (hits)
            Assert.Equal(0f, ray.GetPoint(t).Y, 3);
    }

    [Fact]
    public void Plane_FromNormalAndPoint_HasUnitNormalAndSignedDistances()
    {
        var plane = Planes.Create(new Vector3(0, 2, 0), new Vector3(7, 3, -1));

        Assert.Equal(Vec3.up, plane.Normal);
        // D is minus the point's height along the unit normal, here -3, so a point at height 5
        // lies 5 - 3 = 2 above the plane.
        Assert.Equal(-3f, plane.D);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(0, 5, 0)));
        Assert.Equal(-4f, plane.GetDistanceToPoint(new Vector3(1, -1, 1)));
        Assert.True(plane.GetSide(new Vector3(0, 4, 0)));
        Assert.Equal(new Vector3(1, 3, 2), plane.ClosestPointOnPlane(new Vector3(1, 9, 2)));
    }

    [Fact]
    public void Plane_FromNormalAndDistance_NormalisesTheNormal()
    {
        // Only the normal is scaled to unit length. The distance stays 2, which gives 1 + 2 = 3
        // for the point at Z 1.
        var plane = Planes.Create(new Vector3(0, 0, 5), 2f);

        Assert.Equal(Vec3.forward, plane.Normal);
        Assert.Equal(3f, plane.GetDistanceToPoint(new Vector3(0, 0, 1)));
    }
}
