using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

/// <summary>Which house's decorations the new-decoration popup shows.</summary>
public enum eNewDecorationDisplayType
{
    NEXT_HOUSE = 0,
    CURRENT_HOUSE = 1,
}

/// <summary>The new-decoration popup as the frame fills it before showing it.</summary>
public interface INewDecorationContent
{
    /// <summary>Fills the pages with the decorations that house makes available; false when it makes none.</summary>
    bool TrySetHouseData(string houseId);

    /// <summary>Fills the pages for the next or the current house; false, the pages left as they were, when it makes none.</summary>
    bool TrySetDisplayType(eNewDecorationDisplayType displayType);
}

// The house menu and the popup of the decorations a house makes available.
public partial class DwellaraUISystem
{
    public Menu? _houseMenu;
    public Menu? _newDecorationPopup;

    public bool HasHouseMenu => _houseMenu is not null;

    public bool HasNewDecorationPopup => _newDecorationPopup is INewDecorationContent;

    public void ShowHouseMenu() => Open(Required(_houseMenu, "house menu"));

    /// <summary>The decorations of that house, from the house menu; shown only when it makes some available.</summary>
    public bool ShowNewDecorationPopup(string houseId)
    {
        var (popup, content) = NewDecorationPopup();
        var hasHouse = content.TrySetHouseData(houseId);
        var hasType = content.TrySetDisplayType(eNewDecorationDisplayType.NEXT_HOUSE);
        if (!hasHouse || !hasType)
            return false;
        Open(popup);
        return true;
    }

    /// <summary>The decorations of the next or the current house; shown only when it makes some available.</summary>
    public bool ShowNewDecorationPopup(eNewDecorationDisplayType displayType)
    {
        var (popup, content) = NewDecorationPopup();
        if (!content.TrySetDisplayType(displayType))
            return false;
        Open(popup);
        return true;
    }

    private (Menu, INewDecorationContent) NewDecorationPopup()
    {
        var popup = Required(_newDecorationPopup, "new decoration popup");
        var content = popup as INewDecorationContent ?? throw new System.InvalidOperationException($"The UI system '{name}' has a new decoration popup that cannot be filled.");
        popup.Initialize();
        return (popup, content);
    }
}
