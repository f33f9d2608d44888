using System;
using Dwellara.Engine.Objects;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.Houses;

/// <summary>The house menu and the new-decoration popup: built under the UI root and placed on the frame that opens them.</summary>
public static class HouseScreens
{
    public static void Build(DwellaraUISystem uiSystem, Transform uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiSystem);
        ArgumentNullException.ThrowIfNull(uiRoot);
        uiSystem._houseMenu = HouseMenu.Create(uiRoot);
        uiSystem._newDecorationPopup = NewDecorationPopup.Create(uiRoot);
    }
}
