using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;
using System.Threading;
using System.Threading.Tasks;
using System.IO;
using Microsoft.Data.Sqlite;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// The server's SQLite database. Writes go through one connection, one operation at a time, each in its own
/// transaction, durable on disk when it commits. Reads of a database file run in parallel, each on a read-only
/// connection of its own (WAL lets them see the last commit while a write goes on). The schema is created or
/// brought up to date when the database is opened.
/// </summary>
internal sealed class GameDatabase : IDisposable
{
    private const int SchemaVersion = 9;

    /// <summary>Owner read and write only: the file holds every account's credentials.</summary>
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly StatementConnection _writer;
    private readonly string? _readerConnectionString;
    private readonly ConcurrentBag<StatementConnection> _idleReaders = new();
    private readonly ConcurrentQueue<QueuedWrite> _writes = new();
    private readonly object _gate = new();
    private volatile bool _disposed;

    private GameDatabase(string connectionString, string pragmas, string? readerConnectionString)
    {
        _writer = new StatementConnection(connectionString, "PRAGMA foreign_keys = ON;" + pragmas);
        _readerConnectionString = readerConnectionString;
        try
        {
            Run(CreateSchema);
        }
        catch
        {
            _writer.Dispose();
            throw;
        }
    }

    /// <summary>Where the database lives: a file path, or a name in memory.</summary>
    public string Location { get; private init; } = "";

