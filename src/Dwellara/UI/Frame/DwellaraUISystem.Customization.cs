using System;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The customization screens: the new character's first look, the customization menu and its cart.
public partial class DwellaraUISystem
{
    public Menu? _firstCustomizationMenu;
    public Menu? _customizationMenu;
    public Menu? _shoppingCartPopup;

    public bool HasFirstCustomizationMenu => _firstCustomizationMenu is not null;
    public bool HasCustomizationMenu => _customizationMenu is not null;
    public bool HasShoppingCartPopup => _shoppingCartPopup is not null;

    /// <summary>Opens the first look of a new character; <paramref name="onClosed"/> replaces any earlier close action.</summary>
    public void ShowFirstCustomizationMenu(Action? onClosed)
    {
        var menu = Required(_firstCustomizationMenu, "first customization menu");
        menu.Initialize();
        menu.onHide.RemoveAllListeners();
        if (onClosed is not null)
            menu.onHide.AddListener(_ => onClosed());
        ShowMenu(menu, false);
    }

    public void ShowCustomizationMenu() => Open(Required(_customizationMenu, "customization menu"));

    public void ShowShoppingCartPopup() => Open(Required(_shoppingCartPopup, "shopping cart popup"));
}
