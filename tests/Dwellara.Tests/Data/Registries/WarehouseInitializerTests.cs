/*
 * Verifies that WarehouseInitializer fills the registries from the game definitions and the
 * player's state. The constructor builds real registries over one shared set of models and one
 * log, with a recording double as the sales system. Most tests call Login to load the fixture
 * data, run InitWarehouses, and compare ids, object identity, pending counts and warnings. The
 * others run on empty or hand-made models. The cases cover step order, repeated runs, a missing
 * sales system, and rows that have to be skipped without stopping start-up.
 */
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Hosting;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Engine.Objects;
using Dwellara.Kernel.Tasks;
using Dwellara.Tests.Kernel.TestDoubles;
using Dwellara.Template.Arenas;
using Dwellara.Template.Sales;
using Xunit;

namespace Dwellara.Tests.Data.Registries;

public sealed class WarehouseInitializerTests
{
    private readonly ModelServices _s = new();
    private readonly GameStaticModel _gameData;
    private readonly GameDynamicModel _state;
    private readonly BuildingWarehouse _buildings;
    private readonly CharacterWarehouse _characters;
    private readonly InventoryWarehouse _inventories;
    private readonly ItemWarehouse _items;
    private readonly PlayerWarehouse _players;
    private readonly ArenasWarehouse _arenas;
    private readonly IncrementalSalesWarehouse _incrementalSales;
    private readonly ChestWarehouse _chests;
    private readonly RecordingSalesSystem _sales;
    private readonly WarehouseInitializer _initializer;

    public WarehouseInitializerTests()
    {
        // The order of construction matters: inventories take the item registry and players take
        // the character registry, so those two have to exist first.
        _gameData = _s.Static();
        _state = _s.Dynamic();
        _buildings = new BuildingWarehouse(_s.Log);
        _characters = new CharacterWarehouse(_s.Log);
        _items = new ItemWarehouse(_s.Log);
        _inventories = new InventoryWarehouse(_items, _s.Log);
        _players = new PlayerWarehouse(_characters, _s.Log);
        _arenas = new ArenasWarehouse(_s.Log);
        _incrementalSales = new IncrementalSalesWarehouse(_s.Log);
        _chests = new ChestWarehouse(_s.Log);
        // Receives the test instance itself and reads its chest registry later, when it is asked
        // to refresh.
        _sales = new RecordingSalesSystem(this);
        _initializer = Initializer(_sales);
    }

    /// <summary>
    /// An initializer made here shares the registries and models of the one from the constructor,
    /// so it fills the same fields the tests inspect. Passing null for sales stands for a game
    /// without a sales system.
    /// </summary>
    private WarehouseInitializer Initializer(ISalesSystem? sales) =>
        new(_state, _gameData, _buildings, _characters, _inventories, _items, _players,
            _arenas, _incrementalSales, new IncrementalSaleFactory(), new CharacterFactory(_gameData, _inventories, _s.Log),
            _chests, new ChestFactory(), new Building.Factory(), new Item.Factory(_s.Log), new Inventory.Factory(_items, _state, _s.Log), _s.Log, sales);

    /// <summary>Notes, when asked to rebuild, how full the other registries already were.</summary>
    private sealed class RecordingSalesSystem : ISalesSystem
    {
        private readonly WarehouseInitializerTests _test;

        public RecordingSalesSystem(WarehouseInitializerTests test) => _test = test;

        public List<int> ChestsSeenAtRefresh { get; } = new();

        /// <summary>
        /// Counts at the moment of the call, so a 2 proves that both chests were registered before
        /// the sales step ran.
        /// </summary>
        public void RefreshWarehouses() => ChestsSeenAtRefresh.Add(_test._chests.Count());

        public void Initialize()
        {
        }
    }

    private void Login()
    {
        // One call target carries both models. The definitions are set first and the login reply
        // is then populated on top of them.
        var call = new LoginCallTarget(_gameData, _state);
        Assert.True(_gameData.Set(call, DataFixtures.Read("gamedata-v1.json")));
        _s.Json.PopulateObject(DataFixtures.Read("login-reply.json"), call);
        // Drops what loading wrote, so that later checks see the initializer's own lines.
        // Analytics messages are not cleared here.
        _s.Log.Lines.Clear();
    }

    private string[] Warnings() => _s.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();

