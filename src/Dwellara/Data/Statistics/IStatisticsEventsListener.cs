namespace Dwellara.Data.Statistics;

/// <summary>Told of every set and add, with the value now stored.</summary>
public interface IStatisticsEventsListener
{
    void OnStatisticIntValueChanged(string id, int value);

    void OnStatisticDoubleValueChanged(string id, double value);

    void OnStatisticFloatValueChanged(string id, float value);
}
