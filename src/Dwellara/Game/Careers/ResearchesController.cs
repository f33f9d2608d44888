/*
 * Sells skill levels and passes on what each one does. Initialize must supply the statistics
 * before the first LevelUpResearch. A purchase finds the skill in the model's unlocked tiers,
 * checks level and money, raises the level, applies the effect, charges the price, counts the
 * upgrade and reports the new level. Gifts, houses and characters go out through the optional
 * listener; other effects go to the stat service. The skill objects belong to the career model, so
 * a level raised here shows there at once.
 */
using System;
using System.Globalization;
using Dwellara.Data.Currency;
using Dwellara.Data.Statistics;
using Dwellara.Game.Economy;
using Dwellara.Game.GameData;
using Dwellara.Game.Statistics;
using Dwellara.Kernel.Utils;

namespace Dwellara.Game.Careers;

/// <summary>Finds, prices and levels up the skills of the unlocked tiers, and applies what each level does.</summary>
public sealed class ResearchesController
{
    /// <summary>What a skill level-up reports.</summary>
    public interface IEventsListener
    {
        void OnResearchFirstLevelReached(string researchId, int level);
        void OnResearchUpgraded(string researchId, int level);
        void OnResearchMaxLevelReached(string researchId, int level);
        void OnGiftDecoration(string decorationId);
        void OnGiftCustomPart(string customPartId);
        void OnHouseUnlocked(ResearchDynamicModel research);
        void OnCharacterUnlocked(ResearchDynamicModel research);
    }

    private readonly CareerDynamicModel _model;
    private readonly ICurrencyController _currencyController;
    /// <summary>
    /// Null is allowed: levels are still bought and charged, but gifts, unlocks and reports then
    /// reach nobody.
    /// </summary>
    private readonly IEventsListener? _listener;
    private readonly ICareerUpdateStatService _updateStatService;
    private IStatisticsSystem? _statisticsSystem;

    public ResearchesController(CareerDynamicModel model, ICurrencyController currencyController, IEventsListener? listener,
        ICareerUpdateStatService updateStatService)
    {
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _listener = listener;
        _updateStatService = updateStatService ?? throw new ArgumentNullException(nameof(updateStatService));
    }

    public void Initialize(IStatisticsSystem statisticsSystem) =>
        _statisticsSystem = statisticsSystem ?? throw new ArgumentNullException(nameof(statisticsSystem));

    /// <summary>The skill from the first unlocked tier holding that id; skills of passed tiers stay buyable.</summary>
    public ResearchDynamicModel? GetResearch(string researchId)
    {
        foreach (var tier in _model.unlockedTiers)
        {
            if (tier.GetResearch(researchId) is { } research)
                return research;
        }
        return null;
    }

    public bool HasResearch(string researchId) => GetResearch(researchId) is not null;

    /// <summary>
    /// False for an id that no unlocked tier holds, for a skill at its top level, or when the money
    /// falls short.
    /// </summary>
    public bool CanLevelUpResearch(string researchId) =>
        GetResearch(researchId) is { } research && research.CanLevelUp() && _currencyController.CanAffordMoneyPrice(research.GetLevelUpPrice());

    /// <summary>Buys one level: the effect first, then the price, then the upgrade count and the report.</summary>
    public bool LevelUpResearch(string researchId)
    {
        // Checked before anything changes, so a missing Initialize throws without a level gained
        // or money spent.
        var statistics = _statisticsSystem ?? throw new InvalidOperationException("The skills have no statistics: call Initialize first.");
        if (!CanLevelUpResearch(researchId))
            return false;
        var research = GetResearch(researchId)!;
        // Read before LevelUp, because the price grows with the level: from 100 with a factor of
        // 0.5, the first level costs 100, while a later read would charge 150.
        var price = research.GetLevelUpPrice();
        if (!research.LevelUp())
            return false;

        ApplyResearchEffect(research);
        _currencyController.SpendMoney(price);

        // TiersController compares this same counter with a tier's requiredUpgrades, so buying
        // skills counts towards promotion.
        statistics.AddInt(StatisticsConstants.IMPROVEMENTS_COUNT, 1);
        Debug.Log("#research# UPGRADE_COUNT=" + statistics.GetInt(StatisticsConstants.IMPROVEMENTS_COUNT).ToString(CultureInfo.InvariantCulture));

        // The first level is tested first, so a skill with a MaxLevel of 1 reports
        // OnResearchFirstLevelReached and not OnResearchMaxLevelReached.
        var level = research.Level;
        if (level == 1)
            _listener?.OnResearchFirstLevelReached(research.StaticId, level);
        else if (level == research.MaxLevel)
            _listener?.OnResearchMaxLevelReached(research.StaticId, level);
        else
            _listener?.OnResearchUpgraded(research.StaticId, level);
        return true;
    }

    /// <summary>
    /// Applies one level's worth of effect without checking or changing level or money; calling it
    /// again repeats the gift or the addition.
    /// </summary>
    public void ApplyResearchEffect(ResearchDynamicModel research)
    {
        ArgumentNullException.ThrowIfNull(research);
        switch (research.StatToImprove)
        {
            case ResearchStaticModel.GetDecoration:
                _listener?.OnGiftDecoration(research.ObjectId ?? "");
                break;
            case ResearchStaticModel.GetCustomization:
                _listener?.OnGiftCustomPart(research.ObjectId ?? "");
                break;
            case ResearchStaticModel.HouseUnlocked:
                _listener?.OnHouseUnlocked(research);
                break;
            case ResearchStaticModel.GlobalCharactersUnlocked:
                _listener?.OnCharacterUnlocked(research);
                break;
            default:
                // Sends the factor once per level bought, so three levels at 0.1 send it three
                // times.
                _updateStatService.AddToStat(research.StatToImprove ?? "", research.StatImproveFactor);
                break;
        }
    }
}
