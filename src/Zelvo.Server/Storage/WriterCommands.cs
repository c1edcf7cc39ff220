using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using Zelvo.Server.HotReads;

namespace Zelvo.Server.Storage;

/// <summary>
/// Statements of the balance changes. On SQLite they run on the writer's one connection, each compiled once and
/// then run straight through SQLite's own interface (<see cref="WriterStatement"/>): the writer thread is what limits
/// the write rate, and the data provider's work per command (about four times the statement's own) ran on it.
/// Elsewhere each is an ordinary command.
/// </summary>
internal static class WriterCommands
{
    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, WriterStatement>> Kept = new();

    static WriterStatement Statement(SqliteConnection c, string sql)
    {
        var statements = Kept.GetOrCreateValue(c);
        if (!statements.TryGetValue(sql, out var statement))
            statements[sql] = statement = WriterStatement.Prepare(c.Handle!, sql);
        return statement;
    }

    static DbCommand Command(DbConnection c, DbTransaction t, string sql, (string Name, object Value)[] parameters)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = t;
        foreach (var (name, value) in parameters) command.Set(name, value);
        return command;
    }

    /// <summary>Runs a statement; the number of rows it changed.</summary>
    public static async Task<int> RunAsync(this DbConnection c, DbTransaction t, string sql, params (string Name, object Value)[] parameters)
    {
        if (c is SqliteConnection sqlite) return Statement(sqlite, sql).Run(parameters);
        await using var command = Command(c, t, sql, parameters);
        return await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of the first row, or null when there is no row (or it is NULL).</summary>
    public static async Task<int?> IntAsync(this DbConnection c, DbTransaction t, string sql, params (string Name, object Value)[] parameters)
    {
        if (c is SqliteConnection sqlite) return Statement(sqlite, sql).FirstRow(parameters) is [var first] ? first : null;
        await using var command = Command(c, t, sql, parameters);
        object? value = await command.ExecuteScalarAsync();
        return value is null or DBNull ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    /// <summary>The integer columns of the first row, or null when there is no row.</summary>
    public static async Task<int[]?> IntsAsync(this DbConnection c, DbTransaction t, string sql, params (string Name, object Value)[] parameters)
    {
        if (c is SqliteConnection sqlite)
        {
            var row = Statement(sqlite, sql).FirstRow(parameters, allColumns: true);
            return row is null ? null : Array.ConvertAll(row, v => v ?? 0);
        }
        await using var command = Command(c, t, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return null;
        var values = new int[reader.FieldCount];
        for (int i = 0; i < values.Length; i++) values[i] = reader.GetInt32(i);
        return values;
    }

    /// <summary>Drops the compiled statements of a connection that is about to close.</summary>
    public static void Forget(DbConnection c)
    {
        if (!Kept.TryGetValue(c, out var statements)) return;
        foreach (var statement in statements.Values) statement.Dispose();
        Kept.Remove(c);
    }
}

/// <summary>
/// One compiled statement of the SQLite writer, its parameters bound by name (integers, text, NULL) and reset
/// after every run, so that nothing of it stays open between writes.
/// </summary>
internal sealed class WriterStatement : IDisposable
{
    readonly sqlite3 database;
    readonly sqlite3_stmt statement;
    readonly Dictionary<string, int> indexes = new(StringComparer.Ordinal);

    WriterStatement(sqlite3 database, sqlite3_stmt statement)
    {
        this.database = database;
        this.statement = statement;
    }

    public static WriterStatement Prepare(sqlite3 database, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(database, sql, out var statement);
        if (rc != raw.SQLITE_OK) throw Failure(database, rc);
        return new WriterStatement(database, statement);
    }

    /// <summary>Runs the statement to its end; the number of rows it changed.</summary>
    public int Run((string Name, object Value)[] parameters)
    {
        Bind(parameters);
        try
        {
            while (Step()) { }
            return raw.sqlite3_changes(database);
        }
        finally { Reset(); }
    }

    /// <summary>
    /// The first row's first column (or every column), null when there is no row; a NULL column reads as null.
    /// The statement is still run to its end, so a write with RETURNING is complete.
    /// </summary>
    public int?[]? FirstRow((string Name, object Value)[] parameters, bool allColumns = false)
    {
        Bind(parameters);
        try
        {
            if (!Step()) return null;
            var row = new int?[allColumns ? raw.sqlite3_column_count(statement) : 1];
            for (int i = 0; i < row.Length; i++)
                row[i] = raw.sqlite3_column_type(statement, i) == raw.SQLITE_NULL ? null : raw.sqlite3_column_int(statement, i);
            while (Step()) { }
            return row;
        }
        finally { Reset(); }
    }

    void Bind((string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            int index = IndexOf(name);
            int rc = value switch
            {
                int i => raw.sqlite3_bind_int(statement, index, i),
                long l => raw.sqlite3_bind_int64(statement, index, l),
                bool b => raw.sqlite3_bind_int(statement, index, b ? 1 : 0),
                string s => raw.sqlite3_bind_text(statement, index, s),
                null => raw.sqlite3_bind_null(statement, index),
                _ => throw new ArgumentException($"no binding for a {value.GetType().Name} ({name})"),
            };
            if (rc != raw.SQLITE_OK)
            {
                Reset();
                throw Failure(database, rc);
            }
        }
    }

    int IndexOf(string name)
    {
        if (!indexes.TryGetValue(name, out int index))
        {
            index = raw.sqlite3_bind_parameter_index(statement, name);
            if (index == 0) throw new ArgumentException($"the statement has no parameter {name}");
            indexes[name] = index;
        }
        return index;
    }

    bool Step()
    {
        int rc = raw.sqlite3_step(statement);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw Failure(database, rc);
    }

    void Reset()
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    // The provider's own exception, so that callers tell a busy, full or broken file from a write's own fault.
    static SqliteException Failure(sqlite3 database, int rc) =>
        new(raw.sqlite3_errmsg(database).utf8_to_string(), rc & 0xFF, raw.sqlite3_extended_errcode(database));

    public void Dispose() => statement.Dispose();
}
