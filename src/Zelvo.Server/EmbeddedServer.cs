using Zelvo.Server.Hosting;

namespace Zelvo.Server;

/// <summary>
/// The start-up seam of the game: the web API, resource server and image host on 127.0.0.1 with free ports,
/// the store in the data folder. Dispose stops all three.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    readonly ServerHost host;

    EmbeddedServer(ServerHost host) => this.host = host;

    public string ApiUrl => host.ApiUrl;
    public string ResourceUrl => host.ResourceUrl;
    public string ImageUrl => host.ImageUrl;

    public static async Task<EmbeddedServer> StartAsync(string dataDir, string packDir, CancellationToken ct = default)
    {
        // Building the pack takes a few seconds the first time: kept off the caller's thread.
        await Task.Run(() => PackContent.EnsureBuilt(packDir), ct);
        // Only this machine reaches the embedded listeners: limits stay, but roomy enough for test runs.
        var options = new ServerOptions
        {
            DataDir = dataDir, PackDir = packDir, RegistrationsPerMinute = 600, RewardClaimsPerMinute = 6000,
        };
        return new EmbeddedServer(await ServerHost.StartAsync(options, PackContent.DailyGenerator, ct));
    }

    public ValueTask DisposeAsync() => host.DisposeAsync();
}
