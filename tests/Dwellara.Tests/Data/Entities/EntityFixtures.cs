using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;

namespace Dwellara.Tests.Data.Entities;

/// <summary>Small valid definitions and states for entity tests.</summary>
internal static class EntityFixtures
{
    /// <summary>A levelling table with one curve, "flat", of one point.</summary>
    public static Dictionary<string, LevelingStaticModel?> FlatLeveling() => new()
    {
        ["flat"] = new LevelingStaticModel { id = "flat", curve = new List<float> { 0f } },
    };

    /// <summary>A character of 10 HP at every level and no inventories.</summary>
    public static Character Character(string id, string templateId, ILog log, string? evolutionTarget = null) =>
        new(new CharacterStaticModel
            {
                id = templateId, evolution_target = evolutionTarget, hp = new List<int> { 10, 10 }, hp_curve = "flat",
            },
            new CharacterDynamicModel { id = id, templateId = templateId },
            FlatLeveling(),
            new Dictionary<string, Inventory>(),
            log);

    public static ItemStaticModel ItemDefinition(string id, params string[] categories) =>
        new() { id = id, type = "ITEM", categories = new List<string>(categories) };

    /// <summary>An item of that definition, registered under its id.</summary>
    public static Item Item(IWarehouse<Item> registry, ILog log, string id, ItemStaticModel definition, int quantity = 1)
    {
        var item = new Item(definition, new ItemDynamicModel { id = id, templateId = definition.id, quantity = quantity }, log);
        registry.Register(id, item);
        return item;
    }
}
