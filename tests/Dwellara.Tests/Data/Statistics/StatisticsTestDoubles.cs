using System.Collections.Generic;
using Dwellara.Data.Statistics;

namespace Dwellara.Tests.Data.Statistics;

/// <summary>Every change it was told of, as "kind id value" texts in order.</summary>
internal sealed class RecordingStatisticsListener : IStatisticsEventsListener
{
    public List<string> Changes { get; } = new();

    public void OnStatisticIntValueChanged(string id, int value) => Changes.Add(Line("int", id, value));

    public void OnStatisticDoubleValueChanged(string id, double value) => Changes.Add(Line("double", id, value));

    public void OnStatisticFloatValueChanged(string id, float value) => Changes.Add(Line("float", id, value));

    private static string Line(string kind, string id, object value) =>
        kind + " " + id + " " + System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Holds the model to load and keeps every model it was asked to save.</summary>
internal sealed class MemoryStatisticsStore : IStatisticsPersistentDataService
{
    public StatisticsSaveModel Stored { get; set; } = new();

    public List<StatisticsSaveModel> Saved { get; } = new();

    public StatisticsSaveModel LoadStatisticsPersistenceData() => Stored;

    public void SaveStatisticsPersistentData(StatisticsSaveModel saveModel) => Saved.Add(saveModel);
}
