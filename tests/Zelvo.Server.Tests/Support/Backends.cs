using Npgsql;

namespace Zelvo.Server.Tests.Support;

/// <summary>The stores the tests run against: SQLite always, PostgreSQL when ZELVO_TEST_POSTGRES names a database.</summary>
public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection =>
        Environment.GetEnvironmentVariable("ZELVO_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string> { Sqlite };
            if (PostgresConnection != null) data.Add(Postgres);
            return data;
        }
    }
}

/// <summary>A database of its own for one test class: a temp folder for SQLite, a fresh schema for PostgreSQL.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    readonly string? schema;

    TestDatabase(string dataDir, string? postgresConnection, string? schema)
    {
        DataDir = dataDir;
        PostgresConnection = postgresConnection;
        this.schema = schema;
    }

    public string DataDir { get; }
    public string? PostgresConnection { get; }

    public static async Task<TestDatabase> CreateAsync(string backend)
    {
        string dataDir = Directory.CreateTempSubdirectory("zelvo-server-test-").FullName;
        if (backend == Backends.Sqlite) return new TestDatabase(dataDir, null, null);
        string baseConnection = Backends.PostgresConnection ?? throw new InvalidOperationException("ZELVO_TEST_POSTGRES is not set");
        string schema = "zt_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        var builder = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema };
        return new TestDatabase(dataDir, builder.ToString(), schema);
    }

    public async ValueTask DisposeAsync()
    {
        if (schema != null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(Backends.PostgresConnection);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        }
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
