using System;
using Dwellara.Characters;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.UnitWalk;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Jobs;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Randomness;
using Dwellara.Game.Hub;
using Dwellara.Game.Ports;
using Dwellara.Server.Assets;
using Dwellara.Tests.Home;

namespace Dwellara.Tests.Characters;

/// <summary>The player's character in the small test house, on the headless host with the walking engine stepped by hand.</summary>
internal sealed class CharacterFixture : IDisposable
{
    public sealed class World : ICharacterWorld
    {
        public eGameMode CurrentMode { get; set; } = eGameMode.HOUSE;
        public float DayProgress { get; set; } = 0.6f;
    }

    /// <summary>The look providers the game binds: the player's look, the visitors' looks, parts drawn from primitives and colours.</summary>
    public sealed class Looks : Dwellara.Characters.Customization.IPlayerCustomizationSource
    {
        public Looks(Dwellara.Game.GameData.DwellaraGameStaticModel data, Dwellara.Characters.Customization.ICustomizationPersistentDataProvider saved)
        {
            Data = data;
            Parts = new Dwellara.Characters.Views.CustomPartViewProvider(data, new Dwellara.Characters.Views.ProceduralPartModels());
            Colors = new Dwellara.Characters.Customization.CustomColorProvider(data);
            NPCs = new Dwellara.Characters.Customization.NPCPersistentDataProvider(saved, data);
            Parts.Initialize();
            Colors.Initialize();
            PlayerCustomization = new Dwellara.Characters.Customization.DwellaraCustomizationController(null, data,
                new Dwellara.Characters.Customization.CustomizationDynamicModel(Dwellara.Characters.Customization.CustomizationDynamicModel.LocalCharacterId),
                saved, Parts, Colors);
            PlayerCustomization.Load();
        }

        public Dwellara.Game.GameData.DwellaraGameStaticModel Data { get; }
        public Dwellara.Characters.Views.CustomPartViewProvider Parts { get; }
        public Dwellara.Characters.Customization.CustomColorProvider Colors { get; }
        public Dwellara.Characters.Customization.NPCPersistentDataProvider NPCs { get; }
        public Dwellara.Characters.Customization.DwellaraCustomizationController? PlayerCustomization { get; }
    }

    /// <param name="setUp">Changes the game data and the save before the house is built.</param>
    public CharacterFixture(int seed = 7, Looks? looks = null, Action<HomeFixture>? setUp = null)
    {
        Home = new HomeFixture();
        setUp?.Invoke(Home);
        Home.InitializeHome();
        Paths = new PathService(Home.Economy.Log);
        Walk = new UnitWalkSystem(Home.Economy.Log, new JobScheduler(Home.Economy.Log));
        Characters = new CharacterSystem(new FromResourcesFolderProvider(AssetLibrary.For(Home.Host.Engine)), Home.Houses, Walk, Paths,
            new SeededRandom(seed), Home.Economy.Log, looks, looks?.NPCs, looks?.Parts, looks?.Colors);
        Characters.Initialize(WorldState);
    }

    public HomeFixture Home { get; }
    public PathService Paths { get; }
    public UnitWalkSystem Walk { get; }
    public CharacterSystem Characters { get; }
    public World WorldState { get; } = new();
    public CharacterController Local => Characters.LocalCharacter!;

    /// <summary>One game frame: the engine's (tweens such as the van's drive, animators), path results, then the walking step and the character.</summary>
    public void Frame(float dt)
    {
        Home.Host.Step(dt);
        Paths.Tick();
        Characters.Tick(dt);
    }

    /// <summary>Turns the game camera onto the room from in front of the house, as the player's swipe to it does.</summary>
    public void AimCameraAt(string roomId)
    {
        var camera = Home.Camera.CameraTransform!;
        var target = Home.Houses.GetCurrentHouse()!.GetRoom(roomId)!.GetRoomPointPosition();
        camera.position = target + new System.Numerics.Vector3(0f, 2.5f, -9f);
        camera.rotation = Dwellara.Engine.Mathematics.Quat.LookRotation(System.Numerics.Vector3.Normalize(target - camera.position));
    }

    public void Run(float seconds, float dt = 1f / 30f, Action? eachFrame = null)
    {
        for (var t = 0f; t < seconds; t += dt)
        {
            Frame(dt);
            eachFrame?.Invoke();
        }
    }

    public void Dispose()
    {
        Characters.Dispose();
        Home.Dispose();
    }
}
