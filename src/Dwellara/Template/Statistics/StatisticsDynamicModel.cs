namespace Dwellara.Template.Statistics;

/// <summary>A server statistic of the player's state.</summary>
public class StatisticsDynamicModel
{
    public string? id;
}
