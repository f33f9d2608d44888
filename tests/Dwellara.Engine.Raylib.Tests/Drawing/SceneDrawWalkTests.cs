/*
 * Runs SceneDrawWalk over small scenes and checks the draw calls it makes, which are recorded
 * instead of rendered. The helpers add cameras and coloured meshes to the world behind _world;
 * Draw then steps the host, clears _target, runs the walk and returns the recorded calls, which a
 * test filters by kind. Expected positions go through RaylibAxes or have Z negated by hand,
 * because the engine and raylib point that axis in opposite directions. Two tests run the walk
 * directly, to keep a host step out of the part they check.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Raylib.Diagnostics;
using Dwellara.Engine.Raylib.Drawing;
using Dwellara.Engine.Raylib.Tests.Support;
using Dwellara.Engine.Rendering;
using Xunit;

namespace Dwellara.Engine.Raylib.Tests.Drawing;

public sealed class SceneDrawWalkTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly RecordingDrawTarget _target = new();
    private readonly SceneDrawWalk _walk = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Each call makes a new material, so changing one object's colour or queue cannot affect
    /// another. An object is blended either by a queue such as 3000 or, at the default 2000, by a
    /// colour with alpha below 1.
    /// </summary>
    private static Material Coloured(Color colour, int queue = 2000) => new(Shader.Find("Unlit/Color")) { color = colour, renderQueue = queue };

    private static GameObject Solid(string name, Mesh mesh, Vector3 position, Color colour, int queue = 2000)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = Coloured(colour, queue);
        return go;
    }

    /// <summary>
    /// By default the camera sits at Z -10 and looks along +Z, so a larger Z is farther away. The
    /// position is nullable because a parameter's default must be a compile-time constant, which
    /// this vector is not.
    /// </summary>
    private static Camera MakeCamera(string name = "Main Camera", float depth = 0f, Vector3? position = null)
    {
        var go = new GameObject(name);
        go.transform.position = position ?? new Vector3(0f, 0f, -10f);
        var camera = go.AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    /// <summary>
    /// The result is the target's list, which the next Draw clears and refills, so finish reading
    /// one result before asking for another.
    /// </summary>
    private List<DrawCall> Draw()
    {
        _world.Host.Step();
        _target.Clear();
        _walk.Draw(_world.Engine, _target);
        return _target.Calls;
    }

    [Fact]
    public void TestScene_DrawsEveryPrimitiveOnceInItsColour_ThroughTheMainCameraConverted()
    {
        _world.Engine.Scenes.Register(new PrimitivesScene());
        _world.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);

        var calls = Draw();

        // Single also fails if a second view is begun, so this covers the number of views as well
        // as the contents of the one.
        var view = Assert.Single(calls, c => c.Kind == DrawKind.BeginView).View;
        var camera = GameObject.Find("Main Camera")!.transform;
        Assert.Equal(RaylibAxes.Point(camera.position), view.Position);
        // The look-at point lies one unit along the camera's forward, added in engine space and
        // converted afterwards. The tolerance absorbs the rounding of the rotation.
        Assert.True(Vector3.Distance(RaylibAxes.Point(camera.position + camera.forward), view.Target) < 1e-5f);
        Assert.Equal(new Rect(0f, 0f, 540f, 960f), view.PixelRect);
        Assert.Equal(540f / 960f, view.Aspect, 5);
        Assert.Equal(50f, view.FovY);
        Assert.Equal(PrimitivesScene.Background, view.Background);

        var primitives = calls.Where(c => c.Kind == DrawKind.Primitive).ToArray();
        // Compared as a sequence, so the order counts too; the bar is read from index 4 below on
        // the strength of it.
        Assert.Equal(new[]
        {
            (MeshShape.Slab, PrimitivesScene.FloorColour),
            (MeshShape.Box, PrimitivesScene.RedBoxColour),
            (MeshShape.Box, PrimitivesScene.GreenBoxColour),
            (MeshShape.Sphere, PrimitivesScene.BlueSphereColour),
            (MeshShape.Box, PrimitivesScene.BarColour),
            (MeshShape.Cylinder, PrimitivesScene.CylinderColour),
            (MeshShape.Capsule, PrimitivesScene.CapsuleColour),
            (MeshShape.Quad, PrimitivesScene.PaneColour),
        }, primitives.Select(c => (c.Shape, c.Color)));
        var bar = GameObject.Find("Bar")!.transform;
        var barCall = primitives[4];
        Assert.Equal(new Vector3(4f, 0.3f, 0.3f), barCall.Size);
        // The bar is 4 long, so local (2, 0, 0) is the centre of one end face. Model must carry
        // the converted local point to where the converted world point lies. An end is used
        // because the centre would stay put under a wrong rotation.
        var end = Vector3.Transform(RaylibAxes.Point(new Vector3(2f, 0f, 0f)), barCall.Model);
        Assert.True(Vector3.Distance(RaylibAxes.Point(bar.TransformPoint(new Vector3(2f, 0f, 0f))), end) < 1e-5f);

        var line = Assert.Single(calls, c => c.Kind == DrawKind.Line);
        Assert.Equal(new Vector3(0f, 0.02f, -4f), line.B);
        var text = Assert.Single(calls, c => c.Kind == DrawKind.WorldText);
        Assert.Same(GameObject.Find("Label")!.GetComponent<WorldText>(), text.Item);
    }

    /// <summary>
    /// Seen from Z -10, the blended boxes are 18 (green), 12 (blue) and 8 (red) away, and are
    /// expected in that order after the white one. They are created in a different order, so
    /// creation order cannot pass for sorting. Green is blended through its queue, the other two
    /// through their alpha.
    /// </summary>
    [Fact]
    public void BlendedRenderers_DrawAfterTheOpaqueOnes_FarToNear_BetweenBlendMarks()
    {
        MakeCamera();
        Solid("near glass", Mesh.Box(Vector3.One), new Vector3(0f, 0f, -2f), new Color(1f, 0f, 0f, 0.5f));
        Solid("opaque", Mesh.Box(Vector3.One), new Vector3(0f, 0f, 5f), Color.white);
        Solid("far queued", Mesh.Box(Vector3.One), new Vector3(0f, 0f, 8f), Color.green, queue: 3000);
        Solid("middle glass", Mesh.Box(Vector3.One), new Vector3(0f, 0f, 2f), new Color(0f, 0f, 1f, 0.2f));

        var calls = Draw();

        var order = calls.Where(c => c.Kind is DrawKind.Primitive or DrawKind.BeginBlended or DrawKind.EndBlended)
            .Select(c => c.Kind == DrawKind.Primitive ? c.Color.ToString() : c.Kind.ToString()).ToArray();
        Assert.Equal(new[]
        {
            Color.white.ToString(), "BeginBlended", Color.green.ToString(), new Color(0f, 0f, 1f, 0.2f).ToString(),
            new Color(1f, 0f, 0f, 0.5f).ToString(), "EndBlended",
        }, order);
    }

    [Fact]
    public void HiddenThings_AreNotDrawn_InactiveObject_DisabledRenderer_CulledLayer_NoMesh()
    {
        var camera = MakeCamera();
        // Every layer bit stays set except bit 5, the layer given to the culled box below.
        camera.cullingMask = ~(1 << 5);
        // Each object has its own colour, so a failure shows which hidden one was drawn.
        Solid("drawn", Mesh.Box(Vector3.One), Vector3.Zero, Color.white);
        Solid("inactive", Mesh.Box(Vector3.One), Vector3.Zero, Color.red).SetActive(false);
        Solid("disabled", Mesh.Box(Vector3.One), Vector3.Zero, Color.green).GetComponent<MeshRenderer>()!.enabled = false;
        Solid("culled", Mesh.Box(Vector3.One), Vector3.Zero, Color.blue).layer = 5;
        new GameObject("no mesh").AddComponent<MeshRenderer>().sharedMaterial = Coloured(Color.yellow);

        var calls = Draw();

        Assert.Equal(new[] { Color.white }, calls.Where(c => c.Kind == DrawKind.Primitive).Select(c => c.Color));
    }

    /// <summary>
    /// A renderer with a mesh but no material must still produce a primitive; only a missing mesh
    /// makes the walk pass over it, as the test above shows.
    /// </summary>
    [Fact]
    public void ARendererWithoutAMaterial_IsDrawnInTheMissingMaterialColour()
    {
        MakeCamera();
        var go = new GameObject("bare");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Sphere(1f);
        go.AddComponent<MeshRenderer>();

        var call = Assert.Single(Draw(), c => c.Kind == DrawKind.Primitive);

        Assert.Equal(SceneDrawWalk.MissingMaterial, call.Color);
    }

    [Fact]
    public void Cameras_DrawIntoTexturesFirst_ThenToTheScreenByDepth()
    {
        var top = MakeCamera("top", depth: 2f);
        var bottom = MakeCamera("bottom", depth: -1f);
        // Has the highest depth of the three, yet its view must come first because it draws into a
        // texture.
        var mirror = MakeCamera("mirror", depth: 5f);
        mirror.targetTexture = new RenderTexture(64, 32);
        mirror.orthographic = true;
        mirror.orthographicSize = 3f;

        var views = Draw().Where(c => c.Kind == DrawKind.BeginView).Select(c => c.View).ToArray();

        Assert.Equal(new[] { mirror.targetTexture, null, null }, views.Select(v => v.TargetTexture));
        Assert.Equal(new[] { 64f, 540f, 540f }, views.Select(v => v.PixelRect.width));
        // For an orthographic camera FovY carries a height in world units, not an angle:
        // orthographicSize 3 is half the height, giving 6. The aspect comes from the 64 by 32
        // texture, giving 2.
        Assert.Equal(6f, views[0].FovY);
        Assert.Equal(2f, views[0].Aspect);
        Assert.Equal(new[] { bottom.transform.position.Z, top.transform.position.Z }.Select(z => -z), views.Skip(1).Select(v => v.Position.Z));
    }

    [Fact]
    public void DoorWall_IsDrawnAsItsSolidPieces_PlacedAroundTheOpening()
    {
        MakeCamera();
        var wall = Solid("wall", Mesh.Wall(MeshShape.WallDoor, new Vector3(4f, 3f, 0.2f), new Rect(-0.5f, 0f, 1f, 2f)), new Vector3(0f, 1.5f, 3f), Color.white);
        // The quarter turn moves the pieces' sideways offsets onto the Z axis, so a piece placed
        // without the wall's rotation would land visibly elsewhere.
        wall.transform.rotation = Quat.Euler(0f, 90f, 0f);
        var pieces = new List<Bounds>();
        wall.GetComponent<MeshFilter>()!.sharedMesh!.GetSolidBoxes(pieces);

        var calls = Draw().Where(c => c.Kind == DrawKind.Primitive).ToArray();

        // The calls are then matched to the pieces by index, so they must follow the order
        // GetSolidBoxes gives.
        Assert.Equal(3, pieces.Count);
        Assert.Equal(pieces.Select(p => p.size), calls.Select(c => c.Size));
        for (var i = 0; i < pieces.Count; i++)
        {
            var expected = RaylibAxes.Point(wall.transform.TransformPoint(pieces[i].center));
            // Transforming the zero vector yields Model's translation, which is where the centre
            // of the box ends up.
            var actual = Vector3.Transform(Vector3.Zero, calls[i].Model);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"piece {i}: {expected} vs {actual}");
            Assert.Equal(MeshShape.Box, calls[i].Shape);
        }
    }

    [Fact]
    public void LinesDebugLinesAndParticles_AreDrawnMirrored_ParticlesBlended()
    {
        MakeCamera();
        var list = new GameObject("lines").AddComponent<LineList>();
        list.width = 3f;
        list.Add(new Vector3(0f, 0f, 1f), new Vector3(1f, 2f, 3f), Color.red);
        var emitter = new GameObject("sparks");
        emitter.transform.position = new Vector3(0f, 0f, 4f);
        var particles = emitter.AddComponent<ParticleSystem>();
        particles.main.startLifetime = 1f;
        particles.emission.rateOverTime = 30f;
        particles.Play();
        // The emitter needs simulated time before it has any particles to draw.
        _world.Host.Step();
        _world.Host.Step();
        // Queued after the last step and drawn by calling the walk directly, so no host step comes
        // between the debug line and the walk.
        DebugDraw.Line(new Vector3(1f, 1f, 1f), new Vector3(2f, 2f, 2f), Color.cyan);

        _target.Clear();
        _walk.Draw(_world.Engine, _target);
        var calls = _target.Calls;

        var lines = calls.Where(c => c.Kind == DrawKind.Line).ToArray();
        // Only Z changes sign: (1, 2, 3) becomes (1, 2, -3). Number carries the width, 3 from the
        // list and 1 for the debug line, which was given none.
        Assert.Equal(new[] { (new Vector3(0f, 0f, -1f), new Vector3(1f, 2f, -3f), 3f), (new Vector3(1f, 1f, -1f), new Vector3(2f, 2f, -2f), 1f) },
            lines.Select(l => (l.A, l.B, l.Number)));
        var begin = calls.FindIndex(c => c.Kind == DrawKind.BeginBlended);
        var end = calls.FindIndex(c => c.Kind == DrawKind.EndBlended);
        var sparks = calls.Select((c, i) => (c, i)).Where(p => p.c.Kind == DrawKind.Particle).ToArray();
        // Needed because Assert.All passes on an empty sequence. The index range then places each
        // particle strictly between the two blend marks.
        Assert.NotEmpty(sparks);
        Assert.All(sparks, p => Assert.InRange(p.i, begin + 1, end - 1));
        Assert.All(sparks, p => Assert.True(p.c.A.Z < 0f));
    }

    [Fact]
    public void ColliderBoxes_AreDrawnOnlyWhenAsked()
    {
        MakeCamera();
        var go = new GameObject("crate");
        go.transform.position = new Vector3(1f, 0f, 2f);
        go.transform.rotation = Quat.Euler(0f, 30f, 0f);
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 1f);

        // Collider boxes are off until DrawColliders is set; the same scene is drawn twice so that
        // the flag is the only difference.
        Assert.DoesNotContain(Draw(), c => c.Kind == DrawKind.WireBox);
        _walk.DrawColliders = true;
        var box = Assert.Single(Draw(), c => c.Kind == DrawKind.WireBox);

        // The position is mirrored, from Z 2 to -2, but the size is an extent and stays positive.
        // Rotation is passed separately, so the size remains the unrotated one.
        Assert.Equal(new Vector3(1f, 0f, -2f), box.A);
        Assert.Equal(new Vector3(2f, 1f, 1f), box.Size);
        Assert.Equal(RaylibAxes.Rotation(go.transform.rotation), box.Rotation);
    }

    [Fact]
    public void WorldText_IsCentredWhereTheEngineCameraProjectsIt_InRaylibRows_SizedByDepth()
    {
        var camera = MakeCamera();
        camera.fieldOfView = 60f;
        var go = new GameObject("label");
        go.transform.position = new Vector3(1f, 2f, 10f);
        var text = go.AddComponent<WorldText>();
        text.text = "Hello <sprite=0>";
        text.fontSize = 1f;
        var behind = new GameObject("behind");
        // Lies 10 units behind the camera, so it must give no call; Single below would fail on a
        // second one.
        behind.transform.position = new Vector3(0f, 0f, -20f);
        behind.AddComponent<WorldText>().text = "unseen";

        var call = Assert.Single(Draw(), c => c.Kind == DrawKind.WorldText);

        var screen = camera.WorldToScreenPoint(go.transform.position);
        // The engine counts screen rows from the bottom and raylib from the top, hence 960 minus
        // Y.
        Assert.Equal(new Vector3(screen.X, 960f - screen.Y, 0f), call.A);
        // The label is 20 units in front of the camera. Half of the 60 degree view is 30 degrees,
        // or pi / 6, so the view is 2 * 20 * tan(30°), about 23.09 units, high there. A font size
        // of 1 unit therefore covers 960 / 23.09, about 41.57 pixels.
        Assert.Equal(960f / (2f * 20f * MathF.Tan(MathF.PI / 6f)), call.Number, 3);
    }

    /// <summary>
    /// The light factor is 0.25 at positions 0 and 1 and full at 0.5; position 2, past the end of
    /// the day, also gives 0.25. At position 0 the red of 0.8 becomes 0.2 and the blue of 0.2
    /// becomes 0.05, while alpha keeps its value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.25f)]
    public void CyclePosition_TintsTheClearColour_DarkAtTheEndsOfTheDay(float position, float light)
    {
        var camera = MakeCamera();
        camera.backgroundColor = new Color(0.8f, 0.4f, 0.2f, 1f);
        _world.Render.Globals.SetFloat(SceneDrawWalk.CyclePositionGlobal, position);

        var view = Assert.Single(Draw(), c => c.Kind == DrawKind.BeginView).View;

        Assert.Equal(0.8f * light, view.Background.r, 4);
        Assert.Equal(0.2f * light, view.Background.b, 4);
        Assert.Equal(1f, view.Background.a);
    }

    /// <summary>
    /// Position 0 would cut a screen camera's clear colour to a quarter, so an unchanged colour
    /// shows that the tint is skipped for texture targets. Exact comparison works because no
    /// arithmetic is expected.
    /// </summary>
    [Fact]
    public void CyclePosition_LeavesTheClearColourOfACameraDrawingIntoATexture()
    {
        var camera = MakeCamera();
        camera.backgroundColor = new Color(0.8f, 0.4f, 0.2f, 1f);
        camera.targetTexture = new RenderTexture(64, 64);
        _world.Render.Globals.SetFloat(SceneDrawWalk.CyclePositionGlobal, 0f);

        var view = Assert.Single(Draw(), c => c.Kind == DrawKind.BeginView).View;

        Assert.Equal((0.8f, 0.4f, 0.2f), (view.Background.r, view.Background.g, view.Background.b));
    }

    [Fact]
    public void WarmWalk_OfTheTestScene_AllocatesNothing()
    {
        _world.Engine.Scenes.Register(new PrimitivesScene());
        _world.Engine.Scenes.LoadScene(PrimitivesScene.SceneName);
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.Play();
        var wall = Solid("wall", Mesh.Wall(MeshShape.WallWindow, new Vector3(4f, 3f, 0.2f), new Rect(-0.5f, 1f, 1f, 1f)), new Vector3(0f, 1.5f, 3f), Color.white);
        _walk.DrawColliders = true;
        wall.AddComponent<BoxCollider>();
        // Warm-up: first runs allocate while code is compiled and reusable buffers grow, and the
        // steps inside Draw give the emitter time to produce particles.
        for (var i = 0; i < 10; i++)
            Draw();

        // The counter covers this thread only. The loop leaves out Host.Step so that just the walk
        // and the recording target are measured, which means the target must reuse its storage as
        // well.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            _target.Clear();
            _walk.Draw(_world.Engine, _target);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Checked after the count is taken, since these queries may allocate. They show that the
        // measured walks really included particles and collider boxes, and did not reach zero by
        // skipping them.
        Assert.Contains(_target.Calls, c => c.Kind == DrawKind.Particle);
        Assert.Contains(_target.Calls, c => c.Kind == DrawKind.WireBox);
    }
}
