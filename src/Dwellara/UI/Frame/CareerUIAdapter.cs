using System;
using System.Collections.Generic;
using Dwellara.Data.Statistics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Rendering;
using Dwellara.Game.Notifications;
using Dwellara.Game.Save;
using Dwellara.Game.Statistics;
using Dwellara.Game.Status;
using Dwellara.Kernel.Utils;
using Dwellara.Server.Assets;
using Dwellara.UI.Frame;
using Dwellara.UI.Look;
using KernelUnits = Dwellara.Kernel.Utils.ExtensionsUtil;

namespace Dwellara.UI.Frame;

/// <summary>
/// How the screens read the career: the jobs around the current tier, their salaries as the player reads them and the
/// career's name. It is also the career's listener: every hourly pay makes the header's money bop, and every promotion,
/// whichever screen made it, opens the new-job popup.
/// </summary>
public class CareerUIAdapter : ICareerSystemEventsListener
{
    public const string SalaryFormatKey = "CM_PER_HOUR_FORMAT";
    public const string SalaryFormatSheet = "COMMON";

    private readonly CareerSystem? _career;
    private readonly DwellaraUISystem _uiSystem;
    private readonly ILocalization _localization;
    private readonly ICultureProvider _cultures;
    private readonly ColorLibrary? _colors;
    private readonly SlotSystem? _slots;
    private readonly IStatisticsSystem? _statistics;
    private readonly StatusSystem? _status;
    private readonly IPopularitySource? _popularity;
    private readonly DwellaraPushTokenRequestService? _pushToken;
    private readonly IAssetProvider? _assets;
    private bool _listening;

    /// <param name="careerSystem">Absent in a scene with the UI alone; then nothing here may be asked of the career.</param>
    /// <param name="colors">The named colours; without them an area has no colour.</param>
    /// <param name="slots">The save's characters; without them every area is free and no character can be added.</param>
    /// <param name="statistics">The skill level-ups counted so far; none counts 0.</param>
    /// <param name="popularity">The party popularity; none is 0.</param>
    /// <param name="assets">Sprites by name; without it the engine's generated icons.</param>
    /// <param name="container">The scene's injection container, for the screens' pools.</param>
    public CareerUIAdapter(DwellaraUISystem uiSystem, ILocalization localization, ICultureProvider cultures, CareerSystem? careerSystem = null,
        ColorLibrary? colors = null, SlotSystem? slots = null, IStatisticsSystem? statistics = null, StatusSystem? status = null,
        IPopularitySource? popularity = null, DwellaraPushTokenRequestService? pushToken = null, IAssetProvider? assets = null,
        IContainer? container = null)
    {
        _slots = slots;
        _statistics = statistics;
        _status = status;
        _popularity = popularity;
        _pushToken = pushToken;
        _assets = assets;
        Container = container;
        _colors = colors;
        _career = careerSystem;
        _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
        _localization = localization ?? throw new ArgumentNullException(nameof(localization));
        _cultures = cultures ?? throw new ArgumentNullException(nameof(cultures));
    }

    public bool IsListening => _listening;

    private CareerSystem Career => _career ?? throw new InvalidOperationException("This scene has no career for the screens to read.");

    /// <summary>Listens to the career once it is set up.</summary>
    public void Initialize()
    {
        Career.SetEventsListener(this);
        _listening = true;
    }

    /// <summary>Stops listening before the career is chosen again.</summary>
    public void Dispose()
    {
        if (!_listening)
            return;
        Career.SetEventsListener(null);
        _listening = false;
    }

    public int GetCurrentTierIndex() => Career.CurrentTierIndex;

    public TierStaticModel? GetNextTier() => Career.GetTier(GetCurrentTierIndex() + 1);

    public TierStaticModel? GetPreviousTier() => GetCurrentTierIndex() > 0 ? Career.GetTier(GetCurrentTierIndex() - 1) : null;

    public JobStaticModel? GetCurrentJob() => Career.GetCurrentJob();

    public JobStaticModel? GetNextJob() => JobOf(GetNextTier());

    public JobStaticModel? GetPreviousJob() => JobOf(GetPreviousTier());

    private JobStaticModel? JobOf(TierStaticModel? tier) => tier?.job is { } id ? Career.GetJob(id) : null;

    /// <summary>The job's name in the player's language; a job without a text shows its id.</summary>
    public string GetJobName(JobStaticModel? job)
    {
        if (job is null)
            return "";
        var text = _localization.Get(job.NameKey, JobStaticModel.TextSheet);
        return text.Length > 0 ? text : job.id ?? "";
    }

    /// <summary>An hourly salary as "+12.5K/h": short units with their suffix, "+" for none or more.</summary>
    public string GetSalaryFormatted(double salary)
    {
        var amount = KernelUnits.ToShortUnitWithUnits(salary, _cultures, _localization);
        if (salary >= 0)
            amount = "+" + amount;
        var format = _localization.Get(SalaryFormatKey, SalaryFormatSheet);
        return format.Length > 0 ? string.Format(_cultures.CurrentCulture, format, amount) : amount;
    }

