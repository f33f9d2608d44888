using System;
using System.Collections.Generic;

namespace Dwellara.Game.Save;

/// <summary>Bonus stats shared by every character, by stat id.</summary>
public sealed class GlobalStatsPersistentModel
{
    public Dictionary<string, float> stats = new();

    /// <summary>0 for a stat never set.</summary>
    public float GetFloat(string statId)
    {
        ArgumentNullException.ThrowIfNull(statId);
        return stats.GetValueOrDefault(statId);
    }

    public void SetFloat(string statId, float amount)
    {
        ArgumentNullException.ThrowIfNull(statId);
        stats[statId] = amount;
    }

    /// <summary>A stat never set starts at <paramref name="amount"/>.</summary>
    public void AddFloat(string statId, float amount)
    {
        ArgumentNullException.ThrowIfNull(statId);
        stats[statId] = stats.GetValueOrDefault(statId) + amount;
    }
}
