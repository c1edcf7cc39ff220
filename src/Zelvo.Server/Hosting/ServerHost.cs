using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Hosting;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Api;
using Zelvo.Server.Api.Access;
using Zelvo.Server.Content;
using Zelvo.Server.Files;
using Zelvo.Server.HotReads;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Hosting;

/// <summary>
/// One ASP.NET Core application with three listeners: the web API, the resource server and the image host.
/// Requests are told apart by the local port they arrived on.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    readonly WebApplication app;
    readonly IStore store;

    ServerHost(WebApplication app, IStore store, string apiUrl, string resourceUrl, string imageUrl)
    {
        this.app = app;
        this.store = store;
        ApiUrl = apiUrl;
        ResourceUrl = resourceUrl;
        ImageUrl = imageUrl;
    }

    public string ApiUrl { get; }
    public string ResourceUrl { get; }
    public string ImageUrl { get; }

    /// <summary>The store behind the server (tests look at balances and ledgers through it).</summary>
    public IStore Store => store;

    public static async Task<ServerHost> StartAsync(ServerOptions options, DailyGenerator? dailyGenerator = null, CancellationToken ct = default)
    {
        Directory.CreateDirectory(options.DataDir);
        var catalogue = options.Catalogue ?? CatalogueJson.Load(options.PackDir);
        IStore store = new ReadCachingStore(string.IsNullOrWhiteSpace(options.PostgresConnection)
            ? SqlStore.Sqlite(Path.Combine(options.DataDir, "zelvo-server.db"))
            : SqlStore.Postgres(options.PostgresConnection), new PlayerReadCache(options.ReadCacheLifetime));
        try
        {
            await store.MigrateAsync(ct);
            await store.SeedAsync(SeedBuilder.Build(catalogue), ct);
            return await StartAppAsync(options, catalogue, store, dailyGenerator, ct);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    static async Task<ServerHost> StartAppAsync(ServerOptions options, ContentCatalogue catalogue, IStore store,
        DailyGenerator? dailyGenerator, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = options.DataDir });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.LoggerProvider != null) builder.Logging.AddProvider(options.LoggerProvider);
        var listeners = new[] { options.ApiUrl, options.ResourceUrl, options.ImageUrl }.Select(Listener.Parse).ToArray();
        var bound = new ListenOptions?[3];
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1;
            for (int i = 0; i < listeners.Length; i++)
            {
                int index = i;
                k.Listen(listeners[i].Address, listeners[i].Port, lo => bound[index] = lo);
            }
        });

        var clock = ServerClock.Create(options);
        var urls = new AssetUrls();
        var daily = new DailyChallenges(catalogue.Daily, clock, urls);
        var pack = new PackFiles(options.PackDir);
        var hosts = new StaticHosts(pack, new DailyFiles(daily, pack, Path.Combine(options.DataDir, "daily-cache"), dailyGenerator), new StageList(catalogue));
        var services = new ApiServices(store, options, clock, urls, new ModelCatalog(store, daily), daily);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.AddSingleton(services);
        builder.Services.ConfigureHttpJsonOptions(o =>
        {
            o.SerializerOptions.IncludeFields = true;
            o.SerializerOptions.PropertyNamingPolicy = null;
        });
        builder.Services.AddOpenApi();
        builder.Services.AddPlayerAccess();

        var app = builder.Build();
        int resourcePort = 0, imagePort = 0;
        app.Use((http, next) =>
        {
            int port = http.Connection.LocalPort;
            if (port == resourcePort) return hosts.ServeResourceAsync(http);
            if (port == imagePort) return hosts.ServeImageAsync(http);
            return next(http);
        });
        app.UseApiPipeline();
        app.MapOpenApi();
        app.MapGroup("")
            .MapUsers()         // registration, balance, sign-in
            .MapSchemes()       // finishes and their rewards, unlocks, reports
            .MapCatalogue()     // categories, the model list, authors, themes
            .MapDonations()     // tips to authors
            .MapCabinets()      // display cabinets
            .MapIslands()       // islands, the daily-challenge calendar, the activity
            .MapDesktop();      // update check and analytics events

        await app.StartAsync(ct);
        var ports = bound.Select(lo => (lo?.IPEndPoint ?? throw new InvalidOperationException("listener not bound")).Port).ToArray();
        if (ports.Distinct().Count() != 3) throw new InvalidOperationException("the three listeners need three ports");
        resourcePort = ports[1];
        imagePort = ports[2];
        string[] bases = listeners.Select((l, i) => BaseUrl(l, ports[i])).ToArray();
        urls.SetBases(options.PublicResourceUrl ?? bases[1], options.PublicImageUrl ?? bases[2]);
        return new ServerHost(app, store, bases[0], bases[1], bases[2]);
    }

    static string BaseUrl(Listener listener, int port)
    {
        var address = listener.Address.Equals(IPAddress.Any) ? IPAddress.Loopback : listener.Address;
        string host = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
        return $"http://{host}:{port}";
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await store.DisposeAsync();
    }
}
