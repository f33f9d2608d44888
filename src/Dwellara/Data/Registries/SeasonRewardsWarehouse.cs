/*
 * Binds the shared registry to ISeasonReward; SeasonsWarehouse enumerates such a registry to match
 * rewards.
 */
using Dwellara.Engine.Logging;
using Dwellara.Template.Seasons;

namespace Dwellara.Data.Registries;

/// <summary>The season rewards by id.</summary>
public class SeasonRewardsWarehouse : DataWarehouse<ISeasonReward>
{
    public SeasonRewardsWarehouse(ILog log)
        : base(log)
    {
    }
}
