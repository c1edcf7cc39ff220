using System.Globalization;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;

namespace Zelvo.Server.Api.Access;

/// <summary>
/// The web API's access rule: a call names its player in "User-Id" and proves it with that player's
/// "Access-Token". Every endpoint but registration requires it (<see cref="PlayerAccess.LetInAsync"/>); a call
/// that fails it is answered 401 with the envelope the game shows, before its body is parsed.
/// </summary>
/// <remarks>
/// A handler of its own rather than one derived from <c>AuthenticationHandler&lt;TOptions&gt;</c>: that base
/// creates a logger and looks up its options for every call (a handler is made per request), which took a
/// share of the hottest reads' throughput in the API benchmark; this scheme has no options and nothing to log.
/// </remarks>
internal sealed class PlayerAuthenticationHandler(ApiServices services) : IAuthenticationHandler
{
    public const string SchemeName = "Player";
    public const string UidClaim = "uid";

    HttpContext? context;

    public Task InitializeAsync(AuthenticationScheme scheme, HttpContext context)
    {
        this.context = context;
        return Task.CompletedTask;
    }

    public async Task<AuthenticateResult> AuthenticateAsync()
    {
        var http = context!;
        if (ClaimedAccess.Of(http.Request.Headers) is not ClaimedAccess claimed) return AuthenticateResult.NoResult();
        // A claim that checks the token in its own statement lets an unseen player in unchecked (ClaimGateFilter).
        bool mayDefer = http.GetEndpoint()?.Metadata.GetMetadata<ClaimGateFilter.Endpoint>() != null;
        var caller = await services.Tokens.CheckAsync(claimed, mayDefer);
        if (caller == null) return AuthenticateResult.Fail("the access token is not the player's");
        http.Features.Set(caller);
        var identity = new ClaimsIdentity([new Claim(UidClaim, caller.Uid.ToString(CultureInfo.InvariantCulture))], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    public Task ChallengeAsync(AuthenticationProperties? properties) => ApiReply.Unauthorized.ExecuteAsync(context!);

    public Task ForbidAsync(AuthenticationProperties? properties) => ApiReply.Forbidden.ExecuteAsync(context!);
}
