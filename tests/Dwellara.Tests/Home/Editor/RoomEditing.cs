using System.Collections.Generic;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Home.RoomEditor;
using Dwellara.Tests.Game.Economy;

namespace Dwellara.Tests.Home.Editor;

/// <summary>
/// The room editor over the small test house with its real decorations, status and statistics: the stored "PLANT_0"
/// (a chair of a set worth 7 points) and the placed "CHAIR_0" and "BED_0". Sounds and placement events are recorded.
/// </summary>
internal sealed class RoomEditing : System.IDisposable
{
    public const string Set = "OFFICE_SET";

    public readonly HomeFixture Home = new();
    public readonly RoomEditorSystem System;
    public readonly List<string> Sounds = new();
    public readonly List<string> Placed = new();

    /// <param name="arrange">Changes the game data or the slot before the home is built.</param>
    public RoomEditing(System.Action<HomeFixture>? arrange = null)
    {
        var data = Home.Economy.GameData;
        data.decorationSets[Set] = new DecorationSetStaticModel { id = Set, area = EconomyFixture.Area };
        data.decorations["CHAIR"].set = Set;
        data.decorations["CHAIR"].statusPoints = 7;
        arrange?.Invoke(Home);
        Home.InitializeHome();
        Home.Economy.Status.Initialize();
        Home.Economy.Bus.Subscribe<DecorationPlacedEvent>(e => Placed.Add(((DecorationPlacedEvent)e).DecorationStaticId));
        System = new RoomEditorSystem(Home.Houses, Home.DecorationSystem, Home.Decorations, Home.Economy.Status, Home.Economy.Statistics,
            Home.Economy.Bus, Home.Positions, Home.Economy.Log, Sounds.Add);
        System.Initialize();
    }

    public double Points => Home.Economy.Status.Model!.statusPoints.GetValueOrDefault(EconomyFixture.Area);

    public FurnitureEditorElement Element(string id) => System.GetFurnitureEditorElement(Home.Decorations.GetPiece(id))!;

    public RoomEditorViewData Room(string id) => Home.Houses.GetRoomViewData(id)!.GetComponent<RoomEditorViewData>()!;

    /// <summary>Saves as the game does, tears the house down and builds it again from the slot, as a new session would.</summary>
    public void SaveAndReload()
    {
        System.WithTemporaryInStorage(Home.SaveHome);
        System.Dispose();
        Home.Houses.Dispose();
        Home.InitializeHome();
        System.Initialize();
    }

    /// <summary>Owns a decoration of the test data in storage.</summary>
    public static void Own(HomeFixture home, string dynamicId, string staticId, string room = Dwellara.Game.Save.DecorationPersistentModel.StorageRoomId) =>
        home.Slot.decoration!.decorations[dynamicId] = new Dwellara.Game.Save.DecorationPersistentModel { dynamicId = dynamicId, staticId = staticId, roomId = room };

    public void Dispose() => Home.Dispose();
}
