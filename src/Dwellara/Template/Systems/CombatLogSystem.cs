using System;
using System.Collections.Generic;
using Dwellara.Data.Models;
using Dwellara.Server.Calls;
using Dwellara.Template.CombatLog;

namespace Dwellara.Template.Systems;

/// <summary>
/// The combat log: a refresh asks the server for the caller's own fights and, once the reply is merged into the
/// player's state, rebuilds the entry registry from it.
/// </summary>
public class CombatLogSystem : ICombatLogSystem
{
    private readonly CombatLogEntryWarehouse _warehouse;
    private readonly CombatLogEntryFactory _entryFactory;
    private readonly CallRefreshCombatLog.Factory _callFactory;
    private readonly IGameDynamicModel _dynamicModel;

    public CombatLogSystem(CombatLogEntryWarehouse warehouse, CombatLogEntryFactory entryFactory, CallRefreshCombatLog.Factory callFactory,
        IGameDynamicModel dynamicModel)
    {
        _warehouse = warehouse ?? throw new ArgumentNullException(nameof(warehouse));
        _entryFactory = entryFactory ?? throw new ArgumentNullException(nameof(entryFactory));
        _callFactory = callFactory ?? throw new ArgumentNullException(nameof(callFactory));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
    }

    public virtual void RefreshData(Action<bool>? onReply)
    {
        var call = _callFactory.Create();
        call.Call(_ =>
        {
            _warehouse.Rebuild(_dynamicModel, _entryFactory);
            onReply?.Invoke(true);
        }, _ => onReply?.Invoke(false));
    }

    /// <summary>Rebuilds the registry from what the player's state holds now (after a login, for instance).</summary>
    public void RebuildFromState() => _warehouse.Rebuild(_dynamicModel, _entryFactory);

    public virtual IEnumerable<ICombatLogEntry> FindEntries(string? context, EVictoryFilter victory, ETypeFilter type)
    {
        foreach (var entry in _warehouse)
        {
            if (!string.IsNullOrEmpty(context) && !string.Equals(entry.Context, context, StringComparison.Ordinal))
                continue;
            if (victory == EVictoryFilter.Victory && !entry.IsVictory || victory == EVictoryFilter.Defeat && !entry.IsDefeat)
                continue;
            if (type == ETypeFilter.Defense && !entry.IsDefense || type == ETypeFilter.Attack && entry.IsDefense)
                continue;
            yield return entry;
        }
    }
}
