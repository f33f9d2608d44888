/*
 * Checks when walls and furniture swap their normal material for a see-through one, and how a
 * piece is matched to the grid it stands on. The back-wall test runs on a full home from
 * HomeFixture, while the other two build a bare room with the Grid helper and place a
 * FurniturePiece in it. Switching depends on the grid match, which compares the normals of piece
 * and grid, so the threshold test guards the rule beneath the furniture test. Materials are
 * compared with the one read before any switch.
 */
using System.Numerics;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Dithering;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Home;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class DitheringTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheBackWall_IsSeeThroughInNormalMode_OnlyInARoomMarkedForIt_AndOpaqueWhileEdited(bool marked, bool seeThroughInNormalMode)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        var room = f.Houses.GetCurrentHouse()!.GetRoom("BEDROOM")!;
        var data = room.GetViewData();
        data.shouldApplyDithering = marked;
        var wall = data.backWall!.GetComponent<MeshRenderer>()!;
        // Read before any mode is shown, so it serves as the reference for both the switched and
        // the restored state.
        var opaque = data.BackWallDitherApplicators[0].defaultMaterial;

        room.ShowAsNormalMode();
        Assert.Equal(seeThroughInNormalMode, wall.sharedMaterial != opaque);
        if (seeThroughInNormalMode)
            Assert.True(wall.sharedMaterial!.color.a < 0.5f);

        // Edit mode must give back the same material instance, whether or not normal mode had
        // switched it.
        room.ShowAsEditMode();
        Assert.Same(opaque, wall.sharedMaterial);
    }

    [Theory]
    // A lamp hung on the back-wall grid switches; a piece on the floor grid never does.
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FurnitureOnTheBackWallGrid_Switches_OtherFurnitureStays(bool onBackWall, bool switches)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var room = new GameObject("Room");
        var floor = Grid(room, "FloorGrid", Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 3f, mask: 1);
        var wall = Grid(room, "BackWallGrid", new Vector3(0f, 0f, 4f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, 0.6f, mask: 2);
        var lamp = new GameObject("Lamp");
        Dwellara.Engine.Assets.ProceduralTemplates.BuildFurniture(lamp, new Vector3(0.4f, 0.4f, 0.3f), new Vector3(0f, 0.2f, 0f), Dwellara.Engine.Mathematics.Color.white);
        // The wall lamp hangs at z = 3.8, which is 0.2 in front of the wall plane at z = 4 and
        // within that grid's depth of 0.6. Its normal and mask below match the wall, those of the
        // floor piece match the floor.
        lamp.transform.position = onBackWall ? new Vector3(1f, 1.5f, 3.8f) : new Vector3(1f, 0f, 1f);
        var piece = new FurniturePiece(lamp, onBackWall ? -Vector3.UnitZ : Vector3.UnitY, onBackWall ? 2 : 1);
        var renderer = lamp.GetComponentInChildren<MeshRenderer>()!;
        var normal = renderer.sharedMaterial;
        var controller = new DecorationDitherController();
        controller.Initialize();
        var pieces = new System.Collections.Generic.Dictionary<string, IGridElement> { ["LAMP_0"] = piece };

        controller.SetDitherMaterials(pieces, new[] { floor, wall }, "BackWallGrid");
        Assert.Equal(switches, renderer.sharedMaterial != normal);
        // Restoring runs in both cases: it must undo the switch for the lamp and leave a piece
        // that was not switched as it was.
        controller.SetDefaultMaterials(pieces, new[] { floor, wall }, "BackWallGrid");
        Assert.Same(normal, renderer.sharedMaterial);
    }

    /// <summary>
    /// The limit itself is excluded: 0.9 finds no grid, 0.91 does.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.91f, true)]
    public void AGridIsFound_OnlyWhenTheNormalsAgreeAboveNinetyPercent(float dot, bool found)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        var room = new GameObject("Room");
        var floor = Grid(room, "FloorGrid", Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, 3f, mask: 1);
        var chair = new GameObject("Chair");
        Dwellara.Engine.Assets.ProceduralTemplates.BuildFurniture(chair, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, 0.25f, 0f), Dwellara.Engine.Mathematics.Color.white);
        chair.transform.position = new Vector3(1f, 0f, 1f);
        // Gives the piece's normal unit length, so its dot product with the floor's (0, 1, 0) is
        // exactly the y part. For 0.9 the side is the root of 1 - 0.81, about 0.436.
        var side = System.MathF.Sqrt(1f - dot * dot);
        var piece = new FurniturePiece(chair, new Vector3(side, dot, 0f));
        var log = new CapturingLog();
        var service = new GridOperatorService(log);
        service.Initialize();

        var info = service.GetInfoForElement(piece, new[] { floor });

        Assert.Equal(found ? 1 : 0, info.used);
        Assert.Equal(found ? "FloorGrid" : "", info.gridName);
        // A miss is reported in three ways: used is 0, the grid name is empty, and an error line
        // ends with the object's name.
        Assert.Equal(!found, System.Linq.Enumerable.Contains(log.Errors, GridOperatorService.NotFoundLine + "Chair"));
    }

    /// <summary>
    /// Eight cells of 0.5 make a side of 4 units, which is why the back wall's origin lies at z =
    /// 4, the far edge of the floor. The object is parented first and then placed locally, so
    /// origin is relative to the room.
    /// </summary>
    private static RoomGrid Grid(GameObject room, string name, Vector3 origin, Vector3 right, Vector3 up, Vector3 normal, float depth, int mask)
    {
        var go = new GameObject(name);
        go.transform.SetParent(room.transform, worldPositionStays: false);
        go.transform.localPosition = origin;
        var grid = go.AddComponent<RoomGrid>();
        grid.right = right;
        grid.up = up;
        grid.normal = normal;
        grid.width = 8;
        grid.height = 8;
        grid.cellSize = 0.5f;
        grid.depth = depth;
        grid.mask = mask;
        return grid;
    }
}
