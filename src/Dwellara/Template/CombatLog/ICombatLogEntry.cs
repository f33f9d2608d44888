using System.Collections.Generic;
using Dwellara.Kernel.Utils;

namespace Dwellara.Template.CombatLog;

/// <summary>One entry of the combat log.</summary>
public interface ICombatLogEntry : IModel
{
    CombatLogEntryDynamicModel? Data { get; }

    int Time { get; }
    string? OpponentId { get; }
    string? OpponentNick { get; }
    int OpponentElo { get; }
    int OpponentLevel { get; }
    string? OpponentClanId { get; }
    string? OpponentClanName { get; }
    IEnumerable<string> OpponentClanVisualElements { get; }
    string? Context { get; }
    bool IsVictory { get; }
    bool IsDefeat { get; }
    int EloDelta { get; }
    IEnumerable<string> ResourceIds { get; }
    IEnumerable<string> ItemIds { get; }
    bool IsDefense { get; }
    bool IsAttack { get; }
    bool IsRevenge { get; }
    bool IsRevengeAvailable { get; }

    /// <summary>The element's value; the empty text (and a warning) when the entry has none.</summary>
    string GetOpponentClanVisual(string elementId);

    /// <summary>The change of the resource; 0 when absent.</summary>
    int GetResourceDelta(string resourceId);

    /// <summary>The change of the item; 0 when absent.</summary>
    int GetItemDelta(string itemId);

    void AssociateWith(CombatLogEntryDynamicModel data);
}
