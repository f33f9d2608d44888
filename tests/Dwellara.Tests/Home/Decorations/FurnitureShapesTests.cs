/*
 * Checks the furniture that FurnitureShapes assembles from simple meshes under one box collider.
 * Each test first makes a headless engine current, then builds pieces by filter name and examines
 * the collider, the part names and the mesh bounds.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Decorations;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Home.Decorations;

public sealed class FurnitureShapesTests
{
    /// <summary>
    /// Uses the filter's own size for the build, so the collider can be compared with SizeOf. The
    /// parts are collected from the object and its children.
    /// </summary>
    private static (BoxCollider Collider, MeshFilter[] Parts) Build(string filter)
    {
        var go = new GameObject(filter);
        FurnitureShapes.Build(go, filter, FurnitureShapes.SizeOf(filter), Color.white);
        return (go.GetComponent<BoxCollider>()!, go.GetComponentsInChildren<MeshFilter>().ToArray());
    }

    [Theory]
    [InlineData("BED")]
    [InlineData("SEAT")]
    [InlineData("TABLE")]
    [InlineData("LIGHTING")]
    [InlineData("CARPET")]
    [InlineData("ELECTRONICS")]
    [InlineData("WALL_DECO")]
    [InlineData("OTHER")]
    public void EveryPieceLiesInsideTheCollider_WhichStandsOnTheFloor(string filter)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var (collider, parts) = Build(filter);
        Assert.Equal(FurnitureShapes.SizeOf(filter), collider.size);
        // A centre at half the height puts the bottom of the box at 0, so a collider 2 high must
        // be centred at 1.
        Assert.Equal(collider.size.Y / 2f, collider.center.Y, 4);
        Assert.NotEmpty(parts);
        // Widens the box by a millimetre-scale margin, so parts flush with a face do not fail
        // through rounding.
        var min = collider.center - collider.size / 2f - new Vector3(0.001f);
        var max = collider.center + collider.size / 2f + new Vector3(0.001f);
        foreach (var part in parts)
        {
            var half = part.sharedMesh!.bounds.size / 2f;
            var centre = part.transform.position;
            // Min returning the box's own minimum means no axis of the part goes below it; Max
            // does the same for the upper corner.
            Assert.True(Vector3.Min(centre - half, min) == min && Vector3.Max(centre + half, max) == max, $"{filter} {part.gameObject.name} leaves its collider");
        }
    }

    [Fact]
    public void ABedATableAChairAndALampAreBuiltOfDifferentPieces()
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        // Reduces each piece to its sorted part names. Legs are removed first, so two pieces
        // cannot pass as different merely by their legs.
        var kinds = new[] { "BED", "TABLE", "SEAT", "LIGHTING" }
            .Select(f => string.Join(",", Build(f).Parts.Select(p => p.gameObject.name).Where(n => !n.StartsWith("Leg", System.StringComparison.Ordinal)).OrderBy(n => n, System.StringComparer.Ordinal)))
            .ToList();
        // Any two equal name lists would make the distinct count smaller than 4.
        Assert.Equal(kinds.Count, kinds.Distinct().Count());
        Assert.Equal(4, Build("TABLE").Parts.Count(p => p.gameObject.name.StartsWith("Leg", System.StringComparison.Ordinal)));
        Assert.Contains(Build("LIGHTING").Parts, p => p.sharedMesh!.shape == MeshShape.Cylinder);
    }
}
