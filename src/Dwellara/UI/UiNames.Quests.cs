namespace Dwellara.UI;

public static partial class UiNames
{
    public const string QuestsPopup = "QuestsPopup";
    public const string QuestsPopupTitle = QuestsPopup + ".Title";
    public const string QuestsPopupCards = QuestsPopup + ".Cards";
    /// <summary>A card of the stack, followed by its index in creation order; its claim button is the card's name + ".Claim".</summary>
    public const string QuestsPopupCard = QuestsPopup + ".Card";
    public const string QuestsPopupNoMore = QuestsPopup + ".NoMore";
    public const string QuestsPopupClose = QuestsPopup + ".Close";
    public const string MainMenuQuestsIcon = "MainMenu.QuestsIcon";
    public const string MainMenuQuestAlert = "MainMenu.QuestAlert";
}
