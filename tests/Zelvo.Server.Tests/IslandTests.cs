using System.Net;
using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>Island progress, the daily-challenge calendar and the activity. The server's today is 2026-12-23.</summary>
public class IslandTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    async Task<(RunningServer, Player)> Start()
    {
        var server = await fixture.GetAsync();
        return (server, await server.Api.RegisterAsync());
    }

    static async Task<int[]> States(RunningServer server, Player player)
    {
        var (status, answer) = await server.Api.PostAsync<IslandInfoListResponseBean>(ApiPaths.URL_GET_ISLAND_LIST,
            new BaseRequestBean { aid = 1, uid = player.Uid }, player);
        Assert.Equal((HttpStatusCode.OK, ApiStat.Success), (status, answer.stat));
        return answer.data!.islands!.Select(i => i.istate).ToArray();
    }

    static Task<(HttpStatusCode, BaseResponseBean)> Island(RunningServer server, Player player, string path, int iid) =>
        server.Api.PostAsync<BaseResponseBean>(path, new NextLandRequestBean { uid = player.Uid, iid = iid }, player);

    [Fact]
    public async Task Islands_open_in_order_and_report_their_state()
    {
        var (server, player) = await Start();
        Assert.Equal(new[] { 1, 0 }, await States(server, player));
        // Island 2 cannot be entered or finished before island 1 is finished.
        Assert.Equal(HttpStatusCode.Forbidden, (await Island(server, player, ApiPaths.URL_ENTER_ISLAND, 2)).Item1);
        Assert.Equal(HttpStatusCode.Forbidden, (await Island(server, player, ApiPaths.URL_GET_NEXT_ISLAND, 2)).Item1);
        Assert.Equal(HttpStatusCode.OK, (await Island(server, player, ApiPaths.URL_ENTER_ISLAND, 1)).Item1);
        Assert.Equal(HttpStatusCode.OK, (await Island(server, player, ApiPaths.URL_GET_NEXT_ISLAND, 1)).Item1);
        Assert.Equal(new[] { 2, 0 }, await States(server, player));
        Assert.Equal(HttpStatusCode.OK, (await Island(server, player, ApiPaths.URL_ENTER_ISLAND, 2)).Item1);
        Assert.Equal(new[] { 2, 1 }, await States(server, player));
        // Going back and finishing again changes nothing.
        Assert.Equal(HttpStatusCode.OK, (await Island(server, player, ApiPaths.URL_ENTER_ISLAND, 1)).Item1);
        Assert.Equal(HttpStatusCode.OK, (await Island(server, player, ApiPaths.URL_GET_NEXT_ISLAND, 1)).Item1);
        Assert.Equal(new[] { 2, 1 }, await States(server, player));
        var unknown = await Island(server, player, ApiPaths.URL_ENTER_ISLAND, 7);
        Assert.Equal(ApiStat.NotFound, unknown.Item2.stat);
        // Stages of island 2 can be finished now.
        var finished = await server.Api.DataAsync<ScoreInfo>(ApiPaths.URL_SUBMIT_COMPLETE, new ScidRequestBean { aid = 1, uid = player.Uid, scid = 2001 }, player);
        Assert.True(finished.sscores > 0);
    }

    [Fact]
    public async Task Island_pictures_are_on_the_image_host()
    {
        var (server, player) = await Start();
        var (_, answer) = await server.Api.PostAsync<IslandInfoListResponseBean>(ApiPaths.URL_GET_ISLAND_LIST,
            new BaseRequestBean { aid = 1, uid = player.Uid }, player);
        var first = answer.data!.islands![0];
        Assert.Equal((1, 1), (first.iid, first.iorder));
        Assert.Equal(server.Host.ImageUrl + "/pictures/islands/1_open.png", first.iopic);
        Assert.Equal(server.Host.ImageUrl + "/pictures/islands/1_locked.png", first.ilpic);
        Assert.Equal(server.Host.ImageUrl + "/pictures/islands/1_done.png", first.ifpic);
    }

    [Theory]
    [InlineData("2026-12", 23, 20261201, 20261223)]
    [InlineData("2021-01", 31, 20210101, 20210131)]
    [InlineData("2024-02", 29, 20240201, 20240229)]
    [InlineData("2020-12", 0, 0, 0)]
    [InlineData("2027-01", 0, 0, 0)]
    public async Task A_month_lists_its_days_up_to_today_in_date_order(string month, int days, int firstDid, int lastDid)
    {
        var (server, player) = await Start();
        var data = await server.Api.DataAsync<SignDateScheme<DateSchemes>>(ApiPaths.URL_GET_SIGN_INFO,
            new SignInfoRequestBean { aid = 1, uid = player.Uid, month = month }, player);
        Assert.Equal(month, data.fdate);
        Assert.Equal(days, data.dlist!.Count);
        if (days == 0) return;
        Assert.Equal(Enumerable.Range(1, days), data.dlist.Select(d => d.date));
        Assert.Equal((firstDid, lastDid), (data.dlist[0].did, data.dlist[^1].did));
        Assert.All(data.dlist, d => Assert.Equal((d.did, 0), (d.scid, d.state)));
        var day = data.dlist[0];
        Assert.Equal($"{server.Host.ResourceUrl}/dovrin/public/daily/{firstDid}.json", day.curl);
        Assert.Equal($"{server.Host.ResourceUrl}/dovrin/public/daily/{firstDid}.simx", day.surl);
        Assert.Equal($"{server.Host.ImageUrl}/pictures/daily/{firstDid}_done.png", day.bpic);
        Assert.Equal($"{server.Host.ImageUrl}/pictures/daily/{firstDid}_open.png", day.spic);
    }

    [Theory]
    [InlineData("2021/03")]
    [InlineData("2021-13")]
    [InlineData("' OR 1=1 --")]
    [InlineData("")]
    public async Task A_malformed_month_is_refused(string month)
    {
        var (server, player) = await Start();
        var (status, answer) = await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_GET_SIGN_INFO,
            new SignInfoRequestBean { aid = 1, uid = player.Uid, month = month }, player);
        Assert.Equal((HttpStatusCode.BadRequest, ApiStat.BadRequest), (status, answer.stat));
    }

    [Fact]
    public async Task Finishing_a_daily_challenge_marks_its_day_for_that_player_only()
    {
        var (server, player) = await Start();
        var other = await server.Api.RegisterAsync();
        var today = await server.Api.DataAsync<DailyChallengeDateScheme>(ApiPaths.URL_GET_DAILY_CHALLENGE_INFO, new BaseRequestBean { uid = player.Uid }, player);
        Assert.Equal(("2026-12-23", 20261223, 0, 23), (today.fdate, today.dscheme!.did, today.dscheme.state, today.dscheme.date));

        foreach (int did in new[] { 20261223, 20210315 })
            Assert.Equal(ApiStat.Success, (await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_SIGN_COMPLETE, new DidRequestBean { uid = player.Uid, did = did }, player)).stat);
        foreach (int did in new[] { 20261224, 20201231, 20210230, 0, -1 })
            Assert.Equal(ApiStat.NotFound, (await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_SIGN_COMPLETE, new DidRequestBean { uid = player.Uid, did = did }, player)).stat);

        today = await server.Api.DataAsync<DailyChallengeDateScheme>(ApiPaths.URL_GET_DAILY_CHALLENGE_INFO, new BaseRequestBean { uid = player.Uid }, player);
        Assert.Equal(1, today.dscheme!.state);
        var march = await server.Api.DataAsync<SignDateScheme<DateSchemes>>(ApiPaths.URL_GET_SIGN_INFO,
            new SignInfoRequestBean { aid = 1, uid = player.Uid, month = "2021-03" }, player);
        Assert.Equal([15], march.dlist!.Where(d => d.state == 1).Select(d => d.date));
        var theirs = await server.Api.DataAsync<DailyChallengeDateScheme>(ApiPaths.URL_GET_DAILY_CHALLENGE_INFO, new BaseRequestBean { uid = other.Uid }, other);
        Assert.Equal(0, theirs.dscheme!.state);
    }

    [Fact]
    public async Task The_activity_is_the_configured_one()
    {
        var (server, player) = await Start();
        var activity = await server.Api.DataAsync<ActivityResponseBean>(ApiPaths.URL_GET_ACTIVITY, new BaseRequestBean { uid = player.Uid }, player);
        var expected = ActivitySetting.Default;
        Assert.Equal((expected.Id, expected.Type, expected.Link), (activity.id, activity.type, activity.link));
        Assert.Equal(server.Host.ImageUrl + "/" + expected.PicturePath, activity.pic);
        Assert.Equal(server.Host.ImageUrl + "/" + expected.ButtonPath, activity.button);
    }

    [Fact]
    public async Task Without_an_activity_the_answer_says_so()
    {
        await using var server = await RunningServer.StartAsync(Backends.Sqlite, o => new ServerOptions
        {
            DataDir = o.DataDir, PackDir = o.PackDir, Clock = o.Clock, Activity = null,
        });
        var player = await server.Api.RegisterAsync();
        var answer = await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_GET_ACTIVITY, new BaseRequestBean { uid = player.Uid }, player);
        Assert.Equal(ApiStat.NotFound, answer.stat);
    }
}
