/*
 * Tests HouseSystem through HomeFixture, which joins it to real economy services, decorations and
 * a headless engine. Every test builds its own fixture, so no slot, money or house carries over to
 * the next. Data that the home reads while loading, such as an owned floor or wall, goes into the
 * game data and slot before InitializeHome; level, money, random draw and camera are set
 * afterwards, just before the call under test. Results are then read from the current house, from
 * the live decoration records, or from the slot after SaveHome.
 */
using System.Linq;
using Dwellara.Engine.Rendering;
using Dwellara.Home.Rooms;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Engine.Mathematics;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;
using Dwellara.Tests.Game.GameData;
using Xunit;

namespace Dwellara.Tests.Home;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other; the moving animation
/// tests belong to the same collection.
/// </summary>
[Collection(ConfigurationCollection.Name)]
public sealed class HouseSystemTests
{
    /// <summary>
    /// Both rooms name FLOOR_1 in the fixture's slot, so one decoration has to colour two rooms.
    /// </summary>
    [Fact]
    public void EachRoomWearsItsFloorDecoration_OnItsOwnMaterials()
    {
        using var f = new HomeFixture();
        f.Economy.GameData.decorations["FLOOR_1"] = new DecorationStaticModel
        {
            id = "FLOOR_1", decorationType = DecorationStaticModel.eDecorationType.FLOOR, prefabPath = "patterns/floor_1",
        };
        // Game data describes the decoration and this record makes it owned; both must be in place
        // before InitializeHome, which loads the slot and builds the rooms from it.
        f.Slot.decoration!.decorations["FLOOR_1"] = new DecorationPersistentModel { dynamicId = "FLOOR_1", staticId = "FLOOR_1" };
        f.InitializeHome();

        // The expected colours come from the palette itself, so changing a pattern's colours does
        // not break the test; tiles take the bright one and the base the dark one.
        var (bright, dark) = Dwellara.Home.World.HomePalette.FloorPatternOf("FLOOR_1");
        var living = f.Houses.GetCurrentHouse()!.GetRoom("LIVING_ROOM")!.View.GetViewData();
        var bedroom = f.Houses.GetCurrentHouse()!.GetRoom("BEDROOM")!.View.GetViewData();
        Assert.Equal(bright, living.GetFloorTileRenderers()![0].sharedMaterial!.color);
        Assert.Equal(dark, living.GetFloorBaseRenderers()![0].sharedMaterial!.color);
        Assert.Equal(bright, bedroom.GetFloorTileRenderers()![0].sharedMaterial!.color);
        // Equal colours are not enough: the two rooms must hold separate material instances,
        // otherwise repainting one floor would repaint the other.
        Assert.NotSame(living.GetFloorTileRenderers()![0].sharedMaterial, bedroom.GetFloorTileRenderers()![0].sharedMaterial);
    }

    [Fact]
    public void EachRoomWearsItsWallDecoration_EveryWallPaintedOnItsOwnMaterial_TheBackWallAShadeDarker()
    {
        using var f = new HomeFixture();
        f.Economy.GameData.decorations["WALL_1"] = new DecorationStaticModel
        {
            id = "WALL_1", decorationType = DecorationStaticModel.eDecorationType.WALL, prefabPath = "patterns/wall_1",
        };
        f.Slot.decoration!.decorations["WALL_1"] = new DecorationPersistentModel { dynamicId = "WALL_1", staticId = "WALL_1" };
        f.InitializeHome();

        var (wall, back) = Dwellara.Home.World.HomePalette.WallPatternOf("WALL_1");
        // If the two shades were equal, the back wall check below could not tell a back wall from
        // any other.
        Assert.NotEqual(wall, back);
        var rooms = new[] { "LIVING_ROOM", "BEDROOM" }.Select(id => f.Houses.GetCurrentHouse()!.GetRoom(id)!.View.GetViewData()).ToArray();
        var materials = new List<Material>();
        foreach (var room in rooms)
        {
            foreach (var kind in new[] { eWallType.FULL, eWallType.DOOR, eWallType.WINDOW })
            {
                // A room may have no renderers of a given kind, in which case the list is null and
                // that kind is skipped.
                foreach (var filter in room.GetWallRenderers(kind) ?? System.Array.Empty<MeshFilter>())
                {
                    // A ground-floor back wall shows its see-through look at home; its paint is its normal material.
                    var isBack = ReferenceEquals(filter.transform, room.backWall);
                    // The back wall's paint is read from its stored default material, because the
                    // renderer may be showing the dither material at this moment; other walls are
                    // read straight from the renderer.
                    var material = isBack ? room.BackWallDefaultMaterial! : filter.GetComponent<MeshRenderer>()!.sharedMaterial!;
                    Assert.Equal(isBack ? back : wall, material.color);
                    // Checks which material the back wall really shows: the first applicator's
                    // dither material when the room applies dithering, its painted material
                    // otherwise.
                    if (isBack)
                        Assert.Equal(room.shouldApplyDithering ? room.BackWallDitherApplicators[0].ditherMaterial : material,
                            filter.GetComponent<MeshRenderer>()!.sharedMaterial);
                    materials.Add(material);
                }
            }
        }
        // Guards the loops above: with no walls found, every check inside them would be skipped
        // and the distinct count would match trivially.
        Assert.True(materials.Count >= 4);
        // One material per wall across both rooms, so no two walls share an instance even where
        // their colours are equal.
        Assert.Equal(materials.Count, materials.Distinct().Count());
    }

