using System;
using System.Collections.Generic;
using Dwellara.Characters.Behaviours;
using Dwellara.Characters.Customization;
using Dwellara.Characters.NPCs;
using Dwellara.Characters.Movement;
using Dwellara.Characters.UnitWalk;
using Dwellara.Characters.Views;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Randomness;
using Dwellara.Home.Houses;
using Dwellara.Home.RoomEditor;
using Dwellara.Server.Assets;

namespace Dwellara.Characters;

/// <summary>
/// The characters of the game scene: the player's own character in the house, walking and living its day in the
/// player's look, and the visitors that features ask for by id, each made once and shared.
/// </summary>
public sealed class CharacterSystem : IRoomEditorCharacters
{
    public const string LOCAL_CHARACTER_ID = "local";
    public const string ROBOT_ID = "ROBOT";
    public const string DOG_ID = "DOG";
    public const string MENTOR_POINT_ID = "MENTOR";

    private readonly IAssetProvider _assetProvider;
    private readonly HouseSystem _houseSystem;
    private readonly UnitWalkSystem _unitWalkSystem;
    private readonly HouseNavigation _navigation;
    private readonly IRandom _random;
    private readonly ILog _log;
    private readonly IPlayerCustomizationSource? _playerLook;
    private readonly NPCPersistentDataProvider? _npcLooks;
    private readonly ICustomPartViewProvider? _partViews;
    private readonly ICustomColorProvider? _colors;
    private readonly Dictionary<string, NPCController> _npcs = new(StringComparer.Ordinal);
    private readonly HouseCompanions _companions = new();
    private CharacterController? _localCharacter;
    private ICharacterWorld? _world;
    private Dwellara.Home.Shop.ShopSystem? _shop;

    public CharacterSystem(IAssetProvider assetProvider, HouseSystem houseSystem, UnitWalkSystem unitWalkSystem, PathService paths,
        IRandom random, ILog? log = null, IPlayerCustomizationSource? playerLook = null, NPCPersistentDataProvider? npcLooks = null,
        ICustomPartViewProvider? partViews = null, ICustomColorProvider? colors = null)
    {
        _playerLook = playerLook;
        _npcLooks = npcLooks;
        _partViews = partViews;
        _colors = colors;
        _assetProvider = assetProvider ?? throw new ArgumentNullException(nameof(assetProvider));
        _houseSystem = houseSystem ?? throw new ArgumentNullException(nameof(houseSystem));
        _unitWalkSystem = unitWalkSystem ?? throw new ArgumentNullException(nameof(unitWalkSystem));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _log = log ?? Dwellara.Engine.Hosting.EngineLoop.Current.Log;
        _navigation = new HouseNavigation(_log, paths ?? throw new ArgumentNullException(nameof(paths)));
    }

    public CharacterController? LocalCharacter => _localCharacter;

    /// <summary>The shop street the local character walks in while the player shops (the shop needs the characters, so it comes after them).</summary>
    public void UseShop(Dwellara.Home.Shop.ShopSystem? shop) => _shop = shop;

    public HouseNavigation Navigation => _navigation;

    public UnitWalkSystem UnitWalk => _unitWalkSystem;

    /// <summary>The game the characters live in (its mode and the day), once initialised.</summary>
    public ICharacterWorld? World => _world;

    public HouseSystem Houses => _houseSystem;

    /// <summary>The bought companions standing in the house now.</summary>
    public HouseCompanions Companions => _companions;

    /// <summary>The visitors made so far, by id.</summary>
    public IReadOnlyDictionary<string, NPCController> NPCs => _npcs;

    /// <summary>Makes the local character in the current house; its behaviour waits for <see cref="EnableLocalCharacter"/>.</summary>
    public void Initialize(ICharacterWorld world, double walkClockStart = 0)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_localCharacter is not null)
            Dispose();
        _world = world;
        CharacterTemplates.Register(AssetLibrary.Current.Templates);
        _partViews?.Initialize();
        _colors?.Initialize();
        _npcLooks?.Initialize();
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
            _houseSystem, world, _random, id == LOCAL_CHARACTER_ID ? _playerLook : null, _log, () => _shop);
    }

    /// <summary>The visitor of that id, made and initialised on the first request; none for an empty id.</summary>
    public NPCController? GetNPC(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        if (!_npcs.TryGetValue(id, out var npc))
        {
            CharacterTemplates.Register(AssetLibrary.Current.Templates);
            npc = new NPCController(new NPCDynamicModel(id), new NPCView(_assetProvider), _unitWalkSystem, _partViews, _colors, _log);
            _npcs[id] = npc;
        }
        npc.Initialize(_npcLooks);
        if (id == ROBOT_ID)
            SetRobotClothes(npc);
        return npc;
    }

    /// <summary>The player's character as a visitor, in the look just saved.</summary>
    public NPCController? GetLocalCharacterAsNPC()
    {
        _playerLook?.PlayerCustomization?.Save();
        return GetNPC(LOCAL_CHARACTER_ID);
    }

    /// <summary>A bought companion at its house point (the dog has only its point; every mentor shares "MENTOR").</summary>
    public void EnableBoughtNPCInPoint(string npcId, bool isAvailable)
    {
        ArgumentException.ThrowIfNullOrEmpty(npcId);
        var npc = npcId == DOG_ID ? null : GetNPC(npcId);
        var pointId = npcId.Contains(MENTOR_POINT_ID, StringComparison.Ordinal) ? MENTOR_POINT_ID : npcId;
        var house = _houseSystem.GetCurrentHouse();
        if (isAvailable)
        {
            if (npc is not null && house?.GetNPCPoint(pointId) is { } point)
                _companions.Show(npc, point);
            house?.ShowNPCPoint(pointId);
        }
        else
        {
            if (npc is not null)
                _companions.Hide(npc);
            house?.HideNPCPoint(pointId);
        }
    }

    // The robot wears the body of the player's work clothes; its head stays its own.
    private void SetRobotClothes(NPCController robot)
    {
        if (robot.Customization is not { } look || _playerLook?.PlayerCustomization is not { } player || _partViews is null)
            return;
        foreach (var partId in player.WorkAppearance)
        {
            if (_partViews.GetCustomPart(partId)?.GetCustomizableType() is { } type
                && type is Dwellara.Game.GameData.CustomPartStaticModel.eType.TORSO or Dwellara.Game.GameData.CustomPartStaticModel.eType.HANDS
                    or Dwellara.Game.GameData.CustomPartStaticModel.eType.LEGS or Dwellara.Game.GameData.CustomPartStaticModel.eType.FEET)
                look.SetCustomPart(partId);
        }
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
        _companions.Tick(deltaTime);
    }

    public void Dispose()
    {
        _localCharacter?.Dispose();
        _localCharacter = null;
        _companions.Clear();
        foreach (var npc in _npcs.Values)
            npc.Dispose();
        _npcs.Clear();
        _unitWalkSystem.Finish();
    }

    public void DisableLocalCharacter() => _localCharacter?.Behaviour.StopThinking();

    void IRoomEditorCharacters.StepAside()
    {
        DisableLocalCharacter();
        _localCharacter?.View.GetViewData()?.HideVisuals();
    }

    void IRoomEditorCharacters.StepBack() => EnableLocalCharacter();

    public void EnableLocalCharacter()
    {
        if (_localCharacter is null)
            return;
        _localCharacter.View.GetViewData()?.ShowVisuals();
        _localCharacter.Behaviour.StartThinking();
    }
}
