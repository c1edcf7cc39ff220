using System.Net;
using System.Text.Json;
using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>The API document, the desktop calls and the listeners.</summary>
public class HostingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_openapi_document_lists_every_endpoint_with_its_records()
    {
        var server = await fixture.GetAsync();
        using var doc = JsonDocument.Parse(await server.Http.GetStringAsync(server.Host.ApiUrl + "/openapi/v1.json"));
        var paths = doc.RootElement.GetProperty("paths");
        foreach (var path in ApiPaths.AllApiPaths)
            Assert.True(paths.TryGetProperty(path, out var item) && item.TryGetProperty("post", out _), path);
        Assert.True(paths.GetProperty(ApiPaths.URL_GET_VERSION).TryGetProperty("get", out _));
        // Records are described by their field names.
        string schemas = doc.RootElement.GetProperty("components").GetProperty("schemas").GetRawText();
        foreach (var field in new[] { "\"scid\"", "\"sscores\"", "\"ucbid\"", "\"istate\"", "\"dstate\"" })
            Assert.Contains(field, schemas);
    }

    [Fact]
    public async Task The_version_call_answers_the_newest_version_and_where_to_get_it()
    {
        var server = await fixture.GetAsync();
        var info = KaspenJson.Deserialize<VersionInfo>(await server.Http.GetStringAsync(server.Host.ApiUrl + ApiPaths.URL_GET_VERSION))!;
        Assert.Matches(@"^\d+\.\d+\.\d+$", info.version!);
        Assert.StartsWith("https://", info.url);
    }

    [Fact]
    public async Task Analytics_events_are_stored_and_counted_per_day()
    {
        var server = await fixture.GetAsync();
        var player = await server.Api.RegisterAsync();
        async Task<int> Count(string day, string name)
        {
            var rows = KaspenJson.Deserialize<List<AnalyticsCount>>(
                await server.Http.GetStringAsync($"{server.Host.ApiUrl}/zelvo/event/counts?day={day}"))!;
            return rows.SingleOrDefault(r => r.name == name)?.count ?? 0;
        }
        int startBefore = await Count("2026-12-23", "Play_start");
        foreach (var (name, value) in new[] { ("Play_start", "1_1"), ("Play_start", "1_2"), ("Play_quit", TestPack.SqlModel) })
        {
            var answer = await server.Api.CallAsync<BaseResponseBean>("/zelvo/event", new AnalyticsEventRequest { uid = player.Uid, name = name, value = value }, player);
            Assert.Equal(ApiStat.Success, answer.stat);
        }
        foreach (var name in new[] { "Play_other", "' OR 1=1 --" })
        {
            var (status, _) = await server.Api.PostAsync<BaseResponseBean>("/zelvo/event", new AnalyticsEventRequest { uid = player.Uid, name = name }, player);
            Assert.Equal(HttpStatusCode.BadRequest, status);
        }
        Assert.Equal(startBefore + 2, await Count("2026-12-23", "Play_start"));
        Assert.True(await Count("2026-12-23", "Play_quit") >= 1);
        server.Clock.Advance(TimeSpan.FromDays(1));
        await server.Api.CallAsync<BaseResponseBean>("/zelvo/event", new AnalyticsEventRequest { uid = player.Uid, name = "Play_start", value = "2_1" }, player);
        Assert.Equal(1, await Count("2026-12-24", "Play_start"));
        Assert.Equal(startBefore + 2, await Count("2026-12-23", "Play_start"));
        // Events need a player.
        var (anonymous, _) = await server.Api.PostAsync<BaseResponseBean>("/zelvo/event", new AnalyticsEventRequest { name = "Play_start" }, null);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous);
    }

    [Fact]
    public async Task The_web_api_is_not_reachable_on_the_file_listeners()
    {
        var server = await fixture.GetAsync();
        var player = await server.Api.RegisterAsync();
        foreach (var host in new[] { server.Host.ResourceUrl, server.Host.ImageUrl })
        {
            var api = new ApiClient(server.Http, host);
            using var request = api.Request(ApiPaths.URL_GET_SCORES, $"{{\"aid\":1,\"uid\":{player.Uid}}}", player);
            using var response = await server.Http.SendAsync(request);
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        }
    }
}
