using System;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Movement;
using Dwellara.Characters.UnitWalk;
using Dwellara.Characters.Views;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Randomness;
using Dwellara.Home.Houses;
using Dwellara.Server.Assets;

namespace Dwellara.Characters;

/// <summary>The characters of the game scene: the player's own character in the house, walking and living its day.</summary>
public sealed class CharacterSystem
{
    public const string LOCAL_CHARACTER_ID = "local";

    private readonly IAssetProvider _assetProvider;
    private readonly HouseSystem _houseSystem;
    private readonly UnitWalkSystem _unitWalkSystem;
    private readonly HouseNavigation _navigation;
    private readonly IRandom _random;
    private readonly ILog _log;
    private CharacterController? _localCharacter;

    public CharacterSystem(IAssetProvider assetProvider, HouseSystem houseSystem, UnitWalkSystem unitWalkSystem, PathService paths,
        IRandom random, ILog? log = null)
    {
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _unitWalkSystem = unitWalkSystem ?? throw new ArgumentNullException(nameof(unitWalkSystem));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? Dwellara.Engine.Hosting.EngineLoop.Current.Log;
        _navigation = new HouseNavigation(_log, paths ?? throw new ArgumentNullException(nameof(paths)));
    }

    public CharacterController? LocalCharacter => _localCharacter;

    public HouseNavigation Navigation => _navigation;

    public UnitWalkSystem UnitWalk => _unitWalkSystem;

    /// <summary>Makes the local character in the current house; its behaviour waits for <see cref="EnableLocalCharacter"/>.</summary>
    public void Initialize(ICharacterWorld world, double walkClockStart = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_localCharacter is not null)
            Dispose();
        CharacterTemplates.Register(AssetLibrary.Current.Templates);
        _unitWalkSystem.Initialize(walkClockStart);
        RefreshNavigation();
        _localCharacter = CreateCharacter(LOCAL_CHARACTER_ID, world);
        _localCharacter?.Initialize();
        if (_localCharacter?.Behaviour.IsInitialized == true && _houseSystem.GetCurrentHouse() is { } house)
        {
            var spawn = System.Linq.Enumerable.FirstOrDefault(house.GetRooms().Values)?.GetRoomPointPosition() ?? System.Numerics.Vector3.Zero;
            _localCharacter.Behaviour.Movement.Teleport(spawn);
        }
    }

    public CharacterController? CreateCharacter(string? id, ICharacterWorld world)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        return new CharacterController(new CharacterDynamicModel(id), new CharacterView(_assetProvider), _unitWalkSystem, _navigation,
            _houseSystem, world, _random);
    }

    /// <summary>The walking graphs follow the house: rebuilt when it or its furniture changes.</summary>
    public void RefreshNavigation()
    {
        if (_houseSystem.GetCurrentHouse() is { } house)
            _navigation.Build(house);
        else
            _log.Warning("#Character# No house is shown; the character has nowhere to walk.");
    }

    /// <summary>One frame: the walking step (last frame's job, segment ends, the next job), then the character.</summary>
    public void Tick(float deltaTime)
    {
        _unitWalkSystem.Tick(deltaTime);
        _localCharacter?.Tick(deltaTime);
    }

    public void Dispose()
    {
        _localCharacter?.Dispose();
        _localCharacter = null;
        _unitWalkSystem.Finish();
    }

    public void DisableLocalCharacter() => _localCharacter?.Behaviour.StopThinking();

    public void EnableLocalCharacter()
    {
        if (_localCharacter is null)
            return;
        _localCharacter.View.GetViewData()?.ShowVisuals();
        _localCharacter.Behaviour.StartThinking();
    }
}
