using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The quests popup over the main screen.
public partial class DwellaraUISystem
{
    public Menu? _questsPopup;

    public bool HasQuestsPopup => _questsPopup is not null;

    public void ShowQuestsPopup() => Open(Required(_questsPopup, "quests popup"));
}
