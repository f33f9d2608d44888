/*
 * Keeps the character selection menu in a nullable field that callers can test before opening it
 * through Required and Open.
 */
using Dwellara.UI.Framework;

namespace Dwellara.UI.Frame;

// The family's carousel of characters.
public partial class DwellaraUISystem
{
    public Menu? _characterSelectionMenu;

    public bool HasCharacterSelectionMenu => _characterSelectionMenu is not null;

    public void ShowCharacterSelectionMenu() => Open(Required(_characterSelectionMenu, "character selection"));
}
