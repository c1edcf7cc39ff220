using System.Globalization;
using Kaspen;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Content;

namespace Zelvo.Server.Api;

/// <summary>Islands and their progress, the daily-challenge calendar and the current activity.</summary>
internal static class IslandEndpoints
{
    static readonly ApiReply OutOfOrder = ApiReply.Fail(403, ApiStat.Forbidden, "请按照顺序解锁关卡");
    static readonly ApiReply UnknownIsland = ApiReply.Refuse(ApiStat.NotFound, "岛屿不存在");

    public static RouteGroupBuilder MapIslands(this RouteGroupBuilder api)
    {
        api.MapApi<BaseRequestBean, IslandInfoListResponseBean>(ApiPaths.URL_GET_ISLAND_LIST, ListAsync, ApiAccess.PlayerRowShown);
        api.MapApi<NextLandRequestBean, BaseResponseBean>(ApiPaths.URL_ENTER_ISLAND, EnterAsync);
        api.MapApi<NextLandRequestBean, BaseResponseBean>(ApiPaths.URL_GET_NEXT_ISLAND, NextAsync);
        api.MapApi<SignInfoRequestBean, DataResponseBean<SignDateScheme<DateSchemes>>>(ApiPaths.URL_GET_SIGN_INFO, MonthAsync);
        api.MapApi<DidRequestBean, BaseResponseBean>(ApiPaths.URL_SIGN_COMPLETE, DailyDoneAsync, bucket: RateBucket.RewardClaim);
        api.MapApi<BaseRequestBean, DataResponseBean<DailyChallengeDateScheme>>(ApiPaths.URL_GET_DAILY_CHALLENGE_INFO, TodayAsync);
        api.MapApi<BaseRequestBean, DataResponseBean<ActivityResponseBean>>(ApiPaths.URL_GET_ACTIVITY, ActivityAsync);
        return api;
    }

    static async Task<ApiReply> ListAsync(ApiCall<BaseRequestBean> call)
    {
        var player = call.Player!;
        var urls = call.S.Urls;
        var islands = (await call.S.Store.IslandsAsync()).Select(i => new IslandInfo
        {
            iid = i.Iid, iorder = i.Iorder, iopic = urls.Image(i.Iopic), ilpic = urls.Image(i.Ilpic), ifpic = urls.Image(i.Ifpic),
            istate = i.Iid <= player.FinishedIsland ? 2 : i.Iid == player.NewestIsland ? 1 : 0,
        }).ToList();
        return new ApiReply(200, new IslandInfoListResponseBean
        {
            stat = ApiStat.Success, mess = ApiStat.SuccessText, data = new listInfoData { code = 0, islands = islands },
        });
    }

    static async Task<ApiReply> EnterAsync(ApiCall<NextLandRequestBean> call)
    {
        if (await call.S.Store.GetIslandAsync(call.Request.iid) == null) return UnknownIsland;
        return await call.S.Store.EnterIslandAsync(call.Uid, call.Request.iid) ? ApiReply.Done() : OutOfOrder;
    }

    static async Task<ApiReply> NextAsync(ApiCall<NextLandRequestBean> call)
    {
        if (await call.S.Store.GetIslandAsync(call.Request.iid) == null) return UnknownIsland;
        return await call.S.Store.FinishIslandAsync(call.Uid, call.Request.iid) ? ApiReply.Done() : OutOfOrder;
    }

    static async Task<ApiReply> MonthAsync(ApiCall<SignInfoRequestBean> call)
    {
        if (!DailyChallenges.TryParseMonth(call.Request.month, out int year, out int month)) return ApiReply.BadRequest;
        var daily = call.S.Daily;
        var dates = daily.DatesOfMonth(year, month).ToList();
        var done = dates.Count == 0
            ? new HashSet<int>()
            : await call.S.Store.DailyDoneAsync(call.Uid, DailyChallengeSection.DidOf(dates[0]), DailyChallengeSection.DidOf(dates[^1]));
        return ApiReply.Ok(new SignDateScheme<DateSchemes>
        {
            code = 0,
            fdate = $"{year:D4}-{month:D2}",
            dlist = dates.Select(d => daily.Describe(d, done.Contains(DailyChallengeSection.DidOf(d)))).ToList(),
            timeStamp = (int)Math.Min(int.MaxValue, call.S.Clock.UnixNow),
        });
    }

    static async Task<ApiReply> DailyDoneAsync(ApiCall<DidRequestBean> call)
    {
        if (call.S.Daily.DateOfChallenge(call.Request.did) == null) return ApiReply.Refuse(ApiStat.NotFound, "挑战不存在");
        await call.S.Store.MarkDailyDoneAsync(call.Uid, call.Request.did);
        return ApiReply.Done();
    }

    static async Task<ApiReply> TodayAsync(ApiCall<BaseRequestBean> call)
    {
        var today = call.S.Clock.Today;
        int did = DailyChallengeSection.DidOf(today);
        var done = await call.S.Store.DailyDoneAsync(call.Uid, did, did);
        return ApiReply.Ok(new DailyChallengeDateScheme
        {
            code = 0,
            fdate = today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            dscheme = call.S.Daily.Describe(today, done.Contains(did)),
        });
    }

    static Task<ApiReply> ActivityAsync(ApiCall<BaseRequestBean> call)
    {
        var a = call.S.Options.Activity;
        if (a == null) return Task.FromResult(ApiReply.Refuse(ApiStat.NotFound, "暂无活动"));
        return Task.FromResult(ApiReply.Ok(new ActivityResponseBean
        {
            code = 0, id = a.Id, type = a.Type, link = a.Link, desc = a.Description,
            pic = call.S.Urls.Image(a.PicturePath), button = call.S.Urls.Image(a.ButtonPath),
        }));
    }
}
