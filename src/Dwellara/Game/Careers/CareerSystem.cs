/*
 * Runs the current character's career by joining three controllers, for the job, the researches
 * and the tiers, behind one class. Initialize builds them, fills the shared career model from the
 * working slot and sets the job; Tick then advances pay, and TryUnlockNextTier moves to the next
 * tier. The job and research controllers get this object as their listener, and its On... methods
 * pass news on to the outside listener, the bus, the gift receivers or the slot. Save writes the
 * model back and must come before Dispose, which drops it. Members that need the model or a
 * controller throw InvalidOperationException before Initialize.
 */
using System;
using System.Collections.Generic;
using Dwellara.Data.Currency;
using Dwellara.Data.Goals;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Logging;
using Dwellara.Game.Economy;
using Dwellara.Game.Events;
using Dwellara.Game.GameData;
using Dwellara.Game.Save;
using Dwellara.Game.Status;
using Dwellara.Kernel.Messaging;

namespace Dwellara.Game.Careers;

/// <summary>
/// The current character's career: its area, tiers and job. Pays the job's salary every in-game hour, promotes
/// through the tiers, sells skill levels, and writes the production summary offline earnings read.
/// </summary>
public sealed class CareerSystem : ResearchesController.IEventsListener, JobsController.IEventsListener, ICurrentJobSource
{
    /// <summary>The statistic counting every skill level bought.</summary>
    public const string UPGRADE_COUNT_STAT = Statistics.StatisticsConstants.IMPROVEMENTS_COUNT;

    private readonly DwellaraGameStaticModel _gameStaticModel;
    private readonly ICurrencyController _currencyController;
    private readonly SlotSystem _slotSystem;
    private readonly StatusSystem _statusSystem;
    private readonly IStatisticsSystem _statisticsSystem;
    private readonly ICareerUpdateStatService _updateStatService;
    private readonly BonusSystem _bonusSystem;
    private readonly IMessageBus _messageBus;
    private readonly IGoalsSystem _goalsSystem;
    private readonly ILog _log;
    private readonly IHouseMoveState? _gameplaySystem;
    private readonly IPopularitySource? _partySystem;
    private readonly IDecorationGiftReceiver? _decorationSystem;
    private readonly ICustomPartGiftReceiver? _customizationInventorySystem;
    private readonly IReceiveGiftPopup? _uiSystem;

    private JobsController? _jobsController;
    private ResearchesController? _researchesController;
    private TiersController? _tiersController;
    /// <summary>
    /// One instance shared with the research and tier controllers, so Load fills it in place; a new
    /// object put here would leave them working on the old one.
    /// </summary>
    private CareerDynamicModel? _model;
    /// <summary>
    /// Empty until Load fills it from the game data, and kept after Dispose.
    /// </summary>
    private IReadOnlyDictionary<string, CareerAreaStaticModel> _careerAreaStaticModels = new Dictionary<string, CareerAreaStaticModel>();
    /// <summary>
    /// Not touched by Initialize or Dispose, so it can be set before the career starts and outlives
    /// a restart.
    /// </summary>
    private ICareerSystemEventsListener? _listener;
    private bool _isInitialized;

