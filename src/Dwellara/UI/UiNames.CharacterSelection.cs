/*
 * Holds the character selection menu's element names as constants, each built from the menu's own
 * name.
 */
namespace Dwellara.UI;

public static partial class UiNames
{
    /// <summary>
    /// Prefixes the names below, so editing it renames them all; it must stay free of "/", which
    /// UiFactory.CheckName rejects.
    /// </summary>
    public const string CharacterSelectionMenu = "CharacterSelectionMenu";
    /// <summary>
    /// The element's suffix is ".Carousel", unlike the constant's own ending.
    /// </summary>
    public const string CharacterSelectionView = CharacterSelectionMenu + ".Carousel";
    public const string CharacterSelectionBonus = CharacterSelectionMenu + ".BonusLabel";
    public const string CharacterSelectionLeft = CharacterSelectionMenu + ".Left";
    public const string CharacterSelectionRight = CharacterSelectionMenu + ".Right";
    public const string CharacterSelectionInfo = CharacterSelectionMenu + ".Info";
    public const string CharacterSelectionLocked = CharacterSelectionMenu + ".Locked";
    public const string CharacterSelectionNew = CharacterSelectionMenu + ".New";
    public const string CharacterSelectionCreate = CharacterSelectionMenu + ".Create";
    public const string CharacterSelectionSelect = CharacterSelectionMenu + ".Select";
    public const string CharacterSelectionContinue = CharacterSelectionMenu + ".Continue";
}
