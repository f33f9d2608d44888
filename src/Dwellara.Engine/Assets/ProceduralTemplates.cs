using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;

namespace Dwellara.Engine.Assets;

/// <summary>The kinds of wall a room side has (values as the game's wall types).</summary>
public enum WallKind
{
    Full = 0,
    Door = 1,
    Window = 2,
}

/// <summary>
/// A room's shape: the floor is Width (X) by Depth (Z) with its top at the root's origin; walls are Height tall. The
/// back wall stands along +Z; a side wall left (−X) and, when given, right (+X).
/// </summary>
public sealed record RoomLayout(
    float Width = 6f,
    float Depth = 6f,
    float Height = 3f,
    WallKind BackWall = WallKind.Full,
    WallKind LeftWall = WallKind.Full,
    WallKind? RightWall = null,
    float WallThickness = 0.1f,
    float FloorThickness = 0.1f);

/// <summary>A character's colours: skin, hair, eyes and the three clothes.</summary>
public sealed record CharacterLook(Color Skin, Color Hair, Color Eyes, Color Top, Color Bottom, Color Shoes)
{
    public static CharacterLook Default { get; } = new(
        new Color(0.93f, 0.76f, 0.62f), new Color(0.35f, 0.22f, 0.12f), new Color(0.2f, 0.35f, 0.6f),
        new Color(0.25f, 0.55f, 0.85f), new Color(0.2f, 0.2f, 0.3f), new Color(0.15f, 0.12f, 0.1f));
}

/// <summary>
/// Builders of the procedural stand-ins for art: furniture boxes, rooms and characters. Each fills a template root
/// given by <see cref="TemplateRegistry"/>; the Register forms register one under a name.
/// </summary>
public static class ProceduralTemplates
{
    /// <summary>The shader every procedural material uses.</summary>
    public const string ShaderName = "Dwellara/Procedural";

    public const float DoorWidth = 0.9f;
    public const float DoorHeight = 2.1f;
    public const float WindowWidth = 1.2f;
    public const float WindowHeight = 1f;
    public const float WindowSill = 1f;

    /// <summary>The bones of a character, each with its parent (null for the rig root's direct child).</summary>
    public static readonly IReadOnlyList<(string Bone, string? Parent, Vector3 LocalPosition)> Bones = new (string, string?, Vector3)[]
    {
        ("Hips", null, new Vector3(0f, 0.9f, 0f)),
        ("Spine", "Hips", new Vector3(0f, 0.15f, 0f)),
        ("Chest", "Spine", new Vector3(0f, 0.2f, 0f)),
        ("Neck", "Chest", new Vector3(0f, 0.2f, 0f)),
        ("Head", "Neck", new Vector3(0f, 0.1f, 0f)),
        ("LeftUpperArm", "Chest", new Vector3(-0.22f, 0.15f, 0f)),
        ("LeftLowerArm", "LeftUpperArm", new Vector3(0f, -0.28f, 0f)),
        ("LeftHand", "LeftLowerArm", new Vector3(0f, -0.25f, 0f)),
        ("RightUpperArm", "Chest", new Vector3(0.22f, 0.15f, 0f)),
        ("RightLowerArm", "RightUpperArm", new Vector3(0f, -0.28f, 0f)),
        ("RightHand", "RightLowerArm", new Vector3(0f, -0.25f, 0f)),
        ("LeftUpperLeg", "Hips", new Vector3(-0.1f, -0.05f, 0f)),
        ("LeftLowerLeg", "LeftUpperLeg", new Vector3(0f, -0.4f, 0f)),
        ("LeftFoot", "LeftLowerLeg", new Vector3(0f, -0.4f, 0f)),
        ("RightUpperLeg", "Hips", new Vector3(0.1f, -0.05f, 0f)),
        ("RightLowerLeg", "RightUpperLeg", new Vector3(0f, -0.4f, 0f)),
        ("RightFoot", "RightLowerLeg", new Vector3(0f, -0.4f, 0f)),
    };

    /// <summary>
    /// A furniture piece: a box collider of size around center on the root, and a child "Model" drawing a box of the
    /// same size there.
    /// </summary>
    public static void BuildFurniture(GameObject root, Vector3 size, Vector3 center, Color color)
    {
        ArgumentNullException.ThrowIfNull(root);
        var collider = root.AddComponent<BoxCollider>();
        collider.size = size;
        collider.center = center;
        var model = TemplateRegistry.CreatePart(root.transform, "Model");
        model.transform.localPosition = center;
        AddMesh(model, Mesh.Box(size, root.name), MaterialOf(root.name, color));
    }

