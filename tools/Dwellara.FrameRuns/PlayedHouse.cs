using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading;
using Dwellara.Characters;
using Dwellara.Data.Save;
using Dwellara.Desktop;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Randomness;
using Dwellara.Engine.Scenes;
using Dwellara.Game.Hub;
using Dwellara.Game.Save;
using Dwellara.Home.Houses;
using Dwellara.Kernel.Json;
using Dwellara.Kernel.Scenes;
using Dwellara.Screens.Main;
using Dwellara.Shared.Settings;
using Dwellara.Template.Clans;
using Dwellara.UI;

namespace Dwellara.FrameRuns;

/// <summary>
/// The game as a player sees it after a while: a character with a career whose house has furniture in every room, the
/// header and the main screen up, and ten characters walking about the house (the player's own, living its day, and
/// nine more sent from room to room). Made in two runs of the real game, as a player would: the first picks the
/// career and saves; the save then gets the furniture; the second run loads it.
/// </summary>
public sealed class PlayedHouse : IDisposable
{
    public const int Walkers = 10;

    /// <summary>Furniture of the kitchen career placed on each room's floor, beside the bed and the chair it starts with.</summary>
    public static readonly string[] Furniture =
    {
        "KITCHEN_COZY_TABLE", "KITCHEN_COZY_PLANT", "KITCHEN_COZY_LAMP", "KITCHEN_COZY_TV", "KITCHEN_COZY_RUG",
        "KITCHEN_DELUXE_SOFA", "KITCHEN_DELUXE_TABLE", "KITCHEN_DELUXE_CONSOLE", "KITCHEN_DELUXE_STATUE",
    };

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly List<CharacterController> _extra = new();
    private WalkerDriver? _driver;

    private PlayedHouse(DesktopComposition composition) => Composition = composition;

    public DesktopComposition Composition { get; }

    /// <summary>Walks the nine extra walkers were sent on so far, each a path request.</summary>
    public int WalksSent => _driver?.WalksSent ?? 0;

    /// <summary>Pieces of furniture placed in the house, the starting ones included.</summary>
    public int PlacedFurniture { get; private set; }

    /// <summary>The game scene's hub once the scene is built.</summary>
    public static GameplaySystem? Hub() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container.TryResolve(typeof(GameplaySystem)) as GameplaySystem
            : null;

    /// <summary>The game scene's container.</summary>
    public static IContainer GameContainer() =>
        SceneManager.GetActiveScene() is { name: GameScene.SceneName, context: SceneContext { IsBuilt: true } context }
            ? context.Container
            : throw new InvalidOperationException("The game scene is not up.");

    /// <summary>Whether the hub runs a character with a career, and the main screen and the header show.</summary>
    public static bool MainScreenUp() =>
        Hub() is { IsInitialized: true, IsCareerInitialized: true }
        && GameObject.Find(MainMenu.ObjectName) is { activeInHierarchy: true }
        && GameObject.Find(UiNames.Header) is { activeInHierarchy: true };

    /// <summary>A save whose character has the kitchen career and furniture in every room, written to <paramref name="data"/>.</summary>
    public static void MakeSave(string data)
    {
        var spots = new List<(string Room, Vector3 Position)>();
        using (var composition = DesktopComposition.Create(Options(data, headless: true), new StringWriter()))
        {
            composition.Start();
            StepUntil(composition, "the hub", () => Hub() is { IsInitialized: true });
            Hub()!.SelectCareer("KITCHEN");
            for (var i = 0; i < 5; i++)
                composition.Step();
            var house = GameContainer().Resolve<HouseSystem>().GetCurrentHouse()
                ?? throw new InvalidOperationException("The career's house is not shown.");
            foreach (var (id, room) in house.GetRooms())
            {
                var floor = room.GetGrids().FirstOrDefault(g => g.normal.Y > 0.5f);
                if (floor is null)
                    continue;
                // Three spots along the back of the floor, clear of the middle where the characters walk.
                for (var k = 0; k < 3; k++)
                    spots.Add((id, floor.CellToWorld(1 + k * Math.Max(1, (floor.width - 3) / 2), Math.Max(0, floor.height - 2))));
            }
        }
        Furnish(data, spots);
    }

    /// <summary>Starts the game on a save from <see cref="MakeSave"/> and waits for the main screen; then sends out the walkers.</summary>
    /// <param name="beforeStart">Runs on the made composition before the game starts (a window's size, say).</param>
    public static PlayedHouse Open(string data, bool headless, TextWriter? console = null, Action<DesktopComposition>? beforeStart = null)
    {
        var composition = DesktopComposition.Create(Options(data, headless), console ?? new StringWriter());
        try
        {
            beforeStart?.Invoke(composition);
            composition.Start();
            var house = new PlayedHouse(composition);
            house.WaitAndWalk();
            return house;
        }
        catch
        {
            composition.Dispose();
            throw;
        }
    }

    public static DesktopOptions Options(string data, bool headless) =>
        DesktopOptions.Parse(headless
            ? new[] { "--headless", "--data", data, "--culture", "en-US" }
            : new[] { "--data", data, "--culture", "en-US" });

    /// <summary>Where the ten walkers stand: the player's own character first.</summary>
    public IReadOnlyList<Vector3> WalkerPositions()
    {
        var positions = new List<Vector3>();
        if (Hub()?.Characters?.LocalCharacter is { IsInitialized: true } local)
            positions.Add(local.Behaviour.Movement.Position);
        foreach (var walker in _extra)
            positions.Add(walker.Behaviour.Movement.Position);
        return positions;
    }

