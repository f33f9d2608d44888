/*
 * Puts the settings screen on the menu stack, throwing InvalidOperationException when none was
 * assigned.
 */
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The settings screen.
public partial class DwellaraUISystem
{
    public Menu? _settingsMenu;

    public bool HasSettingsMenu => _settingsMenu is not null;

    public void ShowSettingsMenu() => Open(Required(_settingsMenu, "settings menu"));
}
