using System.Diagnostics;
using Kaspen;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Api;
using Zelvo.Server.Economy;
using Zelvo.Server.Hosting;
using Zelvo.Server.HotReads;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>A server whose read cache keeps entries far longer than any test runs: what it shows fresh comes from forgetting, not from expiry.</summary>
public sealed class LongReadCacheFixture : ServerFixture
{
    protected override ServerOptions Configure(ServerOptions o) => new()
    {
        DataDir = o.DataDir, PackDir = o.PackDir, PostgresConnection = o.PostgresConnection, Clock = o.Clock,
        RegistrationsPerMinute = o.RegistrationsPerMinute, RewardClaimsPerMinute = o.RewardClaimsPerMinute, EventsPerMinute = o.EventsPerMinute,
        ReadCacheLifetime = TimeSpan.FromMinutes(30),
    };
}

/// <summary>The reads a player makes about themself are kept in memory, yet show the player's own writes at once.</summary>
public class ReadCacheTests(LongReadCacheFixture fixture) : IClassFixture<LongReadCacheFixture>
{
    /// <summary>Everything the cached reads show a player, and the balance of author A read the same way.</summary>
    sealed record Seen(int Score, int SignScore, int Signed, string Marks, string Islands, int AuthorBalance);

    static SchemeRequestBean List(Player p) => new() { aid = 1, uid = p.Uid, page = 1, ctype = 4, stype = 1, cid = 1 };

