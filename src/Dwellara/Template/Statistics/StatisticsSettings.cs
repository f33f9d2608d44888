using System.Collections.Generic;

namespace Dwellara.Template.Statistics;

/// <summary>The statistic keys the template knows of.</summary>
public sealed class StatisticsSettings
{
    public List<string> keys = new();
}
