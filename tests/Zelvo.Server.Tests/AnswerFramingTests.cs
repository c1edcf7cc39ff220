using System.Net;
using System.Text.Json;
using Kaspen;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>Answers go out whole, with their length, whatever wrote them.</summary>
public class AnswerFramingTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task Record_list_and_refusal_answers_carry_a_content_length_equal_to_their_json_body()
    {
        var server = await fixture.GetAsync();
        var player = await server.Api.RegisterAsync();
        var calls = new (string Path, string Json, Player? Caller, HttpStatusCode Status)[]
        {
            (ApiPaths.URL_GET_SCORES, $"{{\"aid\":1,\"uid\":{player.Uid}}}", player, HttpStatusCode.OK),
            (ApiPaths.URL_GET_LIST, $"{{\"aid\":1,\"uid\":{player.Uid},\"page\":1,\"cid\":0,\"ctype\":4,\"stype\":0,\"mid\":0,\"mtid\":0}}", player, HttpStatusCode.OK),
            (ApiPaths.URL_GET_LIST, $"{{\"aid\":1,\"uid\":{player.Uid},\"page\":999,\"cid\":0,\"ctype\":4,\"stype\":0,\"mid\":0,\"mtid\":0}}", player, HttpStatusCode.OK),
            (ApiPaths.URL_GET_SCORES, $"{{\"aid\":1,\"uid\":{player.Uid}}}", null, HttpStatusCode.Unauthorized),
        };
        foreach (var (path, json, caller, status) in calls)
        {
            using var request = server.Api.Request(path, json, caller);
            using var response = await server.Http.SendAsync(request);
            Assert.Equal(status, response.StatusCode);
            byte[] body = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(body.Length, response.Content.Headers.ContentLength);
            Assert.False(response.Headers.TransferEncodingChunked ?? false, path);
            using var parsed = JsonDocument.Parse(body);
            Assert.True(parsed.RootElement.TryGetProperty("stat", out _), path);
        }
    }
}
