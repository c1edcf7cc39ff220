using Microsoft.AspNetCore.Http.Features;
using Zelvo.Server.Api.Access;
using Zelvo.Server.Content;
using Zelvo.Server.HotReads;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>What every endpoint needs: the store, the clock, the settings and the address builders.</summary>
public sealed class ApiServices(IStore store, ServerOptions options, ServerClock clock, AssetUrls urls, ModelCatalog models, DailyChallenges daily)
{
    internal ModelLists ModelLists { get; } = new(store, urls);
    internal RateLimiter RateLimiter { get; } = new(store, clock);
    internal PlayerTokens Tokens { get; } = new(store);
    public IStore Store { get; } = store;
    public ServerOptions Options { get; } = options;
    public ServerClock Clock { get; } = clock;
    public AssetUrls Urls { get; } = urls;
    public ModelCatalog Models { get; } = models;
    public DailyChallenges Daily { get; } = daily;

    /// <summary>The caller's row for an endpoint that only shows it: from this instance's read cache when it has one.</summary>
    internal Task<PlayerRow?> ShownPlayerAsync(int uid) =>
        Store is ReadCachingStore cached ? cached.ShownPlayerAsync(uid) : Store.GetPlayerAsync(uid);
}

/// <summary>One call that passed the pipeline: the parsed body and the player it comes from (none for registration).</summary>
public sealed class ApiCall<TRequest>(TRequest request, Caller? caller, ApiServices services, HttpContext http)
{
    internal static ApiCall<TRequest> Of(HttpContext http) => new(
        (TRequest)http.Features.GetRequiredFeature<ApiBody>().Request!, http.Features.Get<Caller>(),
        http.RequestServices.GetRequiredService<ApiServices>(), http);

    public TRequest Request { get; } = request;
    /// <summary>The caller's stored row (null for registration and for <see cref="ApiAccess.PlayerWithoutRow"/>).</summary>
    public PlayerRow? Player => caller?.Row;
    public int Uid => caller?.Uid ?? 0;
    public ApiServices S { get; } = services;
    public HttpContext Http { get; } = http;

    /// <summary>What a gated claim checks in its own statement (<see cref="ClaimGateFilter"/>); null elsewhere.</summary>
    public Storage.ClaimGate? Gate => Http.Features.Get<ClaimGateFilter.Claim>()?.Gate;

    /// <summary>
    /// The caller's row as the store has it now, for a gated claim that decides by it: an unchecked token is
    /// checked against it first (a wrong one refuses the call with 401, nothing written), and the gate then has
    /// no token left to check.
    /// </summary>
    internal async Task<Storage.PlayerRow> DecidingRowAsync()
    {
        var caller = Http.Features.GetRequiredFeature<Caller>();
        var gate = Gate;
        if (caller.Unchecked == null || await S.Tokens.ConfirmAsync(caller))
        {
            if (gate != null) gate.TokenHash = null;
            if ((caller.Row ??= await S.Store.GetPlayerAsync(Uid)) is { } row) return row;
        }
        if (gate != null) gate.Answer = Storage.ClaimGateAnswer.WrongToken;
        throw new Storage.ClaimRefusedException(Storage.ClaimGateAnswer.WrongToken);
    }
}

/// <summary>Who may call an endpoint.</summary>
public enum ApiAccess
{
    Anonymous,
    /// <summary>A player, whose stored row the handler reads (<see cref="ApiCall{TRequest}.Player"/>).</summary>
    Player,
    /// <summary>
    /// A player whose row the handler only shows (balance, sign-in state, islands) and decides nothing by: the row
    /// may come from this instance's read cache (<see cref="ServerOptions.ReadCacheLifetime"/>).
    /// </summary>
    PlayerRowShown,
    /// <summary>A player, of whom the handler needs only the uid: no read of the row when the token was checked from memory.</summary>
    PlayerWithoutRow,
}

/// <summary>Rate limits: registrations per client address, the others per player.</summary>
public enum RateBucket { None, Registration, RewardClaim, Event }
