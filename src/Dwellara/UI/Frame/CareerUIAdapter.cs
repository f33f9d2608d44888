using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Localisation;
using Dwellara.Game.Careers;
using Dwellara.Game.GameData;
using Dwellara.Engine.Mathematics;
using Dwellara.Kernel.Utils;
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
    private bool _listening;

    /// <param name="careerSystem">Absent in a scene with the UI alone; then nothing here may be asked of the career.</param>
    /// <param name="colors">The named colours; without them an area has no colour.</param>
    public CareerUIAdapter(DwellaraUISystem uiSystem, ILocalization localization, ICultureProvider cultures, CareerSystem? careerSystem = null,
        ColorLibrary? colors = null)
    {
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

    public virtual void OnResearchFirstLevelReached(string researchId, int level) { }

    public virtual void OnResearchMaxLevelReached(string researchId, int level) { }

    /// <summary>A promotion from any screen opens the new-job popup; a screen that opens it itself only sets its close action.</summary>
    public virtual void OnNewTierUnlocked(int newTierIndex, int oldTierIndex) => _uiSystem.ShowNewJobPopup(null);

    public virtual void OnPayAdded(double pay) => _uiSystem.DwellaraHeader?.AnimateMoneyBop();
}