    /// <summary>
    /// A room: "FloorBase" holding the floor slab (with the room's collider, on the "Room" layer), "FloorTiles"
    /// holding its tile layer, and "FullWalls", "DoorWalls", "WindowWalls" each holding the wall slabs of that kind
    /// ("BackWall", "LeftWall", "RightWall"); plus "RoomPoint" at the floor's centre.
    /// </summary>
    public static void BuildRoom(GameObject root, RoomLayout layout)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(layout);
        if (!(layout.Width > 0f && layout.Depth > 0f && layout.Height > 0f && layout.WallThickness > 0f && layout.FloorThickness > 0f))
            throw new ArgumentException("A room's sizes are all above zero.", nameof(layout));
        var roomLayer = LayerMask.NameToLayer("Room");
        root.layer = roomLayer;

        var floorBase = TemplateRegistry.CreatePart(root.transform, "FloorBase");
        var floor = TemplateRegistry.CreatePart(floorBase.transform, "Floor");
        floor.layer = roomLayer;
        floor.transform.localPosition = new Vector3(0f, -layout.FloorThickness / 2f, 0f);
        var floorSize = new Vector3(layout.Width, layout.FloorThickness, layout.Depth);
        AddMesh(floor, Mesh.Slab(layout.Width, layout.FloorThickness, layout.Depth, "Floor"), MaterialOf("Floor", new Color(0.72f, 0.6f, 0.45f)));
        floor.AddComponent<BoxCollider>().size = floorSize;

        var tiles = TemplateRegistry.CreatePart(root.transform, "FloorTiles");
        var tile = TemplateRegistry.CreatePart(tiles.transform, "Tiles");
        tile.transform.localPosition = new Vector3(0f, 0.001f, 0f);
        AddMesh(tile, Mesh.Slab(layout.Width, 0f, layout.Depth, "Tiles"), MaterialOf("Tiles", new Color(0.8f, 0.7f, 0.55f)));

        var masters = new Dictionary<WallKind, Transform>
        {
            [WallKind.Full] = TemplateRegistry.CreatePart(root.transform, "FullWalls").transform,
            [WallKind.Door] = TemplateRegistry.CreatePart(root.transform, "DoorWalls").transform,
            [WallKind.Window] = TemplateRegistry.CreatePart(root.transform, "WindowWalls").transform,
        };
        var t = layout.WallThickness;
        var y = layout.Height / 2f;
        AddWall(masters, "BackWall", layout.BackWall, new Vector3(layout.Width, layout.Height, t),
            new Vector3(0f, y, layout.Depth / 2f + t / 2f), 0f, roomLayer);
        AddWall(masters, "LeftWall", layout.LeftWall, new Vector3(layout.Depth, layout.Height, t),
            new Vector3(-layout.Width / 2f - t / 2f, y, 0f), -90f, roomLayer);
        if (layout.RightWall is { } right)
        {
            AddWall(masters, "RightWall", right, new Vector3(layout.Depth, layout.Height, t),
                new Vector3(layout.Width / 2f + t / 2f, y, 0f), 90f, roomLayer);
        }

