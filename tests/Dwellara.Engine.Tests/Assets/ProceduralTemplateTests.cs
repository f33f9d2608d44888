/*
 * Checks the templates that are built from code in place of authored models: furniture, rooms and
 * characters. Each test registers a description under a path, asks Templates.Provide for the
 * object and walks its child transforms by name. Those names and paths are a contract, so renaming
 * a node breaks lookups like the ones here. The furniture and character tests also instantiate a
 * copy, to see what it shares with the template and what it must own.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.Tests.Support;
using Xunit;

namespace Dwellara.Engine.Tests.Assets;

public class ProceduralTemplateTests
{
    [Fact]
    public void Furniture_IsABoxSizedFromItsCollider()
    {
        using var engine = new TestEngine();
        var templates = AssetLibrary.For(engine.Engine).Templates;
        // The path is the key, and its last part becomes the object's name.
        templates.RegisterFurniture("Dwellara/Gameplay/Deco/sofa_01", new Vector3(2f, 0.8f, 0.9f), color: Color.red);

        var sofa = templates.Provide("Dwellara/Gameplay/Deco/sofa_01")!;
        var collider = sofa.GetComponent<BoxCollider>()!;
        var model = sofa.transform.Find("Model")!;

        Assert.Equal("sofa_01", sofa.name);
        Assert.Equal(new Vector3(2f, 0.8f, 0.9f), collider.size);
        // Half of the height 0.8 is 0.4, so the box stands on y = 0 with its pivot on the floor.
        Assert.Equal(new Vector3(0f, 0.4f, 0f), collider.center);
        // The visible model sits at the collider's centre, which keeps the drawn box and the
        // physical one in the same place.
        Assert.Equal(collider.center, model.localPosition);
        var mesh = model.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal((MeshShape.Box, collider.size), (mesh.shape, mesh.size));
        Assert.Equal(Color.red, model.GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        var copy = EngineObject.Instantiate(sofa);
        Assert.NotSame(collider, copy.GetComponent<BoxCollider>());
        // The collider belongs to each copy, but the mesh is shared, so changing the mesh would
        // change every copy.
        Assert.Same(mesh, copy.transform.Find("Model")!.GetComponent<MeshFilter>()!.sharedMesh);
    }

    /// <summary>
    /// A null right wall means the room has none. The rows cover all three kinds, with each wall
    /// expected below the master node of its kind.
    /// </summary>
    [Theory]
    [InlineData(WallKind.Full, WallKind.Door, null)]
    [InlineData(WallKind.Window, WallKind.Full, WallKind.Door)]
    public void Room_HasAFloorAndWallSlabsUnderTheirKindsMaster(WallKind back, WallKind left, WallKind? right)
    {
        using var engine = new TestEngine();
        var templates = AssetLibrary.For(engine.Engine).Templates;
        var layout = new RoomLayout(Width: 5f, Depth: 4f, Height: 3f, BackWall: back, LeftWall: left, RightWall: right);
        templates.RegisterRoom("Rooms/kitchen", layout);

        var room = templates.Provide("Rooms/kitchen")!;

        var floor = room.transform.Find("FloorBase/Floor")!;
        Assert.Equal(LayerMask.NameToLayer("Room"), floor.gameObject.layer);
        // The floor spans width by depth, 5 by 4, and is 0.1 thick.
        Assert.Equal(new Vector3(5f, 0.1f, 4f), floor.GetComponent<BoxCollider>()!.size);
        Assert.Equal(MeshShape.Slab, floor.GetComponent<MeshFilter>()!.sharedMesh!.shape);
        Assert.NotNull(room.transform.Find("FloorTiles/Tiles")!.GetComponent<MeshRenderer>());
        Assert.NotNull(room.transform.Find("RoomPoint"));

        // The expectation is built from the same inputs as the layout, so the right wall is listed
        // only when it was asked for.
        var expected = new List<(string Wall, WallKind Kind)> { ("BackWall", back), ("LeftWall", left) };
        if (right is { } r)
            expected.Add(("RightWall", r));
        var masters = new Dictionary<WallKind, string> { [WallKind.Full] = "FullWalls", [WallKind.Door] = "DoorWalls", [WallKind.Window] = "WindowWalls" };
        var found = new List<(string, WallKind)>();
        // All three masters are visited, including those without walls, so each node has to exist
        // even when it is empty. Collecting every child also brings out a wall that should not be
        // there.
        foreach (var (kind, master) in masters)
        {
            var parent = room.transform.Find(master)!;
            for (var i = 0; i < parent.childCount; i++)
            {
                var wall = parent.GetChild(i);
                var mesh = wall.GetComponent<MeshFilter>()!.sharedMesh!;
                Assert.Equal(ProceduralTemplates.ShapeOf(kind), mesh.shape);
                Assert.Equal(ProceduralTemplates.OpeningOf(kind), mesh.opening);
                found.Add((wall.name, kind));
            }
        }
        // Walls are found grouped by kind, not in layout order, so both sides are sorted by name
        // before they are compared.
        Assert.Equal(expected.OrderBy(w => w.Wall), found.OrderBy(w => w.Item1));

        var back3 = room.transform.Find(masters[back] + "/BackWall")!;
        Assert.Equal(new Vector3(5f, 3f, 0.1f), back3.GetComponent<MeshFilter>()!.sharedMesh!.size);
        // The slab is centred at half its height, 3 / 2 = 1.5. Its z is half the depth plus half
        // the thickness, 2 + 0.05, so the inner face lies on the room's edge and takes nothing
        // from the floor.
        Assert.Equal(new Vector3(0f, 1.5f, 2.05f), back3.localPosition);
    }

    [Fact]
    public void Character_HasNamedBonesAndSlotsColouredByItsLook_AndCopiesUseTheirOwnBones()
    {
        using var engine = new TestEngine();
        var templates = AssetLibrary.For(engine.Engine).Templates;
        // Only top and hair are changed; the skin is compared with the look's own value below.
        var look = CharacterLook.Default with { Top = Color.green, Hair = Color.black };
        templates.RegisterCharacter("Characters/figure", look);

        var figure = templates.Provide("Characters/figure")!;
        var rig = figure.transform.Find("Rig")!;
        // The search includes the rig's own transform as its first result, and Skip(1) drops it.
        // Inactive nodes count too.
        var boneNames = rig.GetComponentsInChildren<Transform>(includeInactive: true).Skip(1).Select(t => t.name).ToArray();

        // The rig also holds nodes that are not bones, such as HAIR and FACE, so the names are
        // filtered first. Keeping duplicates in the list means a bone that appears twice would
        // fail.
        Assert.Equal(ProceduralTemplates.Bones.Select(b => b.Bone).OrderBy(n => n), boneNames.Where(n => ProceduralTemplates.Bones.Any(b => b.Bone == n)).OrderBy(n => n));
        // Names must be unique in the whole rig, since bones are looked up by name alone.
        Assert.Equal(boneNames.Length, boneNames.Distinct().Count());
        var slots = figure.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Select(s => s.name).ToArray();
        // The order of the slots is checked along with their names.
        Assert.Equal(new[] { "HEAD", "TORSO", "HANDS", "LEGS", "FEET" }, slots);
        var torso = figure.transform.Find("TORSO")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(Color.green, torso.sharedMaterial!.color);
        Assert.Equal(look.Skin, figure.transform.Find("HEAD")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!.color);
        Assert.NotNull(torso.FindBone("Chest"));
        Assert.Same(rig, torso.rootBone);
        // The path fixes the chain of parents from the hips to the head, not just the presence of
        // each bone.
        var head = rig.Find("Hips/Spine/Chest/Neck/Head")!;
        Assert.Equal(Color.black, head.Find("HAIR/Hair")!.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
        Assert.NotNull(head.Find("FACE"));

        var copy = EngineObject.Instantiate(figure);
        var copyTorso = copy.transform.Find("TORSO")!.GetComponent<SkinnedMeshRenderer>()!;
        // If the copy's renderer still pointed at the template's bones, moving the copy's rig
        // would not move its mesh. The chest and the root bone must therefore lie inside the copy.
        Assert.True(copyTorso.FindBone("Chest")!.IsChildOf(copy.transform));
        Assert.Same(copy.transform.Find("Rig"), copyTorso.rootBone);
    }
}
