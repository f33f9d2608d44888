/*
 * Binds the shared registry to Statistic and leaves all behaviour to the base class.
 */
using Dwellara.Engine.Logging;
using Dwellara.Template.Statistics;

namespace Dwellara.Data.Registries;

/// <summary>The server statistics by id.</summary>
public class StatisticsWarehouse : DataWarehouse<Statistic>
{
    public StatisticsWarehouse(ILog log)
        : base(log)
    {
    }
}
