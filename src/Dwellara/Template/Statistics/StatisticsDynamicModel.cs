using System.Globalization;

namespace Dwellara.Template.Statistics;

/// <summary>A server statistic of the player's state; member names are the JSON keys.</summary>
public class StatisticsDynamicModel
{
    public string? id;
    public int int_value;
    public string? string_value;

    public int GetIntValue() => int_value;

    /// <summary>The text value, or the integer value in decimal when the text is empty.</summary>
    public string GetStringValue() =>
        string.IsNullOrEmpty(string_value) ? int_value.ToString(CultureInfo.InvariantCulture) : string_value;
}