    [Fact]
    public void LoginReply_FillsEveryRegistry_InTheStepOrder()
    {
        Login();

        _initializer.InitWarehouses();

        Assert.Equal(new[] { "b1" }, _buildings.Select(b => b.Id));
        // Same, not Equal: the entity must hold the state object itself, so that later changes to
        // the state reach it.
        Assert.Same(_state.GetBuilding("b1"), _buildings.Find("b1")!.Data);
        Assert.Equal(new[] { "i1", "i2" }, _items.Select(i => i.Id));
        Assert.Same(_state.GetInventory("inv1"), _inventories.Find("inv1")!.Data);
        // Characters come after inventories (the main one carries its bag) and the main character is registered last.
        Assert.Equal(new[] { "c_knight", "paladin", "main" }, _characters.Select(c => c.Id));
        Assert.Same(_inventories.Find("inv1"), _characters.Find("main")!.GetInventoryByTemplate("bag"));
        Assert.Same(_state.GetMainCharacter(), _characters.Find("main")!.Data);
        Assert.Equal(new[] { "arena_1" }, _arenas.Select(a => a.Template.id));
        Assert.Equal(new[] { "inc1" }, _incrementalSales.Select(s => s.Data!.id));
        Assert.Equal(new[] { "ch1", "fc1" }, _chests.Select(c => c.data!.id));
        // "fc1" carries an id of its own, yet its template has to be the shared "wooden"
        // definition object.
        Assert.Same(_gameData.GetChest("wooden"), _chests.Find("fc1")!.template);
        // The sales system rebuilds last, once everything else is in place.
        Assert.Equal(new[] { 2 }, _sales.ChestsSeenAtRefresh);
    }

    [Fact]
    public void WithoutASalesSystem_EveryOtherRegistryFills_AndTheSkippedStepIsSaidOnce()
    {
        Login();
        var initializer = Initializer(null);

        initializer.InitWarehouses();
        // The second run must not repeat the line about the missing sales system, so the
        // initializer has to remember that it was already written.
        initializer.InitWarehouses();

        Assert.Equal(new[] { "b1" }, _buildings.Select(b => b.Id));
        Assert.Equal(new[] { "c_knight", "paladin", "main" }, _characters.Select(c => c.Id));
        Assert.Equal(new[] { "ch1", "fc1" }, _chests.Select(c => c.data!.id));
        Assert.Single(_s.Log.Lines, l => l.Text == WarehouseInitializer.NoSalesLine);
        // The recording double belongs to the other initializer, so it must not have been asked to
        // refresh.
        Assert.Empty(_sales.ChestsSeenAtRefresh);
    }

    [Fact]
    public void BootTask_FillsTheRegistries_ThenCompletes()
    {
        Login();
        using var host = new HeadlessHost(_s.Log);
        using var project = new ProjectContext(new IInstaller[]
        {
            new InstanceInstaller(new TaskManagerSettings(), _initializer),
            new LogInstaller(_s.Log),
        }, _s.Log);
        project.Build();
        // AddComponent creates the task outside the container, so it has to be injected by hand
        // before WaitDependencies can use the initializer.
        var task = new GameObject("TaskInitWarehouses").AddComponent<TaskInitWarehouses>();
        ((ISceneContext)project).Container.Inject(task);

        // The work is finished when this call returns; the assertions follow without any further
        // frame or wait.
        task.WaitDependencies();

        Assert.True(task.IsCompleted);
        Assert.Equal(new[] { "b1" }, _buildings.Select(b => b.Id));
        Assert.Equal(new[] { 2 }, _sales.ChestsSeenAtRefresh);
    }

    private sealed class LogInstaller : IInstaller
    {
        private readonly ILog _log;

        public LogInstaller(ILog log) => _log = log;

        /// <summary>
        /// Binds the log explicitly under ILog, the type its consumers ask for.
        /// </summary>
        public void InstallBindings(IBinder binder) => binder.Instance<ILog>(_log);
    }

    [Fact]
    public void LoginReply_DeferredReferences_ResolveWithinTheirStep_OrStayQueued()
    {
        Login();

        _initializer.InitWarehouses();

        var paladin = _characters.Find("paladin");
        // "c_knight" is registered before "paladin", so its target can't be found at registration;
        // the step's own resolving pass has to link it.
        Assert.Same(paladin, _characters.Find("c_knight")!.EvolutionTarget);
        Assert.Same(paladin, _characters.Find("main")!.EvolutionTarget);
        Assert.Equal(0, _characters.PendingCount);

        var player = _players.Find("p1")!;
        // This order differs from the registry's, where "main" comes last. One player is still
        // pending after start-up, which shows that an unresolved reference doesn't stop the run.
        Assert.Equal(new[] { "main", "c_knight" }, player.OwnedCharacters.Select(c => c.Id));
        Assert.Equal(1, _players.PendingCount);
    }

    [Fact]
    public void LoginReply_StateWhoseTemplateIsMissing_IsSkippedWithAWarning_AndStartUpGoesOn()
    {
        Login();

        _initializer.InitWarehouses();

        Assert.Null(_buildings.Find("b2"));
        Assert.Null(_chests.Find("ch2"));
        // The full list of warnings is compared: the skipped building gets one, while the skipped
        // chest "ch2" shows up in the analytics messages below but not here.
        Assert.Equal(new[] { "#Warehouse# Building b2 is not registered: its template castle is missing" }, Warnings());
        Assert.Equal(new[] { "Missing static of type Building with id castle", "Missing static of type Chest with id iron" },
            _s.Analytics.Sent.Select(e => e.Message));
        Assert.Single(_sales.ChestsSeenAtRefresh);
    }

