using System;
using Dwellara.Data.Currency;
using Dwellara.Data.Goals;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Application;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Tweening;
using Dwellara.Game.Analytics;
using Dwellara.Game.Careers;
using Dwellara.Game.DailyPrizes;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Economy;
using Dwellara.Game.Events;
using Dwellara.Game.Navigation;
using Dwellara.Game.Offers;
using Dwellara.Game.Parties;
using Dwellara.Game.Notifications;
using Dwellara.Game.Ports;
using Dwellara.Game.Quests;
using Dwellara.Game.Save;
using Dwellara.Game.Selection;
using Dwellara.Game.Status;
using Dwellara.Game.Utils;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Tasks;
using GameDebug = Dwellara.Kernel.Utils.Debug;

namespace Dwellara.Game.Hub;

/// <summary>
/// The game scene's hub: initialises the game systems in three tiers (once per scene, per character, once the
/// character has a career), ticks them every frame in a fixed order, saves on a timer while the main screen shows,
/// on every important change and when the game quits, and tears the tiers down in reverse. It owns the game mode,
/// the travel between house and shop street and the change of the playing character.
/// </summary>
public partial class GameplaySystem : Behaviour, IHouseMoveState, IGameplayHub, IRobotTimeSource, IProgressKeeper
{
    public const float MIN_TIME_TO_SAVE = 30f;
    public const int PRO_ROBOT_TIME = SimulatorController.MAX_WORK_TIME_WITH_ROBOT;
    public const int ROBOT_TIME = SimulatorController.MAX_WORK_TIME;
    public const int TargetFrameRate = 60;
    public const int TweenCapacity = 500;
    public const int SequenceCapacity = 350;
    public const float TravelFadeOutSeconds = 0.5f;
    public const float TravelFadeInSeconds = 1.3f;
    public const float CharacterFadeSeconds = 0.25f;
    public const string ShopLocation = "SHOP";
    public const string HouseLocation = "HOUSE";

    private SlotSystem? _slotSystem;
    private ICurrencyController? _currencyController;
    private IStatisticsSystem? _statisticsSystem;
    private CareerSystem? _careerSystem;
    private StatusSystem? _statusSystem;
    private BonusSystem? _bonusSystem;
    private IMessageBus? _messageBus;
    private PathFindingSystem? _pathFindingSystem;
    private SelectSystem? _selectSystem;
    private DayCycleController? _dayCycleController;
    private IGameScreens? _screens;
    private IScreenFader? _fader;
    private IGoalsSystem? _goalsSystem;
    private TimeToGemsCalculator? _timeToGemsCalculator;
    private IApplication? _application;
    private PartySystem? _partySystem;
    private DwellaraDailyPrizeSystem? _dailyPrizes;
    private StylishOfferSystem? _stylishOffers;
    private DwellaraQuestsSystem? _quests;
    private DwellaraAnalytics? _analytics;

    private bool isInitialized;
    private bool isCharacterInitialized;
    private bool isCareerInitialized;
    private float timeToSave;

    /// <summary>The scene's controller, whose enter graph runs again after a character change.</summary>
    public SceneController? sceneController;

    /// <summary>The scene's default clip planes, pushed to the shaders when the game starts.</summary>
    public MaskPlanesApplicator? maskPlanesApplicator;

    /// <summary>The game camera the selection casts its rays from.</summary>
    public Dwellara.Engine.Rendering.Camera? gameCamera;

    /// <summary>The area's quests, run with the career tier.</summary>
    [Inject]
    public void InjectQuests(DwellaraQuestsSystem? quests = null) => _quests = quests;

    /// <summary>The game's analytics listeners, run with the first tier of systems.</summary>
    [Inject]
    public void InjectAnalytics(DwellaraAnalytics? analytics = null) => _analytics = analytics;

