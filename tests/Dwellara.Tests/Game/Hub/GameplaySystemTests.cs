/*
 * Drives a real GameplaySystem through start, frames, travel, career choice and character changes,
 * and checks mostly the order in which things happen. The recording doubles at the bottom and the
 * bus subscriptions append short strings to one shared list, which the tests compare with the
 * expected sequence. A typical test prepares the slot and optional systems, calls Initialize,
 * clears the list, acts, then reads it. Fades do not run on time: each one waits until the test
 * calls Finish, so the state between two fades can be checked.
 */
using System;
using System.Collections.Generic;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Navigation;
using Dwellara.Engine.Objects;
using Dwellara.Game.Careers;
using Dwellara.Game.DayCycle;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Hub;
using Dwellara.Game.Navigation;
using Dwellara.Game.Ports;
using Dwellara.Game.Save;
using Dwellara.Game.Selection;
using Dwellara.Game.Utils;
using Dwellara.Kernel.Utils;
using Dwellara.Tests.Game.Economy;
using Dwellara.Tests.Game.GameData;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Tests.Server;
using Dwellara.Tests.Services.Analytics;
using Xunit;

namespace Dwellara.Tests.Game.Hub;

/// <summary>The hub over the real economy, slots, money and statistics, with recording screens, fader and sky.</summary>
[Collection(ConfigurationCollection.Name)]
public sealed class GameplaySystemTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom and before the constructor body, so the host
    /// exists before the economy fixture and before the constructor makes its first GameObject.
    /// </summary>
    private readonly HeadlessHost _host = new(new CapturingLog());
    private readonly EconomyFixture _economy = new();
    /// <summary>
    /// The recorders below keep a reference to this one list. Tests therefore empty it with Clear;
    /// a new list would leave the recorders writing to the old one.
    /// </summary>
    private readonly List<string> _trace = new();
    private readonly Screens _screens;
    private readonly Fader _fader;
    private readonly GameplaySystem _hub;

    public GameplaySystemTests()
    {
        _screens = new Screens(_trace);
        _fader = new Fader(_trace);
        var log = new CapturingLog();
        var paths = new PathService(log);
        _hub = new GameObject("GameplaySystem").AddComponent<GameplaySystem>();
        var select = new SelectSystem(new AssertionSystem(new AssertionSystemSettings(), new IgnoringErrorReporter(), log, new StubApplication()), _screens);
        // The day controller takes the hub and the hub takes the day controller, so the hub
        // component is created first and gets its collaborators afterwards through InjectGameplay.
        var day = new DayCycleController(_economy.Slots, new Sky(_trace), _hub);
        _hub.InjectGameplay(_economy.Slots, _economy.Money, _economy.Statistics, _economy.Career, _economy.Status, _economy.Bonus,
            _economy.Bus, new PathFindingSystem(paths), select, day, _screens, _fader, _economy.Goals, new TimeToGemsCalculator(_economy.GameData),
            new StubApplication());
        // With no listener here, pay leaves no entry in the trace; the frame order test installs a
        // PayTrace where it needs one.
        _economy.Career.SetEventsListener(null);
        _economy.Slots.SetSaveLoadEventsListener(new SaveTrace(_trace));
        // The expected strings are the events' own ToString output, such as "TravelStartedEvent {
        // Location = SHOP }", so renaming an event or its property changes what the tests must
        // expect.
        _economy.Bus.Subscribe<TravelStartedEvent>(e => _trace.Add(e.ToString()!));
        _economy.Bus.Subscribe<TravelEndedEvent>(e => _trace.Add(e.ToString()!));
        _economy.Bus.Subscribe<GameStartedEvent>(e => _trace.Add(e.ToString()!));
        _economy.Bus.Subscribe<CareerSelectedEvent>(e => _trace.Add(e.ToString()!));
        _economy.Bus.Subscribe<CharacterCreatedEvent>(e => _trace.Add(e.ToString()!));
        // A day of 24 seconds makes one in-game hour last 24 / 24 = 1 second, so Tick(1f) moves
        // the clock by an hour. The setting is static and outlives the test, which is why the
        // class belongs to the configuration collection: xUnit does not run the tests of one
        // collection in parallel.
        DwellaraConfigurationModel.secondsPerDay = 24f;
    }

    public void Dispose()
    {
        _economy.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Writes the career straight into the slot, without SelectCareer and its events. Call it
    /// before Initialize, which brings the career tier up when it finds a career there.
    /// </summary>
    private void GiveCareer() => _economy.Slot.career = new CareerPersistentModel { areaId = EconomyFixture.Area };

    [Fact]
    public void ACharacterWithoutACareer_HasTheCharacterTierOnly_TicksTheScreensOnly_AndNeverAutosaves()
    {
        _hub.Initialize();

        Assert.True(_hub.IsInitialized);
        Assert.True(_hub.IsCharacterInitialized);
        Assert.False(_hub.IsCareerInitialized);
        Assert.Equal(new[] { "GameStartedEvent { }" }, _trace);
        _trace.Clear();
        // Forty frames of one second go beyond the 31st frame, on which a character with a career
        // saves in the countdown test. The missing save therefore comes from the missing career
        // and not from too short a run.
        for (var i = 0; i < 40; i++)
            _hub.Tick(1f);
        Assert.Equal(40, _trace.FindAll(t => t == "ui").Count);
        Assert.DoesNotContain("save ok", _trace);
    }

    [Fact]
    public void AFrame_TicksInItsOrder_ScreensThenDayThenPay_ThenTheAutosaveOnTheMainScreen()
    {
        GiveCareer();
        _hub.Initialize();
        _trace.Clear();
        // Installed after Initialize, in place of the null listener set in the constructor, so
        // that "pay" takes its place in the frame's trace.
        _economy.Career.SetEventsListener(new PayTrace(_trace));

        // One in-game hour is 1 s with 24-second days: the next frame enters day, pays and, with the countdown run down, saves.
        _hub.Tick(31f);
        // The long frame only prepares the state: it moves the clock on and runs the autosave
        // countdown down. What it recorded is thrown away, so the assertion sees a single frame.
        _trace.Clear();
        _hub.Tick(1f);

        Assert.Equal(new[] { "ui", "day", "pay", "save ok" }, _trace);
        // The save has put the countdown back to its full value, so the next autosave needs the
        // whole wait again.
        Assert.Equal(GameplaySystem.MIN_TIME_TO_SAVE, _hub.TimeToSave);
    }

    [Fact]
    public void TheAutosaveCountdown_StandsStillWhileAnotherScreenIsUp_AndSavesOnTheFirstFrameBackOnTheMainScreen()
    {
        GiveCareer();
        _hub.Initialize();
        // Off the main screen, 60 seconds must take nothing from the countdown. Had it gone on in
        // the background, TimeToSave would no longer equal MIN_TIME_TO_SAVE.
        _screens.OnMainMenu = false;
        for (var i = 0; i < 60; i++)
            _hub.Tick(1f);
        Assert.DoesNotContain("save ok", _trace);
        Assert.Equal(GameplaySystem.MIN_TIME_TO_SAVE, _hub.TimeToSave);

        // Back on the main screen the countdown starts from its full value: frames 1 to 30 run it
        // down without saving, and frame 31 saves once.
        _screens.OnMainMenu = true;
        for (var i = 0; i < 30; i++)
            _hub.Tick(1f);
        Assert.DoesNotContain("save ok", _trace);
        _hub.Tick(1f);
        Assert.Single(_trace, t => t == "save ok");
    }

    [Fact]
    public void PauseStopsEveryTick_AndResumeGoesOn()
    {
        GiveCareer();
        _hub.Initialize();
        _hub.Pause();
        _trace.Clear();
        // An unpaused frame records at least "ui", so an empty trace after this one proves that
        // the pause stopped the screens as well as the day, the pay and the save.
        _hub.Tick(100f);
        Assert.Empty(_trace);
        _hub.Resume();
        _hub.Tick(1f);
        Assert.Contains("ui", _trace);
    }

    [Fact]
    public void QuittingSaves_WithTheMoneyEarnedSinceTheLastSave_EvenWithAMenuOpen()
    {
        GiveCareer();
        _hub.Initialize();
        // Away from the main screen the autosave countdown stands still, so the save found below
        // has to come from quitting.
        _screens.OnMainMenu = false;
        _hub.Tick(5f);
        var money = _economy.Money.GetMoney();
        Assert.True(money > 0);

        _host.Engine.Application.Quit();
        _host.Step();

        Assert.Contains("save ok", _trace);
        // Reading the local file back checks what was really written: the saved money must equal
        // the balance read before the quit, including what the five-second frame earned.
        var saved = _economy.SlotFixture.ReadLocalFile();
        Assert.Equal(money, saved.slots[saved.currentSlot!].currency!.money);
    }

    [Fact]
    public void SelectCareer_BringsTheCareerTierUp_AnnouncesIt_AndMakesTheFirstSave()
    {
        _hub.Initialize();
        _trace.Clear();

        _hub.SelectCareer(EconomyFixture.Area);

        Assert.True(_hub.IsCareerInitialized);
        // The sky entries "dusk" and "night" are filtered out because the career tier starts the
        // day cycle and its phase is not under test here. The two events must come before the
        // first save.
        Assert.Equal(new[] { "CareerSelectedEvent { AreaId = OFFICE }", "CharacterCreatedEvent { }", "save ok" },
            _trace.FindAll(t => t != "dusk" && t != "night"));
    }

    [Fact]
    public void TravelToTheShopAndBack_PostsItsEventsInOrder_SetsTheModes_AndSavesBeforeTheFadeInEnds()
    {
        GiveCareer();
        _hub.Initialize();
        _trace.Clear();

        // Each trip has two fades, hence two calls to Finish. The first ends the fade to black,
        // and there the mode changes; the second ends the fade back in, and there IsTraveling
        // falls to false. Until the first Finish the mode is still HOUSE.
        _hub.TravelToShop();
        Assert.True(_hub.IsTraveling);
        Assert.Equal(eGameMode.HOUSE, _hub.CurrentMode);
        _fader.Finish();
        Assert.Equal(eGameMode.SHOP, _hub.CurrentMode);
        Assert.True(_hub.IsTraveling);
        _fader.Finish();
        Assert.False(_hub.IsTraveling);

        _hub.TravelFromShopToHouse();
        _fader.Finish();
        Assert.Equal(eGameMode.HOUSE, _hub.CurrentMode);
        Assert.True(_hub.IsTraveling);
        // On the way home the save is made as soon as the fade in has begun, while IsTraveling is
        // still true, so it does not wait for the second Finish.
        Assert.Contains("save ok", _trace);
        _fader.Finish();
        Assert.False(_hub.IsTraveling);

        // The two ways differ: going to the shop hides the menus and does not save, while going
        // home saves and hides no menus.
        Assert.Equal(new[]
        {
            "TravelStartedEvent { Location = SHOP }", "fade out 0.5 " + Color.black, "hide all", "fade in 1.3", "TravelEndedEvent { Location = SHOP }",
            "TravelStartedEvent { Location = HOUSE }", "fade out 0.5 " + Color.black, "fade in 1.3", "save ok", "TravelEndedEvent { Location = HOUSE }",
        }, _trace);
    }

    [Fact]
    public void TheShopDoor_SoundsOnceTheTravelHasFadedToBlack_OnTheWayThereOnly()
    {
        GiveCareer();
        _hub.InjectSounds(new TraceSounds(_trace));
        _hub.Initialize();
        _trace.Clear();

        _hub.TravelToShop();
        // The travel has started but its fade to black is still pending, so the door must not have
        // sounded yet.
        Assert.DoesNotContain("sound " + GameplaySystem.ShopDoorSound, _trace);
        _fader.Finish();
        _fader.Finish();
        _hub.TravelFromShopToHouse();
        _fader.Finish();
        _fader.Finish();

        // The sound's name is spelled out here, while the check above uses the constant; a new
        // value for ShopDoorSound needs this list changed too. The way home adds no sound entry.
        Assert.Equal(new[]
        {
            "TravelStartedEvent { Location = SHOP }", "fade out 0.5 " + Color.black, "hide all", "sound shop_door_open", "fade in 1.3",
            "TravelEndedEvent { Location = SHOP }", "TravelStartedEvent { Location = HOUSE }", "fade out 0.5 " + Color.black, "fade in 1.3",
            "save ok", "TravelEndedEvent { Location = HOUSE }",
        }, _trace);
    }

    private sealed class TraceSounds : Dwellara.UI.Framework.ISoundService
    {
        private readonly List<string> _trace;

        public TraceSounds(List<string> trace) => _trace = trace;

        public void PlaySound(string name) => _trace.Add("sound " + name);
    }

    [Fact]
    public void TheShopStreetShowsOnceTheTravelFadedOut_HidesOnTheWayHome_AndATravelAlreadyUnderWayIsNotStartedAgain()
    {
        GiveCareer();
        _economy.GameData.shops[ShopPersistentModel.FirstShopId] = new ShopStaticModel { id = ShopPersistentModel.FirstShopId, duration = 3600 };
        // The same decoration system goes to the shop system and to the hub, so both work on one
        // instance.
        var decorations = new Dwellara.Home.Decorations.DecorationSystem(_economy.GameData, _economy.Slots);
        var street = new Street(_trace);
        var shop = new Dwellara.Home.Shop.ShopSystem(_economy.GameData, _economy.Slots, new Dwellara.Tests.Kernel.Tasks.SettableServerTime(),
            _economy.Money, decorations, _economy.Statistics, _economy.Bus, _economy.Bonus, new Dwellara.Tests.Home.Shop.ShopContext(),
            new Dwellara.Tests.Home.Shop.FirstPick(), view: street);
        _hub.InjectHome(decorationSystem: decorations, shopSystem: shop);
        _hub.Initialize();
        _trace.Clear();

        _hub.TravelToShop();
        // This second call comes while the first travel is fading out and must be ignored. If it
        // queued a fade of its own, each later Finish would end a different fade from the one the
        // test means.
        _hub.TravelToShop();
        Assert.DoesNotContain("street shown", _trace);
        _fader.Finish();
        Assert.True(shop.IsShown);
        _fader.Finish();
        // In the street: the way there is not taken again.
        _hub.TravelToShop();
        _hub.TravelFromShopToHouse();
        _hub.TravelFromShopToHouse();
        _fader.Finish();
        Assert.False(shop.IsShown);
        _fader.Finish();

        // TravelToShop was called three times and TravelFromShopToHouse twice, yet each direction
        // appears once. The street is switched between the two fades, while the screen is black.
        Assert.Equal(new[]
        {
            "TravelStartedEvent { Location = SHOP }", "fade out 0.5 " + Color.black, "hide all", "street shown", "fade in 1.3",
            "TravelEndedEvent { Location = SHOP }", "TravelStartedEvent { Location = HOUSE }", "fade out 0.5 " + Color.black, "street hidden",
            "fade in 1.3", "save ok", "TravelEndedEvent { Location = HOUSE }",
        }, _trace);
    }

    /// <summary>A shop street that records being shown and hidden; it has no stands.</summary>
    private sealed class Street : Dwellara.Home.Shop.IShopView
    {
        private readonly List<string> _trace;

        public Street(List<string> trace) => _trace = trace;

        public void Initialize(Dwellara.Home.Shop.ShopDynamicModel model, Transform? position) { }
        public void Dispose() { }
        public void ShowVisual() => _trace.Add("street shown");
        public void HideVisual() => _trace.Add("street hidden");
        public bool RefreshVisuals(bool changeVisuals) => true;
        public void SetPosition(Transform? newPosition, bool changeVisuals) { }
        public Transform? GetEntryPoint() => null;
        public Transform?[]? GetStreetBounds() => null;
        public Transform? GetCameraPosition() => null;
        public Transform? GetClerkPoint() => null;
        public Transform? GetPositionForDecoration(int displayIndex, Dwellara.Home.RoomEditor.eFurniturePlacement placement) => null;
        public Transform? GetPositionForPremiumDecoration(int displayIndex, Dwellara.Home.RoomEditor.eFurniturePlacement placement) => null;
        public void ResetAllDisplays() { }
        public string? GetInteractClip() => null;
        public Dwellara.Home.Shop.ShopDecorationDisplay? GetRandomDisplay() => null;
        /// <summary>
        /// Zero stands of both kinds agree with the null displays and positions returned above, so
        /// the shop has nothing to fill.
        /// </summary>
        public int GetDisplayCount() => 0;
        public int GetPremiumDisplayCount() => 0;
        public Dwellara.Home.Shop.ShopDecorationDisplay? SetDisplay(int displayIndex, Dwellara.Home.Shop.ShopDecorationController controller, bool showBonus) => null;
        public Dwellara.Home.Shop.ShopDecorationDisplay? SetPremiumDisplay(int displayIndex, Dwellara.Home.Shop.ShopDecorationController controller, bool showBonus) => null;
        public void RefreshDisplaysData() { }
        /// <summary>
        /// Throwing makes the test fail at once if the shop asks for a decoration view, which a
        /// street with zero displays gives it no reason to do.
        /// </summary>
        public Dwellara.Home.Shop.IShopDecorationView CreateDecorationView() => throw new InvalidOperationException("A street without stands makes no views.");
    }

    [Fact]
    public void ChangingCharacter_SavesTheOldOne_DropsTheCareerTier_AndANewCharacterStartsWithoutOne()
    {
        GiveCareer();
        // Raises the number of unlocked characters so that a second slot may be created; without
        // this step the request is refused, as the next test shows.
        _economy.Repository.AddToStat(Dwellara.Game.Economy.BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
        _hub.Initialize();
        _hub.Tick(3f);
        var oldMoney = _economy.Money.GetMoney();
        _trace.Clear();

        _hub.CreateNewCharacter();
        // Until the fade out ends the old character is still in play, so its career tier is still
        // up. The change itself happens inside Finish.
        Assert.True(_hub.IsCareerInitialized);
        _fader.Finish();

        Assert.Equal("slot_1", _economy.Slots.SlotModel.id);
        Assert.True(_hub.IsCharacterInitialized);
        Assert.False(_hub.IsCareerInitialized);
        Assert.Contains(DwellaraGoalHelper.GetReachedTierGoal("slot_1", 0), _economy.Goals.Reached);
        // The new character starts in house 0, so that goal is reached too, under its own id.
        Assert.Contains("REACH_HOUSE_SLOT_1_HOUSE_0", _economy.Goals.Reached);
        // The old character is saved while the screen is white, before the fade in starts, so its
        // latest money is in the file under "slot_0" when "slot_1" takes over.
        Assert.Equal(new[] { "fade out 0.25 " + Color.white, "hide all", "save ok", "fade in 0.25" }, _trace);
        var saved = _economy.SlotFixture.ReadLocalFile();
        Assert.Equal(oldMoney, saved.slots["slot_0"].currency!.money);

        // Ends the fade in left over from the first change. Fades finish in the order they were
        // queued, so without this the Finish after ChangeCharacter would end the wrong one.
        _fader.Finish();
        _hub.ChangeCharacter("slot_0");
        _fader.Finish();
        Assert.True(_hub.IsCareerInitialized);
        Assert.Equal(oldMoney, _economy.Money.GetMoney());
    }

    [Fact]
    public void ANewCharacterBeyondTheSlotLimit_IsRefused_AndTheCurrentOneGoesOnWithItsCareer()
    {
        GiveCareer();
        _hub.Initialize();

        _hub.CreateNewCharacter();
        // Finish throws when no fade is pending, so this line also shows that a refused request
        // still fades out; the limit then leaves slot_0 in place.
        _fader.Finish();

        Assert.Equal("slot_0", _economy.Slots.SlotModel.id);
        Assert.True(_hub.IsCareerInitialized);
        Assert.Empty(_economy.Goals.Reached);
    }

    [Fact]
    public void EachCharacter_PlaysInItsOwnLookAndParts_WhichTheSaveKeepsApartAcrossACharacterChange()
    {
        // The look and the inventory read the fixture's game data, so the part and colour rows are
        // copied into it by id before either is built.
        var looks = Dwellara.Tests.Characters.Customization.LookData.Build();
        foreach (var (id, row) in looks.customParts)
            _economy.GameData.customParts[id] = row;
        foreach (var (id, row) in looks.customColors)
            _economy.GameData.customColors[id] = row;
        var data = _economy.GameData;
        var look = new Dwellara.Characters.Customization.PlayerLook(data, new Dwellara.Characters.Customization.CustomizationPersistentDataProvider(_economy.Slots),
            new Dwellara.Characters.Views.CustomPartViewProvider(data, new Dwellara.Characters.Views.ProceduralPartModels()),
            new Dwellara.Characters.Customization.CustomColorProvider(data), _economy.Career);
        var parts = new Dwellara.Characters.Customization.CustomizationInventorySystem(_economy.Slots, _economy.Money, data);
        // Injected before Initialize, which then gives the look its PlayerCustomization; disposing
        // the hub at the end of the test sets it back to null.
        _hub.InjectCustomization(look, parts);
        GiveCareer();
        _economy.Repository.AddToStat(Dwellara.Game.Economy.BonusStats.GLOBAL_CHARACTERS_UNLOCKED, 1);
        _hub.Initialize();

        Assert.NotNull(look.PlayerCustomization);
        // No figure wears the look yet (the first look is chosen before the house exists): the choice is kept all the same.
        look.PlayerCustomization!.SetCustomPart("HAIR_RED");
        // An id without a row is turned down with false and leaves the red hair on, as the saved
        // slot shows later.
        Assert.False(look.PlayerCustomization.SetCustomPart("NO_SUCH_HAIR"));
        Assert.True(parts.GiftCustomPart("HAT_GOLD"));
        Assert.NotNull(GameObject.Find("HAIR_RED"));
        _hub.CreateNewCharacter();
        _fader.Finish();
        // The old character's worn pieces go with it.
        _host.Step();
        Assert.Null(GameObject.Find("HAIR_RED"));

        var saved = _economy.SlotFixture.ReadLocalFile().slots["slot_0"];
        Assert.Equal("HAIR_RED", saved.customization!.equippedCustomizables["HAIR"]);
        Assert.Contains("HAT_GOLD", saved.customizationInventory!.customParts);
        // The new character has the default hair and does not own the golden hat: both the worn
        // parts and the inventory belong to a slot, not to the player as a whole.
        Assert.Equal("HAIR_DEFAULT", look.PlayerCustomization!.NormalAppearance["HAIR"]);
        Assert.False(parts.IsPartInInventory("HAT_GOLD"));

        _fader.Finish();
        _hub.ChangeCharacter("slot_0");
        _fader.Finish();
        Assert.Equal("HAIR_RED", look.PlayerCustomization!.NormalAppearance["HAIR"]);
        Assert.True(parts.IsPartInInventory("HAT_GOLD"));

        _hub.Dispose();
        Assert.Null(look.PlayerCustomization);
    }

    /// <summary>
    /// Keeps the callback instead of showing a screen, so the test makes the choice by calling
    /// Choose. A null Choose means the selector was never opened.
    /// </summary>
    private sealed class Selector : Dwellara.Game.Ports.ICareerSelectorScreen
    {
        public Action<string>? Choose { get; private set; }

        public void ShowCareerSelector(Action<string> onAreaChosen) => Choose = onAreaChosen;
    }

    /// <summary>
    /// Binds what the task needs in a container, injects the task and then calls WaitDependencies,
    /// which sets it going; injection has to come first. The task may be finished or still waiting
    /// on return. Both callers initialize the hub beforehand.
    /// </summary>
    private T StartTask<T>(Selector selector, bool tutorialRuns) where T : Dwellara.Kernel.Tasks.Task, new()
    {
        var scene = new Dwellara.Tests.Data.User.InstalledScene(new Dwellara.Tests.Data.User.BindWith(b =>
        {
            b.Instance(_hub);
            b.Instance<Dwellara.Game.Ports.ICareerSelectorScreen>(selector);
            b.Instance<Dwellara.Kernel.Tasks.ITutorialState>(new Dwellara.Data.User.UserModel { isTutorialRunning = tutorialRuns });
            b.Instance(new Dwellara.Kernel.Tasks.TaskManagerSettings());
            b.Instance<Dwellara.Engine.Logging.ILog>(new CapturingLog());
        }));
        var task = new GameObject(typeof(T).Name).AddComponent<T>();
        scene.Container.Inject(task);
        task.WaitDependencies();
        return task;
    }

    [Fact]
    public void TheCareerTask_WaitsForTheSelector_AndItsAreaBecomesTheCharactersCareer()
    {
        _hub.Initialize();
        var selector = new Selector();

        var task = StartTask<Dwellara.Game.Tasks.TaskChooseCareer>(selector, tutorialRuns: false);
        Assert.False(task.IsCompleted);
        Assert.False(_hub.IsCareerInitialized);

        // The choice runs through to the end within this call: the career is written to the slot
        // and the task completes without a frame in between.
        selector.Choose!(EconomyFixture.Area);
        Assert.True(task.IsCompleted);
        Assert.True(_hub.IsCareerInitialized);
        Assert.Equal(EconomyFixture.Area, _economy.Slot.career!.areaId);
    }

    /// <summary>
    /// Each row supplies one reason to skip the selector and leaves the other out, so either of
    /// them must be enough alone.
    /// </summary>
    [Theory]
    [InlineData(true, false)] // the slot has a career already
    [InlineData(false, true)] // a tutorial leads the choice itself
    public void TheCareerTask_CompletesAtOnce_WithACareerOrATutorial(bool career, bool tutorialRuns)
    {
        if (career)
            GiveCareer();
        _hub.Initialize();
        var selector = new Selector();

        var task = StartTask<Dwellara.Game.Tasks.TaskChooseCareer>(selector, tutorialRuns);

        Assert.True(task.IsCompleted);
        Assert.Null(selector.Choose);
    }

    /// <summary>
    /// In the seconds the parameter names, 43200 is 12 hours with the robot and 10800 is 3 hours
    /// without it. GetMaxRobotTime takes the flag as an argument, so its answer for true is the
    /// same in both rows, whatever the slot holds.
    /// </summary>
    [Theory]
    [InlineData(true, 43200)]
    [InlineData(false, 10800)]
    public void RobotTime_FollowsTheSlotsRobot(bool robot, int seconds)
    {
        _economy.Slot.robotAvailable = robot;
        _hub.Initialize();
        Assert.Equal(seconds, _hub.RobotTime);
        Assert.Equal(43200, GameplaySystem.GetMaxRobotTime(true));
    }

    private sealed class Screens : IGameScreens
    {
        private readonly List<string> _trace;

        public Screens(List<string> trace) => _trace = trace;

        /// <summary>
        /// One switch drives both answers below: when it is false, the hub's autosave countdown
        /// stops and the select system is told to block.
        /// </summary>
        public bool OnMainMenu { get; set; } = true;

        public bool IsOnMainMenu => OnMainMenu;

        public bool ShouldBlockSelectSystem() => !OnMainMenu;

        public void Tick(float deltaTime) => _trace.Add("ui");

        public void HideAllMenusInstantly() => _trace.Add("hide all");
    }

    private sealed class Fader : IScreenFader
    {
        private readonly List<string> _trace;
        /// <summary>
        /// Callbacks of fades not yet finished, oldest first. A fade without a callback is queued
        /// as null, so it too takes one Finish. Finish removes the entry before running it, so the
        /// callback can queue the next fade: for a trip, the fade out's callback queues the fade
        /// in.
        /// </summary>
        private readonly Queue<Action?> _pending = new();

        public Fader(List<string> trace) => _trace = trace;

        public void FadeOut(Color color, float seconds, Action? onFaded)
        {
            _trace.Add("fade out " + seconds + " " + color);
            _pending.Enqueue(onFaded);
        }

        public void FadeIn(float seconds, Action? onShown)
        {
            _trace.Add("fade in " + seconds);
            _pending.Enqueue(onShown);
        }

        /// <summary>Ends the oldest fade still running.</summary>
        public void Finish() => _pending.Dequeue()?.Invoke();
    }

    /// <summary>
    /// Records which phase was entered and leaves out the fade times, so the traces do not depend
    /// on how long dawn and dusk take.
    /// </summary>
    private sealed class Sky : IDayCycleEventListener
    {
        private readonly List<string> _trace;

        public Sky(List<string> trace) => _trace = trace;

        public void OnDawn(float fadeTime) => _trace.Add("dawn");

        public void OnDay() => _trace.Add("day");

        public void OnDusk(float fadeTime) => _trace.Add("dusk");

        public void OnNight() => _trace.Add("night");

        public void OnFakeDay() => _trace.Add("fake day");
    }

    /// <summary>
    /// Records that pay arrived but not how much. The research and tier callbacks stay empty so
    /// that they cannot add entries to the exact frame sequence.
    /// </summary>
    private sealed class PayTrace : ICareerSystemEventsListener
    {
        private readonly List<string> _trace;

        public PayTrace(List<string> trace) => _trace = trace;

        public void OnResearchFirstLevelReached(string researchId, int level)
        {
        }

        public void OnResearchMaxLevelReached(string researchId, int level)
        {
        }

        public void OnNewTierUnlocked(int newTierIndex, int oldTierIndex)
        {
        }

        public void OnPayAdded(double pay) => _trace.Add("pay");
    }

    private sealed class SaveTrace : ISlotSaveLoadEventsListener
    {
        private readonly List<string> _trace;

        public SaveTrace(List<string> trace) => _trace = trace;

        public void OnLoadSuccess() => _trace.Add("load ok");

        public void OnLoadError(string error) => _trace.Add("load error");

        public void OnSaveSuccess() => _trace.Add("save ok");

        /// <summary>
        /// The message is kept in the entry, so a failed save shows its reason in the output of a
        /// failing list comparison.
        /// </summary>
        public void OnSaveError(string error) => _trace.Add("save error: " + error);
    }
}
