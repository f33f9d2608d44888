/*
 * Checks how a room's furniture is used, avoided and moved: which pieces a character can take,
 * which floor spots are clear, and what becomes of the pieces when the room itself moves. The
 * tests build a RoomEditing home and act on it through the house, its rooms, and the pieces and
 * controllers of its decorations. Positions come in two kinds, the world position of a placed
 * piece and the room coordinates in its saved model, and the relocation and save tests depend on
 * which of the two is read.
 */
using System.Linq;
using System.Numerics;
using Dwellara.Game.GameData;
using Dwellara.Home.Decorations;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Home.Editor;
using Xunit;

namespace Dwellara.Tests.Home.Rooms;

[Collection(ConfigurationCollection.Name)]
public sealed class RoomFurnitureRulesTests
{
    [Fact]
    public void AFreePiece_IsOneNoCharacterHolds_WithAPointOfUse_AndTakingItDrawsThatPoint()
    {
        // The callback adds a rug next to the home's own chair: a catalogue row, an owned copy
        // named RUG_0, and its entry in the room's decoration list. Without that entry the rug
        // would be missing from the room, and its absence from the free list would prove nothing.
        using var e = new RoomEditing(home =>
        {
            home.Economy.GameData.decorations["RUG"] = new DecorationStaticModel { id = "RUG", filterTypes = new() { DecorationStaticModel.eFilterType.CARPET } };
            RoomEditing.Own(home, "RUG_0", "RUG", "LIVING_ROOM");
            home.Slot.localHouse!.rooms["LIVING_ROOM"].decorationList.Add("RUG_0");
        });
        var living = e.Home.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!;
        var chair = e.Home.Decorations.GetController("CHAIR_0")!;
        var rug = e.Home.Decorations.GetController("RUG_0")!;
        // A carpet has no point of use; the chair has one, in front of it, to stand at.
        Assert.False(rug.IsInteractable());
        Assert.True(chair.IsInteractable());
        // The rug is unoccupied too, so its absence here comes from having no point of use.
        Assert.Equal(new[] { chair }, living.GetFreeDecorationList());
        Assert.True(living.IsAnyDecorationFree());
        Assert.Same(chair, living.GetRandomFreeDecoration());

        // Selecting the chair takes the last free piece of the room, so the list query, the random
        // pick and the house's Try method must now all come back empty, the last with a null out
        // value.
        chair.Select();
        Assert.True(chair.Occupied);
        Assert.NotNull(chair.GetInteractData()!.characterPoint);
        Assert.True(chair.GetInteractData()!.keepCharacterYPos);
        Assert.False(living.IsAnyDecorationFree());
        Assert.Null(living.GetRandomFreeDecoration());
        Assert.False(e.Home.Houses.GetCurrentHouse()!.TryGetFreeDecorationOnRoom("LIVING_ROOM", out var none));
        Assert.Null(none);

        // Deselecting drops the interaction data and frees the same controller for the next
        // character.
        chair.Deselect();
        Assert.Null(chair.GetInteractData());
        Assert.True(e.Home.Houses.GetCurrentHouse()!.TryGetFreeDecorationOnRoom("LIVING_ROOM", out var again));
        Assert.Same(chair, again);
        // A bed is lain on: its point is on the mattress and takes the character off the floor.
        var bed = e.Home.Decorations.GetController("BED_0")!;
        bed.Select();
        Assert.False(bed.GetInteractData()!.keepCharacterYPos);
        Assert.Equal(eDecorationInteractionType.CYCLE, bed.GetInteractData()!.interactionType);
        Assert.True(bed.GetInteractData()!.characterPoint!.position.Y > 0.5f);
    }

    [Fact]
    public void FreeFloorSpots_AreWhereTheCharacterCheckFindsNoFurniture_AndAFullFloorFallsBackToTheRoomPoint()
    {
        using var e = new RoomEditing();
        var house = e.Home.Houses.GetCurrentHouse()!;
        var bedroom = house.GetRoom("BEDROOM")!;
        var bed = e.Home.Decorations.GetPiece("BED_0")!;
        // The mean of the box's eight corners is its middle. The height is then set to 0, because
        // the question is asked about a point on the floor under the bed.
        var centre = bed.GetCorners().Aggregate(Vector3.Zero, (a, c) => a + c) / 8f;
        Assert.True(bedroom.IsCovered(new Vector3(centre.X, 0f, centre.Z)));
        var floor = bedroom.GetFloorGrid()!;
        // The corner cell is the counterexample: a check that called the whole room covered would
        // fail here.
        Assert.False(bedroom.IsCovered(floor.CellToWorld(0, 0)));

        // A floor covered with beds has no free spot: the room point is given instead.
        for (var x = 0; x < floor.width; x += 2)
        {
            for (var y = 0; y < floor.height; y += 2)
            {
                var blocker = new Dwellara.Engine.Objects.GameObject("BLOCK" + x + "_" + y);
                blocker.AddComponent<Dwellara.Engine.Physics.BoxCollider>().size = new Vector3(1.2f, 1f, 1.2f);
                blocker.transform.position = floor.CellToWorld(x, y) + new Vector3(0.25f, 0.5f, 0.25f);
                // The element and its id make the box count as furniture, and the cell numbers in
                // the name keep the ids apart.
                blocker.AddComponent<Dwellara.Home.RoomEditor.FurnitureEditorElement>().dynamicId = blocker.name;
            }
        }
        // On failure the out position is zero, which is no usable spot, so the house must look at
        // the result and give the room point instead.
        Assert.False(bedroom.TryGetRandomPositionInRoom(out var spot));
        Assert.Equal(Vector3.Zero, spot);
        Assert.Equal(bedroom.GetRoomPointPosition(), house.GetRandomPositionInRoom("BEDROOM"));
    }

