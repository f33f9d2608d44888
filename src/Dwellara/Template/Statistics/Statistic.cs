using System;
using Dwellara.Kernel.Utils;

namespace Dwellara.Template.Statistics;

/// <summary>A statistic entity over its row of the player's state.</summary>
public class Statistic : IModel
{
    public Statistic(StatisticsDynamicModel data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Id = data.id ?? "";
    }

    public StatisticsDynamicModel Data { get; }

    public string Id { get; set; }

    /// <summary>Makes statistics over a row of the player's state.</summary>
    public class Factory
    {
        public virtual Statistic Create(StatisticsDynamicModel data) => new(data);
    }
}
