using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Audio;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Home.Dithering;
using Dwellara.Home.Houses;
using Dwellara.Home.Editor;
using Dwellara.Home.Moving;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.Rooms;

namespace Dwellara.Home.World;

/// <summary>
/// Builds the home world from the game data, since no scene is authored: for every house row a street (ground,
/// road, pavement, trees, the visitors' and the vehicle's points, the camera's point and bounds) and a house (rooms
/// on two storeys cut open towards the street, each with floor slab, walls with doors and windows, grids and a room
/// point; the outer shell with roof and plinth; the door), and every vehicle. Each is registered as a template under
/// the resource name the house system loads.
/// </summary>
public static class HouseWorldBuilder
{
    public const string HousesRoot = "Dwellara/Gameplay/Houses/";
    public const string VehiclesRoot = "Dwellara/Gameplay/Vehicles/";
    public const float RoomDepth = 4.5f;

    /// <summary>How much further back the street camera stands than it would to fill the view with the house.</summary>
    public const float CameraStepBack = 1.15f;

    /// <summary>How much higher the street camera then stands, as a share of its distance from the house.</summary>
    public const float CameraLift = 0.078f;

    /// <summary>How far the street camera looks down, in degrees.</summary>
    public const float CameraPitch = 12f;

    /// <summary>How far inside the rooms' reach a panned street camera stays.</summary>
    public const float PanInset = 0.3f;
    public const float StoreyHeight = 3f;
    public const float FloorThickness = 0.15f;
    public const float WallThickness = 0.12f;
    public const string FloorGridName = "FloorGrid";
    public const string BackWallGridName = "BackWallGrid";
    public const float WindowBlockerDepth = 0.05f;
    public const float WallGridBottom = 1f;

    /// <summary>Visitor points every street has.</summary>
    public static readonly string[] NpcPointNames = { "VIP", "POSTMAN", "ROBOT", "DOG", "STYLIST", "MENTOR" };

    public const string DogPointName = "DOG";

    /// <summary>The points where bought companions stand.</summary>
    public static readonly string[] CompanionPointNames = { "ROBOT", DogPointName, "MENTOR" };

    /// <summary>One room of a plan: its id, storey and width.</summary>
    public sealed record RoomPlan(string Id, int Storey, float Width);

    /// <summary>The rooms of each house size, ground floor first, left to right. The first house's are the starting rooms.</summary>
    public static IReadOnlyList<RoomPlan> PlanOf(string? housePrefab) => housePrefab switch
    {
        "HOUSE_MEDIUM" => new RoomPlan[] { new("LIVING_ROOM", 0, 4.5f), new("KITCHEN", 0, 3f), new("BEDROOM", 1, 4.5f), new("BATHROOM", 1, 3f) },
        "HOUSE_LARGE" => new RoomPlan[]
        {
            new("LIVING_ROOM", 0, 5f), new("KITCHEN", 0, 3.5f), new("BEDROOM", 1, 3.5f), new("STUDY", 1, 2.5f), new("BATHROOM", 1, 2.5f),
        },
        "HOUSE_GRAND" => new RoomPlan[]
        {
            new("LIVING_ROOM", 0, 4.5f), new("DINING_ROOM", 0, 3.5f), new("KITCHEN", 0, 3f),
            new("BEDROOM", 1, 4.5f), new("STUDY", 1, 3f), new("BATHROOM", 1, 3.5f),
        },
        _ => new RoomPlan[] { new("LIVING_ROOM", 0, 6f), new("BEDROOM", 1, 3.5f), new("BATHROOM", 1, 2.5f) },
    };

    public static string StreetName(HouseStaticModel row) => HousesRoot + row.id + "/" + row.exteriorPrefab;

    public static string HouseName(HouseStaticModel row) => HousesRoot + row.id + "/" + row.housePrefab;

    public static string VehicleName(string vehiclePrefab) => VehiclesRoot + vehiclePrefab;

