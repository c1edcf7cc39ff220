using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zelvo.Server.Storage;

/// <summary>
/// Runs the hottest reads (the access check on every call, the model list) with a command that stays
/// prepared: compiling such a statement costs SQLite more than running it. Each cached connection keeps
/// its prepared commands by SQL text; a connection serves one call at a time.
/// </summary>
internal sealed class SqliteCommandCache(string connectionString) : IAsyncDisposable
{
    const int MaxIdle = 128;

    sealed class Session(SqliteConnection connection)
    {
        public SqliteConnection Connection { get; } = connection;
        public Dictionary<string, SqliteCommand> Commands { get; } = new(StringComparer.Ordinal);
    }

    readonly ConcurrentQueue<Session> idle = new();
    int idleCount;

    public async Task<T> RunAsync<T>(string sql, Func<DbCommand, Task<T>> work)
    {
        if (!idle.TryDequeue(out var session))
        {
            var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync();
            session = new Session(connection);
        }
        else
        {
            Interlocked.Decrement(ref idleCount);
        }
        bool healthy = false;
        try
        {
            if (!session.Commands.TryGetValue(sql, out var command))
            {
                command = session.Connection.CreateCommand();
                command.CommandText = sql;
                // Without an explicit Prepare the statement would be compiled again on every run.
                command.Prepare();
                session.Commands[sql] = command;
            }
            var result = await work(command);
            healthy = true;
            return result;
        }
        finally
        {
            if (healthy && Interlocked.Increment(ref idleCount) <= MaxIdle) idle.Enqueue(session);
            else
            {
                if (healthy) Interlocked.Decrement(ref idleCount);
                foreach (var command in session.Commands.Values) command.Dispose();
                session.Connection.Dispose();
            }
        }
    }

    public ValueTask DisposeAsync()
    {
        while (idle.TryDequeue(out var session))
        {
            foreach (var command in session.Commands.Values) command.Dispose();
            session.Connection.Dispose();
        }
        return ValueTask.CompletedTask;
    }
}

internal static class CommandParameters
{
    /// <summary>Sets a named parameter, adding it the first time the command is used.</summary>
    public static void Set(this DbCommand command, string name, object value)
    {
        if (command.Parameters.Contains(name))
        {
            command.Parameters[name].Value = value;
            return;
        }
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
