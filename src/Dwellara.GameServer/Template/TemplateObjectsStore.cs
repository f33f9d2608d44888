/*
 * Loads, changes and saves each account's template objects as JSON rows in template_objects.
 * Current only reads, while Apply builds a TemplateObjectsSession, runs the caller's operation on
 * it and saves if the operation returns null. Both call Seed before Load, so an account's first
 * access already sees its starting objects. Objects are rewritten as a whole on success, but
 * balances are written as differences through QuestStore.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Rules.Buildings;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Template;

/// <summary>The working copy of one account's template objects and balances inside one transaction.</summary>
internal sealed class TemplateObjectsSession
{
    /// <summary>
    /// Keeps the given state and balances without copying them, so an operation's edits are what
    /// Apply later reads back.
    /// </summary>
    public TemplateObjectsSession(TemplateObjectDefinitions definitions, TemplateObjectsState state, Dictionary<string, int> balances, long now)
    {
        Definitions = definitions;
        State = state;
        Balances = balances;
        Now = now;
    }

    public TemplateObjectDefinitions Definitions { get; }

    public TemplateObjectsState State { get; }

    /// <summary>Slots of the inventory at its level; 0 for an unknown template.</summary>
    public int SizeOf(InventoryState inventory) =>
        Definitions.InventorySizes.TryGetValue(inventory.templateId, out var sizes) && sizes.Count > 0 ? sizes[Math.Clamp(inventory.level, 0, sizes.Count - 1)] : 0;

    /// <summary>The account's balances; changes are written when the operation succeeds.</summary>
    public Dictionary<string, int> Balances { get; }

    public long Now { get; }

    /// <summary>Prizes the operation drew and paid, for the reply.</summary>
    public List<Prize> Prizes { get; } = new();

    public int Balance(string resource) => Balances.TryGetValue(resource, out var amount) ? amount : 0;

    /// <summary>
    /// The amount may be negative, as when Craft pays its cost; the caller checks beforehand that
    /// the balance covers it. A resource not yet held starts from 0.
    /// </summary>
    public void Add(string resource, int amount) => Balances[resource] = Balance(resource) + amount;
}

/// <summary>
/// Each account's template buildings, items, inventories and chests. An operation runs on a copy inside one
/// transaction; only a success writes the objects and the balance changes back, so a refusal changes nothing.
/// </summary>
internal sealed class TemplateObjectsStore
{
    /// <summary>
    /// These names are stored in the kind column. Changing one would make Load skip the existing
    /// rows, and the next Save would then delete them.
    /// </summary>
    private const string Building = "building";
    private const string Item = "item";
    private const string Inventory = "inventory";
    private const string PlayerChest = "chest";
    private const string FreeChest = "freeChest";
    /// <summary>
    /// Marks a row that holds no object but records that the account has received its starting
    /// objects.
    /// </summary>
    private const string Seeded = "seeded";

    private readonly GameDatabase _database;
    private readonly TemplateObjectDefinitions _definitions;

    public TemplateObjectsStore(GameDatabase database, TemplateObjectDefinitions definitions)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _definitions = definitions ?? throw new ArgumentNullException(nameof(definitions));
    }

    public TemplateObjectDefinitions Definitions => _definitions;

    /// <summary>The account's objects, after giving it what every account starts with.</summary>
    public TemplateObjectsState Current(string userId) => _database.Run(db =>
    {
        Seed(db, userId);
        return Load(db, userId);
    });

    /// <summary>Runs the operation on the account's copy; a code refuses it and nothing is written.</summary>
    public (int? Refusal, TemplateObjectsState State, List<Prize> Prizes) Apply(string userId, long now, Func<TemplateObjectsSession, int?> operation) =>
        _database.Run(db =>
        {
            Seed(db, userId);
            var balances = db.Query("SELECT resource, amount FROM resources WHERE id_user = $id;", r => (r.GetString(0), r.GetInt32(1)), ("$id", userId))
                .ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
            // A separate copy is needed because the session changes the balances dictionary
            // itself, leaving nothing to compare with.
            var before = new Dictionary<string, int>(balances, StringComparer.Ordinal);
            var session = new TemplateObjectsSession(_definitions, Load(db, userId), balances, now);
            // The session's state may be half changed when a refusal comes, so the reply's state
            // is loaded afresh from the database.
            if (operation(session) is { } refusal)
                return ((int?)refusal, Load(db, userId), new List<Prize>());
            Save(db, userId, session.State);
            foreach (var (resource, amount) in session.Balances)
            {
                // Going from 100 to 70 writes -30, and a resource that had no row counts from 0.
                // Unchanged balances are skipped.
                var delta = amount - (before.TryGetValue(resource, out var old) ? old : 0);
                if (delta != 0)
                    QuestStore.AddResource(db, userId, resource, delta);
            }

            return ((int?)null, session.State, session.Prizes);
        });

    /// <summary>
    /// Gives the starting objects once per account. The marker row decides this, not the absence of
    /// objects, so an account that has used everything up is not given them again.
    /// </summary>
    private void Seed(DbSession db, string userId)
    {
        if (db.Scalar<long>("SELECT COUNT(*) FROM template_objects WHERE id_user = $id AND kind = $kind;", ("$id", userId), ("$kind", Seeded)) > 0)
            return;
        var start = _definitions.Start.DeepClone().ToObject<TemplateObjectsStateRows>() ?? new TemplateObjectsStateRows();
        var state = new TemplateObjectsState();
        // Rows are keyed by their own id, so of two starting rows with the same id in one table
        // the later one wins.
        foreach (var inventory in start.inventories)
            state.Inventories[inventory.id] = inventory;
        foreach (var item in start.items)
            state.Items[item.id] = item;
        foreach (var chest in start.playerChests)
            state.PlayerChests[chest.id] = chest;
        foreach (var chest in start.freeChests)
            state.FreeChests[chest.id] = chest;
        Save(db, userId, state);
        Insert(db, userId, Seeded, "", "{}", 0);
    }

    /// <summary>
    /// Rebuilds the tables in saved order. The seeded marker matches no case and is passed over.
    /// </summary>
    private static TemplateObjectsState Load(DbSession db, string userId)
    {
        var state = new TemplateObjectsState();
        foreach (var (kind, id, json) in db.Query("SELECT kind, object_id, state FROM template_objects WHERE id_user = $id ORDER BY ord;",
                     r => (r.GetString(0), r.GetString(1), r.GetString(2)), ("$id", userId)))
        {
            switch (kind)
            {
                case Building: state.Buildings[id] = JsonConvert.DeserializeObject<BuildingDynamicModel>(json)!; break;
                case Item: state.Items[id] = JsonConvert.DeserializeObject<ItemState>(json)!; break;
                case Inventory: state.Inventories[id] = JsonConvert.DeserializeObject<InventoryState>(json)!; break;
                case PlayerChest: state.PlayerChests[id] = JsonConvert.DeserializeObject<ChestState>(json)!; break;
                case FreeChest: state.FreeChests[id] = JsonConvert.DeserializeObject<ChestState>(json)!; break;
            }
        }

        return state;
    }

    /// <summary>
    /// Replaces the account's rows except the marker, so an object removed from the state
    /// disappears simply by not being inserted again.
    /// </summary>
    private static void Save(DbSession db, string userId, TemplateObjectsState state)
    {
        db.Execute("DELETE FROM template_objects WHERE id_user = $id AND kind <> $kind;", ("$id", userId), ("$kind", Seeded));
        // One counter runs across all five tables: with two buildings at 0 and 1, the first item
        // gets 2. Load needs only the relative order within each table.
        var ord = 0;
        foreach (var (id, row) in state.Buildings)
            Insert(db, userId, Building, id, JsonConvert.SerializeObject(row), ord++);
        foreach (var (id, row) in state.Items)
            Insert(db, userId, Item, id, JsonConvert.SerializeObject(row), ord++);
        foreach (var (id, row) in state.Inventories)
            Insert(db, userId, Inventory, id, JsonConvert.SerializeObject(row), ord++);
        foreach (var (id, row) in state.PlayerChests)
            Insert(db, userId, PlayerChest, id, JsonConvert.SerializeObject(row), ord++);
        foreach (var (id, row) in state.FreeChests)
            Insert(db, userId, FreeChest, id, JsonConvert.SerializeObject(row), ord++);
    }

    private static void Insert(DbSession db, string userId, string kind, string id, string json, int ord) =>
        db.Execute("INSERT INTO template_objects (id_user, kind, object_id, state, ord) VALUES ($id, $kind, $object, $state, $ord);",
            ("$id", userId), ("$kind", kind), ("$object", id), ("$state", json), ("$ord", ord));

    /// <summary>The document's "startingObjects": lists of rows.</summary>
    private sealed class TemplateObjectsStateRows
    {
        /// <summary>
        /// The field names must match the keys under "startingObjects"; a key that is absent leaves
        /// its list empty, and nothing is added for it.
        /// </summary>
        public List<InventoryState> inventories = new();
        public List<ItemState> items = new();
        public List<ChestState> playerChests = new();
        public List<ChestState> freeChests = new();
    }
}
