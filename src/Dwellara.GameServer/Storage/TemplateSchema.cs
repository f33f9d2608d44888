/*
 * Creates the version 4 tables that hold an account's template state, all in one batch and each
 * keyed by account first. It only defines structure; other code fills and reads the rows. Because
 * the statements are plain CREATE TABLE, the step can run once per database and fails on a second
 * run.
 */
namespace Dwellara.GameServer.Storage;

/// <summary>Schema version 4: each account's template state (statistics, progress, quest start amounts, inbox, combat log).</summary>
internal static class TemplateSchema
{
    public static void CreateTables(DbSession db)
    {
        // The statistics index starts with statistic_id, so one statistic can be ranked or
        // searched by value across accounts, which the account-first primary key cannot serve.
        // Quest starts are kept per goal, so a quest with three goals can have three rows. Inbox
        // claimed_at and deleted_at may be null, so a message can be marked claimed or deleted
        // while its row stays.
        db.Execute("""
            CREATE TABLE template_statistics (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                statistic_id TEXT NOT NULL,
                int_value INTEGER NOT NULL,
                string_value TEXT NOT NULL DEFAULT '',
                ord INTEGER NOT NULL,
                PRIMARY KEY (id_user, statistic_id)
            );
            CREATE INDEX template_statistics_by_score ON template_statistics(statistic_id, int_value);
            CREATE TABLE template_progress (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                progress_id TEXT NOT NULL,
                current_level INTEGER NOT NULL,
                PRIMARY KEY (id_user, progress_id)
            );
            CREATE TABLE template_quest_starts (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                quest_id TEXT NOT NULL,
                goal_index INTEGER NOT NULL,
                start_amount INTEGER NOT NULL,
                PRIMARY KEY (id_user, quest_id, goal_index)
            );
            CREATE TABLE template_inbox (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                message_id TEXT NOT NULL,
                from_name TEXT NOT NULL,
                type TEXT NOT NULL,
                title_key TEXT NOT NULL,
                text_key TEXT NOT NULL,
                loot TEXT NOT NULL,
                expiration INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                claimed_at INTEGER,
                deleted_at INTEGER,
                PRIMARY KEY (id_user, message_id)
            );
            CREATE TABLE template_combat_log (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                entry_id TEXT NOT NULL,
                time INTEGER NOT NULL,
                entry TEXT NOT NULL,
                PRIMARY KEY (id_user, entry_id)
            );
            """);
    }
}
