using Microsoft.AspNetCore.Http.Features;
using Zelvo.Server.Api.Access;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>
/// The calls of a reward claim that take their checks into the claim's own statement (<see cref="ClaimGate"/>):
/// the token of a player this instance has not seen (let in unchecked by <see cref="PlayerTokens"/>), and the
/// minute's first rate-limit lease (<see cref="RateLimitFilter"/>). The outermost step of such an endpoint: it
/// gives the call its gate and settles what the claim did not. A call answered without its claim running (a body
/// refused, an unknown model) is checked against the store first — a wrong token answers 401, as it would have
/// before the body was read — and then takes its lease the usual way (429 past the limit), so the order of
/// refusals and the counts are what they are without the gate.
/// </summary>
internal sealed class ClaimGateFilter : IEndpointFilter
{
    public static readonly ClaimGateFilter Instance = new();

    /// <summary>Endpoint metadata: the claim checks its caller's token in its own statement.</summary>
    public sealed class Endpoint
    {
        public static readonly Endpoint Instance = new();
    }

    /// <summary>One call's gate and the lease folded into it.</summary>
    internal sealed class Claim(ClaimGate gate)
    {
        public ClaimGate Gate { get; } = gate;
        public RateLimiter.FoldedLease? Lease { get; set; }
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var services = http.RequestServices.GetRequiredService<ApiServices>();
        var caller = http.Features.GetRequiredFeature<Caller>();
        var claim = new Claim(new ClaimGate { TokenHash = caller.Unchecked is { } access ? AccessTokens.Hash(access.Token) : null });
        http.Features.Set(claim);
        object? result;
        try { result = await next(context); }
        catch (ClaimRefusedException refused) when (refused.Answer != ClaimGateAnswer.StaleCatalogue)
        {
            result = await SettleRanAsync(services, caller, claim) ?? Refusal(services, claim, refused.Answer);
            return result;
        }
        catch (Exception) when (claim.Gate.Answer == null)
        {
            if (claim.Lease != null) await claim.Lease.NotTakenAsync(takeAlone: false);
            if (!await services.Tokens.ConfirmAsync(caller)) return ApiReply.Unauthorized;
            throw;
        }
        if (claim.Gate.Answer != null) return await SettleRanAsync(services, caller, claim) ?? result;
        // Answered without the claim: the token first, then the lease, as the steps before the handler would.
        if (!await services.Tokens.ConfirmAsync(caller))
        {
            if (claim.Lease != null) await claim.Lease.NotTakenAsync(takeAlone: false);
            return ApiReply.Unauthorized;
        }
        if (claim.Lease != null && await claim.Lease.NotTakenAsync(takeAlone: true) is TimeSpan retryAfter)
            return RateLimitFilter.TooMany(retryAfter);
        return result;
    }

    /// <summary>Passes on what the claim's statement found; a reply only when the token was not the player's.</summary>
    static async ValueTask<ApiReply?> SettleRanAsync(ApiServices services, Caller caller, Claim claim)
    {
        var gate = claim.Gate;
        if (claim.Lease != null)
        {
            if (gate.LeaseTaken) claim.Lease.Taken(granted: gate.Answer != ClaimGateAnswer.Limited);
            else await claim.Lease.NotTakenAsync(takeAlone: false);
        }
        if (gate.TokenHash == null) return null;
        if (gate.Answer == ClaimGateAnswer.WrongToken) return ApiReply.Unauthorized;
        services.Tokens.Passed(caller, gate.TokenHash);
        return null;
    }

    static ApiReply Refusal(ApiServices services, Claim claim, ClaimGateAnswer answer) => answer switch
    {
        ClaimGateAnswer.WrongToken => ApiReply.Unauthorized,
        ClaimGateAnswer.Limited => RateLimitFilter.TooMany(TimeSpan.FromSeconds(
            Math.Max(1, claim.Gate.LeaseWindow + RateLimiter.WindowSeconds - services.Clock.UnixNow))),
        ClaimGateAnswer.IslandNotReached => ApiReply.Forbidden,
        _ => throw new InvalidOperationException($"a claim's gate answered {answer}"),
    };
}