    /// <summary>
    /// Covers the full round trip: the slot is loaded, the house is built from it, and the
    /// placements are written back to the same slot.
    /// </summary>
    [Fact]
    public void Initialize_BuildsTheSavedHouseWithItsRoomsAndFurniture_AndSavesItBack()
    {
        using var f = new HomeFixture();
        f.InitializeHome();

        var house = f.Houses.GetCurrentHouse()!;
        Assert.Equal(HomeFixture.FirstHouse, f.Houses.LocalId);
        Assert.Equal(0, f.Houses.CurrentHouseIndex);
        Assert.Equal(new[] { "LIVING_ROOM", "BEDROOM", "BATHROOM" }, house.GetRoomOrder());
        Assert.Contains("CHAIR_0", house.GetRoom("LIVING_ROOM")!.Decorations.Keys);
        // The starting spot lies on the room's floor.
        var room = house.GetRoom("LIVING_ROOM")!;
        // Tests the piece's corners against the room's first grid, which shows that the saved
        // position was applied inside the room and not just that the id was listed.
        Assert.False(room.GetGrids()[0].CheckElementOutside(f.Decorations.GetPiece("CHAIR_0")!.GetCorners()));
        Assert.NotNull(f.Houses.Vehicle);
        Assert.Equal(house.GetCameraPosition()!.position, f.Camera.CameraTransform!.position);

        // SaveHome saves the house first and the decorations second, since the house hands its
        // placements to the decorations before they write the slot.
        f.SaveHome();
        Assert.Equal(HomeFixture.FirstHouse, f.Slot.localHouse!.id);
        Assert.Equal(new[] { "BED_0" }, f.Slot.localHouse.rooms["BEDROOM"].decorationList);
    }

