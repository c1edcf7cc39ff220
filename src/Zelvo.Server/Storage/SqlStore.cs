using System.Data.Common;
using Dapper;
using Zelvo.Server.HotReads;

namespace Zelvo.Server.Storage;

/// <summary>
/// The store over SQLite or PostgreSQL: one set of parameterized statements, with the few differences in
/// <see cref="SqlDialect"/>. Every public method opens its own pooled connection; nothing is kept between calls
/// except, for SQLite, the one writer connection of this process (<see cref="SqliteWriter"/>).
/// </summary>
internal sealed partial class SqlStore : IStore
{
    readonly SqlDialect dialect;
    readonly SqliteWriter? writer;
    readonly PostgresEconomy? pg;

    SqlStore(SqlDialect dialect)
    {
        this.dialect = dialect;
        if (dialect is SqliteDialect sqlite) writer = new SqliteWriter(sqlite.CreateConnection);
        if (dialect is PostgresDialect postgres) pg = new PostgresEconomy(postgres.WriteSource);
    }

    public static SqlStore Sqlite(string path) => new(new SqliteDialect(path));

    public static SqlStore Postgres(string connectionString) => new(new PostgresDialect(connectionString));

    public string Backend => dialect.Name;

    async Task<DbConnection> OpenAsync()
    {
        var connection = dialect.CreateConnection();
        await connection.OpenAsync();
        return connection;
    }

