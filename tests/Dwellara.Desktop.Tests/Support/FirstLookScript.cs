using Dwellara.Screens.Customization;
using Dwellara.UI;

namespace Dwellara.Desktop.Tests.Support;

/// <summary>Window-script steps that pass a new character's first look as a player does: wait for its continue button, tap it.</summary>
public static class FirstLookScript
{
    public const string Continue = FirstCustomizationMenu.ObjectName + ".Continue";

    public static readonly string[] Steps =
    {
        "# A new character first chooses its look; the game goes on once it is left.",
        "wait-exists " + UiNames.UISystem + " 3000",
        "wait-interactable " + Continue + " 3000",
        "tap " + Continue,
        "wait 1",
    };
}
