using Dwellara.Screens.CharacterSelection;

namespace Dwellara.UI.Frame;

public partial class DwellaraUISystem
{
    /// <summary>The character selection; the scene sets it.</summary>
    public CharacterSelectionMenu? _characterSelectionMenu;

    /// <summary>Opens the family's carousel of characters.</summary>
    public void ShowCharacterSelectionMenu()
    {
        var menu = Required(_characterSelectionMenu, nameof(CharacterSelectionMenu));
        if (!menu.IsInitialized)
            menu.Initialize();
        ShowMenu(menu, false);
    }
}
