using System;
using System.Collections.Generic;
using Microsoft.Data.Sqlite;

namespace Dwellara.GameServer.Storage;

/// <summary>One operation of <see cref="GameDatabase"/>, in a transaction or not: parameterised statements only.</summary>
internal readonly struct DbSession
{
    private readonly StatementConnection _connection;
    private readonly SqliteTransaction? _transaction;

    public DbSession(StatementConnection connection, SqliteTransaction? transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters) =>
        Command(sql, parameters).ExecuteNonQuery();

    /// <summary>The first column of the first row, or the default when there is no row or it is null.</summary>
    public T? Scalar<T>(string sql, params (string Name, object? Value)[] parameters)
    {
        var value = Command(sql, parameters).ExecuteScalar();
        if (value is null || value is DBNull)
            return default;
        if (value is T typed)
            return typed;
        return (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every row, read by <paramref name="read"/>.</summary>
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        var rows = new List<T>();
        using var reader = Command(sql, parameters).ExecuteReader();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters) =>
        _connection.Statement(sql, _transaction, parameters);
}
