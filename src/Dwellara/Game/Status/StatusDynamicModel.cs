/*
 * Pairs the fixed level data with plain mutable results; nothing here recalculates, so code that
 * changes statusPoints must also update the total, level and progress.
 */
using System;
using System.Collections.Generic;
using Dwellara.Game.GameData;

namespace Dwellara.Game.Status;

/// <summary>The placed decorations' raw points per area, and the level and progress they give.</summary>
public sealed class StatusDynamicModel
{
    public StatusDynamicModel(StatusStaticModel staticModel)
    {
        StaticModel = staticModel ?? throw new ArgumentNullException(nameof(staticModel));
    }

    public StatusStaticModel StaticModel { get; }

    public readonly OrderedDictionary<string, double> statusPoints = new();
    public int currentLevel;
    public float nextLevelProgress;
    public double totalStatusPoints;

    /// <summary>
    /// Level data without a table reads as an empty list, so looping needs no null check but
    /// indexing needs a bounds check.
    /// </summary>
    public IReadOnlyList<double> PointsPerLevel => StaticModel.points_per_level ?? Array.Empty<double>();

    public int MaxLevel => StaticModel.max_level;
}
