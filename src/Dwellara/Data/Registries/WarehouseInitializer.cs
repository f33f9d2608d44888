/*
 * Rebuilds the game's entity registries at start-up from two sources: the dynamic model, which
 * lists ids and holds state, and the static model, which holds templates. InitWarehouses clears
 * registries, then runs one step per kind of entity. Most steps walk the ids, pair each state with
 * its template, create the entity, register it, and resolve references once the whole batch is in.
 * The order of steps matters where one registry looks into another, as players do with characters.
 * The character step is static and takes all it needs as arguments, so TaskInitWarehouses can
 * offer it without an instance.
 */
using System;
using System.IO;
using Dwellara.Data.Entities;
using Dwellara.Data.Models;
using Dwellara.Engine.Logging;
using Dwellara.Template.Arenas;
using Dwellara.Template.Sales;

namespace Dwellara.Data.Registries;

/// <summary>
/// Empties and refills the entity registries from the game data and the player's state, resolving each batch,
/// then has the sales system, when the game has one, rebuild its registry. A state whose template is missing, or whose definition cannot make
/// its entity, is skipped with a warning, so one bad row never stops start-up.
/// </summary>
public sealed class WarehouseInitializer
{
    /// <summary>Said once, at the first filling, when the game runs without a sales system.</summary>
    public const string NoSalesLine = "#Warehouse# No sales system runs: the sales registry is not rebuilt";

    private readonly IGameDynamicModel _gameDynamicModel;
    private readonly IGameStaticModel _gameStaticModel;
    private readonly IWarehouse<Building> _buildingWarehouse;
    private readonly IWarehouse<Character> _characterWarehouse;
    private readonly IWarehouse<Inventory> _inventoryWarehouse;
    private readonly IWarehouse<Item> _itemWarehouse;
    private readonly IWarehouse<Player> _playerWarehouse;
    /// <summary>
    /// Null when the game runs without a sales system; InitWarehouses then leaves out the last
    /// step.
    /// </summary>
    private readonly ISalesSystem? _salesSystem;
    /// <summary>
    /// Set at the first fill without a sales system, so later fills by this instance do not repeat
    /// NoSalesLine.
    /// </summary>
    private bool _salesSkipTold;
    private readonly IWarehouse<Arena> _arenasWarehouse;
    private readonly IWarehouse<IIncrementalSale> _incrementalSalesWarehouse;
    private readonly IncrementalSaleFactory _incrementalSaleFactory;
    private readonly ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel> _characterFactory;
    private readonly IWarehouse<ChestModel> _chestWarehouse;
    private readonly ChestFactory _chestFactory;
    private readonly Building.Factory _buildingFactory;
    private readonly Item.Factory _itemFactory;
    private readonly Inventory.Factory _inventoryFactory;
    private readonly ILog _log;

