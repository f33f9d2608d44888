/*
 * Creates the tables behind sales, friends and clans, in two steps that belong to different schema
 * versions. CreateTables makes the version 8 tables and CreateIncrementalSalesTable the version 9
 * one; neither reads or changes existing rows. The limits on this data sit in the keys: one gift
 * per sender, receiver and day, one clan per account, and one clan per name key. The statements
 * are plain CREATE TABLE, so running a step again on the same database fails instead of being
 * skipped.
 */
namespace Dwellara.GameServer.Storage;

/// <summary>Schema version 8: the template's sales, friends (with their invitations and gifts) and clans.</summary>
internal static class SocialSchema
{
    public static void CreateTables(DbSession db)
    {
        // A friends row points one way, so a friendship seen from both sides takes two rows. Clan
        // membership is keyed by account alone, so joining a second clan needs the first row
        // removed or changed. The index serves the other direction, a clan's members in joining
        // order. Both exit times default to 0, so a row can be inserted with just one of them.
        db.Execute("""
            CREATE TABLE template_sales (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                sale_id TEXT NOT NULL,
                in_app TEXT NOT NULL,
                start_time INTEGER NOT NULL,
                end_time INTEGER NOT NULL,
                description TEXT NOT NULL,
                transaction_id TEXT,
                purchased_at INTEGER,
                PRIMARY KEY (id_user, sale_id)
            );
            CREATE TABLE template_friends (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                friend_id TEXT NOT NULL REFERENCES users(id_user),
                since INTEGER NOT NULL,
                PRIMARY KEY (id_user, friend_id)
            );
            CREATE TABLE template_friend_requests (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                message_id TEXT NOT NULL,
                from_user TEXT NOT NULL REFERENCES users(id_user),
                created_at INTEGER NOT NULL,
                PRIMARY KEY (id_user, message_id)
            );
            CREATE TABLE template_friend_gifts (
                from_user TEXT NOT NULL REFERENCES users(id_user),
                to_user TEXT NOT NULL REFERENCES users(id_user),
                day INTEGER NOT NULL,
                PRIMARY KEY (from_user, to_user, day)
            );
            CREATE TABLE template_clans (
                clan_id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                description TEXT NOT NULL,
                leader_id TEXT NOT NULL REFERENCES users(id_user),
                visuals TEXT NOT NULL,
                score INTEGER NOT NULL DEFAULT 0,
                country_code TEXT NOT NULL DEFAULT '',
                created_at INTEGER NOT NULL
            );
            CREATE TABLE template_clan_members (
                id_user TEXT PRIMARY KEY REFERENCES users(id_user),
                clan_id TEXT NOT NULL REFERENCES template_clans(clan_id),
                joined_at INTEGER NOT NULL
            );
            CREATE INDEX template_clan_members_by_clan ON template_clan_members(clan_id, joined_at);
            CREATE TABLE template_clan_exits (
                id_user TEXT PRIMARY KEY REFERENCES users(id_user),
                left_at INTEGER NOT NULL DEFAULT 0,
                expelled_at INTEGER NOT NULL DEFAULT 0
            );
            """);
    }

    /// <summary>Schema version 9: each account's incremental sales, with the purchases made of each.</summary>
    public static void CreateIncrementalSalesTable(DbSession db)
    {
        // A repeated purchase raises times_purchased on the one row per account and sale;
        // template_sales instead has room for a single transaction.
        db.Execute("""
            CREATE TABLE template_incremental_sales (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                sale_id TEXT NOT NULL,
                start_time INTEGER NOT NULL,
                end_time INTEGER NOT NULL,
                times_purchased INTEGER NOT NULL,
                PRIMARY KEY (id_user, sale_id)
            );
            """);
    }
}
