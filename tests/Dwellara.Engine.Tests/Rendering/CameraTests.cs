/*
 * Checks the camera's conversions between world, screen and viewport space, and also its frustum
 * planes, main-camera choice, draw order, aspect ratio and the host's screen size. Objects are
 * built through constructors that take no engine, so a test creates its TestEngine first and
 * disposes it at the end. The geometric tests take their camera from MakeCamera, which fixes the
 * screen size and lens, and compare results with hand-worked numbers within a small tolerance.
 * DistanceToRay lets the round-trip test judge a ray without depending on where along it the point
 * lies.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The literal rows below are worked out for this 4:3 size, for example 5.3333 = 4 × 800 / 600,
    /// so a change here means recalculating them.
    /// </summary>
    private const int Width = 800;
    private const int Height = 600;

    /// <summary>
    /// Builds a camera tagged as main on an 800 × 600 screen. Both lens settings are filled in
    /// whatever the projection, so a test can flip orthographic later and still know the view: half
    /// height 4 when orthographic, 25° either side of forward vertically when perspective.
    /// </summary>
    private static Camera MakeCamera(TestEngine t, bool orthographic, Vector3 position, Vector3 euler)
    {
        ScreenState.Of(t.Engine).SetSize(Width, Height);
        var go = new GameObject("camera") { tag = Tags.MainCamera };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 4f;
        camera.fieldOfView = 50f;
        return camera;
    }

    /// <summary>
    /// Projects the point onto the ray and measures the gap to that nearest spot. The dot product
    /// is a distance along the ray only if the direction has unit length.
    /// </summary>
    private static float DistanceToRay(Ray ray, Vector3 point)
    {
        var along = Vector3.Dot(point - ray.origin, ray.direction);
        return Vector3.Distance(ray.GetPoint(along), point);
    }

    // Pose: camera position and Euler angles; the world point is projected and cast back.
    [Theory]
    [InlineData(false, 0f, 0f, -10f, 0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(false, 0f, 12f, -8f, 50f, 0f, 0f, -3f, 0.5f, 4f)]
    [InlineData(false, 5f, 3f, 5f, 20f, 225f, 0f, 2f, 0f, 1f)]
    [InlineData(false, 0f, 0f, 0f, 0f, 90f, 10f, 20f, -2f, 3f)]
    [InlineData(true, 0f, 0f, -10f, 0f, 0f, 0f, 1f, 2f, 3f)]
    [InlineData(true, 0f, 12f, -8f, 50f, 0f, 0f, -3f, 0.5f, 4f)]
    [InlineData(true, 5f, 3f, 5f, 20f, 225f, 0f, 2f, 0f, 1f)]
    public void WorldPoint_ProjectedAndCastBack_IsHitAgain(bool orthographic, float px, float py, float pz, float ex, float ey, float ez,
        float wx, float wy, float wz)
    {
        using var t = new TestEngine();
        var camera = MakeCamera(t, orthographic, new Vector3(px, py, pz), new Vector3(ex, ey, ez));
        var world = new Vector3(wx, wy, wz);
        var target = new GameObject("target").AddComponent<BoxCollider>();
        target.transform.position = world;
        // The collider is only 0.05 wide, so the raycast further down hits it only if the ray
        // passes within a few hundredths of the projected point.
        target.size = new Vector3(0.05f);

        var screen = camera.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, Width);
        Assert.InRange(screen.Y, 0f, Height);
        // Screen Z is depth along the camera's forward axis, not straight-line distance. In the
        // first row the offset is (1, 2, 13) and forward is +Z, so Z is 13.
        Assert.Equal(Vector3.Dot(world - camera.transform.position, camera.transform.forward), screen.Z, 3);

        var ray = camera.ScreenPointToRay(screen);
        Assert.True(DistanceToRay(ray, world) < 1e-3f, $"ray misses the point by {DistanceToRay(ray, world)}");
        Assert.True(PhysicsWorld.Of(t.Engine).Raycast(ray, out var hit));
        Assert.Same(target, hit.collider);
        Assert.Equal(world, camera.ScreenToWorldPoint(screen), new Vector3Comparer(1e-3f));
        // The same round trip through viewport coordinates, which must agree with the screen route
        // on where the point is.
        var viewport = camera.WorldToViewportPoint(world);
        Assert.True(DistanceToRay(camera.ViewportPointToRay(viewport), world) < 1e-3f);
    }

    [Fact]
    public void ScreenPointToRay_StartsOnTheNearPlane_AndRunsAlongForwardWhenOrthographic()
    {
        using var t = new TestEngine();
        var perspective = MakeCamera(t, false, new Vector3(0f, 1f, -5f), Vector3.Zero);
        perspective.nearClipPlane = 0.5f;

        var centre = perspective.ScreenPointToRay(new Vector2(Width / 2f, Height / 2f));
        // The origin is on the near plane rather than at the camera: -5 + 0.5 = -4.5 in Z.
        Assert.Equal(new Vector3(0f, 1f, -4.5f), centre.origin, new Vector3Comparer(1e-5f));
        Assert.Equal(Vector3.UnitZ, centre.direction, new Vector3Comparer(1e-5f));
        // The bottom-left corner looks down and to the left.
        var corner = perspective.ScreenPointToRay(Vector2.Zero);
        Assert.True(corner.direction.X < 0f && corner.direction.Y < 0f);

        // Switching the projection on the same camera must take effect at the next call, without
        // rebuilding anything.
        perspective.orthographic = true;
        var ortho = perspective.ScreenPointToRay(Vector2.Zero);
        Assert.Equal(Vector3.UnitZ, ortho.direction, new Vector3Comparer(1e-5f));
        // Orthographic rays differ in origin, not direction. The left edge is -4 × 800 / 600 =
        // -5.333 and the bottom edge is 1 - 4 = -3, still on the near plane.
        Assert.Equal(new Vector3(-4f * Width / Height, 1f - 4f, -4.5f), ortho.origin, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(false, 400f, 300f, 0f, 0f, 0f, 0f)]
    [InlineData(false, 0f, 600f, 0f, 0f, 0f, 0f)]
    [InlineData(false, 400f, 300f, 10f, 0f, 0f, 10f)]
    [InlineData(false, 0f, 0f, 10f, -6.2173f, -4.6630f, 10f)]
    [InlineData(false, 800f, 600f, 10f, 6.2173f, 4.6630f, 10f)]
    [InlineData(true, 400f, 300f, 0f, 0f, 0f, 0f)]
    [InlineData(true, 0f, 0f, 0f, -5.3333f, -4f, 0f)]
    [InlineData(true, 800f, 600f, 10f, 5.3333f, 4f, 10f)]
    public void ScreenToWorldPoint_AtDepths0And10_GivesThePointInFrontOfTheCamera(bool orthographic, float sx, float sy, float depth,
        float lx, float ly, float lz)
    {
        using var t = new TestEngine();
        var camera = MakeCamera(t, orthographic, new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f));

        // In perspective the view's half height at depth 10 is 10 × tan 25° = 4.663 and its half
        // width 4/3 of that, 6.217. At depth 0 it shrinks to nothing, so even a corner pixel gives
        // the camera's own position. An orthographic view keeps 5.3333 by 4 at both depths.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, depth));

        // Local (x, y, z) of a camera turned 90° about Y is world (z, y, -x) from its position.
        Assert.Equal(new Vector3(1f + lz, 2f + ly, 3f - lx), world, new Vector3Comparer(1e-3f));
    }

    // The point in camera space (x right, y up, z forward) → the plane it is outside of, or -1 inside.
    [Theory]
    [InlineData(false, 0f, 0f, 5f, -1)]
    [InlineData(false, -20f, 0f, 5f, 0)]
    [InlineData(false, 20f, 0f, 5f, 1)]
    [InlineData(false, 0f, -20f, 5f, 2)]
    [InlineData(false, 0f, 20f, 5f, 3)]
    [InlineData(false, 0f, 0f, 0.1f, 4)]
    [InlineData(false, 0f, 0f, -5f, 4)]
    [InlineData(false, 0f, 0f, 150f, 5)]
    [InlineData(true, 0f, 0f, 5f, -1)]
    [InlineData(true, -6f, 0f, 5f, 0)]
    [InlineData(true, 6f, 0f, 5f, 1)]
    [InlineData(true, 0f, -4.5f, 5f, 2)]
    [InlineData(true, 0f, 4.5f, 5f, 3)]
    [InlineData(true, 3f, 3f, 0.1f, 4)]
    [InlineData(true, 0f, 0f, 150f, 5)]
    public void FrustumPlanes_LeftRightBottomTopNearFar_HaveInwardNormals(bool orthographic, float x, float y, float z, int outsidePlane)
    {
        using var t = new TestEngine();
        var camera = MakeCamera(t, orthographic, new Vector3(2f, 5f, -3f), new Vector3(30f, 40f, 0f));
        // The rows at depth 150 count on this far plane at 100.
        camera.farClipPlane = 100f;
        // The row is given in camera space, so the same numbers hold whatever the camera's pose;
        // the tilted pose here makes the planes face off-axis directions.
        var world = camera.CameraToWorldPoint(new Vector3(x, y, z));

        var planes = GeometryUtility.CalculateFrustumPlanes(camera);

        for (var i = 0; i < 6; i++)
        {
            var distance = planes[i].GetDistanceToPoint(world);
            // For an outside point only the named plane is checked, because other planes may
            // reject it too: a point 5 behind a perspective camera is also outside the four side
            // planes.
            if (i == outsidePlane)
                Assert.True(distance < 0f, $"plane {i} should have the point outside, distance {distance}");
            else if (outsidePlane == -1)
                Assert.True(distance > 0f, $"plane {i} should have the point inside, distance {distance}");
        }
        // The box is just 0.01 wide, so it must get the same verdict as the point at its centre.
        Assert.Equal(outsidePlane == -1, GeometryUtility.TestPlanesAABB(planes, new Bounds(world, new Vector3(0.01f))));
    }

    [Fact]
    public void CameraMain_IsTheFirstEnabledCameraTaggedMainCamera()
    {
        using var t = new TestEngine();
        Assert.Null(Camera.main);
        var untagged = new GameObject("ui").AddComponent<Camera>();
        var first = new GameObject("first") { tag = Tags.MainCamera }.AddComponent<Camera>();
        var second = new GameObject("second") { tag = Tags.MainCamera }.AddComponent<Camera>();

        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // Deactivating the object has to rule a camera out just as disabling the component did
        // above.
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        // The untagged camera is still active and listed, so main was null for want of a tag, not
        // for want of cameras.
        Assert.Equal(new[] { untagged }, Camera.allCameras);
    }

    [Fact]
    public void Cameras_DrawByDepth_ThenInActivationOrder()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").AddComponent<Camera>();
        var b = new GameObject("b").AddComponent<Camera>();
        var c = new GameObject("c").AddComponent<Camera>();
        a.depth = 1f;
        b.depth = -1f;
        c.depth = 1f;

        // Lowest depth comes first, so b at -1 leads; a and c tie at 1 and keep the order in which
        // they became active.
        Assert.Equal(new[] { b, a, c }, RenderWorld.Of(t.Engine).DrawOrder());
        Assert.Equal(3, Camera.allCamerasCount);
    }

    [Fact]
    public void Aspect_FollowsTheScreenOrTheTargetTexture_UnlessSet()
    {
        using var t = new TestEngine();
        var camera = MakeCamera(t, false, Vector3.Zero, Vector3.Zero);
        Assert.Equal(800f / 600f, camera.aspect, 5);

        // A target texture replaces the screen as the source of size: 256 / 512 = 0.5.
        camera.targetTexture = new RenderTexture(256, 512);
        Assert.Equal(0.5f, camera.aspect, 5);
        // Screen coordinates are now texture pixels, so a point on the view axis lands at the
        // middle, (128, 256).
        Assert.Equal(new Vector3(128f, 256f, 5f), camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f)), new Vector3Comparer(1e-3f));

        camera.aspect = 2f;
        Assert.Equal(2f, camera.aspect);
        // After the reset the ratio comes from the texture again, not from the screen.
        camera.ResetAspect();
        Assert.Equal(0.5f, camera.aspect, 5);
    }

    [Fact]
    public void Screen_IsSetByTheHost_WithATruncatedCentre()
    {
        using var t = new TestEngine();
        var screen = ScreenState.Of(t.Engine);
        Assert.Equal((ScreenState.DefaultWidth, ScreenState.DefaultHeight), (Screen.width, Screen.height));
        var resized = 0;
        screen.resized += (_, _) => resized++;

        screen.SetSize(801, 601);
        // Setting an unchanged size must not raise the event, hence a single resize counted below.
        screen.SetSize(801, 601);

        // 801 / 2 and 601 / 2 lose their halves, giving 400 and 300.
        Assert.Equal(new Vector2(400f, 300f), screen.center);
        Assert.Equal(new Rect(0f, 0f, 801f, 601f), Screen.safeArea);
        Assert.Equal(1, resized);
        Assert.Throws<ArgumentOutOfRangeException>(() => screen.SetSize(0, 10));
    }
}
