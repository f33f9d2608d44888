namespace Dwellara.Game.Save;

/// <summary>How many characters beyond the first the player has unlocked; the bonus stats answer it.</summary>
public interface ICharactersUnlockedSource
{
    int GetCharacterUnlocked();
}