    static async Task<Seen> SeenAsync(RunningServer server, Player p)
    {
        var me = new BaseRequestBean { aid = 1, uid = p.Uid };
        var score = await server.Api.DataAsync<Score>(ApiPaths.URL_GET_SCORES, me, p);
        var sign = (await server.Api.DataAsync<SignInData>(ApiPaths.URL_GET_SIGN_IN_INFO, me, p)).sign!;
        var list = await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(p), p);
        var (_, islands) = await server.Api.PostAsync<IslandInfoListResponseBean>(ApiPaths.URL_GET_ISLAND_LIST, me, p);
        var author = await ((ReadCachingStore)server.Store).ShownPlayerAsync(TestPack.AuthorA);
        return new Seen(score.scores, sign.scores, sign.sstate,
            string.Join(" ", list.data!.schemes!.Select(m => $"{m.scid}:{m.isplayed}{m.fstate}")),
            string.Join("", islands.data!.islands!.Select(i => i.istate)), author!.Balance);
    }

    static ScidRequestBean Scid(Player p, int scid) => new() { aid = 1, uid = p.Uid, scid = scid };

    static string Mark(string marks, int scid, string mark) =>
        string.Join(" ", marks.Split(' ').Select(m => m.StartsWith($"{scid}:", StringComparison.Ordinal) ? $"{scid}:{mark}" : m));

    public static TheoryData<string, string> Writes()
    {
        var data = new TheoryData<string, string>();
        foreach (string backend in Backends.PostgresConnection == null ? [Backends.Sqlite] : new[] { Backends.Sqlite, Backends.Postgres })
            foreach (string write in new[] { "finish stage", "finish model", "sign in", "unlock", "tip", "finish island" })
                data.Add(backend, write);
        return data;
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public async Task A_cached_read_shows_the_players_own_write_at_once(string backend, string write)
    {
        var server = await fixture.GetAsync(backend);
        var p = await server.Api.RegisterAsync();
        await server.Store.AdjustBalanceAsync(p.Uid, 100, "test", 0);
        var before = await SeenAsync(server, p);
        Assert.Equal(before, await SeenAsync(server, p));

        Seen expected;
        switch (write)
        {
            case "finish stage":
                await server.Api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, Scid(p, 1001), p);
                expected = before with { Score = 100 + EconomyRules.StageReward, SignScore = 100 + EconomyRules.StageReward };
                break;
            case "finish model":
                await server.Api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, Scid(p, TestPack.FreeModel), p);
                expected = before with { Score = 110, SignScore = 110, Marks = Mark(before.Marks, TestPack.FreeModel, "01") };
                break;
            case "sign in":
                var signed = await server.Api.DataAsync<SignInData>(ApiPaths.URL_SIGN_IN, new BaseRequestBean { aid = 1, uid = p.Uid }, p);
                expected = before with { Score = signed.sign!.scores, SignScore = signed.sign.scores, Signed = 1 };
                Assert.True(signed.sign.scores > 100);
                break;
            case "unlock":
                await server.Api.DataAsync<Download>(ApiPaths.URL_GET_DOWNLOAD_URL, Scid(p, TestPack.PricedModel), p);
                int left = 100 - TestPack.PricedModelPrice;
                expected = before with { Score = left, SignScore = left, Marks = Mark(before.Marks, TestPack.PricedModel, "10") };
                break;
            case "tip":
                await server.Api.DataAsync<ScoreInfo>(ApiPaths.URL_DONATE,
                    new DonateRequestBean { aid = 1, uid = p.Uid, scid = TestPack.FreeModel, duid = TestPack.AuthorA, sscores = 30 }, p);
                expected = before with { Score = 70, SignScore = 70, AuthorBalance = before.AuthorBalance + 30 };
                break;
            default:
                await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_GET_NEXT_ISLAND, new NextLandRequestBean { uid = p.Uid, iid = 1 }, p);
                expected = before with { Islands = "2" + before.Islands[1..] };
                break;
        }
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, await SeenAsync(server, p));
    }

    static ServerOptions Options(TestDatabase db, string pack, TimeSpan lifetime, ContentCatalogue? catalogue = null) => new()
    {
        DataDir = Path.Combine(db.DataDir, "data"), PackDir = pack, PostgresConnection = db.PostgresConnection,
        Clock = ManualClock.Default(), ReadCacheLifetime = lifetime, Catalogue = catalogue,
    };

    /// <summary>Polls <paramref name="read"/> until it answers <paramref name="wanted"/>; the time it took.</summary>
    static async Task<TimeSpan> UntilAsync<T>(Func<Task<T>> read, T wanted)
    {
        var clock = Stopwatch.StartNew();
        while (!EqualityComparer<T>.Default.Equals(await read(), wanted))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"still not {wanted} after {clock.Elapsed}");
            await Task.Delay(20);
        }
        return clock.Elapsed;
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_change_made_through_another_instance_is_seen_within_the_lifetime(string backend)
    {
        var lifetime = TimeSpan.FromSeconds(1.5);
        await using var db = await TestDatabase.CreateAsync(backend);
        string pack = TestPack.Write(db.DataDir);
        await using var first = await ServerHost.StartAsync(Options(db, pack, lifetime));
        await using var second = await ServerHost.StartAsync(Options(db, pack, lifetime));
        using var http = new HttpClient();
        var (here, there) = (new ApiClient(http, first.ApiUrl), new ApiClient(http, second.ApiUrl));
        var p = await here.RegisterAsync();
        async Task<(int, int)> ScoreAndMark()
        {
            var score = await here.DataAsync<Score>(ApiPaths.URL_GET_SCORES, new BaseRequestBean { aid = 1, uid = p.Uid }, p);
            var list = await here.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(p), p);
            return (score.scores, list.data!.schemes!.Single(m => m.scid == TestPack.FreeModel).fstate);
        }

        var sinceRead = Stopwatch.StartNew();
        Assert.Equal((0, 0), await ScoreAndMark());
        await there.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, Scid(p, TestPack.FreeModel), p);
        // Kept here until the lifetime runs out (looked at only while it surely has not).
        var stale = await ScoreAndMark();
        if (sinceRead.Elapsed < lifetime) Assert.Equal((0, 0), stale);

        var waited = await UntilAsync(ScoreAndMark, (10, 1));
        Assert.True(waited < lifetime + TimeSpan.FromSeconds(1), $"seen after {waited}");
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_catalogue_seeded_by_another_instance_reaches_the_model_list_within_the_lifetime(string backend)
    {
        var lifetime = TimeSpan.FromSeconds(1);
        await using var db = await TestDatabase.CreateAsync(backend);
        string pack = TestPack.Write(db.DataDir);
        await using var first = await ServerHost.StartAsync(Options(db, pack, lifetime));
        using var http = new HttpClient();
        var api = new ApiClient(http, first.ApiUrl);
        var (p, other) = (await api.RegisterAsync(), await api.RegisterAsync());
        async Task<string> NameOf(Player who)
        {
            var list = await api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(who), who);
            Assert.Equal(ApiStat.Success, list.stat);
            return list.data!.schemes!.Single(m => m.scid == TestPack.FreeModel).sname!;
        }
        string old = await NameOf(p);

        var renamed = TestPack.Catalogue();
        renamed.Models[0] = renamed.Models[0] with { Name = "新名字" };
        await using (await ServerHost.StartAsync(Options(db, pack, lifetime, renamed))) { }
        // A player read for the first time brings the new catalogue in while the first player's marks are still kept.
        Assert.Equal("新名字", await NameOf(other));
        Assert.NotEqual("新名字", old);
        var waited = await UntilAsync(() => NameOf(p), "新名字");
        Assert.True(waited < lifetime + TimeSpan.FromSeconds(1), $"seen after {waited}");
    }
}