    /// <param name="gameplaySystem">The house move; without it pay never pauses.</param>
    /// <param name="partySystem">The parties; without them popularity is 0.</param>
    /// <param name="decorationSystem">Where gifted decorations go.</param>
    /// <param name="customizationInventorySystem">Where uniforms and gifted parts go.</param>
    /// <param name="uiSystem">The gift popup.</param>
    public CareerSystem(DwellaraGameStaticModel gameStaticModel, ICurrencyController currencyController, SlotSystem slotSystem,
        StatusSystem statusSystem, IStatisticsSystem statisticsSystem, ICareerUpdateStatService updateStatService, BonusSystem bonusSystem,
        IMessageBus messageBus, IGoalsSystem goalsSystem, ILog log, IHouseMoveState? gameplaySystem = null,
        IPopularitySource? partySystem = null, IDecorationGiftReceiver? decorationSystem = null,
        ICustomPartGiftReceiver? customizationInventorySystem = null, IReceiveGiftPopup? uiSystem = null)
    {
        _gameStaticModel = gameStaticModel ?? throw new ArgumentNullException(nameof(gameStaticModel));
        _currencyController = currencyController ?? throw new ArgumentNullException(nameof(currencyController));
        _slotSystem = slotSystem ?? throw new ArgumentNullException(nameof(slotSystem));
        _statusSystem = statusSystem ?? throw new ArgumentNullException(nameof(statusSystem));
        _statisticsSystem = statisticsSystem ?? throw new ArgumentNullException(nameof(statisticsSystem));
        _updateStatService = updateStatService ?? throw new ArgumentNullException(nameof(updateStatService));
        _bonusSystem = bonusSystem ?? throw new ArgumentNullException(nameof(bonusSystem));
        _messageBus = messageBus ?? throw new ArgumentNullException(nameof(messageBus));
        _goalsSystem = goalsSystem ?? throw new ArgumentNullException(nameof(goalsSystem));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        // The last five collaborators may stay null, and each use allows for that; the ones above
        // are required.
        _gameplaySystem = gameplaySystem;
        _partySystem = partySystem;
        _decorationSystem = decorationSystem;
        _customizationInventorySystem = customizationInventorySystem;
        _uiSystem = uiSystem;
    }

    public bool IsInitialized => _isInitialized;

    public string AreaId => RequireModel().areaId;

    public int CurrentTierIndex => RequireModel().currentTierIndex;

    /// <summary>The career while it plays; none when not initialised.</summary>
    public CareerDynamicModel? Model => _model;

    /// <summary>
    /// Null when the game data lacks the saved area, in which case the houses come back as an empty
    /// list and the wall and floor as null. Throws before Initialize, because AreaId does.
    /// </summary>
    public CareerAreaStaticModel? CurrentAreaStaticModel =>
        _careerAreaStaticModels.TryGetValue(AreaId, out var area) ? area : null;

    public IReadOnlyDictionary<string, CareerAreaStaticModel> CareerAreaStaticModels => _careerAreaStaticModels;

    /// <summary>Makes the controllers, loads the career from the working slot and sets the current tier's job.</summary>
    /// <exception cref="InvalidOperationException">The working slot has no career, or its area has no tiers.</exception>
    public void Initialize()
    {
        if (_isInitialized)
            return;
        // Comes before the controllers, two of which take the model in their constructors.
        _model = new CareerDynamicModel();
        _jobsController = new JobsController(_gameStaticModel, _currencyController, this, _bonusSystem, _customizationInventorySystem, _log);
        _researchesController = new ResearchesController(_model, _currencyController, this, _updateStatService);
        _tiersController = new TiersController(_model, _gameStaticModel, _statusSystem, _statisticsSystem, _partySystem);
        // A failed load must not leave half a career behind: the controllers and the model are
        // dropped, the caller gets the same exception, and Initialize can be tried again.
        try
        {
            Load();
        }
        catch
        {
            DropControllers();
            throw;
        }
        _researchesController.Initialize(_statisticsSystem);
        _jobsController.Initialize();
        // Runs after Load, because CurrentTier indexes the tier list that Load fills. An unknown
        // job does not stop the career: it counts as initialised, and promotions and researches
        // stay available.
        if (!_jobsController.TrySetCurrentJob(_model.CurrentTier.JobId))
            _log.Error("#Career# The tier " + _model.CurrentTier.StaticId + " names the job " + _model.CurrentTier.JobId + ", which the game data lacks; nothing is paid");
        _isInitialized = true;
    }

