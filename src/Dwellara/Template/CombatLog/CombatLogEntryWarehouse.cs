using System;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;
using Dwellara.Engine.Logging;

namespace Dwellara.Template.CombatLog;

/// <summary>The combat-log entries by id, rebuilt from the player's merged state.</summary>
public class CombatLogEntryWarehouse : DataWarehouse<ICombatLogEntry>
{
    public CombatLogEntryWarehouse(ILog log)
        : base(log)
    {
    }

    /// <summary>Empties the registry and fills it with one entry per row of the state's combat log, in its order.</summary>
    public void Rebuild(IGameDynamicModel dynamicModel, CombatLogEntryFactory factory)
    {
        ArgumentNullException.ThrowIfNull(dynamicModel);
        ArgumentNullException.ThrowIfNull(factory);
        Clear();
        foreach (var id in dynamicModel.CombatLog)
        {
            if (dynamicModel.GetCombatLogEntry(id) is not { } row)
                continue;
            var entry = factory.Create();
            entry.AssociateWith(row);
            Register(id, entry);
        }
        ResolvePending();
    }
}
