using System;
using System.Collections.Generic;
using Dwellara.Template.CombatLog;

namespace Dwellara.Template.Systems;

/// <summary>The player's fight history: refreshed from the server, read through filters.</summary>
public interface ICombatLogSystem
{
    /// <summary>Asks the server for the log; the callback hears whether it succeeded.</summary>
    void RefreshData(Action<bool>? onReply);

    /// <summary>The entries in registry order that pass the three filters, read as the caller walks.</summary>
    IEnumerable<ICombatLogEntry> FindEntries(string? context, EVictoryFilter victory, ETypeFilter type);
}
