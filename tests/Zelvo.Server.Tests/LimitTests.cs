using System.Net;
using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Server.Economy;
using Zelvo.Server.Hosting;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

public sealed class TightLimitsFixture : ServerFixture
{
    public const int Registrations = 3, Claims = 4, Events = 2;

    protected override ServerOptions Configure(ServerOptions o) => Limited(o, Registrations, Claims, Events);

    public static ServerOptions Limited(ServerOptions o, int registrations, int claims, int events) => new()
    {
        DataDir = o.DataDir, PackDir = o.PackDir, PostgresConnection = o.PostgresConnection, Clock = o.Clock,
        RegistrationsPerMinute = registrations, RewardClaimsPerMinute = claims, EventsPerMinute = events,
    };
}

/// <summary>Registrations are limited per client address and minute; reward claims and analytics events per player and minute.</summary>
public class LimitTests(TightLimitsFixture fixture) : IClassFixture<TightLimitsFixture>
{
    static ScidRequestBean Finish(Player p) => new() { aid = 1, uid = p.Uid, scid = 1001 };

    static AnalyticsEventRequest Event(Player p) => new() { uid = p.Uid, name = "Play_start", value = "1_1" };

    static void AssertTooMany(HttpStatusCode status, HttpResponseMessage? response = null)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        if (response == null) return;
        var wait = response.Headers.RetryAfter?.Delta;
        Assert.NotNull(wait);
        Assert.InRange(wait!.Value.TotalSeconds, 1, 60);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Calls_beyond_a_limit_get_429_with_retry_after_and_change_nothing(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var api = server.Api;
        var players = new List<Player>();
        for (int i = 0; i < TightLimitsFixture.Registrations; i++) players.Add(await api.RegisterAsync());
        using (var request = api.Request(ApiPaths.URL_GET_USER_INFO, "{\"aid\":1,\"plat\":1}", null))
        using (var response = await server.Http.SendAsync(request))
        {
            AssertTooMany(response.StatusCode, response);
            var body = KaspenJson.Deserialize<BaseResponseBean>(await response.Content.ReadAsStringAsync())!;
            Assert.Equal(ApiStat.TooManyRequests, body.stat);
        }

        // One player's claims use up only that player's minute.
        var (a, b) = (players[0], players[1]);
        for (int i = 0; i < TightLimitsFixture.Claims; i++)
            Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Finish(a), a)).Status);
        int balance = (await server.Store.GetPlayerAsync(a.Uid))!.Balance;
        using (var request = api.Request(ApiPaths.URL_SUBMIT_COMPLETE, $"{{\"aid\":1,\"uid\":{a.Uid},\"scid\":1001}}", a))
        using (var response = await server.Http.SendAsync(request)) AssertTooMany(response.StatusCode, response);
        // The ad double and the sign-in draw on the same claims.
        AssertTooMany((await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SIGN_IN, new BaseRequestBean { aid = 1, uid = a.Uid }, a)).Status);
        AssertTooMany((await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_AD, new AdRequestBean { aid = 1, uid = a.Uid, scid = 1001, astate = EconomyRules.AdWatched }, a)).Status);
        Assert.Equal(balance, (await server.Store.GetPlayerAsync(a.Uid))!.Balance);
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Finish(b), b)).Status);
        // Reads are not limited.
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_GET_SCORES, new BaseRequestBean { aid = 1, uid = a.Uid }, a)).Status);

        // Analytics events have a limit of their own, per player.
        for (int i = 0; i < TightLimitsFixture.Events; i++)
            Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(DesktopEndpoints.EventPath, Event(a), a)).Status);
        AssertTooMany((await api.PostAsync<BaseResponseBean>(DesktopEndpoints.EventPath, Event(a), a)).Status);
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(DesktopEndpoints.EventPath, Event(b), b)).Status);

        // The next minute opens every limit again.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Finish(a), a)).Status);
        Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(DesktopEndpoints.EventPath, Event(a), a)).Status);
        await api.RegisterAsync();
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Counts_of_minutes_before_the_kept_hour_are_forgotten_and_later_ones_kept(string backend)
    {
        var store = (await fixture.GetAsync(backend)).Store;
        string bucket = "probe:" + Guid.NewGuid().ToString("N");
        Assert.Equal(3, await store.TakeRateQuotaAsync(bucket, 600, 3, 5));
        Assert.Equal(3, await store.TakeRateQuotaAsync(bucket, 660, 3, 5));
        await store.ForgetRateWindowsAsync(660);
        // The older minute starts from nothing again; the newer one keeps its count (2 of 5 left).
        Assert.Equal(5, await store.TakeRateQuotaAsync(bucket, 600, 5, 5));
        Assert.Equal(2, await store.TakeRateQuotaAsync(bucket, 660, 5, 5));
    }

    public static TheoryData<string, string, int, int> SharedCases()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (string backend in Backends.PostgresConnection == null ? [Backends.Sqlite] : new[] { Backends.Sqlite, Backends.Postgres })
        {
            // kind of call, limit, calls made at once (half to each instance)
            data.Add(backend, "finish", 64, 150);
            data.Add(backend, "finish", 5, 40);
            // Sign-ins after the first answer "already signed", yet count as claims.
            data.Add(backend, "sign", 5, 40);
            data.Add(backend, "event", 20, 60);
            data.Add(backend, "registration", 6, 30);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SharedCases))]
    public async Task Two_instances_on_one_store_together_accept_the_limit_and_no_more(string backend, string kind, int limit, int calls)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        string pack = TestPack.Write(db.DataDir);
        var clock = ManualClock.Default();
        var options = TightLimitsFixture.Limited(new ServerOptions
        {
            DataDir = Path.Combine(db.DataDir, "data"), PackDir = pack, PostgresConnection = db.PostgresConnection, Clock = clock,
        }, kind == "registration" ? limit : 1000, kind is "finish" or "sign" ? limit : 1000, kind == "event" ? limit : 1000);
        await using var first = await ServerHost.StartAsync(options);
        await using var second = await ServerHost.StartAsync(options);
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 });
        var apis = new[] { new ApiClient(http, first.ApiUrl), new ApiClient(http, second.ApiUrl) };
        var player = kind == "registration" ? null : await apis[0].RegisterAsync();

        var statuses = await Task.WhenAll(Enumerable.Range(0, calls).Select(i => Task.Run(async () =>
        {
            var api = apis[i % 2];
            return kind switch
            {
                "finish" => (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Finish(player!), player)).Status,
                "event" => (await api.PostAsync<BaseResponseBean>(DesktopEndpoints.EventPath, Event(player!), player)).Status,
                "sign" => (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SIGN_IN, new BaseRequestBean { aid = 1, uid = player!.Uid }, player)).Status,
                _ => (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_GET_USER_INFO, new UserInfoReqBean { aid = 1, plat = 1 }, null)).Status,
            };
        })));

        Assert.Equal(limit, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(calls - limit, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        if (kind == "finish")
        {
            // Only accepted claims were paid: the first reward once, the rest at the replay rate.
            int expected = EconomyRules.StageReward + (limit - 1) * EconomyRules.StageReplayReward;
            Assert.Equal(expected, (await first.Store.GetPlayerAsync(player!.Uid))!.Balance);
            Assert.Equal(expected, await second.Store.LedgerSumAsync(player.Uid));
        }
        if (kind == "sign")
        {
            Assert.Equal(EconomyRules.SignCycleRewards[0], (await first.Store.GetPlayerAsync(player!.Uid))!.Balance);
            Assert.Equal(EconomyRules.SignCycleRewards[0], await second.Store.LedgerSumAsync(player.Uid));
        }
        if (kind == "event")
            Assert.Equal(limit, (await first.Store.EventCountsAsync("2026-12-23")).Single(r => r.Name == "Play_start").Hits);
        // Either instance opens again in the next minute.
        clock.Advance(TimeSpan.FromMinutes(1));
        if (kind == "finish")
            Assert.Equal(HttpStatusCode.OK, (await apis[1].PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Finish(player!), player)).Status);
        else if (kind == "registration")
            await apis[1].RegisterAsync();
    }
}
