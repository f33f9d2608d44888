using System;
using Dwellara.Data.Entities;
using Dwellara.Engine.Logging;

namespace Dwellara.Data.Registries;

/// <summary>The accounts by id; a player's owned characters are found in the character registry.</summary>
public class PlayerWarehouse : DataWarehouse<Player>
{
    public PlayerWarehouse(IWarehouse<Character> charactersWarehouse, ILog log)
        : base(log)
    {
        CharactersWarehouse = charactersWarehouse ?? throw new ArgumentNullException(nameof(charactersWarehouse));
    }

    protected IWarehouse<Character> CharactersWarehouse { get; }

    public override bool ResolveReferences(Player model)
    {
        // Every attempt starts afresh, so a retry never lists a character twice.
        model.OwnedCharacters.Clear();
        var ids = model.Data?.ownedCharactersId;
        if (ids is null)
            return true;

        var resolved = true;
        foreach (var id in ids)
        {
            var character = CharactersWarehouse.Find(id);
            if (character is null)
                resolved = false;
            else
                model.OwnedCharacters.Add(character);
        }

        return resolved;
    }
}