    [Inject]
    public void InjectGameplay(SlotSystem slotSystem, ICurrencyController currencyController, IStatisticsSystem statisticsSystem,
        CareerSystem careerSystem, StatusSystem statusSystem, BonusSystem bonusSystem, IMessageBus messageBus,
        PathFindingSystem pathFindingSystem, SelectSystem selectSystem, DayCycleController dayCycleController, IGameScreens screens,
        IScreenFader fader, IGoalsSystem goalsSystem, TimeToGemsCalculator timeToGemsCalculator, IApplication application,
        PartySystem? partySystem = null, DwellaraDailyPrizeSystem? dailyPrizes = null, StylishOfferSystem? stylishOffers = null)
    {
        _partySystem = partySystem;
        _dailyPrizes = dailyPrizes;
        _stylishOffers = stylishOffers;
        _slotSystem = slotSystem;
        _currencyController = currencyController;
        _statisticsSystem = statisticsSystem;
        _careerSystem = careerSystem;
        _statusSystem = statusSystem;
        _bonusSystem = bonusSystem;
        _messageBus = messageBus;
        _pathFindingSystem = pathFindingSystem;
        _selectSystem = selectSystem;
        _dayCycleController = dayCycleController;
        _screens = screens;
        _fader = fader;
        _goalsSystem = goalsSystem;
        _timeToGemsCalculator = timeToGemsCalculator;
        _application = application;
    }

    private Dwellara.Home.Houses.HouseSystem? _houseSystem;
    private Dwellara.Home.Houses.WorldViewData? _worldViewData;
    private Dwellara.Home.Decorations.DecorationSystem? _decorationSystem;
    private Dwellara.Home.Shop.ShopSystem? _shopSystem;
    private Dwellara.Characters.Cameras.CameraController? _cameraController;

    /// <summary>The home, when the scene has it: the house is built with the career tier.</summary>
    [Inject]
    public void InjectHome(Dwellara.Home.Houses.HouseSystem? houseSystem = null, Dwellara.Home.Houses.WorldViewData? worldViewData = null,
        Dwellara.Characters.Cameras.CameraController? cameraController = null,
        Dwellara.Home.Decorations.DecorationSystem? decorationSystem = null, Dwellara.Home.Shop.ShopSystem? shopSystem = null)
    {
        _cameraController = cameraController;
        _decorationSystem = decorationSystem;
        _shopSystem = shopSystem;
        _characterSystem?.UseShop(shopSystem);
        _houseSystem = houseSystem;
        _worldViewData = worldViewData;
    }

    private Dwellara.Home.RoomEditor.RoomEditorSystem? _roomEditor;

    /// <summary>The room editor, when the scene has it: initialised with the career tier, on while in the editor mode.</summary>
    [Inject]
    public void InjectRoomEditor(Dwellara.Home.RoomEditor.RoomEditorSystem? roomEditor = null) => _roomEditor = roomEditor;

    /// <summary>Saves, then edits the room under the camera.</summary>
    public bool OpenRoomEditor()
    {
        if (_roomEditor is null || !isCareerInitialized || CurrentMode != eGameMode.HOUSE)
            return false;
        SaveGameData();
        CurrentMode = eGameMode.ROOM_EDITOR;
        _roomEditor.EnableEditor();
        _roomEditor.Screen?.Open();
        OnAnyVisualChanged();
        return true;
    }

    public void CloseRoomEditor()
    {
        if (_roomEditor is null || CurrentMode != eGameMode.ROOM_EDITOR)
            return;
        CurrentMode = eGameMode.HOUSE;
        _roomEditor.DisableEditor();
        _roomEditor.Screen?.Close();
        OnAnyVisualChanged();
        SaveGameData();
    }

    // E on the main screen furnishes the room in view; Escape leaves the editor (through its screen's back key when it has one).
    private void TickRoomEditorKeys()
    {
        if (_roomEditor is null)
            return;
        if (CurrentMode == eGameMode.ROOM_EDITOR)
        {
            if (!_roomEditor.HandleKeys() && _roomEditor.Screen is null)
                CloseRoomEditor();
        }
        else if (CurrentMode == eGameMode.HOUSE && Required(_screens).IsOnMainMenu
                 && Dwellara.Engine.Input.Input.GetKeyDown(Dwellara.Engine.Input.KeyCode.E))
        {
            OpenRoomEditor();
        }
    }

