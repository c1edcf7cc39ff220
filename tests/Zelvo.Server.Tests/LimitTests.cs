using System.Net;
using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

public sealed class TightLimitsFixture : ServerFixture
{
    public const int Registrations = 3, Claims = 4;

    protected override ServerOptions Configure(ServerOptions o) => new()
    {
        DataDir = o.DataDir, PackDir = o.PackDir, PostgresConnection = o.PostgresConnection, Clock = o.Clock,
        RegistrationsPerMinute = Registrations, RewardClaimsPerMinute = Claims,
    };
}

/// <summary>Registrations and reward claims are limited per client address and minute.</summary>
public class LimitTests(TightLimitsFixture fixture) : IClassFixture<TightLimitsFixture>
{
    [Fact]
    public async Task Registrations_and_reward_claims_beyond_the_limit_get_429_with_retry_after()
    {
        var server = await fixture.GetAsync();
        var players = new List<Player>();
        for (int i = 0; i < TightLimitsFixture.Registrations; i++) players.Add(await server.Api.RegisterAsync());

        using (var request = server.Api.Request(ApiPaths.URL_GET_USER_INFO, "{\"aid\":1,\"plat\":1}", null))
        using (var response = await server.Http.SendAsync(request))
        {
            Assert.Equal(HttpStatusCode.TooManyRequests, response.StatusCode);
            var wait = response.Headers.RetryAfter?.Delta;
            Assert.NotNull(wait);
            Assert.InRange(wait!.Value.TotalSeconds, 1, 60);
            var body = KaspenJson.Deserialize<BaseResponseBean>(await response.Content.ReadAsStringAsync())!;
            Assert.Equal(ApiStat.TooManyRequests, body.stat);
        }

        // Claims from this address, whichever player makes them.
        var finish = (Player p) => new ScidRequestBean { aid = 1, uid = p.Uid, scid = 1001 };
        for (int i = 0; i < TightLimitsFixture.Claims; i++)
            Assert.Equal(HttpStatusCode.OK, (await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, finish(players[i % 2]), players[i % 2])).Status);
        var (status, _) = await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, finish(players[2]), players[2]);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.False(await server.Store.HasFinishedAsync(players[2].Uid, 1001));
        // Reads are not limited.
        Assert.Equal(HttpStatusCode.OK, (await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_GET_SCORES, new BaseRequestBean { aid = 1, uid = players[2].Uid }, players[2])).Status);

        // The next minute opens again.
        server.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_SUBMIT_COMPLETE, finish(players[2]), players[2])).Status);
        await server.Api.RegisterAsync();
    }
}
