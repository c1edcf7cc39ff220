using Kaspen;
using Zelvo.Server.Content;
using Zelvo.Server.Economy;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>Finishing models and their rewards, unlocking catalogue models, reports.</summary>
internal static class SchemeEndpoints
{
    public static readonly ApiReply UnknownModel = ApiReply.Refuse(ApiStat.NotFound, "作品不存在");

    public static RouteGroupBuilder MapSchemes(this RouteGroupBuilder api)
    {
        // The finish reads the player's row only when its statement cannot check what the row would decide.
        api.MapApi<ScidRequestBean, DataResponseBean<ScoreInfo>>(ApiPaths.URL_SUBMIT_COMPLETE, FinishAsync, ApiAccess.PlayerWithoutRow,
            RateBucket.RewardClaim, gatedClaim: true);
        api.MapApi<AdRequestBean, DataResponseBean<ScoreInfo>>(ApiPaths.URL_SUBMIT_AD, AdAsync, bucket: RateBucket.RewardClaim);
        api.MapApi<ScidRequestBean, DataResponseBean<Download>>(ApiPaths.URL_GET_DOWNLOAD_URL, DownloadAsync);
        api.MapApi<ScidRequestBean, BaseResponseBean>(ApiPaths.URL_REPORT, ReportAsync);
        return api;
    }

    /// <summary>Whether the player may build this model at all: stages of reached islands, unlocked catalogue models.</summary>
    internal static async Task<bool> MayPlayAsync(ApiServices s, Storage.PlayerRow player, GameModel model)
    {
        if (FinishedIslandNeeded(model) is int island) return player.FinishedIsland >= island;
        if (NeedsUnlock(model)) return await s.Store.HasUnlockedAsync(player.Uid, model.Scid);
        return true;
    }

    /// <summary>A stage is open once the island before its own is finished; null for every other model.</summary>
    static int? FinishedIslandNeeded(GameModel model) => model.Kind == GameModelKind.Stage ? model.Scid / 1000 - 1 : null;

    /// <summary>Paid catalogue models are played only once unlocked.</summary>
    static bool NeedsUnlock(GameModel model) => model is { Kind: GameModelKind.Catalogue, Sctype: 3 or 4 };

    static async Task<ApiReply> FinishAsync(ApiCall<ScidRequestBean> call)
    {
        var gate = call.Gate!;
        // A stage, a free catalogue model or a daily challenge known here: the statement checks the stage's island
        // and that the store's catalogue is still the one the rewards come from, so no row is read first.
        if (call.Player == null && call.S.Models.Known(call.Request.scid) is var (known, fingerprint) && !NeedsUnlock(known))
        {
            gate.SeedFingerprint = fingerprint;
            gate.FinishedIslandNeeded = FinishedIslandNeeded(known);
            try { return Finished(await FinishAsync(call, known, gate)); }
            catch (ClaimRefusedException refused) when (refused.Answer == ClaimGateAnswer.StaleCatalogue)
            {
                // Another instance seeded a new catalogue: nothing was written; decide by the row as below.
                (gate.SeedFingerprint, gate.FinishedIslandNeeded) = (null, null);
            }
        }
        var player = await call.DecidingRowAsync();
        var model = await call.S.Models.FindAsync(call.Request.scid, player.SeedFingerprint);
        if (model == null) return UnknownModel;
        if (!await MayPlayAsync(call.S, player, model)) return ApiReply.Forbidden;
        return Finished(await FinishAsync(call, model, gate));
    }

    static Task<FinishOutcome> FinishAsync(ApiCall<ScidRequestBean> call, GameModel model, ClaimGate gate) =>
        call.S.Store.FinishAsync(call.Uid, model.Scid, model.FirstReward, model.ReplayReward, call.S.Clock.UnixNow, gate);

    static ApiReply Finished(FinishOutcome outcome) => ApiReply.Ok(new ScoreInfo { scores = outcome.Balance, sscores = outcome.Paid });

    static async Task<ApiReply> AdAsync(ApiCall<AdRequestBean> call)
    {
        var model = await call.S.Models.FindAsync(call.Request.scid, call.Player?.SeedFingerprint);
        if (model == null) return UnknownModel;
        switch (call.Request.astate)
        {
            case EconomyRules.AdDeclined:
                return ApiReply.Ok(new ScoreInfo { scores = -1, sscores = 0 });
            case EconomyRules.AdWatched:
                var outcome = await call.S.Store.ClaimAdDoubleAsync(call.Uid, model.Scid, call.S.Clock.UnixNow);
                return outcome.Kind switch
                {
                    AdOutcomeKind.NoFinish => ApiReply.Refuse(ApiStat.NotAllowed, "请先完成作品"),
                    AdOutcomeKind.AlreadyClaimed => ApiReply.Refuse(ApiStat.AlreadyDone, "奖励已领取"),
                    _ => ApiReply.Ok(new ScoreInfo { scores = outcome.Balance, sscores = outcome.Paid }),
                };
            default:
                return ApiReply.BadRequest;
        }
    }

    static async Task<ApiReply> DownloadAsync(ApiCall<ScidRequestBean> call)
    {
        var model = await call.S.Models.FindAsync(call.Request.scid, call.Player?.SeedFingerprint);
        if (model is not { Kind: GameModelKind.Catalogue }) return UnknownModel;
        int price = model.Sctype == 4 ? model.Sprice : 0;
        var outcome = await call.S.Store.UnlockAsync(call.Uid, model.Scid, price, call.S.Clock.UnixNow);
        if (outcome.Kind == ChargeOutcomeKind.Insufficient)
            return ApiReply.Refuse(ApiStat.InsufficientFragments, "碎片不足 无法解锁");
        bool charged = outcome.Kind == ChargeOutcomeKind.Charged && outcome.Paid > 0;
        return ApiReply.Ok(new Download
        {
            scores = charged ? outcome.Balance : -1,
            sscores = charged ? -outcome.Paid : 0,
            scurl = call.S.Urls.Image(model.McdPath),
        });
    }

    static async Task<ApiReply> ReportAsync(ApiCall<ScidRequestBean> call)
    {
        var model = await call.S.Models.FindAsync(call.Request.scid, call.Player?.SeedFingerprint);
        if (model == null) return UnknownModel;
        await call.S.Store.ReportAsync(call.Uid, model.Scid, call.S.Clock.UnixNow);
        return ApiReply.Done("举报成功");
    }
}
