using System.Runtime.InteropServices;
using Zelvo.Server;
using Zelvo.Server.Hosting;

// Stand-alone server: the three listeners and the store, until Ctrl+C.
var values = new Dictionary<string, string>(StringComparer.Ordinal);
string[] known = ["--api-url", "--resource-url", "--image-url", "--data", "--pack", "--postgres", "--time-zone"];
for (int i = 0; i < args.Length; i++)
{
    if (!known.Contains(args[i]) || i + 1 >= args.Length)
    {
        Console.Error.WriteLine("usage: Zelvo.Server --api-url URL --resource-url URL --image-url URL --data DIR [--pack DIR] [--postgres CONNSTRING] [--time-zone ID]");
        return 2;
    }
    values[args[i]] = args[++i];
}
string dataDir = Path.GetFullPath(values.GetValueOrDefault("--data", Path.Combine(Environment.CurrentDirectory, "server-data")));
string packDir = Path.GetFullPath(values.GetValueOrDefault("--pack", Path.Combine(dataDir, "pack")));
PackContent.EnsureBuilt(packDir);
var options = new ServerOptions
{
    DataDir = dataDir,
    PackDir = packDir,
    ApiUrl = values.GetValueOrDefault("--api-url", "http://127.0.0.1:5080"),
    ResourceUrl = values.GetValueOrDefault("--resource-url", "http://127.0.0.1:8088"),
    ImageUrl = values.GetValueOrDefault("--image-url", "http://127.0.0.1:5081"),
    PostgresConnection = values.GetValueOrDefault("--postgres") ?? Environment.GetEnvironmentVariable("ZELVO_POSTGRES"),
    TimeZone = values.GetValueOrDefault("--time-zone", "Asia/Shanghai"),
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