    /// <summary>
    /// Every argument but the log's neighbour salesSystem is required, and a null one throws here
    /// under its own name, so incomplete wiring shows at construction and not halfway through a
    /// fill.
    /// </summary>
    public WarehouseInitializer(
        IGameDynamicModel gameDynamicModel,
        IGameStaticModel gameStaticModel,
        IWarehouse<Building> buildingWarehouse,
        IWarehouse<Character> characterWarehouse,
        IWarehouse<Inventory> inventoryWarehouse,
        IWarehouse<Item> itemWarehouse,
        IWarehouse<Player> playerWarehouse,
        IWarehouse<Arena> arenasWarehouse,
        IWarehouse<IIncrementalSale> incrementalSalesWarehouse,
        IncrementalSaleFactory incrementalSaleFactory,
        ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel> characterFactory,
        IWarehouse<ChestModel> chestWarehouse,
        ChestFactory chestFactory,
        Building.Factory buildingFactory,
        Item.Factory itemFactory,
        Inventory.Factory inventoryFactory,
        ILog log,
        ISalesSystem? salesSystem = null)
    {
        _gameDynamicModel = gameDynamicModel ?? throw new ArgumentNullException(nameof(gameDynamicModel));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _buildingWarehouse = buildingWarehouse ?? throw new ArgumentNullException(nameof(buildingWarehouse));
        _characterWarehouse = characterWarehouse ?? throw new ArgumentNullException(nameof(characterWarehouse));
        _inventoryWarehouse = inventoryWarehouse ?? throw new ArgumentNullException(nameof(inventoryWarehouse));
        _itemWarehouse = itemWarehouse ?? throw new ArgumentNullException(nameof(itemWarehouse));
        _playerWarehouse = playerWarehouse ?? throw new ArgumentNullException(nameof(playerWarehouse));
        _salesSystem = salesSystem;
        _arenasWarehouse = arenasWarehouse ?? throw new ArgumentNullException(nameof(arenasWarehouse));
        _incrementalSalesWarehouse = incrementalSalesWarehouse ?? throw new ArgumentNullException(nameof(incrementalSalesWarehouse));
        _incrementalSaleFactory = incrementalSaleFactory ?? throw new ArgumentNullException(nameof(incrementalSaleFactory));
        _characterFactory = characterFactory ?? throw new ArgumentNullException(nameof(characterFactory));
        _chestWarehouse = chestWarehouse ?? throw new ArgumentNullException(nameof(chestWarehouse));
        _chestFactory = chestFactory ?? throw new ArgumentNullException(nameof(chestFactory));
        _buildingFactory = buildingFactory ?? throw new ArgumentNullException(nameof(buildingFactory));
        _itemFactory = itemFactory ?? throw new ArgumentNullException(nameof(itemFactory));
        _inventoryFactory = inventoryFactory ?? throw new ArgumentNullException(nameof(inventoryFactory));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Fills the registries synchronously, in the order buildings, items, inventories, characters,
    /// players, arenas, incremental sales, chests, then the sales system's own registry (skipped without one).</summary>
    public void InitWarehouses()
    {
        // The incremental-sale and chest registries keep their entities across runs; the character one is cleared below.
        _buildingWarehouse.Clear();
        // These registries are all emptied before the first step runs, so no step can resolve a
        // reference to an entity left from an earlier fill of them.
        _inventoryWarehouse.Clear();
        _itemWarehouse.Clear();
        _playerWarehouse.Clear();
        _arenasWarehouse.Clear();

        InitBuildings();
        InitItems();
        InitInventories();
        // Characters must be in place before InitPlayers, because PlayerWarehouse looks up each
        // player's owned ids in the character registry and reports the player as unresolved when
        // one is missing.
        InitCharacterWarehouse(_gameDynamicModel, _gameStaticModel, _characterWarehouse, _characterFactory, _log);
        InitPlayers();
        InitArenas();
        InitIncrementalSales();
        InitChests();
        if (_salesSystem is not null)
        {
            // Runs last, when every other registry has been filled.
            _salesSystem.RefreshWarehouses();
        }
        else if (!_salesSkipTold)
        {
            _salesSkipTold = true;
            _log.Info(NoSalesLine);
        }
    }

    /// <summary>The character step: every character of the state, the main character last, then one resolution.</summary>
    public static void InitCharacterWarehouse(
        IGameDynamicModel dynamicModel,
        IGameStaticModel staticModel,
        IWarehouse<Character> characterWarehouse,
        ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel> characterFactory,
        ILog log)
    {
        // Cleared here and not in InitWarehouses, so that a caller of this static step alone also
        // starts from an empty registry.
        characterWarehouse.Clear();
        foreach (var id in dynamicModel.Characters)
        {
            var data = dynamicModel.GetCharacter(id);
            // An id listed without state costs only that character; the loop carries on with the
            // next.
            if (data is null)
                Skip(log, "Character", id, "it has no state");
            else
                InitCharacter(data, staticModel, characterWarehouse, characterFactory, log);
        }

        // The main character comes from its own getter, not from the id list, and a null one is
        // simply left out without a warning.
        if (dynamicModel.GetMainCharacter() is { } main)
            InitCharacter(main, staticModel, characterWarehouse, characterFactory, log);
        // Resolution waits until the main character is in too, so references between characters do
        // not depend on the order of the list.
        characterWarehouse.ResolvePending();
    }

    /// <summary>Makes one character and registers it under its state's own id.</summary>
    public static void InitCharacter(
        CharacterDynamicModel data,
        IGameStaticModel staticModel,
        IWarehouse<Character> characterWarehouse,
        ICharacterFactory<Character, CharacterStaticModel, CharacterDynamicModel> characterFactory,
        ILog log)
    {
        // The static model's getter is passed as a delegate, so FindTemplate can turn away an
        // empty id before any lookup is made.
        var template = FindTemplate(data.templateId, staticModel.GetCharacter);
        if (template is null)
        {
            Skip(log, "Character", data.id, "its template " + data.templateId + " is missing");
            return;
        }

        Character character;
        try
        {
            // Only creation sits inside the try. InvalidDataException means this one row cannot
            // make a character; any other exception goes on to the caller and ends the fill.
            character = characterFactory.Create(template, data);
        }
        catch (InvalidDataException broken)
        {
            Skip(log, "Character", data.id, broken.Message);
            return;
        }

        // The key is the state's own id, since the main character arrives without a list id.
        // Reached only with a template and a created character.
        characterWarehouse.Register(data.id!, character);
    }

    /// <summary>
    /// Buildings are keyed by the id from the list, not by an id read from the state.
    /// </summary>
    private void InitBuildings()
    {
        foreach (var id in _gameDynamicModel.Buildings)
        {
            var data = _gameDynamicModel.GetBuilding(id);
            // Without state there is no template id to look up, so template is null as well; the
            // test below covers both cases and SkipRow tells them apart.
            var template = data is null ? null : FindTemplate(data.templateId, _gameStaticModel.GetBuilding);
            if (data is null || template is null)
            {
                SkipRow("Building", id, data?.templateId, data is null);
                continue;
            }

            var building = _buildingFactory.Create(template, data);
            // Init receives the same template and state as the factory, and runs before Register,
            // so the registry is never handed a building that has not been through Init.
            building.Init(template, data);
            _buildingWarehouse.Register(id, building);
        }

        // One resolution after the loop lets a building refer to another that comes later in the
        // list.
        _buildingWarehouse.ResolvePending();
    }

    /// <summary>
    /// Follows the same path as InitBuildings: pair state with template, create, Init, register
    /// under the list id, then resolve once.
    /// </summary>
    private void InitItems()
    {
        foreach (var id in _gameDynamicModel.Items)
        {
            var data = _gameDynamicModel.GetItem(id);
            var template = data is null ? null : FindTemplate(data.templateId, _gameStaticModel.GetItem);
            if (data is null || template is null)
            {
                SkipRow("Item", id, data?.templateId, data is null);
                continue;
            }

            var item = _itemFactory.Create(template, data);
            item.Init(template, data);
            _itemWarehouse.Register(id, item);
        }

        _itemWarehouse.ResolvePending();
    }

    /// <summary>
    /// Unlike buildings and items, an inventory gets no separate Init call here: what the factory
    /// returns is registered as it is.
    /// </summary>
    private void InitInventories()
    {
        foreach (var id in _gameDynamicModel.Inventories)
        {
            var data = _gameDynamicModel.GetInventory(id);
            var template = data is null ? null : FindTemplate(data.templateId, _gameStaticModel.GetInventory);
            if (data is null || template is null)
            {
                SkipRow("Inventory", id, data?.templateId, data is null);
                continue;
            }

            Inventory inventory;
            try
            {
                inventory = _inventoryFactory.Create(template, data);
            }
            catch (InvalidDataException broken)
            {
                // The exception's message becomes the reason in the warning, and the remaining
                // inventories are still made.
                Skip(_log, "Inventory", id, broken.Message);
                continue;
            }

            _inventoryWarehouse.Register(id, inventory);
        }

        _inventoryWarehouse.ResolvePending();
    }

    /// <summary>
    /// Players have no template, so missing state is the only reason to skip one.
    /// </summary>
    private void InitPlayers()
    {
        foreach (var id in _gameDynamicModel.Players)
        {
            var data = _gameDynamicModel.GetPlayer(id);
            if (data is null)
            {
                Skip(_log, "Player", id, "it has no state");
                continue;
            }

            var player = new Player();
            player.Init(data);
            _playerWarehouse.Register(id, player);
        }

        // The characters were registered in an earlier step, so owned ids can be found by now.
        _playerWarehouse.ResolvePending();
    }

    /// <summary>
    /// Arenas are built from the static model alone: the definition is all an arena needs, and the
    /// player's state plays no part.
    /// </summary>
    private void InitArenas()
    {
        foreach (var id in _gameStaticModel.Arenas)
        {
            var template = _gameStaticModel.GetArena(id);
            if (template is null)
            {
                Skip(_log, "Arena", id, "its definition is empty");
                continue;
            }

            _arenasWarehouse.Register(id, new Arena(template));
        }

        // This step asks for all references to be resolved, where the other steps ask for the
        // pending ones.
        _arenasWarehouse.ResolveAllReferences();
    }

    private void InitIncrementalSales()
    {
        foreach (var id in _gameDynamicModel.IncrementalSales)
        {
            // A listed sale without state is passed over with no log line.
            if (_gameDynamicModel.GetIncrementalSale(id) is not { } data)
                continue;
            var sale = _incrementalSaleFactory.Create();
            // The factory takes no arguments, so the sale gets its state here, before it is
            // registered.
            sale.AssociateWith(data);
            _incrementalSalesWarehouse.Register(id, sale);
        }

        _incrementalSalesWarehouse.ResolvePending();
    }

    /// <summary>
    /// Player chests and free chests come from separate lists and getters but share one registry,
    /// which is resolved once after both are in.
    /// </summary>
    private void InitChests()
    {
        foreach (var id in _gameDynamicModel.PlayerChests)
            InitChest(_gameDynamicModel.GetPlayerChest(id));
        foreach (var id in _gameDynamicModel.FreeChests)
            InitChest(_gameDynamicModel.GetFreeChest(id));
        _chestWarehouse.ResolvePending();
    }

    /// <summary>
    /// Takes the state and not the list id, so both chest lists can use it; the chest is registered
    /// under the id in its state.
    /// </summary>
    private void InitChest(ChestDynamicModel? data)
    {
        // Chests without a state or a definition are skipped without a line of their own.
        if (data is null || FindTemplate(data.templateId, _gameStaticModel.GetChest) is not { } template)
            return;
        var chest = _chestFactory.Create();
        // The state comes first here, the reverse of the order in Building.Init and Item.Init.
        chest.Init(data, template);
        _chestWarehouse.Register(data.id!, chest);
    }

    /// <summary>
    /// Picks the reason for a skipped row. A building "b7" whose state names the unknown template
    /// "hut" logs "#Warehouse# Building b7 is not registered: its template hut is missing".
    /// </summary>
    private void SkipRow(string kind, string id, string? templateId, bool noState) =>
        Skip(_log, kind, id, noState ? "it has no state" : "its template " + templateId + " is missing");

    /// <summary>An empty template id is no lookup: it would only report a definition named by nothing.</summary>
    private static T? FindTemplate<T>(string? templateId, Func<string, T?> lookup) where T : class =>
        string.IsNullOrEmpty(templateId) ? null : lookup(templateId);

    /// <summary>
    /// Static, with the log passed in, because the static character step uses it too.
    /// </summary>
    private static void Skip(ILog log, string kind, string? id, string reason) =>
        log.Warning("#Warehouse# " + kind + " " + id + " is not registered: " + reason);
}
