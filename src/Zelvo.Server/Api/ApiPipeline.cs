using Kaspen;
using Microsoft.AspNetCore.Http.Features;
using Zelvo.Server.Api.Access;

namespace Zelvo.Server.Api;

/// <summary>
/// How a web API call is mapped. In order: the body is read (413, <see cref="ApiBody"/>), the caller let in by
/// the access rule (401, <see cref="PlayerAuthenticationHandler"/>), the body parsed (400), its uid checked
/// against the caller's (403, <see cref="BodyUidFilter"/>), the rate limit taken (429), the caller's row read when
/// the handler needs it; then the handler's answer is written as an envelope. A gated reward claim
/// (<see cref="ClaimGateFilter"/>) takes the token check of a player not seen yet and the minute's first lease into
/// its own statement, answering in the same order.
/// </summary>
public static class ApiPipeline
{
    internal static RouteHandlerBuilder MapApi<TRequest, TResponse>(this IEndpointRouteBuilder app, string path,
        Func<ApiCall<TRequest>, Task<ApiReply>> handler, ApiAccess access = ApiAccess.Player, RateBucket bucket = RateBucket.None,
        bool gatedClaim = false)
        where TRequest : class
    {
        Func<HttpContext, Task<ApiReply>> run = http => handler(ApiCall<TRequest>.Of(http));
        var endpoint = app.MapPost(path, run)
            .WithMetadata(ApiBody.Endpoint.Instance)
            .Accepts<TRequest>("application/json")
            .Produces<TResponse>(200, "application/json")
            .Produces<BaseResponseBean>(400, "application/json")
            .Produces<BaseResponseBean>(413, "application/json");
        // A gated claim's step goes first: it settles the token check for every answer, a refused body's included.
        if (gatedClaim) endpoint.WithMetadata(ClaimGateFilter.Endpoint.Instance).AddEndpointFilter(ClaimGateFilter.Instance);
        endpoint.AddEndpointFilter(ApiRequestFilter<TRequest>.Instance);
        if (access != ApiAccess.Anonymous)
        {
            endpoint.RequirePlayer().AddEndpointFilter(BodyUidFilter.Instance)
                .Produces<BaseResponseBean>(401, "application/json").Produces<BaseResponseBean>(403, "application/json");
        }
        if (bucket != RateBucket.None)
            endpoint.AddEndpointFilter(new RateLimitFilter(bucket)).Produces<BaseResponseBean>(429, "application/json");
        if (access == ApiAccess.Player) endpoint.AddEndpointFilter(PlayerRowFilter.Fresh);
        else if (access == ApiAccess.PlayerRowShown) endpoint.AddEndpointFilter(PlayerRowFilter.Shown);
        return endpoint;
    }

    /// <summary>The steps every web API request goes through before its endpoint, in order.</summary>
    internal static WebApplication UseApiPipeline(this WebApplication app)
    {
        app.Use(ApiFaults.CatchAsync);
        app.UseRouting();
        app.Use(ApiBody.ReadAsync);
        app.UseAuthentication();
        app.Use(PlayerAccess.LetInAsync);
        return app;
    }
}

/// <summary>Takes the call's rate limit: registrations count per client address, every other limited call per player; 429 past it.</summary>
internal sealed class RateLimitFilter(RateBucket bucket) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var services = http.RequestServices.GetRequiredService<ApiServices>();
        var o = services.Options;
        var (key, limit) = bucket switch
        {
            RateBucket.Registration => ("reg:" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown"), o.RegistrationsPerMinute),
            RateBucket.RewardClaim => ("claim:" + http.Features.GetRequiredFeature<Caller>().Uid, o.RewardClaimsPerMinute),
            RateBucket.Event => ("event:" + http.Features.GetRequiredFeature<Caller>().Uid, o.EventsPerMinute),
            _ => throw new ArgumentOutOfRangeException(nameof(bucket)),
        };
        // A gated claim takes the minute's first lease in its own statement.
        var claim = http.Features.Get<ClaimGateFilter.Claim>();
        var take = await services.RateLimiter.TakeAsync(key, limit, mayFold: claim != null);
        if (take.RetryAfter is TimeSpan retryAfter) return TooMany(retryAfter);
        if (take.Folded is { } folded)
        {
            claim!.Lease = folded;
            (claim.Gate.LeaseBucket, claim.Gate.LeaseWindow, claim.Gate.LeaseLimit) = (folded.Bucket, folded.Window, folded.Limit);
        }
        return await next(context);
    }

    public static ApiReply TooMany(TimeSpan retryAfter) => ApiReply.Fail(429, ApiStat.TooManyRequests, ApiStat.TooManyRequestsText, retryAfter);
}
