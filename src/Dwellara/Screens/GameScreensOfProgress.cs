using System;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Objects;
using Dwellara.Game.Quests;
using Dwellara.Screens.DailyPrizes;
using Dwellara.Screens.Main;
using Dwellara.Screens.Quests;
using Dwellara.UI.Frame;

namespace Dwellara.Screens;

/// <summary>
/// The quests popup, the daily prizes popup and the character selection: built under the UI root, handed to the frame
/// that opens them, with what they bind (the main screen's quest widget).
/// </summary>
public static class GameScreensOfProgress
{
    public static IInstaller Build(DwellaraUISystem uiSystem, MainMenu mainMenu, Transform uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiSystem);
        ArgumentNullException.ThrowIfNull(mainMenu);
        uiSystem._questsPopup = QuestsPopup.Create(uiRoot);
        uiSystem._dailyPrizesPopup = DailyPrizesPopup.Create(uiRoot);
        uiSystem._characterSelectionMenu = Dwellara.Screens.CharacterSelection.CharacterSelectionMenu.Create(uiRoot);
        return new Installer(mainMenu._questContent);
    }

    private sealed class Installer : IInstaller
    {
        private readonly QuestContent? _questContent;

        public Installer(QuestContent? questContent) => _questContent = questContent;

        public void InstallBindings(IBinder binder)
        {
            if (_questContent is not null)
                binder.Instance<IQuestWidget>(_questContent);
        }
    }
}
