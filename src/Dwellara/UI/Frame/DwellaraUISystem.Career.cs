using System;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>The career selector as the frame opens it: it hands the chosen area to whoever opened it.</summary>
public interface ICareerSelectorMenu
{
    /// <summary>The opener's callback; it replaces an earlier one.</summary>
    void SetOnCareerSelected(Action<string>? onCareerSelected);
}

/// <summary>The career screens: the career menu (skills and promotion) and the career selector of a new character.</summary>
public partial class DwellaraUISystem
{
    /// <summary>The career menu, opened from the main screen's career button.</summary>
    public Menu? _careerMenu;

    /// <summary>The career selector; a <see cref="ICareerSelectorMenu"/>.</summary>
    public Menu? _careerSelectorMenu;

    public bool HasCareerMenu => _careerMenu is not null;
    public bool HasCareerSelectorMenu => _careerSelectorMenu is not null;

    public void ShowCareerMenu()
    {
        var menu = Required(_careerMenu, "career menu");
        if (!menu.IsInitialized)
            menu.Initialize();
        ShowMenu(menu, hidePrevious: false);
    }

    /// <summary>Opens the selector with the opener's callback, which receives the chosen area id.</summary>
    public void ShowCareerSelectorMenu(Action<string> onCareerSelected)
    {
        ArgumentNullException.ThrowIfNull(onCareerSelected);
        var menu = Required(_careerSelectorMenu, "career selector");
        if (menu is not ICareerSelectorMenu selector)
            throw new InvalidOperationException($"The career selector '{menu.name}' cannot take the opener's callback.");
        if (!menu.IsInitialized)
            menu.Initialize();
        selector.SetOnCareerSelected(onCareerSelected);
        ShowMenu(menu, hidePrevious: false);
    }
}
