using System;
using Dwellara.Screens.Customization;

namespace Dwellara.UI.Frame;

/// <summary>The customization screens: the new character's first look, the customization menu and its cart.</summary>
public partial class DwellaraUISystem
{
    public FirstCustomizationMenu? _firstCustomizationMenu;
    public CustomizationMenu? _customizationMenu;
    public ShoppingCartPopup? _shoppingCartPopup;

    /// <summary>Opens the first look of a new character; <paramref name="onClosed"/> replaces any earlier close action.</summary>
    public void ShowFirstCustomizationMenu(Action? onClosed)
    {
        var menu = Required(_firstCustomizationMenu, nameof(FirstCustomizationMenu));
        menu.Initialize();
        menu.onHide.RemoveAllListeners();
        if (onClosed is not null)
            menu.onHide.AddListener(_ => onClosed());
        ShowMenu(menu, false);
    }

    public void ShowCustomizationMenu()
    {
        var menu = Required(_customizationMenu, nameof(CustomizationMenu));
        menu.Initialize();
        ShowMenu(menu, false);
    }

    public void ShowShoppingCartPopup()
    {
        var popup = Required(_shoppingCartPopup, nameof(ShoppingCartPopup));
        popup.Initialize();
        ShowMenu(popup, false);
    }
}
