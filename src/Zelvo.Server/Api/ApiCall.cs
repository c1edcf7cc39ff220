using Zelvo.Server.Content;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>What every endpoint needs: the store, the clock, the settings and the address builders.</summary>
public sealed class ApiServices(IStore store, ServerOptions options, ServerClock clock, AssetUrls urls, ModelCatalog models, DailyChallenges daily)
{
    internal ModelLists ModelLists { get; } = new(store, urls);
    public IStore Store { get; } = store;
    public ServerOptions Options { get; } = options;
    public ServerClock Clock { get; } = clock;
    public AssetUrls Urls { get; } = urls;
    public ModelCatalog Models { get; } = models;
    public DailyChallenges Daily { get; } = daily;
}

/// <summary>One authenticated call: the parsed body and the player it comes from (0 for registration).</summary>
public sealed class ApiCall<TRequest>(TRequest request, PlayerRow? player, ApiServices services, HttpContext http)
{
    public TRequest Request { get; } = request;
    /// <summary>The caller's row as read by the access check (null for registration).</summary>
    public PlayerRow? Player { get; } = player;
    public int Uid => Player?.Uid ?? 0;
    public ApiServices S { get; } = services;
    public HttpContext Http { get; } = http;
}

/// <summary>Who may call an endpoint.</summary>
public enum ApiAccess { Anonymous, Player }

/// <summary>Rate limits per client address.</summary>
public enum RateBucket { None, Registration, RewardClaim }
