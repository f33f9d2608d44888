/*
 * Exercises the room editor through RoomEditorSystem: placing, returning, filtering, saving, keys,
 * camera and highlight. A test builds its own RoomEditing, in most cases opens a room with
 * EnableEditor, acts, then reads the outcome from the status points, the decoration models, the
 * room models, the save slot or the scene objects. A piece taken from storage is temporary at
 * first: it counts for status at once, but enters the room's decoration list only when the room
 * changes or the editor closes. Checks of the committed state therefore come after EditNextRoom or
 * DisableEditor.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Home.Editor;
using Dwellara.Home.RoomEditor;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Home.Editor;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with one another, so these tests
/// take turns with the others that join it.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class RoomEditorSystemTests
{
    private const string Set = RoomEditing.Set;

    [Fact]
    public void APieceFromStorage_StandsOnTheMiddleCellSelected_RaisesStatusAndTheCount_AndIsCommittedWhenTheRoomChanges()
    {
        // PLANT_0 is a second copy of the static CHAIR, which is why the figures below speak of 7
        // points and of "CHAIR".
        using var e = new RoomEditing();
        e.System.EnableEditor("BATHROOM");
        var floor = e.Room("BATHROOM").floorGrid!;
        Assert.True(e.System.Grids.Grids.All(g => g.GetComponent<DrawGLService>()!.IsShown));
        var before = e.Points;

        Assert.True(e.System.TryAddDecorationToTempRoom("PLANT_0"));
        var plant = e.Element("PLANT_0");
        // Integer division picks the middle cell: a grid of 7 by 6 would give cell (3, 3).
        Assert.Equal(floor.CellToWorld((floor.Size.x / 2, floor.Size.y / 2)), plant.GetPosition());
        Assert.True(plant.ValidPosition);
        Assert.Same(plant, e.System.Editor!.SelectedElement);
        // The 7 points arrive while the piece is still temporary, before anything is committed.
        Assert.Equal(before + 7, e.Points);
        Assert.Equal(1, e.Home.Economy.Statistics.GetInt(RoomEditorSystem.PLACEMENT_COUNT_STAT));
        // The event carries the static id, so the list holds "CHAIR" and not "PLANT_0".
        Assert.Equal(new[] { "CHAIR" }, e.Placed);
        Assert.Contains(RoomEditorSystem.PlaceSound, e.Sounds);
        // The piece has already left storage, so a second request for the same id is refused.
        Assert.False(e.System.TryAddDecorationToTempRoom("PLANT_0"));

        // Changing room commits the piece. The points must stay at before + 7, since counting them
        // again here would give before + 14.
        e.System.EditNextRoom();
        Assert.Contains("PLANT_0", e.Home.Houses.GetCurrentHouse()!.GetRoom("BATHROOM")!.Model.decorationList);
        Assert.Equal("BATHROOM", e.Home.DecorationSystem.GetDecorationDynamicModel("PLANT_0")!.roomId);
        Assert.Equal(before + 7, e.Points);
        Assert.Empty(e.System.TemporaryIds);
    }

    [Fact]
    public void ReturningTheSelectedPiece_SendsItToStorage_AndTakesItsStatusBack()
    {
        using var e = new RoomEditing();
        e.System.EnableEditor("BATHROOM");
        var before = e.Points;
        e.System.TryAddDecorationToTempRoom("PLANT_0");

        // Works on the selection, which is still PLANT_0 because adding a piece also selects it.
        e.System.ReturnSelectedDecorationToStorage();
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage("PLANT_0"));
        Assert.Null(e.Home.Decorations.GetPiece("PLANT_0"));
        Assert.Equal(before, e.Points);
        Assert.Null(e.System.Editor!.SelectedElement);
        // Changing room commits what is temporary, so this shows that the returned piece is no
        // longer part of that set.
        e.System.EditNextRoom();
        Assert.DoesNotContain("PLANT_0", e.Home.Houses.GetCurrentHouse()!.GetRoom("BATHROOM")!.Model.decorationList);
    }

    [Fact]
    public void APieceThatFindsNoFreeCell_StaysInvalid_AndGoesBackToStorageWhenTheEditorCloses()
    {
        using var e = new RoomEditing();
        e.System.EnableEditor("BATHROOM");
        var floor = e.Room("BATHROOM").floorGrid!;
        var before = e.Points;
        // A wall-to-wall table fills the floor.
        var fill = new Dwellara.Engine.Objects.GameObject("FILL");
        // A cell is taken as 0.5 units, so a floor 8 cells wide would get a box 4 units wide. With
        // height 1 and its centre at 0.5, the box stands on the floor instead of sinking halfway
        // into it.
        var box = fill.AddComponent<Dwellara.Engine.Physics.BoxCollider>();
        box.size = new Vector3(floor.Size.x * 0.5f, 1f, floor.Size.y * 0.5f);
        box.center = new Vector3(0f, 0.5f, 0f);
        // Halfway between the grid's two opposite corner points is the centre of the floor, so the
        // box covers it to the edges.
        fill.transform.position = (floor.GetPoint(0, 0) + floor.GetPoint(floor.Size.x, floor.Size.y)) / 2f;
        fill.AddComponent<FurnitureEditorElement>().dynamicId = "FILL";

        // The piece is still created when no cell is free, and can be looked up as an element.
        // Only its ValidPosition tells that it may not stay.
        e.System.TryAddDecorationToTempRoom("PLANT_0");
        Assert.False(e.Element("PLANT_0").ValidPosition);

        // There is no earlier valid pose to fall back on, so closing the editor stores the piece
        // and takes its points back.
        e.System.DisableEditor();
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage("PLANT_0"));
        Assert.Equal(before, e.Points);
        Assert.False(e.System.EditorActive);
    }

    [Fact]
    public void APlacedPieceDraggedIntoAnOverlap_IsStoredAtItsPreviousPose_WhenTheRoomChanges()
    {
        using var e = new RoomEditing();
        e.System.EnableEditor("BATHROOM");
        e.System.TryAddDecorationToTempRoom("PLANT_0");
        var plant = e.Element("PLANT_0");
        var valid = plant.GetPosition();
        // A turn of zero degrees leaves the pose as it is but makes the editor examine it. Here
        // that happens at the valid spot, the one expected back later.
        e.System.Editor!.Rotate(0f);
        plant.transform.position = valid + new Vector3(0.5f, 0f, 0f);
        var blocker = new Dwellara.Engine.Objects.GameObject("BLOCK");
        blocker.AddComponent<Dwellara.Engine.Physics.BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        // Centred on the plant's own collider, the small cube overlaps it whatever the chair's
        // size.
        blocker.transform.position = plant.GetColliderPosition();
        blocker.AddComponent<FurnitureEditorElement>().dynamicId = "BLOCK";
        // The transform was changed directly, behind the editor's back, so the overlap is noticed
        // only through this second zero turn.
        e.System.Editor.Rotate(0f);
        Assert.False(plant.ValidPosition);

        e.System.EditNextRoom();
        // Spots are kept in the room's own coordinates.
        var room = e.Home.Houses.GetRoomViewData("BATHROOM")!.transform;
        // The expected spot is the one before the shift of 0.5, converted from world to room
        // coordinates. Unlike a new piece that found no cell, this one has a valid pose to return
        // to and stays in the room.
        Assert.Equal(room.InverseTransformPoint(valid), e.Home.DecorationSystem.GetDecorationDynamicModel("PLANT_0")!.position);
    }

    [Fact]
    public void TheFilters_PassSetsAndTypes_AndTappingTwiceSwitchesOff()
    {
        using var e = new RoomEditing();
        var filters = e.System.FilterController!;
        var furniture = DecorationStaticModel.eDecorationType.FURNITURE;
        var all = filters.GetFilteredDecorations(furniture).Select(d => d.DynamicId).ToArray();
        Assert.Equal(new[] { "CHAIR_0", "BED_0", "PLANT_0" }, all);
        // The list offers types such as TABLE although the furniture owned is two chairs and a
        // bed. The FLOOR and WALL filter types are left out.
        Assert.Equal(new[] { "BED", "CARPET", "TABLE", "SEAT", "WALL_DECO", "LIGHTING", "ELECTRONICS", "OTHER" },
            filters.GetTotalFilters(RoomEditorFilterController.eFilterMode.TYPE));
        Assert.Equal(new[] { Set }, filters.GetTotalFilters(RoomEditorFilterController.eFilterMode.SET));

        // Filters of different modes narrow each other: a piece must belong to the set and also be
        // a seat. Both chairs share the static CHAIR and pass, while the bed drops out.
        filters.RefreshFilters(RoomEditorFilterController.eFilterMode.SET, Set);
        filters.RefreshFilters(RoomEditorFilterController.eFilterMode.TYPE, "SEAT");
        Assert.Equal(new[] { "CHAIR_0", "PLANT_0" }, filters.GetFilteredDecorations(furniture).Select(d => d.DynamicId));
        filters.ClearFilters(RoomEditorFilterController.eFilterMode.SET);
        // Filters of the same mode widen each other. SEAT is still on, so adding BED lets seats or
        // beds through, which is the full list again.
        filters.RefreshFilters(RoomEditorFilterController.eFilterMode.TYPE, "BED");
        Assert.Equal(all, filters.GetFilteredDecorations(furniture).Select(d => d.DynamicId));
        // The second tap on BED switches only that filter off; SEAT stays on until the reset
        // below.
        filters.RefreshFilters(RoomEditorFilterController.eFilterMode.TYPE, "BED");
        Assert.False(filters.IsFilterActive("BED", RoomEditorFilterController.eFilterMode.TYPE));
        filters.ResetAllActiveFilters();
        Assert.True(filters.AreFiltersEmpty());
    }

    [Fact]
    public void ASaveDuringTheEdition_WritesATemporaryPieceAsInStorage_AndTheRoomKeepsItAfterwards()
    {
        using var e = new RoomEditing();
        e.System.EnableEditor("BATHROOM");
        e.System.TryAddDecorationToTempRoom("PLANT_0");

        // The room's list gains a piece only on commit, so the house can be saved mid-edit without
        // special care.
        e.Home.Houses.Save();
        // The decoration model already says BATHROOM during the edit, so its save has to run
        // inside this wrapper. The wrapper shows temporary pieces as stored while the save runs
        // and then puts their room back; otherwise the slot would name a room whose list lacks the
        // piece.
        e.System.WithTemporaryInStorage(e.Home.DecorationSystem.Save);
        Assert.Equal(DecorationPersistentModel.StorageRoomId, e.Home.Slot.decoration!.decorations["PLANT_0"].roomId);
        Assert.DoesNotContain("PLANT_0", e.Home.Slot.localHouse!.rooms["BATHROOM"].decorationList);
        Assert.Equal("BATHROOM", e.Home.DecorationSystem.GetDecorationDynamicModel("PLANT_0")!.roomId);

        // Closing commits the piece, so the next ordinary save writes its real room.
        e.System.DisableEditor();
        e.Home.SaveHome();
        Assert.Equal("BATHROOM", e.Home.Slot.decoration!.decorations["PLANT_0"].roomId);
    }

    [Fact]
    public void TheKeys_ChangeRoom_TurnTheFloorPiece_SendItToStorage_AndEscapeAsksToLeave()
    {
        using var e = new RoomEditing();
        var input = Dwellara.Engine.Hosting.WorldFacilities.Of(e.Home.Host.Engine).Input;
        // The step after KeyDown lets the engine register the press before HandleKeys reads it.
        // The step after KeyUp registers the release, so the next call starts with no key held.
        bool Press(Dwellara.Engine.Input.KeyCode key)
        {
            input.KeyDown(key);
            e.Home.Host.Step();
            var handled = e.System.HandleKeys();
            input.KeyUp(key);
            e.Home.Host.Step();
            return handled;
        }

        e.System.EnableEditor("BATHROOM");
        e.System.TryAddDecorationToTempRoom("PLANT_0");
        var plant = e.Element("PLANT_0");
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.R));
        Assert.Equal(90f, Quat.EulerAngles(plant.GetRotation()).Y, 1);
        // W, A, S and D move the held piece a cell on its grid.
        var floor = e.Room("BATHROOM").floorGrid!;
        var start = plant.GetPosition();
        // W adds one vertical grid step and D one horizontal step; S and A take them away again,
        // which brings the piece back to its start.
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.W));
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.D));
        Assert.Equal(start + floor.GetInternalGridVerticalVector() + floor.GetInternalGridHorizontalVector(), plant.GetPosition());
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.S));
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.A));
        Assert.Equal(start, plant.GetPosition());
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.Delete));
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage("PLANT_0"));
        var before = e.System.CurrentRoomId;
        Assert.True(Press(Dwellara.Engine.Input.KeyCode.RightArrow));
        Assert.Equal(e.Home.Houses.GetNextRoomId(before!), e.System.CurrentRoomId);
        // Escape is the one key here that HandleKeys reports as not handled, and that false is the
        // request to leave.
        Assert.False(Press(Dwellara.Engine.Input.KeyCode.Escape));
    }

    /// <summary>The game's bounded camera with its zoom, given to the editor as the hub gives it.</summary>
    private static Dwellara.Characters.Cameras.CameraController EditorCamera(RoomEditing e)
    {
        var go = new Dwellara.Engine.Objects.GameObject("EditorCamera");
        // The camera, bounds and zoom components are added and the bounds are assigned before
        // Initialize runs on the controller.
        go.AddComponent<Dwellara.Engine.Rendering.Camera>();
        go.transform.rotation = Quat.Euler(45f, 0f, 0f);
        // Seven units up and seven back match the 45 degree tilt, so the view is aimed at the
        // origin.
        go.transform.position = new Vector3(0f, 7f, -7f);
        var bounded = go.AddComponent<Dwellara.Characters.Cameras.CameraInsideVolume3d>();
        go.AddComponent<Dwellara.Characters.Cameras.CameraBounds3dZoom>();
        var controller = go.AddComponent<Dwellara.Characters.Cameras.CameraController>();
        controller._cameraBound = bounded;
        controller.Initialize();
        // Zoom is switched on first, so that the editor turning it off and on again can be
        // observed.
        controller.EnableZoom();
        // The house tells the game camera its street, as it does when it is shown.
        ((Dwellara.Characters.Cameras.IHouseCamera)controller).ChangeBoundsToHouse(e.Home.Houses.GetCurrentHouse()!, false);
        e.System.CameraController = controller;
        return controller;
    }

    [Fact]
    public void EditingARoom_MovesTheCameraToTheRoomsPoint_WithItsBoundsAndNoZoom_LocksSwipesWhileAPieceIsHeld_AndLeavingRestoresBoth()
    {
        using var e = new RoomEditing();
        var camera = EditorCamera(e);
        var room = e.Room("BEDROOM");
        // The checks below rest on the room having its own camera point and four bound positions.
        Assert.NotNull(room.cameraPosition);
        Assert.Equal(4, room.boundPositions.Length);

        e.System.EnableEditor("BEDROOM");
        // The camera needs time to reach its point, so the test runs 60 steps and then accepts a
        // distance under 0.05.
        for (var i = 0; i < 60; i++)
            e.Home.Host.Step();
        Assert.True(Vector3.Distance(room.cameraPosition!.position, camera.CameraTransform!.position) < 0.05f);
        Assert.Equal(room.cameraPosition.rotation.Y, camera.CameraTransform.rotation.Y, 3);
        Assert.NotNull(camera.Bounded!.VolumePlanes);
        // In a room only the zoom is turned off; the bounded camera still follows swipes until a
        // piece is held.
        Assert.False(camera.Zoom!.ListeningEvents);
        Assert.True(camera.Bounded.ListeningEvents);

        // Holding a piece stops the camera following swipes; dropping it gives them back.
        e.System.TryAddDecorationToTempRoom("PLANT_0");
        Assert.False(camera.Bounded.ListeningEvents);
        e.System.UnselectCurrentDecoration();
        Assert.True(camera.Bounded.ListeningEvents);

        e.System.EditNextRoom();
        for (var i = 0; i < 60; i++)
            e.Home.Host.Step();
        var next = e.Room(e.System.CurrentRoomId!);
        Assert.True(Vector3.Distance(next.cameraPosition!.position, camera.CameraTransform.position) < 0.05f);

        e.System.DisableEditor();
        for (var i = 0; i < 60; i++)
            e.Home.Host.Step();
        Assert.True(camera.Zoom.ListeningEvents);
        Assert.True(camera.Bounded.ListeningEvents);
        // Outside the editor the camera belongs at the house's own camera point, not at the last
        // room's.
        var street = e.Home.Houses.GetCurrentHouse()!.GetCameraPosition()!;
        Assert.True(Vector3.Distance(street.position, camera.CameraTransform.position) < 0.05f);
    }

    [Fact]
    public void ASelectedPiece_TakesTheHighlight_ARedLookWhereItMayNotStand_AndItsOwnMaterialsBackWhenDropped()
    {
        using var e = new RoomEditing();
        e.System.EnableEditor("LIVING_ROOM");
        var chair = e.Element("CHAIR_0");
        // ToList reads the materials now. A lazy query would run only at the final comparison and
        // compare the restored materials with themselves.
        var own = chair.renderers.Select(r => r.sharedMaterial).ToList();
        Assert.NotEmpty(own);

        e.System.Editor!.SelectElement(chair);
        Assert.All(chair.renderers, r => Assert.Same(e.System.Materials.selectedMaterial, r.sharedMaterial));
        chair.MarkAsInvalid();
        Assert.All(chair.renderers, r => Assert.Same(e.System.Materials.invalidMaterial, r.sharedMaterial));
        Assert.Equal(RoomEditorMaterialLibrary.InvalidColor, e.System.Materials.invalidMaterial!.color);

        // The piece is made valid before it is dropped, so the drop only has to give back its own
        // materials.
        chair.MarkAsValid();
        e.System.UnselectCurrentDecoration();
        Assert.Equal(own, chair.renderers.Select(r => r.sharedMaterial).ToList());
        Assert.Null(chair.CurrentMaterial);
    }
}
