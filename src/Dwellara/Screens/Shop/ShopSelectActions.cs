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
    private readonly Dwellara.Game.Tutorials.TutorialSystem? _tutorials;

    public ShopSelectActions(ShopSystem shop, ConfirmDecorationPopup popup, DwellaraUISystem uiSystem, ILog? log = null,
        Dwellara.Game.Tutorials.TutorialSystem? tutorials = null)
    {
        _tutorials = tutorials;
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
        // The stylist opens her menu, unless a tutorial other than hers is guiding the player.
        if (characterId == Dwellara.Characters.Customization.NPCPersistentDataProvider.STYLIST_ID && _uiSystem.HasStylistMenu)
        {
            if (!StylistTapBlocked() && !_uiSystem.StackContains(_uiSystem._stylistMenu!))
                _uiSystem.ShowStylistMenu();
            return;
        }
        _log?.Warning("#Select# Nothing opens a tap on CHARACTER '" + characterId + "' yet");
    }

    private bool StylistTapBlocked() =>
        _tutorials is { IsAnyTutorialRunning: true } tutorials
        && tutorials.Controller.CurrentTutorial is not (Dwellara.Game.Tutorials.ETutorial.ShowStylistMenu
            or Dwellara.Game.Tutorials.ETutorial.EndFirstParty or Dwellara.Game.Tutorials.ETutorial.None);

    /// <summary>The postman or the mailbox: the calendar of daily prizes, when the career gives access to it.</summary>
    public void OpenDailyPrizes()
    {
        if (_uiSystem._dailyPrizesPopup is null || !_uiSystem.ShowDailyPrizesPopup())
            _log?.Info("#Select# The daily prizes are not open to this character yet");
    }
}
