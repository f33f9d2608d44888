/*
 * Keeps accounts with their sessions, resource balances, nicks and platform links in the database.
 * Register and Login issue session tokens built from the account's tag, and ResolveSession turns a
 * token back into an account, asking the SessionCache first and the database second. Login and
 * ResolveSession share that cache: a login must drop the token it replaces, and a lookup must take
 * the cache's generation before it reads. Changes that succeed mostly answer with a player record
 * that ReadPlayer reads in the same database call, so it includes what was just written.
 */
using System;
using System.Collections.Generic;
using System.Linq;

namespace Dwellara.GameServer.Storage;

/// <summary>Accounts, their sessions, resources and platform links.</summary>
internal sealed class UserStore
{
    private readonly GameDatabase _database;
    /// <summary>
    /// An old token left in here would go on being accepted without a query, so whatever replaces a
    /// current session has to drop it.
    /// </summary>
    private readonly SessionCache _sessions;

    public UserStore(GameDatabase database, SessionCache sessions)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _sessions = sessions ?? throw new ArgumentNullException(nameof(sessions));
    }

    /// <summary>A new account with a new id and its first session; the platform account is linked when no account holds it yet.</summary>
    public Registration Register(RegistrationInfo info, long now, IReadOnlyList<KeyValuePair<string, int>> initialResources) =>
        _database.Run(db =>
        {
            var userId = Identifiers.NewUserId();
            // The tag is stored beside the token because later logins build their tokens from the
            // same tag, which lets ResolveSession recognise an outdated one.
            var tag = Identifiers.NewSessionTag();
            var session = Identifiers.NewSession(tag);
            db.Execute(
                "INSERT INTO users (id_user, device, lang, country, idfa, created_at, last_login_at, current_session, session_tag) " +
                "VALUES ($id, $device, $lang, $country, $idfa, $now, $now, $session, $tag);",
                ("$id", userId), ("$device", info.Device), ("$lang", info.Lang), ("$country", info.Country),
                ("$idfa", info.Idfa), ("$now", now), ("$session", session), ("$tag", tag));
            db.Execute("INSERT INTO sessions (token, id_user, created_at) VALUES ($token, $id, $now);",
                ("$token", session), ("$id", userId), ("$now", now));
            for (var i = 0; i < initialResources.Count; i++)
            {
                // The list position becomes ord, the order ReadPlayer reads in. Three initial
                // resources take 0, 1 and 2, and a resource added later gets 3. A resource listed
                // twice makes this plain insert fail.
                db.Execute("INSERT INTO resources (id_user, resource, amount, ord) VALUES ($id, $resource, $amount, $ord);",
                    ("$id", userId), ("$resource", initialResources[i].Key), ("$amount", initialResources[i].Value), ("$ord", i));
            }

            var linked = false;
            if (!string.IsNullOrEmpty(info.SocialNetwork) && !string.IsNullOrEmpty(info.SocialNetworkId))
            {
                // An ignored insert changes no row, so linked stays false and the account is still
                // created, without the link.
                linked = db.Execute(
                    "INSERT OR IGNORE INTO social_links (social_network, social_id, id_user, linked_at) VALUES ($network, $social, $id, $now);",
                    ("$network", info.SocialNetwork), ("$social", info.SocialNetworkId), ("$id", userId), ("$now", now)) == 1;
            }

            return new Registration(ReadPlayer(db, userId), session, linked);
        });

    /// <summary>
    /// A new session for an issued id; every earlier session of the account is removed and from then on held by
    /// "another device". Null for an id this server never issued.
    /// </summary>
    public LoginResult? Login(string userId, LoginInfo info, long now, int timeZoneHours)
    {
        if (!Identifiers.IsWellFormed(userId))
            return null;
        // Carried out of the transaction for the second drop below. It stays null for an unknown
        // id, and that drop then only advances the cache's generation.
        string? replaced = null;
        var result = _database.Run(db =>
        {
            var rows = db.Query("SELECT last_login_at, session_tag, current_session FROM users WHERE id_user = $id;",
                r => (LastLogin: r.GetInt64(0), Tag: r.IsDBNull(1) ? null : r.GetString(1), Current: r.GetString(2)), ("$id", userId));
            if (rows.Count == 0)
                return null;
            var (lastLogin, tag, current) = rows[0];
            // An account without a tag gets one now, and it must be stored, or tokens built from
            // it could not be traced to the account later.
            if (tag is null)
            {
                tag = Identifiers.NewSessionTag();
                db.Execute("UPDATE users SET session_tag = $tag WHERE id_user = $id;", ("$tag", tag), ("$id", userId));
            }
            replaced = current;
            // Dropped before the new session is written, so calls with the old token go back to
            // the database from here on.
            _sessions.Drop(current);

            var session = Identifiers.NewSession(tag);
            db.Execute("DELETE FROM sessions WHERE id_user = $id;", ("$id", userId));
            db.Execute("INSERT INTO sessions (token, id_user, created_at) VALUES ($token, $id, $now);",
                ("$token", session), ("$id", userId), ("$now", now));
            // This overwrites last_login_at; the day comparison below depends on lastLogin having
            // been read before it.
            db.Execute(
                "UPDATE users SET current_session = $session, last_login_at = $now, " +
                "lang = COALESCE($lang, lang), country = COALESCE($country, country), idfa = COALESCE($idfa, idfa) WHERE id_user = $id;",
                ("$session", session), ("$now", now), ("$lang", info.Lang), ("$country", info.Country), ("$idfa", info.Idfa), ("$id", userId));

            // Registration also sets last_login_at, so a login later on the day of registration is
            // not the first of its day.
            var firstOfDay = LocalDay(lastLogin, timeZoneHours) != LocalDay(now, timeZoneHours);
            return new LoginResult(ReadPlayer(db, userId), session, firstOfDay);
        });
        // Again once committed: a lookup that read the old session before the commit must not keep it.
        _sessions.Drop(replaced);
        return result;
    }

    /// <summary>Whose session this is, and whether it is still the account's current one.</summary>
    public SessionLookup ResolveSession(string? token)
    {
        // A malformed token is answered without touching the cache or the database.
        if (!Identifiers.IsWellFormedSession(token))
            return new SessionLookup(SessionState.NotFound, "");
        if (_sessions.TryGet(token!, out var cached))
            return new SessionLookup(SessionState.Valid, cached);

        // Must be read before the query. If this is 5 and a login then drops a session, the
        // generation becomes 6 and Add ignores the entry, so an outdated read cannot enter the
        // cache.
        var generation = _sessions.Generation;
        var lookup = _database.Read(db =>
        {
            var current = db.Query("SELECT id_user FROM users WHERE current_session = $token;", r => r.GetString(0), ("$token", token));
            if (current.Count == 1)
                return new SessionLookup(SessionState.Valid, current[0]);
            // Not current: replaced by a newer login when it carries the tag of an account.
            var tag = Identifiers.SessionTag(token!);
            // Each login reuses the account's tag. After a second login the first token matches no
            // current_session, but its tag still finds the account, giving Superseded; a token
            // with no tag or an unknown one gives NotFound.
            var holder = tag is null ? null : db.Scalar<string>("SELECT id_user FROM users WHERE session_tag = $tag;", ("$tag", tag));
            return holder is null ? new SessionLookup(SessionState.NotFound, "") : new SessionLookup(SessionState.Superseded, holder);
        });
        // Only current sessions are cached; other answers are looked up again on each call. When
        // Add declines the entry, the caller still gets this answer.
        if (lookup.State == SessionState.Valid)
            _sessions.Add(token!, lookup.UserId, generation);
        return lookup;
    }

    /// <summary>
    /// Throws InvalidOperationException when the account does not exist.
    /// </summary>
    public PlayerRecord GetPlayer(string userId) => _database.Read(db => ReadPlayer(db, userId));

    /// <summary>Sets the nick; false when another account already uses it (compared without case).</summary>
    public NickResult SetNick(string userId, string nick) => _database.Run(db =>
    {
        // Nicks are compared by their invariant upper-case form, so "Anna" and "ANNA" share one
        // key. An account may still change the casing of its own nick, because a holder equal to
        // userId passes the check.
        var key = nick.ToUpperInvariant();
        var holder = db.Scalar<string>("SELECT id_user FROM users WHERE nick_key = $key;", ("$key", key));
        if (holder != null && holder != userId)
            return new NickResult(false, null);
        db.Execute("UPDATE users SET nick = $nick, nick_key = $key WHERE id_user = $id;", ("$nick", nick), ("$key", key), ("$id", userId));
        return new NickResult(true, ReadPlayer(db, userId));
    });

    /// <summary>
    /// An account has one push token, so a new one replaces the last. An unknown id updates no row
    /// and raises no error.
    /// </summary>
    public void SetPushToken(string userId, string token, string platform, string language) => _database.Run(db =>
    {
        db.Execute("UPDATE users SET push_token = $token, push_platform = $platform, push_language = $language WHERE id_user = $id;",
            ("$token", token), ("$platform", platform), ("$language", language), ("$id", userId));
    });

    /// <summary>Where the platform account id is linked, as seen from <paramref name="userId"/>; never whose it is.</summary>
    public LinkState CheckLink(string userId, string socialId) => _database.Read(db =>
    {
        // Matches the id on every network, while UpdateLink matches network and id together, so
        // more than one owner can come back; LinkedHere wins when the account is among them.
        var owners = db.Query("SELECT id_user FROM social_links WHERE social_id = $social;", r => r.GetString(0), ("$social", socialId));
        if (owners.Count == 0)
            return LinkState.NotLinked;
        return owners.Contains(userId, StringComparer.Ordinal) ? LinkState.LinkedHere : LinkState.LinkedElsewhere;
    });

    /// <summary>
    /// Links a platform account to <paramref name="userId"/>. A platform account linked to another account is
    /// never moved; the account's own earlier link to the network is replaced only with <paramref name="forceOverride"/>.
    /// </summary>
    public LinkUpdateResult UpdateLink(string userId, LinkInfo link, bool forceOverride, long now) => _database.Run(db =>
    {
        // Checked before anything is written and regardless of forceOverride, which is what keeps
        // a link from moving between accounts.
        var owner = db.Scalar<string>("SELECT id_user FROM social_links WHERE social_network = $network AND social_id = $social;",
            ("$network", link.SocialNetwork), ("$social", link.Id));
        if (owner != null && owner != userId)
            return new LinkUpdateResult(LinkUpdate.LinkedElsewhere, null);

        var current = db.Scalar<string>("SELECT social_id FROM social_links WHERE id_user = $id AND social_network = $network;",
            ("$id", userId), ("$network", link.SocialNetwork));
        // Linking the same id again passes without the override, which refreshes the stored name,
        // email and extra data.
        if (current != null && current != link.Id && !forceOverride)
            return new LinkUpdateResult(LinkUpdate.AccountHasAnotherLink, null);

        // Clears the account's link to this network, even one with the same id, so the insert
        // below cannot collide with it. The new row also gets a new linked_at.
        db.Execute("DELETE FROM social_links WHERE id_user = $id AND social_network = $network;", ("$id", userId), ("$network", link.SocialNetwork));
        db.Execute(
            "INSERT INTO social_links (social_network, social_id, id_user, real_name, email, extra, linked_at) " +
            "VALUES ($network, $social, $id, $name, $email, $extra, $now);",
            ("$network", link.SocialNetwork), ("$social", link.Id), ("$id", userId), ("$name", link.RealName),
            ("$email", link.Email), ("$extra", link.Extra), ("$now", now));
        return new LinkUpdateResult(LinkUpdate.Linked, ReadPlayer(db, userId));
    });

    /// <summary>
    /// An unknown account updates nothing and then makes ReadPlayer throw.
    /// </summary>
    public PlayerRecord SetAttribution(string userId, string appsflyerId) => _database.Run(db =>
    {
        db.Execute("UPDATE users SET appsflyer_id = $af WHERE id_user = $id;", ("$af", appsflyerId), ("$id", userId));
        return ReadPlayer(db, userId);
    });

    /// <summary>
    /// In one transaction: takes <paramref name="cost"/> of the premium resource and adds <paramref name="amount"/> of
    /// <paramref name="resource"/>, only while the premium balance is strictly above the cost and the sum fits an int32.
    /// </summary>
    public ConversionResult ConvertResource(string userId, string premiumResource, string resource, int amount, int cost) => _database.Run(db =>
    {
        var premium = Amount(db, userId, premiumResource) ?? 0;
        // The balance has to stay above zero: with a cost of 50, a balance of 50 is refused and 51
        // leaves 1. A missing row counts as 0.
        if (premium <= cost)
            return new ConversionResult(ConversionOutcome.InsufficientPremium, null);
        var held = Amount(db, userId, resource);
        // Added as long, since an int sum could wrap: 2147483600 held plus 100 is 2147483700,
        // above 2147483647, so it is refused. The check comes before the cost is taken, so a
        // refusal changes no balance.
        if ((long)(held ?? 0) + amount > int.MaxValue)
            return new ConversionResult(ConversionOutcome.Overflow, null);

        db.Execute("UPDATE resources SET amount = amount - $cost WHERE id_user = $id AND resource = $resource;",
            ("$cost", cost), ("$id", userId), ("$resource", premiumResource));
        // Null means no row yet, unlike a held amount of 0, and an UPDATE would then credit
        // nothing. The new row is placed after the account's others.
        if (held is null)
        {
            db.Execute(
                "INSERT INTO resources (id_user, resource, amount, ord) " +
                "VALUES ($id, $resource, $amount, (SELECT COALESCE(MAX(ord), -1) + 1 FROM resources WHERE id_user = $id));",
                ("$id", userId), ("$resource", resource), ("$amount", amount));
        }
        else
        {
            // Needs no cap, because the sum was already checked against the int32 maximum.
            db.Execute("UPDATE resources SET amount = amount + $amount WHERE id_user = $id AND resource = $resource;",
                ("$amount", amount), ("$id", userId), ("$resource", resource));
        }
        return new ConversionResult(ConversionOutcome.Converted, ReadPlayer(db, userId));
    });

    private static int? Amount(DbSession db, string userId, string resource) =>
        db.Scalar<int?>("SELECT amount FROM resources WHERE id_user = $id AND resource = $resource;", ("$id", userId), ("$resource", resource));

    /// <summary>
    /// Counts whole days since the epoch, shifted by the offset. At +2, 79000 gives 86200 seconds
    /// and day 0, while 80000 gives 87200 and day 1, so logins 1000 seconds apart fall on different
    /// days. Floor rounds negative values down: 0 at -5 is day -1, where integer division would
    /// give 0.
    /// </summary>
    private static long LocalDay(long unixSeconds, int timeZoneHours) =>
        (long)Math.Floor((unixSeconds + timeZoneHours * 3600L) / 86400.0);

    /// <summary>
    /// Gathers the record with several queries on the caller's own session, so it sees writes made
    /// earlier in the same transaction. Throws when the account has no row.
    /// </summary>
    private static PlayerRecord ReadPlayer(DbSession db, string userId)
    {
        // The subquery takes the newest save under any data name; with no saves it is null and
        // becomes 0.
        var users = db.Query(
            "SELECT nick, device, created_at, appsflyer_id, (SELECT MAX(saved_at) FROM saves WHERE saves.id_user = users.id_user) " +
            "FROM users WHERE id_user = $id;",
            r => (Nick: r.GetString(0), Device: r.GetString(1), Created: r.GetInt64(2),
                Appsflyer: r.IsDBNull(3) ? null : r.GetString(3), Saved: r.IsDBNull(4) ? 0L : r.GetInt64(4)),
            ("$id", userId));
        if (users.Count == 0)
            throw new InvalidOperationException("The account does not exist.");
        var user = users[0];

        var resources = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (resource, amount) in db.Query("SELECT resource, amount FROM resources WHERE id_user = $id ORDER BY ord;",
                     r => (r.GetString(0), r.GetInt32(1)), ("$id", userId)))
            resources[resource] = amount;

        // Keyed by network, so if an account had two links to one network, the one read last, with
        // the later linked_at, would remain.
        var links = new Dictionary<string, SocialNetworkRecord>(StringComparer.Ordinal);
        foreach (var link in db.Query(
                     "SELECT social_network, social_id, real_name, email, extra FROM social_links WHERE id_user = $id ORDER BY linked_at, social_network;",
                     r => new SocialNetworkRecord
                     {
                         SocialNetwork = r.GetString(0), Id = r.GetString(1), RealName = r.GetString(2), Email = r.GetString(3), Extra = r.GetString(4),
                     },
                     ("$id", userId)))
            links[link.SocialNetwork] = link;

        // Without a row, both video values in the record are 0.
        var video = db.Query("SELECT claimed_at, steps FROM video_prizes WHERE id_user = $id;", r => (Time: r.GetInt64(0), Steps: r.GetInt32(1)), ("$id", userId));

        return new PlayerRecord
        {
            IdUser = userId,
            Nick = user.Nick,
            Device = user.Device,
            Resources = resources,
            SocialNetworkData = links,
            FirstSession = user.Created,
            DataSaveTime = user.Saved,
            AppsflyerId = user.Appsflyer,
            VideoRewardTime = video.Count == 0 ? 0 : video[0].Time,
            VideoRewardSteps = video.Count == 0 ? 0 : video[0].Steps,
        };
    }
}