    public string GetJobSalaryFormatted(string jobId) => GetSalaryFormatted(Career.GetJobSalary(jobId));

    /// <summary>The career area's name in the player's language; an area without a text shows its id.</summary>
    public string GetCareerName(string areaId)
    {
        var text = _localization.Get(GameTextKeys.CareerName(areaId), GameTextKeys.UISheet);
        return text.Length > 0 ? text : areaId;
    }

    /// <summary>The area's colour from the named colours ("AreaColor_" + id); none without them.</summary>
    public Color? GetAreaColor(string areaId) => _colors?.GetAssociatedColor(GameColors.AreaKey(areaId));

    public Color? GetCurrentAreaColor() => GetAreaColor(Career.AreaId);

    public const int NumTiersPerLevel = 4;
    public const int MaxTiers = 20;
    public const int TokenTier = 2;
    public const int UpgradesLeftWithoutNextTier = 600;
    public const int StatusWithoutNextTier = 50;
    public const string SeparatorPrefix = "SEPARATOR_";
    public const string GlobalPrefix = "GLOBAL";

    /// <summary>The injection container, for the screens that build pools.</summary>
    public IContainer? Container { get; }

    public int GetCurrentLevelIndex() => GetLevelIndex(GetCurrentTierIndex());

    public static int GetLevelIndex(int tier) => tier / NumTiersPerLevel;

    public int CurrentTierToLevelStep() => GetCurrentTierIndex() - NumTiersPerLevel * GetCurrentLevelIndex();

    /// <summary>A tier below the current one shows its level full; otherwise its place within its level.</summary>
    public int TierToLevelStep(int tier) => tier < GetCurrentTierIndex() ? NumTiersPerLevel : tier % NumTiersPerLevel;

    /// <summary>A past level shows down to its last tier; the current level (or beyond) the current tier.</summary>
    public int GetActualTierFromLevel(int level) =>
        level < GetCurrentLevelIndex() ? level * NumTiersPerLevel + NumTiersPerLevel - 1 : GetCurrentTierIndex();

    public int GetNumTiersToNextLevel() => GetCurrentLevelIndex() * NumTiersPerLevel + NumTiersPerLevel;

    public ResearchDynamicModel? GetResearch(string researchId) => Career.GetResearch(researchId);

