using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Dwellara.Engine.Preferences;
using Dwellara.Services.Analytics;

namespace Dwellara.Game.Analytics;

/// <summary>
/// A milestone reached (DAY_3 under Retention). It is a design record, so every service that takes design records
/// keeps it; <see cref="Id"/> names it once per category.
/// </summary>
public sealed class MilestoneEvent : DesignEvent
{
    public MilestoneEvent(string name, string[] categories, float value)
        : base(name + "_" + value.ToString(CultureInfo.InvariantCulture), null, categories ?? throw new ArgumentNullException(nameof(categories)), value)
    {
        Id = string.Concat(categories.Select(c => c + "/")) + Name;
    }

    public string Id { get; }


    /// <summary>Whether it was sent before on this device; marks it sent.</summary>
    public bool HasBeenSentBefore(IPreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var sent = preferences.GetInt(Id, 0) == 1;
        preferences.SetInt(Id, 1);
        return sent;
    }
}
