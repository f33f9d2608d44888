/*
 * Checks the overlap and raycast queries of the physics world against box and sphere colliders.
 * Most tests place colliders with Box, vary the pose, size, layer or enabled state per named case,
 * and compare a count or hit with a value that can be worked out by hand. Overlaps must be deeper
 * than a small tolerance to count, so mere touching does not, whereas a ray may hit at exactly its
 * maximum distance. Colliders are kept in the order they joined the world, and this order decides
 * which results fill a short buffer and who wins a tie. Queries go through the TestEngine's own
 * PhysicsWorld or through the static Physics API.
 */
using System;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Tests.Support;
using Xunit;
using PhysicsApi = Dwellara.Engine.Physics.Physics;

namespace Dwellara.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>
    /// Creates a box collider with a pose local to the parent, if one is given, and a unit size by
    /// default. The collider joins the world in AddComponent, so the order of the calls to Box is
    /// the registration order the tests rely on.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? size = null, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        // Set after the collider has joined the world, so queries have to work with the current
        // size, not the one at registration.
        box.size = size ?? Vector3.One;
        return box;
    }

    /// <summary>
    /// Runs a query against the engine's world with a buffer of 16, more than enough for the single
    /// collider in the tests that use it.
    /// </summary>
    private static int Count(TestEngine t, Func<PhysicsWorld, Collider[], int> query)
    {
        var buffer = new Collider[16];
        return query(PhysicsWorld.Of(t.Engine), buffer);
    }

    // A unit box collider at the origin, then a change per case; the query is a unit box.
    [Theory]
    [InlineData("face contact", 0)]
    [InlineData("edge contact", 0)]
    [InlineData("penetration 1e-3", 1)]
    [InlineData("penetration below the tolerance", 0)]
    [InlineData("query turned 45° into the side", 1)]
    [InlineData("query turned 45° near the corner", 0)]
    [InlineData("collider turned 45°", 1)]
    [InlineData("scaled parent", 1)]
    [InlineData("disabled", 0)]
    [InlineData("inactive object", 0)]
    [InlineData("wrong layer", 0)]
    [InlineData("right layer", 1)]
    public void OverlapBox_AgainstAUnitBox_GivesTheVerdictOfTheCase(string caseName, int expected)
    {
        using var t = new TestEngine();
        // The box reaches 0.5 from the origin on each axis, and so does the query box from its
        // centre; unturned, they touch at a distance of exactly 1.
        var collider = Box("target", Vector3.Zero);
        var centre = Vector3.Zero;
        var rotation = Quaternion.Identity;
        var mask = PhysicsApi.AllLayers;
        switch (caseName)
        {
            case "face contact": centre = new(1f, 0f, 0f); break;
            case "edge contact": centre = new(1f, 1f, 0f); break;
            case "penetration 1e-3": centre = new(1f - 1e-3f, 0f, 0f); break;
            // The boxes overlap by 0.00005 and this must not count, while 0.001 above must; the
            // tolerance lies between the two.
            case "penetration below the tolerance": centre = new(1f - 5e-5f, 0f, 0f); break;
            case "query turned 45° into the side":
                // Turned by 45°, the query's half diagonal is 0.707, so its corner reaches x =
                // 0.493, just inside the side at 0.5. Unturned it would stop at 0.7 and miss.
                centre = new(1.2f, 0f, 0f);
                rotation = Quat.Euler(0f, 45f, 0f);
                break;
            case "query turned 45° near the corner":
                // The turned box's bounds overlap the target's; the boxes themselves do not.
                centre = new(1.1f, 0f, 1.1f);
                // Along the diagonal the query's centre is 1.556 away; less its half width of 0.5
                // that leaves 1.056, beyond the target's corner at 0.707. A test by bounds alone
                // would report a hit, as those reach in to 0.393.
                rotation = Quat.Euler(0f, 45f, 0f);
                break;
            case "collider turned 45°":
                // The mirror image of the turned query: the collider's corner reaches 0.707 and
                // the query starts at 0.7.
                collider.transform.rotation = Quat.Euler(0f, 45f, 0f);
                centre = new(1.2f, 0f, 0f);
                break;
            case "scaled parent":
                var parent = new GameObject("parent").transform;
                parent.localScale = new Vector3(2f);
                // Keeps the local scale of 1, so the parent doubles the box to reach x = 1. The
                // query starts at 0.9 and overlaps; without the scale it would be clear of 0.5.
                collider.transform.SetParent(parent, false);
                centre = new(1.4f, 0f, 0f);
                break;
            // At 0.5 the boxes overlap deeply, so a count of 0 can come only from the filter under
            // test. The same holds for the inactive object and the layer cases.
            case "disabled": collider.enabled = false; centre = new(0.5f, 0f, 0f); break;
            case "inactive object": collider.gameObject.SetActive(false); centre = new(0.5f, 0f, 0f); break;
            case "wrong layer":
                collider.gameObject.layer = LayerMask.NameToLayer("Room");
                mask = LayerMask.GetMask("Gameplay");
                centre = new(0.5f, 0f, 0f);
                break;
            case "right layer":
                collider.gameObject.layer = LayerMask.NameToLayer("Room");
                // A mask may name several layers; it is enough that the collider's layer is among
                // them.
                mask = LayerMask.GetMask("Gameplay", "Room");
                centre = new(0.5f, 0f, 0f);
                break;
            // A misspelt case name fails here instead of running with the unchanged setup.
            default: throw new ArgumentException(caseName);
        }

        // The second argument is half the size, so 0.5 makes the unit query box.
        var count = Count(t, (w, b) => w.OverlapBoxNonAlloc(centre, new Vector3(0.5f), b, rotation, mask));

        Assert.Equal(expected, count);
    }

    // A unit box collider at the origin and a sphere per case.
    [Theory]
    [InlineData("face contact", 1f, 0f, 0f, 0.5f, 0)]
    [InlineData("penetration 1e-3", 0.999f, 0f, 0f, 0.5f, 1)]
    [InlineData("edge contact", 0.853553f, 0.853553f, 0f, 0.5f, 0)]
    [InlineData("centre inside", 0.2f, 0.1f, 0f, 0.01f, 1)]
    [InlineData("clear miss", 3f, 0f, 0f, 1f, 0)]
    public void OverlapSphere_AgainstAUnitBox_NeedsTheCentreCloserThanTheRadiusLessTheTolerance(
        string caseName, float x, float y, float z, float radius, int expected)
    {
        using var t = new TestEngine();
        Box("target", Vector3.Zero);

        // The verdict depends on the distance from the sphere's centre to the nearest point of the
        // box. At the edge case that is 0.353553 on both x and y, together 0.5, which equals the
        // radius and so only touches. A centre inside the box counts whatever the radius.
        var count = Count(t, (w, b) => w.OverlapSphereNonAlloc(new Vector3(x, y, z), radius, b));

        // Used in place of Assert.Equal so that the case name appears in the failure message.
        Assert.True(expected == count, caseName);
    }

    [Theory]
    [InlineData("collider turned 45°", 1)]
    [InlineData("scaled parent", 1)]
    [InlineData("disabled", 0)]
    [InlineData("wrong layer", 0)]
    public void OverlapSphere_FollowsTheColliderPoseAndFilters(string caseName, int expected)
    {
        using var t = new TestEngine();
        var collider = Box("target", Vector3.Zero);
        // The sphere reaches down to x = 0.7, clear of the unchanged box at 0.5, so the first two
        // cases hit only because the collider's pose is taken into account.
        var centre = new Vector3(0.75f, 0f, 0f);
        var radius = 0.05f;
        var mask = PhysicsApi.AllLayers;
        switch (caseName)
        {
            case "collider turned 45°":
                // The corner now reaches x = 0.707, within 0.05 of the centre.
                collider.transform.rotation = Quat.Euler(0f, 45f, 0f);
                break;
            case "scaled parent":
                var parent = new GameObject("parent").transform;
                parent.localScale = new Vector3(2f);
                // With a parent scale of 2 the box reaches x = 1, which puts the sphere's centre
                // inside it.
                collider.transform.SetParent(parent, false);
                break;
            case "disabled":
                collider.enabled = false;
                // Large enough to reach the box, so that the disabled state alone explains the 0;
                // the wrong layer case does the same.
                radius = 1f;
                break;
            case "wrong layer":
                collider.gameObject.layer = LayerMask.NameToLayer("Characters");
                mask = LayerMask.GetMask("Room");
                radius = 1f;
                break;
        }

        Assert.Equal(expected, Count(t, (w, b) => w.OverlapSphereNonAlloc(centre, radius, b, mask)));
    }

    [Fact]
    public void OverlapSphere_AgainstASphereCollider_TouchingIsNotOverlapping()
    {
        using var t = new TestEngine();
        var sphere = new GameObject("ball").AddComponent<SphereCollider>();
        sphere.radius = 1f;

        // The radii add up to 1.5, so at that distance the spheres touch and do not count; 0.001
        // closer they do.
        Assert.Equal(0, Count(t, (w, b) => w.OverlapSphereNonAlloc(new Vector3(1.5f, 0f, 0f), 0.5f, b)));
        Assert.Equal(1, Count(t, (w, b) => w.OverlapSphereNonAlloc(new Vector3(1.499f, 0f, 0f), 0.5f, b)));
        // The query box's near face is at 0.999, inside the collider's radius of 1 by the same
        // small amount.
        Assert.Equal(1, Count(t, (w, b) => w.OverlapBoxNonAlloc(new Vector3(1.499f, 0f, 0f), new Vector3(0.5f), b, Quaternion.Identity)));
    }

    [Fact]
    public void OverlapNonAlloc_CapsTheCountAtTheBuffer_InRegistrationOrder()
    {
        using var t = new TestEngine();
        // Twenty boxes, each 0.01 higher than the last, all overlap both queries below, so four
        // more qualify than the buffer can hold.
        var boxes = Enumerable.Range(0, 20).Select(i => Box("b" + i, new Vector3(0f, i * 0.01f, 0f))).ToArray();
        var buffer = new Collider[16];

        var boxCount = PhysicsWorld.Of(t.Engine).OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1f), buffer, Quaternion.Identity);
        Assert.Equal(16, boxCount);
        // The buffer holds the sixteen that were registered first, in that order.
        Assert.Equal(boxes.Take(16), buffer.Cast<BoxCollider>());

        var sphereCount = PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer);
        Assert.Equal(16, sphereCount);
        Assert.Equal(boxes.Take(16), buffer.Cast<BoxCollider>());
        // The variant that returns its own array is not limited by a buffer and reports all
        // twenty.
        Assert.Equal(20, PhysicsApi.OverlapSphere(Vector3.Zero, 1f).Length);
    }

    [Theory]
    [InlineData("miss", false, "", 0f)]
    [InlineData("straight on", true, "near", 4.5f)]
    [InlineData("origin inside skips that box", true, "far", 2.5f)]
    [InlineData("maximum distance short", false, "", 0f)]
    [InlineData("maximum distance exact", true, "near", 4.5f)]
    [InlineData("nearer of two registered later", true, "near", 4.5f)]
    [InlineData("tie goes to the first registered", true, "first", 4.5f)]
    [InlineData("ignore-raycast layer under the default mask", false, "", 0f)]
    [InlineData("ignore-raycast layer asked for", true, "near", 4.5f)]
    [InlineData("stretched box", true, "near", 3f)]
    [InlineData("disabled", false, "", 0f)]
    public void Raycast_FindsTheNearestEnteredCollider(string caseName, bool expectHit, string expectedName, float expectedDistance)
    {
        using var t = new TestEngine();
        // Starting 5 in front of the origin and looking along +z, the ray meets a unit box's front
        // face at z = -0.5, after 4.5.
        var origin = new Vector3(0f, 0f, -5f);
        var direction = Vector3.UnitZ;
        var maxDistance = float.PositiveInfinity;
        var mask = PhysicsApi.DefaultRaycastLayers;
        switch (caseName)
        {
            case "miss":
                Box("near", Vector3.Zero);
                direction = Vector3.UnitX;
                break;
            case "straight on":
                Box("near", Vector3.Zero);
                break;
            case "origin inside skips that box":
                // This box reaches from -1 to 1 and contains the ray's origin, so it is skipped;
                // the far box is entered at 3 - 0.5 = 2.5.
                Box("around", Vector3.Zero, new Vector3(2f));
                Box("far", new Vector3(0f, 0f, 3f));
                origin = Vector3.Zero;
                break;
            case "maximum distance short":
                Box("near", Vector3.Zero);
                maxDistance = 4.49f;
                break;
            case "maximum distance exact":
                Box("near", Vector3.Zero);
                // The limit is inclusive: a face at exactly the maximum distance is hit, while
                // 4.49 falls short.
                maxDistance = 4.5f;
                break;
            case "nearer of two registered later":
                // The farther box is registered first, so taking the first hit instead of the
                // nearest would fail.
                Box("far", new Vector3(0f, 0f, 3f));
                Box("near", Vector3.Zero);
                break;
            case "tie goes to the first registered":
                Box("first", Vector3.Zero);
                // Both boxes are entered at the same distance, so registration order has to
                // decide.
                Box("second", Vector3.Zero);
                break;
            case "ignore-raycast layer under the default mask":
                // Layer 2 is left out of the default raycast mask, so the ray passes through.
                Box("near", Vector3.Zero).gameObject.layer = 2;
                break;
            case "ignore-raycast layer asked for":
                Box("near", Vector3.Zero).gameObject.layer = 2;
                // A mask has one bit per layer, so this asks for layer 2 and nothing else.
                mask = 1 << 2;
                break;
            case "stretched box":
                // Scaled by 4 along z, the box reaches back to z = -2 and the ray enters after 5 -
                // 2 = 3.
                Box("near", Vector3.Zero).transform.localScale = new Vector3(1f, 1f, 4f);
                break;
            case "disabled":
                Box("near", Vector3.Zero).enabled = false;
                break;
            default: throw new ArgumentException(caseName);
        }

        var hit = PhysicsWorld.Of(t.Engine).Raycast(new Ray(origin, direction), out var info, maxDistance, mask);

        Assert.Equal(expectHit, hit);
        // On a miss the hit details are not compared; the expected name and distance are mere
        // placeholders in those cases.
        if (!expectHit)
            return;
        Assert.Equal(expectedName, info.collider!.name);
        Assert.Equal(expectedDistance, info.distance, 4);
        // The point lies on the ray at the hit distance, and the normal faces back towards the
        // origin.
        Assert.Equal(origin + direction * expectedDistance, info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
    }

    [Fact]
    public void Raycast_ReportsTheTurnedFaceNormal_AndTheChildsOwnTransform()
    {
        using var t = new TestEngine();
        var parent = new GameObject("furniture").transform;
        parent.rotation = Quat.Euler(0f, 90f, 0f);
        // The box is not turned itself; it gets its rotation from the parent alone.
        var box = Box("part", Vector3.Zero, new Vector3(1f, 1f, 3f), parent);

        // Turned a quarter, the box is 3 long along x; the ray comes from -x.
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out var hit));

        // Half of the length 3 lies towards the ray, so it enters after 5 - 1.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 4);
        // The world box keeps its own axes: the size stays (1, 1, 3) and the rotation carries the
        // turn. The bounds follow the world axes, so there the 3 moves to x.
        box.GetWorldBox(out var centre, out var rotation, out var size);
        Assert.Equal(Vector3.Zero, centre);
        Assert.Equal(parent.rotation, rotation);
        Assert.Equal(new Vector3(1f, 1f, 3f), size);
        Assert.Equal(new Vector3(3f, 1f, 1f), box.bounds.size, new Vector3Comparer(1e-5f));
        Assert.Equal(-1f, hit.normal.X, 5);
        Assert.Equal(0f, hit.normal.Z, 5);
        // The hit names the transform that holds the collider, not the parent at the top of the
        // furniture.
        Assert.Same(box.transform, hit.transform);
    }

    [Fact]
    public void Raycast_AgainstASphere_HitsWhereItEnters_AndMissesFromInside()
    {
        using var t = new TestEngine();
        var sphere = new GameObject("ball").AddComponent<SphereCollider>();
        // Lifts the sphere away from its object's position, so the ray at y = 1 goes through the
        // middle only if the offset is applied.
        sphere.center = new Vector3(0f, 1f, 0f);
        var world = PhysicsWorld.Of(t.Engine);

        Assert.True(world.Raycast(new Ray(new Vector3(0f, 1f, -5f), Vector3.UnitZ), out var hit));
        // The ray travels 5 to the centre, less the sphere's default radius of 0.5.
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        // A ray that starts inside does not report the far side on its way out, as with the boxes.
        Assert.False(world.Raycast(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitZ), out _));
        // Pointing away from the sphere: what lies behind the origin is not a hit.
        Assert.False(world.Raycast(new Ray(new Vector3(0f, 1f, -5f), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Colliders_AreFoundFromActivationUntilDestroyed_AndTemplatesNever()
    {
        using var t = new TestEngine();
        var world = PhysicsWorld.Of(t.Engine);
        // A detached object is not active in the scene, so its collider must stay out of the
        // world, although its copy's joins it.
        var template = GameObject.CreateDetached("template");
        template.AddComponent<BoxCollider>();
        var live = Box("live", Vector3.Zero);
        var copy = EngineObject.Instantiate(template);

        // The list shows the live box and then the copy, in the order they became active, with no
        // entry for the template.
        Assert.Equal(new Collider[] { live, copy.GetComponent<BoxCollider>()! }, world.Colliders);
        // Destroying the object takes its collider out at once, without a frame in between, and
        // leaves the copy's.
        EngineObject.Destroy(live.gameObject);
        Assert.Single(world.Colliders);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), world.gravity);
    }
}
