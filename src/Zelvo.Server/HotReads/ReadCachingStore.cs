using Zelvo.Server.Storage;

namespace Zelvo.Server.HotReads;

/// <summary>
/// The store as the server uses it: every call goes to the store behind, and each write for a player forgets what
/// <see cref="PlayerReadCache"/> keeps of that player (a tip also its receiver) once the write is done, failed or
/// not. Only the model list's marks (<see cref="ModelMarksAsync"/>) and the rows of endpoints that just show them
/// (<see cref="ShownPlayerAsync"/>) are answered from memory; <see cref="GetPlayerAsync"/> always reads the store,
/// so nothing that decides a write (an island reached, a catalogue's fingerprint) comes from a row another
/// instance may have changed.
/// </summary>
internal sealed class ReadCachingStore(IStore store, PlayerReadCache cache) : IStore
{
    public IStore Inner => store;
    public PlayerReadCache Cache => cache;

    /// <summary>The caller's row for an endpoint that only shows it (balance, sign-in state, islands).</summary>
    public Task<PlayerRow?> ShownPlayerAsync(int uid) => cache.PlayerAsync(uid, store.GetPlayerAsync);

    public Task<PlayerRow?> GetPlayerAsync(int uid) => cache.FreshPlayerAsync(uid, store.GetPlayerAsync);

    public Task<ModelMarks> ModelMarksAsync(int uid, ReadOnlyMemory<int> scids) => cache.MarksAsync(uid, scids, store.ModelMarksAsync);

    public async Task<CatalogueModels> CatalogueModelsAsync()
    {
        var models = await store.CatalogueModelsAsync();
        cache.SawFingerprint(models.Fingerprint);
        return models;
    }

    async Task<T> ForPlayer<T>(int uid, Task<T> write)
    {
        try { return await write; }
        finally { cache.Forget(uid); }
    }

    async Task ForPlayer(int uid, Task write)
    {
        try { await write; }
        finally { cache.Forget(uid); }
    }

    public Task MigrateAsync(CancellationToken ct = default) => store.MigrateAsync(ct);

    public async Task<bool> SeedAsync(SeedData seed, CancellationToken ct = default)
    {
        try { return await store.SeedAsync(seed, ct); }
        finally { cache.ForgetAll(); }
    }

    public async Task<int> CreatePlayerAsync(string name, string tokenHash, long now)
    {
        int uid = await store.CreatePlayerAsync(name, tokenHash, now);
        cache.Forget(uid);
        return uid;
    }

    public Task<int> LedgerSumAsync(int uid) => store.LedgerSumAsync(uid);
    public Task<int?> AdjustBalanceAsync(int uid, int delta, string reason, long now) => ForPlayer(uid, store.AdjustBalanceAsync(uid, delta, reason, now));
    public Task<int> TakeRateQuotaAsync(string bucket, long windowStart, int want, int limit) => store.TakeRateQuotaAsync(bucket, windowStart, want, limit);
    public Task ForgetRateWindowsAsync(long before) => store.ForgetRateWindowsAsync(before);

    public Task<FinishOutcome> FinishAsync(int uid, int scid, int firstReward, int replayReward, long now, ClaimGate? gate = null) =>
        ForPlayer(uid, store.FinishAsync(uid, scid, firstReward, replayReward, now, gate));
    public Task<AdOutcome> ClaimAdDoubleAsync(int uid, int scid, long now) => ForPlayer(uid, store.ClaimAdDoubleAsync(uid, scid, now));
    public Task<SignOutcome> SignAsync(int uid, int today, IReadOnlyList<int> cycleRewards, long now, ClaimGate? gate = null) =>
        ForPlayer(uid, store.SignAsync(uid, today, cycleRewards, now, gate));
    public Task<UnlockOutcome> UnlockAsync(int uid, int scid, int price, long now) => ForPlayer(uid, store.UnlockAsync(uid, scid, price, now));
    public Task<CabinetOrderOutcome> OrderCabinetAsync(int uid, int cbid, int price, long now) => ForPlayer(uid, store.OrderCabinetAsync(uid, cbid, price, now));
    public Task<CabinetEditOutcome> EditCabinetAsync(int uid, int ucbid, int scid) => ForPlayer(uid, store.EditCabinetAsync(uid, ucbid, scid));

    public async Task<TipOutcome> TipAsync(int uid, int scid, int authorUid, int amount, long now)
    {
        try { return await store.TipAsync(uid, scid, authorUid, amount, now); }
        finally
        {
            cache.Forget(uid);
            cache.Forget(authorUid);
        }
    }

    public Task<bool> EnterIslandAsync(int uid, int iid) => ForPlayer(uid, store.EnterIslandAsync(uid, iid));
    public Task<bool> FinishIslandAsync(int uid, int iid) => ForPlayer(uid, store.FinishIslandAsync(uid, iid));
    public Task MarkDailyDoneAsync(int uid, int did) => ForPlayer(uid, store.MarkDailyDoneAsync(uid, did));
    public Task<IReadOnlySet<int>> DailyDoneAsync(int uid, int fromDid, int toDid) => store.DailyDoneAsync(uid, fromDid, toDid);
    public Task<bool> HasFinishedAsync(int uid, int scid) => store.HasFinishedAsync(uid, scid);
    public Task<bool> HasUnlockedAsync(int uid, int scid) => store.HasUnlockedAsync(uid, scid);
    public Task<bool> HasTippedAsync(int uid, int scid) => store.HasTippedAsync(uid, scid);
    public Task ReportAsync(int uid, int scid, long now) => store.ReportAsync(uid, scid, now);

    public Task<ModelRow?> GetModelAsync(int scid) => store.GetModelAsync(scid);
    public Task<IReadOnlyList<CategoryRow>> CategoriesAsync() => store.CategoriesAsync();
    public Task<IReadOnlyList<ListedModelRow>> ListModelsAsync(int uid, ModelFilter filter, PageSlice slice) => store.ListModelsAsync(uid, filter, slice);
    public Task<IReadOnlyList<AuthorRow>> ListAuthorsAsync(PageSlice slice) => store.ListAuthorsAsync(slice);
    public Task<AuthorRow?> GetAuthorAsync(int uid) => store.GetAuthorAsync(uid);
    public Task<IReadOnlyList<ThemeRow>> ListThemesAsync(int authorUid, PageSlice slice) => store.ListThemesAsync(authorUid, slice);
    public Task<IReadOnlyList<IslandRow>> IslandsAsync() => store.IslandsAsync();
    public Task<IslandRow?> GetIslandAsync(int iid) => store.GetIslandAsync(iid);
    public Task<IReadOnlyList<CabinetKindRow>> ListCabinetKindsAsync(PageSlice slice) => store.ListCabinetKindsAsync(slice);
    public Task<CabinetKindRow?> GetCabinetKindAsync(int cbid) => store.GetCabinetKindAsync(cbid);
    public Task<IReadOnlyList<UserCabinetRow>> ListUserCabinetsAsync(int uid, PageSlice slice) => store.ListUserCabinetsAsync(uid, slice);
    public Task<IReadOnlyList<UserSchemeRow>> ListUserSchemesAsync(int uid, PageSlice slice) => store.ListUserSchemesAsync(uid, slice);

    public Task RecordEventAsync(int uid, string name, string value, string day, long now) => store.RecordEventAsync(uid, name, value, day, now);
    public Task<IReadOnlyList<EventCountRow>> EventCountsAsync(string day) => store.EventCountsAsync(day);

    public ValueTask DisposeAsync() => store.DisposeAsync();
}
