using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Zelvo.Server;
using Zelvo.Server.Hosting;

// Stand-alone server: the three listeners and the store, until Ctrl+C. Options come from the command line,
// then ZELVO_SERVER_* environment variables (ZELVO_POSTGRES for the connection string), then defaults.
var switches = new Dictionary<string, string>(StringComparer.Ordinal)
{
    ["--api-url"] = "ApiUrl", ["--resource-url"] = "ResourceUrl", ["--image-url"] = "ImageUrl", ["--data"] = "Data",
    ["--pack"] = "Pack", ["--postgres"] = "Postgres", ["--time-zone"] = "TimeZone", ["--read-cache-ms"] = "ReadCacheMs",
};
if (args.Length % 2 != 0 || Enumerable.Range(0, args.Length / 2).Any(i => !switches.ContainsKey(args[2 * i])))
{
    Console.Error.WriteLine("usage: Zelvo.Server --api-url URL --resource-url URL --image-url URL --data DIR [--pack DIR] [--postgres CONNSTRING] [--time-zone ID] [--read-cache-ms MS]");
    return 2;
}
var settings = new ConfigurationBuilder()
    .AddEnvironmentVariables("ZELVO_SERVER_")
    .AddInMemoryCollection(new Dictionary<string, string?> { ["Postgres"] = Environment.GetEnvironmentVariable("ZELVO_POSTGRES") })
    .AddCommandLine(args, switches)
    .Build();
var readCache = ServerOptions.DefaultReadCacheLifetime;
if (settings["ReadCacheMs"] is { } readCacheMs)
{
    if (!int.TryParse(readCacheMs, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int ms))
    {
        Console.Error.WriteLine("--read-cache-ms takes a whole number of milliseconds (0 reads the store on every call)");
        return 2;
    }
    readCache = TimeSpan.FromMilliseconds(ms);
}
string dataDir = Path.GetFullPath(settings["Data"] ?? Path.Combine(Environment.CurrentDirectory, "server-data"));
string packDir = Path.GetFullPath(settings["Pack"] ?? Path.Combine(dataDir, "pack"));
PackContent.EnsureBuilt(packDir);
var options = new ServerOptions
{
    DataDir = dataDir,
    PackDir = packDir,
    ApiUrl = settings["ApiUrl"] ?? "http://127.0.0.1:5080",
    ResourceUrl = settings["ResourceUrl"] ?? "http://127.0.0.1:8088",
    ImageUrl = settings["ImageUrl"] ?? "http://127.0.0.1:5081",
    PostgresConnection = string.IsNullOrEmpty(settings["Postgres"]) ? null : settings["Postgres"],
    TimeZone = settings["TimeZone"] ?? "Asia/Shanghai",
    ReadCacheLifetime = readCache,
};
await using var host = await ServerHost.StartAsync(options, PackContent.DailyGenerator);
Console.WriteLine("ready");
var stop = new TaskCompletionSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
await stop.Task;
return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}
