namespace Dwellara.Data.User;

/// <summary>Looks a character up in the character registry and reads its level.</summary>
public interface ICharacterLevelSource
{
    /// <summary>False when no character is registered under the id.</summary>
    bool TryGetCharacterLevel(string characterId, out int level);
}