    private Dwellara.Game.Video.VideoX2System? _videoX2System;
    private Dwellara.Game.Ads.DwellaraVideoAdSystem? _videoAdSystem;

    /// <summary>The video boost and the game's ad rules, when the scene has them.</summary>
    [Inject]
    public void InjectPaymentsAndAds(Dwellara.Game.Video.VideoX2System? videoX2System = null, Dwellara.Game.Ads.DwellaraVideoAdSystem? videoAdSystem = null)
    {
        _videoX2System = videoX2System;
        _videoAdSystem = videoAdSystem;
    }

    public Dwellara.Game.Video.VideoX2System? VideoX2System => _videoX2System;

    /// <summary>Ads are switched off for good (the no-ads purchase).</summary>
    public bool IsNoAdsAvailable => _videoAdSystem?.AdsDisabled ?? false;

    private Dwellara.Characters.CharacterSystem? _characterSystem;

    /// <summary>The characters, when the scene has them: the player's character lives in the house with the career tier.</summary>
    [Inject]
    public void InjectCharacters(Dwellara.Characters.CharacterSystem? characterSystem = null)
    {
        _characterSystem = characterSystem;
        _characterSystem?.UseShop(_shopSystem);
    }

    public Dwellara.Characters.CharacterSystem? Characters => _characterSystem;

    private Dwellara.Game.VideoCurrency.VideoCurrencySystem? _videoCurrencySystem;

    /// <summary>The VIP visitor, when the scene has it: she visits the house with the career tier.</summary>
    [Inject]
    public void InjectVisitor(Dwellara.Game.VideoCurrency.VideoCurrencySystem? videoCurrencySystem = null) => _videoCurrencySystem = videoCurrencySystem;

    public Dwellara.Game.VideoCurrency.VideoCurrencySystem? VideoCurrency => _videoCurrencySystem;

    private Dwellara.Characters.Customization.PlayerLook? _playerLook;
    private Dwellara.Characters.Customization.CustomizationInventorySystem? _customizationInventory;
    private Dwellara.Characters.Customization.CustomizationShopSystem? _customizationShop;

    /// <summary>The character's look, owned parts and clothes shop, when the scene has them: they follow the character tier.</summary>
    [Inject]
    public void InjectCustomization(Dwellara.Characters.Customization.PlayerLook? playerLook = null,
        Dwellara.Characters.Customization.CustomizationInventorySystem? inventory = null,
        Dwellara.Characters.Customization.CustomizationShopSystem? shop = null)
    {
        _playerLook = playerLook;
        _customizationInventory = inventory;
        _customizationShop = shop;
    }

    private Dwellara.Game.Gacha.DwellaraBoxGachaSystem? _boxGacha;

    /// <summary>The box gacha, when the scene has it: it follows the career tier.</summary>
    [Inject]
    public void InjectBoxGacha(Dwellara.Game.Gacha.DwellaraBoxGachaSystem? boxGacha = null) => _boxGacha = boxGacha;

    private Dwellara.Characters.Audio.IMusicService? _musicService;

    /// <summary>The background music, when the scene has it: it starts with the game.</summary>
    [Inject]
    public void InjectAudio(Dwellara.Characters.Audio.IMusicService? musicService = null) => _musicService = musicService;

    public bool IsInitialized => isInitialized;

    public bool IsCharacterInitialized => isCharacterInitialized;

    public bool IsCareerInitialized => isCareerInitialized;

    Dwellara.Engine.Rendering.Camera? IGameplayHub.GameCamera => gameCamera;

    public bool IsRunning { get; private set; }

    public eGameMode CurrentMode { get; private set; } = eGameMode.HOUSE;

    public bool IsTraveling { get; private set; }

    public bool IsMoving => CurrentMode == eGameMode.MOVING;

    /// <summary>Seconds until the next autosave while the main screen shows.</summary>
    public float TimeToSave => timeToSave;

