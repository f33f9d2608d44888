/*
 * Carries one design record to the providers and keeps the caller's dictionary and list by
 * reference, so later changes to them show in the event.
 */
using System.Collections.Generic;

namespace Dwellara.Services.Analytics;

/// <summary>A named game event with optional categories, parameters and value.</summary>
public class DesignEvent : IEvent
{
    public string Name;
    /// <summary>
    /// Null means no value, which differs from 0.
    /// </summary>
    public float? Value;
    public IDictionary<string, string>? Parameters;
    public IList<string>? Categories;

    public DesignEvent(string name, IDictionary<string, string>? parameters = null, IList<string>? categories = null, float? value = null)
    {
        Name = name;
        Parameters = parameters;
        Categories = categories;
        Value = value;
    }
}
