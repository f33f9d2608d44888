using System;
using Dwellara.Engine.Injection;
using Dwellara.Home.Decorations;
using Dwellara.Home.Shop;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.DecorationShop;

/// <summary>
/// What the street's purchase popup and the tutorials read and do with a stocked decoration: its price, and its
/// purchase, which ends in the gift popup; the caller's success runs once that popup has closed.
/// </summary>
public sealed class DecorationShopUIAdapter
{
    private ShopSystem? _shopSystem;
    private DecorationSystem? _decorationSystem;
    private DwellaraUISystem? _uiSystem;

    [Inject]
    public void InjectDependencies(ShopSystem? shopSystem = null, DecorationSystem? decorationSystem = null, DwellaraUISystem? uiSystem = null)
    {
        _shopSystem = shopSystem;
        _decorationSystem = decorationSystem;
        _uiSystem = uiSystem;
    }

    public DecorationSystem? Decorations => _decorationSystem;

    /// <summary>The stocked decoration's gem price when premium, else its money price; 0 when it is not stocked.</summary>
    public void GetDecorationPriceData(string decorationId, bool premium, out double price)
    {
        var entry = GetDecoration(decorationId);
        price = entry is null ? 0d : premium ? entry.GetPremiumPrice() : entry.GetMoneyPrice();
    }

    public ShopDecorationController? GetDecoration(string decorationId) =>
        string.IsNullOrEmpty(decorationId) ? null : _shopSystem?.GetDecorationController(decorationId);

    /// <summary>
    /// Buys a stocked decoration with gems (through the server) or money. A purchase that went through shows the gift
    /// popup, whose closing runs <paramref name="onSuccess"/>; a refused one runs <paramref name="onFail"/> and changes nothing.
    /// </summary>
    public void BuyDecoration(string decorationId, bool premium, Action? onSuccess, Action? onFail)
    {
        if (_shopSystem is not { } shop || string.IsNullOrEmpty(decorationId))
        {
            onFail?.Invoke();
            return;
        }
        if (premium)
        {
            shop.BuyPremiumDecoration(decorationId, () => ShowGift(decorationId, onSuccess), onFail);
            return;
        }
        if (shop.BuyDecoration(decorationId))
            ShowGift(decorationId, onSuccess);
        else
            onFail?.Invoke();
    }

    private void ShowGift(string decorationId, Action? onSuccess)
    {
        if (_uiSystem is { HasReceiveGiftPopup: true } ui)
            ui.ShowReceiveGiftPopup(GiftData.Decoration(decorationId), onSuccess);
        else
            onSuccess?.Invoke();
    }
}
