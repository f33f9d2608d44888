using Dwellara.Screens.DailyPrizes;

namespace Dwellara.UI.Frame;

public partial class DwellaraUISystem
{
    /// <summary>The daily prizes popup; the scene sets it.</summary>
    public DailyPrizesPopup? _dailyPrizesPopup;

    /// <summary>Opens the calendar of daily prizes once the career gives access to it; false when it does not open.</summary>
    public bool ShowDailyPrizesPopup()
    {
        var popup = Required(_dailyPrizesPopup, nameof(DailyPrizesPopup));
        if (!popup.CanOpen)
            return false;
        if (!popup.IsInitialized)
            popup.Initialize();
        ShowMenu(popup, false);
        return true;
    }
}
