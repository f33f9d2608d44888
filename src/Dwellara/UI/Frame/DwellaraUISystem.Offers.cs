using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The offer and video screens: the video boost, the robot, the mentor, the no-ads offer and the shop.
public partial class DwellaraUISystem
{
    public Menu? _videoX2Menu;
    public Menu? _robotMenu;
    public Menu? _mentorMenu;
    /// <summary>The no-ads offer; the ad rules open it too, after enough videos.</summary>
    public Menu? _noAdsMenu;
    /// <summary>The shop of gems and offers; the offers go there under the offers test.</summary>
    public Menu? _shopPopup;

    public bool HasVideoPowerUpMenu => _videoX2Menu is not null;
    public bool HasRobotMenu => _robotMenu is not null;
    public bool HasMentorMenu => _mentorMenu is not null;
    public bool HasNoAdsMenu => _noAdsMenu is not null;
    public bool HasShopPopup => _shopPopup is not null;

    public void ShowVideoPowerUpMenu() => Open(Required(_videoX2Menu, "video boost menu"));

    public void ShowRobotMenu(bool hidePrevious = false) => Open(Required(_robotMenu, "robot menu"), hidePrevious);

    public void ShowMentorMenu() => Open(Required(_mentorMenu, "mentor menu"));

    /// <summary>Opens the no-ads offer; a scene without one logs that the offer could not be shown.</summary>
    public void ShowNoAdsMenu()
    {
        if (_noAdsMenu is null)
        {
            Dwellara.Kernel.Utils.Debug.LogWarning("#UI# The no-ads offer cannot be shown: this scene has no no-ads menu.");
            return;
        }
        Open(_noAdsMenu);
    }

    /// <summary>Opens the shop on a page (the offers by default); the page shows at once.</summary>
    public void ShowShopPopup(eShopType type = eShopType.OFFERS)
    {
        var popup = Required(_shopPopup, "shop popup");
        popup.Initialize();
        (popup as IShopScreen)?.SetTab(type);
        ShowMenu(popup, hidePrevious: false);
    }
}