/// <summary>
/// A link is attempted only when both the network and its id are non-empty.
/// </summary>
internal sealed record RegistrationInfo(string Device, string Lang, string Country, string Idfa, string? SocialNetwork, string? SocialNetworkId);

/// <summary>What a login reports; a null member keeps the stored value.</summary>
internal sealed record LoginInfo(string? Lang, string? Country, string? Idfa);

internal sealed record LinkInfo(string SocialNetwork, string Id, string RealName, string Email, string Extra);

/// <summary>
/// Linked is false both when no platform account was given and when another account already holds
/// it.
/// </summary>
internal sealed record Registration(PlayerRecord Player, string Session, bool Linked);

internal sealed record LoginResult(PlayerRecord Player, string Session, bool FirstSessionOfDay);

/// <summary>
/// Player is null exactly when the nick was refused.
/// </summary>
internal sealed record NickResult(bool Set, PlayerRecord? Player);

/// <summary>
/// Player is set only for Converted; the other outcomes wrote nothing.
/// </summary>
internal sealed record ConversionResult(ConversionOutcome Outcome, PlayerRecord? Player);

internal enum ConversionOutcome
{
    Converted,
    /// <summary>
    /// Also given when the balance exactly equals the cost.
    /// </summary>
    InsufficientPremium,
    Overflow,
}

/// <summary>
/// Player is set only for Linked.
/// </summary>
internal sealed record LinkUpdateResult(LinkUpdate Outcome, PlayerRecord? Player);

internal enum SessionState
{
    Valid,
    NotFound,
    /// <summary>
    /// The token is not current, but its tag belongs to a known account.
    /// </summary>
    Superseded,
}

/// <summary>
/// UserId is also filled for Superseded, so a caller must check State before treating the session
/// as valid; for NotFound it is empty.
/// </summary>
internal readonly record struct SessionLookup(SessionState State, string UserId);

internal enum LinkState
{
    NotLinked,
    LinkedHere,
    LinkedElsewhere,
}

internal enum LinkUpdate
{
    Linked,
    LinkedElsewhere,
    /// <summary>
    /// Given only without the override, when the account is linked to a different id on the same
    /// network.
    /// </summary>
    AccountHasAnotherLink,
}
