/*
 * Serves registration, the balance, the sign-in state and the daily sign-in. MapUsers binds each
 * handler to its path together with the access level the handler relies on. The balance and the
 * sign-in state answer from the player row already on the call and write nothing, while the
 * sign-in passes the day, the reward list and the claim gate to the store and builds its reply
 * from the outcome.
 */
using Kaspen;
using Zelvo.Server.Economy;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>Registration, balance and the daily sign-in.</summary>
internal static class UserEndpoints
{
    public static RouteGroupBuilder MapUsers(this RouteGroupBuilder api)
    {
        api.MapApi<UserInfoReqBean, DataResponseBean<UserInfoData>>(ApiPaths.URL_GET_USER_INFO, RegisterAsync,
            ApiAccess.Anonymous, RateBucket.Registration);
        // ScoreAsync and SignStateAsync use call.Player without a null check, so both paths need
        // an access level that loads the row.
        api.MapApi<BaseRequestBean, DataResponseBean<Score>>(ApiPaths.URL_GET_SCORES, ScoreAsync, ApiAccess.PlayerRowShown);
        api.MapApi<BaseRequestBean, DataResponseBean<SignInData>>(ApiPaths.URL_GET_SIGN_IN_INFO, SignStateAsync, ApiAccess.PlayerRowShown);
        // The sign-in reads no row: its statement decides by the stored one, and checks an unseen player's token.
        api.MapApi<BaseRequestBean, DataResponseBean<SignInData>>(ApiPaths.URL_SIGN_IN, SignAsync, ApiAccess.PlayerWithoutRow,
            RateBucket.RewardClaim, gatedClaim: true);
        return api;
    }

    static async Task<ApiReply> RegisterAsync(ApiCall<UserInfoReqBean> call)
    {
        // The store receives only the hash, so this reply is where the client gets the token
        // itself.
        string token = AccessTokens.NewToken();
        // The upper bound is exclusive: the number always has six digits, 100000 to 999999.
        string name = "玩家" + Random.Shared.Next(100000, 1000000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int uid = await call.S.Store.CreatePlayerAsync(name, AccessTokens.Hash(token), call.S.Clock.UnixNow);
        return ApiReply.Ok(new UserInfoData
        {
            user = new UserInfo { uid = uid, name = name, token = token, scores = 0, coins = 0, pic = "" },
        });
    }

    static Task<ApiReply> ScoreAsync(ApiCall<BaseRequestBean> call) =>
        Task.FromResult(ApiReply.Ok(new Score { scores = call.Player!.Balance }));

    static Task<ApiReply> SignStateAsync(ApiCall<BaseRequestBean> call)
    {
        var player = call.Player!;
        // Read once, so date and sstate are worked out for the same day even when midnight passes
        // during the call.
        int today = call.S.Clock.DayNumber;
        return Task.FromResult(ApiReply.Ok(new SignInData
        {
            sign = new SignInInfo
            {
                uid = call.Uid,
                date = SignCycle.CountBeforeSigning(player.SignCount, player.SignDay, today, EconomyRules.SignCycleRewards.Count),
                sstate = SignCycle.SignedToday(player.SignDay, today) ? 1 : 0,
                scores = player.Balance,
                sscores = 0,
                rewards = [.. EconomyRules.SignCycleRewards],
            },
        }));
    }

    static async Task<ApiReply> SignAsync(ApiCall<BaseRequestBean> call)
    {
        var outcome = await call.S.Store.SignAsync(call.Uid, call.S.Clock.DayNumber, EconomyRules.SignCycleRewards, call.S.Clock.UnixNow, call.Gate);
        if (outcome.Kind == SignOutcomeKind.AlreadySigned)
            return ApiReply.Refuse(ApiStat.AlreadyDone, "今日已签到 明天再来");
        // No row was loaded, so count, balance and payment come from the outcome; date is the
        // count the store returned, where SignStateAsync gives the count before signing.
        return ApiReply.Ok(new SignInData
        {
            sign = new SignInInfo
            {
                uid = call.Uid, date = outcome.Count, sstate = 1, scores = outcome.Balance, sscores = outcome.Paid,
                rewards = [.. EconomyRules.SignCycleRewards],
            },
        }, "签到成功");
    }
}
