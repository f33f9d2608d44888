/*
 * Exposes an account's template objects as separate top-level fields of a reply. Each table reads
 * through Objects, so setting that one property fills them all, and leaving it null makes every
 * table null and drops its field from the JSON.
 */
using System.Collections.Generic;
using Dwellara.Shared.Rules.Buildings;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>The login and registration replies also carry the account's template objects.</summary>
internal sealed partial class TemplateDynamicData
{
    /// <summary>
    /// Left out of the JSON because its tables already appear through the properties below.
    /// </summary>
    [JsonIgnore]
    public TemplateObjectsState? Objects { get; set; }

    [JsonProperty("buildings", NullValueHandling = NullValueHandling.Ignore)]
    public OrderedDictionary<string, BuildingDynamicModel>? Buildings => Objects?.Buildings;

    [JsonProperty("items", NullValueHandling = NullValueHandling.Ignore)]
    public OrderedDictionary<string, ItemState>? Items => Objects?.Items;

    [JsonProperty("inventories", NullValueHandling = NullValueHandling.Ignore)]
    public OrderedDictionary<string, InventoryState>? Inventories => Objects?.Inventories;

    [JsonProperty("playerChests", NullValueHandling = NullValueHandling.Ignore)]
    public OrderedDictionary<string, ChestState>? PlayerChests => Objects?.PlayerChests;

    [JsonProperty("freeChests", NullValueHandling = NullValueHandling.Ignore)]
    public OrderedDictionary<string, ChestState>? FreeChests => Objects?.FreeChests;
}
