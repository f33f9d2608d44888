/*
 * Builds the names of the main screen's elements as compile-time constants, each made from the
 * screen's root name, a dot and the element's own part. Because the root is written once, changing
 * it renames the elements derived from it, and whatever looks them up by literal text has to
 * follow.
 */
namespace Dwellara.UI;

/// <summary>The names of the main screen's buttons (the career's and the houses' stand with their screens' names).</summary>
public static partial class UiNames
{
    public const string MainMenu = "MainMenu";
    public const string MainMenuCustomization = MainMenu + ".Customization";
    public const string MainMenuCharacters = MainMenu + ".Characters";
    public const string MainMenuRoomEditor = MainMenu + ".RoomEditor";
    public const string MainMenuFurnitureShop = MainMenu + ".FurnitureShop";
    public const string MainMenuQuests = MainMenu + ".Quests";
    public const string MainMenuShop = MainMenu + ".Shop";
    public const string MainMenuSettings = MainMenu + ".Settings";
    public const string MainMenuSocial = MainMenu + ".Social";
    public const string MainMenuVideoPowerUp = MainMenu + ".VideoPowerUp";
    public const string MainMenuRobot = MainMenu + ".Robot";
    public const string MainMenuMentor = MainMenu + ".Mentor";
    public const string MainMenuNoAds = MainMenu + ".NoAds";
    public const string MainMenuDailyPrizesCta = MainMenu + ".DailyPrizesCta";
    public const string MainMenuPartyCta = MainMenu + ".PartyCta";
    /// <summary>
    /// Nested one level deeper, since its owner is the party call-to-action and not the screen: the
    /// value is "MainMenu.PartyCta.Button".
    /// </summary>
    public const string MainMenuPartyCtaButton = MainMenuPartyCta + ".Button";
    public const string MainMenuVipCta = MainMenu + ".VipCta";
}
