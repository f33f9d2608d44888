using System;
using System.Collections.Generic;
using Microsoft.Data.Sqlite;

namespace Dwellara.GameServer.Storage;

/// <summary>
/// One SQLite connection and its prepared statements, each kept by its SQL text and reused, so a statement is
/// compiled once per connection rather than once per call. Used by one operation at a time.
/// </summary>
internal sealed class StatementConnection : IDisposable
{
    private readonly Dictionary<string, SqliteCommand> _statements = new(StringComparer.Ordinal);

    public StatementConnection(string connectionString, string pragmas)
    {
        Connection = new SqliteConnection(connectionString);
        try
        {
            Connection.Open();
            using var command = Connection.CreateCommand();
            command.CommandText = pragmas;
            command.ExecuteNonQuery();
        }
        catch
        {
            Connection.Dispose();
            throw;
        }
    }

    public SqliteConnection Connection { get; }

    /// <summary>The statement for <paramref name="sql"/>, bound to the transaction and the parameters.</summary>
    public SqliteCommand Statement(string sql, SqliteTransaction? transaction, (string Name, object? Value)[] parameters)
    {
        if (!_statements.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            _statements.Add(sql, command);
        }
        command.Transaction = transaction;
        var bound = command.Parameters;
        var same = bound.Count == parameters.Length;
        for (var i = 0; same && i < parameters.Length; i++)
            same = bound[i].ParameterName == parameters[i].Name;
        if (same)
        {
            for (var i = 0; i < parameters.Length; i++)
                bound[i].Value = parameters[i].Value ?? DBNull.Value;
        }
        else
        {
            bound.Clear();
            foreach (var (name, value) in parameters)
                bound.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    /// <summary>Runs a kept statement without parameters (BEGIN, COMMIT, SAVEPOINT ...).</summary>
    public void Run(string sql) => Statement(sql, null, Array.Empty<(string, object?)>()).ExecuteNonQuery();

    /// <summary>True when no transaction is open on the connection.</summary>
    public bool IsAutocommit() => Connection.Handle is { } handle && SQLitePCL.raw.sqlite3_get_autocommit(handle) != 0;

    public void Dispose()
    {
        foreach (var command in _statements.Values)
            command.Dispose();
        _statements.Clear();
        Connection.Dispose();
    }
}
