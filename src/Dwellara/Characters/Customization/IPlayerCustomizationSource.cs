namespace Dwellara.Characters.Customization;

/// <summary>The look controller of the player's character; the character system answers it.</summary>
public interface IPlayerCustomizationSource
{
    /// <summary>None while the player's character is not made.</summary>
    DwellaraCustomizationController? PlayerCustomization { get; }
}
