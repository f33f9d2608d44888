namespace Dwellara.UI.Frame;

/// <summary>The shop's two pages; the name is the tab's id and builds its icon and label key.</summary>
public enum eShopType
{
    GEMS = 0,
    OFFERS = 1,
}

/// <summary>The shop as the frame opens it: on a chosen page, shown at once.</summary>
public interface IShopScreen
{
    void SetTab(eShopType type);

    /// <summary>Once a career is chosen (again): the offers' career texts and products.</summary>
    void InitializeAfterCareer();
}
