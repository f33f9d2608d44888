/*
 * Checks the objects that describe what is to be drawn: materials, renderers, meshes, text, lines,
 * textures, sprites and shader globals. Nothing is rendered; the tests read back the state that a
 * drawing backend would consume. Tests that need scene objects create a TestEngine first, and its
 * RenderWorld lists the active drawables and holds that engine's debug lines and shader globals.
 * Much of the checking concerns ownership: which objects share a material or settings, and when a
 * private copy is made.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Rendering;

public class RenderDescriptorTests
{
    /// <summary>
    /// Gives a fresh material on each call, so tests can compare materials by reference as well as
    /// by colour.
    /// </summary>
    private static Material Material(string name, Color colour) => new(Shader.Find("Standard")) { name = name, color = colour };

    [Fact]
    public void Material_Copy_OwnsItsProperties()
    {
        var original = Material("wood", Color.red);
        original.SetColor("_Color1", Color.green);
        original.SetFloat("_Glossiness", 0.3f);
        original.mainTextureOffset = new Vector2(0.5f, 0f);

        // Copies the property values but shares the shader, so the later writes to the copy must
        // not reach the original.
        var copy = new Material(original);
        copy.SetColor("_Color1", Color.blue);
        copy.color = Color.white;

        Assert.Equal(Color.red, original.color);
        Assert.Equal(Color.green, original.GetColor("_Color1"));
        Assert.Equal(Color.blue, copy.GetColor("_Color1"));
        Assert.Equal(0.3f, copy.GetFloat("_Glossiness"));
        Assert.Equal(new Vector2(0.5f, 0f), copy.mainTextureOffset);
        Assert.Same(original.shader, copy.shader);
        Assert.True(copy.HasProperty("_Color1"));
        Assert.False(copy.HasProperty("_Color2"));
        // A property that was never set reads as clear rather than throwing; HasProperty is the
        // way to tell the difference.
        Assert.Equal(Color.clear, copy.GetColor("_Color2"));
        var id = Shader.PropertyToID("_Color1");
        // A name maps to one stable id, and the id reaches the same value as the name.
        Assert.Equal(Color.blue, copy.GetColor(id));
        Assert.Equal(id, Shader.PropertyToID("_Color1"));
    }

    [Fact]
    public void RendererMaterial_IsCopiedOnFirstAccess_AndThenKept()
    {
        using var t = new TestEngine();
        var shared = Material("paint", Color.red);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read of material clones the shared one and puts the clone in the renderer's
        // own slot. That is why sharedMaterial returns the clone afterwards, while b still holds
        // the first material.
        var own = a.material!;
        own.color = Color.blue;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("paint (Instance)", own.name);
        Assert.Equal(Color.red, b.sharedMaterial!.color);
        Assert.Equal(Color.red, shared.color);
    }

    [Fact]
    public void SkinnedRenderer_MaterialsReplacedByName_AndBonesFoundByName()
    {
        using var t = new TestEngine();
        var root = new GameObject("body");
        var head = new GameObject("Head").transform;
        head.SetParent(root.transform);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.bones = new[] { root.transform, head };
        skin.sharedMaterials = new[] { Material("Skin", Color.white), Material("Shirt", Color.gray) };
        var red = Material("Shirt", Color.red);

        var materials = skin.sharedMaterials;
        for (var i = 0; i < materials.Length; i++)
        {
            // Matching is by name, so only slot 1, "Shirt", changes and "Skin" stays in slot 0.
            if (materials[i]!.name == red.name)
                materials[i] = red;
        }
        // The whole array is assigned back, because the renderer takes its materials through this
        // setter.
        skin.sharedMaterials = materials;

        Assert.Equal(new[] { Color.white, Color.red }, Enumerable.Range(0, skin.materialCount).Select(i => skin.GetSharedMaterial(i)!.color));
        Assert.Same(head, skin.FindBone("Head"));
        // Only transforms listed in bones can be found; an unknown name gives null.
        Assert.Null(skin.FindBone("Tail"));
    }

    [Fact]
    public void RendererCopy_SharesTheTemplatesMaterialUntilItAsksForItsOwn()
    {
        using var t = new TestEngine();
        var template = GameObject.CreateDetached("template");
        var renderer = template.AddComponent<MeshRenderer>();
        template.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(Vector3.One);
        renderer.sharedMaterial = Material("base", Color.green);
        // Makes the template's renderer own its material before it is copied, which is the harder
        // case for the next steps.
        var templateOwn = renderer.material!;

        var copy = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Same(templateOwn, copy.sharedMaterial);
        // The copy has to make its own clone here even though the template already had one. If the
        // mark of ownership were copied along with the component, this write would blacken the
        // template.
        copy.material!.color = Color.black;

        Assert.Equal(Color.green, templateOwn.color);
        // The mesh comes from the MeshFilter that was copied with the object.
        Assert.Equal(MeshShape.Box, copy.drawnMesh!.shape);
    }

    [Fact]
    public void Renderer_BoundsFollowTheMeshAndTransform()
    {
        using var t = new TestEngine();
        var go = new GameObject("table");
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Box(new Vector3(2f, 1f, 1f));
        var renderer = go.AddComponent<MeshRenderer>();
        go.transform.position = new Vector3(0f, 3f, 0f);
        go.transform.rotation = Quat.Euler(0f, 90f, 0f);

        var bounds = renderer.bounds;

        Assert.Equal(new Vector3(0f, 3f, 0f), bounds.center, new Vector3Comparer(1e-5f));
        // A quarter turn about Y swaps the X and Z extents, so the box of (2, 1, 1) covers (1, 1,
        // 2) in world space.
        Assert.Equal(new Vector3(1f, 1f, 2f), bounds.size, new Vector3Comparer(1e-5f));
    }

    // A wall 4 wide, 3 high, 0.2 thick; the opening is (x from the centre, y from the bottom, width, height).
    [Theory]
    [InlineData(MeshShape.WallFull, 0f, 0f, 0f, 0f, "(-2,2 0,3)")]
    [InlineData(MeshShape.WallDoor, -0.5f, 0.7f, 1f, 2f, "(-2,-0.5 0,3) (0.5,2 0,3) (-0.5,0.5 2,3)")]
    [InlineData(MeshShape.WallWindow, -1f, 1f, 2f, 1f, "(-2,-1 0,3) (1,2 0,3) (-1,1 2,3) (-1,1 0,1)")]
    [InlineData(MeshShape.WallWindow, -3f, 1f, 3f, 5f, "(0,2 0,3) (-2,0 0,1)")]
    public void Walls_SplitIntoSolidBoxesAroundTheirOpening(MeshShape kind, float x, float y, float width, float height, string expected)
    {
        var wall = Mesh.Wall(kind, new Vector3(4f, 3f, 0.2f), new Rect(x, y, width, height));
        var boxes = new List<Bounds>();

        // Boxes come in the order left, right, above, below, and empty ones are dropped. In the
        // last row the opening spans x -3 to 0 and y 1 to 6, cut to -2 to 0 and 1 to 3 by the
        // wall's edges. Nothing remains on its left or above it, which leaves the right part and
        // the sill. The door row ignores y = 0.7, so its top is at 2, not 2.7.
        wall.GetSolidBoxes(boxes);

        // Each box as (x range, y range from the wall's bottom); a door reaches the floor whatever its y.
        string Describe(Bounds b) => $"({b.min.X:0.##},{b.max.X:0.##} {b.min.Y + 1.5f:0.##},{b.max.Y + 1.5f:0.##})";
        Assert.Equal(expected, string.Join(" ", boxes.Select(Describe)));
        // The split works only in the wall's plane, so the pieces keep the full thickness.
        Assert.All(boxes, b => Assert.Equal(0.2f, b.size.Z, 5));
    }

    [Fact]
    public void Wall_WithAnOpening_NeedsOne()
    {
        // Without its rectangle a door wall cannot be built, and the next line shows that a shape
        // that is not a wall is refused as well.
        Assert.Throws<ArgumentException>(() => Mesh.Wall(MeshShape.WallDoor, Vector3.One));
        Assert.Throws<ArgumentException>(() => Mesh.Wall(MeshShape.Box, Vector3.One));
    }

    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<sprite=3>", "[3]")]
    [InlineData("+5 <sprite=0> coins<sprite=12>", "+5 |[0]| coins|[12]")]
    [InlineData("<sprite=x> <sprite=> <sprite=-1>", "<sprite=x> <sprite=> <sprite=-1>")]
    [InlineData("<b>bold</b><sprite=1", "<b>bold</b><sprite=1")]
    [InlineData("", "")]
    public void WorldText_SplitsWellFormedSpriteTagsOnly(string text, string expected)
    {
        // A tag becomes a sprite run only with a whole, non-negative number and a closing bracket.
        // Anything else, other markup included, stays in the surrounding text: "+5 <sprite=0>
        // coins<sprite=12>" gives four runs, while the row of three bad tags stays in one.
        var runs = WorldText.Parse(text);

        Assert.Equal(expected, string.Join("|", runs.Select(r => r.IsSprite ? $"[{r.SpriteIndex}]" : r.Text)));
    }

    [Fact]
    public void LineList_GivesWorldSegments_InWorldOrLocalSpace()
    {
        using var t = new TestEngine();
        var lines = new GameObject("path").AddComponent<LineList>();
        lines.transform.position = new Vector3(10f, 0f, 0f);
        lines.Add(Vector3.Zero, Vector3.UnitX, Color.yellow);

        // In world space the object's position of (10, 0, 0) is ignored.
        Assert.Equal(Vector3.Zero, lines.GetWorldSegment(0).Start);
        lines.useWorldSpace = false;
        // The switch applies when a segment is read, not when it is added: the stored end (1, 0,
        // 0) now moves with the transform to (11, 0, 0).
        Assert.Equal(new Vector3(11f, 0f, 0f), lines.GetWorldSegment(0).End);
        Assert.Equal(Color.yellow, lines.GetWorldSegment(0).Color);
        Assert.Contains(lines, RenderWorld.Of(t.Engine).LineLists);
    }

    /// <summary>
    /// Draws in the first frame only, so the later counts show how long lines last and not new ones
    /// being added.
    /// </summary>
    private sealed class DrawsInUpdate : Behaviour
    {
        protected override void Update()
        {
            if (Dwellara.Engine.Time.Time.frameCount == 1)
            {
                DebugDraw.Line(Vector3.Zero, Vector3.One, Color.red);
                DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.green, duration: 0.5f);
            }
        }
    }

    [Fact]
    public void DebugLines_LastTheirFrame_OrTheirDuration()
    {
        using var t = new TestEngine();
        new GameObject("drawer").AddComponent<DrawsInUpdate>();
        var debug = RenderWorld.Of(t.Engine).DebugLines;
        var counts = new List<int>();

        for (var i = 0; i < 4; i++)
        {
            t.Host.Step(0.25f);
            // Frame 1 shows both lines. After frame 2 the 0.5 s line is 0.25 s old and still
            // there; after frame 3 its time is up.
            counts.Add(debug.Count);
        }

        Assert.Equal(new[] { 2, 1, 0, 0 }, counts);
        // Expired lines are also removed from the kept store, so it does not grow over time.
        Assert.Equal(0, debug.KeptCount);
    }

    [Fact]
    public void ShaderGlobals_AreStoredPerEngine_AndUnsetOnesReadZero()
    {
        using var t = new TestEngine();
        Shader.SetGlobalFloat("_CyclePosition", 0.75f);
        Shader.SetGlobalVector("_Plane1Position", new Vector4(1f, 2f, 3f, 0f));
        Shader.SetGlobalColor("_Tint", Color.red);

        Assert.Equal(0.75f, Shader.GetGlobalFloat("_CyclePosition"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), RenderWorld.Of(t.Engine).Globals.GetVector("_Plane1Position"));
        Assert.Equal(Color.red, Shader.GetGlobalColor("_Tint"));
        // Reading a global that was never set gives zero instead of an error.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_Plane4Normal"));
        Assert.Same(Shader.Find("Unlit/Color"), Shader.Find("Unlit/Color"));

        // The static Shader calls go to the current engine, and creating this one makes it
        // current; the 0.75 stored in the first engine must not show through.
        using var other = new TestEngine();
        Assert.Equal(0f, Shader.GetGlobalFloat("_CyclePosition"));
    }

    [Fact]
    public void Texture2D_KeepsRgba32PixelsBottomRowFirst_AndCountsApplies()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 0, Color.red);
        texture.Apply();

        var bytes = texture.GetRawTextureData();

        // Pixel (1, 0) is the second of the bottom row, so its four bytes start at offset 4.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, bytes.Skip(4).Take(4));
        // Reads outside the texture are clamped to the edge, so (5, -3) reads pixel (1, 0). Writes
        // outside it throw, as checked below.
        Assert.Equal(Color.red, texture.GetPixel(5, -3));
        // The count rises with Apply and not with SetPixel.
        Assert.Equal(1, texture.updateCount);
        var copy = new Texture2D(2, 2);
        copy.LoadRawTextureData(bytes);
        Assert.Equal(texture.GetPixels32(), copy.GetPixels32());
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(2, 0, Color.red));
        // Raw data must fit the texture: 2 × 2 pixels of 4 bytes need 16 bytes, and 3 are refused.
        Assert.Throws<ArgumentException>(() => copy.LoadRawTextureData(new byte[3]));
    }

    [Fact]
    public void Sprite_HasItsRectPivotAndBorder_InsideItsTexture()
    {
        var texture = new Texture2D(64, 32) { name = "atlas" };

        var sprite = Sprite.Create(texture, new Rect(0f, 0f, 32f, 32f), new Vector2(0.5f, 0f), 16f, new Vector4(4f, 4f, 4f, 4f));

        // The pivot is passed as a fraction of the rectangle and kept in pixels: 0.5 × 32 = 16
        // across and 0 up.
        Assert.Equal(new Vector2(16f, 0f), sprite.pivot);
        // At 16 pixels per unit the sprite is 32 / 16 = 2 units square. Its pivot is at the bottom
        // middle, so the centre lies 1 unit above the origin.
        Assert.Equal(new Vector3(0f, 1f, 0f), sprite.bounds.center);
        Assert.Equal(new Vector3(2f, 2f, 0f), sprite.bounds.size);
        Assert.Equal("atlas", sprite.name);
        // The rectangle would end at 40 + 32 = 72, past the texture's width of 64.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(40f, 0f, 32f, 32f), Vector2.Zero));
        // Left and right borders of 5 need 10 pixels, but the rectangle is only 8 wide.
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(0f, 0f, 8f, 8f), Vector2.Zero, 100f, new Vector4(5f, 0f, 5f, 0f)));
    }

    [Fact]
    public void RenderTexture_IsCreatedAndReleasedForTheBackend()
    {
        var target = new RenderTexture(320, 240);

        Assert.False(target.IsCreated());
        target.Create();
        target.Create();
        Assert.True(target.isCreated);
        target.Release();

        Assert.False(target.isCreated);
        // Three calls give a count of 2, which fits a second Create that changes nothing on a
        // texture already created.
        Assert.Equal(2, target.updateCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }

    [Fact]
    public void RenderWorld_ListsDrawablesFromActivationUntilDestroyed_AndDrawsOnlyVisibleOnes()
    {
        using var t = new TestEngine();
        var world = RenderWorld.Of(t.Engine);
        var shown = new GameObject("shown").AddComponent<MeshRenderer>();
        var hidden = new GameObject("hidden").AddComponent<SpriteRenderer>();
        var text = new GameObject("label").AddComponent<WorldText>();
        text.text = "Hi <sprite=2>";
        hidden.enabled = false;

        // The list holds active objects' renderers even when the component is disabled. Drawing
        // has to check isVisible as well, which is false for the hidden one.
        Assert.Equal(new Renderer[] { shown, hidden }, world.Renderers);
        Assert.Equal(new[] { true, false }, world.Renderers.Select(r => r.isVisible));
        // "Hi " is one run and the sprite tag the other.
        Assert.Equal(2, text.Runs.Count);
        EngineObject.Destroy(shown.gameObject);
        // Destroys only the component, while the line above destroys a whole object. Both must
        // leave the lists at once, as no frame is stepped before the checks.
        EngineObject.Destroy(text);

        Assert.Equal(new Renderer[] { hidden }, world.Renderers);
        Assert.Empty(world.WorldTexts);
    }
}