    /// <summary>
    /// The second house requires level 4, so the rows sit just below the limit, on it and well
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(9, true)]
    public void TheNextHouse_IsUnlockedFromItsStatusLevel_AndRaisesTheCallToActionOnce(int maxLevel, bool unlocked)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Economy.Statistics.SetInt(HouseSystem.MaxLevelStatistic, maxLevel);

        Assert.Equal(HomeFixture.SecondHouse, f.Houses.GetNextHouseId());
        Assert.Equal(unlocked, f.Houses.IsHouseUnlocked(HomeFixture.SecondHouse));
        f.Houses.CheckCTA();
        Assert.Equal(unlocked, f.Slot.houseCTA);
        // Clearing the flag stands for the player having seen the call to action; a second check
        // must not raise it again for the same house, even though the house is still unlocked.
        f.Slot.houseCTA = false;
        f.Houses.CheckCTA();
        Assert.False(f.Slot.houseCTA);
    }

    /// <summary>
    /// Each row fails exactly one condition: level 3 is too low although 5,000 would cover the
    /// price, and level 4 suffices but 999 is one short of 1,000.
    /// </summary>
    [Theory]
    [InlineData(3, 5000d)]
    [InlineData(4, 999d)]
    public void BuyNewHouse_Locked_OrShortOfMoney_ChangesNothing(int maxLevel, double money)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Economy.Statistics.SetInt(HouseSystem.MaxLevelStatistic, maxLevel);
        f.Economy.Money.SetMoney(money);

        Assert.False(f.Houses.BuyNewHouse());
        // A refused purchase must leave everything as it was, so money, index, house id and the
        // house statistic are all compared with their values from before the call.
        Assert.Equal(money, f.Economy.Money.GetMoney());
        Assert.Equal(0, f.Houses.CurrentHouseIndex);
        Assert.Equal(HomeFixture.FirstHouse, f.Houses.LocalId);
        Assert.Equal(0, f.Economy.Statistics.GetInt(HouseSystem.HouseStatistic));
    }

    [Fact]
    public void BuyNewHouse_WithExactlyThePrice_MovesIn_CarryingTheFurnitureOverToRoomsOfTheSameId()
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Economy.Statistics.SetInt(HouseSystem.MaxLevelStatistic, 4);
        // Money equal to the price must be enough, and the balance then falls to exactly 0; level
        // 4 is likewise the lowest that unlocks the house.
        f.Economy.Money.SetMoney(HomeFixture.SecondPrice);
        var events = new List<int>();
        // Subscribed after InitializeHome, so the list holds only what the purchases publish.
        f.Economy.Bus.Subscribe<HouseChangedEvent>(e => events.Add(((HouseChangedEvent)e).HouseIndex));

        Assert.True(f.Houses.BuyNewHouse());

        Assert.Equal(0d, f.Economy.Money.GetMoney());
        Assert.Equal(1, f.Houses.CurrentHouseIndex);
        Assert.Equal(HomeFixture.SecondHouse, f.Houses.LocalId);
        Assert.Equal("", f.Houses.GetNextHouseId());
        // There is no further house, so a second purchase is refused; the statistic and the event
        // list checked next must still show a single move.
        Assert.False(f.Houses.BuyNewHouse());
        Assert.Equal(1, f.Economy.Statistics.GetInt(HouseSystem.HouseStatistic));
        Assert.Equal(new[] { 1 }, events);
        Assert.Contains(HouseSystem.GetReachedHouseGoal(f.Slot.id!, 1), f.Economy.Goals.Reached);

        var house = f.Houses.GetCurrentHouse()!;
        // The kitchen comes between two rooms that already existed, so furniture has to follow the
        // room id; matching by position would put the bed in the kitchen.
        Assert.Equal(new[] { "LIVING_ROOM", "KITCHEN", "BEDROOM", "BATHROOM" }, house.GetRoomOrder());
        Assert.Contains("CHAIR_0", house.GetRoom("LIVING_ROOM")!.Decorations.Keys);
        Assert.Contains("BED_0", house.GetRoom("BEDROOM")!.Decorations.Keys);
        // Record saves the live decoration on demand, so these lines see the new placement before
        // SaveHome has touched the slot. The plant was in storage and must stay there.
        Assert.Equal("LIVING_ROOM", f.Record("CHAIR_0").roomId);
        Assert.Equal("BEDROOM", f.Record("BED_0").roomId);
        Assert.Equal("storage", f.Record("PLANT_0").roomId);
        // The chair keeps its offset on the floor grid of the room of the same id.
        var chair = f.Decorations.GetPiece("CHAIR_0")!;
        var floor = house.GetRoom("LIVING_ROOM")!.GetGrids()[0];
        Assert.False(floor.CheckElementOutside(chair.GetCorners()));
        // A room new to this house starts with the area's defaults and no furniture.
        var kitchen = house.GetRoom("KITCHEN")!.Model;
        Assert.Equal(("FLOOR_1", "WALL_1"), (kitchen.floorId, kitchen.wallsId));
        Assert.Empty(kitchen.decorationList);

        f.SaveHome();
        Assert.Equal(HomeFixture.SecondHouse, f.Slot.localHouse!.id);
        Assert.Equal(new[] { "CHAIR_0" }, f.Slot.localHouse.rooms["LIVING_ROOM"].decorationList);
    }

    /// <summary>
    /// Three rooms split the range into thirds: 0.3333 is still just under 1/3 and gives the first
    /// room, 0.5 falls in the second, and a draw of 1 gives the last.
    /// </summary>
    [Theory]
    [InlineData(0f, "LIVING_ROOM")]
    [InlineData(0.3333f, "LIVING_ROOM")]
    [InlineData(0.5f, "BEDROOM")]
    [InlineData(1f, "BATHROOM")]
    public void RandomRoom_IsDrawnWithEqualShares(float draw, string expected)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Random.Next = draw;

        Assert.Equal(expected, f.Houses.GetCurrentHouse()!.GetRandomRoomId());
    }

    /// <summary>
    /// The order is a ring of living room, bedroom, bathroom. An unknown id behaves as if it stood
    /// just before the first room: its next is the first room and its previous is the last.
    /// </summary>
    [Theory]
    [InlineData("LIVING_ROOM", "BATHROOM", "BEDROOM")]
    [InlineData("BEDROOM", "LIVING_ROOM", "BATHROOM")]
    [InlineData("BATHROOM", "BEDROOM", "LIVING_ROOM")]
    [InlineData("NO_SUCH_ROOM", "BATHROOM", "LIVING_ROOM")]
    public void PreviousAndNextRoom_FollowTheHouseOrder_AndWrapAround(string room, string previous, string next)
    {
        using var f = new HomeFixture();
        f.InitializeHome();

        Assert.Equal(previous, f.Houses.GetPreviousRoomId(room));
        Assert.Equal(next, f.Houses.GetNextRoomId(room));
    }

    /// <summary>
    /// With a draw of 0 the random fallback would be LIVING_ROOM, so the BEDROOM and BATHROOM rows
    /// can pass only if the camera ray picked the room. The two null rows change the draw alone,
    /// which shows that the fallback follows it.
    /// </summary>
    [Theory]
    [InlineData("BEDROOM", 0f, "BEDROOM")]
    [InlineData("BATHROOM", 0f, "BATHROOM")]
    [InlineData("LIVING_ROOM", 0f, "LIVING_ROOM")]
    // Looking away from the house, or from too far, gives the random room.
    [InlineData(null, 0f, "LIVING_ROOM")]
    [InlineData(null, 1f, "BATHROOM")]
    public void TheRoomOnCameraFocus_IsTheRoomTheCameraRayHits_ElseARandomRoom(string? lookAt, float draw, string expected)
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        f.Random.Next = draw;
        var camera = f.Camera.CameraTransform!;
        if (lookAt is null)
        {
            camera.position = new Vector3(0f, 2f, -30f);
            camera.rotation = Quat.Euler(0f, 0f, 0f);
        }
        else
        {
            var pivot = f.Houses.GetCurrentHouse()!.GetRoomPivotPosition(lookAt);
            // Lines the camera up with the room's pivot, raised by 1.5 and set at z -8; the other
            // branch keeps the same rotation but stands at z -30.
            camera.position = new Vector3(pivot.X, pivot.Y + 1.5f, -8f);
            camera.rotation = Quat.Euler(0f, 0f, 0f);
        }
        // The camera was moved directly through its transform, so the host takes one step before
        // the focus is asked for.
        f.Host.Step();

        Assert.Equal(expected, f.Houses.GetRoomOnCameraFocus());
    }

    [Fact]
    public void EditMode_ShowsOnlyTheEditedRoom_HidesVanAndShell_AndAnUnknownRoomStillHidesTheVan()
    {
        using var f = new HomeFixture();
        f.InitializeHome();
        var house = f.Houses.GetCurrentHouse()!;

        Assert.True(f.Houses.ShowEditMode("BEDROOM"));
        Assert.True(house.GetRoomViewData("BEDROOM")!.gameObject.activeSelf);
        Assert.False(house.GetRoomViewData("LIVING_ROOM")!.gameObject.activeSelf);
        Assert.True(house.GetRoomViewData("BEDROOM")!.edition!.activeSelf);
        // The shell belongs to the concrete view and not to its interface, hence the cast.
        Assert.False(((HouseView)house.View).House!.outside!.activeSelf);
        Assert.False(f.Houses.Vehicle!.gameObject.activeSelf);

        // Leaving edit mode must undo each change: the other rooms return, the bedroom's edit
        // object is switched off and the van is shown again.
        f.Houses.HideEditMode();
        Assert.True(house.GetRoomViewData("LIVING_ROOM")!.gameObject.activeSelf);
        Assert.False(house.GetRoomViewData("BEDROOM")!.edition!.activeSelf);
        Assert.True(f.Houses.Vehicle!.gameObject.activeSelf);

        // A false result does not mean that nothing changed: the van is hidden all the same, so a
        // caller cannot treat the failed call as having had no effect.
        Assert.False(f.Houses.ShowEditMode("NO_SUCH_ROOM"));
        Assert.False(f.Houses.Vehicle!.gameObject.activeSelf);
    }
}
