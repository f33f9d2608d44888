/*
 * Checks that RaylibAxes converts world coordinates by negating Z and screen coordinates by
 * flipping rows. The pose tests reach each result by two routes, applying the engine transform and
 * then converting, or converting first and then applying the converted transform, and require both
 * to agree. Fixed values pin the signs themselves.
 */
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests;

public sealed class RaylibAxesTests
{
    public static TheoryData<Vector3, Quaternion, Vector3> Poses => new()
    {
        { Vector3.Zero, Quaternion.Identity, Vector3.One },
        { new Vector3(1f, 2f, 3f), Quat.Euler(0f, 45f, 0f), Vector3.One },
        { new Vector3(-4f, 0.5f, 7f), Quat.Euler(30f, -60f, 10f), new Vector3(2f, 0.5f, 3f) },
        { new Vector3(0f, 0f, -2f), Quat.Euler(90f, 0f, 0f), new Vector3(1f, 1f, 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Transform_MapsEveryPointWhereTheEngineTransformPutsItMirrored(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // System.Numerics multiplies row vectors from the left, so this scales first, then
        // rotates, then translates. Another order would give a different pose once scale is
        // uneven.
        var engine = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var converted = RaylibAxes.Transform(engine);

        // The origin and three unit points fix an affine transform completely; the last point is
        // an extra check off the axes.
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(0.3f, -0.7f, 1.1f) })
        {
            var expected = RaylibAxes.Point(Vector3.Transform(local, engine));
            var actual = Vector3.Transform(RaylibAxes.Point(local), converted);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{local}: {expected} vs {actual}");
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Rotation_TurnsMirroredVectorsLikeTheEngineRotationTurnsTheOriginals(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // Poses supplies three values per case, but a rotation acts on directions, so position and
        // scale play no part.
        _ = position;
        _ = scale;
        var converted = RaylibAxes.Rotation(rotation);
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(1f, 2f, -3f) })
        {
            var expected = RaylibAxes.Point(Vector3.Transform(v, rotation));
            var actual = Vector3.Transform(RaylibAxes.Point(v), converted);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{v}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void PointAndRotation_AreTheDocumentedSignFlips()
    {
        Assert.Equal(new Vector3(1f, 2f, -3f), RaylibAxes.Point(new Vector3(1f, 2f, 3f)));
        // Mirroring Z reverses turns about X and Y but leaves turns about Z alone, hence the two
        // negated components.
        Assert.Equal(new Quaternion(-0.1f, -0.2f, 0.3f, 0.9f), RaylibAxes.Rotation(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)));
    }

    [Theory]
    [InlineData(0f, 0f, 960, 0f, 960f)]
    [InlineData(100f, 960f, 960, 100f, 0f)]
    [InlineData(270f, 195.5f, 960, 270f, 764.5f)]
    public void ScreenRows_FlipBetweenBottomLeftAndTopLeft(float x, float y, int height, float rx, float ry)
    {
        // The flip is height − y with no extra one: 960 − 195.5 = 764.5. It is its own inverse, so
        // the next line can go back with the same numbers.
        Assert.Equal(new Vector2(rx, ry), RaylibAxes.ScreenToRaylib(new Vector2(x, y), height));
        Assert.Equal(new Vector2(x, y), RaylibAxes.ScreenFromRaylib(new Vector2(rx, ry), height));
    }
}
