using System;
using Dwellara.Engine.Logging;
using Dwellara.Game.Selection;
using Dwellara.Home.Shop;
using Dwellara.UI.Frame;

namespace Dwellara.Screens.Shop;

/// <summary>
/// What a tap on the world opens: a stocked decoration opens its purchase, for money or gems when the player can pay,
/// for a video otherwise. The postman and the mailbox open the daily prizes.
/// </summary>
public sealed class ShopSelectActions : ISelectActions
{
    private readonly ShopSystem _shop;
    private readonly ConfirmDecorationPopup _popup;
    private readonly DwellaraUISystem _uiSystem;
    private readonly ILog? _log;

    public ShopSelectActions(ShopSystem shop, ConfirmDecorationPopup popup, DwellaraUISystem uiSystem, ILog? log = null)
    {
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        _popup = popup ?? throw new ArgumentNullException(nameof(popup));
        _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));
        _log = log;
    }

    public void ShowShopDecorationPurchase(string decorationId)
    {
        var payment = _shop.GetTapAction(decorationId) switch
        {
            eShopTap.CONFIRM => _shop.GetDecorationController(decorationId)!.Model.premium ? eDecorationPayment.GEMS : eDecorationPayment.MONEY,
            eShopTap.VIDEO => eDecorationPayment.VIDEO,
            _ => (eDecorationPayment?)null,
        };
        if (payment is not { } way)
        {
            _log?.Warning("#Shop# " + decorationId + " is not for sale");
            return;
        }
        if (_popup.IsVisible)
            return;
        _popup.SetDecoration(decorationId, way);
        _uiSystem.ShowConfirmDecorationPopup();
    }

    public void OnCharacterTapped(string characterId)
    {
        // The stylist opens her menu.
        if (characterId == Dwellara.Characters.Customization.NPCPersistentDataProvider.STYLIST_ID && _uiSystem.HasStylistMenu)
        {
            if (!_uiSystem.StackContains(_uiSystem._stylistMenu!))
                _uiSystem.ShowStylistMenu();
            return;
        }
        _log?.Warning("#Select# Nothing opens a tap on CHARACTER '" + characterId + "' yet");
    }

    /// <summary>The postman or the mailbox: the calendar of daily prizes, when the career gives access to it.</summary>
    public void OpenDailyPrizes()
    {
        if (_uiSystem._dailyPrizesPopup is null || !_uiSystem.ShowDailyPrizesPopup())
            _log?.Info("#Select# The daily prizes are not open to this character yet");
    }
}
