/*
 * Holds the player's live state as id-keyed tables whose property names double as JSON names, and
 * offers lookups, setters, counts and JSON texts over them. The constructor adds a first main
 * character row; Construct must then supply the JSON and log services before anything is
 * serialised or a variable is converted. Replies fill the model through its JSON attributes,
 * either merging into the get-only tables or swapping the ones kept in private fields. The row
 * getters by id share Lookup, so a missing id gives null and is not reported, unlike in
 * GameStaticModel.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Friends;
using Dwellara.Data.Quests;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Logging;
using Dwellara.Kernel.Json;
using Dwellara.Server;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Template.CombatLog;
using Dwellara.Template.Inbox;
using Dwellara.Template.Progress;
using Dwellara.Template.Sales;
using Dwellara.Template.Statistics;
using Newtonsoft.Json;

namespace Dwellara.Data.Models;

/// <summary>
/// The player's state, generic over its state types. Most tables merge entry by entry and member by member from
/// each reply, so rows stay the same objects; the sales tables and the three single objects are replaced.
/// </summary>
/// <remarks>Made with its parameterless constructor; the container gives it its services through <see cref="Construct"/>.</remarks>
public class GameDynamicModel<TPlayer, TCharacter, TItems, TBuilding, TInventory, TProgress, TQuest, TQuestGroup,
    TStatisticsModel, TInbox, TSale, TIncrementalSale, TFriend, TSuggestedFriends> : IGameDynamicModel
    where TPlayer : PlayerDynamicModel
    where TCharacter : CharacterDynamicModel, new()
    where TItems : ItemDynamicModel
    where TBuilding : BuildingDynamicModel
    where TInventory : InventoryDynamicModel
    where TProgress : ProgressDynamicModel
    where TQuest : QuestDynamicModel
    where TQuestGroup : QuestGroupDynamicModel
    where TStatisticsModel : StatisticsDynamicModel
    where TInbox : InBoxModel
    where TSale : SaleDynamicModel
    where TIncrementalSale : IncrementalSaleDynamicModel
    where TFriend : FriendListRecord
    where TSuggestedFriends : FriendListRecord
{
    /// <summary>
    /// Key of the row the constructor adds and the start value of main_player_id, so main_player
    /// has a row to merge into before a reply has named another id. Characters leaves this key out.
    /// </summary>
    public const string MainPlayerId = "MAIN_PLAYER";

    /// <summary>
    /// Both stay null until Construct runs. The class reads them through the Json and Log
    /// properties at its end, which throw a clear error instead of passing a null on.
    /// </summary>
    private IJsonSystem? _jsonSystem;
    private ILog? _log;
    /// <summary>
    /// These three tables sit in fields because their public properties can be set: a reply that
    /// carries one swaps the whole table. The setters turn null into an empty table, so the methods
    /// below use the fields without a null check.
    /// </summary>
    private OrderedDictionary<string, TSale?> _sales = new();
    private OrderedDictionary<string, TIncrementalSale?> _incrementalSales = new();
    private OrderedDictionary<string, CombatLogEntryDynamicModel?> _combatLog = new();

    public GameDynamicModel()
    {
        // Runs before Construct, so no service may be used here. This row is the reason TCharacter
        // alone carries the new() constraint.
        characters.Add(MainPlayerId, new TCharacter());
    }

    [Inject]
    public void Construct(IJsonSystem jsonSystem, ILog log)
    {
        // A null service is refused here, when the container makes the model, and not later at the
        // first serialisation or variable read.
        _jsonSystem = jsonSystem ?? throw new ArgumentNullException(nameof(jsonSystem));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>
    /// main_player and GetMainCharacter look this id up afresh at each read, so changing it moves
    /// both to another row at once. With null, or with an id that has no row in characters, both
    /// give null.
    /// </summary>
    public string? main_player_id = MainPlayerId;

    /// <summary>The character row under <see cref="main_player_id"/>; a reply's object is merged into it.</summary>
    [JsonConverter(typeof(MergedRowConverter))]
    public TCharacter? main_player =>
        main_player_id is not null && characters.TryGetValue(main_player_id, out var row) ? row : null;

    /// <summary>
    /// The merged tables have no setter: a reply works on the instance made here, so code that
    /// holds the table or one of its rows keeps seeing current data. Swapping the instance would
    /// cut those holders off.
    /// </summary>
    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TPlayer?> players { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TCharacter?> characters { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TItems?> items { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TBuilding?> buildings { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TInventory?> inventories { get; } = new();

    /// <summary>Keyed by template id.</summary>
    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TProgress?> progress { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TStatisticsModel?> statistics { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TQuest?> quests { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, TQuestGroup?> questGroups { get; } = new();

    /// <summary>Replaced by each reply that carries it; entries absent from the reply are gone.</summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public OrderedDictionary<string, TSale?> sales
    {
        get => _sales;
        // Assigning null leaves an empty table: GetSalesCount then gives 0 and GetSale gives null,
        // with no exception.
        set => _sales = value ?? new OrderedDictionary<string, TSale?>();
    }

    /// <summary>Replaced by each reply that carries it.</summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public OrderedDictionary<string, TIncrementalSale?> incrementalSales
    {
        get => _incrementalSales;
        set => _incrementalSales = value ?? new OrderedDictionary<string, TIncrementalSale?>();
    }

    /// <summary>The player's fights; replaced by each reply that carries it.</summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public OrderedDictionary<string, CombatLogEntryDynamicModel?> combatLog
    {
        get => _combatLog;
        set => _combatLog = value ?? new OrderedDictionary<string, CombatLogEntryDynamicModel?>();
    }

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, ChestDynamicModel?> playerChests { get; } = new();

    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, ChestDynamicModel?> freeChests { get; } = new();

    /// <summary>Merged from replies, never written out.</summary>
    [JsonConverter(typeof(MergedTableConverter))]
    public OrderedDictionary<string, GameVariableModel?> gameVariables { get; } = new();

    /// <summary>
    /// By default Json.NET fills the object already held, so members a new reply leaves out would
    /// keep their old values. Replace makes a new object instead, here and for the two friend
    /// objects below; a reference kept from before the reply is then stale.
    /// </summary>
    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public TInbox? inbox;

    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public TFriend? friends;

    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public TSuggestedFriends? suggested_friends;

    /// <summary>
    /// Json.NET finds this method by its name, ShouldSerialize plus the exact member name, hence
    /// the lower-case g. Renaming the property without renaming this method would silently put the
    /// variables back into the written JSON.
    /// </summary>
    public bool ShouldSerializegameVariables() => false;

    /// <summary>
    /// The key lists follow table order. For sales, incremental sales and the combat log, read the
    /// list again after a reply, because one taken earlier belongs to the table that was swapped
    /// out.
    /// </summary>
    [JsonIgnore] public IReadOnlyList<string> Players => players.Keys;

    /// <summary>
    /// Builds a new list at each read, leaving out the MAIN_PLAYER row. A fresh model shows the
    /// difference: GetCharacterCount gives 1 while this list is empty. Being a copy, it can be
    /// walked while characters are added or removed; in an indexed loop, read it once beforehand.
    /// </summary>
    [JsonIgnore]
    public IReadOnlyList<string> Characters
    {
        get
        {
            var ids = new List<string>(characters.Count);
            foreach (var id in characters.Keys)
            {
                if (id != MainPlayerId)
                    ids.Add(id);
            }

            return ids;
        }
    }

    [JsonIgnore] public IReadOnlyList<string> Items => items.Keys;
    [JsonIgnore] public IReadOnlyList<string> Buildings => buildings.Keys;
    [JsonIgnore] public IReadOnlyList<string> Inventories => inventories.Keys;
    [JsonIgnore] public IReadOnlyList<string> Progress => progress.Keys;
    [JsonIgnore] public IReadOnlyList<string> Quests => quests.Keys;
    [JsonIgnore] public IReadOnlyList<string> QuestsGroups => questGroups.Keys;
    [JsonIgnore] public IReadOnlyList<string> Statistics => statistics.Keys;
    [JsonIgnore] public IReadOnlyList<string> Sales => _sales.Keys;
    [JsonIgnore] public IReadOnlyList<string> IncrementalSales => _incrementalSales.Keys;
    [JsonIgnore] public IReadOnlyList<string> PlayerChests => playerChests.Keys;
    [JsonIgnore] public IReadOnlyList<string> CombatLog => _combatLog.Keys;
    [JsonIgnore] public IReadOnlyList<string> FreeChests => freeChests.Keys;

    /// <summary>
    /// The getters return the table's own row, so a change made to it changes the player's state.
    /// An unknown id, a null id and an id stored with a null row all give null and cannot be told
    /// apart here.
    /// </summary>
    public PlayerDynamicModel? GetPlayer(string id) => Lookup(players, id);
    public CharacterDynamicModel? GetCharacter(string id) => Lookup(characters, id);
    public ItemDynamicModel? GetItem(string id) => Lookup(items, id);
    public BuildingDynamicModel? GetBuilding(string id) => Lookup(buildings, id);
    public InventoryDynamicModel? GetInventory(string id) => Lookup(inventories, id);

    /// <summary>
    /// Inventories are keyed by their own id, so finding one by template means a scan. When several
    /// share the template, the first in table order wins; null rows are skipped.
    /// </summary>
    public InventoryDynamicModel? GetInventoryByTemplateId(string templateId)
    {
        foreach (var inventory in inventories.Values)
        {
            if (inventory is not null && inventory.templateId == templateId)
                return inventory;
        }

        return null;
    }

    /// <summary>
    /// No scan is needed here, as progress is keyed by template id.
    /// </summary>
    public ProgressDynamicModel? GetProgressByTemplateId(string templateId) => Lookup(progress, templateId);

    /// <summary>
    /// -1 stands for no progress row, which keeps it apart from a stored level 0. A row at level 3
    /// gives 3; a template without a row, or with a null one, gives -1.
    /// </summary>
    public int GetProgressLevel(string templateId) => Lookup(progress, templateId)?.currentLevel ?? -1;

    public QuestDynamicModel? GetQuest(string id) => Lookup(quests, id);
    public QuestGroupDynamicModel? GetQuestGroup(string id) => Lookup(questGroups, id);
    public StatisticsDynamicModel? GetStatistic(string id) => Lookup(statistics, id);
    public InBoxModel? GetInbox() => inbox;
    public SaleDynamicModel? GetSale(string id) => Lookup(_sales, id);
    public IncrementalSaleDynamicModel? GetIncrementalSale(string id) => Lookup(_incrementalSales, id);
    public ChestDynamicModel? GetPlayerChest(string id) => Lookup(playerChests, id);
    public CombatLogEntryDynamicModel? GetCombatLogEntry(string id) => Lookup(_combatLog, id);
    public ChestDynamicModel? GetFreeChest(string id) => Lookup(freeChests, id);
    public CharacterDynamicModel? GetMainCharacter() => main_player_id is null ? null : GetCharacter(main_player_id);

    /// <summary>
    /// The array is new but its elements are the live rows, in table order. A null row keeps its
    /// slot, so callers must expect null elements.
    /// </summary>
    public BuildingDynamicModel?[] GetBuildingsArray()
    {
        var array = new BuildingDynamicModel?[buildings.Count];
        var i = 0;
        foreach (var row in buildings.Values)
            array[i++] = row;
        return array;
    }

    /// <summary>
    /// Rows arrive as the framework's base type and are narrowed to the model's own. A row of
    /// another class is stored as null: its id is listed and counted, yet the getter gives null. An
    /// id already present keeps its place in the order.
    /// </summary>
    public void SetPlayer(string id, PlayerDynamicModel? row) => players[id] = row as TPlayer;
    public void SetCharacter(string id, CharacterDynamicModel? row) => characters[id] = row as TCharacter;
    public void SetItem(string id, ItemDynamicModel? row) => items[id] = row as TItems;
    public void SetBuilding(string id, BuildingDynamicModel? row) => buildings[id] = row as TBuilding;
    public void SetInventory(string id, InventoryDynamicModel? row) => inventories[id] = row as TInventory;
    public void SetProgress(string id, ProgressDynamicModel? row) => progress[id] = row as TProgress;
    public void SetQuest(string id, QuestDynamicModel? row) => quests[id] = row as TQuest;
    public void SetQuestsGroup(string id, QuestGroupDynamicModel? row) => questGroups[id] = row as TQuestGroup;
    public void SetStatistic(string id, StatisticsDynamicModel? row) => statistics[id] = row as TStatisticsModel;
    /// <summary>
    /// Goes into the table current at this moment, so the entry lasts only until a reply brings a
    /// new sales table.
    /// </summary>
    public void SetSale(string id, SaleDynamicModel? row) => _sales[id] = row as TSale;
    public void SetIncrementalSale(string id, IncrementalSaleDynamicModel? row) => _incrementalSales[id] = row as TIncrementalSale;
    /// <summary>
    /// Chest rows have no type parameter, so they are stored as given, with no narrowing.
    /// </summary>
    public void SetPlayerChest(string id, ChestDynamicModel? row) => playerChests[id] = row;
    public void SetFreeChest(string id, ChestDynamicModel? row) => freeChests[id] = row;

    /// <summary>
    /// The result of Remove is dropped, so an unknown id passes without notice.
    /// </summary>
    public void RemovePlayer(string id) => players.Remove(id);
    public void RemoveCharacter(string id) => characters.Remove(id);
    public void RemoveItem(string id) => items.Remove(id);
    public void RemoveBuilding(string id) => buildings.Remove(id);
    public void RemoveInventory(string id) => inventories.Remove(id);
    public void RemoveProgress(string id) => progress.Remove(id);
    public void RemoveQuest(string id) => quests.Remove(id);
    public void RemoveQuestsGroup(string id) => questGroups.Remove(id);
    public void RemoveStatistic(string id) => statistics.Remove(id);
    public void RemoveSale(string id) => _sales.Remove(id);
    public void RemoveIncrementalSale(string id) => _incrementalSales.Remove(id);
    public void RemovePlayerChest(string id) => playerChests.Remove(id);
    public void RemoveFreeChest(string id) => freeChests.Remove(id);

    public int GetPlayerCount() => players.Count;
    public int GetCharacterCount() => characters.Count;
    public int GetItemCount() => items.Count;
    public int GetBuildingCount() => buildings.Count;
    public int GetInventoryCount() => inventories.Count;
    public int GetProgressCount() => progress.Count;
    public int GetQuestsCount() => quests.Count;
    public int GetQuestsGroupsCount() => questGroups.Count;
    public int GetStatisticsCount() => statistics.Count;
    public int GetSalesCount() => _sales.Count;
    public int GetIncrementalSalesCount() => _incrementalSales.Count;
    public int GetPlayerChestsCount() => playerChests.Count;
    public int GetFreeChestsCount() => freeChests.Count;

    /// <summary>
    /// Writes the bare table, an object of id to row without the property name around it. The
    /// converter set on the property plays no part, since the table itself is the root value. Needs
    /// Construct to have run.
    /// </summary>
    public string GetSerializedPlayerData() => Json.SerializeObject(players);
    public string GetSerializedCharacterData() => Json.SerializeObject(characters);
    public string GetSerializedItemsData() => Json.SerializeObject(items);
    public string GetSerializedBuildingsData() => Json.SerializeObject(buildings);
    public string GetSerializedInventoryData() => Json.SerializeObject(inventories);
    public string GetSerializedProgressData() => Json.SerializeObject(progress);
    public string GetSerializedQuestsData() => Json.SerializeObject(quests);
    public string GetSerializedQuestsGroupsData() => Json.SerializeObject(questGroups);
    public string GetSerializedStatisticsData() => Json.SerializeObject(statistics);
    public string GetSerializedSalesData() => Json.SerializeObject(_sales);
    public string GetSerializedIncrementalSalesData() => Json.SerializeObject(_incrementalSales);
    public string GetSerializedPlayerChestData() => Json.SerializeObject(playerChests);
    public string GetSerializedFreeChestData() => Json.SerializeObject(freeChests);

    /// <summary>
    /// The default serves twice: it is returned directly when the variable is missing or its row is
    /// null, and otherwise it goes with the log into the variable's own conversion. The four
    /// getters below follow the same pattern.
    /// </summary>
    public long GetVariableLong(string name, long defaultValue) =>
        Variable(name) is { } variable ? variable.GetAsLong(defaultValue, Log) : defaultValue;

    public string? GetVariableString(string name, string? defaultValue) =>
        Variable(name) is { } variable ? variable.GetAsString(defaultValue, Log) : defaultValue;

    public DateTime GetVariableDateTime(string name, DateTime defaultValue) =>
        Variable(name) is { } variable ? variable.GetAsDateTime(defaultValue, Log) : defaultValue;

    public double GetVariableDouble(string name, double defaultValue) =>
        Variable(name) is { } variable ? variable.GetAsDouble(defaultValue, Log) : defaultValue;

    public IVariableImage? GetVariableSprite(string name, IVariableImage? defaultValue) =>
        Variable(name) is { } variable ? variable.GetAsSprite(defaultValue, Log) : defaultValue;

    public OrderedDictionary<string, GameVariableModel?> GetGameVariables() => gameVariables;

    /// <summary>
    /// Split in two because an iterator's body runs only once it is enumerated: the null check here
    /// fails at the call itself, not at some later foreach.
    /// </summary>
    public IEnumerable<GameVariableModel> GetVariablesStartingWith(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        return VariablesStartingWith(prefix);
    }

    private IEnumerable<GameVariableModel> VariablesStartingWith(string prefix)
    {
        // Walks the live table while the caller enumerates, so copy the result before changing
        // gameVariables. The match is ordinal and case-sensitive: the prefix "shop_" takes
        // "shop_a" and passes over "Shop_a".
        foreach (var (id, variable) in gameVariables)
        {
            if (variable is not null && id.StartsWith(prefix, StringComparison.Ordinal))
                yield return variable;
        }
    }

    public void Save()
    {
    }

    /// <summary>
    /// Empties the tables in place, so references to them stay attached to the model. A subclass
    /// that adds tables has to clear them in its own override.
    /// </summary>
    public virtual void Clear()
    {
        players.Clear();
        characters.Clear();
        items.Clear();
        buildings.Clear();
        inventories.Clear();
        progress.Clear();
        statistics.Clear();
        quests.Clear();
        questGroups.Clear();
        _sales.Clear();
        _incrementalSales.Clear();
        playerChests.Clear();
        freeChests.Clear();
        _combatLog.Clear();
        gameVariables.Clear();
    }

    private GameVariableModel? Variable(string name) => gameVariables.TryGetValue(name, out var variable) ? variable : null;

    /// <summary>
    /// The null test comes first because a dictionary lookup with a null key throws. Misses are
    /// silent, so this also serves to test whether an id exists.
    /// </summary>
    private static TRow? Lookup<TRow>(OrderedDictionary<string, TRow?> table, string? id) where TRow : class =>
        id is not null && table.TryGetValue(id, out var row) ? row : null;

    /// <summary>
    /// Guards for a model made by hand with new and never given to the container: it can hold rows,
    /// but serialising them ends in this exception.
    /// </summary>
    private IJsonSystem Json => _jsonSystem ?? throw NotConstructed();
    private ILog Log => _log ?? throw NotConstructed();

    private InvalidOperationException NotConstructed() =>
        new(GetType().Name + " has no services yet: the container calls Construct when it makes the model.");
}
