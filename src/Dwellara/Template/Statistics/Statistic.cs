namespace Dwellara.Template.Statistics;

/// <summary>A statistic entity of the statistics registry.</summary>
public class Statistic
{
    public Statistic(StatisticsDynamicModel data)
    {
        Data = data;
    }

    public StatisticsDynamicModel Data { get; }
}