    public bool IsRobotAvailable => Slots.SlotPersistentModel?.robotAvailable ?? false;

    public bool IsMentorAvailable => Slots.SlotPersistentModel?.mentorAvailable ?? false;

    public int RobotTime => GetMaxRobotTime(IsRobotAvailable);

    public static int GetMaxRobotTime(bool hasRobot) => SimulatorController.GetMaxRobotTime(hasRobot);

    private SlotSystem Slots => Required(_slotSystem);

    /// <summary>Builds the three tiers; the start-up task runs it once the save is loaded.</summary>
    public void Initialize()
    {
        timeToSave = MIN_TIME_TO_SAVE;
        if (_application is not null)
            _application.targetFrameRate = TargetFrameRate;
        Tweens.SetCapacity(TweenCapacity, SequenceCapacity);
        maskPlanesApplicator?.RefreshMaterialData();
        Required(_pathFindingSystem).Initialize();
        _cameraController?.Initialize();
        Required(_selectSystem).GameCamera = gameCamera;
        Required(_selectSystem).Initialize();
        _videoAdSystem?.Initialize();
        _videoX2System?.Load();
        Required(_timeToGemsCalculator).Initialize();
        Slots.SetBonusSystem(Required(_bonusSystem));
        _analytics?.Initialize();
        _partySystem?.Initialize();
        InitializeForCharacter();
        OnInitializationFinished();
    }

    private void InitializeForCharacter()
    {
        Slots.LoadCurrentSlot();
        Required(_statisticsSystem).Initialize();
        Required(_currencyController).Load();
        _playerLook?.Initialize();
        _customizationInventory?.Initialize();
        _customizationShop?.Initialize();
        if (Slots.SlotPersistentModel?.career is not null)
            InitializeAfterCareerSelection();
        isCharacterInitialized = true;
    }

    private void InitializeAfterCareerSelection()
    {
        Required(_careerSystem).Initialize();
        isCareerInitialized = true;
        _decorationSystem?.Initialize();
        if (_houseSystem is not null && _worldViewData is not null)
            _houseSystem.Initialize(_worldViewData);
        if (_roomEditor is not null)
        {
            _roomEditor.Camera = Required(_selectSystem).GameCamera;
            _roomEditor.CameraController = _cameraController;
            _roomEditor.Initialize();
        }
        _shopSystem?.Initialize();
        Required(_dayCycleController).Initialize();
        Required(_statusSystem).Initialize();
        _boxGacha?.Initialize();
        if (_characterSystem is not null && _houseSystem?.IsInitialized == true)
        {
            _characterSystem.Initialize(new HubCharacterWorld(this, Required(_dayCycleController)));
            _characterSystem.EnableLocalCharacter();
            _videoCurrencySystem?.Initialize();
        }
        _stylishOffers?.Initialize();
        _partySystem?.InitializeAfterCareer();
        _dailyPrizes?.Initialize();
        _quests?.Initialize();
    }

    private void OnInitializationFinished()
    {
        CurrentMode = eGameMode.HOUSE;
        OnAnyVisualChanged();
        IsRunning = true;
        _musicService?.PlayMusic();
        InitializeTutorial();
        Required(_messageBus).Notify(new GameStartedEvent());
        isInitialized = true;
    }

    /// <summary>Every saving system copies its state into the working slot, then the slot system writes the document.</summary>
    public void SaveGameData() => SaveGameData(forceRemoteSave: false);

