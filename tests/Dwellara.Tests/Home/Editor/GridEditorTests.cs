/*
 * Tests the room editor from screen point to placed furniture: grid cells, overlap rules, shadow
 * sides, and the controller that selects, drags, rotates and undoes. EditorRoom wires a complete
 * editor around one floor grid and records selection events in Heard, sounds in Sounds and log
 * lines in Sink. A typical test places boxes with Piece, selects one and a grid through Editor,
 * moves it, and then checks its pose and ValidPosition. Clearing the selection settles the
 * outcome: a piece in an invalid place goes back to its last valid pose, or is reported without
 * position if it had none.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Physics;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Decorations;
using Dwellara.Home.Editor;
using Dwellara.Home.RoomEditor;
using Dwellara.Tests.Data;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;
using static Dwellara.Home.Editor.GridFromScreen;
using static Dwellara.Home.RoomEditor.FurnitureEditorElement;

namespace Dwellara.Tests.Home.Editor;

/// <summary>A floor grid of 10 × 10 half-unit cells at the origin, seen from straight above by an orthographic camera.</summary>
internal sealed class EditorRoom : IDisposable, IEditorEventListener
{
    public readonly HeadlessHost Host;
    public readonly Camera Camera;
    public readonly GridFromScreen Floor;
    public readonly RoomEditorScreenDriverService Driver = new();
    public readonly RoomEditorGridCheckerService Grids = new();
    public readonly RoomEditorPositionCheckerService Positions;
    public readonly EditorController Editor;
    public readonly CaptureLogSink Sink = new();
    /// <summary>
    /// Selection callbacks in the order they came, as "event id", so tests can check the sequence
    /// as well as the content.
    /// </summary>
    public readonly List<string> Heard = new();
    /// <summary>
    /// Filled through the callback that Piece passes to each furniture element's Initialize.
    /// </summary>
    public readonly List<string> Sounds = new();

    /// <summary>
    /// The engine must be current before game objects are made, and the services are built in order
    /// of dependence: Driver, then Grids on top of it, then Positions, then the controller that
    /// takes all three. Passing "this" as the listener before the constructor ends is possible
    /// because Heard is set by its field initializer.
    /// </summary>
    public EditorRoom()
    {
        var log = new Log(FixedCultureProvider.EnUs, Sink);
        Host = new HeadlessHost(log);
        Host.Engine.MakeCurrent();
        ScreenState.Of(Host.Engine).SetSize(800, 600);
        var cam = new GameObject("EditorCamera");
        // Ten cells of half a unit make 5 units, so x = z = 2.5 is above the middle of the floor.
        cam.transform.position = new Vector3(2.5f, 10f, 2.5f);
        cam.transform.eulerAngles = new Vector3(90f, 0f, 0f);
        Camera = cam.AddComponent<Camera>();
        Camera.orthographic = true;
        Camera.orthographicSize = 4f;
        Floor = MakeGrid("FloorGrid", Vector3.Zero, eGridOrientation.XZY, FLOOR_MASK);
        Driver.Initialize(Camera, Physics.AllLayers);
        Grids.Initialize(Driver);
        Grids.SetGridList(new[] { Floor });
        Positions = new RoomEditorPositionCheckerService(log);
        Positions.Initialize(Physics.AllLayers);
        Editor = new EditorController(Driver, Grids, Positions, this, log);
    }

    /// <summary>
    /// The settings are assigned before Initialize because the grid derives its plane and cells
    /// there; a later change needs another Initialize. A null size leaves the component's default
    /// of 10 by 10 cells.
    /// </summary>
    public static GridFromScreen MakeGrid(string name, Vector3 origin, eGridOrientation orientation, uint mask, (int, int)? size = null, bool invert = false)
    {
        var go = new GameObject(name);
        go.transform.position = origin;
        var grid = go.AddComponent<GridFromScreen>();
        grid._orientation = orientation;
        grid._mask = mask;
        grid._invertNormal = invert;
        if (size is { } s)
            grid._gridSize = s;
        grid.Initialize();
        return grid;
    }

    /// <summary>
    /// The default width of 0.9 spans almost two cells of 0.5, and many cases rest on that. Pieces
    /// one cell apart overlap by 0.4, while two cells apart they have a gap of 0.1. In cell 0 the
    /// centre is at 0.25, so the box reaches -0.2 and leaves the grid; in cell 1 it starts at 0.3
    /// and fits.
    /// </summary>
    public FurnitureEditorElement Piece(string id, (int x, int y) cell, eFurnitureType type = eFurnitureType.STANDARD, float width = 0.9f)
    {
        var go = new GameObject(id);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = new Vector3(width, 1f, width);
        go.transform.position = Floor.CellToWorld(cell);
        var piece = go.AddComponent<FurnitureEditorElement>();
        piece.dynamicId = id;
        piece.type = type;
        piece.Initialize(Sounds.Add);
        return piece;
    }

    /// <summary>
    /// Drops the depth, which the editor's screen functions do not take.
    /// </summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void OnElementSelected(IEditorElement element) => Heard.Add("selected " + Name(element));

    public void OnElementUnselected(IEditorElement element) => Heard.Add("unselected " + Name(element));

    public void OnElementUnselectedWithoutPosition(IEditorElement element) => Heard.Add("without position " + Name(element));

    /// <summary>
    /// The cast means that this listener accepts furniture elements only; another kind of element
    /// would throw.
    /// </summary>
    private static string Name(IEditorElement e) => ((FurnitureEditorElement)e).DynamicId;

    public void Dispose() => Host.Dispose();
}

internal sealed class Vector3Comparer : IEqualityComparer<Vector3>
{
    private readonly float _tolerance;

    public Vector3Comparer(float tolerance) => _tolerance = tolerance;

    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Equality within a tolerance cannot be matched by a hash of the coordinates, as two near
    /// points might hash differently. One constant for all leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

[Collection(ConfigurationCollection.Name)]
public sealed class GridEditorTests
{
    private static readonly Vector3Comparer Near = new(1e-4f);

    // A floor grid: where the ray from above meets the floor, the cell, and the point with and without outside cells.
    [Theory]
    [InlineData(1.3f, 0.2f, 2, 0, true, 1.25f, 0.25f)]
    [InlineData(-0.1f, 0.2f, -1, 0, false, -0.25f, 0.25f)]
    [InlineData(0.1f, 0.1f, 0, 0, true, 0.25f, 0.25f)]
    [InlineData(4.9f, 5.2f, 9, 10, false, 4.75f, 5.25f)]
    public void AScreenPointOnTheFloor_GivesTheCellUnderIt_AndThatCellsCentre(float x, float z, int i, int j, bool inside, float cx, float cz)
    {
        using var room = new EditorRoom();
        var screen = room.ScreenOf(new Vector3(x, 0f, z));

        // The index is rounded down and returned even when the result is false: -0.1 / 0.5 = -0.2
        // gives cell -1, not 0, and 5.2 / 0.5 = 10.4 gives 10, one past the last row.
        Assert.Equal(inside, room.Floor.ScreenToCell(room.Camera, screen, out var cell));
        Assert.Equal((i, j), cell);
        // With checkOutside false, a point beyond the border fails and yields zero. With true, the
        // same point succeeds and yields the centre of the outside cell, such as -0.25 for cell
        // -1.
        Assert.Equal(inside, room.Floor.ScreenToWorldPoint(room.Camera, screen, out var strict, checkOutside: false));
        Assert.Equal(inside ? new Vector3(cx, 0f, cz) : Vector3.Zero, strict, Near);
        Assert.True(room.Floor.ScreenToWorldPoint(room.Camera, screen, out var loose, checkOutside: true));
        Assert.Equal(new Vector3(cx, 0f, cz), loose, Near);
    }

    [Fact]
    public void AScreenPointOnTheBackWall_GivesItsCell_AndARayFromBehindTheWallOrAlongItMisses()
    {
        using var room = new EditorRoom();
        // The inverted normal points towards negative z, to the side where the camera at z = -4
        // stands.
        var wall = EditorRoom.MakeGrid("WallGrid", new Vector3(0f, 0f, 5f), eGridOrientation.XYZ, WALL_MASK, invert: true);
        var cam = new GameObject("Front");
        cam.transform.position = new Vector3(2.5f, 1.5f, -4f);
        var front = cam.AddComponent<Camera>();
        front.fieldOfView = 50f;
        var screen = front.WorldToScreenPoint(new Vector3(1.3f, 0.7f, 5f));

        Assert.Equal(new Vector3(0f, 0f, -1f), wall.GetNormalVector());
        Assert.True(wall.ScreenToCell(front, new Vector2(screen.X, screen.Y), out var cell));
        // 1.3 / 0.5 = 2.6 gives column 2 and 0.7 / 0.5 = 1.4 gives row 1, whose centre is (1.25,
        // 0.75) on the wall.
        Assert.Equal((2, 1), cell);
        Assert.True(wall.ScreenToWorldPoint(front, new Vector2(screen.X, screen.Y), out var centre, checkOutside: false));
        Assert.Equal(new Vector3(1.25f, 0.75f, 5f), centre, Near);

        // At z = 8 the camera still looks along positive z, so the ray through the screen centre
        // leads away from the wall. The out value must be reset to (0, 0) and not keep the earlier
        // (2, 1).
        cam.transform.position = new Vector3(2.5f, 1.5f, 8f);
        Assert.False(wall.ScreenToCell(front, new Vector2(400f, 300f), out cell));
        Assert.Equal((0, 0), cell);
        // The camera now sits in the wall's plane and looks along it, so the ray is parallel to
        // the plane and has no single meeting point. Even checkOutside true cannot yield a
        // position here.
        cam.transform.position = new Vector3(2.5f, 1.5f, 5f);
        cam.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        front.orthographic = true;
        Assert.False(wall.ScreenToWorldPoint(front, new Vector2(400f, 300f), out var none, checkOutside: true));
        Assert.Equal(Vector3.Zero, none);
    }

    [Fact]
    public void ASecondInitialize_MovesThePlaneAndTheCells_ButTheLinesStayWhereTheyWereBuilt()
    {
        using var room = new EditorRoom();
        var go = new GameObject("Lined");
        var lines = go.AddComponent<DrawGLService>();
        var grid = go.AddComponent<GridFromScreen>();
        grid._orientation = eGridOrientation.XZY;
        grid._gridSize = (4, 3);
        grid.Initialize();

        // A grid of 4 by 3 cells needs 5 lines one way and 4 the other, 9 in all.
        Assert.Equal(4 + 3 + 2, lines.LineCount);
        Assert.Equal(new Vector3(0f, 0.05f, 0f), lines.GetLine(0).origin, Near);
        // The first line runs along z over three cells, 3 × 0.5 = 1.5, and lies 0.05 above the
        // floor.
        Assert.Equal(new Vector3(0f, 0.05f, 1.5f), lines.GetLine(0).target, Near);
        var list = go.GetComponent<LineList>()!;
        Assert.Equal(9, list.Count);
        // The lines exist after Initialize but stay hidden until Show.
        Assert.False(list.enabled);
        grid.Show();
        Assert.True(list.enabled && lines.IsShown);

        go.transform.position = new Vector3(10f, 2f, 0f);
        grid.Initialize();
        Assert.Equal(new Vector3(10.25f, 2f, 0.25f), grid.CellToWorld((0, 0)), Near);
        // The distance is the plane's offset term: with an upward normal, a plane at height 2
        // satisfies y - 2 = 0.
        Assert.Equal(-2f, grid.PlaneDistance, 4);
        Assert.Equal(9, lines.LineCount);
        // The count is still 9 and the first line still starts at the old place, so the second
        // Initialize neither added nor moved lines.
        Assert.Equal(new Vector3(0f, 0.05f, 0f), list.Segments[0].Start, Near);
    }

    [Theory]
    [InlineData(0, 4, eSidesReached.Left, eSidesReached.None)]
    [InlineData(9, 9, eSidesReached.Right | eSidesReached.Top, eSidesReached.None)]
    [InlineData(10, -1, eSidesReached.Right | eSidesReached.Bottom, eSidesReached.Right | eSidesReached.Bottom)]
    [InlineData(5, 5, eSidesReached.None, eSidesReached.None)]
    public void APointsSides_AtTheBorderOrOutside(int i, int j, eSidesReached border, eSidesReached outside)
    {
        using var room = new EditorRoom();
        var point = room.Floor.CellToWorld((i, j));
        // The border check includes outside cells, so it reports at least what the outside check
        // does. Cell 9 is the last one inside and gives Right for the border only; cell 10 gives
        // Right for both. The second index decides Bottom and Top.
        Assert.Equal(border, room.Floor.CheckPointIsAtBorderOrOutside(point));
        Assert.Equal(outside, room.Floor.CheckPointIsOutside(point));
    }

    [Fact]
    public void ABoxInTheGrid_IsFoundOnlyWhenItsCornersAreInside_AndItsUpAxisFacesTheGrid()
    {
        using var room = new EditorRoom();
        var piece = room.Piece("Box", (3, 3), width: 1f);
        var corners = new GridColliderCheckerAdapter();
        var box = piece.GetCollider()!;
        // Around the centre of cell 3 at 1.75, a box of width 1 covers 1.25 to 2.25, well inside
        // the grid.
        Assert.True(corners.CheckElementInGrid(box, piece.GetNormal(), room.Floor));
        Assert.Equal(eSidesReached.None, corners.CheckGridSides(box, room.Floor));
        // Nothing has moved; only the given normal differs, and that alone must make the check
        // fail.
        Assert.False(corners.CheckElementInGrid(box, Vector3.UnitX, room.Floor));

        // In cell 0 the box covers -0.25 to 0.75, so it sticks out on the left.
        piece.transform.position = room.Floor.CellToWorld((0, 3));
        Assert.False(corners.CheckElementInGrid(box, piece.GetNormal(), room.Floor));
        Assert.Equal(eSidesReached.Left, corners.CheckElementOutsideData(box, room.Floor));
    }

    /// <summary>
    /// From 0 to 9 the middle is 4, the half of 9 rounded down. The order then alternates one below
    /// and one above; when the lower side runs out, the remaining upper indices follow, here 9.
    /// </summary>
    [Theory]
    [InlineData(0, 9, new[] { 4, 3, 5, 2, 6, 1, 7, 0, 8, 9 })]
    [InlineData(0, 8, new[] { 4, 3, 5, 2, 6, 1, 7, 0, 8 })]
    [InlineData(0, 3, new[] { 1, 0, 2, 3 })]
    [InlineData(3, 3, new[] { 3 })]
    [InlineData(0, 0, new[] { 0 })]
    public void TheSearchOrder_RunsFromTheMiddleOutwards_LowerFirst_EachIndexOnce(int start, int end, int[] expected) =>
        Assert.Equal(expected, CenterOutOrder.Of(start, end).ToArray());

    // Two pieces on the same cells; whether the first may stand there.
    [Theory]
    [InlineData(eFurnitureType.CARPET, eFurnitureType.STANDARD, true)]
    [InlineData(eFurnitureType.STANDARD, eFurnitureType.CARPET, true)]
    [InlineData(eFurnitureType.CARPET, eFurnitureType.CARPET, false)]
    [InlineData(eFurnitureType.WALL_DECO, eFurnitureType.STANDARD, true)]
    [InlineData(eFurnitureType.WALL_DECO, eFurnitureType.WALL_BLOCKER, false)]
    [InlineData(eFurnitureType.STANDARD, eFurnitureType.WALL_BLOCKER, false)]
    [InlineData(eFurnitureType.WALL_DECO, eFurnitureType.WALL_DECO, false)]
    [InlineData(eFurnitureType.STANDARD, eFurnitureType.STANDARD, false)]
    [InlineData(eFurnitureType.CARPET, eFurnitureType.WALL_BLOCKER, true)]
    [InlineData(eFurnitureType.WALL_BLOCKER, eFurnitureType.WALL_BLOCKER, false)]
    public void OverlappingPieces_AreAllowedOnlyWhenTheirTypesAreCompatible(eFurnitureType mine, eFurnitureType other, bool valid)
    {
        using var room = new EditorRoom();
        var piece = room.Piece("Mine", (4, 4), mine);
        room.Piece("Other", (4, 4), other);
        Assert.Equal(valid, room.Positions.CheckValid(piece));
        // The pair is given the other way round from the check above, and the rule must still
        // agree with it.
        Assert.Equal(!valid, RoomEditorPositionCheckerService.AreCollidersIncompatible(other, mine));
        // Cell (8, 8) is 2 units away on both axes, so the new piece touches neither of the
        // others.
        Assert.True(room.Positions.CheckValid(room.Piece("Alone", (8, 8), mine)));
    }

    [Theory]
    [InlineData(eFurnitureType.CARPET, true)]
    [InlineData(eFurnitureType.STANDARD, false)]
    [InlineData(eFurnitureType.WALL_DECO, false)]
    public void TheBlockingLayer_StopsEveryPieceButCarpets(eFurnitureType type, bool valid)
    {
        using var room = new EditorRoom();
        // Carries no furniture element, so its layer alone makes it an obstacle.
        var pillar = new GameObject("Pillar") { layer = RoomEditorPositionCheckerService.BlockingLayer };
        pillar.AddComponent<BoxCollider>().size = Vector3.One;
        pillar.transform.position = room.Floor.CellToWorld((4, 4));
        var plain = new GameObject("Plain");
        plain.AddComponent<BoxCollider>().size = Vector3.One;
        plain.transform.position = room.Floor.CellToWorld((8, 8));

        Assert.Equal(valid, room.Positions.CheckValid(room.Piece("Piece", (4, 4), type)));
        // The plain box has neither the blocking layer nor a furniture element, so overlapping it
        // is allowed for every type listed.
        Assert.True(room.Positions.CheckValid(room.Piece("NextToPlain", (8, 8), type)));
    }

    [Theory]
    [InlineData(eFurnitureType.CARPET, true)]
    [InlineData(eFurnitureType.STANDARD, false)]
    [InlineData(eFurnitureType.WALL_BLOCKER, false)]
    public void AFloorSpot_IsFreeForACharacter_UnlessItsSphereTouchesABlockingPiece(eFurnitureType type, bool free)
    {
        using var room = new EditorRoom();
        var piece = room.Piece("Piece", (4, 4), type);
        // Tested right at the piece's own position, where the sphere is certain to meet its box; a
        // carpet there must not block.
        Assert.Equal(free, room.Positions.CheckValidForCharacter(piece.GetPosition()));
        Assert.True(room.Positions.CheckValidForCharacter(room.Floor.CellToWorld((9, 0)) + new Vector3(0f, 0f, 0f)));
    }

    [Fact]
    public void APieceWithoutABox_AlwaysPasses_WithAnErrorLine()
    {
        using var room = new EditorRoom();
        var go = new GameObject("NoBox");
        var piece = go.AddComponent<FurnitureEditorElement>();
        // Without a box there is nothing to overlap with, so the result is true and the error line
        // is the only trace.
        Assert.True(room.Positions.CheckValid(piece));
        Assert.Contains(RoomEditorPositionCheckerService.NoBoxLine, room.Sink.Entries.Select(e => e.Text));
    }

    // Shadow sides by where the piece stands and its yaw.
    [Theory]
    [InlineData(1, 5, 0f, new[] { eShadowPosition.RIGHT, eShadowPosition.BOTTOM })]
    [InlineData(1, 5, 90f, new[] { eShadowPosition.BACK, eShadowPosition.BOTTOM })]
    [InlineData(1, 5, 270f, new[] { eShadowPosition.FRONT, eShadowPosition.BOTTOM })]
    [InlineData(1, 5, -90f, new[] { eShadowPosition.FRONT, eShadowPosition.BOTTOM })]
    [InlineData(1, 5, 180f, new[] { eShadowPosition.LEFT, eShadowPosition.BOTTOM })]
    [InlineData(1, 5, 89.99f, new[] { eShadowPosition.FRONT, eShadowPosition.BOTTOM })]
    [InlineData(1, 8, 0f, new[] { eShadowPosition.RIGHT, eShadowPosition.FRONT, eShadowPosition.BOTTOM })]
    [InlineData(8, 1, 0f, new[] { eShadowPosition.LEFT, eShadowPosition.BACK, eShadowPosition.BOTTOM })]
    [InlineData(5, 5, 0f, new[] { eShadowPosition.BOTTOM })]
    [InlineData(0, 5, 0f, new eShadowPosition[0])]
    public void TheShadowSides_FollowTheGridSidesTouched_TurnedByTheYaw(int i, int j, float yaw, eShadowPosition[] expected)
    {
        // In cell 1 the box starts at 0.3, so its corner lies in border cell 0 and the Left side
        // counts as touched, which gives RIGHT at yaw 0. Turning the piece renames that side: BACK
        // at 90, LEFT at 180, FRONT at 270 or -90. A yaw of 89.99 is not treated as 90 but gives
        // FRONT. In cell 0 the box leaves the grid, and not even BOTTOM remains.
        using var room = new EditorRoom();
        var piece = room.Piece("Piece", (i, j));
        piece.transform.rotation = Quat.Euler(0f, yaw, 0f);
        var shadows = new RoomEditorShadowsChecker(room.Grids);
        // Arrays are compared in order, so the sides must come before BOTTOM.
        Assert.Equal(expected, shadows.GetActiveShadows(piece));
    }

    [Fact]
    public void DraggingAPlacedPieceOntoAnother_ThenDroppingTheSelection_UndoesToItsLastValidPose()
    {
        using var room = new EditorRoom();
        room.Piece("Sofa", (3, 5));
        var chair = room.Piece("Chair", (6, 5));
        // The chair is selected while it stands free, which gives the controller a valid pose to
        // return to later.
        room.Editor.SelectElement(chair);
        room.Editor.SelectCurrentGrid(room.Floor);
        var start = chair.GetPosition();

        var touches = room.Editor.Touches;
        touches.OnDragStart(room.ScreenOf(room.Floor.CellToWorld((6, 5))));
        touches.OnDrag(Vector2.Zero, room.ScreenOf(room.Floor.CellToWorld((6, 5))));
        // The first argument is zero throughout, so the piece follows the second one, the
        // pointer's position. Cell (4, 5) is only 0.5 from the sofa, less than the 0.9 that the
        // two boxes need.
        touches.OnDrag(Vector2.Zero, room.ScreenOf(room.Floor.CellToWorld((4, 5))));
        Assert.Equal(room.Floor.CellToWorld((4, 5)), chair.GetPosition(), Near);
        Assert.False(chair.ValidPosition);

        room.Editor.SelectElement(null);
        Assert.Equal(start, chair.GetPosition(), Near);
        Assert.True(chair.ValidPosition);
        // A piece put back on a valid pose is reported as a normal unselect, not as one without
        // position.
        Assert.Equal(new[] { "selected Chair", "unselected Chair" }, room.Heard);
    }

    [Fact]
    public void RotatingIntoAnOverlap_AndDroppingTheSelection_PutsThePieceBackAsItWas()
    {
        using var room = new EditorRoom();
        var bed = room.Piece("Bed", (4, 4));
        // The bed is long in x and narrow in z. The lamp is 1 unit away in z, more than 0.45 +
        // 0.45, so the bed starts out free; after a quarter turn its half length of 1.2 reaches
        // past the lamp.
        bed.GetCollider()!.size = new Vector3(2.4f, 1f, 0.9f);
        room.Piece("Lamp", (4, 6));
        room.Editor.SelectCurrentGrid(room.Floor);
        room.Editor.SelectElement(bed);
        var before = bed.GetRotation();

        room.Editor.Rotate(-90f);
        Assert.False(bed.ValidPosition);
        room.Editor.SelectElement(null);
        Assert.Equal(before, bed.GetRotation());
    }

    [Fact]
    public void APieceThatNeverHadAValidPose_StaysWhereItIs_AndIsReportedWithoutPosition()
    {
        using var room = new EditorRoom();
        room.Piece("Table", (4, 4));
        var stool = room.Piece("Stool", (4, 4));
        room.Editor.SelectElement(stool);
        // The stool shares the table's cell from the start, so selecting it records no valid pose
        // and there is nothing to undo to.
        Assert.False(stool.ValidPosition);
        room.Editor.SelectElement(null);
        Assert.Equal(room.Floor.CellToWorld((4, 4)), stool.GetPosition(), Near);
        Assert.Equal("without position Stool", room.Heard[^1]);
    }

    [Fact]
    public void TheSearch_StartsAtTheCentreColumn_AndTakesTheFirstFreeCell_OrLeavesThePieceInvalidWhenNoneIs()
    {
        using var room = new EditorRoom();
        room.Piece("Blocker", (4, 4));
        var chair = room.Piece("Chair", (4, 4));
        room.Editor.SelectCurrentGrid(room.Floor);
        room.Editor.SelectElement(chair);

        Assert.True(room.Editor.SearchForValidPositionInCurrentGrid());
        // Column 4 is the middle, and its rows are tried as 4, 3, 5, 2. The blocker fills row 4
        // and is only 0.5 from rows 3 and 5, so row 2, at a distance of 1, is the first with room
        // for two boxes 0.9 wide.
        Assert.Equal(room.Floor.CellToWorld((4, 2)), chair.GetPosition(), Near);
        Assert.True(chair.ValidPosition);

        var small = EditorRoom.MakeGrid("Small", new Vector3(20f, 0f, 0f), eGridOrientation.XZY, FLOOR_MASK, (3, 3));
        var wall = new GameObject("Fill");
        // A box of 1.5 centred on the middle cell covers the entire grid of 3 by 3 half units, so
        // no cell is free.
        wall.AddComponent<BoxCollider>().size = new Vector3(1.5f, 2f, 1.5f);
        wall.transform.position = small.CellToWorld((1, 1));
        // The furniture element is what makes this box count as an obstacle, since a plain
        // collider on an ordinary layer is ignored.
        wall.AddComponent<FurnitureEditorElement>().dynamicId = "Fill";
        room.Editor.SelectCurrentGrid(small);
        Assert.False(room.Editor.SearchForValidPositionInCurrentGrid());
        Assert.False(chair.ValidPosition);
    }

    [Fact]
    public void APieceThatCannotFitTheGrid_IsMarkedInvalid_WithoutPushingToAndFro()
    {
        using var room = new EditorRoom();
        // Two cells give a width of 1, while the shelf is 1.2 wide. Wherever it is pushed it
        // sticks out on some side, so the controller has to give up and not correct left and right
        // in turn.
        var narrow = EditorRoom.MakeGrid("Narrow", new Vector3(20f, 0f, 0f), eGridOrientation.XZY, FLOOR_MASK, (2, 6));
        var shelf = room.Piece("Shelf", (0, 0), width: 1.2f);
        shelf.transform.position = new Vector3(20.25f, 0f, 1.5f);
        room.Editor.SelectCurrentGrid(narrow);
        room.Editor.SelectElement(shelf);

        // A turn by zero keeps the pose but makes the controller check the placement again.
        room.Editor.Rotate(0f);
        Assert.False(shelf.ValidPosition);
        Assert.False(room.Editor.SelectedIsValid);
    }

    [Fact]
    public void AScriptedDragWithThePointer_MovesTheTappedPieceByWholeCells_WithOneMoveSoundPerCellStep()
    {
        using var room = new EditorRoom();
        var chair = room.Piece("Chair", (3, 5));
        room.Piece("Sofa", (8, 2));
        room.Editor.StartEditing();
        var input = WorldFacilities.Of(room.Host.Engine).Input;
        // The press lands near the left edge of the chair's cell; the first drag event (past the swipe threshold) is still on it.
        var from = room.ScreenOf(chair.GetPosition() + new Vector3(-0.2f, 0f, 0.1f));
        // The screen distance that matches one cell of 0.5 along x, taken as a difference so that
        // the camera's position drops out.
        var step = room.ScreenOf(new Vector3(0.5f, 0f, 0f)) - room.ScreenOf(Vector3.Zero);

        input.PointerDown(-1, from);
        room.Host.Step();
        for (var k = 1; k <= 15; k++)
        {
            // Fifteen moves cover 15 / 7.5 = 2 cells. The pointer goes from x = 1.55 to 2.55,
            // entering cell 4 at k = 7 and cell 5 only at k = 15. The host is stepped after each
            // event, so the moves are handled one by one.
            input.PointerMove(-1, from + step * (k / 7.5f));
            room.Host.Step();
        }
        input.PointerUp(-1, from + step * 2f);
        room.Host.Step();

        Assert.Same(chair, room.Editor.SelectedElement);
        // The test selects neither piece nor grid itself; the press and drag alone must have set
        // both.
        Assert.Same(room.Floor, room.Editor.CurrentGrid);
        Assert.Equal(room.Floor.CellToWorld((5, 5)), chair.GetPosition(), Near);
        Assert.True(chair.ValidPosition);
        // Fifteen move events but two cell changes, so the sound follows the cell and not the
        // event.
        Assert.Equal(2, room.Sounds.Count(s => s == MoveSound));
        Assert.Contains("Selected object Chair in grid FloorGrid", room.Sink.Entries.Select(e => e.Text));

        // After EndEditing a press on the sofa must not reach the editor, so the chair remains the
        // selected element.
        room.Editor.EndEditing();
        input.PointerDown(-1, room.ScreenOf(room.Floor.CellToWorld((8, 2))));
        room.Host.Step();
        Assert.Same(chair, room.Editor.SelectedElement);
    }
}
