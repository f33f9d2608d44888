namespace Dwellara.Data.Friends;

/// <summary>One friend as the server describes it; member names are the JSON keys.</summary>
public sealed class Friend
{
    /// <summary>The friend's nick, also its key in the lists.</summary>
    public string? Nick;
    public string? Avatar;
    public int Level;

    /// <summary>The friend's last connection, as the server sends it.</summary>
    public int LastConnection;

    /// <summary>The server's flag that this friend received a gift today.</summary>
    public bool todayGifted;
}
