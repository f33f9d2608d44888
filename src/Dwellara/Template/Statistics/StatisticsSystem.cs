/*
 * Adds to and reads the player's counters by id. The public methods go through Find, which decides
 * where a statistic comes from; an unknown id makes AddProgress throw, while the getters return
 * the caller's default.
 */
using System;
using Dwellara.Data.Models;
using Dwellara.Data.Registries;

namespace Dwellara.Template.Statistics;

/// <summary>
/// The template's statistics: a statistic is looked up in the registry first, then in the player's state (wrapped
/// for that one use, so changes land in the state's row).
/// </summary>
public class StatisticsSystem : IStatisticsProvider
{
    private readonly Statistic.Factory _factory;
    private readonly IWarehouse<Statistic> _warehouse;
    private readonly IGameDynamicModel _dynamicModel;

    public StatisticsSystem(Statistic.Factory factory, IWarehouse<Statistic> warehouse, IGameDynamicModel dynamicModel)
    {
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _warehouse = warehouse ?? throw new ArgumentNullException(nameof(warehouse));
        _dynamicModel = dynamicModel ?? throw new ArgumentNullException(nameof(dynamicModel));
    }

    public virtual void AddProgress(string statisticId, int amount)
    {
        var statistic = Find(statisticId) ?? throw new ArgumentException(
            "No statistic found with id " + statisticId + ". Make sure it's being created by the server and loaded in the game dynamic model during login/register.",
            nameof(statisticId));
        // Clamping keeps progress from falling: at 10, an amount of 4 gives 14 and -3 leaves 10.
        statistic.Data.int_value += Math.Max(amount, 0);
    }

    /// <summary>
    /// A statistic that exists with value 0 gives 0; the default is used only when none is found.
    /// </summary>
    public virtual int GetProgressValue(string statisticId, int defaultValue) => Find(statisticId)?.Data.int_value ?? defaultValue;

    public virtual string? GetProgressValueAsString(string statisticId, string? defaultValue) => GetProgressMessage(statisticId, defaultValue);

    /// <summary>
    /// A found statistic returns its text even when that is null, without falling back to the
    /// default or the integer value.
    /// </summary>
    public virtual string? GetProgressMessage(string statisticId, string? defaultValue) =>
        Find(statisticId) is { } statistic ? statistic.Data.string_value : defaultValue;

    private Statistic? Find(string statisticId)
    {
        if (statisticId is null)
            return null;
        if (_warehouse.Find(statisticId) is { } registered)
            return registered;
        // The new wrapper is not added to the registry, so the next lookup of this id wraps the
        // row again.
        return _dynamicModel.GetStatistic(statisticId) is { } row ? _factory.Create(row) : null;
    }
}