    /// <summary>
    /// Replaces the model's content with the saved career, and needs the controllers Initialize has
    /// made. Saved tiers are matched to the area's tiers by place, the current index is forced into
    /// range, and the tiers up to it are unlocked. Setting the job is left to Initialize.
    /// </summary>
    public void Load()
    {
        var model = RequireModel();
        var tiers = _tiersController ?? throw new InvalidOperationException("The career has no controllers: call Initialize.");
        var saved = _slotSystem.SlotPersistentModel?.career;
        // One pattern refuses a missing slot, a missing career and a null or empty area id alike.
        if (saved is not { areaId.Length: > 0 })
            throw new InvalidOperationException("The working slot has no career to load.");

        _careerAreaStaticModels = _gameStaticModel.GetCareerAreas();
        // The area must be in the model before LoadStaticModels, since the tier list read
        // afterwards is taken to be this area's.
        model.areaId = saved.areaId!;
        model.currentTierIndex = saved.currentTierIndex;
        model.unlockedTiers.Clear();
        tiers.LoadStaticModels();

        var tierList = tiers.CareerTierList;
        if (tierList.Count == 0)
            throw new InvalidOperationException("The career area '" + model.areaId + "' has no tiers in the game data.");

        foreach (var savedTier in saved.unlockedTiers)
        {
            // The number of tiers loaded so far is the place of the next one. With four tiers in
            // the area, a fifth saved entry ends the loop. A null entry ends it too, as skipping
            // it would move the later tiers one place down.
            var index = model.unlockedTiers.Count;
            if (index >= tierList.Count || savedTier is null)
                break;
            // A tier the game data no longer has is replaced by the area's tier at its place, so entry i stays tier i.
            var row = tiers.GetTierStaticModel(savedTier.staticId);
            if (row is null)
            {
                row = tierList[index];
                _log.Error("#Career# The saved tier " + savedTier.staticId + " is not in the game data; tier " + row.id + " takes its place");
            }
            // The saved tier's state is loaded even when its row was replaced by the one at its
            // place.
            var tier = tiers.CreateTierDynamicModel(row);
            tier.Load(savedTier);
            model.unlockedTiers.Add(tier);
        }

        // With four tiers the last index is 3, so a saved 6 becomes 3 and a saved -1 becomes 0.
        // Without this CurrentTier could index outside the list.
        var lastIndex = tierList.Count - 1;
        if (model.currentTierIndex > lastIndex || model.currentTierIndex < 0)
        {
            var held = Math.Clamp(model.currentTierIndex, 0, lastIndex);
            _log.Error("#Career# The saved tier index " + model.currentTierIndex + " is outside the area's " + tierList.Count + " tiers; working at " + held);
            model.currentTierIndex = held;
        }
        // CurrentTier needs an entry at the current index. If the index is 3 but only two saved
        // tiers were loaded, entries 2 and 3 are still missing at this point.
        tiers.ForceUnlockTiersUntilIndex(model.currentTierIndex);
    }

    /// <summary>Writes the career and the production summary into the working slot.</summary>
    public void Save()
    {
        var model = RequireModel();
        var jobs = RequireJobs();
        var slot = _slotSystem.SlotPersistentModel ?? throw new InvalidOperationException("No working slot to save the career into.");
        slot.career = model.Save();
        // An existing summary is reused, so the fields not written here keep their values.
        var summary = slot.simulatorModel ??= new SummaryPersistentModel();
        summary.areaId = model.areaId;
        summary.jobId = model.CurrentTier.JobId;
        // Without a job nothing is earned, offline either.
        var hasJob = jobs.CurrentJob is not null;
        summary.jobSalary = hasJob ? jobs.CalculateJobSalaryWithPermanentBonus() : 0;
        // The same calculation as CalculateJobProductionPerSecond, except that without a job this
        // gives 0 and does not ask the controller.
        summary.jobProductionWithNoVideo = hasJob ? jobs.CalculateJobProductionWithPermanentBonus() : 0;
    }