    /// <summary>
    /// The page of a tier's level up to that tier: each tier's skills in order, then its separator key (with no skill),
    /// so a tier without skills still adds its separator.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, ResearchDynamicModel?>> GetResearchsFromTier(int tierIndex)
    {
        var page = new List<KeyValuePair<string, ResearchDynamicModel?>>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var t = tierIndex / NumTiersPerLevel * NumTiersPerLevel; t <= tierIndex; t++)
        {
            if (Career.GetTier(t)?.researches is { } skills)
            {
                foreach (var id in skills)
                {
                    if (keys.Add(id))
                        page.Add(new(id, Career.GetResearch(id)));
                }
            }
            page.Add(new(SeparatorPrefix + t.ToString(System.Globalization.CultureInfo.InvariantCulture), null));
        }
        return page;
    }

    public bool TryUnlockNextTier() => Career.TryUnlockNextTier();

    public bool LevelUpResearch(string researchId) => Career.LevelUpResearch(researchId);

    public bool AreNextJobRequirementsFulfilled() => Career.CanUnlockNextTier();

    private int UpgradesDone() => _statistics?.GetInt(StatisticsConstants.IMPROVEMENTS_COUNT) ?? 0;

    public bool AreRequiredUpgradesFulfilled() => GetNextTier() is { } next && UpgradesDone() >= next.requiredUpgrades;

    /// <summary>What is still to buy before the next tier; may be negative (the label shows none).</summary>
    public int GetRequiredUpgradesLeft() => GetNextTier() is { } next ? next.requiredUpgrades - UpgradesDone() : UpgradesLeftWithoutNextTier;

    public bool HasPopularityRequirement() => GetNextTier() is { requiredPopularity: > 0f };

    public bool ArePopularityRequirementsFulfilled() =>
        GetNextTier() is { } next && next.requiredPopularity <= (_popularity?.GetCurrentPopularity() ?? 0f);

    public int GetRequiredPopularity() => GetNextTier() is { } next ? (int)MathF.Floor(next.requiredPopularity) : 0;

    public int GetNextJobStatusRequired() => GetNextTier()?.requiredStatus ?? StatusWithoutNextTier;

    public bool IsStatusEnoughToNextTier() =>
        GetNextTier() is { } next && _status is { Model: not null } status && status.GetStatusLevel() >= next.requiredStatus;

    /// <summary>The job's salary minus the current job's, as a salary text ("+150/h").</summary>
    public string GetSalaryDifferenceFormatted(string jobId)
    {
        var current = GetCurrentJob()?.id is { } currentId ? Career.GetJobSalary(currentId) : 0d;
        return GetSalaryFormatted(Career.GetJobSalary(jobId) - current);
    }

    public float GetNextPayProgress() => Career.GetNextPayProgress();

    /// <summary>The area's line in quotation marks; empty without a text.</summary>
    public string GetCareerDescription(string areaId)
    {
        var text = _localization.Get(GameTextKeys.CareerDescription(areaId), GameTextKeys.UISheet);
        return text.Length > 0 ? "\u201C" + text + "\u201D" : "";
    }

    /// <summary>A text of the game's sheets, or the key itself when the sheet lacks it.</summary>
    public string GetText(string key, string sheet)
    {
        var text = _localization.Get(key, sheet);
        return text.Length > 0 ? text : key;
    }

    /// <summary>A text of the game's sheets with one value put in (its "{0}"), or after it when the text has no place for it.</summary>
    public string FormatText(string key, string sheet, object value)
    {
        var text = _localization.Get(key, sheet);
        if (text.Length == 0)
            return key + " " + Convert.ToString(value, _cultures.CurrentCulture);
        return text.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(_cultures.CurrentCulture, text, value)
            : text + " " + Convert.ToString(value, _cultures.CurrentCulture);
    }

    public static string CareerIconName(string areaId) => "icon_area_" + areaId.ToLowerInvariant();

    public static string TierTabIconName(string areaId, int index) =>
        "icon_tab_" + areaId.ToLowerInvariant() + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The area's icon; without a drawn one, the generated tile of the area's name (its initial).</summary>
    public Sprite? GetCareerIconSprite(string areaId)
    {
        var name = CareerIconName(areaId);
        if (AssetLibrary.Current.Sprites.IsRegistered(name) || Dwellara.UI.Look.CareerAreaIcons.Get(areaId) is not null)
            return GetSprite(name);
        var shown = GetCareerName(areaId).Replace(' ', '_');
        return GetSprite("icon_" + (shown.Length > 0 ? shown : areaId));
    }

    public Sprite? GetCareerStillLifeSprite(CareerAreaStaticModel area) =>
        string.IsNullOrEmpty(area?.stillLifeIconName) ? null : GetSprite(area.stillLifeIconName);

    public Sprite? GetCareerTierTabSprite(string areaId, int index) => GetSprite(TierTabIconName(areaId, index));

    public Sprite? GetCurrentTierSprite() => GetCurrentJob()?.iconName is { Length: > 0 } icon ? GetSprite(icon) : null;

    public Sprite? GetCurrentMentorButtonSprite() => GetSprite("icon_sale_" + Career.AreaId.ToLowerInvariant());

    /// <summary>A painted career picture, else a sprite by name from the scene's providers, else the engine's generated icon of the name.</summary>
    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        // The career pictures are painted here; the providers would give a generated tile of the name's initials.
        return Dwellara.UI.Look.CareerIcons.Get(name, JobRank)
            ?? _assets?.ProvideResourceByName<Sprite>(name, false, CleanType.MANUAL)
            ?? Dwellara.Engine.Assets.Resources.Load<Sprite>(name);
    }

    // A job's tier, for its picture's rank; none before the career's jobs are read.
    private int? JobRank(string jobId)
    {
        try
        {
            return _career?.GetJob(jobId)?.tier;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>False when any character of the save already works in that area.</summary>
    public bool IsCareerAvailable(string careerId)
    {
        if (_slots?.GeneralPersistentModel?.slots is not { } slots)
            return true;
        foreach (var slot in slots.Values)
        {
            if (slot?.career?.areaId == careerId)
                return false;
        }
        return true;
    }

    public static bool IsUnlockCharacterResearch(ResearchDynamicModel skill) =>
        skill?.StatToImprove == ResearchStaticModel.GlobalCharactersUnlocked;

    public bool CanGetNewCharacterResearch() => _slots?.AreCareerAreasLeft() ?? false;

    public static bool IsGlobalResearch(ResearchDynamicModel skill) =>
        skill?.StatToImprove is { } stat && stat.StartsWith(GlobalPrefix, StringComparison.Ordinal);

    /// <summary>The first character's promotion to the third tier asks for the push token; no other promotion does.</summary>
    public void TryAskForTokenAfterUnlockingTier()
    {
        if (GetCurrentTierIndex() == TokenTier && _slots?.GetCurrentSlotIndex() == 0)
            _pushToken?.RequestToken();
    }

    public virtual void OnResearchFirstLevelReached(string researchId, int level) { }

    public virtual void OnResearchMaxLevelReached(string researchId, int level) { }

    /// <summary>A promotion from any screen opens the new-job popup; a screen that opens it itself only sets its close action.</summary>
    public virtual void OnNewTierUnlocked(int newTierIndex, int oldTierIndex) => _uiSystem.ShowNewJobPopup(null);

    public virtual void OnPayAdded(double pay) => _uiSystem.DwellaraHeader?.AnimateMoneyBop();
}
