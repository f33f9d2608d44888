using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The development menu of development builds.
public partial class DwellaraUISystem
{
    public Menu? _developmentMenu;

    public bool HasDevelopmentMenu => _developmentMenu is not null;

    /// <summary>Puts the development menu over whatever shows; nothing when it is on the stack already.</summary>
    public void ShowDevelopmentMenu()
    {
        var menu = Required(_developmentMenu, "development menu");
        if (!StackContains(menu))
            ShowMenu(menu, false);
    }
}
