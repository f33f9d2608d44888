/*
 * Keeps friendships, invitations and daily gifts in database tables, and hands invitations and
 * gifts over as inbox messages. Each public operation runs in a database session, resolves nicks
 * to user ids, makes its checks and only then writes, returning 0 or an error code. An invitation
 * is a request row joined to an inbox row: the request row says who sent it, and the inbox row
 * says whether it is still live. Invite creates the pair, and Accept or Cancel closes the message
 * while the request row stays, because the daily limit and message ids are counted from it. The
 * caller supplies the time in seconds.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

/// <summary>A friend as the client's friends record reads it.</summary>
internal sealed class FriendState
{
    [JsonProperty("Nick")] public string Nick { get; init; } = "";
    [JsonProperty("Avatar")] public string Avatar { get; init; } = "";
    [JsonProperty("Level")] public int Level { get; init; }
    [JsonProperty("LastConnection")] public long LastConnection { get; init; }
    /// <summary>
    /// True when the reading account has sent this friend a gift today, not when it has received
    /// one.
    /// </summary>
    [JsonProperty("todayGifted")] public bool TodayGifted { get; init; }
}

internal sealed class FriendsState
{
    /// <summary>
    /// Keyed by nick exactly as stored, case included.
    /// </summary>
    [JsonProperty("friends")] public Dictionary<string, FriendState> Friends { get; init; } = new();
    [JsonProperty("friendsCount")] public int FriendsCount { get; init; }
    /// <summary>
    /// The time of the read that built this record; nothing is stored for it.
    /// </summary>
    [JsonProperty("last_refresh")] public long LastRefresh { get; init; }
}

/// <summary>
/// Friendships (kept both ways), invitations (each a FRIEND_REQUEST message in the invitee's inbox) and daily
/// gifts (a FRIEND_GIFT message carrying the rules' gift). Every check reads the server's own rows; a refusal is an
/// error code and writes nothing.
/// </summary>
internal sealed class FriendsStore
{
    public const string RequestType = "FRIEND_REQUEST";
    public const string GiftType = "FRIEND_GIFT";
    /// <summary>
    /// Seconds in a day. Dividing a time by it gives the day number: 200000 falls in day 2, which
    /// began at 172800.
    /// </summary>
    private const long Day = 86400;

    private readonly GameDatabase _database;
    private readonly FriendRules _rules;

    public FriendsStore(GameDatabase database, SocialDefinitions definitions)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _rules = (definitions ?? throw new ArgumentNullException(nameof(definitions))).Friends;
    }

    /// <summary>0 when sent, else the refusal's code.</summary>
    public int Invite(string userId, string nick, long now) => _database.Run(db =>
    {
        // Checks run from the identity of the other player to the limits, so the first rule broken
        // decides the code returned.
        var other = UserByNick(db, nick);
        if (other is null || other == userId)
            return ErrorCodes.FriendsInvalidUser;
        if (AreFriends(db, userId, other))
            return ErrorCodes.FriendsUserAlreadyFriend;
        // Looks both ways: a player who already has an invitation from the other must accept that
        // one and cannot send a second in return.
        if (PendingRequest(db, other, userId, now) is not null || PendingRequest(db, userId, other, now) is not null)
            return ErrorCodes.FriendsUserAlreadyPending;
        // Only made friendships count towards the limit, not pending invitations, which is why
        // Accept checks both accounts again.
        if (FriendCount(db, userId) >= _rules.MaxFriends)
            return ErrorCodes.FriendsMaxFriendsReached;
        if (FriendCount(db, other) >= _rules.MaxFriends)
            return ErrorCodes.FriendsOtherMaxFriendsReached;
        // Counts from the start of the current day: for now = 200000, the remainder is 27200 and
        // the day starts at 172800. Cancelled and accepted invitations count too, since their
        // request rows remain.
        var today = db.Scalar<long>("SELECT COUNT(*) FROM template_friend_requests WHERE from_user = $id AND created_at >= $day;",
            ("$id", userId), ("$day", now - now % Day));
        if (today >= _rules.MaxDailyInvites)
            return ErrorCodes.FriendsTodayMaxFriendsReached;

        // Numbers the message by the invitations this sender has ever made to this player, live or
        // not. After two, the next from user "u1" is "friend-u1-3"; counting only live ones would
        // repeat an id that a closed message still holds.
        var sent = db.Scalar<long>("SELECT COUNT(*) FROM template_friend_requests WHERE id_user = $other AND from_user = $id;", ("$other", other), ("$id", userId));
        var messageId = "friend-" + userId + "-" + (sent + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both this message and the request row below are needed, because the pending checks join
        // the two on user and message id.
        AddMessage(db, other, messageId, NickOf(db, userId), RequestType, "MESSAGES/FRIEND_REQUEST_TITLE", "MESSAGES/FRIEND_REQUEST_TEXT", "{}",
            now + _rules.InviteLifetime, now);
        db.Execute("INSERT INTO template_friend_requests (id_user, message_id, from_user, created_at) VALUES ($other, $message, $id, $now);",
            ("$other", other), ("$message", messageId), ("$id", userId), ("$now", now));
        return 0;
    });

    /// <summary>Accepts the caller's own live invitation from the named player; the message leaves the inbox.</summary>
    public int Accept(string userId, string nick, string messageId, long now) => _database.Run(db =>
    {
        // Null covers an unknown message id, a closed or expired invitation, and a nick that is
        // not the sender's.
        var from = RequestSender(db, userId, nick, messageId, now);
        if (from is null)
            return ErrorCodes.FriendsUserNotPending;
        if (AreFriends(db, userId, from))
            return ErrorCodes.FriendsUserAlreadyFriend;
        if (FriendCount(db, userId) >= _rules.MaxFriends)
            return ErrorCodes.FriendsMaxFriendsReached;
        if (FriendCount(db, from) >= _rules.MaxFriends)
            return ErrorCodes.FriendsOtherMaxFriendsReached;
        // Writes one row for each direction by swapping the same two parameters. The friend
        // checks, counts and lists read only one direction, so a single row would make the
        // friendship visible to just one player.
        db.Execute("INSERT INTO template_friends (id_user, friend_id, since) VALUES ($a, $b, $now), ($b, $a, $now);", ("$a", userId), ("$b", from), ("$now", now));
        // Once closed, the invitation is no longer pending and cannot be accepted again.
        CloseMessage(db, userId, messageId, now);
        return 0;
    });

    /// <summary>
    /// Declines the caller's own live invitation from the named player, or withdraws the caller's own live
    /// invitation to the named player.
    /// </summary>
    public int Cancel(string userId, string nick, string messageId, long now) => _database.Run(db =>
    {
        // Tries the caller as the invited player first; if that fails, the code below tries the
        // caller as the sender, whose message lies in the other player's inbox.
        if (RequestSender(db, userId, nick, messageId, now) is not null)
        {
            CloseMessage(db, userId, messageId, now);
            return 0;
        }
        var invitee = UserByNick(db, nick);
        // The given id must equal the pending one, so an id from an earlier, closed invitation
        // does not withdraw the current one.
        if (invitee is not null && PendingRequest(db, invitee, userId, now) == messageId)
        {
            CloseMessage(db, invitee, messageId, now);
            return 0;
        }
        return ErrorCodes.FriendsUserNotPending;
    });

    /// <summary>Ends each named friendship, both ways; refused whole when one of them is no friend.</summary>
    public int Delete(string userId, IReadOnlyList<string> nicks) => _database.Run(db =>
    {
        // Resolves and checks all names before the first delete, so one wrong nick at the end of
        // the list leaves the earlier friendships untouched.
        var friends = new List<string>();
        foreach (var nick in nicks)
        {
            var other = UserByNick(db, nick);
            if (other is null)
                return ErrorCodes.FriendsInvalidUser;
            if (!AreFriends(db, userId, other))
                return ErrorCodes.FriendsNotFriends;
            friends.Add(other);
        }
        foreach (var other in friends)
        {
            // Removes both directions in one statement, undoing the two rows written by Accept.
            db.Execute("DELETE FROM template_friends WHERE (id_user = $a AND friend_id = $b) OR (id_user = $b AND friend_id = $a);", ("$a", userId), ("$b", other));
        }
        return 0;
    });

    /// <summary>Sends a friend the day's gift, once per friend and server day.</summary>
    public int SendGift(string userId, string nick, long now) => _database.Run(db =>
    {
        var other = UserByNick(db, nick);
        if (other is null || other == userId)
            return ErrorCodes.FriendsInvalidUser;
        if (!AreFriends(db, userId, other))
            return ErrorCodes.FriendsNotFriends;
        var day = now / Day;
        // The insert is both the check and the record: an ignored duplicate changes 0 rows, which
        // means today's gift to this friend has gone out. Invite uses the same code for its daily
        // limit.
        if (db.Execute("INSERT OR IGNORE INTO template_friend_gifts (from_user, to_user, day) VALUES ($a, $b, $day);", ("$a", userId), ("$b", other), ("$day", day)) == 0)
            return ErrorCodes.FriendsTodayMaxFriendsReached;
        var loot = JsonConvert.SerializeObject(_rules.Gift.ToDictionary(p => p.Key, p => p.Value));
        // The id holds the sender and day number, so gifts sent to one friend on different days
        // get different ids. The message expires after the same lifetime as an invitation.
        AddMessage(db, other, "gift-" + userId + "-" + day.ToString(System.Globalization.CultureInfo.InvariantCulture), NickOf(db, userId), GiftType,
            "MESSAGES/FRIEND_GIFT_TITLE", "MESSAGES/FRIEND_GIFT_TEXT", loot, now + _rules.InviteLifetime, now);
        return 0;
    });

    /// <summary>
    /// Lists the account's friends, oldest friendship first and then by nick. The subquery looks
    /// for a gift row from this account to the friend with today's number, so the flag turns false
    /// by itself when the day changes.
    /// </summary>
    public FriendsState Friends(string userId, long now) => _database.Read(db =>
    {
        var day = now / Day;
        var rows = db.Query(
            "SELECT u.nick, EXISTS (SELECT 1 FROM template_friend_gifts g WHERE g.from_user = $id AND g.to_user = f.friend_id AND g.day = $day) " +
            "FROM template_friends f JOIN users u ON u.id_user = f.friend_id WHERE f.id_user = $id ORDER BY f.since, u.nick;",
            r => new FriendState { Nick = r.GetString(0), TodayGifted = r.GetInt64(1) != 0 }, ("$id", userId), ("$day", day));
        // The count below is taken from this dictionary, so it agrees with the entries sent.
        var friends = new Dictionary<string, FriendState>(StringComparer.Ordinal);
        foreach (var row in rows)
            friends[row.Nick] = row;
        return new FriendsState { Friends = friends, FriendsCount = friends.Count, LastRefresh = now };
    });

    /// <summary>
    /// Matches on an upper-cased key, so "Ann" and "ANN" find the same user. An empty nick gives
    /// null without a query.
    /// </summary>
    private static string? UserByNick(DbSession db, string nick) =>
        nick.Length == 0 ? null : db.Scalar<string>("SELECT id_user FROM users WHERE nick_key = $key;", ("$key", nick.ToUpperInvariant()));

    /// <summary>
    /// Falls back to an empty name when the user has no row, so the message can still be written.
    /// </summary>
    private static string NickOf(DbSession db, string userId) => db.Scalar<string>("SELECT nick FROM users WHERE id_user = $id;", ("$id", userId)) ?? "";

    /// <summary>
    /// Reading one direction is enough because Accept and Delete write or remove both rows
    /// together.
    /// </summary>
    private static bool AreFriends(DbSession db, string a, string b) =>
        db.Scalar<long>("SELECT COUNT(*) FROM template_friends WHERE id_user = $a AND friend_id = $b;", ("$a", a), ("$b", b)) > 0;

    private static long FriendCount(DbSession db, string userId) =>
        db.Scalar<long>("SELECT COUNT(*) FROM template_friends WHERE id_user = $id;", ("$id", userId));

    /// <summary>The live invitation message in <paramref name="invitee"/>'s inbox from <paramref name="from"/>.</summary>
    private static string? PendingRequest(DbSession db, string invitee, string from, long now) =>
        db.Scalar<string>(
            "SELECT r.message_id FROM template_friend_requests r JOIN template_inbox m ON m.id_user = r.id_user AND m.message_id = r.message_id " +
            "WHERE r.id_user = $invitee AND r.from_user = $from AND m.deleted_at IS NULL AND m.claimed_at IS NULL AND m.expiration >= $now;",
            ("$invitee", invitee), ("$from", from), ("$now", now));

    /// <summary>Who sent the caller's own live invitation <paramref name="messageId"/>, when it came from the named player.</summary>
    private static string? RequestSender(DbSession db, string userId, string nick, string messageId, long now)
    {
        // The invitation must be in the caller's own inbox, not deleted, not claimed and not past
        // its expiry; the expiry second itself still counts as live.
        var from = db.Scalar<string>(
            "SELECT r.from_user FROM template_friend_requests r JOIN template_inbox m ON m.id_user = r.id_user AND m.message_id = r.message_id " +
            "WHERE r.id_user = $id AND r.message_id = $message AND m.deleted_at IS NULL AND m.claimed_at IS NULL AND m.expiration >= $now;",
            ("$id", userId), ("$message", messageId), ("$now", now));
        // The nick sent with the call must resolve to the real sender, so a valid message id with
        // another player's name gives null.
        return from is not null && from == UserByNick(db, nick) ? from : null;
    }

    /// <summary>
    /// Sets a deletion time and keeps the row, which the live checks then skip.
    /// </summary>
    private static void CloseMessage(DbSession db, string userId, string messageId, long now) =>
        db.Execute("UPDATE template_inbox SET deleted_at = $now WHERE id_user = $id AND message_id = $message;", ("$now", now), ("$id", userId), ("$message", messageId));

    /// <summary>
    /// The loot is JSON text: invitations pass an empty object, gifts the rules' goods.
    /// </summary>
    private static void AddMessage(DbSession db, string userId, string messageId, string from, string type, string title, string text, string loot,
        long expiration, long now) =>
        db.Execute(
            "INSERT INTO template_inbox (id_user, message_id, from_name, type, title_key, text_key, loot, expiration, created_at) " +
            "VALUES ($id, $message, $from, $type, $title, $text, $loot, $expiration, $now);",
            ("$id", userId), ("$message", messageId), ("$from", from), ("$type", type), ("$title", title), ("$text", text), ("$loot", loot),
            ("$expiration", expiration), ("$now", now));
}