    async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await OpenAsync();
        return await work(connection);
    }

    /// <summary>
    /// Runs one transaction; it commits only when the work says so, otherwise it rolls back. On SQLite the work
    /// joins the writer's next transaction (one of several, each in a savepoint of its own).
    /// </summary>
    async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<(T Value, bool Commit)>> work)
    {
        if (writer != null) return await writer.RunAsync(work);
        await using var connection = await OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var (value, commit) = await work(connection, transaction);
        if (commit) await transaction.CommitAsync();
        else await transaction.RollbackAsync();
        return value;
    }

    Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work) =>
        WriteAsync<T>(async (c, t) => (await work(c, t), true));

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        if (dialect is SqliteDialect)
        {
            await using var connection = await OpenAsync();
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL");
        }
        await WriteAsync<int>(async (c, t) =>
        {
            if (dialect.MigrationLock != null) await c.ExecuteAsync(dialect.MigrationLock, transaction: t);
            await c.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", transaction: t);
            int current = await c.ExecuteScalarAsync<int?>("SELECT MAX(version) FROM schema_version", transaction: t) ?? 0;
            for (int v = current; v < Schema.Versions.Count; v++)
            {
                foreach (var statement in Schema.Versions[v](dialect))
                    await c.ExecuteAsync(statement, transaction: t);
                await c.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", new { v = v + 1 }, t);
            }
            return 0;
        });
    }

    public async ValueTask DisposeAsync()
    {
        if (writer != null) await writer.DisposeAsync();
        pg?.Complete();
        await dialect.DisposeAsync();
        if (dialect is SqliteDialect) Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    // ---- players and access ----

    public Task<int> CreatePlayerAsync(string name, string tokenHash, long now) =>
        WriteAsync((c, t) => c.ExecuteScalarAsync<int>(
            "INSERT INTO players (name, token_hash, balance, created) VALUES (@name, @tokenHash, 0, @now) RETURNING uid",
            new { name, tokenHash, now }, t));

    // Read on every call (access check): kept prepared and mapped by hand. The seed fingerprint comes along so that
    // seed content cached in this process can be checked without a statement of its own.
    public Task<PlayerRow?> GetPlayerAsync(int uid) =>
        dialect.ReadAsync(
            """
            SELECT uid, name, token_hash, balance, newest_island, finished_island, sign_count, sign_day,
                   (SELECT value FROM meta WHERE name = 'seed')
            FROM players WHERE uid = @uid
            """, new IntParameters("@uid", uid), rows => rows.Next()
                ? new PlayerRow
                {
                    Uid = rows.Int32(0), Name = rows.Text(1), TokenHash = rows.IsNull(2) ? null : rows.Text(2),
                    Balance = rows.Int32(3), NewestIsland = rows.Int32(4), FinishedIsland = rows.Int32(5),
                    SignCount = rows.Int32(6), SignDay = rows.Int32(7), SeedFingerprint = rows.IsNull(8) ? null : rows.Text(8),
                }
                : null);

    public Task<int> LedgerSumAsync(int uid) =>
        ReadAsync(c => c.ExecuteScalarAsync<int>(
            "SELECT CAST(COALESCE(SUM(delta), 0) AS INTEGER) FROM ledger WHERE uid = @uid", new { uid }));

    public Task<int?> AdjustBalanceAsync(int uid, int delta, string reason, long now) =>
        WriteAsync(async (c, t) =>
        {
            int? balance = await ChangeBalanceAsync(c, t, uid, delta, reason, 0, now);
            return (balance, balance != null);
        });

    // The count holds what was asked for, granted or not, so the part granted to this caller follows from the
    // count before its own request: one statement, whatever other instances lease at the same time.
    public async Task<int> TakeRateQuotaAsync(string bucket, long windowStart, int want, int limit)
    {
        long hits = pg != null ? await pg.TakeRateQuotaAsync(bucket, windowStart, want) : await CountRateQuotaAsync(bucket, windowStart, want);
        return (int)Math.Clamp(limit - (hits - want), 0, want);
    }

    // Answered before the writer's commit, as PostgreSQL's lease does not wait for the disk either.
    Task<long> CountRateQuotaAsync(string bucket, long windowStart, int want) =>
        writer!.RunAsync(async (c, t) => ((long)(await CountRateAsync(c, t, bucket, windowStart, want) ?? 0), true), beforeCommit: true);

    /// <summary>Adds <paramref name="want"/> to a bucket's count for the minute; the count after it.</summary>
    static Task<int?> CountRateAsync(DbConnection c, DbTransaction t, string bucket, long windowStart, int want) =>
        c.IntAsync(t,
            """
            INSERT INTO rate_windows (bucket, window_start, hits) VALUES (@bucket, @windowStart, @want)
            ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + @want
            RETURNING hits
            """, ("@bucket", bucket), ("@windowStart", windowStart), ("@want", want));

    public Task ForgetRateWindowsAsync(long before) =>
        WriteAsync((c, t) => c.ExecuteAsync("DELETE FROM rate_windows WHERE window_start < @before", new { before }, t));

    /// <summary>Adds <paramref name="delta"/> to a balance unless that would take it below 0; null when refused.</summary>
    static async Task<int?> ChangeBalanceAsync(DbConnection c, DbTransaction t, int uid, int delta, string reason, int reference, long now)
    {
        int? balance = await c.IntAsync(t,
            "UPDATE players SET balance = balance + @delta WHERE uid = @uid AND balance + @delta >= 0 RETURNING balance",
            ("@uid", uid), ("@delta", delta));
        if (balance == null) return null;
        await AddLedgerAsync(c, t, uid, delta, reason, reference, now);
        return balance;
    }

    static Task AddLedgerAsync(DbConnection c, DbTransaction t, int uid, int delta, string reason, int reference, long now) =>
        c.RunAsync(t, "INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (@uid, @delta, @reason, @reference, @now)",
            ("@uid", uid), ("@delta", delta), ("@reason", reason), ("@reference", reference), ("@now", now));

    static async Task<int> BalanceAsync(DbConnection c, DbTransaction t, int uid) =>
        await c.IntAsync(t, "SELECT balance FROM players WHERE uid = @uid", ("@uid", uid)) ?? 0;

    // ---- analytics ----

    public Task RecordEventAsync(int uid, string name, string value, string day, long now) =>
        WriteAsync(async (c, t) =>
        {
            await c.ExecuteAsync("INSERT INTO events (uid, name, value, day, created) VALUES (@uid, @name, @value, @day, @now)",
                new { uid, name, value, day, now }, t);
            await c.ExecuteAsync(
                """
                INSERT INTO event_counts (day, name, hits) VALUES (@day, @name, 1)
                ON CONFLICT (day, name) DO UPDATE SET hits = event_counts.hits + 1
                """, new { day, name }, t);
            return 0;
        });

    public async Task<IReadOnlyList<EventCountRow>> EventCountsAsync(string day) =>
        (await ReadAsync(c => c.QueryAsync<EventCountRow>(
            "SELECT day, name, hits FROM event_counts WHERE day = @day ORDER BY name", new { day }))).AsList();
}
