namespace Dwellara.Data.Friends;

/// <summary>The player's friend list.</summary>
public sealed class FriendModel : FriendListRecord
{
    /// <summary>The friend stored under <paramref name="nick"/>, or null.</summary>
    public Friend? GetFriendByNick(string? nick) =>
        nick is not null && friends.TryGetValue(nick, out var friend) ? friend : null;
}
