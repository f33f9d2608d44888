/*
 * Exercises HouseController on its own, with a stub view that supplies only rooms and a stub
 * decoration store that holds nothing, so the room count and the random draw decide the outcome.
 * Each theory row builds that many rooms, fixes the draw, initializes the house at a spot and then
 * asks for the room count, the random room and the first room's defaults. The headless engine is
 * made current before any GameObject is created, and the view's constructor already creates some,
 * so that order has to stay.
 */
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Game.GameData;
using Dwellara.Home.Houses;
using Dwellara.Home.Moving;
using Dwellara.Home.Rooms;
using Dwellara.Tests.Kernel.TestDoubles;
using Xunit;

namespace Dwellara.Tests.Home;

public sealed class HouseControllerTests
{
    /// <summary>A house object of plain rooms, without street or resources.</summary>
    private sealed class RoomsOnlyView : IHouseView
    {
        private readonly List<RoomViewData> _rooms = new();

        /// <summary>
        /// The index is part of each room id, so a view of 12 rooms ends at ROOM_11, which is the
        /// id the theory rows expect for the highest draws.
        /// </summary>
        public RoomsOnlyView(int count)
        {
            for (var i = 0; i < count; i++)
            {
                var room = new GameObject("ROOM_" + i).AddComponent<RoomViewData>();
                room.roomId = "ROOM_" + i;
                _rooms.Add(room);
            }
        }

        public void Initialize(HouseDynamicModel model, Transform position) { }
        public void Dispose() { }
        public void ShowVisual() { }
        public void HideVisual() { }
        public void SetPosition(Transform position) { }
        public void ShowEditMode() { }
        public void HideEditMode() { }
        public void OpenDoor() { }
        public void CloseDoor() { }
        public IReadOnlyList<RoomViewData> GetRooms() => _rooms;
        public Transform? GetEntryPoint() => null;
        public Transform? GetExitPoint() => null;
        public Transform? GetNPCStartPoint() => null;
        public Transform? GetNPCPoint(string id) => null;
        public void ShowNPCPoint(string id) { }
        public void HideNPCPoint(string id) { }
        /// <summary>
        /// The array has its two slots but both are null, so a caller can index it and must cope
        /// with an empty entry; the four street bounds below work the same way.
        /// </summary>
        public Dwellara.Game.DayCycle.DayCycleFXViewData?[] GetDayNightFX() => new Dwellara.Game.DayCycle.DayCycleFXViewData?[2];
        public Transform?[] GetStreetBoundPositions() => new Transform?[4];
        public Transform? GetCameraPosition() => null;
        public void PlaceVehicle(VehicleController vehicle) { }
        public void RefreshMaskPlanes() { }
    }

    /// <summary>
    /// Reports no placed ids and no pieces, so the house starts with empty rooms and nothing but
    /// the room list can influence the draw.
    /// </summary>
    private sealed class NoDecorations : IHouseDecorations
    {
        public IReadOnlyList<string> GetPlacedIds() => new List<string>();
        public string? GetRoomId(string dynamicId) => null;
        public bool Exists(string dynamicId) => false;
        public IGridElement? GetOrCreatePiece(string dynamicId, RoomViewData room) => null;
        public IGridElement? GetPiece(string dynamicId) => null;
        public void StorePlacement(string dynamicId) { }
        public void ReturnToStorage(string dynamicId) { }
        public void ReleasePiece(string dynamicId) { }
        public void SetGridInfo(string dynamicId, GridInfoForElement info) { }
        public GridInfoForElement GetGridInfo(string dynamicId) => GridInfoForElement.None;
    }

    [Theory]
    // With 12 rooms the single-precision thresholds can end below 1: a draw past the last gives the last room.
    [InlineData(12, 0.999999f, "ROOM_11")]
    [InlineData(12, 1f, "ROOM_11")]
    [InlineData(12, 0f, "ROOM_0")]
    [InlineData(1, 1f, "ROOM_0")]
    public void TheRandomRoom_IsAlwaysARoomOfTheHouse(int rooms, float draw, string expected)
    {
        using var host = new HeadlessHost(new CapturingLog());
        host.Engine.MakeCurrent();
        // SetRandom returns this number unchanged as its Value, so a row can use exactly 1, the
        // upper edge where a threshold search could run past the last room.
        var random = new SetRandom { Next = draw };
        var house = new HouseController(new HouseDynamicModel(new HouseStaticModel { id = "H" }), new RoomsOnlyView(rooms), new NoDecorations(), random);
        // The wall default comes before the floor default here, while the tuple asserted below
        // reads floor first; two distinct strings make a swap of the arguments show up.
        house.Initialize(new GameObject("Spot").transform, "WALL", "FLOOR");

        Assert.Equal(rooms, house.GetRoomCount());
        Assert.Equal(expected, house.GetRandomRoomId());
        // New rooms start with the defaults given.
        Assert.Equal(("FLOOR", "WALL"), (house.GetRoom("ROOM_0")!.Model.floorId, house.GetRoom("ROOM_0")!.Model.wallsId));
    }
}
