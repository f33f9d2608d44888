using System;
using Dwellara.Game.GameData;
using Dwellara.Home.RoomEditor;
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>The room editor's screens: its menu over the edited room and its filter popup, filled by the composition.</summary>
public partial class DwellaraUISystem
{
    public Menu? _roomEditorMenu;
    public Menu? _roomEditorFilterPopup;

    /// <summary>
    /// Opens the room editor's menu on its furniture list: the main screen goes for the editor's time (it comes back
    /// when the last screen closes). Nothing when it is already open.
    /// </summary>
    public void ShowRoomEditorMenu()
    {
        var menu = Required(_roomEditorMenu, "RoomEditorMenu");
        if (StackContains(menu))
            return;
        menu.Initialize();
        (menu as IRoomEditorScreen)?.ShowBaseContent(DecorationStaticModel.eDecorationType.FURNITURE);
        HideMainMenuInstantly(null);
        _mainMenu?.gameObject.SetActive(false);
        ShowMenu(menu, false);
    }

    /// <summary>Closes the room editor's menu, and whatever stands above it.</summary>
    public void HideRoomEditorMenu()
    {
        if (_roomEditorMenu is not { } menu || !StackContains(menu))
            return;
        if (ReferenceEquals(TopMostMenu, menu))
            HideMenu(menu);
        else
            HideAllMenus();
    }

    /// <summary>Opens the filter popup over the editor; <paramref name="onClose"/> runs when it closes and replaces any earlier one.</summary>
    public void ShowRoomEditorFilterPopup(Action? onClose)
    {
        var popup = Required(_roomEditorFilterPopup, "RoomEditorFilterPopup");
        popup.Initialize();
        popup.onHide.RemoveAllListeners();
        if (onClose is not null)
            popup.onHide.AddListener(_ => onClose());
        ShowMenu(popup, false);
    }
}
