namespace Dwellara.UI;

/// <summary>
/// The stable names of the UI's elements, for scripts, tests and tutorials. A menu or popup root carries its class
/// name; an element is "Owner.Element"; a row made from data appends "." and its row id. No name holds "/" (finding
/// by name reads a path) and a name is unique among active objects. Each screen adds its own here.
/// </summary>
public static partial class UiNames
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

    public const string BinaryChoicePopup = nameof(Frame.BinaryChoicePopup);
    public const string BinaryChoicePopupTitle = BinaryChoicePopup + ".Title";
    public const string BinaryChoicePopupDescription = BinaryChoicePopup + ".Description";
    public const string BinaryChoicePopupAccept = BinaryChoicePopup + ".Accept";
    public const string BinaryChoicePopupCancel = BinaryChoicePopup + ".Cancel";

    public const string LabelPopup = nameof(Frame.LabelPopup);
    public const string LabelPopupTitle = LabelPopup + ".Title";
    public const string LabelPopupDescription = LabelPopup + ".Description";
    public const string LabelPopupOk = LabelPopup + ".Ok";

    public const string WaitingPopup = nameof(Frame.WaitingServerResponsePopup);
    public const string WaitingPopupIcon = WaitingPopup + ".Icon";

    public const string Header = nameof(Frame.DwellaraHeader);
    public const string HeaderBar = Header + ".Bar";
    public const string HeaderMoney = Header + ".Money";
    public const string HeaderMoneyIcon = Header + ".MoneyIcon";
    public const string HeaderMoneyLabel = Header + ".MoneyLabel";
    public const string HeaderGems = Header + ".Gems";
    public const string HeaderGemsIcon = Header + ".GemsIcon";
    public const string HeaderGemsLabel = Header + ".GemsLabel";
    public const string HeaderStatus = Header + ".Status";
    public const string HeaderStatusLabel = Header + ".StatusLabel";

    public const string Effects = nameof(Frame.DwellaraUIEffects);
    public const string MoneyTrail = Effects + ".MoneyTrail";
    public const string GemsTrail = Effects + ".GemsTrail";

    public const string Fade = nameof(Frame.FadeController);
    public const string FadePanel = Fade + ".Panel";

    public const string IdfaMenu = nameof(Frame.IdfaConfirmationMenu);
    public const string IdfaMenuShade = IdfaMenu + ".Shade";
    public const string IdfaMenuContent = IdfaMenu + ".Content";
    public const string IdfaMenuText = IdfaMenu + ".Text";
    public const string IdfaMenuButton = IdfaMenu + ".Button";

    public const string MenuBackground = nameof(Frame.BackgroundController);
    public const string MenuBackgroundPicture = MenuBackground + ".Picture";
    public const string MenuBackgroundWave = MenuBackground + ".Wave";

    /// <summary>A row made from data: the owner's element name, ".", the row id.</summary>
    /// <exception cref="System.ArgumentException">The id is empty or holds "/".</exception>
    public static string Row(string element, string rowId)
    {
        if (string.IsNullOrEmpty(rowId) || rowId.Contains('/'))
            throw new System.ArgumentException($"A row id needs to be a name without \"/\", not \"{rowId}\".", nameof(rowId));
        return element + "." + rowId;
    }
}
