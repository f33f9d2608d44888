/*
 * Maps interface and game events to clip names, so callers name the event and several events can
 * share one clip. SoundService.FindClip compares these strings exactly with the clips' names; a
 * mismatch shows up only as a log line and silence, not as an error.
 */
namespace Dwellara.Characters.Audio;

/// <summary>The effect names callers pass to the sound service; the effect clips bear these names.</summary>
public static class Sounds
{
    public const string PaginateLeft = "pagination_left";
    public const string PaginateRight = "pagination_right";
    public const string Pop = "ui_pop";
    public const string Click = "ui_button_click";
    public const string ClickPremium = "ui_button_click_premium";
    /// <summary>
    /// Same clip as Click; giving tabs a sound of their own means changing only this value.
    /// </summary>
    public const string TabClick = "ui_button_click";
    public const string ProductUnlocked = "product_discovered";
    public const string GemsExplosion = "ui_win_resource";
    public const string GemsUpdate = "ui_count_resource";
    /// <summary>
    /// Money and gems share both clips, the explosion and the count.
    /// </summary>
    public const string MoneyExplosion = "ui_win_resource";
    public const string MoneyUpdate = "ui_count_resource";
    /// <summary>
    /// Menus reuse the page-turning clips: opening sounds like a turn to the right, closing like
    /// one to the left.
    /// </summary>
    public const string OpenMenu = "pagination_right";
    public const string CloseMenu = "pagination_left";
    public const string OpenPopup = "ui_popup_open";
    public const string ClosePopup = "ui_popup_close";
    public const string DialogAppear = "dialog_appear";
    public const string DialogDisappear = "dialog_disappear";
    public const string CustomizationZoomOut = "ui_zoom_out";
    public const string CustomizationZoomIn = "ui_zoom_in";
    public const string GiftSound = "ui_gift";
    public const string PromoteSound = "promote_jingle";
    public const string ConfirmA = "ui_confirm_1";
    public const string ConfirmB = "ui_confirm_2";
    public const string CashRegister = "cash_register";
    public const string PlaceFurniture = "place_furniture";
    public const string SelectFurniture = "select_furniture";
    public const string MoveFurniture = "move_furniture";
    /// <summary>
    /// Removing a piece plays the same clip as placing one.
    /// </summary>
    public const string RemoveFurniture = "place_furniture";
    /// <summary>
    /// Floor and wall changes both borrow the clip of an appearing dialog, so replacing that clip
    /// alters all three.
    /// </summary>
    public const string ReplaceFloor = "dialog_appear";
    public const string ReplaceWalls = "dialog_appear";
    public const string OpenShopDoor = "shop_door_open";
    public const string MovingStinger = "moving_stinger";
    public const string VideoCurrencyAlert = "grandma_yuhuu_beep";
}