    [Fact]
    public void Relocation_KeepsPiecesThatFollowTheirRoom_AndSendsOnesThatNowOverlapToStorage()
    {
        using var e = new RoomEditing();
        var house = e.Home.Houses.GetCurrentHouse()!;
        var room = house.GetRoom("LIVING_ROOM")!;
        var roomTransform = e.Home.Houses.GetRoomViewData("LIVING_ROOM")!.transform;
        var chair = e.Home.Decorations.GetPiece("CHAIR_0")!;
        // The chair's place within the room is noted before the room moves, and serves below as
        // the expected value both for the world position and for the saved one.
        var local = roomTransform.InverseTransformPoint(chair.Position);
        var old = roomTransform.position;
        // The room is moved first and its former position is then passed in, since the transform
        // no longer knows it.
        roomTransform.position = old + new Vector3(20f, 0f, 5f);

        house.RelocateRoomDecoration("LIVING_ROOM", old);
        Assert.Equal(roomTransform.TransformPoint(local), chair.Position);
        // The saved position is in room coordinates, so a move of the whole room leaves it as it
        // was.
        Assert.Equal(local, e.Home.DecorationSystem.GetDecorationDynamicModel("CHAIR_0")!.position);
        Assert.True(house.IsFurnitureInValidPosition("LIVING_ROOM", "CHAIR_0"));

        // Something now stands where the chair is: relocation sends it to storage.
        var blocker = new Dwellara.Engine.Objects.GameObject("BLOCK");
        blocker.AddComponent<Dwellara.Engine.Physics.BoxCollider>().size = new Vector3(0.4f, 0.4f, 0.4f);
        blocker.transform.position = chair.Position + new Vector3(0f, 0.4f, 0f);
        blocker.AddComponent<Dwellara.Home.RoomEditor.FurnitureEditorElement>().dynamicId = "BLOCK";
        Assert.False(house.IsFurnitureInValidPosition("LIVING_ROOM", "CHAIR_0"));
        // The old position given is the current one, so the shift is zero and the overlap alone
        // decides what happens to the chair.
        house.RelocateRoomDecoration("LIVING_ROOM", roomTransform.position);
        Assert.True(e.Home.DecorationSystem.IsDecorationInStorage("CHAIR_0"));
        Assert.DoesNotContain("CHAIR_0", room.Model.decorationList);
    }

    [Fact]
    public void AControllersRelocation_MovesItsVisualByTheRoomsMove_AndKeepsThatAsItsPlacement()
    {
        using var e = new RoomEditing();
        var controller = e.Home.Decorations.GetController("CHAIR_0")!;
        var visual = controller.GetVisualObject()!.transform;
        // With no parent, the visual's position is a plain world position that no room transform
        // alters.
        visual.SetParent(null, worldPositionStays: true);
        visual.position = new Vector3(12f, 0f, 1f);

        // The shift is new minus old: (30, 0, 5) - (10, 0, 0) = (20, 0, 5). Added to (12, 0, 1),
        // it gives (32, 0, 6).
        controller.Relocate(new Vector3(10f, 0f, 0f), new Vector3(30f, 0f, 5f));
        Assert.Equal(new Vector3(32f, 0f, 6f), visual.position);
        Assert.Equal(new Vector3(32f, 0f, 6f), controller.Model.position);
    }

    [Fact]
    public void ASpotSavedAsAWorldPosition_IsReadThatWayOnce_AndKeptInTheRoomsCoordinates()
    {
        using var e = new RoomEditing();
        var room = e.Home.Houses.GetRoomViewData("LIVING_ROOM")!.transform;
        var world = room.position + new Vector3(1f, 0f, 1f);
        // Guards the test itself: in a room at the origin both readings of the saved spot would
        // agree, and nothing would be shown.
        Assert.False(new Vector3(1f, 0f, 1f) == world);
        // The running systems are disposed before the save is changed, and InitializeHome then
        // builds the home again from the changed save.
        e.System.Dispose();
        e.Home.Houses.Dispose();
        e.Home.Slot.decoration!.decorations["CHAIR_0"].position = world;

        e.Home.InitializeHome();
        var chair = e.Home.Decorations.GetPiece("CHAIR_0")!;
        Assert.Equal(world, chair.Position);
        Assert.Equal(new Vector3(1f, 0f, 1f), e.Home.DecorationSystem.GetDecorationDynamicModel("CHAIR_0")!.position);
        // The second load meets the converted value (1, 0, 1). Taking that for a world position
        // again would put the chair away from where it stood.
        e.SaveAndReload();
        Assert.Equal(world, e.Home.Decorations.GetPiece("CHAIR_0")!.Position);
    }
}