    /// <summary>The same, sent to the game server at once when <paramref name="forceRemoteSave"/> (a change of who plays).</summary>
    public void SaveGameData(bool forceRemoteSave)
    {
        timeToSave = MIN_TIME_TO_SAVE;
        if (!isCharacterInitialized)
            return;
        _videoAdSystem?.Save();
        _videoX2System?.Save();
        Required(_currencyController).Save();
        _playerLook?.Save();
        _customizationInventory?.Save();
        Required(_statisticsSystem).Save();
        if (isCareerInitialized)
        {
            Required(_statusSystem).Save();
            Required(_careerSystem).Save();
            _houseSystem?.Save();
            // Pieces taken out during a room's edition are saved as still in storage until the room keeps them.
            if (_roomEditor is not null && _decorationSystem is not null)
                _roomEditor.WithTemporaryInStorage(_decorationSystem.Save);
            else
                _decorationSystem?.Save();
            _shopSystem?.Save();
            Required(_dayCycleController).Save();
            _dailyPrizes?.Save();
            _quests?.Save();
            _partySystem?.Save();
        }
        Slots.Save(forceRemoteSave);
    }

    /// <summary>Tears the tiers down; the exit task runs it when the scene is left.</summary>
    public void Dispose()
    {
        DisposeForCharacter();
        _videoAdSystem?.Dispose();
        Slots.Dispose();
        Required(_selectSystem).Dispose();
        Required(_pathFindingSystem).Dispose();
        _partySystem?.Dispose();
        _analytics?.Dispose();
        isInitialized = false;
        IsRunning = false;
    }

    private void DisposeBeforeCareerSelection()
    {
        if (!isCareerInitialized)
            return;
        isCareerInitialized = false;
        _partySystem?.DisposeBeforeCareer();
        _stylishOffers?.Dispose();
        _boxGacha?.Dispose();
        Required(_statusSystem).Dispose();
        Required(_dayCycleController).Dispose();
        _videoCurrencySystem?.Dispose();
        _characterSystem?.Dispose();
        _dailyPrizes?.Dispose();
        _quests?.Dispose();
        _shopSystem?.Dispose();
        if (CurrentMode == eGameMode.ROOM_EDITOR)
            CurrentMode = eGameMode.HOUSE;
        _roomEditor?.Dispose();
        _houseSystem?.Dispose();
        _decorationSystem?.Dispose();
        Required(_careerSystem).Dispose();
    }

    private void DisposeForCharacter()
    {
        if (!isCharacterInitialized)
            return;
        isCharacterInitialized = false;
        DisposeBeforeCareerSelection();
        _customizationShop?.Dispose();
        _customizationInventory?.Dispose();
        _playerLook?.Dispose();
        Required(_statisticsSystem).Dispose();
    }

    public void Pause() => IsRunning = false;

    public void Resume() => IsRunning = true;

    /// <summary>Gives the working slot its career, announces it, brings the career tier up and saves.</summary>
    public void SelectCareer(string careerId)
    {
        Slots.SelectCareer(careerId);
        var bus = Required(_messageBus);
        bus.Notify(new CareerSelectedEvent(careerId));
        bus.Notify(new CharacterCreatedEvent());
        InitializeAfterCareerSelection();
        // At boot and on a character change the caller refreshes the visuals once the character is up.
        OnAnyVisualChanged();
        // A new character is on the server at once, so another install of the account plays it too.
        SaveGameData(forceRemoteSave: true);
    }

    /// <summary>Saves, plays the given slot's character instead, and runs the scene's enter graph again.</summary>
    public void ChangeCharacter(string slotId)
    {
        ArgumentException.ThrowIfNullOrEmpty(slotId);
        Required(_fader).FadeOut(Color.white, CharacterFadeSeconds, () =>
        {
            SetSystemBeforeChangeCharacter();
            if (Slots.ChangeSlot(slotId))
                // The character now played is on the server at once, so another install of the account plays it too.
                Slots.Save(forceRemoteSave: true);
            else
                GameDebug.LogWarning("#Gameplay# The character '" + slotId + "' cannot be played; the current one goes on.");
            SetSystemAfterChangeCharacter();
        });
    }

    /// <summary>Saves, makes a new slot and plays it; the enter graph then asks for its look and career.</summary>
    public void CreateNewCharacter()
    {
        Required(_fader).FadeOut(Color.white, CharacterFadeSeconds, () =>
        {
            SetSystemBeforeChangeCharacter();
            var slotId = Slots.CreateNewSlotId();
            if (Slots.ChangeSlot(slotId))
            {
                Required(_goalsSystem).Reach(DwellaraGoalHelper.GetReachedHouseGoal(slotId, 0));
                Required(_goalsSystem).Reach(DwellaraGoalHelper.GetReachedTierGoal(slotId, 0));
            }
            else
                GameDebug.LogWarning("#Gameplay# No new character can be made now; the current one goes on.");
            SetSystemAfterChangeCharacter();
        });
    }

