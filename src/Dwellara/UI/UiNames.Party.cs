/*
 * Holds the element names of the stylist menu, the party customization menu, the party-ended popup
 * and the current-look popup. Each group starts with a root name, and the names after it are that
 * root plus a dotted part, joined at compile time. Renaming a root therefore moves its group
 * together, while the other groups stay as they are.
 */
namespace Dwellara.UI;

public static partial class UiNames
{
    public const string StylistMenu = "StylistMenu";
    public const string StylistMenuPopularity = StylistMenu + ".Popularity";
    public const string StylistMenuPartyName = StylistMenu + ".PartyName";
    public const string StylistMenuStyle = StylistMenu + ".Style";
    public const string StylistMenuMaxPopularity = StylistMenu + ".MaxPopularity";
    public const string StylistMenuTimer = StylistMenu + ".Timer";
    public const string StylistMenuNextTimer = StylistMenu + ".NextTimer";
    public const string StylistMenuAttend = StylistMenu + ".Attend";
    public const string StylistMenuMultiplier = StylistMenu + ".Multiplier";
    public const string StylistMenuUpgrade = StylistMenu + ".Upgrade";
    public const string StylistMenuClose = StylistMenu + ".Close";

    /// <summary>
    /// Also the first half of a name put together by the caller: with StyleButtonSuffix it gives
    /// "PartyCustomizationMenu.StyleButton". The suffix brings its own dot, so none is added
    /// between the two.
    /// </summary>
    public const string PartyCustomizationMenu = "PartyCustomizationMenu";
    public const string PartyCustomizationContinue = PartyCustomizationMenu + ".Continue";
    public const string PartyCustomizationClose = PartyCustomizationMenu + ".Close";
    public const string PartyCustomizationRequiredStyle = PartyCustomizationMenu + ".RequiredStyle";
    public const string PartyCustomizationPoints = PartyCustomizationMenu + ".Points";
    /// <summary>The style panel's button, on either customization menu: the menu's name, then this.</summary>
    public const string StyleButtonSuffix = ".StyleButton";

    public const string PartyEndedPopup = "PartyEndedPopup";
    public const string PartyEndedContinue = PartyEndedPopup + ".Continue";
    public const string PartyEndedPopularity = PartyEndedPopup + ".Popularity";
    public const string PartyEndedMatch = PartyEndedPopup + ".Match";

    public const string CurrentLookPopup = "CurrentLookPopup";
    public const string CurrentLookOpinion = CurrentLookPopup + ".Opinion";
    public const string CurrentLookClose = CurrentLookPopup + ".Close";
}
