using System;
using System.Collections.Generic;
using Dwellara.Data.Entities;
using Dwellara.Data.Quests;
using Dwellara.Shared.Rules.Buildings;
using Dwellara.Template.CombatLog;
using Dwellara.Template.Inbox;
using Dwellara.Template.Progress;
using Dwellara.Template.Sales;
using Dwellara.Template.Statistics;

namespace Dwellara.Data.Models;

/// <summary>The player's state as the server sends it, merged in place from each reply's "dynamicData".</summary>
public interface IGameDynamicModel
{
    IReadOnlyList<string> Players { get; }

    /// <summary>A new list of every character id except the literal "MAIN_PLAYER".</summary>
    IReadOnlyList<string> Characters { get; }

    IReadOnlyList<string> Items { get; }
    IReadOnlyList<string> Buildings { get; }
    IReadOnlyList<string> Inventories { get; }
    IReadOnlyList<string> Progress { get; }
    IReadOnlyList<string> Quests { get; }
    IReadOnlyList<string> QuestsGroups { get; }
    IReadOnlyList<string> Statistics { get; }
    IReadOnlyList<string> Sales { get; }
    IReadOnlyList<string> IncrementalSales { get; }
    IReadOnlyList<string> PlayerChests { get; }
    IReadOnlyList<string> FreeChests { get; }

    /// <summary>The ids of the player's combat-log entries, in the server's order.</summary>
    IReadOnlyList<string> CombatLog { get; }

    // Lookups give null for an absent id, without any report.
    PlayerDynamicModel? GetPlayer(string id);
    CharacterDynamicModel? GetCharacter(string id);
    ItemDynamicModel? GetItem(string id);
    BuildingDynamicModel? GetBuilding(string id);
    InventoryDynamicModel? GetInventory(string id);

    /// <summary>The first inventory in table order of that template; null when none.</summary>
    InventoryDynamicModel? GetInventoryByTemplateId(string templateId);

    ProgressDynamicModel? GetProgressByTemplateId(string templateId);

    /// <summary>The progress's <c>currentLevel</c>, or -1 when there is none.</summary>
    int GetProgressLevel(string templateId);

    QuestDynamicModel? GetQuest(string id);
    QuestGroupDynamicModel? GetQuestGroup(string id);
    StatisticsDynamicModel? GetStatistic(string id);
    InBoxModel? GetInbox();
    SaleDynamicModel? GetSale(string id);
    IncrementalSaleDynamicModel? GetIncrementalSale(string id);
    ChestDynamicModel? GetPlayerChest(string id);
    ChestDynamicModel? GetFreeChest(string id);
    CombatLogEntryDynamicModel? GetCombatLogEntry(string id);

    /// <summary>The character under <c>main_player_id</c>.</summary>
    CharacterDynamicModel? GetMainCharacter();

    BuildingDynamicModel?[] GetBuildingsArray();

    // Stores convert the row to the table's state type; a row of another type is stored as null.
    void SetPlayer(string id, PlayerDynamicModel? row);
    void SetCharacter(string id, CharacterDynamicModel? row);
    void SetItem(string id, ItemDynamicModel? row);
    void SetBuilding(string id, BuildingDynamicModel? row);
    void SetInventory(string id, InventoryDynamicModel? row);
    void SetProgress(string id, ProgressDynamicModel? row);
    void SetQuest(string id, QuestDynamicModel? row);
    void SetQuestsGroup(string id, QuestGroupDynamicModel? row);
    void SetStatistic(string id, StatisticsDynamicModel? row);
    void SetSale(string id, SaleDynamicModel? row);
    void SetIncrementalSale(string id, IncrementalSaleDynamicModel? row);
    void SetPlayerChest(string id, ChestDynamicModel? row);
    void SetFreeChest(string id, ChestDynamicModel? row);

    // Removes of an absent id do nothing.
    void RemovePlayer(string id);
    void RemoveCharacter(string id);
    void RemoveItem(string id);
    void RemoveBuilding(string id);
    void RemoveInventory(string id);
    void RemoveProgress(string id);
    void RemoveQuest(string id);
    void RemoveQuestsGroup(string id);
    void RemoveStatistic(string id);
    void RemoveSale(string id);
    void RemoveIncrementalSale(string id);
    void RemovePlayerChest(string id);
    void RemoveFreeChest(string id);

    int GetPlayerCount();
    int GetCharacterCount();
    int GetItemCount();
    int GetBuildingCount();
    int GetInventoryCount();
    int GetProgressCount();
    int GetQuestsCount();
    int GetQuestsGroupsCount();
    int GetStatisticsCount();
    int GetSalesCount();
    int GetIncrementalSalesCount();
    int GetPlayerChestsCount();
    int GetFreeChestsCount();

    string GetSerializedPlayerData();
    string GetSerializedCharacterData();
    string GetSerializedItemsData();
    string GetSerializedBuildingsData();
    string GetSerializedInventoryData();
    string GetSerializedProgressData();
    string GetSerializedQuestsData();
    string GetSerializedQuestsGroupsData();
    string GetSerializedStatisticsData();
    string GetSerializedSalesData();
    string GetSerializedIncrementalSalesData();
    string GetSerializedPlayerChestData();
    string GetSerializedFreeChestData();

    // Typed reads of a game variable; an absent name gives the default without a log line.
    long GetVariableLong(string name, long defaultValue);
    string? GetVariableString(string name, string? defaultValue);
    DateTime GetVariableDateTime(string name, DateTime defaultValue);
    double GetVariableDouble(string name, double defaultValue);
    IVariableImage? GetVariableSprite(string name, IVariableImage? defaultValue);

    /// <summary>The game-variable table itself.</summary>
    OrderedDictionary<string, GameVariableModel?> GetGameVariables();

    /// <summary>A lazy walk of the live table: the variables whose id begins with the prefix, in table order.</summary>
    IEnumerable<GameVariableModel> GetVariablesStartingWith(string prefix);

    /// <summary>Does nothing: the model is never written by itself.</summary>
    void Save();

    /// <summary>Empties every table, the main character's included; the main id and the replaced objects stay.</summary>
    void Clear();
}
