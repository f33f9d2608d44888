using System.Collections.Generic;

namespace Dwellara.Data.Entities;

/// <summary>One account's owned entities; the player registry fills <see cref="OwnedCharacters"/>.</summary>
public class Player
{
    public Player()
    {
    }

    public Player(PlayerDynamicModel data)
    {
        Init(data);
    }

    public PlayerDynamicModel? Data { get; private set; }

    public List<Character> OwnedCharacters { get; } = new();

    public virtual void Init(PlayerDynamicModel data)
    {
        Data = data;
    }
}
