using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kaspen;

namespace Zelvo.Server.Tests.Support;

public sealed record Player(int Uid, string Token, string Name);

/// <summary>Calls the web API as the game does: POST of a JSON record with the player's two headers.</summary>
public sealed class ApiClient(HttpClient http, string apiUrl)
{
    public HttpClient Http => http;
    public string ApiUrl => apiUrl;

    public async Task<Player> RegisterAsync()
    {
        var (status, body) = await PostAsync<DataResponseBean<UserInfoData>>(ApiPaths.URL_GET_USER_INFO,
            new UserInfoReqBean { aid = 1, plat = 1 }, null);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(10000, body.stat);
        var user = body.data!.user!;
        return new Player(user.uid, user.token!, user.name!);
    }

    public async Task<(HttpStatusCode Status, T Body)> PostAsync<T>(string path, object body, Player? player,
        Action<HttpRequestMessage>? adjust = null)
    {
        using var request = Request(path, JsonSerializer.Serialize(body, body.GetType(), KaspenJson.Options), player);
        adjust?.Invoke(request);
        return await SendAsync<T>(request);
    }

    public HttpRequestMessage Request(string path, string json, Player? player)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, apiUrl + path)
        {
            Content = new StringContent(json, Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        if (player != null)
        {
            request.Headers.Add("User-Id", player.Uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            request.Headers.Add("Access-Token", player.Token);
        }
        return request;
    }

    public async Task<(HttpStatusCode Status, T Body)> SendAsync<T>(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType ?? "");
        return (response.StatusCode, KaspenJson.Deserialize<T>(text)!);
    }

    /// <summary>A call expected to succeed at the HTTP level; answers the envelope.</summary>
    public async Task<T> CallAsync<T>(string path, object body, Player player) where T : BaseResponseBean
    {
        var (status, answer) = await PostAsync<T>(path, body, player);
        Assert.Equal(HttpStatusCode.OK, status);
        return answer;
    }

    /// <summary>A call expected to succeed with stat 10000; answers its data.</summary>
    public async Task<T> DataAsync<T>(string path, object body, Player player)
    {
        var answer = await CallAsync<DataResponseBean<T>>(path, body, player);
        Assert.True(answer.stat == 10000, $"{path}: stat {answer.stat} {answer.mess}");
        return answer.data!;
    }
}
