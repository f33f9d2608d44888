/*
 * Shows one fight of the player's log through an entry that points at its row and copies nothing.
 * CombatLogEntryFactory makes the entry with a log but no row, so AssociateWith has to hand it one
 * before the fight can be read; CombatLogEntryWarehouse.Rebuild does this before it registers the
 * entry. The properties then read the row each time they are asked, so a change to the row shows
 * through at once.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Engine.Logging;

namespace Dwellara.Template.CombatLog;

/// <summary>A combat-log entry over its row of the player's state.</summary>
public class CombatLogEntry : ICombatLogEntry
{
    private readonly ILog _log;

    public CombatLogEntry(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public CombatLogEntryDynamicModel? Data { get; private set; }

    public virtual void AssociateWith(CombatLogEntryDynamicModel data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    /// <summary>
    /// Reading goes through Data and gives the empty text when there is no row or its id is null,
    /// while writing goes through Required and throws without a row. The warning in
    /// GetOpponentClanVisual can therefore read Id at any time.
    /// </summary>
    public virtual string Id
    {
        get => Data?.id ?? "";
        set => Required.id = value;
    }

    public virtual int Time => Required.time;
    public virtual string? OpponentId => Required.opponentId;
    public virtual string? OpponentNick => Required.opponentNick;
    public virtual int OpponentElo => Required.opponentElo;
    public virtual int OpponentLevel => Required.opponentLevel;
    public virtual string? OpponentClanId => Required.opponentClanId;
    public virtual string? OpponentClanName => Required.opponentClanName;
    public virtual IEnumerable<string> OpponentClanVisualElements => Required.opponentClanVisuals?.Keys ?? Enumerable.Empty<string>();
    public virtual string? Context => Required.context;
    public virtual bool IsVictory => Required.isVictory;
    public virtual bool IsDefeat => !Required.isVictory;
    public virtual int EloDelta => Required.eloDelta;
    public virtual IEnumerable<string> ResourceIds => Required.resourceDeltas?.Keys ?? Enumerable.Empty<string>();
    public virtual IEnumerable<string> ItemIds => Required.itemDeltas?.Keys ?? Enumerable.Empty<string>();
    public virtual bool IsDefense => Required.isDefense;
    public virtual bool IsAttack => !Required.isDefense;
    public virtual bool IsRevenge => Required.isRevenge;
    public virtual bool IsRevengeAvailable => Required.isRevengeAvailable;

    /// <summary>
    /// A null element id skips the row and ends in the warning; a key that is present with a null
    /// value gives the empty text without one.
    /// </summary>
    public virtual string GetOpponentClanVisual(string elementId)
    {
        if (elementId is not null && Required.opponentClanVisuals is { } visuals && visuals.TryGetValue(elementId, out var value))
            return value ?? "";
        _log.Warning("No visual element " + elementId + " found in combat log entry " + Id + " for the opponents clan.");
        return "";
    }

    /// <summary>
    /// With a row of { "wood": -50 }, "wood" gives -50 and "stone" gives 0. A null id gives 0
    /// before Required is reached, so it does not throw even without a row.
    /// </summary>
    public virtual int GetResourceDelta(string resourceId) =>
        resourceId is not null && Required.resourceDeltas is { } deltas && deltas.TryGetValue(resourceId, out var delta) ? delta : 0;

    public virtual int GetItemDelta(string itemId) =>
        itemId is not null && Required.itemDeltas is { } deltas && deltas.TryGetValue(itemId, out var delta) ? delta : 0;

    /// <summary>
    /// Turns a read that comes too early into an error that names the missing call, where a default
    /// value would pass for real fight data.
    /// </summary>
    private CombatLogEntryDynamicModel Required => Data ?? throw new InvalidOperationException("The combat-log entry has no data yet: call AssociateWith first.");
}

/// <summary>Makes empty combat-log entries.</summary>
public class CombatLogEntryFactory
{
    private readonly ILog _log;

    public CombatLogEntryFactory(ILog log)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public virtual ICombatLogEntry Create() => new CombatLogEntry(_log);
}

/// <summary>
/// None is 0, so a filter field that was never set holds it.
/// </summary>
public enum EVictoryFilter
{
    None = 0,
    Victory = 1,
    Defeat = 2,
}

public enum ETypeFilter
{
    None = 0,
    Attack = 1,
    Defense = 2,
}