    /// <summary>
    /// Does not save: whatever changed since the last Save is lost with the model. A second call
    /// does nothing.
    /// </summary>
    public void Dispose()
    {
        if (!_isInitialized)
            return;
        _isInitialized = false;
        DropControllers();
    }

    /// <summary>Advances the pay, except while the house move runs.</summary>
    public void Tick(float deltaTime)
    {
        // Time that passes during the move is dropped here, not added up for later. Before
        // Initialize the call does nothing, so a frame loop may start early.
        if (!_isInitialized || _gameplaySystem is { IsMoving: true })
            return;
        _jobsController!.RefreshPay(deltaTime);
    }

    public void SetEventsListener(ICareerSystemEventsListener? listener) => _listener = listener;

    public IReadOnlyList<string> GetCurrentAreaHouses() => CurrentAreaStaticModel?.houses ?? (IReadOnlyList<string>)Array.Empty<string>();

    public string? GetCurrentAreaWall() => CurrentAreaStaticModel?.wall;

    public string? GetCurrentAreaFloor() => CurrentAreaStaticModel?.floor;

    public JobStaticModel? GetJob(string jobId) => RequireJobs().GetJob(jobId);

    /// <summary>
    /// Null when the current tier names no job.
    /// </summary>
    public JobStaticModel? GetCurrentJob() => RequireModel().CurrentTier.JobId is { } id ? RequireJobs().GetJob(id) : null;

    /// <summary>That job's hourly salary with every multiplier in force now.</summary>
    /// <exception cref="ArgumentException">The game data has no such job.</exception>
    public double GetJobSalary(string jobId) =>
        RequireJobs().CalculateSalary(GetJob(jobId) ?? throw new ArgumentException("The game data has no job '" + jobId + "'.", nameof(jobId)));

    /// <summary>The current job's money a second while the game is closed.</summary>
    public double CalculateJobProductionPerSecond() => RequireJobs().CalculateJobProductionWithPermanentBonus();

    /// <summary>
    /// Gives 0 instead of throwing before Initialize, so a progress display can ask at any time.
    /// </summary>
    public float GetNextPayProgress() => _isInitialized ? _jobsController!.NextPayProgress : 0f;

    public void OnPayAdded(double pay) => _listener?.OnPayAdded(pay);

    public TierStaticModel? GetTier(int tierIndex) => RequireTiers().GetTier(tierIndex);

    /// <summary>
    /// Asks about the tier after the current one; the tier controller judges the index, also when
    /// it lies past the area's last tier.
    /// </summary>
    public bool CanUnlockNextTier() => RequireTiers().CanUnlockTier(CurrentTierIndex + 1);

    /// <summary>Promotes to the next tier when its requirements are met: the new job and uniform, the reports and the goal.</summary>
    public bool TryUnlockNextTier()
    {
        // Read before the unlock, which moves the index in the shared model; the listener is given
        // both numbers.
        var oldTier = CurrentTierIndex;
        var newTier = oldTier + 1;
        if (!RequireTiers().TryUnlockTier(newTier))
            return false;
        // CurrentTier is the new tier by now. The job is switched before anyone is told, so the
        // listener and the bus handlers already find the new one. Going from tier 0 to 1, the
        // listener gets (1, 0) and the bus gets TierUpgradedEvent(1).
        RequireJobs().TrySetCurrentJob(RequireModel().CurrentTier.JobId);
        _listener?.OnNewTierUnlocked(newTier, oldTier);
        _messageBus.Notify(new TierUpgradedEvent(newTier));
        _goalsSystem.Reach(DwellaraGoalHelper.GetReachedTierGoal(_slotSystem.SlotModel.id ?? "", newTier));
        return true;
    }

    public ResearchDynamicModel? GetResearch(string researchId) => RequireResearches().GetResearch(researchId);

    public bool LevelUpResearch(string researchId) => RequireResearches().LevelUpResearch(researchId);