    /// <summary>Registers the templates of the rows whose house is not registered yet.</summary>
    public static void RegisterMissing(TemplateRegistry registry, DwellaraGameStaticModel gameData)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(gameData);
        foreach (var row in gameData.houses.Values)
        {
            if (string.IsNullOrEmpty(row.id) || string.IsNullOrEmpty(row.exteriorPrefab) || string.IsNullOrEmpty(row.housePrefab)
                || registry.IsRegistered(HouseName(row)))
                continue;
            var plan = PlanOf(row.housePrefab);
            registry.Register(StreetName(row), root => BuildStreet(root, HouseWidth(plan)));
            registry.Register(HouseName(row), root => BuildHouse(root, plan));
            if (!string.IsNullOrEmpty(row.vehiclePrefab) && !registry.IsRegistered(VehicleName(row.vehiclePrefab)))
                registry.Register(VehicleName(row.vehiclePrefab), BuildVehicle);
        }
        RegisterPatterns(registry, gameData);
    }

    /// <summary>
    /// The floor and wall patterns the decorations name: a floor pattern's two colours come from the floor palette by
    /// its id, a wall pattern's paint from the wall palette (it keeps the built wall shapes: it carries no meshes).
    /// </summary>
    public static void RegisterPatterns(TemplateRegistry registry, DwellaraGameStaticModel gameData)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(gameData);
        foreach (var row in gameData.decorations.Values)
        {
            if (string.IsNullOrEmpty(row.id) || string.IsNullOrEmpty(row.prefabPath))
                continue;
            var name = DecorationsRoot + row.prefabPath;
            if (registry.IsRegistered(name))
                continue;
            var id = row.id;
            if (row.decorationType == DecorationStaticModel.eDecorationType.FLOOR)
            {
                registry.Register(name, root =>
                {
                    var pattern = root.AddComponent<Dwellara.Home.Decorations.FloorPatternViewData>();
                    (pattern.gradientBrightColor, pattern.gradientDarkColor) = HomePalette.FloorPatternOf(id);
                });
            }
            else if (row.decorationType == DecorationStaticModel.eDecorationType.WALL)
            {
                registry.Register(name, root =>
                {
                    var pattern = root.AddComponent<Dwellara.Home.Decorations.WallPatternViewData>();
                    var (wall, back) = HomePalette.WallPatternOf(id);
                    pattern.wallColor = wall;
                    pattern.backWallColor = back;
                });
            }
        }
    }

    public const string DecorationsRoot = "Dwellara/Gameplay/Deco/";

    public static float HouseWidth(IReadOnlyList<RoomPlan> plan)
    {
        var widths = new Dictionary<int, float>();
        foreach (var room in plan)
            widths[room.Storey] = widths.GetValueOrDefault(room.Storey) + room.Width + WallThickness;
        var max = 0f;
        foreach (var w in widths.Values)
            max = MathF.Max(max, w);
        return max + WallThickness;
    }

    /// <summary>A house: "Inside" with the rooms, "Outside" with plinth, roof and corner posts, the door and the points.</summary>
    public static void BuildHouse(GameObject root, IReadOnlyList<RoomPlan> plan)
    {
        ArgumentNullException.ThrowIfNull(root);
        var data = root.AddComponent<HouseViewData>();
        var inside = TemplateRegistry.CreatePart(root.transform, "Inside");
        var outside = TemplateRegistry.CreatePart(root.transform, "Outside");
        data.inside = inside;
        data.outside = outside;
        var width = HouseWidth(plan);
        var storeys = 0;
        foreach (var room in plan)
            storeys = Math.Max(storeys, room.Storey + 1);
        var windows = new List<DayNightLook.WindowSpot>();

        for (var storey = 0; storey < storeys; storey++)
        {
            var rowWidth = 0f;
            foreach (var room in plan)
                if (room.Storey == storey)
                    rowWidth += room.Width + WallThickness;
            var x = -width / 2f + WallThickness;
            var first = true;
            var rowRooms = new List<RoomPlan>();
            foreach (var room in plan)
                if (room.Storey == storey)
                    rowRooms.Add(room);
            // A row narrower than the house is stretched over it: its last room takes the rest.
            var spare = width - WallThickness - rowWidth;
            for (var i = 0; i < rowRooms.Count; i++)
            {
                var room = rowRooms[i];
                var last = i == rowRooms.Count - 1;
                var roomWidth = room.Width + (last ? spare : 0f);
                var centre = new Vector3(x + roomWidth / 2f, storey * (StoreyHeight + FloorThickness), RoomDepth / 2f);
                var left = first ? (storey == 0 ? WallKind.Door : WallKind.Window) : WallKind.Door;
                var back = (i % 2 == 0) ? WallKind.Window : WallKind.Full;
                var right = last ? WallKind.Window : (WallKind?)null;
                data.rooms.Add(BuildRoom(inside.transform, room.Id, centre, roomWidth, back, left, right, storey == 0));
                AddWindows(windows, centre, roomWidth, back, left, right);
                x += roomWidth + WallThickness;
                first = false;
            }
        }

        BuildShell(outside.transform, width, storeys);

        // The front door: in the left wall of the ground floor's first room, hinged at its front edge.
        var doorFrame = TemplateRegistry.CreatePart(root.transform, "Door");
        var hingeX = -width / 2f + WallThickness / 2f;
        doorFrame.transform.localPosition = new Vector3(hingeX, 0f, RoomDepth / 2f - ProceduralTemplates.DoorWidth / 2f);
        var door = doorFrame.AddComponent<Door>();
        var leaf = TemplateRegistry.CreatePart(doorFrame.transform, "Leaf");
        AddBox(leaf, "DoorLeaf", new Vector3(WallThickness * 0.8f, ProceduralTemplates.DoorHeight, ProceduralTemplates.DoorWidth),
            new Vector3(0f, ProceduralTemplates.DoorHeight / 2f, ProceduralTemplates.DoorWidth / 2f), HomePalette.DoorLeaf);
        door._doorTransform = leaf.transform;
        door.SetUpSounds(AudioSystem.Of(Dwellara.Engine.Hosting.EngineLoop.Current));
        data.door = door;
        data.entryWall = data.rooms[0].gameObject;

        var entry = TemplateRegistry.CreatePart(root.transform, "EntryPoint");
        entry.transform.localPosition = new Vector3(hingeX - 1f, 0f, RoomDepth / 2f);
        data.entryPoint = entry.transform;
        var exit = TemplateRegistry.CreatePart(root.transform, "ExitPoint");
        exit.transform.localPosition = new Vector3(hingeX - 1f, 0f, 0.5f);
        data.exitPoint = exit.transform;
        var top = storeys * (StoreyHeight + FloorThickness);
        data.dayNightFx = DayNightLook.BuildHouse(root, windows, new Vector3(width / 3f, top + 2.3f, RoomDepth * 0.7f));
    }

    // Where the room's window walls have their openings, in the house's space, and which way each wall faces.
    private static void AddWindows(List<DayNightLook.WindowSpot> windows, Vector3 centre, float width, WallKind back, WallKind left, WallKind? right)
    {
        var y = ProceduralTemplates.WindowSill + ProceduralTemplates.WindowHeight / 2f;
        if (back == WallKind.Window)
            windows.Add(new(centre + new Vector3(0f, y, RoomDepth / 2f + WallThickness / 2f), 0f));
        if (left == WallKind.Window)
            windows.Add(new(centre + new Vector3(-width / 2f - WallThickness / 2f, y, 0f), -90f));
        if (right == WallKind.Window)
            windows.Add(new(centre + new Vector3(width / 2f + WallThickness / 2f, y, 0f), 90f));
    }

    private static RoomViewData BuildRoom(Transform parent, string id, Vector3 centre, float width, WallKind back, WallKind left, WallKind? right, bool groundFloor)
    {
        var go = TemplateRegistry.CreatePart(parent, id);
        go.transform.localPosition = centre;
        ProceduralTemplates.BuildRoom(go, new RoomLayout(width, RoomDepth, StoreyHeight, back, left, right, WallThickness, FloorThickness));
        var data = go.AddComponent<RoomViewData>();
        data.roomId = id;
        data._floorBaseMaster = go.transform.Find("FloorBase");
        data._floorTileMaster = go.transform.Find("FloorTiles");
        data._fullWallsMaster = go.transform.Find("FullWalls");
        data._doorWallsMaster = go.transform.Find("DoorWalls");
        data._windowWallsMaster = go.transform.Find("WindowWalls");
        data.roomPoint = go.transform.Find("RoomPoint");

        // Readable at a glance: each room's own floor tint, pale side walls and a slightly darker back wall.
        Recolour(data._floorBaseMaster, HomePalette.FloorOf(id));
        Recolour(data._floorTileMaster, HomePalette.FloorOf(id) * 1.08f);
        foreach (var master in new[] { data._fullWallsMaster, data._doorWallsMaster, data._windowWallsMaster })
            Recolour(master, HomePalette.Wall);
        // The whole room object carries the collider the camera's room query hits.
        var volume = go.AddComponent<BoxCollider>();
        volume.center = new Vector3(0f, StoreyHeight / 2f, 0f);
        volume.size = new Vector3(width, StoreyHeight, RoomDepth);

        var edition = TemplateRegistry.CreatePart(go.transform, "Edition");
        data.edition = edition;
        var floorGrid = TemplateRegistry.CreatePart(go.transform, FloorGridName).AddComponent<RoomGrid>();
        floorGrid.transform.localPosition = new Vector3(-width / 2f, 0f, -RoomDepth / 2f);
        floorGrid.cellSize = 0.5f;
        floorGrid.width = (int)MathF.Floor(width / floorGrid.cellSize);
        floorGrid.height = (int)MathF.Floor(RoomDepth / floorGrid.cellSize);
        floorGrid.depth = StoreyHeight;
        var wallGrid = TemplateRegistry.CreatePart(go.transform, BackWallGridName).AddComponent<RoomGrid>();
        // Wall pieces hang from a metre up (a window's sill) to the ceiling.
        wallGrid.transform.localPosition = new Vector3(-width / 2f, WallGridBottom, RoomDepth / 2f);
        wallGrid.right = Vector3.UnitX;
        wallGrid.up = Vector3.UnitY;
        wallGrid.normal = -Vector3.UnitZ;
        wallGrid.width = (int)MathF.Floor(width / 0.5f);
        wallGrid.height = (int)MathF.Floor((StoreyHeight - WallGridBottom) / 0.5f);
        wallGrid.depth = 0.6f;
        wallGrid.mask = 2;
        data.grids.Add(floorGrid);
        data.grids.Add(wallGrid);
        // The editor's grids lie on the same surfaces, with their lines drawn while the room is edited.
        var editorData = go.AddComponent<RoomEditorViewData>();
        editorData.floorGrid = EditorGrid(floorGrid.gameObject, eGridOrientation.XZY, floorGrid.width, floorGrid.height, FurnitureEditorElement.FLOOR_MASK, invert: false);
        editorData.wallGrid = EditorGrid(wallGrid.gameObject, eGridOrientation.XYZ, wallGrid.width, wallGrid.height, FurnitureEditorElement.WALL_MASK, invert: true);
        editorData.grids.Add(editorData.floorGrid);
        editorData.grids.Add(editorData.wallGrid);
        EditorCamera(go, editorData, width);
        data.wallGridName = BackWallGridName;

        // The back wall shows see-through in the ground floor's rooms, whose back wall the roof line does not frame.
        // A window in the back wall takes nothing hung over it: a thin blocker on the blocking layer fills its opening
        // just in front of the wall (above a character's reach and behind any floor piece the floor grid holds).
        if (back == WallKind.Window)
        {
            var blocker = TemplateRegistry.CreatePart(go.transform, "WindowBlocker");
            blocker.layer = RoomEditorPositionCheckerService.BlockingLayer;
            blocker.transform.localPosition = new Vector3(0f, ProceduralTemplates.WindowSill + ProceduralTemplates.WindowHeight / 2f,
                RoomDepth / 2f - WindowBlockerDepth / 2f);
            // A hair smaller than the opening, so that a piece hung right above or beside it does not touch it.
            blocker.AddComponent<BoxCollider>().size = new Vector3(ProceduralTemplates.WindowWidth - 0.02f, ProceduralTemplates.WindowHeight - 0.02f,
                WindowBlockerDepth);
        }
        var backWall = FindWall(data, "BackWall");
        if (backWall?.GetComponent<MeshRenderer>() is { } backRenderer)
            backRenderer.sharedMaterial = new Material(backRenderer.sharedMaterial!) { name = "BackWall", color = HomePalette.BackWall };
        data.backWall = backWall;
        data.shouldApplyDithering = groundFloor;
        return data;
    }

    private static Transform? FindWall(RoomViewData data, string name)
    {
        foreach (var master in new[] { data._fullWallsMaster, data._doorWallsMaster, data._windowWallsMaster })
        {
            if (master?.Find(name) is { } wall)
                return wall;
        }
        return null;
    }

    private static void Recolour(Transform? master, Color colour)
    {
        if (master is null)
            return;
        for (var i = 0; i < master.childCount; i++)
        {
            if (master.GetChild(i).GetComponent<MeshRenderer>() is { sharedMaterial: { } material } renderer)
                renderer.sharedMaterial = new Material(material) { color = new Color(colour.r, colour.g, colour.b, 1f) };
        }
    }

    private static void BuildShell(Transform outside, float width, int storeys)
    {
        var top = storeys * (StoreyHeight + FloorThickness);
        AddBox(TemplateRegistry.CreatePart(outside, "Plinth"), "Shell", new Vector3(width + 0.4f, 0.4f, RoomDepth + 0.4f),
            new Vector3(0f, -FloorThickness - 0.2f, RoomDepth / 2f), HomePalette.Shell);
        // The ceiling slab over the top storey and a gable roof over it, leaning back so the rooms stay in view.
        AddBox(TemplateRegistry.CreatePart(outside, "Ceiling"), "Shell", new Vector3(width + 0.2f, FloorThickness, RoomDepth + 0.2f),
            new Vector3(0f, top + FloorThickness / 2f - FloorThickness, RoomDepth / 2f), HomePalette.Shell);
        var slope = TemplateRegistry.CreatePart(outside, "Roof");
        slope.transform.localPosition = new Vector3(0f, top + 0.9f, RoomDepth / 2f + 0.4f);
        slope.transform.localRotation = Quat.Euler(-18f, 0f, 0f);
        AddBox(slope, "Roof", new Vector3(width + 0.8f, 0.25f, RoomDepth + 0.6f), Vector3.Zero, HomePalette.Roof);
        var chimney = TemplateRegistry.CreatePart(outside, "Chimney");
        AddBox(chimney, "Shell", new Vector3(0.6f, 1.4f, 0.6f), new Vector3(width / 3f, top + 1.4f, RoomDepth * 0.7f), HomePalette.Shell);
        // Corner posts and a band between the storeys frame the open front.
        foreach (var (name, x) in new[] { ("PostLeft", -width / 2f), ("PostRight", width / 2f) })
        {
            AddBox(TemplateRegistry.CreatePart(outside, name), "Trim", new Vector3(0.2f, top, 0.2f),
                new Vector3(x, top / 2f - FloorThickness, -0.05f), HomePalette.Trim);
        }
        for (var storey = 1; storey < storeys; storey++)
        {
            AddBox(TemplateRegistry.CreatePart(outside, "Band" + storey), "Trim", new Vector3(width, FloorThickness, 0.16f),
                new Vector3(0f, storey * (StoreyHeight + FloorThickness) - FloorThickness / 2f, -0.05f), HomePalette.Trim);
        }
    }

    /// <summary>A street: grass, the road with its centre line, the pavement and a path to the door, trees and lamps, and the points.</summary>
    public static void BuildStreet(GameObject root, float houseWidth)
    {
        ArgumentNullException.ThrowIfNull(root);
        var data = root.AddComponent<StreetViewData>();
        var statics = TemplateRegistry.CreatePart(root.transform, "Static");
        data.staticParent = statics.transform;
        var length = houseWidth + 30f;
        // The ground by day; the night's darker one is among the street's day and night effects.
        var ground = TemplateRegistry.CreatePart(statics.transform, "DayGround");
        AddBox(TemplateRegistry.CreatePart(ground.transform, "Grass"), "Grass", new Vector3(length, 0.2f, 24f), new Vector3(0f, -0.45f, 4f), HomePalette.Grass);
        AddBox(TemplateRegistry.CreatePart(ground.transform, "Pavement"), "Pavement", new Vector3(length, 0.22f, 2f), new Vector3(0f, -0.42f, -2.5f), HomePalette.Sidewalk);
        AddBox(TemplateRegistry.CreatePart(statics.transform, "Road"), "Road", new Vector3(length, 0.2f, 5f), new Vector3(0f, -0.44f, -6f), HomePalette.Road);
        for (var i = 0; i < 8; i++)
        {
            AddBox(TemplateRegistry.CreatePart(statics.transform, "Line" + i), "RoadLine", new Vector3(1.6f, 0.22f, 0.18f),
                new Vector3(-length / 2f + 2f + i * (length / 8f), -0.43f, -6f), HomePalette.RoadLine);
        }
        foreach (var (name, x) in new[] { ("TreeLeft", -houseWidth / 2f - 3f), ("TreeRight", houseWidth / 2f + 3f) })
        {
            var tree = TemplateRegistry.CreatePart(statics.transform, name);
            tree.transform.localPosition = new Vector3(x, -0.35f, 2f);
            var trunk = TemplateRegistry.CreatePart(tree.transform, "Trunk");
            trunk.transform.localPosition = new Vector3(0f, 1f, 0f);
            AddMesh(trunk, Mesh.Cylinder(0.35f, 2f, "Trunk"), HomePalette.TreeTrunk);
            var crown = TemplateRegistry.CreatePart(tree.transform, "Crown");
            crown.transform.localPosition = new Vector3(0f, 2.8f, 0f);
            AddMesh(crown, Mesh.Sphere(2.2f, "Crown"), HomePalette.TreeTop);
        }

        data.housePosition = Point(root, "HousePosition", Vector3.Zero);
        data.npcStartPoint = Point(root, "NpcStartPoint", new Vector3(-length / 2f + 2f, 0f, -2.5f));
        var npcPoints = TemplateRegistry.CreatePart(root.transform, "NpcPoints");
        data.npcPoints = npcPoints.transform;
        for (var i = 0; i < NpcPointNames.Length; i++)
        {
            var point = TemplateRegistry.CreatePart(npcPoints.transform, NpcPointNames[i]);
            point.transform.localPosition = new Vector3(-houseWidth / 2f + 1f + i * (houseWidth - 2f) / NpcPointNames.Length, 0f, 0.8f);
            // The bought companions stand facing out of the open house, towards the street.
            if (Array.IndexOf(CompanionPointNames, NpcPointNames[i]) >= 0)
                point.transform.localRotation = Quat.Euler(0f, 180f, 0f);
            // The dog lives at its point, hidden until it is bought.
            if (NpcPointNames[i] == DogPointName)
            {
                DogFigure.Build(point.transform);
                point.SetActive(false);
            }
        }
        data.vehicleRestPoint = Point(root, "VehicleRest", new Vector3(houseWidth / 2f + 0.8f, -0.35f, -4.6f));
        data.vehicleSceneExitPoint = Point(root, "VehicleExit", new Vector3(length / 2f + 4f, -0.35f, -5f));
        data.vehicleSceneReturnPoint = Point(root, "VehicleReturn", new Vector3(-length / 2f - 4f, -0.35f, -5f));
        // The camera stands in front of the open side, high enough to see both storeys and the street. It steps back
        // from the middle of the house and up a little, so the house and the road show below the middle of the view:
        // between the buttons at the top of the screen and the bar along the bottom, in a window of any shape.
        var distance = MathF.Max(16f, houseWidth * 2.3f) * CameraStepBack;
        var height = StoreyHeight + (6.5f - StoreyHeight) * CameraStepBack + distance * CameraLift;
        var camera = Point(root, "CameraPosition", new Vector3(0f, height, -distance));
        camera.localRotation = Quat.Euler(CameraPitch, 0f, 0f);
        data.cameraPosition = camera;
        // The camera pans (as far from its point as the markers reach from their middle) only where its middle ray
        // meets a room: sideways over the rooms, and to and fro while the house's front is within the room query's
        // reach. A pan past the house or further back leaves the character with a random room, not the one shown.
        var (sideways, toAndFro) = PanReach(houseWidth, distance);
        data.boundPositions = new[]
        {
            Point(root, "BoundLeft", new Vector3(-sideways, 0f, 0f)),
            Point(root, "BoundRight", new Vector3(sideways, 0f, 0f)),
            Point(root, "BoundBottom", new Vector3(0f, 0f, -toAndFro)),
            Point(root, "BoundTop", new Vector3(0f, 0f, toAndFro)),
        };
        data.tutorialIntroPoints = BuildIntroPoints(root, houseWidth, length, camera);
        data.dayNightFx = DayNightLook.BuildStreet(root, length, houseWidth, ground);
        data.maskPlanesApplicator = MaskPlanes(root);
        data.InitializeDictionary();
    }

    /// <summary>
    /// How far the street camera may pan from its point, sideways and to and fro, so that its middle ray still meets a
    /// room: it stays <see cref="PanInset"/> inside the outer rooms' side walls, and the house's front, straight ahead
    /// of a camera <paramref name="distance"/> in front of it, stays <see cref="PanInset"/> within
    /// <see cref="HouseSystem.RoomQueryDistance"/>.
    /// </summary>
    public static (float Sideways, float ToAndFro) PanReach(float houseWidth, float distance)
    {
        var sideways = MathF.Max(0f, houseWidth / 2f - WallThickness - PanInset);
        var reach = HouseSystem.RoomQueryDistance * MathF.Cos(CameraPitch * MathF.PI / 180f);
        return (sideways, MathF.Max(0f, reach - distance - PanInset));
    }

    /// <summary>Names of the tutorial intro points under "TutorialIntro".</summary>
    public static readonly string[] IntroPointNames =
    {
        "CameraStart", "CameraMeeting", "GrandmaMeetingStart", "GrandmaMeetingMiddle", "GrandmaMeetingEnd", "CameraPresentation",
        "CharacterStart", "CharacterMiddle", "CharacterEnd", "GrandmaStart", "GrandmaEnd",
    };

    // The intro scenes: the grandma meets the newcomer on the pavement, seen from the road close up; then both walk
    // in from either end of the pavement and the newcomer goes on to the house, seen from further back.
    private static Transform BuildIntroPoints(GameObject root, float houseWidth, float length, Transform streetCamera)
    {
        var parent = TemplateRegistry.CreatePart(root.transform, "TutorialIntro").transform;
        void Add(string name, Vector3 local, float pitch = 0f)
        {
            var point = TemplateRegistry.CreatePart(parent, name);
            point.transform.localPosition = local;
            point.transform.localRotation = Quat.Euler(pitch, 0f, 0f);
        }
        Add("CameraStart", streetCamera.localPosition, 12f);
        Add("CameraMeeting", new Vector3(-1.2f, 1.7f, -8.2f), 6f);
        Add("GrandmaMeetingStart", new Vector3(-length / 2f + 3f, 0f, -2.5f));
        Add("GrandmaMeetingMiddle", new Vector3(-0.6f, 0f, -2.5f));
        Add("GrandmaMeetingEnd", new Vector3(length / 2f - 3f, 0f, -2.5f));
        Add("CameraPresentation", new Vector3(0f, 3.6f, -13f), 10f);
        Add("CharacterStart", new Vector3(-houseWidth / 2f - 5f, 0f, -2.5f));
        Add("CharacterMiddle", new Vector3(-1f, 0f, -2.2f));
        Add("CharacterEnd", new Vector3(-houseWidth / 2f + 1.5f, 0f, 0.6f));
        Add("GrandmaStart", new Vector3(houseWidth / 2f + 5f, 0f, -2.5f));
        Add("GrandmaEnd", new Vector3(1f, 0f, -2.2f));
        return parent;
    }

    /// <summary>The moving van: body, cabin, wheels and the packed boxes (hidden until packing).</summary>
    public static void BuildVehicle(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var vehicle = root.AddComponent<VehicleController>();
        var body = TemplateRegistry.CreatePart(root.transform, "Body");
        vehicle._transform = body.transform;
        AddBox(TemplateRegistry.CreatePart(body.transform, "Cargo"), "Van", new Vector3(3f, 1.8f, 1.7f), new Vector3(-0.4f, 1.35f, 0f), HomePalette.Van);
        AddBox(TemplateRegistry.CreatePart(body.transform, "Cabin"), "VanCabin", new Vector3(1.1f, 1.3f, 1.6f), new Vector3(1.65f, 1.1f, 0f), HomePalette.VanCabin);
        foreach (var (name, x, z) in new[] { ("WheelFL", 1.4f, -0.85f), ("WheelFR", 1.4f, 0.85f), ("WheelBL", -1.2f, -0.85f), ("WheelBR", -1.2f, 0.85f) })
        {
            var wheel = TemplateRegistry.CreatePart(body.transform, name);
            wheel.transform.localPosition = new Vector3(x, 0.4f, z);
            wheel.transform.localRotation = Quat.Euler(90f, 0f, 0f);
            AddMesh(wheel, Mesh.Cylinder(0.8f, 0.3f, name), HomePalette.Wheel);
        }
        var boxes = TemplateRegistry.CreatePart(body.transform, "Boxes");
        for (var i = 0; i < 3; i++)
        {
            AddBox(TemplateRegistry.CreatePart(boxes.transform, "Box" + i), "Box", new Vector3(0.6f, 0.6f, 0.6f),
                new Vector3(-2.3f - (i % 2) * 0.7f, 0.3f + (i / 2) * 0.6f, -1.2f), HomePalette.Box);
        }
        boxes.SetActive(false);
        vehicle._boxes = boxes.transform;
        var entry = TemplateRegistry.CreatePart(body.transform, "CharacterEntry");
        entry.transform.localPosition = new Vector3(1.65f, 0f, -1.2f);
        vehicle._characterEntryPoint = entry.transform;
    }

    /// <summary>
    /// The street's clip planes: the four planes stand well outside the street (below the ground, behind the back
    /// garden and past both ends), facing in, so nothing of the street is cut.
    /// </summary>
    public static Dwellara.Game.Utils.MaskPlanesApplicator MaskPlanes(GameObject root)
    {
        var planes = TemplateRegistry.CreatePart(root.transform, "MaskPlanes").AddComponent<Dwellara.Game.Utils.MaskPlanesApplicator>();
        planes.plane1Position = new Vector3(0f, -50f, 0f);
        planes.plane2Position = new Vector3(0f, 0f, 60f);
        planes.plane2Rotation = new Vector3(-90f, 0f, 0f);
        planes.plane3Position = new Vector3(-80f, 0f, 0f);
        planes.plane3Rotation = new Vector3(0f, 0f, -90f);
        planes.plane4Position = new Vector3(80f, 0f, 0f);
        planes.plane4Rotation = new Vector3(0f, 0f, 90f);
        return planes;
    }

    private static Transform Point(GameObject root, string name, Vector3 local)
    {
        var point = TemplateRegistry.CreatePart(root.transform, name);
        point.transform.localPosition = local;
        return point.transform;
    }

    private static void AddBox(GameObject go, string material, Vector3 size, Vector3 centre, Color colour)
    {
        var model = go;
        if (centre != Vector3.Zero)
        {
            model = TemplateRegistry.CreatePart(go.transform, "Model");
            model.transform.localPosition = centre;
        }
        AddMesh(model, Mesh.Box(size, material), colour);
    }

    private static void AddMesh(GameObject go, Mesh mesh, Color colour)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = mesh.name, color = colour };
    }

    public const float EditorCameraPitch = 30f;

    /// <summary>
    /// The room seen whole from the front, a little from above, on a tall screen: the camera stands far enough back
    /// for the room's width and may move about the room's own extent.
    /// </summary>
    private static void EditorCamera(GameObject room, RoomEditorViewData editorData, float width)
    {
        var bounds = TemplateRegistry.CreatePart(room.transform, "EditorCameraBounds");
        editorData.boundPositions = new[]
        {
            Point(bounds, "Left", new Vector3(-width / 4f, 0f, 0f)),
            Point(bounds, "Right", new Vector3(width / 4f, 0f, 0f)),
            Point(bounds, "Down", new Vector3(0f, 0f, -RoomDepth / 4f)),
            Point(bounds, "Up", new Vector3(0f, 0f, RoomDepth / 4f)),
        };
        // The front corners decide the distance: half the horizontal view of a 60° camera on a 9:16 screen, with a
        // margin either side, plus the way from the room's front to its middle. Aimed a little over the floor's
        // middle, the room stands in the upper part of the screen, above the editor's panel.
        var halfView = MathF.Tan(30f * MathF.PI / 180f) * (9f / 16f);
        var distance = (width / 2f + 0.3f) / halfView + 1.9f;
        var pitch = EditorCameraPitch * MathF.PI / 180f;
        var target = new Vector3(0f, 0.1f, -0.4f);
        var camera = Point(room, "EditorCameraPosition", target + new Vector3(0f, distance * MathF.Sin(pitch), -distance * MathF.Cos(pitch)));
        camera.localRotation = Quat.Euler(EditorCameraPitch, 0f, 0f);
        editorData.cameraPosition = camera;
        editorData.cameraZoom = 1f;
    }

    private static GridFromScreen EditorGrid(GameObject surface, eGridOrientation orientation, int width, int height, uint mask, bool invert)
    {
        surface.AddComponent<DrawGLService>()._color = HomePalette.GridLine;
        var grid = surface.AddComponent<GridFromScreen>();
        grid._orientation = orientation;
        grid._gridSize = (width, height);
        grid._mask = mask;
        grid._invertNormal = invert;
        return grid;
    }
}
