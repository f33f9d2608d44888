/*
 * Attaches rewards to seasons by scanning the whole reward registry for matching ids, so the
 * rewards must be registered before a season is resolved.
 */
using System;
using Dwellara.Engine.Logging;
using Dwellara.Template.Seasons;

namespace Dwellara.Data.Registries;

/// <summary>The seasons by id; a season takes every reward whose id contains its prizes prefix.</summary>
public class SeasonsWarehouse : DataWarehouse<ISeason>
{
    public SeasonsWarehouse(IWarehouse<ISeasonReward> seasonRewardsWarehouse, ILog log)
        : base(log)
    {
        _seasonsWarehouse = seasonRewardsWarehouse ?? throw new ArgumentNullException(nameof(seasonRewardsWarehouse));
    }

    /// <summary>The season-reward registry.</summary>
    protected IWarehouse<ISeasonReward> _seasonsWarehouse { get; }

    public override bool ResolveReferences(ISeason model)
    {
        var prefix = model.PrizesPrefix;
        if (prefix is null)
            return true;
        foreach (var reward in _seasonsWarehouse)
        {
            // The match is case-sensitive and may fall anywhere in the id: "s3" matches
            // "gold_s3_1" but not "gold_S3_1". The HasReward check keeps a repeated pass from
            // adding a reward twice.
            if (reward.Id is { } id && id.Contains(prefix, StringComparison.Ordinal) && !model.HasReward(reward))
                model.AddReward(reward);
        }

        return true;
    }
}
