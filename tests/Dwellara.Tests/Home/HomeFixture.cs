using System;
using System.Collections.Generic;
using System.Numerics;
using Dwellara.Characters.Cameras;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Rendering;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Home.Decorations;
using Dwellara.Home.Houses;
using Dwellara.Home.Rooms;
using Dwellara.Home.World;
using Dwellara.Server.Assets;
using Dwellara.Tests.Game.Economy;

namespace Dwellara.Tests.Home;

/// <summary>A random source whose float draw is set by the test.</summary>
internal sealed class SetRandom : IRandom
{
    public float Next { get; set; }

    public float Value => Next;

    public int Range(int min, int max) => min;

    public float Range(float min, float max) => min + (max - min) * Next;

    public IRandom Create(int seed) => this;
}

/// <summary>
/// The house system on the engine's headless host over the economy's real slot, money, bonus and statistics: an
/// "OFFICE" area with a small first house (living room, bedroom, bathroom) and a medium second one (adds a kitchen)
/// unlocked at status level 4 for 1,000; a chair in the living room, a bed in the bedroom, a plant in storage.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public const string FirstHouse = "HOUSE_OFFICE_0";
    public const string SecondHouse = "HOUSE_OFFICE_1";
    public const float SecondPrice = 1000f;

    /// <param name="economy">An economy over other game data (whose slot the test fills); the small test house when none is given.</param>
    public HomeFixture(EconomyFixture? economy = null)
    {
        Economy = economy ?? new EconomyFixture();
        Host = new HeadlessHost(Economy.Log);
        Host.Engine.MakeCurrent();
        if (economy is null)
            AddTestHouses();
        var camera = new GameObject("GameCamera").AddComponent<Camera>();
        Camera = new HouseCameraPlacer(camera);
        World = new GameObject("World").AddComponent<WorldViewData>();
        World.housePosition = World.transform;
        DecorationSystem = new DecorationSystem(Economy.GameData, Economy.Slots, Economy.Log);
        var assets = new FromResourcesFolderProvider(AssetLibrary.For(Host.Engine));
        Decorations = new DecorationHouseDecorations(DecorationSystem, assets);
        Positions = new Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService(Economy.Log);
        Houses = new HouseSystem(Economy.Bus, assets, Economy.GameData, Economy.Slots, Economy.Money,
            Economy.Bonus, Economy.Statistics, Economy.Goals, Decorations, Random, Camera, Economy.Log, Positions);
    }

    private void AddTestHouses()
    {
        var data = Economy.GameData;
        data.houses[FirstHouse] = new HouseStaticModel
        {
            id = FirstHouse, price = 0, levelRequired = 0, exteriorPrefab = "STREET_SMALL", housePrefab = "HOUSE_SMALL", vehiclePrefab = "VAN_OFFICE",
        };
        data.houses[SecondHouse] = new HouseStaticModel
        {
            id = SecondHouse, price = SecondPrice, levelRequired = 4, exteriorPrefab = "STREET_MEDIUM", housePrefab = "HOUSE_MEDIUM", vehiclePrefab = "VAN_OFFICE",
        };
        data.decorations["CHAIR"] = new DecorationStaticModel { id = "CHAIR", filterTypes = new() { DecorationStaticModel.eFilterType.SEAT } };
        data.decorations["BED"] = new DecorationStaticModel { id = "BED", filterTypes = new() { DecorationStaticModel.eFilterType.BED } };
        var slot = Economy.Slot;
        slot.career = new CareerPersistentModel { areaId = EconomyFixture.Area };
        slot.localHouse = new HousePersistentModel { id = FirstHouse };
        slot.localHouse.rooms["LIVING_ROOM"] = new RoomPersistentModel { id = "LIVING_ROOM", floorId = "FLOOR_1", wallsId = "WALL_1", decorationList = { "CHAIR_0" } };
        slot.localHouse.rooms["BEDROOM"] = new RoomPersistentModel { id = "BEDROOM", floorId = "FLOOR_1", wallsId = "WALL_1", decorationList = { "BED_0" } };
        slot.localHouse.rooms["BATHROOM"] = new RoomPersistentModel { id = "BATHROOM", floorId = "FLOOR_1", wallsId = "WALL_1" };
        slot.decoration = new DecorationSystemPersistentModel();
        Own("CHAIR_0", "CHAIR", "LIVING_ROOM", new Vector3(-0.5f, 0f, 0.5f));
        Own("BED_0", "BED", "BEDROOM", new Vector3(0.5f, 0f, 0.5f));
        Own("PLANT_0", "CHAIR", DecorationPersistentModel.StorageRoomId, Vector3.Zero);
    }

    public EconomyFixture Economy { get; }
    public HeadlessHost Host { get; }
    public SetRandom Random { get; } = new();
    public HouseCameraPlacer Camera { get; }
    public WorldViewData World { get; }
    public DecorationSystem DecorationSystem { get; }
    public DecorationHouseDecorations Decorations { get; }

    /// <summary>The overlap checker the rooms and the room editor share, as in the game.</summary>
    public Dwellara.Home.RoomEditor.RoomEditorPositionCheckerService Positions { get; }
    public HouseSystem Houses { get; }
    public SlotPersistentModel Slot => Economy.Slot;

    /// <summary>The decoration system loads the slot, then the house is built over it, as the game hub does.</summary>
    public void InitializeHome()
    {
        DecorationSystem.Initialize();
        Houses.Initialize(World);
    }

    /// <summary>The house stores its placements in the decorations, which then write the slot.</summary>
    public void SaveHome()
    {
        Houses.Save();
        DecorationSystem.Save();
    }

    /// <summary>The saved form of an owned decoration as it stands now.</summary>
    public DecorationPersistentModel Record(string id) => DecorationSystem.GetDecorationDynamicModel(id)!.Save();

    /// <summary>An owned decoration in the save, in the room's own coordinates (call before <see cref="InitializeHome"/>).</summary>
    public void Own(string id, string staticId, string room, Vector3 position) =>
        Slot.decoration!.decorations[id] = new DecorationPersistentModel { dynamicId = id, staticId = staticId, roomId = room, position = position };

    public void Dispose()
    {
        Houses.Dispose();
        Host.Dispose();
        Economy.Dispose();
    }
}
