using System;

namespace Dwellara.Game.Ports;

/// <summary>The game frame's waiting-for-server popup and error popup, as payments and claims use them.</summary>
public interface IServerResponsePopups
{
    /// <summary>Opens the waiting popup and runs <paramref name="onOpen"/> once it has opened; a later call replaces it.</summary>
    void ShowServerResponsePopup(Action onOpen);

    /// <summary>Hides the waiting popup after at least <paramref name="minTime"/> seconds, then runs <paramref name="onPopupClose"/>.</summary>
    void HideServerResponsePopup(float minTime, Action? onPopupClose);

    /// <summary>The error popup ("UI_ERROR_TITLE", "UI_ERROR_DESCRIPTION"); runs <paramref name="onClose"/> when it closes.</summary>
    void ShowErrorPopup(Action? onClose);
}
