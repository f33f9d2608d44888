namespace Dwellara.UI;

public static partial class UiNames
{
    public const string MainMenuHouses = "MainMenu.Houses";
    public const string HouseMenu = "HouseMenu";
    public const string HouseMenuContent = HouseMenu + ".Content";
    public const string HouseMenuTitle = HouseMenu + ".Title";
    public const string HouseMenuScroll = HouseMenu + ".Scroll";
    public const string HouseMenuList = HouseMenu + ".List";
    public const string HouseMenuClose = HouseMenu + ".Close";
    /// <summary>A house's row, followed by its house id ("HIDE" for the hidden one).</summary>
    public const string HouseMenuEntry = HouseMenu + ".House.";
    /// <summary>The buy button of the row for sale.</summary>
    public const string HouseMenuBuy = HouseMenu + ".Buy";
    /// <summary>The row's button that shows the decorations the house brings.</summary>
    public const string HouseMenuNewDecorations = HouseMenu + ".NewDecorations";
    public const string NewDecorationPopup = "NewDecorationPopup";
    public const string NewDecorationPopupTitle = NewDecorationPopup + ".Title";
    public const string NewDecorationPopupPages = NewDecorationPopup + ".Pages";
    public const string NewDecorationPopupGoToShop = NewDecorationPopup + ".GoToShop";
    public const string NewDecorationPopupClose = NewDecorationPopup + ".Close";
    public const string MovingPanel = "MovingPanel";
    public const string MovingPanelText = MovingPanel + ".Text";
    public const string MovingPanelClouds = MovingPanel + ".Clouds";
}
