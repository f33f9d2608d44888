using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The purchase popup over the shop street.
public partial class DwellaraUISystem
{
    public Menu? _confirmDecorationPopup;

    public bool HasConfirmDecorationPopup => _confirmDecorationPopup is not null;

    /// <summary>The purchase popup, over the street's screen; the caller sets its piece first.</summary>
    public void ShowConfirmDecorationPopup() => ShowMenu(Required(_confirmDecorationPopup, "purchase popup"), hidePrevious: false);
}