    [Fact]
    public void LoginReply_DefinitionThatCannotMakeItsEntity_SkipsThatRowWithAWarning_AndStartUpGoesOn()
    {
        Login();
        // Replaces two definitions after login, so their ids are found but no entity can be made:
        // the character has one hp entry where two are needed, and the inventory has no size.
        _gameData.SetCharacter("paladin", new CharacterStaticModel { id = "paladin", hp = new List<int> { 150 }, hp_curve = "linear" });
        _gameData.SetInventory("bag", new InventoryStaticModel { id = "bag", slot_groups = new List<string> { "ALL" } });

        _initializer.InitWarehouses();

        Assert.Null(_characters.Find("paladin"));
        Assert.Null(_inventories.Find("inv1"));
        // The failure spreads no further than the link: the main character is still registered,
        // just without the bag that could not be made.
        Assert.Null(_characters.Find("main")!.GetInventoryByTemplate("bag"));
        Assert.Contains("#Warehouse# Character paladin is not registered: Character definition paladin needs two hp entries, has 1",
            Warnings());
        Assert.Contains("#Warehouse# Inventory inv1 is not registered: Inventory definition bag has no size", Warnings());
        Assert.Single(_sales.ChestsSeenAtRefresh);
    }

    [Fact]
    public void SecondRun_RebuildsWithoutDuplicates_AndKeepsEarlierChestsAndIncrementalSales()
    {
        Login();
        _initializer.InitWarehouses();
        // Kept to compare by identity after the second run, as equal ids alone would not tell a
        // kept entity from a rebuilt one.
        var firstChest = _chests.Find("ch1");
        var firstSale = _incrementalSales.Find("inc1");
        var firstMain = _characters.Find("main");
        _s.Log.Lines.Clear();

        _initializer.InitWarehouses();
        // Players may still be queued after the run, so one more pass links what can be linked
        // before the owned characters are checked.
        _players.ResolvePending();

        Assert.Equal(new[] { "b1" }, _buildings.Select(b => b.Id));
        Assert.Equal(3, _characters.Count());
        // Characters are rebuilt, so a reference held from before the second run is outdated.
        // Chests and incremental sales keep their first objects, and registering them again just
        // logs a warning.
        Assert.NotSame(firstMain, _characters.Find("main"));
        Assert.Equal(new[] { "main", "c_knight" }, _players.Find("p1")!.OwnedCharacters.Select(c => c.Id));
        // The owned character must be the rebuilt one; a player still holding the earlier object
        // would fail here.
        Assert.Same(_characters.Find("main"), _players.Find("p1")!.OwnedCharacters[0]);
        Assert.Same(firstChest, _chests.Find("ch1"));
        Assert.Same(firstSale, _incrementalSales.Find("inc1"));
        Assert.Equal(2, _chests.Count());
        Assert.Contains("#Warehouse# Model element with id ch1 is already in warehouse ChestWarehouse", Warnings());
        Assert.Contains("#Warehouse# Model element with id inc1 is already in warehouse IncrementalSalesWarehouse", Warnings());
    }

    [Fact]
    public void EmptyModels_EveryStepRuns_AndTheOnlyLineIsOneWarning()
    {
        _initializer.InitWarehouses();

        Assert.Empty(_buildings);
        Assert.Empty(_characters);
        Assert.Empty(_chests);
        Assert.Equal(new[] { 0 }, _sales.ChestsSeenAtRefresh);
        // The main character's step runs even on untouched models, where its id and template are
        // empty, hence the double spaces. Single looks at the whole log, so a line of another
        // level would fail too.
        Assert.Equal((LogLevel.Warning, "#Warehouse# Character  is not registered: its template  is missing"), Assert.Single(_s.Log.Lines));
        Assert.Empty(_s.Analytics.Sent);
    }

    [Fact]
    public void InitCharacter_RegistersUnderTheStatesOwnId_NotTheTableKey()
    {
        Login();
        // A fresh registry, because InitCharacter is called directly and its result should not mix
        // with the fields above.
        var registry = new CharacterWarehouse(_s.Log);

        // The state is stored under the key MAIN_PLAYER but carries the id "main", and the entity
        // has to be registered under that id.
        WarehouseInitializer.InitCharacter(_state.GetCharacter("MAIN_PLAYER")!, _gameData, registry,
            new CharacterFactory(_gameData, _inventories, _s.Log), _s.Log);

        Assert.Null(registry.Find("MAIN_PLAYER"));
        Assert.Equal("knight", registry.Find("main")!.TemplateId);
    }

    [Fact]
    public void Arenas_WithAnEmptyDefinition_AreSkipped()
    {
        _gameData.SetArena("a1", new ArenaStaticModel { id = "a1" });
        // A key whose definition is null must be skipped with a warning, while "a1", which has
        // just an id, is enough to make an arena.
        _gameData.SetArena("a2", null);

        _initializer.InitWarehouses();

        Assert.Equal(new[] { "a1" }, _arenas.Select(a => a.Template.id));
        // Contains instead of an exact list, because the empty player state adds its own warning
        // about the main character.
        Assert.Contains("#Warehouse# Arena a2 is not registered: its definition is empty", Warnings());
    }
}
