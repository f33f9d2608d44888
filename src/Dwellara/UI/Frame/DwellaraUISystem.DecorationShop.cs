using System;
using Dwellara.Game.GameData;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>The set gacha popup as the frame fills it before showing it.</summary>
public interface IDecorationGachaScreen
{
    /// <summary>The box to show, the timed offer it is sold through (none: full price) and what runs once it has hidden.</summary>
    void SetGacha(string gachaId, GachaOfferStaticModel? offer, Action? onPopupClose);
}

// The furniture shop's screen over the street, shown outside the menu stack in the main screen's place, and the set
// gacha popup that its offer cards and the purchase popup open.
public partial class DwellaraUISystem
{
    public Menu? _decorationShopMenu;
    public Menu? _decorationGachaPopup;

    public bool HasDecorationShopMenu => _decorationShopMenu is not null;
    public bool HasDecorationGachaPopup => _decorationGachaPopup is IDecorationGachaScreen;

    /// <summary>The shop's screen is in front: shown over the street, whatever popups stand above it.</summary>
    public bool IsDecorationShopMenuVisible => _decorationShopMenu is { IsVisible: true };

    /// <summary>The shop's screen over the street, outside the stack; the caller has hidden the main screen.</summary>
    public void ShowDecorationShopMenu(Action? onFinished)
    {
        var menu = Required(_decorationShopMenu, "decoration shop menu");
        menu.Initialize();
        // No banner in the street.
        HideBanner();
        if (!(menu.IsVisible && menu.gameObject.activeSelf))
            OnMenuShowStarted(menu);
        ShowMenuOutOfStack(menu, onFinished);
    }

    /// <summary>Puts the shop's screen away (the travel home, under the black fade); the main screen comes back under it.</summary>
    public void HideDecorationShopMenu(Action? onFinished)
    {
        if (_decorationShopMenu is not { } menu || !menu.gameObject.activeSelf)
        {
            onFinished?.Invoke();
            return;
        }
        OnMenuHideStarted(menu);
        HideMenuOutOfStack(menu, onFinished);
    }

    /// <summary>The set gacha popup for a box, sold through a timed offer or at its own price.</summary>
    public void ShowDecorationGachaPopup(string gachaId, GachaOfferStaticModel? offer, Action? onPopupClose)
    {
        ArgumentException.ThrowIfNullOrEmpty(gachaId);
        var popup = Required(_decorationGachaPopup, "decoration gacha popup");
        if (popup is not IDecorationGachaScreen gacha)
            throw new InvalidOperationException("The decoration gacha popup cannot be given a box.");
        gacha.SetGacha(gachaId, offer, onPopupClose);
        ShowMenu(popup, hidePrevious: false);
    }

    // The street's screen ticks while it shows, under any popup too: its counter keeps running.
    private void TickDecorationShop(float deltaTime)
    {
        if (_decorationShopMenu is { IsVisible: true } menu && !ReferenceEquals(TopMostMenu, menu))
            menu.Tick(deltaTime);
    }

    // Closing a screen over the street leaves the street's screen in front, not the main one.
    private bool IsStreetInFront(Menu closing) => !ReferenceEquals(closing, _decorationShopMenu) && IsDecorationShopMenuVisible;
}
