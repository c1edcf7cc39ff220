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
        // The addresses the server hands out end up in the game's picture cache names and stored rows, so each
        // start takes the ports of the last one again; ports another program holds by now give way to free ones.
        var remembered = RememberedPorts.Read(dataDir);
        ServerHost host;
        try
        {
            host = await ServerHost.StartAsync(Options(dataDir, packDir, remembered), PackContent.DailyGenerator, ct);
        }
        catch (IOException) when (remembered != null)
        {
            host = await ServerHost.StartAsync(Options(dataDir, packDir, null), PackContent.DailyGenerator, ct);
        }
        RememberedPorts.Write(dataDir, host);
        return new EmbeddedServer(host);
    }

    static ServerOptions Options(string dataDir, string packDir, int[]? ports) => new()
    {
        DataDir = dataDir, PackDir = packDir,
        ApiUrl = Loopback(ports?[0]), ResourceUrl = Loopback(ports?[1]), ImageUrl = Loopback(ports?[2]),
        // Only this machine reaches the embedded listeners: limits stay, but roomy enough for test runs.
        RegistrationsPerMinute = 600, RewardClaimsPerMinute = 6000,
        // Its day is the player's own: the game's calendar and sign-in count days on this machine's clock.
        TimeZone = TimeZoneInfo.Local.Id,
    };

    static string Loopback(int? port) => "http://127.0.0.1:" + (port ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public ValueTask DisposeAsync() => host.DisposeAsync();
}
