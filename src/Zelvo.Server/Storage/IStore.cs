namespace Zelvo.Server.Storage;

/// <summary>
/// Everything the server keeps. Each method is one unit of work: balance changes are conditional
/// updates inside one transaction together with their ledger rows, so no caller can see or make a
/// negative balance, and the ledger of a player always sums to the player's balance.
/// </summary>
public interface IStore : IAsyncDisposable
{
    /// <summary>Applies the missing schema versions.</summary>
    Task MigrateAsync(CancellationToken ct = default);

    /// <summary>Writes the seed data unless the same fingerprint was written before; true when written.</summary>
    Task<bool> SeedAsync(SeedData seed, CancellationToken ct = default);

    // Players and access
    Task<int> CreatePlayerAsync(string name, string tokenHash, long now);
    Task<PlayerRow?> GetPlayerAsync(int uid);
    Task<int> LedgerSumAsync(int uid);

    /// <summary>A maintenance change of a balance (grants, refunds); null when it would go below 0.</summary>
    Task<int?> AdjustBalanceAsync(int uid, int delta, string reason, long now);

    /// <summary>
    /// Asks for <paramref name="want"/> more calls of a rate bucket's window, shared by every instance; answers how
    /// many of them are granted (fewer once the window's grants reach <paramref name="limit"/>).
    /// </summary>
    Task<int> TakeRateQuotaAsync(string bucket, long windowStart, int want, int limit);

    /// <summary>Deletes the counts of rate windows that started before <paramref name="before"/>.</summary>
    Task ForgetRateWindowsAsync(long before);

    // Economy
    // The claims' gate (when given) is checked in the claim's own transaction first; a gate that does not open
    // throws ClaimRefusedException, its answer left in the gate.
    Task<FinishOutcome> FinishAsync(int uid, int scid, int firstReward, int replayReward, long now, ClaimGate? gate = null);
    Task<AdOutcome> ClaimAdDoubleAsync(int uid, int scid, long now);
    Task<SignOutcome> SignAsync(int uid, int today, IReadOnlyList<int> cycleRewards, long now, ClaimGate? gate = null);
    Task<UnlockOutcome> UnlockAsync(int uid, int scid, int price, long now);
    Task<CabinetOrderOutcome> OrderCabinetAsync(int uid, int cbid, int price, long now);
    Task<CabinetEditOutcome> EditCabinetAsync(int uid, int ucbid, int scid);
    Task<TipOutcome> TipAsync(int uid, int scid, int authorUid, int amount, long now);

    // Progress
    Task<bool> EnterIslandAsync(int uid, int iid);
    Task<bool> FinishIslandAsync(int uid, int iid);
    Task MarkDailyDoneAsync(int uid, int did);
    Task<IReadOnlySet<int>> DailyDoneAsync(int uid, int fromDid, int toDid);
    Task<bool> HasFinishedAsync(int uid, int scid);
    Task<bool> HasUnlockedAsync(int uid, int scid);
    Task<bool> HasTippedAsync(int uid, int scid);
    Task ReportAsync(int uid, int scid, long now);

    // Catalogue
    Task<ModelRow?> GetModelAsync(int scid);
    Task<IReadOnlyList<CategoryRow>> CategoriesAsync();
    Task<IReadOnlyList<ListedModelRow>> ListModelsAsync(int uid, ModelFilter filter, PageSlice slice);

    /// <summary>Every catalogue model in list order (sort, scid) with the seed fingerprint, read at one moment.</summary>
    Task<CatalogueModels> CatalogueModelsAsync();

    /// <summary>The player's unlocks and finishes among up to <see cref="ModelMarks.MaxModels"/> models, with the seed fingerprint.</summary>
    Task<ModelMarks> ModelMarksAsync(int uid, ReadOnlyMemory<int> scids);
    Task<IReadOnlyList<AuthorRow>> ListAuthorsAsync(PageSlice slice);
    Task<AuthorRow?> GetAuthorAsync(int uid);
    Task<IReadOnlyList<ThemeRow>> ListThemesAsync(int authorUid, PageSlice slice);
    Task<IReadOnlyList<IslandRow>> IslandsAsync();
    Task<IslandRow?> GetIslandAsync(int iid);
    Task<IReadOnlyList<CabinetKindRow>> ListCabinetKindsAsync(PageSlice slice);
    Task<CabinetKindRow?> GetCabinetKindAsync(int cbid);
    Task<IReadOnlyList<UserCabinetRow>> ListUserCabinetsAsync(int uid, PageSlice slice);
    Task<IReadOnlyList<UserSchemeRow>> ListUserSchemesAsync(int uid, PageSlice slice);

    // Analytics
    Task RecordEventAsync(int uid, string name, string value, string day, long now);
    Task<IReadOnlyList<EventCountRow>> EventCountsAsync(string day);
}

/// <summary>Which catalogue models a list shows.</summary>
public readonly record struct ModelFilter(int CategoryId, int AuthorUid, int ThemeId);