        TemplateRegistry.CreatePart(root.transform, "RoomPoint");
    }

    /// <summary>The opening a wall of the kind gets (none for a full wall).</summary>
    public static Rect OpeningOf(WallKind kind) => kind switch
    {
        WallKind.Door => new Rect(-DoorWidth / 2f, 0f, DoorWidth, DoorHeight),
        WallKind.Window => new Rect(-WindowWidth / 2f, WindowSill, WindowWidth, WindowHeight),
        _ => default,
    };

    public static MeshShape ShapeOf(WallKind kind) => kind switch
    {
        WallKind.Door => MeshShape.WallDoor,
        WallKind.Window => MeshShape.WallWindow,
        _ => MeshShape.WallFull,
    };

    /// <summary>
    /// A character on the "Characters" layer: a rig ("Rig", then <see cref="Bones"/>) and one skinned primitive per
    /// body-part slot ("HEAD", "TORSO", "HANDS", "LEGS", "FEET") coloured by the look, with prop points "HAIR"
    /// (holding a hair cap) and "FACE" under the head.
    /// </summary>
    public static void BuildCharacter(GameObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        root.layer = LayerMask.NameToLayer("Characters");
        var rig = TemplateRegistry.CreatePart(root.transform, "Rig").transform;
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (name, parent, local) in Bones)
        {
            var bone = TemplateRegistry.CreatePart(parent is null ? rig : bones[parent], name).transform;
            bone.localPosition = local;
            bones[name] = bone;
        }

        var skin = MaterialOf("Skin", look.Skin);
        var top = MaterialOf("Top", look.Top);
        var bottom = MaterialOf("Bottom", look.Bottom);
        var shoes = MaterialOf("Shoes", look.Shoes);
        AddSkin(root, "HEAD", Mesh.Sphere(0.3f, "Head"), skin, rig, bones, "Head", "Neck");
        AddSkin(root, "TORSO", Mesh.Capsule(0.36f, 0.6f, "Torso"), top, rig, bones,
            "Spine", "Chest", "LeftUpperArm", "LeftLowerArm", "RightUpperArm", "RightLowerArm");
        AddSkin(root, "HANDS", Mesh.Sphere(0.09f, "Hands"), skin, rig, bones, "LeftHand", "RightHand");
        AddSkin(root, "LEGS", Mesh.Capsule(0.3f, 0.85f, "Legs"), bottom, rig, bones,
            "Hips", "LeftUpperLeg", "LeftLowerLeg", "RightUpperLeg", "RightLowerLeg");
        AddSkin(root, "FEET", Mesh.Box(new Vector3(0.1f, 0.08f, 0.22f), "Feet"), shoes, rig, bones, "LeftFoot", "RightFoot");

        var hairPoint = TemplateRegistry.CreatePart(bones["Head"], "HAIR");
        hairPoint.transform.localPosition = new Vector3(0f, 0.08f, 0f);
        var hair = TemplateRegistry.CreatePart(hairPoint.transform, "Hair");
        AddMesh(hair, Mesh.Sphere(0.32f, "Hair"), MaterialOf("Hair", look.Hair));
        var face = TemplateRegistry.CreatePart(bones["Head"], "FACE");
        face.transform.localPosition = new Vector3(0f, 0f, 0.14f);
        var eyes = MaterialOf("Eyes", look.Eyes);
        foreach (var (name, x) in new[] { ("LeftEye", -0.05f), ("RightEye", 0.05f) })
        {
            var eye = TemplateRegistry.CreatePart(face.transform, name);
            eye.transform.localPosition = new Vector3(x, 0.02f, 0f);
            AddMesh(eye, Mesh.Sphere(0.04f, name), eyes);
        }
    }

    public static void RegisterFurniture(this TemplateRegistry registry, string name, Vector3 size, Vector3? center = null, Color? color = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var c = center ?? new Vector3(0f, size.Y / 2f, 0f);
        var tint = color ?? GeneratedIcon.HashedColor(name);
        registry.Register(name, root => BuildFurniture(root, size, c, tint));
    }

    public static void RegisterRoom(this TemplateRegistry registry, string name, RoomLayout layout)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(layout);
        registry.Register(name, root => BuildRoom(root, layout));
    }

    public static void RegisterCharacter(this TemplateRegistry registry, string name, CharacterLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var l = look ?? CharacterLook.Default;
        registry.Register(name, root => BuildCharacter(root, l));
    }

    private static void AddWall(Dictionary<WallKind, Transform> masters, string name, WallKind kind, Vector3 size, Vector3 position, float yaw, int layer)
    {
        var wall = TemplateRegistry.CreatePart(masters[kind], name);
        wall.layer = layer;
        wall.transform.localPosition = position;
        wall.transform.localRotation = Quat.Euler(0f, yaw, 0f);
        AddMesh(wall, Mesh.Wall(ShapeOf(kind), size, OpeningOf(kind), name), MaterialOf("Wall", new Color(0.9f, 0.88f, 0.82f)));
    }

    private static void AddSkin(GameObject root, string slot, Mesh mesh, Material material, Transform rig,
        Dictionary<string, Transform> bones, params string[] boneNames)
    {
        var part = TemplateRegistry.CreatePart(root.transform, slot);
        var skinned = part.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.sharedMaterial = material;
        skinned.rootBone = rig;
        var list = new Transform[boneNames.Length];
        for (var i = 0; i < boneNames.Length; i++)
            list[i] = bones[boneNames[i]];
        skinned.bones = list;
        part.transform.localPosition = list[0].position - root.transform.position;
    }

    private static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static Material MaterialOf(string name, Color color) =>
        new(Shader.Find(ShaderName)) { name = name, color = color };
}
