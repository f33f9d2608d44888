using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The rewards of the moment on the main screen's right edge: the daily prizes and the stylist's party.
public partial class DwellaraUISystem
{
    public Menu? _dailyPrizesPopup;
    public Menu? _stylistMenu;

    public bool HasDailyPrizesPopup => _dailyPrizesPopup is not null;
    public bool HasStylistMenu => _stylistMenu is not null;

    /// <summary>Opens the calendar of daily prizes once the career gives access to it; false when it does not open.</summary>
    public bool ShowDailyPrizesPopup()
    {
        var popup = Required(_dailyPrizesPopup, "daily prizes popup");
        if (popup is IScreenGate { CanOpen: false })
            return false;
        Open(popup);
        return true;
    }

    public void ShowStylistMenu() => Open(Required(_stylistMenu, "stylist menu"));
}
