using System.Collections.Generic;
using Newtonsoft.Json;
using R3;

namespace Dwellara.Data.Friends;

/// <summary>The layout the friend list and the suggested friends share: friends by nick, refresh time, count.</summary>
public abstract class FriendListRecord
{
    private readonly ReactiveProperty<int> _friendsCount = new(0);

    public Dictionary<string, Friend> friends = new();

    /// <summary>The list's last refresh, as the server sends it.</summary>
    public int last_refresh;

    /// <summary>Reads and writes <see cref="FriendsCountProperty"/>, so its observers see every change.</summary>
    [JsonProperty("friendsCount")]
    public int friendsCount
    {
        get => _friendsCount.Value;
        set => _friendsCount.Value = value;
    }

    /// <summary>The observable behind <see cref="friendsCount"/>.</summary>
    [JsonIgnore]
    public ReadOnlyReactiveProperty<int> FriendsCountProperty => _friendsCount;
}
