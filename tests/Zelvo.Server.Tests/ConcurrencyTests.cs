using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Server.Economy;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>Balance changes racing each other: nothing paid twice, nothing below zero, the ledger always adds up.</summary>
public class ConcurrencyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Fifty_parallel_cabinet_orders_with_ten_prices_of_balance_buy_exactly_ten(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var player = await server.Api.RegisterAsync();
        await server.Store.AdjustBalanceAsync(player.Uid, 10 * TestPack.CheapCabinetPrice, "test", 0);
        var body = new CabinetBuyRequestBean { aid = 1, uid = player.Uid, cbid = TestPack.CheapCabinet };

        var answers = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            Task.Run(() => server.Api.CallAsync<DataResponseBean<Score>>(ApiPaths.URL_BUY_CABINET, body, player))));

        var bought = answers.Where(a => a.stat == ApiStat.Success).ToList();
        Assert.Equal(10, bought.Count);
        Assert.All(answers.Except(bought), a => Assert.Equal(ApiStat.InsufficientFragments, a.stat));
        // Every successful answer saw a balance of at least 0, and each balance from 0 to 9 prices once.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * TestPack.CheapCabinetPrice), bought.Select(a => a.data!.scores).Order());
        Assert.Equal(0, (await server.Store.GetPlayerAsync(player.Uid))!.Balance);
        Assert.Equal(0, await server.Store.LedgerSumAsync(player.Uid));
        Assert.Equal(10, (await server.Store.ListUserCabinetsAsync(player.Uid, new Storage.PageSlice(0, 100))).Count);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Twenty_parallel_finishes_of_one_model_pay_the_first_reward_once(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var player = await server.Api.RegisterAsync();
        var body = new ScidRequestBean { aid = 1, uid = player.Uid, scid = 1002 };

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            Task.Run(() => server.Api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, body, player))));

        Assert.Single(answers, a => a.sscores == EconomyRules.StageReward);
        Assert.Equal(19, answers.Count(a => a.sscores == EconomyRules.StageReplayReward));
        int expected = EconomyRules.StageReward + 19 * EconomyRules.StageReplayReward;
        Assert.Equal(expected, (await server.Store.GetPlayerAsync(player.Uid))!.Balance);
        Assert.Equal(expected, await server.Store.LedgerSumAsync(player.Uid));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Opposite_tips_at_the_same_time_keep_the_total_and_never_deadlock(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var store = server.Store;
        var a = await server.Api.RegisterAsync();
        var b = await server.Api.RegisterAsync();
        await store.AdjustBalanceAsync(a.Uid, 1000, "test", 0);
        await store.AdjustBalanceAsync(b.Uid, 1000, "test", 0);

        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        for (int round = 0; round < 500; round++)
        {
            int scid = 50_000 + round;
            var results = await Task.WhenAll(
                Task.Run(() => store.TipAsync(a.Uid, scid, b.Uid, 10, 0)),
                Task.Run(() => store.TipAsync(b.Uid, scid, a.Uid, 10, 0))).WaitAsync(timeout.Token);
            Assert.All(results, r => Assert.Equal(Storage.TipOutcomeKind.Tipped, r.Kind));
        }

        int balanceA = (await store.GetPlayerAsync(a.Uid))!.Balance, balanceB = (await store.GetPlayerAsync(b.Uid))!.Balance;
        Assert.Equal((1000, 1000), (balanceA, balanceB));
        Assert.Equal(balanceA, await store.LedgerSumAsync(a.Uid));
        Assert.Equal(balanceB, await store.LedgerSumAsync(b.Uid));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Parallel_spending_from_one_balance_never_goes_below_zero(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var store = server.Store;
        var payer = await server.Api.RegisterAsync();
        var payee = await server.Api.RegisterAsync();
        await store.AdjustBalanceAsync(payer.Uid, 95, "test", 0);

        // Unlocks, orders and tips all drawing on the same 95 fragments at once.
        var work = new List<Task<bool>>();
        for (int i = 0; i < 10; i++)
        {
            int n = i;
            work.Add(Task.Run(async () => (await store.UnlockAsync(payer.Uid, 60_000 + n, 10, 0)).Kind == Storage.ChargeOutcomeKind.Charged));
            work.Add(Task.Run(async () => (await store.OrderCabinetAsync(payer.Uid, TestPack.CheapCabinet, 10, 0)).Bought));
            work.Add(Task.Run(async () => (await store.TipAsync(payer.Uid, 70_000 + n, payee.Uid, 10, 0)).Kind == Storage.TipOutcomeKind.Tipped));
        }
        var done = await Task.WhenAll(work);
        Assert.Equal(9, done.Count(ok => ok));
        Assert.Equal(5, (await store.GetPlayerAsync(payer.Uid))!.Balance);
        Assert.Equal(5, await store.LedgerSumAsync(payer.Uid));
        Assert.Equal((await store.GetPlayerAsync(payee.Uid))!.Balance, await store.LedgerSumAsync(payee.Uid));
    }

    public static TheoryData<string, string> OnceCases()
    {
        var data = new TheoryData<string, string>();
        foreach (string backend in Backends.PostgresConnection == null ? [Backends.Sqlite] : new[] { Backends.Sqlite, Backends.Postgres })
            foreach (string kind in new[] { "sign", "ad", "unlock", "tip", "cabinet" })
                data.Add(backend, kind);
        return data;
    }

    /// <summary>Twenty identical calls of one player at once: the one-off effect happens once, the others are refused.</summary>
    [Theory]
    [MemberData(nameof(OnceCases))]
    public async Task Twenty_parallel_one_off_calls_take_effect_once(string backend, string kind)
    {
        var server = await fixture.GetAsync(backend);
        var api = server.Api;
        var player = await api.RegisterAsync();
        await server.Store.AdjustBalanceAsync(player.Uid, 100, "test", 0);
        await api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, new ScidRequestBean { aid = 1, uid = player.Uid, scid = 1001 }, player);
        int ucbid = 0;
        if (kind == "cabinet")
        {
            // Two cabinets, each asked twenty times at once to show the same finished stage.
            await api.DataAsync<Score>(ApiPaths.URL_BUY_CABINET, new CabinetBuyRequestBean { aid = 1, uid = player.Uid, cbid = TestPack.CheapCabinet }, player);
            ucbid = (await api.DataAsync<Score>(ApiPaths.URL_BUY_CABINET, new CabinetBuyRequestBean { aid = 1, uid = player.Uid, cbid = TestPack.CheapCabinet }, player)).scores;
        }
        var cabinets = kind == "cabinet" ? await server.Store.ListUserCabinetsAsync(player.Uid, new Storage.PageSlice(0, 10)) : [];
        int before = (await server.Store.GetPlayerAsync(player.Uid))!.Balance;
        var (path, body, paid) = kind switch
        {
            "sign" => (ApiPaths.URL_SIGN_IN, (object)new BaseRequestBean { aid = 1, uid = player.Uid }, EconomyRules.SignCycleRewards[0]),
            "ad" => (ApiPaths.URL_SUBMIT_AD, new AdRequestBean { aid = 1, uid = player.Uid, scid = 1001, astate = EconomyRules.AdWatched }, EconomyRules.StageReward),
            "unlock" => (ApiPaths.URL_GET_DOWNLOAD_URL, new ScidRequestBean { aid = 1, uid = player.Uid, scid = TestPack.PricedModel }, -TestPack.PricedModelPrice),
            "tip" => (ApiPaths.URL_DONATE, new DonateRequestBean { aid = 1, uid = player.Uid, scid = TestPack.FreeModel, duid = TestPack.AuthorA, sscores = 10 }, -10),
            _ => (ApiPaths.URL_EDIT_CABINET, new object(), 0),
        };

        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => Task.Run(async () =>
        {
            object call = kind == "cabinet"
                ? new CabinetEditRequestBean { aid = 1, uid = player.Uid, ucbid = cabinets[i % 2].Ucbid, scid = 1001 }
                : body;
            var (status, answer) = await api.PostAsync<BaseResponseBean>(path, call, player);
            Assert.Equal(System.Net.HttpStatusCode.OK, status);
            return answer.stat;
        })));

        // Unlocking an unlocked model, or showing again what a cabinet shows, answers success without an effect;
        // every other repeat is refused as done.
        int repeatStat = kind == "unlock" ? ApiStat.Success : ApiStat.AlreadyDone;
        Assert.Equal(kind switch { "unlock" => 20, "cabinet" => 10, _ => 1 }, answers.Count(a => a == ApiStat.Success));
        Assert.All(answers, a => Assert.True(a == ApiStat.Success || a == repeatStat, $"stat {a}"));
        int after = (await server.Store.GetPlayerAsync(player.Uid))!.Balance;
        Assert.Equal(before + paid, after);
        Assert.Equal(after, await server.Store.LedgerSumAsync(player.Uid));
        if (kind == "cabinet")
            Assert.Single(await server.Store.ListUserCabinetsAsync(player.Uid, new Storage.PageSlice(0, 10)), c => c.Scid == 1001);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Claims_of_many_players_at_once_each_count_once_and_a_failing_one_fails_alone(string backend)
    {
        var server = await fixture.GetAsync(backend);
        var store = server.Store;
        var rewards = EconomyRules.SignCycleRewards;
        var uids = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => store.CreatePlayerAsync("claimer" + i, "-", 0)));
        const int Nobody = int.MaxValue - 7;

        // Three days: each player finishes one stage twice and signs in, all at once with every other player, and
        // among them a sign-in of a player who does not exist, which must fail without taking anyone's claim along.
        for (int day = 0; day < 3; day++)
        {
            int today = 20_000 + day, scid = 1001 + day;
            var finishes = uids.SelectMany(u => Enumerable.Range(0, 2).Select(_ =>
                Task.Run(() => store.FinishAsync(u, scid, EconomyRules.StageReward, EconomyRules.StageReplayReward, 0)))).ToList();
            var signs = uids.Select(u => Task.Run(() => store.SignAsync(u, today, rewards, 0))).ToList();
            var nobody = Task.Run(() => store.SignAsync(Nobody, today, rewards, 0));

            await Assert.ThrowsAnyAsync<Exception>(() => nobody);
            var finished = await Task.WhenAll(finishes);
            var signed = await Task.WhenAll(signs);
            Assert.Equal(uids.Length, finished.Count(f => f.First && f.Paid == EconomyRules.StageReward));
            Assert.Equal(uids.Length, finished.Count(f => !f.First && f.Paid == EconomyRules.StageReplayReward));
            Assert.All(signed, s => Assert.Equal((Storage.SignOutcomeKind.Signed, day + 1, rewards[day]), (s.Kind, s.Count, s.Paid)));
        }

        int expected = 3 * (EconomyRules.StageReward + EconomyRules.StageReplayReward) + rewards[0] + rewards[1] + rewards[2];
        foreach (int uid in uids)
        {
            Assert.Equal(expected, (await store.GetPlayerAsync(uid))!.Balance);
            Assert.Equal(expected, await store.LedgerSumAsync(uid));
        }
    }
}
