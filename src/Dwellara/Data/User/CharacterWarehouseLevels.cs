/*
 * Answers level lookups by finding the character in the registry on each call, keeping no level of
 * its own.
 */
using System;
using Dwellara.Data.Entities;
using Dwellara.Data.Registries;

namespace Dwellara.Data.User;

/// <summary>Character levels read from the character registry.</summary>
public sealed class CharacterWarehouseLevels : ICharacterLevelSource
{
    private readonly IWarehouse<Character> _characters;

    public CharacterWarehouseLevels(IWarehouse<Character> characters) =>
        _characters = characters ?? throw new ArgumentNullException(nameof(characters));

    public bool TryGetCharacterLevel(string characterId, out int level)
    {
        var character = _characters.Find(characterId);
        // A missing character yields level 0, so callers must go by the returned bool.
        level = character?.Level ?? 0;
        return character is not null;
    }
}
