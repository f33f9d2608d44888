using System;
using Dwellara.Engine.Globalization;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Localisation;
using Dwellara.Kernel.Tasks;

namespace Dwellara.Kernel.Utils;

/// <summary>
/// Chooses the game's language once per application life: the forced language of the kernel settings, or the
/// device language. A language that cannot be selected is logged; the task completes in every case.
/// </summary>
public class TaskInitLocale : Task
{
    private KernelSettings? _kernelSettings;
    private ICultureProvider? _cultures;
    private ILocalization? _localization;

    [Inject]
    private void InjectLocale(KernelSettings kernelSettings, ICultureProvider cultures, ILocalization? localization = null)
    {
        _kernelSettings = kernelSettings;
        _cultures = cultures;
        _localization = localization;
    }

    public override void DoStart()
    {
        dontRunAgain = true;
        try
        {
            var localization = _localization ?? throw new InvalidOperationException("No localisation is bound.");
            var settings = _kernelSettings ?? throw new InvalidOperationException("No kernel settings are bound.");
            var code = settings.forcedLanguage == LANGUAGE_CODE.DISABLED
                ? LanguageUtil.GetLanguageCode(LanguageUtil.GetDeviceLanguage(_cultures!, Log))
                : settings.forcedLanguage.ToString();
            if (!localization.SetLanguage(code))
                Log.Error("Local localization loading failed");
        }
        catch (Exception ex)
        {
            Log.Error("Local localization loading exception: " + ex.Message);
        }
        Complete();
    }
}
