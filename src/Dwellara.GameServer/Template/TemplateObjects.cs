/*
 * Defines the template's static object definitions and the mutable state each account holds of
 * them. Read turns the game data document into one TemplateObjectDefinitions and runs Check on it,
 * so inconsistent data is refused before any definitions are handed out. The state classes are
 * plain rows that refer to definitions through templateId and to one another through ids, and they
 * are serialised both for storage and for the client. InventoryState keeps its own slots in order,
 * while the limit on positions comes from InventorySizes and is applied by callers.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Security.Cryptography;
using Dwellara.GameServer.GameData;
using Dwellara.Shared.Rules;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Gacha;
using Dwellara.Shared.Rules.Resources;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Dwellara.GameServer.Template;

/// <summary>An item definition as the server's item rules read it.</summary>
internal sealed class TemplateItemDefinition
{
    public string id = "";
    /// <summary>
    /// Runs parallel to crafting_amount: the name at index 0 goes with the amount at index 0. The
    /// amounts may be the shorter list.
    /// </summary>
    public List<string> crafting_materials = new();
    public List<int> crafting_amount = new();
    /// <summary>
    /// Charged by Craft together with crafting_cost; an improve takes materials only.
    /// </summary>
    public string crafting_currency = "";
    public int crafting_cost;
}

/// <summary>
/// The gacha must name an entry of the document's gachas, or Check refuses the document; the same
/// holds for a spin.
/// </summary>
internal sealed class TemplateChestDefinition
{
    public string id = "";
    public string gacha = "";
    public int time_to_open;
}

internal sealed class TemplateSpinDefinition
{
    public string id = "";
    public bool active;

    /// <summary>Server seconds, inclusive.</summary>
    public long start_date;

    /// <summary>Server seconds, exclusive.</summary>
    public long end_date;
    public string gacha = "";
    public string resource = "";
    public int amount;
}

/// <summary>The template's building, item, inventory, chest and spin definitions of the served document.</summary>
internal sealed class TemplateObjectDefinitions
{
    /// <summary>
    /// Private so that instances come only from Read, which hands them out after Check has passed.
    /// </summary>
    private TemplateObjectDefinitions()
    {
    }

    public IReadOnlyList<BuildingStaticModel> Buildings { get; private init; } = Array.Empty<BuildingStaticModel>();

    public IReadOnlyList<ResourceStaticModel> Resources { get; private init; } = Array.Empty<ResourceStaticModel>();

    public IReadOnlyDictionary<string, TemplateItemDefinition> Items { get; private init; } = new Dictionary<string, TemplateItemDefinition>();

    /// <summary>Inventory template id to its slot count per level.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<int>> InventorySizes { get; private init; } = new Dictionary<string, IReadOnlyList<int>>();

    public IReadOnlyDictionary<string, TemplateChestDefinition> Chests { get; private init; } = new Dictionary<string, TemplateChestDefinition>();

    public IReadOnlyDictionary<string, TemplateSpinDefinition> Spins { get; private init; } = new Dictionary<string, TemplateSpinDefinition>();

    /// <summary>The gacha definition prizes are drawn from.</summary>
    public string Gachas { get; private init; } = "";

    /// <summary>What every account holds at first: inventories, items in their slots, chests and free chests.</summary>
    public JObject Start { get; private init; } = new();

    /// <exception cref="GameServerConfigurationException">A row is malformed, or the gachas, chests and spins do not fit together.</exception>
    public static TemplateObjectDefinitions Read(GameDataDocument document)
    {
        // A missing section counts as empty and leaves its tables empty instead of failing the
        // read.
        var gameData = document.Root["gameData"] as JObject ?? new JObject();
        var template = document.Root["template"] as JObject ?? new JObject();
        try
        {
            var gachas = template["gachas"] as JObject ?? new JObject();
            // The ToList and ToDictionary calls force the row conversions to happen here, inside
            // the try, so a malformed row is reported with the document's name. Tables are keyed
            // by JSON property name, not by the row's own id field. An inventory without "size"
            // gets an empty list, which counts as 0 slots.
            var definitions = new TemplateObjectDefinitions
            {
                Buildings = Rows<BuildingStaticModel>(gameData, "buildings").Select(r => r.Row).ToList(),
                Resources = document.ResourceDefinitions,
                Items = Rows<TemplateItemDefinition>(gameData, "items").ToDictionary(r => r.Id, r => r.Row, StringComparer.Ordinal),
                InventorySizes = ((gameData["inventories"] as JObject)?.Properties() ?? Enumerable.Empty<JProperty>())
                    .ToDictionary(p => p.Name, p => (IReadOnlyList<int>)(p.Value["size"]?.ToObject<List<int>>() ?? new List<int>()), StringComparer.Ordinal),
                Chests = Rows<TemplateChestDefinition>(gameData, "chests").ToDictionary(r => r.Id, r => r.Row, StringComparer.Ordinal),
                Spins = Rows<TemplateSpinDefinition>(gameData, "spins").ToDictionary(r => r.Id, r => r.Row, StringComparer.Ordinal),
                Gachas = gachas.ToString(Formatting.None),
                Start = template["startingObjects"] as JObject ?? new JObject(),
            };
            definitions.Check(document);
            return definitions;
        }
        catch (JsonException e)
        {
            // Also covers an empty row, since Rows throws a JsonException for one.
            throw new GameServerConfigurationException($"The template document '{document.Name}' holds a malformed object row: {e.Message}", e);
        }
    }

    /// <summary>A new rules engine over the building templates and resource definitions, at the server's clock.</summary>
    public BuildingsController Engine(IEnumerable<BuildingDynamicModel> buildings, IReadOnlyDictionary<string, int> balances, long now)
    {
        var engine = new BuildingsController();
        engine.SetTemplates(Buildings.ToArray());
        engine.SetData(buildings.ToArray());
        engine.resources.InitWithArray(Resources.ToArray());
        // Sets each defined resource, using 0 for one the account has no balance of. Balances of
        // resources the document does not define are left out.
        foreach (var resource in Resources)
            engine.resources.Set(resource.id ?? "", balances.TryGetValue(resource.id ?? "", out var amount) ? amount : 0);
        engine.UpdateTime((int)now);
        return engine;
    }

    /// <summary>
    /// A warehouse built from the resource definitions alone; unlike Engine, it is given no account
    /// balances.
    /// </summary>
    public ResourcesWarehouse Prices()
    {
        var warehouse = new ResourcesWarehouse();
        warehouse.InitWithArray(Resources.ToArray());
        return warehouse;
    }

    /// <summary>
    /// Throws at the first inconsistency found, so one run reports one problem even if the document
    /// has several.
    /// </summary>
    private void Check(GameDataDocument document)
    {
        var rules = new GachaRulesController(new CryptoRulesRandom());
        // The gachas are parsed only when a chest or spin needs them, so a document with neither
        // may leave them out. The two loops below then have nothing to look up.
        if (Chests.Count + Spins.Count > 0 && !rules.SetDefinition(Gachas))
            throw Bad(document, "its \"template\".\"gachas\" is no gacha definition");
        foreach (var chest in Chests.Values.Where(c => !rules.gachas.ContainsKey(c.gacha)))
            throw Bad(document, $"chest '{chest.id}' draws from the undefined gacha '{chest.gacha}'");
        foreach (var spin in Spins.Values.Where(s => !rules.gachas.ContainsKey(s.gacha)))
            throw Bad(document, $"spin '{spin.id}' draws from the undefined gacha '{spin.gacha}'");
        if (Chests.Count > 0 && Resources.All(r => r.id != "time"))
            throw Bad(document, "it has chests but no \"time\" resource to price their opening");
        // Pairs each starting table with the lookup its templateId must satisfy; player chests and
        // free chests share the chest definitions. A row without a templateId is looked up as an
        // empty name.
        foreach (var (table, defined) in new (string, Func<string, bool>)[]
                 {
                     ("inventories", InventorySizes.ContainsKey), ("items", Items.ContainsKey), ("playerChests", Chests.ContainsKey), ("freeChests", Chests.ContainsKey),
                 })
        {
            foreach (var row in Start[table] as JArray ?? new JArray())
            {
                var templateId = (string?)row["templateId"] ?? "";
                if (!defined(templateId))
                    throw Bad(document, $"a starting row of \"{table}\" names the undefined template '{templateId}'");
            }
        }
    }

    private static GameServerConfigurationException Bad(GameDataDocument document, string what) =>
        new($"The template document '{document.Name}' cannot be served: {what}.");

    /// <summary>
    /// Yields a table's rows with their property names, or nothing when the table is missing or is
    /// not an object. Conversion is deferred until the result is enumerated.
    /// </summary>
    private static IEnumerable<(string Id, T Row)> Rows<T>(JObject gameData, string table) where T : class =>
        ((gameData[table] as JObject)?.Properties() ?? Enumerable.Empty<JProperty>())
            .Select(p => (p.Name, p.Value.ToObject<T>() ?? throw new JsonException($"\"{table}\".\"{p.Name}\" is empty")));
}

/// <summary>The server's draws: cryptographic randomness, never the client's.</summary>
internal sealed class CryptoRulesRandom : IRulesRandom
{
    /// <summary>
    /// Gives 0 to bound - 1. The guard is needed because GetInt32 throws for a bound of zero or
    /// less.
    /// </summary>
    public int Next(int bound) => bound <= 0 ? 0 : RandomNumberGenerator.GetInt32(bound);

    public long Next(long bound)
    {
        if (bound <= 0)
            return 0;
        if (bound <= int.MaxValue)
            return RandomNumberGenerator.GetInt32((int)bound);
        // Bounds beyond int take 8 random bytes as an unsigned number and keep the remainder. For
        // a bound of 5,000,000,000, a raw 12,000,000,007 gives 2,000,000,007. The remainder is
        // below a positive long, so the cast back cannot overflow.
        Span<byte> bytes = stackalloc byte[8];
        RandomNumberGenerator.Fill(bytes);
        return (long)(BitConverter.ToUInt64(bytes) % (ulong)bound);
    }
}

/// <summary>
/// The field names double as JSON names in stored rows and replies, so renaming one would lose its
/// value in existing rows and change what the client receives.
/// </summary>
internal sealed class ItemState
{
    public string id = "";
    public string templateId = "";
    public int level;
    /// <summary>
    /// May be 0: an improve that uses up a stack leaves it in place.
    /// </summary>
    public int quantity;
    public List<string> stats_modified = new();
    public List<string> stats_modified_values = new();
    /// <summary>
    /// Id of the holding inventory, not its template; it has to follow when the item moves to a
    /// slot elsewhere.
    /// </summary>
    public string inventory = "";
}

/// <summary>
/// Exists only for an occupied position; an empty slot has no row.
/// </summary>
internal sealed class SlotState
{
    public int position;
    public string itemId = "";
}

internal sealed class InventoryState
{
    public string id = "";
    public string templateId = "";
    public int level;
    public List<SlotState> slots = new();

    public string? ItemAt(int position) => slots.FirstOrDefault(s => s.position == position)?.itemId;

    /// <summary>
    /// Replaces whatever is at the position, and a null or empty id just clears it. The position is
    /// not checked against the inventory's size, so callers do that first.
    /// </summary>
    public void Set(int position, string? itemId)
    {
        slots.RemoveAll(s => s.position == position);
        if (!string.IsNullOrEmpty(itemId))
            slots.Add(new SlotState { position = position, itemId = itemId });
        // Keeps slots in position order, which decides the stack that a search through them meets
        // first. Adding position 2 to 0 and 5 gives 0, 2, 5.
        slots.Sort((a, b) => a.position.CompareTo(b.position));
    }
}

/// <summary>
/// Serves both player chests and free chests; the table a row sits in tells them apart.
/// </summary>
internal sealed class ChestState
{
    public string id = "";
    public string templateId = "";
    public string arena = "";
    public bool isOpening;

    /// <summary>Server seconds, the client's date form.</summary>
    [JsonProperty("startOpenTime")] public long StartOpen;

    [JsonProperty("finishOpenTime")] public long FinishOpen;
}

/// <summary>One account's template objects, as stored and as the client's player state names them.</summary>
internal sealed class TemplateObjectsState
{
    /// <summary>
    /// Ordered dictionaries keep insertion order, which the store saves and restores, so picking
    /// the first match gives the same result after a reload.
    /// </summary>
    [JsonProperty("buildings")] public OrderedDictionary<string, BuildingDynamicModel> Buildings { get; init; } = new();
    [JsonProperty("items")] public OrderedDictionary<string, ItemState> Items { get; init; } = new();
    [JsonProperty("inventories")] public OrderedDictionary<string, InventoryState> Inventories { get; init; } = new();
    [JsonProperty("playerChests")] public OrderedDictionary<string, ChestState> PlayerChests { get; init; } = new();
    [JsonProperty("freeChests")] public OrderedDictionary<string, ChestState> FreeChests { get; init; } = new();
}
