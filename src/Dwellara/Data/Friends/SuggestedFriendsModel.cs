namespace Dwellara.Data.Friends;

/// <summary>The friends the server suggests to the player.</summary>
public sealed class SuggestedFriendsModel : FriendListRecord
{
}
