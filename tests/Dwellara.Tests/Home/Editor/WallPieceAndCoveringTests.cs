/*
 * Tests what hangs on or covers the room's surfaces: wall pieces on the wall grid, floor and wall
 * coverings, and the side shadows of furniture near a wall. WithPaintingAndCoverings supplies the
 * first class with a painting and four coverings before the house is built, and the shadow tests
 * use the plain RoomEditing. A test acts through the editor and then compares the models with what
 * the scene shows. Several go on to save and rebuild the house, to prove that the result comes
 * back from the slot.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Home.RoomEditor;
using Dwellara.Home.World;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Home.Editor;

/// <summary>
/// Joins the same xUnit collection as the other editor tests, so they do not run at the same time.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class WallPieceAndCoveringTests
{
    /// <summary>
    /// Positions pass through room coordinates and back, which costs some rounding, so vectors are
    /// compared within 0.0001 and not exactly.
    /// </summary>
    private static readonly Vector3Comparer Near = new(1e-4f);

    /// <summary>
    /// The callback runs before the home is initialised, so the house is built with these
    /// decorations and room ids already in place.
    /// </summary>
    private static RoomEditing WithPaintingAndCoverings() => new(home =>
    {
        var data = home.Economy.GameData;
        data.decorations["PAINTING"] = new DecorationStaticModel
        {
            id = "PAINTING", set = RoomEditing.Set, statusPoints = 3, filterTypes = new() { DecorationStaticModel.eFilterType.WALL_DECO },
        };
        // Two floors and two walls, worth 4 points apiece, so that swapping one for the other of
        // its kind leaves the total unchanged.
        foreach (var (id, type) in new[] { ("FLOOR_1", DecorationStaticModel.eDecorationType.FLOOR), ("OAK_FLOOR", DecorationStaticModel.eDecorationType.FLOOR),
                     ("WALL_1", DecorationStaticModel.eDecorationType.WALL), ("ROSE_WALL", DecorationStaticModel.eDecorationType.WALL) })
        {
            // The pattern path is the id in lower case: "OAK_FLOOR" gives "patterns/oak_floor".
            data.decorations[id] = new DecorationStaticModel
            {
                id = id, set = RoomEditing.Set, statusPoints = 4, decorationType = type, prefabPath = "patterns/" + id.ToLowerInvariant(),
                filterTypes = new() { type == DecorationStaticModel.eDecorationType.FLOOR ? DecorationStaticModel.eFilterType.FLOOR : DecorationStaticModel.eFilterType.WALL },
            };
            // A covering's dynamic id equals its static id here. Own puts it in storage unless a
            // room is named.
            RoomEditing.Own(home, id, id);
        }
        RoomEditing.Own(home, "PAINTING_0", "PAINTING");
        // The living room's floor and walls are placed coverings of its own; the other rooms use others.
        home.Slot.decoration!.decorations["FLOOR_1"].roomId = "LIVING_ROOM";
        home.Slot.decoration!.decorations["WALL_1"].roomId = "LIVING_ROOM";
        // If another room also used FLOOR_1 or WALL_1, replacing it in the living room would leave
        // it placed there, and the checks that it goes to storage would fail.
        foreach (var room in new[] { "BEDROOM", "BATHROOM" })
        {
            home.Slot.localHouse!.rooms[room].floorId = "OTHER_FLOOR";
            home.Slot.localHouse!.rooms[room].wallsId = "OTHER_WALL";
        }
    });

    private static Transform Room(RoomEditing e, string id) => e.Home.Houses.GetRoomViewData(id)!.transform;

    [Fact]
    public void AWallPieceFromStorage_HangsUprightAtTheWallGridsSpawn_Valid_AndStaysThereThroughASaveAndTwoReloads()
    {
        using var e = WithPaintingAndCoverings();
        // The bathroom's back wall has no window.
        e.System.EnableEditor("BATHROOM");
        var wall = e.Room("BATHROOM").wallGrid!;

        Assert.True(e.System.TryAddDecorationToTempRoom("PAINTING_0"));
        var painting = e.Element("PAINTING_0");
        // The expected spot is computed from the grid by the view data, so the test holds no fixed
        // coordinates.
        var spawn = RoomEditorViewData.SpawnPointOf(wall);
        Assert.Equal(spawn, painting.GetPosition(), Near);
        Assert.Equal(eFurniturePlacement.WALL, painting.Placement);
        Assert.Equal(Vector3.UnitY, painting.transform.up, Near);
        // Facing along the wall's normal means the picture looks into the room.
        Assert.Equal(wall.GetNormalVector(), painting.GetNormal(), Near);
        Assert.True(painting.ValidPosition);
        Assert.Same(wall, e.System.Grids.GetGrid(painting));
        // The whole picture stands in front of the wall, inside the room.
        var back = HouseWorldBuilder.RoomDepth / 2f;
        // The corners of the collider are tested, since a pivot on the wall could still leave half
        // of the picture behind it.
        Assert.All(Corners(painting), c => Assert.True(Room(e, "BATHROOM").InverseTransformPoint(c).Z <= back + 1e-4f));

        // Closing the editor commits the piece, so its model now holds a position in room
        // coordinates.
        e.System.DisableEditor();
        var saved = e.Home.DecorationSystem.GetDecorationDynamicModel("PAINTING_0")!.position;
        Assert.Equal(Room(e, "BATHROOM").InverseTransformPoint(spawn), saved, Near);
        // Two rounds are needed to catch drift: an offset added at every save and load would show
        // in the second even if the first stayed within tolerance.
        for (var reload = 0; reload < 2; reload++)
        {
            e.SaveAndReload();
            var again = e.Home.Decorations.GetPiece("PAINTING_0")!;
            Assert.Equal(spawn, again.Position, Near);
            Assert.Equal(saved, e.Home.DecorationSystem.GetDecorationDynamicModel("PAINTING_0")!.position, Near);
            Assert.Contains("PAINTING_0", e.Home.Houses.GetCurrentHouse()!.GetRoom("BATHROOM")!.Model.decorationList);
        }
    }

    [Fact]
    public void AWallPiece_HangsAboveAWindow_AndMayNotBeMovedOverIt()
    {
        using var e = WithPaintingAndCoverings();
        e.System.EnableEditor("LIVING_ROOM");
        var wall = e.Room("LIVING_ROOM").wallGrid!;
        Assert.True(e.System.TryAddDecorationToTempRoom("PAINTING_0"));
        var painting = e.Element("PAINTING_0");
        Assert.True(painting.ValidPosition);
        Assert.Same(wall, e.System.Grids.GetGrid(painting));
        // No corner lies in the window's opening.
        var room = Room(e, "LIVING_ROOM");
        // The opening is in room coordinates, so the corners are converted to them before the
        // comparison.
        var opening = Dwellara.Engine.Assets.ProceduralTemplates.OpeningOf(Dwellara.Engine.Assets.WallKind.Window);
        Assert.All(Corners(painting).Select(room.InverseTransformPoint), c =>
            Assert.False(c.X > opening.xMin && c.X < opening.xMax && c.Y > opening.yMin && c.Y < opening.yMax, c.ToString()));
        // The picture's position must be at or over the window's top edge, with 0.001 allowed for
        // rounding.
        Assert.True(room.InverseTransformPoint(painting.GetPosition()).Y >= opening.yMax - 1e-3f);

        // Moved down over the window it stands invalid, and put down it goes back above it.
        var above = painting.GetPosition();
        // Two cells down. The false tells that the new spot is not allowed; the piece is moved
        // there all the same and becomes invalid.
        Assert.False(e.System.Editor!.Nudge(0, -2));
        Assert.False(painting.ValidPosition);
        e.System.UnselectCurrentDecoration();
        Assert.Equal(above, painting.GetPosition());
    }

    [Fact]
    public void AWallPieceDragged_MovesByWholeCellsAlongItsWall_AndStaysUprightOnIt()
    {
        using var e = WithPaintingAndCoverings();
        var room = Room(e, "LIVING_ROOM");
        var cameraObject = new GameObject("EditorCamera");
        var camera = cameraObject.AddComponent<Camera>();
        // The camera stands 7 units in front of the room's centre at a height of 1.6, so that
        // points on the back wall can be projected to the screen.
        cameraObject.transform.position = room.position + new Vector3(0f, 1.6f, -7f);
        // RoomEditing has already initialised the system without a camera. It is taken down, given
        // one and initialised again, so that the touch handling starts with this camera.
        e.System.Dispose();
        e.System.Camera = camera;
        e.System.Initialize();
        e.System.EnableEditor("LIVING_ROOM");
        var wall = e.Room("LIVING_ROOM").wallGrid!;
        e.System.TryAddDecorationToTempRoom("PAINTING_0");
        var painting = e.Element("PAINTING_0");
        var (mx, my) = (wall.Size.x / 2, wall.Size.y / 2);
        var start = painting.GetPosition();

        // Turns a point on the wall into the screen position a finger would have there; the depth
        // is dropped.
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }

        var touches = e.System.Editor!.Touches;
        touches.OnDragStart(Screen(wall.CellToWorld((mx, my))));
        // The movement argument stays zero, so the piece can only follow the screen position. This
        // first drag stays on the starting point and must not shift the piece.
        touches.OnDrag(Vector2.Zero, Screen(wall.CellToWorld((mx, my))));
        touches.OnDrag(Vector2.Zero, Screen(wall.CellToWorld((mx + 2, my - 1))));
        touches.OnDragEnd(Vector2.Zero);

        // The pointer goes two cells sideways and one down. The result is counted from the piece's
        // own start and not from the cell under the pointer, so the piece keeps its offset from
        // the finger and does not jump to it.
        Assert.Equal(start + 2 * wall.GetInternalGridHorizontalVector() - wall.GetInternalGridVerticalVector(), painting.GetPosition(), Near);
        Assert.Equal(Vector3.UnitY, painting.transform.up, Near);
        Assert.Same(wall, e.System.Grids.GetGrid(painting));
        Assert.True(painting.ValidPosition);
    }

    /// <summary>
    /// Runs once for the floor and once for the walls, which follow the same rules.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABoughtCovering_AppliedFromItsTab_IsDrawnAtOnce_KeptAfterAReload_AndTheOldOneGoesToStorage(bool floor)
    {
        using var e = WithPaintingAndCoverings();
        var (oldId, newId) = floor ? ("FLOOR_1", "OAK_FLOOR") : ("WALL_1", "ROSE_WALL");
        e.System.EnableEditor("LIVING_ROOM");
        var before = e.Points;

        Assert.True(floor ? e.System.TryReplaceFloor(newId) : e.System.TryReplaceWalls(newId));
        // Checks the id in the model and the colour on the renderer, as one could change without
        // the other.
        Assert.Equal(newId, Colour(e, floor).Id);
        Assert.Equal(Expected(floor, newId), Colour(e, floor).Colour);
        Assert.Equal("LIVING_ROOM", e.Home.DecorationSystem.GetDecorationDynamicModel(newId)!.roomId);
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage(oldId));
        // The new covering's points come, the old one's go.
        Assert.Equal(before, e.Points);
        Assert.Contains(RoomEditorSystem.ReplaceSound, e.Sounds);

        // The new covering on the bathroom too: it stays placed while the living room still uses it.
        e.System.EditPreviousRoom();
        Assert.Equal("BATHROOM", e.System.CurrentRoomId);
        // The new covering now lies in two rooms at once, though the player owns a single copy.
        Assert.True(floor ? e.System.TryReplaceFloor(newId) : e.System.TryReplaceWalls(newId));
        e.System.EditNextRoom();
        // The living room goes back to the old covering. The new one is still used in the
        // bathroom, so it is not stored, and its room id moves to the room that keeps it.
        Assert.True(floor ? e.System.TryReplaceFloor(oldId) : e.System.TryReplaceWalls(oldId));
        Assert.Equal("BATHROOM", e.Home.DecorationSystem.GetDecorationDynamicModel(newId)!.roomId);
        Assert.True(floor ? e.System.TryReplaceFloor(newId) : e.System.TryReplaceWalls(newId));
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage(oldId));
        // The new covering is in both rooms here and the total is still the same, so its 4 points
        // count once and not per room.
        Assert.Equal(before, e.Points);

        e.System.DisableEditor();
        e.SaveAndReload();
        var living = e.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!.Model;
        Assert.Equal(newId, floor ? living.floorId : living.wallsId);
        // The house has been rebuilt, so the colour read now comes from the saved room and not
        // from the edit.
        Assert.Equal(Expected(floor, newId), Colour(e, floor).Colour);
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage(oldId));
        Assert.False(e.Home.DecorationSystem.IsDecorationInStorage(newId));
    }

    /// <summary>
    /// Three ways to be refused: an id the player does not own, an owned piece that is no covering,
    /// and an owned covering meant for walls.
    /// </summary>
    [Theory]
    [InlineData("NOT_OWNED")]
    [InlineData("PAINTING_0")]
    [InlineData("ROSE_WALL")]
    public void AFloorIdThatIsNoOwnedFloorCovering_ChangesNothing(string id)
    {
        using var e = WithPaintingAndCoverings();
        e.System.EnableEditor("LIVING_ROOM");
        var room = e.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!.Model;

        Assert.False(e.System.TryReplaceFloor(id));
        Assert.Equal("FLOOR_1", room.floorId);
        Assert.DoesNotContain(RoomEditorSystem.ReplaceSound, e.Sounds);
    }

    /// <summary>
    /// Reads the living room's covering twice over, as the id in its model and as the colour on a
    /// mesh. For walls it takes the first side wall from the door and window lists and passes over
    /// the back wall.
    /// </summary>
    private static (string? Id, Dwellara.Engine.Mathematics.Color Colour) Colour(RoomEditing e, bool floor)
    {
        var view = e.Home.Houses.GetRoomViewData("LIVING_ROOM")!;
        var model = e.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!.Model;
        if (floor)
            return (model.floorId, view.GetFloorBaseRenderers()![0].sharedMaterial!.color);
        var side = view.GetWallRenderers(Dwellara.Home.Rooms.eWallType.DOOR)!.Concat(view.GetWallRenderers(Dwellara.Home.Rooms.eWallType.WINDOW)!)
            .First(f => !ReferenceEquals(f.transform, view.backWall));
        return (model.wallsId, side.GetComponent<MeshRenderer>()!.sharedMaterial!.color);
    }

    /// <summary>
    /// A floor is recognised by the Dark colour of its pattern and a wall by the Wall colour,
    /// matching the renderers that Colour reads.
    /// </summary>
    private static Dwellara.Engine.Mathematics.Color Expected(bool floor, string id) =>
        floor ? HomePalette.FloorPatternOf(id).Dark : HomePalette.WallPatternOf(id).Wall;

    /// <summary>
    /// Finds the collider's eight corners in world space. Half of the size is added to or taken
    /// from the centre on each axis, so a width of 1 around 0 gives X of -0.5 and 0.5, and the
    /// element's transform then applies its position and turn.
    /// </summary>
    private static Vector3[] Corners(FurnitureEditorElement element)
    {
        var box = element.GetCollider()!;
        var corners = new Vector3[8];
        var i = 0;
        foreach (var x in new[] { -0.5f, 0.5f })
        foreach (var y in new[] { -0.5f, 0.5f })
        foreach (var z in new[] { -0.5f, 0.5f })
            corners[i++] = element.transform.TransformPoint(box.center + box.size * new Vector3(x, y, z));
        return corners;
    }
}

/// <summary>
/// Covers the side shadows: which ones the editor picks when a piece is put down, and how
/// DecorationViewData shows them.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class FurnitureShadowTests
{
    /// <summary>
    /// Reads the shadow object's own active flag through the piece's view, so it tells what is
    /// displayed and not what the model lists.
    /// </summary>
    private static bool Shown(RoomEditing e, string id, eShadowPosition side)
    {
        var view = e.Home.Decorations.GetController(id)!.View.GetVisualObject()!.GetComponent<DecorationViewData>()!;
        return view.GetShadowDictionary()[side].activeSelf;
    }

    [Fact]
    public void APiecePutDownAgainstTheBackWall_ShowsThatSidesShadow_HidesItWhileHeld_AndKeepsItInItsModel()
    {
        using var e = new RoomEditing();
        e.System.EnableEditor("BATHROOM");
        var floor = e.Room("BATHROOM").floorGrid!;
        e.System.TryAddDecorationToTempRoom("PLANT_0");
        var model = e.Home.DecorationSystem.GetDecorationDynamicModel("PLANT_0")!;
        // A fresh piece in the middle of the floor has no side shadows.
        foreach (var side in new[] { eShadowPosition.FRONT, eShadowPosition.BACK, eShadowPosition.LEFT, eShadowPosition.RIGHT })
            Assert.False(Shown(e, "PLANT_0", side));

        // Size.y - 1 is the last row, the one along the back wall.
        e.Element("PLANT_0").transform.position = floor.CellToWorld((floor.Size.x / 2, floor.Size.y - 1));
        // The transform was set directly, so a zero turn lets the editor take note of the new spot
        // before the piece is put down.
        e.System.Editor!.Rotate(0f);
        e.System.UnselectCurrentDecoration();
        // Standing at the back wall gives FRONT, not BACK. BOTTOM is listed with it but has no
        // side of its own to show.
        Assert.Equal(new[] { eShadowPosition.FRONT, eShadowPosition.BOTTOM }, model.activeShadows);
        Assert.True(Shown(e, "PLANT_0", eShadowPosition.FRONT));
        Assert.False(Shown(e, "PLANT_0", eShadowPosition.BACK));
        Assert.False(Shown(e, "PLANT_0", eShadowPosition.LEFT));

        e.System.Editor.SelectElement(e.Element("PLANT_0"));
        Assert.False(Shown(e, "PLANT_0", eShadowPosition.FRONT));
        // Holding the piece hides the shadow only in the view. The model keeps its list, from
        // which the shadow can return after the drop.
        Assert.Equal(new[] { eShadowPosition.FRONT, eShadowPosition.BOTTOM }, model.activeShadows);

        e.System.UnselectCurrentDecoration();
        e.System.DisableEditor();
        e.SaveAndReload();
        // The view was built anew, so this shadow can only come from the list saved with the
        // decoration.
        Assert.True(Shown(e, "PLANT_0", eShadowPosition.FRONT));
        Assert.False(Shown(e, "PLANT_0", eShadowPosition.RIGHT));
    }

    [Fact]
    public void AWallPiece_HasNoShadowPieces_AndAListOfOnlyBottomHidesEverySide()
    {
        using var e = new RoomEditing();
        var root = new GameObject("T");
        FurnitureShapes.Build(root, "SEAT", FurnitureShapes.SizeOf("SEAT"), Dwellara.Engine.Mathematics.Color.white);
        var chair = DecorationViewData.Fill(root, "SEAT", onWall: false);
        chair.SetActiveShadows(new[] { eShadowPosition.LEFT, eShadowPosition.BACK });
        Assert.True(chair.GetShadowDictionary()[eShadowPosition.LEFT].activeSelf);
        Assert.True(chair.GetShadowDictionary()[eShadowPosition.BACK].activeSelf);
        // A new list replaces the former one, so LEFT and BACK go off although they are not
        // mentioned.
        chair.SetActiveShadows(new[] { eShadowPosition.BOTTOM });
        Assert.All(chair.GetShadowDictionary().Values, s => Assert.False(s.activeSelf));

        var painting = new GameObject("P");
        FurnitureShapes.Build(painting, "WALL_DECO", FurnitureShapes.SizeOf("WALL_DECO"), Dwellara.Engine.Mathematics.Color.white);
        // For a piece on a wall no shadow objects are made, so the dictionary is empty and not
        // merely filled with inactive ones.
        Assert.Empty(DecorationViewData.Fill(painting, "WALL_DECO", onWall: true).GetShadowDictionary());
    }
}
