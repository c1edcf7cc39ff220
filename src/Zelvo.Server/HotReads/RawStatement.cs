using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Zelvo.Server.HotReads;

/// <summary>
/// One prepared SQLite statement of a connection, run straight through SQLite's own interface: the hot reads
/// bind integers and read through <see cref="IRowCursor"/>, the writer binds integers, text or NULL by name and
/// runs the statement to its end. Reset after every run, so nothing of it stays open between calls.
/// </summary>
internal sealed class RawStatement : IRowCursor, IDisposable
{
    readonly sqlite3 database;
    readonly sqlite3_stmt statement;
    readonly Dictionary<string, int> parameterIndexes = new(StringComparer.Ordinal);

    RawStatement(sqlite3 database, sqlite3_stmt statement)
    {
        this.database = database;
        this.statement = statement;
    }

    public static RawStatement Prepare(sqlite3 database, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(database, sql, out var statement);
        if (rc != raw.SQLITE_OK) throw Failure(database, rc);
        return new RawStatement(database, statement);
    }

    /// <summary>Binds the integer parameters and lets <paramref name="read"/> walk the rows.</summary>
    public T Run<T>(IntParameters parameters, Func<IRowCursor, T> read)
    {
        try
        {
            for (int i = 0; i < parameters.Count; i++)
                Check(raw.sqlite3_bind_int(statement, IndexOf(parameters.Name(i)), parameters.Value(i)));
            return read(this);
        }
        finally { Reset(); }
    }

    /// <summary>Runs the statement to its end; the number of rows it changed.</summary>
    public int Run((string Name, object Value)[] parameters)
    {
        try
        {
            Bind(parameters);
            while (Next()) { }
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
        try
        {
            Bind(parameters);
            if (!Next()) return null;
            var row = new int?[allColumns ? raw.sqlite3_column_count(statement) : 1];
            for (int i = 0; i < row.Length; i++) row[i] = IsNull(i) ? null : Int32(i);
            while (Next()) { }
            return row;
        }
        finally { Reset(); }
    }

    void Bind((string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            int index = IndexOf(name);
            Check(value switch
            {
                int i => raw.sqlite3_bind_int(statement, index, i),
                long l => raw.sqlite3_bind_int64(statement, index, l),
                bool b => raw.sqlite3_bind_int(statement, index, b ? 1 : 0),
                string s => raw.sqlite3_bind_text(statement, index, s),
                null => raw.sqlite3_bind_null(statement, index),
                _ => throw new ArgumentException($"no binding for a {value.GetType().Name} ({name})"),
            });
        }
    }

    int IndexOf(string name)
    {
        if (!parameterIndexes.TryGetValue(name, out int index))
        {
            index = raw.sqlite3_bind_parameter_index(statement, name);
            if (index == 0) throw new ArgumentException($"the statement has no parameter {name}");
            parameterIndexes[name] = index;
        }
        return index;
    }

    public bool Next()
    {
        int rc = raw.sqlite3_step(statement);
        if (rc == raw.SQLITE_ROW) return true;
        if (rc == raw.SQLITE_DONE) return false;
        throw Failure(database, rc);
    }

    public bool IsNull(int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

    public int Int32(int column) => raw.sqlite3_column_int(statement, column);

    public string Text(int column) => raw.sqlite3_column_text(statement, column).utf8_to_string();

    void Reset()
    {
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
    }

    void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Failure(database, rc);
    }

    // The provider's own exception, so that callers tell a busy, full or broken file from a statement's own fault.
    static SqliteException Failure(sqlite3 database, int rc) =>
        new(raw.sqlite3_errmsg(database).utf8_to_string(), rc & 0xFF, raw.sqlite3_extended_errcode(database));

    public void Dispose() => statement.Dispose();
}
