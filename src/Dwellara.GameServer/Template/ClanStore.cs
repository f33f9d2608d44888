/*
 * Keeps clans, memberships and exit times in database tables and decides who may create, join,
 * leave, kick and edit. Public writes run inside one Run callback: they check the rules in order,
 * return a code at the first failure, and write once the checks have passed, with 0 for success.
 * The private overloads taking a DbSession do the lookups within that callback, while States and
 * Standing read the rows back for replies. A clan's leader_id should name one of its members,
 * which is why Leave and Kick both remove members through RemoveMember.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.RegularExpressions;
using Dwellara.GameServer.Storage;
using Dwellara.Shared.Protocol;
using Newtonsoft.Json;

namespace Dwellara.GameServer.Template;

internal sealed class ClanMemberState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("nick")] public string Nick { get; init; } = "";
    [JsonProperty("elo")] public int Elo { get; init; }
    /// <summary>
    /// State does not set this, so clients receive 0, the same level Create assumes for an account.
    /// </summary>
    [JsonProperty("level")] public int Level { get; init; }
}

/// <summary>A clan as the client's clan record reads it.</summary>
internal sealed class ClanState
{
    [JsonProperty("id")] public string Id { get; init; } = "";
    [JsonProperty("name")] public string Name { get; init; } = "";
    [JsonProperty("description")] public string Description { get; init; } = "";
    [JsonProperty("leaderId")] public string LeaderId { get; init; } = "";
    /// <summary>
    /// Keyed by user id, the same value as each member's own id.
    /// </summary>
    [JsonProperty("members")] public Dictionary<string, ClanMemberState> Members { get; init; } = new();
    [JsonProperty("visuals")] public Dictionary<string, string> Visuals { get; init; } = new();
    [JsonProperty("score")] public int Score { get; init; }
    [JsonProperty("maxMembers")] public int MaxMembers { get; init; }
    [JsonProperty("countryCode")] public string CountryCode { get; init; } = "";
    [JsonProperty("membersCount")] public int MembersCount { get; init; }
}

/// <summary>The account's own clan fields of its record.</summary>
internal sealed record ClanStanding(string ClanId, string ClanName, Dictionary<string, string> Visuals, long LeftAt, long ExpelledAt);

/// <summary>
/// Clans, their members and each account's last leave and expulsion. Every rule is decided on these rows: unique
/// names, the creation cost and level, the waits after leaving or being expelled, the member limit, and the
/// leader alone kicking and editing. A refusal is a clan code and writes nothing.
/// </summary>
internal sealed class ClanStore
{
    /// <summary>
    /// Stands for "no clan" in a ClanStanding only. Inside the store a missing membership is null,
    /// so compare with this constant just on standings.
    /// </summary>
    public const string NoClan = "none";
    public const int MaxNameLength = 24;
    public const int MinNameLength = 3;
    public const int MaxDescriptionLength = 200;
    public const int MaxVisuals = 8;
    public const int MaxVisualLength = 64;
    /// <summary>
    /// Caps the rows returned by both Find and Suggestions.
    /// </summary>
    private const int FoundLimit = 20;

    private readonly GameDatabase _database;
    private readonly ClanRules _rules;
    /// <summary>
    /// Used solely to look up each member's Elo when a clan is read.
    /// </summary>
    private readonly TemplateStore _template;

    public ClanStore(GameDatabase database, SocialDefinitions definitions, TemplateStore template)
    {
        _database = database ?? throw new ArgumentNullException(nameof(database));
        _rules = (definitions ?? throw new ArgumentNullException(nameof(definitions))).Clans;
        _template = template ?? throw new ArgumentNullException(nameof(template));
    }

    /// <summary>The id a client may give its new clan: "CLAN_", its own user id, "_" and digits.</summary>
    public static bool IsOwnClanId(string clanId, string userId) =>
        clanId.StartsWith("CLAN_" + userId + "_", StringComparison.Ordinal) && Regex.IsMatch(clanId.AsSpan(6 + userId.Length), "^[0-9]{1,12}$");

    /// <summary>
    /// The order of checks settles which code the caller sees when several fail. Payment comes last
    /// among them, so no refusal happens after resources were taken. A bad description or bad
    /// visuals share the invalid-name code.
    /// </summary>
    public int Create(string userId, string clanId, string name, string description, Dictionary<string, string> visuals, long now) => _database.Run(db =>
    {
        if (ClanOf(db, userId) is not null)
            return ErrorCodes.ClanUserAlreadyBelongsToAClan;
        // The id comes from the client, so it must carry the caller's own user id and be unused.
        // For user "ab" the prefix "CLAN_ab_" has 8 characters, 6 + 2, and the digits checked by
        // IsOwnClanId start there.
        if (!IsOwnClanId(clanId, userId) || Exists(db, clanId))
            return ErrorCodes.BadParameters;
        // Trimming precedes the length check, so " ab " counts as 2 characters and is refused. The
        // trimmed form is also what gets stored.
        name = name.Trim();
        if (name.Length < MinNameLength || name.Length > MaxNameLength || description.Length > MaxDescriptionLength || !VisualsFit(visuals))
            return ErrorCodes.ClanCreateInvalidName;
        // Names are compared by their upper-case key, so "Foxes" and "FOXES" collide. The insert
        // below must build the key the same way, and Find relies on it too.
        if (db.Scalar<long>("SELECT COUNT(*) FROM template_clans WHERE name_key = $key;", ("$key", name.ToUpperInvariant())) > 0)
            return ErrorCodes.ClanCreateNameAlreadyUsed;
        // The server keeps no character levels: an account's level here is 0.
        if (_rules.CreationMinLevel > 0)
            return ErrorCodes.ClanCreateNotEnoughLevel;
        // Creation is free when no resource is named or the amount is not positive.
        if (_rules.CreationResource.Length > 0 && _rules.CreationAmount > 0)
        {
            // Balance check and charge are one statement: with a cost of 500 and a balance of 499
            // no row matches, paid is 0 and nothing is deducted. A missing resource row ends the
            // same way.
            var paid = db.Execute("UPDATE resources SET amount = amount - $amount WHERE id_user = $id AND resource = $resource AND amount >= $amount;",
                ("$amount", _rules.CreationAmount), ("$id", userId), ("$resource", _rules.CreationResource));
            if (paid == 0)
                return ErrorCodes.ClanCreateNotEnoughResources;
        }
        db.Execute("INSERT INTO template_clans (clan_id, name, name_key, description, leader_id, visuals, created_at) " +
                   "VALUES ($clan, $name, $key, $description, $id, $visuals, $now);",
            ("$clan", clanId), ("$name", name), ("$key", name.ToUpperInvariant()), ("$description", description), ("$id", userId),
            ("$visuals", JsonConvert.SerializeObject(visuals)), ("$now", now));
        // The founder needs a membership row besides being leader_id, because ClanOf and the
        // member counts look only at this table.
        db.Execute("INSERT INTO template_clan_members (id_user, clan_id, joined_at) VALUES ($id, $clan, $now);", ("$id", userId), ("$clan", clanId), ("$now", now));
        return 0;
    });

    public bool Exists(string clanId) => _database.Read(db => Exists(db, clanId));

    public int Join(string userId, string clanId, long now) => _database.Run(db =>
    {
        if (ClanOf(db, userId) is not null)
            return ErrorCodes.ClanUserAlreadyBelongsToAClan;
        // The wait comes before the existence check, so an account still waiting gets the wait
        // code even for an unknown clan.
        if (WaitToJoin(db, userId, now) > 0)
            return ErrorCodes.ClanUserMustWaitAfterJoinOrBeExpelled;
        if (!Exists(db, clanId))
            return ErrorCodes.ClanDoesNotExists;
        // The joining account is not counted yet: with a limit of 30, a count of 29 lets it in as
        // the 30th and a count of 30 refuses it.
        if (MemberCount(db, clanId) >= _rules.MaxMembers)
            return ErrorCodes.ClanJoinMemberLimitReached;
        db.Execute("INSERT INTO template_clan_members (id_user, clan_id, joined_at) VALUES ($id, $clan, $now);", ("$id", userId), ("$clan", clanId), ("$now", now));
        return 0;
    });

    /// <summary>Leaves the named clan; a leader hands the clan to its longest member, and the last member's leaving ends it.</summary>
    public int Leave(string userId, string clanId, long now) => _database.Run(db =>
    {
        // An account in no clan gives null, which differs from any id sent, so it is refused here
        // along with members of another clan.
        if (ClanOf(db, userId) != clanId)
            return ErrorCodes.ClanNotInClan;
        RemoveMember(db, userId, clanId);
        // One row per account holds both exit times. On a repeat exit only left_at changes, so an
        // earlier expulsion keeps its own wait running.
        db.Execute("INSERT INTO template_clan_exits (id_user, left_at) VALUES ($id, $now) ON CONFLICT (id_user) DO UPDATE SET left_at = excluded.left_at;",
            ("$id", userId), ("$now", now));
        return 0;
    });

    public int Kick(string userId, string clanId, string memberId, long now) => _database.Run(db =>
    {
        if (ClanOf(db, userId) != clanId)
            return ErrorCodes.ClanNotInClan;
        // Leaders cannot kick themselves; they go through Leave, which records a departure instead
        // of an expulsion.
        if (LeaderOf(db, clanId) != userId || memberId == userId)
            return ErrorCodes.ClanNotEnoughtPermissions;
        // RemoveMember deletes by user id alone, so without this check a leader could remove
        // someone from a different clan.
        if (ClanOf(db, memberId) != clanId)
            return ErrorCodes.ClanNotInClan;
        // The target is never the leader at this point, so leadership does not move and the clan
        // survives.
        RemoveMember(db, memberId, clanId);
        db.Execute("INSERT INTO template_clan_exits (id_user, expelled_at) VALUES ($id, $now) ON CONFLICT (id_user) DO UPDATE SET expelled_at = excluded.expelled_at;",
            ("$id", memberId), ("$now", now));
        return 0;
    });

    public int Update(string userId, string? description, Dictionary<string, string>? visuals) => _database.Run(db =>
    {
        var clanId = ClanOf(db, userId);
        if (clanId is null)
            return ErrorCodes.ClanNotInClan;
        if (LeaderOf(db, clanId) != userId)
            return ErrorCodes.ClanNotEnoughtPermissions;
        // A null description counts as length 0 and null visuals are skipped. Both are checked
        // before either is written, so a bad one leaves the other unsaved as well.
        if ((description?.Length ?? 0) > MaxDescriptionLength || (visuals is not null && !VisualsFit(visuals)))
            return ErrorCodes.ClanCreateInvalidName;
        // An empty description is treated like an absent one and keeps the stored text, whereas
        // empty visuals do overwrite.
        if (!string.IsNullOrEmpty(description))
            db.Execute("UPDATE template_clans SET description = $description WHERE clan_id = $clan;", ("$description", description), ("$clan", clanId));
        if (visuals is not null)
            db.Execute("UPDATE template_clans SET visuals = $visuals WHERE clan_id = $clan;", ("$visuals", JsonConvert.SerializeObject(visuals)), ("$clan", clanId));
        return 0;
    });

    /// <summary>Clans whose name holds the text (any case), best filled first.</summary>
    public List<string> Find(string text) => _database.Read(db =>
    {
        // Escapes LIKE's wildcards so they match literally: "a_b%" becomes "%A\_B\%%". Backslashes
        // must be doubled first, or those added for % and _ would be doubled too. Empty text gives
        // "%%", which matches all names up to the limit.
        var pattern = "%" + text.ToUpperInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        return db.Query(
            "SELECT c.clan_id FROM template_clans c WHERE c.name_key LIKE $pattern ESCAPE '\\' " +
            "ORDER BY (SELECT COUNT(*) FROM template_clan_members m WHERE m.clan_id = c.clan_id) DESC, c.name_key LIMIT $limit;",
            r => r.GetString(0), ("$pattern", pattern), ("$limit", FoundLimit));
    });

    /// <summary>Clans with room that the account is not in, best filled first.</summary>
    public List<string> Suggestions(string userId) => _database.Read(db =>
        db.Query(
            "SELECT c.clan_id FROM template_clans c WHERE (SELECT COUNT(*) FROM template_clan_members m WHERE m.clan_id = c.clan_id) < $max " +
            "AND c.clan_id IS NOT (SELECT clan_id FROM template_clan_members WHERE id_user = $id) " +
            "ORDER BY (SELECT COUNT(*) FROM template_clan_members m WHERE m.clan_id = c.clan_id) DESC, c.name_key LIMIT $limit;",
            r => r.GetString(0), ("$max", _rules.MaxMembers), ("$id", userId), ("$limit", FoundLimit)));

    /// <summary>
    /// Maps each id to its clan, dropping duplicates and leaving out ids with no clan row, so
    /// callers may pass ids of clans that have just ended. Each clan is read separately through
    /// State.
    /// </summary>
    public Dictionary<string, ClanState> States(IEnumerable<string> clanIds)
    {
        var states = new Dictionary<string, ClanState>(StringComparer.Ordinal);
        foreach (var id in clanIds.Distinct())
        {
            var state = State(id);
            if (state is not null)
                states[id] = state;
        }
        return states;
    }

    public ClanStanding Standing(string userId) => _database.Read(db =>
    {
        var clanId = ClanOf(db, userId);
        // The row is read into an array because FirstOrDefault then gives null when nothing is
        // found, which the return line tests; a tuple would give a non-null default.
        var clan = clanId is null ? null : db.Query("SELECT name, visuals FROM template_clans WHERE clan_id = $clan;",
            r => new[] { r.GetString(0), r.GetString(1) }, ("$clan", clanId)).FirstOrDefault();
        var exits = db.Query("SELECT left_at, expelled_at FROM template_clan_exits WHERE id_user = $id;", r => (r.GetInt64(0), r.GetInt64(1)), ("$id", userId));
        // An account that has never left or been expelled has no row and reports 0 for both times.
        var (left, expelled) = exits.Count > 0 ? exits[0] : (0L, 0L);
        return new ClanStanding(clanId ?? NoClan, clan?[0] ?? "", clan is null ? new() : Visuals(clan[1]), left, expelled);
    });

    public string? ClanOf(string userId) => _database.Read(db => ClanOf(db, userId));

    private ClanState? State(string clanId)
    {
        var row = _database.Read(db => db.Query(
            "SELECT name, description, leader_id, visuals, score, country_code FROM template_clans WHERE clan_id = $clan;",
            r => (Name: r.GetString(0), Description: r.GetString(1), Leader: r.GetString(2), Visuals: r.GetString(3), Score: (int)r.GetInt64(4), Country: r.GetString(5)),
            ("$clan", clanId)));
        if (row.Count == 0)
            return null;
        // The join lists only members that have a users row, and MembersCount is taken from this
        // list. MemberCount, which guards the limit in Join, counts membership rows alone. The
        // sort is the one RemoveMember uses to choose an heir.
        var members = _database.Read(db => db.Query(
            "SELECT m.id_user, u.nick FROM template_clan_members m JOIN users u ON u.id_user = m.id_user WHERE m.clan_id = $clan ORDER BY m.joined_at, m.rowid;",
            r => (Id: r.GetString(0), Nick: r.GetString(1)), ("$clan", clanId)));
        var clan = row[0];
        return new ClanState
        {
            Id = clanId, Name = clan.Name, Description = clan.Description, LeaderId = clan.Leader, Visuals = Visuals(clan.Visuals), Score = clan.Score,
            CountryCode = clan.Country, MaxMembers = _rules.MaxMembers, MembersCount = members.Count,
            Members = members.ToDictionary(m => m.Id, m => new ClanMemberState { Id = m.Id, Nick = m.Nick, Elo = _template.Elo(m.Id) }),
        };
    }

    /// <summary>
    /// Gives the seconds left before the account may join again; zero or less means it may. With
    /// JoinMinHours 24, an account that left at 1000000 has 1000000 + 86400 - 1003600 = 82800 left
    /// at 1003600, and may join from 1086400 on.
    /// </summary>
    private long WaitToJoin(DbSession db, string userId, long now)
    {
        var exits = db.Query("SELECT left_at, expelled_at FROM template_clan_exits WHERE id_user = $id;", r => (r.GetInt64(0), r.GetInt64(1)), ("$id", userId));
        if (exits.Count == 0)
            return 0;
        var (left, expelled) = exits[0];
        // A stored 0 means that kind of exit never happened and adds no wait. The L suffix makes
        // the multiplication 64-bit.
        var leaveWait = left == 0 ? 0 : left + _rules.JoinMinHours * 3600L - now;
        var expelWait = expelled == 0 ? 0 : expelled + _rules.ExpelMinHours * 3600L - now;
        // Both waits have to be over, so the longer one counts.
        return Math.Max(leaveWait, expelWait);
    }

    /// <summary>
    /// Callers must have checked that the account belongs to this clan, and they record the exit
    /// time themselves.
    /// </summary>
    private static void RemoveMember(DbSession db, string userId, string clanId)
    {
        db.Execute("DELETE FROM template_clan_members WHERE id_user = $id;", ("$id", userId));
        if (LeaderOf(db, clanId) != userId)
            return;
        // Runs after the delete, so the departing leader cannot be picked. Equal join times fall
        // back to rowid: if B and C both joined at 200 and B has the lower rowid, B takes over.
        // Null means nobody is left, and the clan row goes.
        var heir = db.Scalar<string>("SELECT id_user FROM template_clan_members WHERE clan_id = $clan ORDER BY joined_at, rowid LIMIT 1;", ("$clan", clanId));
        if (heir is null)
            db.Execute("DELETE FROM template_clans WHERE clan_id = $clan;", ("$clan", clanId));
        else
            db.Execute("UPDATE template_clans SET leader_id = $heir WHERE clan_id = $clan;", ("$heir", heir), ("$clan", clanId));
    }

    /// <summary>
    /// An empty dictionary passes. Keys need 1 to 64 characters; values may be empty, and a null
    /// value counts as length 0.
    /// </summary>
    private static bool VisualsFit(Dictionary<string, string> visuals) =>
        visuals.Count <= MaxVisuals && visuals.All(p => p.Key.Length is > 0 and <= MaxVisualLength && (p.Value?.Length ?? 0) <= MaxVisualLength);

    /// <summary>
    /// Deserializing the JSON text null yields null, so the fallback keeps callers from receiving a
    /// null dictionary.
    /// </summary>
    private static Dictionary<string, string> Visuals(string json) =>
        JsonConvert.DeserializeObject<Dictionary<string, string>>(json) ?? new Dictionary<string, string>();

    private static bool Exists(DbSession db, string clanId) =>
        db.Scalar<long>("SELECT COUNT(*) FROM template_clans WHERE clan_id = $clan;", ("$clan", clanId)) > 0;

    private static long MemberCount(DbSession db, string clanId) =>
        db.Scalar<long>("SELECT COUNT(*) FROM template_clan_members WHERE clan_id = $clan;", ("$clan", clanId));

    /// <summary>
    /// Reads a single clan id, which relies on an account having at most one membership row; Create
    /// and Join keep to that by refusing anyone who already has one.
    /// </summary>
    private static string? ClanOf(DbSession db, string userId) =>
        db.Scalar<string>("SELECT clan_id FROM template_clan_members WHERE id_user = $id;", ("$id", userId));

    private static string? LeaderOf(DbSession db, string clanId) =>
        db.Scalar<string>("SELECT leader_id FROM template_clans WHERE clan_id = $clan;", ("$clan", clanId));
}
