/*
 * Keeps the status points per career area in an in-memory model and derives the total, the level
 * and the progress from them. Initialize builds the model from the placed decorations;
 * AddStatusPoints, RemoveStatusPoints and ResetStatus then change the raw points, and each ends in
 * RecalculateStatus, which applies bonuses, finds the level, updates the highest-level statistic
 * and notifies the bus. Save writes out just the level, because the points are rebuilt from the
 * decorations. Initialize must run before any operation that works on the model, or RequireModel
 * throws.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Dwellara.Data.Statistics;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Statistics;
using Dwellara.Kernel.Messaging;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.Status;

/// <summary>
/// The character's status: the placed decorations' points per career area, raised by the status bonuses, the own
/// area's counting twice, turned into a level by the thresholds table. Every change is announced on the bus.
/// </summary>
public sealed class StatusSystem
{
    public const string STATIC_ID = StatusStaticModel.DefaultId;

    /// <summary>The progress text at the highest level.</summary>
    public const string MaxLevelText = "MAX";

    private readonly IMessageBus _messageBus;
    private readonly SlotSystem _slotSystem;
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly BonusSystem _bonusSystem;
    private readonly IPlacedDecorations _decorationSystem;
    private readonly IStatisticsSystem _statisticsSystem;
    private readonly IHouseCallToAction? _houseSystem;
    /// <summary>
    /// One instance is refilled by Set for each notification, so a handler should copy the values
    /// out instead of keeping the reference.
    /// </summary>
    private readonly StatusChangedEvent _statusChangedEvent = new(0, 0);
    private StatusDynamicModel? _model;

    /// <param name="houseSystem">The house screen's call to action; absent until there is a house system.</param>
    public StatusSystem(IMessageBus messageBus, SlotSystem slotSystem, DwellaraGameStaticModel gameStaticModel, BonusSystem bonusSystem,
        IPlacedDecorations decorationSystem, IStatisticsSystem statisticsSystem, IHouseCallToAction? houseSystem = null)
    {
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _decorationSystem = decorationSystem ?? throw new ArgumentNullException(nameof(decorationSystem));
        _statisticsSystem = statisticsSystem ?? throw new ArgumentNullException(nameof(statisticsSystem));
        _houseSystem = houseSystem;
    }

    /// <summary>The model; none before <see cref="Initialize"/> and after <see cref="Dispose"/>.</summary>
    public StatusDynamicModel? Model => _model;

    /// <summary>Rebuilds the status from the decorations placed now.</summary>
    /// <exception cref="InvalidOperationException">The game data has no "STATUS_0" row.</exception>
    public void Initialize()
    {
        if (!_gameStaticModel.statusDictionary.TryGetValue(STATIC_ID, out var row) || row is null)
            throw new InvalidOperationException("The game data has no status row '" + STATIC_ID + "'.");
        // The model has to be assigned before the decorations are added, because AddStatusPoints
        // reaches it through RequireModel.
        _model = new StatusDynamicModel(row);
        AddStatusFromDecorationUsed();
        // Each counted decoration has already recalculated and notified, so three of them give
        // four notifications here. This last call matters when none is counted: the level is still
        // computed and announced.
        RecalculateStatus();
    }

    /// <summary>
    /// Drops the points without saving, so Save has to come first if the level is to be kept.
    /// </summary>
    public void Dispose() => _model = null;

    /// <summary>Writes the level into the slot's production summary.</summary>
    public void Save()
    {
        var model = RequireModel();
        var slot = _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No working slot to save the status into.");
        (slot.simulatorModel ??= new SummaryPersistentModel()).statusLevel = model.currentLevel;
    }

    public void ResetStatus()
    {
        RequireModel().statusPoints.Clear();
        AddStatusFromDecorationUsed();
        RecalculateStatus();
    }

    public void AddStatusPoints(string areaId, double amount)
    {
        ArgumentNullException.ThrowIfNull(areaId);
        var points = RequireModel().statusPoints;
        // Raw points are stored and bonuses are applied only on recalculation, so a changed bonus
        // takes effect at the next one. An area not seen before starts from 0.
        points[areaId] = points.GetValueOrDefault(areaId) + amount;
        RecalculateStatus();
    }

    /// <summary>Never below 0; an area without points changes nothing but is still recalculated and announced.</summary>
    public void RemoveStatusPoints(string areaId, double amount)
    {
        ArgumentNullException.ThrowIfNull(areaId);
        var points = RequireModel().statusPoints;
        if (points.TryGetValue(areaId, out var current))
            points[areaId] = Math.Max(0, current - amount);
        RecalculateStatus();
    }

    public void RecalculateStatus()
    {
        var model = RequireModel();
        // Null without a working slot or a chosen career; then no area matches and nothing is
        // doubled.
        var careerArea = _slotSystem.SlotPersistentModel?.career?.areaId;

        double total = 0;
        foreach (var (area, points) in model.statusPoints)
        {
            // The doubling comes after the bonus. With bonused values of 10 in another area and 15
            // in the own area, the total is 10 + 30 = 40.
            var value = _bonusSystem.GetStatusForArea(points, area);
            total += string.Equals(area, careerArea, StringComparison.Ordinal) ? value * 2 : value;
        }
        model.totalStatusPoints = total;

        var thresholds = model.PointsPerLevel;
        var count = 0;
        // Counts thresholds from the start and stops at the first one not reached, so the table
        // must be in ascending order. Reaching a threshold exactly is enough: with 10, 30, 60 and
        // a total of 30 the level is 2. Level n therefore begins at thresholds[n - 1].
        while (count < thresholds.Count && total >= thresholds[count])
            count++;
        model.currentLevel = Math.Min(count, model.MaxLevel);

        // The top level has no next threshold to measure against. The other branch reads
        // thresholds[currentLevel], which needs MaxLevel to be no greater than the number of
        // thresholds.
        if (model.currentLevel >= model.MaxLevel)
        {
            model.nextLevelProgress = 0;
        }
        else
        {
            // Level 0 starts from 0 points. With thresholds 10 and 30 and a total of 15, the level
            // is 1 and the progress (15 - 10) / (30 - 10) = 0.25.
            var previous = model.currentLevel == 0 ? 0 : thresholds[model.currentLevel - 1];
            var next = thresholds[model.currentLevel];
            model.nextLevelProgress = (float)((total - previous) / (next - previous));
        }

        Debug.Log("#Status# Level: " + model.currentLevel.ToString(CultureInfo.InvariantCulture) + " - Points: " + total.ToString(CultureInfo.InvariantCulture));

        // The statistic only rises here: losing points and regaining the same level neither writes
        // it nor repeats the house check.
        if (_statisticsSystem.GetInt(StatisticsConstants.MAX_LEVEL) < model.currentLevel)
        {
            _statisticsSystem.SetInt(StatisticsConstants.MAX_LEVEL, model.currentLevel);
            _houseSystem?.CheckCTA();
        }

        // Sent last, so a handler that calls the getters sees the same level and progress as the
        // event carries.
        _statusChangedEvent.Set(model.nextLevelProgress, model.currentLevel);
        _messageBus.Notify(_statusChangedEvent);
    }

    public int GetStatusLevel() => RequireModel().currentLevel;

    public float GetStatusNextLevelProgress() => RequireModel().nextLevelProgress;

    /// <summary>A catalogue row's points with its set's area bonuses, without the own area's doubling.</summary>
    public double GetDecorationStatus(DecorationStaticModel staticModel)
    {
        // Needs no model, so it also works before Initialize. A decoration without an area still
        // goes through the bonus system here, whereas AddStatusFromDecorationUsed skips it.
        ArgumentNullException.ThrowIfNull(staticModel);
        return _bonusSystem.GetStatusForArea(staticModel.statusPoints, AreaOfSet(staticModel) ?? "");
    }

    /// <summary>"MAX" at the highest level, else the points gained since this level over those between it and the next, truncated.</summary>
    public string GetNextLevelProgressFormatted()
    {
        var model = RequireModel();
        if (model.currentLevel >= model.MaxLevel)
            return MaxLevelText;
        var thresholds = model.PointsPerLevel;
        var previous = model.currentLevel == 0 ? 0 : thresholds[model.currentLevel - 1];
        var next = thresholds[model.currentLevel];
        // Both differences are truncated separately: a total of 15.7 between thresholds 10 and 30
        // reads "5/20".
        var gained = (long)(model.totalStatusPoints - previous);
        var needed = (long)(next - previous);
        return gained.ToString(CultureInfo.InvariantCulture) + "/" + needed.ToString(CultureInfo.InvariantCulture);
    }

    private void AddStatusFromDecorationUsed()
    {
        // An id that is listed twice counts twice. Ids that can't be resolved are logged and
        // skipped, so one bad entry doesn't stop the rebuild.
        foreach (var staticId in _decorationSystem.GetDecorationUsed())
        {
            if (!_gameStaticModel.decorations.TryGetValue(staticId, out var decoration) || decoration is null)
            {
                Debug.LogError("#Status# The placed decoration " + staticId + " is not in the game data; it counts nothing");
                continue;
            }
            var area = AreaOfSet(decoration);
            if (area is null)
            {
                Debug.LogError("#Status# The decoration " + staticId + " has no set with an area; it counts nothing");
                continue;
            }
            AddStatusPoints(area, decoration.statusPoints);
        }
    }

    /// <summary>
    /// Null when the decoration names no set, the set id is unknown, or the set has no area.
    /// </summary>
    private string? AreaOfSet(DecorationStaticModel decoration) =>
        decoration.set is { } setId && _gameStaticModel.decorationSets.TryGetValue(setId, out var set) ? set?.area : null;

    private StatusDynamicModel RequireModel() =>
        _model ?? throw new InvalidOperationException("The status is not initialised.");
}
