using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Quests;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Shared.Rules.Resources;
using Dwellara.Template.Arenas;

namespace Dwellara.Data.Models;

/// <summary>The game data: read-only rows by string id, one table per kind, filled from the game-data text.</summary>
public interface IGameStaticModel
{
    /// <summary>The local player's user id, kept in the preference "lpid"; empty when none is stored.</summary>
    string LocalUserId { get; set; }

    IReadOnlyList<string> Crcs { get; }
    IReadOnlyList<string> InApps { get; }
    IReadOnlyList<string> InGames { get; }
    IReadOnlyList<string> Resources { get; }
    IReadOnlyList<string> Characters { get; }
    IReadOnlyList<string> Levelings { get; }
    IReadOnlyList<string> Items { get; }
    IReadOnlyList<string> Buildings { get; }
    IReadOnlyList<string> Inventories { get; }
    IReadOnlyList<string> Configurations { get; }
    IReadOnlyList<string> GachaSpins { get; }
    IReadOnlyList<string> Bundles { get; }
    IReadOnlyList<string> Arenas { get; }
    IReadOnlyList<string> QuestGroups { get; }
    IReadOnlyList<string> Quests { get; }
    IReadOnlyList<string> Chests { get; }

    /// <summary>The empty text, reported as "MISSING_STATIC", for an absent id.</summary>
    string GetCrc(string id);

    // Each lookup reports an absent id as "MISSING_STATIC" and returns null.
    InAppStaticModel? GetInApp(string id);
    InGameStaticModel? GetInGame(string id);
    ResourceStaticModel? GetResource(string id);
    CharacterStaticModel? GetCharacter(string id);

    /// <summary>The whole levelling table; never reports.</summary>
    IReadOnlyDictionary<string, LevelingStaticModel?> GetLeveling();

    ItemStaticModel? GetItem(string id);
    BuildingStaticModel? GetBuilding(string id);
    InventoryStaticModel? GetInventory(string id);

    /// <summary>The row under the fixed id "config".</summary>
    ConfigurationStaticModel? GetConfiguration();

    GachaSpinStaticModel? GetGachaSpin(string id);
    BundleModel? GetBundleModel(string id);
    ArenaStaticModel? GetArena(string id);
    QuestGroupStaticModel? GetQuestGroup(string id);
    QuestStaticModel? GetQuest(string id);
    ChestStaticModel? GetChest(string id);

    /// <summary>A new array of the resource rows in table order.</summary>
    ResourceStaticModel?[] GetResourcesArray();

    /// <summary>The id of the first premium resource in table order; null when none.</summary>
    string? GetPremiumResourceId();

    void SetCrc(string id, string? text);

    // Each setter stores the row converted to the table's row type; a row of another type is stored as null.
    void SetInApp(string id, InAppStaticModel? row);
    void SetInGame(string id, InGameStaticModel? row);
    void SetResource(string id, ResourceStaticModel? row);
    void SetCharacter(string id, CharacterStaticModel? row);
    void SetLeveling(string id, LevelingStaticModel? row);
    void SetItem(string id, ItemStaticModel? row);
    void SetBuilding(string id, BuildingStaticModel? row);
    void SetInventory(string id, InventoryStaticModel? row);
    void SetGachaSpin(string id, GachaSpinStaticModel? row);
    void SetArena(string id, ArenaStaticModel? row);
    void SetQuestGroup(string id, QuestGroupStaticModel? row);
    void SetQuest(string id, QuestStaticModel? row);
    void SetChest(string id, ChestStaticModel? row);

    string GetSerializedInAppData();
    string GetSerializedInGameData();
    string GetSerializedResourceData();
    string GetSerializedCharacterData();
    string GetSerializedLevelingData();
    string GetSerializedItemData();
    string GetSerializedBuildingData();
    string GetSerializedInventoryData();
    string GetSerializedConfigurationData();
    string GetSerializedGachaSpinData();
    string GetSerializedArenaData();
    string GetSerializedQuestGroupData();
    string GetSerializedQuestData();
    string GetSerializedChestData();

    /// <summary>Empties every table; the preferences and the services stay.</summary>
    void Clear();

    /// <summary>
    /// Fills <paramref name="target"/> from the built-in copy of the game-data text or from the cached copy, when
    /// its MD5 equals <paramref name="crc"/>. False asks the caller to fetch the text.
    /// </summary>
    bool UseBundleInCache(object target, string bundleName, string crc);

    /// <summary>Fills <paramref name="target"/> from a fetched text and caches it for the next start.</summary>
    bool SetAndSave(object target, string bundleName, string crc, string content);
}
