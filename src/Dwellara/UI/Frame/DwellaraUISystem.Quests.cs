using Dwellara.Screens.Quests;

namespace Dwellara.UI.Frame;

public partial class DwellaraUISystem
{
    /// <summary>The quests popup; the scene sets it.</summary>
    public QuestsPopup? _questsPopup;

    /// <summary>Opens the quests popup over the main screen.</summary>
    public void ShowQuestsPopup()
    {
        var popup = Required(_questsPopup, nameof(QuestsPopup));
        if (!popup.IsInitialized)
            popup.Initialize();
        ShowMenu(popup, false);
    }
}
