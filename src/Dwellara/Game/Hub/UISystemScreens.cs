using System;
using Dwellara.Game.Ports;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;

namespace Dwellara.Game.Hub;

/// <summary>
/// The game's screens over the UI framework's menu stack. The main screen is the world with the stack empty (and
/// the main menu visible, once the game frame sets one).
/// </summary>
public sealed class UISystemScreens : IGameScreens
{
    private readonly UISystem _uiSystem;

    public UISystemScreens(UISystem uiSystem) => _uiSystem = uiSystem ?? throw new ArgumentNullException(nameof(uiSystem));

    public bool IsOnMainMenu => _uiSystem is DwellaraUISystem frame
        ? frame.IsOnMainMenu
        : !_uiSystem.HasMenuVisible && (_uiSystem._mainMenu is null || _uiSystem._mainMenu.IsVisible);

    public bool ShouldBlockSelectSystem() => _uiSystem is DwellaraUISystem frame ? frame.ShouldBlockSelectSystem() : _uiSystem.HasMenuVisible;

    public void Tick(float deltaTime) => _uiSystem.Tick(deltaTime);

    /// <summary>The game frame also credits the currency trails still flying, before the hub saves.</summary>
    public void HideAllMenusInstantly()
    {
        if (_uiSystem is DwellaraUISystem frame)
            frame.HideAllScreensInstantly();
        else
            _uiSystem.HideAllMenusInstantly();
    }
}
