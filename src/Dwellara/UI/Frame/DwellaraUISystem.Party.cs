using System;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The party screens: the outfit for the party, the catwalk's result and the look the stylist judges.
public partial class DwellaraUISystem
{
    public Menu? _partyCustomizationMenu;
    public Menu? _partyEndedPopup;
    public Menu? _currentLookPopup;

    public bool HasPartyEndedPopup => _partyEndedPopup is not null;

    /// <summary>The catwalk's popup is on screen.</summary>
    public bool IsPartyEndedPopupVisible => _partyEndedPopup is { IsVisible: true };

    public void ShowPartyCustomizationMenu() => Open(Required(_partyCustomizationMenu, "party customization menu"), hidePrevious: true);

    /// <summary>Shows the catwalk's popup; <paramref name="onShown"/> runs once it is on screen.</summary>
    public void ShowPartyEndedPopup(Action? onShown)
    {
        var popup = Required(_partyEndedPopup, "party ended popup");
        if (onShown is not null)
        {
            void Once(Menu shown)
            {
                popup.onShow.RemoveListener(Once);
                onShown();
            }
            popup.onShow.AddListener(Once);
        }
        Open(popup);
    }

    /// <summary>Opens the stylist's view of the look; with <paramref name="evaluateOutfit"/> she judges it against the party.</summary>
    public void ShowCurrentLookPopup(bool evaluateOutfit)
    {
        var popup = Required(_currentLookPopup, "current look popup");
        if (popup is IEvaluatingPopup evaluating)
            evaluating.EvaluateOutfit = evaluateOutfit;
        Open(popup);
    }

    /// <summary>The stylist menu shows the party's state anew when it is open.</summary>
    public void RefreshStylistMenu()
    {
        if (_stylistMenu is IRefreshableScreen { } screen && _stylistMenu.IsVisible)
            screen.RefreshData();
    }
}

/// <summary>A screen the frame asks to show its data anew.</summary>
public interface IRefreshableScreen
{
    void RefreshData();
}

/// <summary>A popup told, before each showing, whether it judges the outfit.</summary>
public interface IEvaluatingPopup
{
    bool EvaluateOutfit { get; set; }
}
