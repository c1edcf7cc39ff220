using System.Net;
using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Economy;
using Zelvo.Server.Hosting;
using Zelvo.Server.Storage;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

public sealed class GatedClaimFixture : ServerFixture
{
    public const int Claims = 3;

    protected override ServerOptions Configure(ServerOptions o) => TightLimitsFixture.Limited(o, 1000, Claims, 1000);
}

/// <summary>
/// Finishes and sign-ins take the token check of a player this instance has not seen, the minute's first lease,
/// the stage's island and the catalogue's fingerprint into their own statement: the same refusals in the same
/// order, nothing written for a wrong token, the limit as exact as before.
/// </summary>
public class GatedClaimTests(GatedClaimFixture fixture) : IClassFixture<GatedClaimFixture>
{
    static object Body(string path, int uid, int scid) =>
        path == ApiPaths.URL_SIGN_IN ? new BaseRequestBean { aid = 1, uid = uid } : new ScidRequestBean { aid = 1, uid = uid, scid = scid };

    /// <summary>How many calls the store has counted for the player's claims this minute (probed by leasing the rest).</summary>
    static async Task<int> CountedClaimsAsync(RunningServer server, int uid)
    {
        long now = server.Clock.GetUtcNow().ToUnixTimeSeconds();
        int granted = await server.Store.TakeRateQuotaAsync("claim:" + uid, now - now % 60, GatedClaimFixture.Claims, GatedClaimFixture.Claims);
        return GatedClaimFixture.Claims - granted;
    }

    public enum Wrong { OtherPlayersToken, UnknownUid, AuthorAccount }

    public static TheoryData<string, string, int, Wrong> WrongTokenCases()
    {
        var data = new TheoryData<string, string, int, Wrong>();
        foreach (string backend in Backends.PostgresConnection == null ? [Backends.Sqlite] : new[] { Backends.Sqlite, Backends.Postgres })
            foreach (var (path, scid) in new[] { (ApiPaths.URL_SIGN_IN, 0), (ApiPaths.URL_SUBMIT_COMPLETE, 1001), (ApiPaths.URL_SUBMIT_COMPLETE, TestPack.FreeModel) })
                foreach (var wrong in Enum.GetValues<Wrong>())
                    data.Add(backend, path, scid, wrong);
        return data;
    }

    [Theory]
    [MemberData(nameof(WrongTokenCases))]
    public async Task A_wrong_token_on_a_claim_of_an_unseen_player_is_refused_and_writes_nothing(string backend, string path, int scid, Wrong wrong)
    {
        var server = await fixture.GetAsync(backend);
        // A minute of its own: the probes below use up what they count.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        var api = server.Api;
        // Models are known to this instance already (another player's finishes), so the finish takes the fast path.
        var warm = await api.RegisterAsync();
        await api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, Body(ApiPaths.URL_SUBMIT_COMPLETE, warm.Uid, scid == 0 ? 1001 : scid), warm);
        var player = await api.RegisterAsync();
        var other = await api.RegisterAsync();
        var caller = wrong switch
        {
            Wrong.OtherPlayersToken => player with { Token = other.Token },
            Wrong.UnknownUid => new Player(99_999_000 + Random.Shared.Next(999), player.Token, ""),
            _ => new Player(TestPack.AuthorA, player.Token, ""),
        };

        var (status, answer) = await api.PostAsync<BaseResponseBean>(path, Body(path, caller.Uid, scid), caller);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal(ApiStat.Unauthorized, answer.stat);

