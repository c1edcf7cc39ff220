using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;
using Zelvo.Server.HotReads;

namespace Zelvo.Server.Storage;

/// <summary>
/// Statements of the balance changes. On SQLite they run on the writer's one connection, each compiled once and
/// then run straight through SQLite's own interface (<see cref="RawStatement"/>, as the hot reads are): the writer thread is what limits
/// the write rate, and the data provider's work per command (about four times the statement's own) ran on it.
/// Elsewhere each is an ordinary command.
/// </summary>
internal static class WriterCommands
{
    static readonly ConditionalWeakTable<DbConnection, Dictionary<string, RawStatement>> Kept = new();

    static RawStatement Statement(SqliteConnection c, string sql)
    {
        var statements = Kept.GetOrCreateValue(c);
        if (!statements.TryGetValue(sql, out var statement))
            statements[sql] = statement = RawStatement.Prepare(c.Handle!, sql);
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
