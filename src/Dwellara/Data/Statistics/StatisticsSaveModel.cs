using System.Collections.Generic;

namespace Dwellara.Data.Statistics;

/// <summary>The saved counters; the JSON keys are the field names.</summary>
public sealed class StatisticsSaveModel
{
    public Dictionary<string, int> intValues = new();
    public Dictionary<string, double> doubleValues = new();
    public Dictionary<string, float> floatValues = new();
}