    private void SetSystemBeforeChangeCharacter()
    {
        Required(_screens).HideAllMenusInstantly();
        SaveGameData();
        DisposeForCharacter();
    }

    private void SetSystemAfterChangeCharacter()
    {
        InitializeForCharacter();
        OnAnyVisualChanged();
        EnterSceneForCharacter();
        Required(_fader).FadeIn(CharacterFadeSeconds, null);
    }

    public void OnRobotPurchased()
    {
        RequiredSlot().robotAvailable = true;
        SaveGameData();
        RefreshRobotVisuals(false);
    }

    public void OnMentorPurchased()
    {
        RequiredSlot().mentorAvailable = true;
        SaveGameData();
        RefreshMentorVisuals(false);
    }

    /// <summary>No-ads bought: ads stop for good, and the game is saved.</summary>
    public void OnNoAdsPurchased()
    {
        _videoAdSystem?.DisableAds();
        SaveGameData();
        RefreshNoAdsVisuals(false);
    }

    // Shop: the three advantages bought together, saved once.
    public void OnComboAdvantagesPurchased()
    {
        var slot = RequiredSlot();
        slot.robotAvailable = true;
        slot.mentorAvailable = true;
        _videoAdSystem?.DisableAds();
        SaveGameData();
        RefreshRobotVisuals(false);
        RefreshMentorVisuals(false);
        RefreshNoAdsVisuals(false);
    }

    public void OnAnyVisualChanged()
    {
        GameDebug.Log("Some visual has changed. Updating pathfinding.");
        RefreshAllNPCVisuals(false);
        if (isCareerInitialized && _characterSystem?.LocalCharacter is not null)
            _characterSystem.RefreshNavigation();
        Required(_pathFindingSystem).Manage();
    }

    protected override void Update() => Tick(Dwellara.Engine.Time.Time.deltaTime);

    /// <summary>One frame of the game, in the fixed order; nothing runs before initialisation or while paused.</summary>
    public void Tick(float deltaTime)
    {
        if (!IsRunning || !isInitialized)
            return;
        _cameraController?.Tick(deltaTime);
        Required(_selectSystem).Tick(deltaTime);
        if (isCharacterInitialized)
            Required(_screens).Tick(deltaTime);
        if (!isCareerInitialized)
            return;
        _videoAdSystem?.Tick(deltaTime);
        Required(_dayCycleController).Tick(deltaTime);
        Required(_careerSystem).Tick(deltaTime);
        _characterSystem?.Tick(deltaTime);
        _videoCurrencySystem?.Tick(deltaTime);
        _partySystem?.Tick(deltaTime);
        _dailyPrizes?.Tick(deltaTime);
        TickRoomEditorKeys();
        if (!Required(_screens).IsOnMainMenu)
            return;
        TickStartUpTutorials(onMainMenu: true);
        if (timeToSave <= 0f)
            SaveGameData();
        else
            timeToSave -= deltaTime;
    }

    /// <summary>Before a restart and after a while without input: what was earned since the last save is written.</summary>
    public void KeepProgress()
    {
        if (isInitialized)
            SaveGameData();
    }

    /// <summary>Closing the game keeps what was earned since the last save.</summary>
    protected override void OnApplicationQuit()
    {
        if (isInitialized)
            SaveGameData();
    }

    private SlotPersistentModel RequiredSlot() =>
        Slots.SlotPersistentModel ?? throw new InvalidOperationException("There is no working slot.");

    private T Required<T>(T? service) where T : class =>
        service ?? throw new InvalidOperationException($"The game hub '{name}' was not injected ({typeof(T).Name}).");
}
