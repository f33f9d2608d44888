using System;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// The server's SQLite database: one connection, used by one operation at a time, each operation in its own
/// transaction. The schema is created when the database is opened.
/// </summary>
internal sealed class GameDatabase : IDisposable
{
    private const int SchemaVersion = 5;

    private readonly SqliteConnection _connection;
    private readonly object _gate = new();
    private bool _disposed;

    private GameDatabase(string connectionString, string pragmas)
    {
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            using (var command = _connection.CreateCommand())
            {
                command.CommandText = "PRAGMA foreign_keys = ON;" + pragmas;
                command.ExecuteNonQuery();
            }
            Run(CreateSchema);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>Where the database lives: a file path, or a name in memory.</summary>
    public string Location { get; private init; } = "";

    /// <summary>A database file in <paramref name="path"/>, created if missing.</summary>
    public static GameDatabase OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var builder = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        return new GameDatabase(builder.ToString(), "PRAGMA journal_mode = WAL;") { Location = full };
    }

    /// <summary>A database in memory, shared under <paramref name="name"/> while it is open.</summary>
    public static GameDatabase OpenInMemory(string name)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = name, Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared };
        return new GameDatabase(builder.ToString(), "") { Location = "memory:" + name };
    }

    /// <summary>Runs <paramref name="work"/> in a transaction that commits when it returns and rolls back when it throws.</summary>
    public T Run<T>(Func<DbSession, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var transaction = _connection.BeginTransaction();
            var result = work(new DbSession(_connection, transaction));
            transaction.Commit();
            return result;
        }
    }

    /// <summary>Runs reads outside an explicit transaction; no other operation runs meanwhile.</summary>
    public T Read<T>(Func<DbSession, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work(new DbSession(_connection, null));
        }
    }

    public void Run(Action<DbSession> work) => Run(db =>
    {
        work(db);
        return true;
    });

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _connection.Dispose();
        }
    }

    private static void CreateSchema(DbSession db)
    {
        var version = db.Scalar<long>("PRAGMA user_version;");
        if (version == SchemaVersion)
            return;
        if (version is < 0 or > SchemaVersion)
            throw new InvalidOperationException($"The database has schema version {version}; this server knows versions up to {SchemaVersion}.");

        if (version == 0)
            CreateAccountTables(db);
        if (version <= 1)
            CreateProgressTables(db);
        if (version <= 2)
            CreatePurchaseTables(db);
        if (version <= 3)
            TemplateSchema.CreateTables(db);
        if (version <= 4)
            SocialSchema.CreateTables(db);
        db.Execute("PRAGMA user_version = " + SchemaVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";");
    }

    /// <summary>Version 1: accounts, sessions, resources, platform links and saves.</summary>
    private static void CreateAccountTables(DbSession db)
    {
        db.Execute("""
            CREATE TABLE users (
                id_user TEXT PRIMARY KEY NOT NULL,
                nick TEXT NOT NULL DEFAULT '',
                nick_key TEXT UNIQUE,
                device TEXT NOT NULL DEFAULT '',
                lang TEXT NOT NULL DEFAULT '',
                country TEXT NOT NULL DEFAULT '',
                idfa TEXT NOT NULL DEFAULT '',
                created_at INTEGER NOT NULL,
                last_login_at INTEGER NOT NULL,
                current_session TEXT NOT NULL,
                push_token TEXT,
                push_platform TEXT,
                push_language TEXT,
                appsflyer_id TEXT
            );
            CREATE TABLE sessions (
                token TEXT PRIMARY KEY NOT NULL,
                id_user TEXT NOT NULL REFERENCES users(id_user),
                created_at INTEGER NOT NULL
            );
            CREATE TABLE resources (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                resource TEXT NOT NULL,
                amount INTEGER NOT NULL,
                ord INTEGER NOT NULL,
                PRIMARY KEY (id_user, resource)
            );
            CREATE TABLE social_links (
                social_network TEXT NOT NULL,
                social_id TEXT NOT NULL,
                id_user TEXT NOT NULL REFERENCES users(id_user),
                real_name TEXT NOT NULL DEFAULT '',
                email TEXT NOT NULL DEFAULT '',
                extra TEXT NOT NULL DEFAULT '',
                linked_at INTEGER NOT NULL,
                PRIMARY KEY (social_network, social_id),
                UNIQUE (id_user, social_network)
            );
            CREATE INDEX social_links_by_id ON social_links(social_id);
            CREATE TABLE saves (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                data_name TEXT NOT NULL,
                body TEXT NOT NULL,
                data_time TEXT NOT NULL,
                saved_at INTEGER NOT NULL,
                PRIMARY KEY (id_user, data_name)
            );
            """);
    }

    /// <summary>Version 2: reached goals and the accounts' quest groups and quests.</summary>
    private static void CreateProgressTables(DbSession db)
    {
        db.Execute("""
            CREATE TABLE goals (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                goal_id TEXT NOT NULL,
                reached_at INTEGER NOT NULL,
                PRIMARY KEY (id_user, goal_id)
            );
            CREATE TABLE quest_groups (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                group_id TEXT NOT NULL,
                template_id TEXT NOT NULL,
                start_date INTEGER NOT NULL,
                end_date INTEGER NOT NULL,
                next_index INTEGER NOT NULL,
                PRIMARY KEY (id_user, group_id)
            );
            CREATE TABLE quests (
                id_user TEXT NOT NULL REFERENCES users(id_user),
                quest_id TEXT NOT NULL,
                group_id TEXT NOT NULL,
                template_id TEXT NOT NULL,
                start_time INTEGER NOT NULL,
                list_order INTEGER,
                is_completed INTEGER NOT NULL DEFAULT 0,
                claimed_at INTEGER,
                PRIMARY KEY (id_user, quest_id),
                FOREIGN KEY (id_user, group_id) REFERENCES quest_groups(id_user, group_id)
            );
            """);
    }

    /// <summary>Version 3: delivered store transactions, each once, with the answer first given.</summary>
    private static void CreatePurchaseTables(DbSession db)
    {
        db.Execute("""
            CREATE TABLE purchases (
                transaction_id TEXT PRIMARY KEY NOT NULL,
                id_user TEXT NOT NULL REFERENCES users(id_user),
                in_app TEXT NOT NULL,
                prizes TEXT NOT NULL,
                delivered_at INTEGER NOT NULL
            );
            CREATE INDEX purchases_by_user ON purchases(id_user, in_app);
            """);
    }
}