    /// <summary>
    /// How often the game has started something new so far: tweens and sequences made, clip events delivered, and the
    /// ten characters' behaviour graphs entering states or handling events. Frames where it rises are event frames.
    /// </summary>
    public long Happenings()
    {
        var total = Dwellara.Engine.Tweening.TweenManager.For(Composition.Engine).MadeCount
            + Dwellara.Engine.Rendering.RenderWorld.Of(Composition.Engine).AnimationEventCount;
        if (Hub()?.Characters?.LocalCharacter is { } local)
            total += local.Behaviour.FSM.Machine?.ChangeCount ?? 0;
        foreach (var walker in _extra)
            total += walker.Behaviour.FSM.Machine?.ChangeCount ?? 0;
        return total;
    }

    /// <summary>One frame of the given length.</summary>
    public void Step(float deltaTime) => Composition.Engine.Step(deltaTime);

    public void Dispose()
    {
        foreach (var walker in _extra)
            walker.Dispose();
        _extra.Clear();
        Composition.Dispose();
    }

    private void WaitAndWalk()
    {
        StepUntil(Composition, "the main screen", MainScreenUp);
        var hub = Hub()!;
        var characters = hub.Characters ?? throw new InvalidOperationException("The hub has no characters.");
        var house = GameContainer().Resolve<HouseSystem>().GetCurrentHouse()!;
        PlacedFurniture = house.GetRooms().Values.Sum(r => r.Decorations.Count);
        var rooms = house.GetRooms().Values.ToArray();
        var world = new HubCharacterWorld(hub, GameContainer().Resolve<Dwellara.Game.DayCycle.DayCycleController>());
        for (var i = 1; i < Walkers; i++)
        {
            var walker = characters.CreateCharacter("walker" + i.ToString(CultureInfo.InvariantCulture), world)
                ?? throw new InvalidOperationException("No walker was made.");
            walker.Initialize();
            walker.View.GetViewData()?.ShowVisuals();
            walker.Behaviour.Movement.Teleport(rooms[i % rooms.Length].GetRoomPointPosition());
            _extra.Add(walker);
        }
        _driver = new GameObject("FrameRuns.Walkers").AddComponent<WalkerDriver>();
        _driver.Set(_extra, rooms, new SeededRandom(48));
        // Let every walker set off and the screens settle.
        for (var i = 0; i < 120; i++)
            Step(1f / 60f);
    }

    private static void StepUntil(DesktopComposition composition, string what, Func<bool> done)
    {
        var start = DateTime.UtcNow;
        while (!done())
        {
            if (DateTime.UtcNow - start > Patience)
                throw new TimeoutException("The game did not reach " + what + " in " + Patience.TotalSeconds + " s.");
            composition.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Adds the furniture to the save: the pieces in storage and new ones, each on a spot of a room's floor.</summary>
    private static void Furnish(string data, IReadOnlyList<(string Room, Vector3 Position)> spots)
    {
        var content = ContentRoot.TryLocate() ?? throw new DirectoryNotFoundException("No content folder.");
        var save = SaveSettings.From(SettingsConfiguration.Build(Path.Combine(content.Path, "settings")));
        var encoder = new AESDataEncoder(save.Password, save.GetSaltBytes());
        var json = new JsonSystem(new ClanMemberJsonCreationConverter(new ClanMemberFactory()));
        var file = new SaveFileLocation(data).FilePath;
        var document = json.DeserializeObject<SlotSystemPersistentModel>(encoder.DecodeData(File.ReadAllBytes(file)))
            ?? throw new InvalidDataException("The save is empty.");
        var slot = document.slots[document.currentSlot!];
        var rooms = slot.localHouse!.rooms;
        var decorations = slot.decoration!.decorations;
        for (var i = 0; i < spots.Count && i < Furniture.Length; i++)
        {
            var (room, position) = spots[i];
            var staticId = Furniture[i];
            var dynamicId = staticId + "_0";
            if (!decorations.TryGetValue(dynamicId, out var piece))
                decorations[dynamicId] = piece = new DecorationPersistentModel { dynamicId = dynamicId, staticId = staticId };
            piece.roomId = room;
            piece.position = position;
            rooms[room].decorationList.Add(dynamicId);
        }
        File.WriteAllBytes(file, encoder.EncodeData(json.SerializeObject(document)));
    }

    /// <summary>Sends each walker that stands still to a spot near the point of another room, on either storey.</summary>
    private sealed class WalkerDriver : Behaviour
    {
        private IReadOnlyList<CharacterController> _walkers = Array.Empty<CharacterController>();
        private Dwellara.Home.Rooms.RoomController[] _rooms = Array.Empty<Dwellara.Home.Rooms.RoomController>();
        private IRandom _random = null!;

        public int WalksSent { get; private set; }

        public void Set(IReadOnlyList<CharacterController> walkers, Dwellara.Home.Rooms.RoomController[] rooms, IRandom random)
        {
            _walkers = walkers;
            _rooms = rooms;
            _random = random;
        }

        protected override void Update()
        {
            var dt = Dwellara.Engine.Time.Time.deltaTime;
            for (var i = 0; i < _walkers.Count; i++)
            {
                var walker = _walkers[i];
                walker.Tick(dt);
                var movement = walker.Behaviour.Movement;
                if (movement.IsMoving || _rooms.Length == 0)
                    continue;
                var here = movement.CurrentRoom;
                var index = _random.Range(0, _rooms.Length);
                if (_rooms.Length > 1 && _rooms[index].Id == here)
                    index = (index + 1) % _rooms.Length;
                var point = _rooms[index].GetRoomPointPosition();
                movement.GoToPosition(point + new Vector3(_random.Range(-1f, 1f), 0f, _random.Range(-0.5f, 0.5f)));
                WalksSent++;
            }
        }
    }
}
