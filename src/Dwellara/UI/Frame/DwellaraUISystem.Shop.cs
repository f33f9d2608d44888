using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The shop street: its screen in place of the main screen, and the purchase popup over it.
public partial class DwellaraUISystem
{
    public Menu? _shopStreetMenu;
    public Menu? _confirmDecorationPopup;

    public bool HasShopStreetMenu => _shopStreetMenu is not null;
    public bool HasConfirmDecorationPopup => _confirmDecorationPopup is not null;

    /// <summary>The street's screen, over whatever shows; the caller hides the main screen first.</summary>
    public void ShowShopStreetMenu()
    {
        var street = Required(_shopStreetMenu, "shop street menu");
        // No banner in the street.
        HideBanner();
        ShowMenu(street, hidePrevious: false);
    }

    /// <summary>The purchase popup, over the street's screen; the caller sets its piece first.</summary>
    public void ShowConfirmDecorationPopup() => ShowMenu(Required(_confirmDecorationPopup, "purchase popup"), hidePrevious: false);
}
