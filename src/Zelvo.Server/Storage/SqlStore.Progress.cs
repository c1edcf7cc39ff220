using Dapper;

namespace Zelvo.Server.Storage;

internal sealed partial class SqlStore
{
    // An island can be entered up to the one after the last finished; finishing one needs it reached.
    public Task<bool> EnterIslandAsync(int uid, int iid) =>
        WriteAsync(async (c, t) => await c.ExecuteAsync(
            """
            UPDATE players SET newest_island = CASE WHEN newest_island < @iid THEN @iid ELSE newest_island END
            WHERE uid = @uid AND @iid >= 1 AND @iid <= finished_island + 1
            """, new { uid, iid }, t) == 1);

    public Task<bool> FinishIslandAsync(int uid, int iid) =>
        WriteAsync(async (c, t) => await c.ExecuteAsync(
            """
            UPDATE players SET finished_island = CASE WHEN finished_island < @iid THEN @iid ELSE finished_island END,
                               newest_island = CASE WHEN newest_island < @iid THEN @iid ELSE newest_island END
            WHERE uid = @uid AND @iid >= 1 AND @iid <= finished_island + 1
            """, new { uid, iid }, t) == 1);

    public Task MarkDailyDoneAsync(int uid, int did) =>
        WriteAsync((c, t) => c.ExecuteAsync(
            "INSERT INTO daily_done (uid, did) VALUES (@uid, @did) ON CONFLICT (uid, did) DO NOTHING", new { uid, did }, t));

    public async Task<IReadOnlySet<int>> DailyDoneAsync(int uid, int fromDid, int toDid) =>
        (await ReadAsync(c => c.QueryAsync<int>(
            "SELECT did FROM daily_done WHERE uid = @uid AND did >= @fromDid AND did <= @toDid",
            new { uid, fromDid, toDid }))).ToHashSet();

    public Task<bool> HasFinishedAsync(int uid, int scid) => ExistsAsync("finishes", uid, scid);
    public Task<bool> HasUnlockedAsync(int uid, int scid) => ExistsAsync("unlocks", uid, scid);
    public Task<bool> HasTippedAsync(int uid, int scid) => ExistsAsync("tips", uid, scid);

    Task<bool> ExistsAsync(string table, int uid, int scid) =>
        ReadAsync(async c => await c.ExecuteScalarAsync<int>(
            $"SELECT COUNT(*) FROM {table} WHERE uid = @uid AND scid = @scid", new { uid, scid }) > 0);

    public Task ReportAsync(int uid, int scid, long now) =>
        WriteAsync((c, t) => c.ExecuteAsync(
            "INSERT INTO reports (uid, scid, created) VALUES (@uid, @scid, @now) ON CONFLICT (uid, scid) DO NOTHING",
            new { uid, scid, now }, t));
}