    /// <summary>
    /// The first and the highest level go to the listener and then to the bus; the state in the
    /// event tells bus handlers which case it is.
    /// </summary>
    public void OnResearchFirstLevelReached(string researchId, int level)
    {
        _listener?.OnResearchFirstLevelReached(researchId, level);
        _messageBus.Notify(new ResearchUpgradedEvent(researchId, level, eUpgradeState.FIRST_LEVEL));
    }

    /// <summary>
    /// An ordinary level goes to the bus only; the listener is not called.
    /// </summary>
    public void OnResearchUpgraded(string researchId, int level) =>
        _messageBus.Notify(new ResearchUpgradedEvent(researchId, level, eUpgradeState.DEFAULT));

    public void OnResearchMaxLevelReached(string researchId, int level)
    {
        _listener?.OnResearchMaxLevelReached(researchId, level);
        _messageBus.Notify(new ResearchUpgradedEvent(researchId, level, eUpgradeState.MAX_LEVEL));
    }

    /// <summary>
    /// The decoration is handed over before the popup shows it. Without a receiver the gift is
    /// logged as an error and no popup appears; without a popup the gift is still given.
    /// </summary>
    public void OnGiftDecoration(string decorationId)
    {
        if (_decorationSystem is null)
        {
            _log.Error("#Career# No decoration system: the gift " + decorationId + " was not given");
            return;
        }
        _decorationSystem.AddDecoration(decorationId);
        _uiSystem?.ShowDecorationGift(decorationId);
    }

    /// <summary>
    /// Follows the same rules as OnGiftDecoration, with the customization inventory as the
    /// receiver.
    /// </summary>
    public void OnGiftCustomPart(string customPartId)
    {
        if (_customizationInventorySystem is null)
        {
            _log.Error("#Career# No customization inventory: the gift " + customPartId + " was not given");
            return;
        }
        _customizationInventorySystem.GiftCustomPart(customPartId);
        _uiSystem?.ShowCustomPartGift(customPartId);
    }

    /// <summary>
    /// Raises the research's stat through the stat service, then sets houseCTA in the working slot.
    /// Without a slot the stat is still raised and only the flag is left out.
    /// </summary>
    public void OnHouseUnlocked(ResearchDynamicModel research)
    {
        ArgumentNullException.ThrowIfNull(research);
        _updateStatService.AddToStat(research.StatToImprove ?? "", research.StatImproveFactor);
        if (_slotSystem.SlotPersistentModel is { } slot)
            slot.houseCTA = true;
    }

    /// <summary>
    /// The counterpart of OnHouseUnlocked, differing only in the flag it sets, characterCTA.
    /// </summary>
    public void OnCharacterUnlocked(ResearchDynamicModel research)
    {
        ArgumentNullException.ThrowIfNull(research);
        _updateStatService.AddToStat(research.StatToImprove ?? "", research.StatImproveFactor);
        if (_slotSystem.SlotPersistentModel is { } slot)
            slot.characterCTA = true;
    }

    /// <summary>
    /// Used by Dispose and by a failed Initialize. Nulling the fields is what makes the Require
    /// methods throw again.
    /// </summary>
    private void DropControllers()
    {
        _jobsController = null;
        _researchesController = null;
        _tiersController = null;
        _model = null;
    }

    /// <summary>
    /// These four test the field and not _isInitialized, because Load calls RequireModel while
    /// Initialize is still running and the flag is false.
    /// </summary>
    private CareerDynamicModel RequireModel() => _model ?? throw NotInitialised();
    private JobsController RequireJobs() => _jobsController ?? throw NotInitialised();
    private TiersController RequireTiers() => _tiersController ?? throw NotInitialised();
    private ResearchesController RequireResearches() => _researchesController ?? throw NotInitialised();

    private static InvalidOperationException NotInitialised() => new("The career is not initialised.");
}