        // Nothing of the claim and no lease: the named account is as it was, and its minute is untouched.
        if (wrong != Wrong.OtherPlayersToken) Assert.Equal(0, await CountedClaimsAsync(server, caller.Uid));
        else
        {
            var row = (await server.Store.GetPlayerAsync(player.Uid))!;
            Assert.Equal((0, 0, 0), (row.Balance, row.SignDay, await server.Store.LedgerSumAsync(player.Uid)));
            Assert.False(await server.Store.HasFinishedAsync(player.Uid, scid));
            // The right token still has the whole minute.
            for (int i = 0; i < GatedClaimFixture.Claims; i++)
                Assert.Equal(HttpStatusCode.OK, (await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Body(ApiPaths.URL_SUBMIT_COMPLETE, player.Uid, 1001), player)).Status);
            Assert.Equal(HttpStatusCode.TooManyRequests, (await api.PostAsync<BaseResponseBean>(path, Body(path, player.Uid, scid), player)).Status);
        }
    }

    public static TheoryData<string, string, string, bool, HttpStatusCode, int> OrderCases()
    {
        var data = new TheoryData<string, string, string, bool, HttpStatusCode, int>();
        foreach (string backend in Backends.PostgresConnection == null ? [Backends.Sqlite] : new[] { Backends.Sqlite, Backends.Postgres })
        {
            // endpoint, body ({uid}: the caller's, {other}: another player's), right token, status, claims counted
            foreach (var path in new[] { ApiPaths.URL_SIGN_IN, ApiPaths.URL_SUBMIT_COMPLETE })
            {
                data.Add(backend, path, "{\"aid\":1,\"uid\":", true, HttpStatusCode.BadRequest, 0);
                data.Add(backend, path, "{\"aid\":1,\"uid\":", false, HttpStatusCode.Unauthorized, 0);
                data.Add(backend, path, "{\"aid\":1,\"uid\":{other},\"scid\":1001}", true, HttpStatusCode.Forbidden, 0);
                data.Add(backend, path, "{\"aid\":1,\"uid\":{other},\"scid\":1001}", false, HttpStatusCode.Unauthorized, 0);
            }
            const string Finish = ApiPaths.URL_SUBMIT_COMPLETE;
            // Refused by the handler after the limit: counted, as the limit comes first.
            data.Add(backend, Finish, "{\"aid\":1,\"uid\":{uid},\"scid\":987654}", true, HttpStatusCode.OK, 1);
            data.Add(backend, Finish, "{\"aid\":1,\"uid\":{uid},\"scid\":987654}", false, HttpStatusCode.Unauthorized, 0);
            // A stage of an island not reached (the statement checks it) and a paid model not unlocked (the row is read).
            data.Add(backend, Finish, "{\"aid\":1,\"uid\":{uid},\"scid\":2001}", true, HttpStatusCode.Forbidden, 1);
            data.Add(backend, Finish, "{\"aid\":1,\"uid\":{uid},\"scid\":2001}", false, HttpStatusCode.Unauthorized, 0);
            data.Add(backend, Finish, $"{{\"aid\":1,\"uid\":{{uid}},\"scid\":{TestPack.PricedModel}}}", true, HttpStatusCode.Forbidden, 1);
            data.Add(backend, Finish, $"{{\"aid\":1,\"uid\":{{uid}},\"scid\":{TestPack.PricedModel}}}", false, HttpStatusCode.Unauthorized, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(OrderCases))]
    public async Task Refusals_of_an_unseen_players_claim_come_in_the_same_order_and_count_the_same(
        string backend, string path, string json, bool rightToken, HttpStatusCode expected, int counted)
    {
        var server = await fixture.GetAsync(backend);
        var warm = await server.Api.RegisterAsync();
        foreach (int scid in new[] { 2001, TestPack.PricedModel })
            await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Body(ApiPaths.URL_SUBMIT_COMPLETE, warm.Uid, scid), warm);
        var player = await server.Api.RegisterAsync();
        var other = await server.Api.RegisterAsync();
        using var request = server.Api.Request(path, json.Replace("{uid}", player.Uid.ToString()).Replace("{other}", other.Uid.ToString()),
            rightToken ? player : player with { Token = other.Token });
        var (status, answer) = await server.Api.SendAsync<BaseResponseBean>(request);
        Assert.Equal(expected, status);
        if (expected == HttpStatusCode.OK) Assert.Equal(ApiStat.NotFound, answer.stat);
        Assert.Equal(counted, await CountedClaimsAsync(server, player.Uid));
        var row = (await server.Store.GetPlayerAsync(player.Uid))!;
        Assert.Equal((0, 0), (row.Balance, row.SignDay));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_claim_of_an_unseen_player_past_the_minutes_limit_is_refused_before_its_token_is_trusted(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var player = await server.Api.RegisterAsync();
        var other = await server.Api.RegisterAsync();
        // The minute is used up through the store (another instance, say): the claim's own lease is refused.
        long now = server.Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal(GatedClaimFixture.Claims, await server.Store.TakeRateQuotaAsync("claim:" + player.Uid, now - now % 60, GatedClaimFixture.Claims, GatedClaimFixture.Claims));
        var sign = new BaseRequestBean { aid = 1, uid = player.Uid };
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_SIGN_IN, sign, player with { Token = other.Token })).Status);
        var (status, answer) = await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_SIGN_IN, sign, player);
        Assert.Equal((HttpStatusCode.TooManyRequests, ApiStat.TooManyRequests), (status, answer.stat));
        Assert.Equal(0, (await server.Store.GetPlayerAsync(player.Uid))!.SignDay);
        Assert.Equal(0, await server.Store.LedgerSumAsync(player.Uid));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_finish_after_another_instance_seeded_a_new_catalogue_follows_the_new_one(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        string pack = TestPack.Write(db.DataDir);
        ServerOptions Options(ContentCatalogue? catalogue = null) => new()
        {
            DataDir = Path.Combine(db.DataDir, "data"), PackDir = pack, PostgresConnection = db.PostgresConnection,
            Clock = ManualClock.Default(), Catalogue = catalogue,
        };
        await using var host = await ServerHost.StartAsync(Options());
        using var http = new HttpClient();
        var api = new ApiClient(http, host.ApiUrl);
        var (first, second) = (await api.RegisterAsync(), await api.RegisterAsync());
        Assert.Equal(10, (await api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, Body(ApiPaths.URL_SUBMIT_COMPLETE, first.Uid, TestPack.FreeModel), first)).sscores);

        // The free model now costs fragments: kept here as free, it must not be finished unless unlocked.
        var priced = TestPack.Catalogue();
        priced.Models[0] = priced.Models[0] with { Unlock = UnlockKind.Fragments, Price = 40 };
        await using (await ServerHost.StartAsync(Options(priced))) { }
        var (status, _) = await api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, Body(ApiPaths.URL_SUBMIT_COMPLETE, second.Uid, TestPack.FreeModel), second);
        Assert.Equal(HttpStatusCode.Forbidden, status);
        Assert.False(await host.Store.HasFinishedAsync(second.Uid, TestPack.FreeModel));
        Assert.Equal(0, await host.Store.LedgerSumAsync(second.Uid));
        // Stages still pay from the new catalogue's rows.
        Assert.Equal(EconomyRules.StageReward, (await api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, Body(ApiPaths.URL_SUBMIT_COMPLETE, second.Uid, 1001), second)).sscores);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Gated_claims_of_many_players_in_one_batch_refuse_only_the_wrong_tokens(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var store = server.Store;
        var uids = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => store.CreatePlayerAsync("gated" + i, "digest" + i, 0)));
        long window = 1_800_000_000;
        ClaimGate Gate(int i, bool right) => new()
        {
            TokenHash = right ? "digest" + i : "digest" + (i + 1), LeaseBucket = "gated:" + uids[i], LeaseWindow = window, LeaseLimit = 5,
        };
        // Every third player names a wrong digest; all sign in and finish at once.
        var signs = uids.Select((u, i) => Task.Run(() => store.SignAsync(u, 20_000, EconomyRules.SignCycleRewards, 0, Gate(i, i % 3 != 0)))).ToList();
        var finishes = uids.Select((u, i) => Task.Run(() => store.FinishAsync(u, 1001, EconomyRules.StageReward, 2, 0, Gate(i, i % 3 != 0)))).ToList();
        for (int i = 0; i < uids.Length; i++)
        {
            int expected = 0;
            if (i % 3 == 0)
            {
                Assert.Equal(ClaimGateAnswer.WrongToken, (await Assert.ThrowsAsync<ClaimRefusedException>(() => signs[i])).Answer);
                Assert.Equal(ClaimGateAnswer.WrongToken, (await Assert.ThrowsAsync<ClaimRefusedException>(() => finishes[i])).Answer);
                Assert.Equal(5, await store.TakeRateQuotaAsync("gated:" + uids[i], window, 5, 5));
            }
            else
            {
                Assert.Equal(SignOutcomeKind.Signed, (await signs[i]).Kind);
                Assert.True((await finishes[i]).First);
                expected = EconomyRules.SignCycleRewards[0] + EconomyRules.StageReward;
                // Two claims took the lease: three calls of five are left.
                Assert.Equal(3, await store.TakeRateQuotaAsync("gated:" + uids[i], window, 5, 5));
            }
            Assert.Equal(expected, (await store.GetPlayerAsync(uids[i]))!.Balance);
            Assert.Equal(expected, await store.LedgerSumAsync(uids[i]));
        }
    }
}