/// <summary>The cache's own rules: what a write forgets, what a read under way may keep, when an entry runs out.</summary>
public class PlayerReadCacheTests
{
    static Func<int, Task<Storage.PlayerRow?>> Reads(int balance, Action counted) => uid =>
    {
        counted();
        return Task.FromResult<Storage.PlayerRow?>(new Storage.PlayerRow { Uid = uid, Balance = balance, SeedFingerprint = "a" });
    };

    [Fact]
    public async Task A_read_under_way_when_a_write_finishes_is_not_kept()
    {
        var cache = new PlayerReadCache(TimeSpan.FromMinutes(30));
        var gate = new TaskCompletionSource<Storage.PlayerRow?>();
        var before = cache.PlayerAsync(7, _ => gate.Task);
        cache.Forget(7);
        gate.SetResult(new Storage.PlayerRow { Uid = 7, Balance = 1 });
        Assert.Equal(1, (await before)!.Balance);

        int reads = 0;
        Assert.Equal(2, (await cache.PlayerAsync(7, Reads(2, () => reads++)))!.Balance);
        Assert.Equal(2, (await cache.PlayerAsync(7, Reads(3, () => reads++)))!.Balance);
        Assert.Equal(1, reads);

        // The same once the player has a slot: a fresh read under way when a write finishes.
        gate = new TaskCompletionSource<Storage.PlayerRow?>();
        var fresh = cache.FreshPlayerAsync(7, _ => gate.Task);
        cache.Forget(7);
        gate.SetResult(new Storage.PlayerRow { Uid = 7, Balance = 3 });
        await fresh;
        Assert.Equal(4, (await cache.PlayerAsync(7, Reads(4, () => reads++)))!.Balance);
        Assert.Equal(2, reads);

        var marksGate = new TaskCompletionSource<Storage.ModelMarks>();
        int[] page = [1, 2, 3];
        var marksBefore = cache.MarksAsync(7, page, (_, _) => marksGate.Task);
        cache.Forget(7);
        marksGate.SetResult(new Storage.ModelMarks("a", 0, 0));
        await marksBefore;
        Assert.Equal(1u, (await cache.MarksAsync(7, page, (_, _) => Task.FromResult(new Storage.ModelMarks("a", 0, 1)))).FinishedBits);
    }

    [Fact]
    public async Task Reads_of_unknown_players_keep_nothing()
    {
        var cache = new PlayerReadCache(TimeSpan.FromMinutes(30));
        for (int uid = 1; uid <= 100; uid++) Assert.Null(await cache.PlayerAsync(uid, _ => Task.FromResult<Storage.PlayerRow?>(null)));
        Assert.Equal(0, cache.Kept);
        await cache.PlayerAsync(7, Reads(1, () => { }));
        Assert.Equal(1, cache.Kept);
    }

    [Fact]
    public async Task Entries_run_out_after_their_lifetime_and_a_zero_lifetime_keeps_nothing()
    {
        int reads = 0;
        var cache = new PlayerReadCache(TimeSpan.FromMilliseconds(100));
        await cache.PlayerAsync(7, Reads(1, () => reads++));
        await cache.PlayerAsync(7, Reads(1, () => reads++));
        Assert.Equal(1, reads);
        await Task.Delay(250);
        await cache.PlayerAsync(7, Reads(1, () => reads++));
        Assert.Equal(2, reads);

        var off = new PlayerReadCache(TimeSpan.Zero);
        await off.PlayerAsync(7, Reads(1, () => reads++));
        await off.PlayerAsync(7, Reads(1, () => reads++));
        Assert.Equal(4, reads);
    }

    [Fact]
    public async Task Marks_are_kept_per_page_and_not_answered_once_a_newer_catalogue_was_read()
    {
        var cache = new PlayerReadCache(TimeSpan.FromMinutes(30));
        int reads = 0;
        Task<Storage.ModelMarks> Read(int uid, ReadOnlyMemory<int> scids)
        {
            reads++;
            return Task.FromResult(new Storage.ModelMarks("a", (uint)scids.Length, 0));
        }
        int[] first = [1, 2], second = [3, 4, 5];
        Assert.Equal(2u, (await cache.MarksAsync(7, first, Read)).UnlockedBits);
        Assert.Equal(3u, (await cache.MarksAsync(7, second, Read)).UnlockedBits);
        Assert.Equal(2u, (await cache.MarksAsync(7, new[] { 1, 2 }, Read)).UnlockedBits);
        Assert.Equal(2, reads);

        cache.SawFingerprint("b");
        await cache.MarksAsync(7, first, Read);
        Assert.Equal(3, reads);
    }
}
