using System;
using Dwellara.Data.Statistics;

namespace Dwellara.Game.Economy;

/// <summary>The current character's bonus stats: float counters of its statistics, saved in its slot.</summary>
public sealed class StatRepositoryToStatistics : IStatRepositoryService
{
    /// <summary>The injection id of this store.</summary>
    public const string Id = "Character";

    private readonly IStatisticsSystem _statistics;

    public StatRepositoryToStatistics(IStatisticsSystem statistics)
    {
        _statistics = statistics ?? throw new ArgumentNullException(nameof(statistics));
    }

    public float Get(string stat) => _statistics.GetFloat(stat);

    public void Set(string stat, float value) => _statistics.SetFloat(stat, value);

    public void Add(string stat, float value) => _statistics.AddFloat(stat, value);
}
