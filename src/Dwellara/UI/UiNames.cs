namespace Dwellara.UI;

/// <summary>
/// The stable names of the UI's elements, for scripts, tests and tutorials. A menu or popup root carries its class
/// name; an element is "Owner.Element"; a row made from data appends "." and its row id. No name holds "/" (finding
/// by name reads a path) and a name is unique among active objects. Each screen adds its own here.
/// </summary>
public static class UiNames
{
    public const string UiRoot = "UIRoot";
    public const string EventSystem = "EventSystem";
    public const string UISystem = "UISystem";

    /// <summary>The name the back key may pass the input filter under.</summary>
    public const string BackButton = Framework.UISystem.BackButtonName;

    public const string DevelopmentMenu = nameof(Development.DevelopmentMenu);
    public const string DevelopmentMenuShade = DevelopmentMenu + ".Shade";
    public const string DevelopmentMenuPanel = DevelopmentMenu + ".Panel";
    public const string DevelopmentMenuTitle = DevelopmentMenu + ".Title";
    public const string DevelopmentMenuInfo = DevelopmentMenu + ".Info";
    public const string DevelopmentMenuClose = DevelopmentMenu + ".Close";

    /// <summary>A row made from data: the owner's element name, ".", the row id.</summary>
    /// <exception cref="System.ArgumentException">The id is empty or holds "/".</exception>
    public static string Row(string element, string rowId)
    {
        if (string.IsNullOrEmpty(rowId) || rowId.Contains('/'))
            throw new System.ArgumentException($"A row id needs to be a name without \"/\", not \"{rowId}\".", nameof(rowId));
        return element + "." + rowId;
    }
}