    /// <summary>
    /// A database file in <paramref name="path"/>, created if missing; the file and its folder are made readable by
    /// this user only.
    /// </summary>
    public static GameDatabase OpenFile(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
            File.SetUnixFileMode(folder, OwnerOnlyFolder);
            if (!File.Exists(full))
                new FileStream(full, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnlyFile }).Dispose();
            foreach (var file in new[] { full, full + "-wal", full + "-shm", full + "-journal" })
            {
                if (File.Exists(file))
                    File.SetUnixFileMode(file, OwnerOnlyFile);
            }
        }
        var writer = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        var reader = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadOnly, Pooling = false };
        // FULL: a commit is on disk before the call that made it is answered.
        return new GameDatabase(writer.ToString(), "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;", reader.ToString()) { Location = full };
    }

    /// <summary>A database in memory, shared under <paramref name="name"/> while it is open.</summary>
    public static GameDatabase OpenInMemory(string name)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = name, Mode = SqliteOpenMode.Memory, Cache = SqliteCacheMode.Shared };
        return new GameDatabase(builder.ToString(), "", null) { Location = "memory:" + name };
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction: its changes are committed, on disk for a file, when this
    /// returns, and none of them are kept when it throws. Writes that arrive while another commits wait for it and
    /// are then committed together, each in a savepoint of its own, so many callers share one flush to disk.
    /// </summary>
    public T Run<T>(Func<DbSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var write = new QueuedWrite(db => work(db), null);
        _writes.Enqueue(write);
        lock (_gate)
        {
            // Another caller may have committed this write with its own while this one waited.
            if (!write.Done)
                CommitQueued();
        }
        CommitLeftovers();
        write.Error?.Throw();
        return (T)write.Result!;
    }

    /// <summary>
    /// <see cref="Run{T}"/> for a caller that must not hold a thread while others commit: it waits for the commit
    /// that takes its write without blocking.
    /// </summary>
    public async Task<T> RunAsync<T>(Func<DbSession, T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var completion = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        _writes.Enqueue(new QueuedWrite(db => work(db), completion));
        CommitLeftovers();
        return (T)(await completion.Task.ConfigureAwait(false))!;
    }

    /// <summary>
    /// Commits what is queued unless another caller is committing; that one looks at the queue again after it lets
    /// go, so no write is left waiting.
    /// </summary>
    private void CommitLeftovers()
    {
        while (!_writes.IsEmpty && Monitor.TryEnter(_gate))
        {
            try
            {
                CommitQueued();
            }
            finally
            {
                Monitor.Exit(_gate);
            }
        }
    }

    private void CommitQueued()
    {
        var batch = new List<QueuedWrite>();
        while (_writes.TryDequeue(out var queued))
            batch.Add(queued);
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Transactions and savepoints as kept statements: the connection's own transaction objects prepare
            // their statements anew every time.
            _writer.Run("BEGIN IMMEDIATE;");
            try
            {
                var db = new DbSession(_writer, null);
                if (batch.Count == 1)
                {
                    batch[0].Result = batch[0].Work(db);
                }
                else
                {
                    foreach (var write in batch)
                    {
                        _writer.Run("SAVEPOINT write;");
                        try
                        {
                            write.Result = write.Work(db);
                        }
                        catch (Exception e)
                        {
                            _writer.Run("ROLLBACK TO write;");
                            write.Error = ExceptionDispatchInfo.Capture(e);
                        }
                        _writer.Run("RELEASE write;");
                    }
                }
                _writer.Run("COMMIT;");
            }
            catch
            {
                if (!_writer.IsAutocommit())
                    _writer.Run("ROLLBACK;");
                throw;
            }
        }
        catch (Exception e)
        {
            // Nothing of the batch was committed.
            var error = ExceptionDispatchInfo.Capture(e);
            foreach (var write in batch)
            {
                write.Result = null;
                write.Error ??= error;
            }
        }
        finally
        {
            foreach (var write in batch)
                write.Complete();
        }
    }

    /// <summary>A write waiting for its commit, and then its outcome.</summary>
    private sealed class QueuedWrite
    {
        private readonly TaskCompletionSource<object?>? _completion;

        public QueuedWrite(Func<DbSession, object?> work, TaskCompletionSource<object?>? completion)
        {
            Work = work;
            _completion = completion;
        }

        public Func<DbSession, object?> Work { get; }

        public object? Result { get; set; }

        public ExceptionDispatchInfo? Error { get; set; }

        /// <summary>Set under the write lock once the batch holding it has committed or failed.</summary>
        public bool Done { get; private set; }

        public void Complete()
        {
            Done = true;
            if (Error is { } error)
                _completion?.TrySetException(error.SourceException);
            else
                _completion?.TrySetResult(Result);
        }
    }

    /// <summary>Runs reads that see one committed state of the database, beside other reads and a write.</summary>
    public T Read<T>(Func<DbSession, T> work) => Read(work, inTransaction: true);

    /// <summary>
    /// The first column of the first row of one statement, or the default, read beside other reads and a write. One
    /// statement sees one committed state by itself, so no read transaction is opened around it.
    /// </summary>
    public T? ReadScalar<T>(string sql, params (string Name, object? Value)[] parameters) =>
        Read(db => db.Scalar<T>(sql, parameters), inTransaction: false);

    private T Read<T>(Func<DbSession, T> work, bool inTransaction)
    {
        if (_readerConnectionString is null)
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return work(new DbSession(_writer, null));
            }
        }

        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_idleReaders.TryTake(out var reader))
            reader = new StatementConnection(_readerConnectionString, "PRAGMA query_only = ON;");
        var healthy = false;
        try
        {
            if (!inTransaction)
            {
                try
                {
                    return work(new DbSession(reader, null));
                }
                finally
                {
                    healthy = reader.IsAutocommit();
                }
            }

            // One read transaction, so that every statement of the work sees the same commit.
            reader.Run("BEGIN;");
            try
            {
                return work(new DbSession(reader, null));
            }
            finally
            {
                reader.Run("COMMIT;");
                healthy = true;
            }
        }
        finally
        {
            if (healthy)
                _idleReaders.Add(reader);
            else
                reader.Dispose();
            if (_disposed)
                CloseReaders();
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
            _writer.Dispose();
        }
        CloseReaders();
    }

    private void CloseReaders()
    {
        while (_idleReaders.TryTake(out var reader))
            reader.Dispose();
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
            KeepCurrentSessionsOnly(db);
        if (version <= 5)
            CreatePremiumTables(db);
        if (version <= 6)
            TemplateObjectsSchema.CreateTables(db);
        if (version <= 7)
            SocialSchema.CreateTables(db);
        if (version <= 8)
            SocialSchema.CreateIncrementalSalesTable(db);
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

    /// <summary>
    /// Version 5: an account keeps only its current session. Each account gets a session tag, the first part of
    /// every session it is issued, so a session a newer login replaced is still told apart from one never issued.
    /// </summary>
    private static void KeepCurrentSessionsOnly(DbSession db)
    {
        db.Execute("""
            DELETE FROM sessions WHERE token NOT IN (SELECT current_session FROM users);
            ALTER TABLE users ADD COLUMN session_tag TEXT;
            UPDATE users SET session_tag = lower(hex(randomblob(8)));
            CREATE UNIQUE INDEX users_by_session_tag ON users(session_tag);
            CREATE INDEX users_by_current_session ON users(current_session);
            """);
    }

    /// <summary>Version 6: each account's video gem prize (last claim, claims made) and the purchases claimed back.</summary>
    private static void CreatePremiumTables(DbSession db)
    {
        db.Execute("""
            CREATE TABLE video_prizes (
                id_user TEXT PRIMARY KEY NOT NULL REFERENCES users(id_user),
                claimed_at INTEGER NOT NULL,
                steps INTEGER NOT NULL
            );
            CREATE TABLE inapp_claims (
                transaction_id TEXT PRIMARY KEY NOT NULL REFERENCES purchases(transaction_id),
                id_user TEXT NOT NULL REFERENCES users(id_user),
                claimed_at INTEGER NOT NULL
            );
            """);
    }
}
