/*
 * Keeps the ordered tier rows of the model's area and grows the model's list of unlocked tiers.
 * LoadStaticModels must run first: until then the tables are empty and no tier is found.
 * TryUnlockTier checks the requirements, builds the tier with fresh skills and moves the current
 * index; ForceUnlockTiersUntilIndex fills the list without those checks. A tier index is a
 * position in the sorted list and is compared with the number of unlocked tiers, so both lists
 * must follow the same order.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.Data.Statistics;
using Dwellara.Game.GameData;
using Dwellara.Game.Statistics;
using Dwellara.Game.Status;

namespace Dwellara.Game.Careers;

/// <summary>The area's tiers in order, and promotion to the next one once status, skill upgrades and popularity suffice.</summary>
public sealed class TiersController
{
    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly StatusSystem _statusSystem;
    private readonly IStatisticsSystem _statisticsSystem;
    private readonly IPopularitySource? _partySystem;
    private readonly CareerDynamicModel _model;

    private List<TierStaticModel> _careerTierList = new();
    private IReadOnlyDictionary<string, ResearchStaticModel> _researchStaticModels = new Dictionary<string, ResearchStaticModel>();
    private IReadOnlyDictionary<string, TierStaticModel> _tierStaticModels = new Dictionary<string, TierStaticModel>();

    /// <param name="partySystem">The parties; without them popularity is 0.</param>
    public TiersController(CareerDynamicModel model, DwellaraGameStaticModel gameStaticModel, StatusSystem statusSystem,
        IStatisticsSystem statisticsSystem, IPopularitySource? partySystem)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _statusSystem = statusSystem ?? throw new ArgumentNullException(nameof(statusSystem));
        _statisticsSystem = statisticsSystem ?? throw new ArgumentNullException(nameof(statisticsSystem));
        _partySystem = partySystem;
    }

    /// <summary>The current area's tier rows, by tier order.</summary>
    public IReadOnlyList<TierStaticModel> CareerTierList => _careerTierList;

    /// <summary>
    /// The tables are fetched first because SetCareerTierList filters _tierStaticModels.
    /// </summary>
    public void LoadStaticModels()
    {
        _tierStaticModels = _gameStaticModel.GetTiers();
        _researchStaticModels = _gameStaticModel.GetResearches();
        SetCareerTierList();
    }

    /// <summary>
    /// Must run again after the model's areaId changes. It replaces the list instead of editing it,
    /// so a CareerTierList reference taken earlier keeps the former rows. Area ids must match in
    /// case too.
    /// </summary>
    public void SetCareerTierList() =>
        _careerTierList = _tierStaticModels.Values
            .Where(t => t is not null && string.Equals(t.areaId, _model.areaId, StringComparison.Ordinal))
            .OrderBy(t => t.tier)
            .ToList();

    /// <summary>None below 0 or past the end.</summary>
    public TierStaticModel? GetTier(int tierIndex) =>
        tierIndex >= 0 && tierIndex < _careerTierList.Count ? _careerTierList[tierIndex] : null;

    public TierStaticModel? GetTierStaticModel(string? staticId) =>
        staticId is not null && _tierStaticModels.TryGetValue(staticId, out var tier) ? tier : null;

    /// <summary>A tier not reached yet, whose requirements are met.</summary>
    public bool CanUnlockTier(int tierIndex) =>
        GetTier(tierIndex) is { } tier && tierIndex >= _model.unlockedTiers.Count && AreTierRequirementsMet(tier);

    /// <summary>
    /// False for a null tier. Otherwise all three minimums must hold, and equalling one is enough:
    /// a requiredUpgrades of 5 passes at 5 improvements.
    /// </summary>
    public bool AreTierRequirementsMet(TierStaticModel? tier)
    {
        if (tier is null)
            return false;
        // Without a party system, only a requiredPopularity of 0 or less can pass.
        return _statusSystem.GetStatusLevel() >= tier.requiredStatus
            && _statisticsSystem.GetInt(StatisticsConstants.IMPROVEMENTS_COUNT) >= tier.requiredUpgrades
            && (_partySystem?.GetCurrentPopularity() ?? 0f) >= tier.requiredPopularity;
    }

    public bool TryUnlockTier(int tierIndex)
    {
        // With two tiers unlocked, indexes 0 and 1 are refused as already held, and index 2 goes
        // on to the requirements.
        if (!CanUnlockTier(tierIndex))
            return false;
        _model.unlockedTiers.Add(CreateTierDynamicModel(_careerTierList[tierIndex]));
        _model.currentTierIndex++;
        return true;
    }

    /// <summary>Unlocks, without requirements, every tier from those held up to <paramref name="currentTier"/>.</summary>
    public void ForceUnlockTiersUntilIndex(int currentTier)
    {
        // Starts at the first tier not held and stops at the end of the list: with 1 held, 3 rows
        // and a currentTier of 5, rows 1 and 2 are added. Unlike TryUnlockTier, it leaves
        // currentTierIndex as it is.
        for (var i = _model.unlockedTiers.Count; i <= currentTier && i < _careerTierList.Count; i++)
            _model.unlockedTiers.Add(CreateTierDynamicModel(_careerTierList[i]));
    }

    /// <exception cref="ArgumentException">The game data has no such tier.</exception>
    public TierDynamicModel CreateTierDynamicModel(string staticId) =>
        CreateTierDynamicModel(GetTierStaticModel(staticId)
            ?? throw new ArgumentException("The game data has no tier '" + staticId + "'.", nameof(staticId)));

    /// <summary>The tier with its skills at level 0; skill ids the game data lacks are left out.</summary>
    public TierDynamicModel CreateTierDynamicModel(TierStaticModel tier)
    {
        ArgumentNullException.ThrowIfNull(tier);
        var researches = new List<ResearchStaticModel>();
        // A tier without a skill list yields a tier with no skills rather than an exception.
        foreach (var id in tier.researches ?? Enumerable.Empty<string>())
        {
            if (id is not null && _researchStaticModels.TryGetValue(id, out var research) && research is not null)
                researches.Add(research);
        }
        // The skill objects are new on each call, so levels saved earlier return only through the
        // result's Load.
        return new TierDynamicModel(tier, researches);
    }
}
