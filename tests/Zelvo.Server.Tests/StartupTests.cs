using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kaspen;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>The two ways of running the server: embedded in the game, and as its own process.</summary>
public class StartupTests
{
    [Fact]
    public async Task The_embedded_server_listens_on_three_loopback_ports_until_disposed()
    {
        string dir = Directory.CreateTempSubdirectory("zelvo-embedded-").FullName;
        try
        {
            var server = await EmbeddedServer.StartAsync(Path.Combine(dir, "data"), RealPack.Dir);
            var urls = new[] { server.ApiUrl, server.ResourceUrl, server.ImageUrl }.Select(u => new Uri(u)).ToList();
            Assert.All(urls, u => Assert.Equal("127.0.0.1", u.Host));
            Assert.Equal(3, urls.Select(u => u.Port).Distinct().Count());
            using var http = new HttpClient();
            var player = await new ApiClient(http, server.ApiUrl).RegisterAsync();
            Assert.True(player.Uid > 0);
            Assert.StartsWith("{", await http.GetStringAsync(server.ResourceUrl + "/korrowa/island/1/p01.json"));
            Assert.Contains("隐私政策", await http.GetStringAsync(server.ImageUrl + ApiPaths.URL_PRIVACY_AGREEMENT));
            Assert.True(File.Exists(Path.Combine(dir, "data", "zelvo-server.db")));
            await server.DisposeAsync();
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(server.ApiUrl + ApiPaths.URL_GET_VERSION));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_embedded_server_starts_again_on_its_last_ports_and_gives_way_when_one_is_taken()
    {
        string dir = Directory.CreateTempSubdirectory("zelvo-embedded-ports-").FullName;
        string data = Path.Combine(dir, "data");
        try
        {
            var first = await EmbeddedServer.StartAsync(data, RealPack.Dir);
            string[] firstUrls = [first.ApiUrl, first.ResourceUrl, first.ImageUrl];
            await first.DisposeAsync();

            var second = await EmbeddedServer.StartAsync(data, RealPack.Dir);
            Assert.Equal(firstUrls, new[] { second.ApiUrl, second.ResourceUrl, second.ImageUrl });
            await second.DisposeAsync();

            // Another program holds the image port by now: the server starts on free ports and answers there.
            using var holder = new TcpListener(IPAddress.Loopback, new Uri(firstUrls[2]).Port);
            holder.Start();
            var third = await EmbeddedServer.StartAsync(data, RealPack.Dir);
            try
            {
                Assert.NotEqual(firstUrls[2], third.ImageUrl);
                using var http = new HttpClient();
                Assert.Contains("隐私政策", await http.GetStringAsync(third.ImageUrl + ApiPaths.URL_PRIVACY_AGREEMENT));
            }
            finally
            {
                await third.DisposeAsync();
            }
            holder.Stop();

            // A damaged record is ignored.
            File.WriteAllText(Path.Combine(data, "listeners.txt"), "80 x 99999");
            var fourth = await EmbeddedServer.StartAsync(data, RealPack.Dir);
            Assert.Equal(3, new[] { fourth.ApiUrl, fourth.ResourceUrl, fourth.ImageUrl }.Select(u => new Uri(u).Port).Distinct().Count());
            await fourth.DisposeAsync();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_standalone_server_prints_ready_once_all_three_listeners_answer_and_stops_on_sigterm()
    {
        string dir = Directory.CreateTempSubdirectory("zelvo-standalone-").FullName;
        string pack = RealPack.Dir;
        int[] ports = [FreePort(), FreePort(), FreePort()];
        string dll = Path.Combine(AppContext.BaseDirectory, "Zelvo.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                dll, "--api-url", $"http://127.0.0.1:{ports[0]}", "--resource-url", $"http://127.0.0.1:{ports[1]}",
                "--image-url", $"http://127.0.0.1:{ports[2]}", "--data", Path.Combine(dir, "data"), "--pack", pack,
            },
        };
        using var process = Process.Start(start)!;
        try
        {
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("ready", line);
            using var http = new HttpClient();
            Assert.Contains("\"version\"", await http.GetStringAsync($"http://127.0.0.1:{ports[0]}{ApiPaths.URL_GET_VERSION}"));
            Assert.StartsWith("{", await http.GetStringAsync($"http://127.0.0.1:{ports[1]}/korrowa/island/1/p01.json"));
            var picture = await http.GetByteArrayAsync($"http://127.0.0.1:{ports[2]}/pictures/stages/1/p01.png");
            Assert.Equal("PNG"u8.ToArray(), picture[1..4]);

            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(0, SendSignal(process.Id, 15));
                await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.Equal(0, process.ExitCode);
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("--port", "1", "usage:")]
    [InlineData("--read-cache-ms", "x", "--read-cache-ms takes")]
    [InlineData("--read-cache-ms", "-5", "--read-cache-ms takes")]
    public async Task The_standalone_server_refuses_unknown_options_and_bad_values(string option, string value, string message)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Zelvo.Server.dll"), option, value },
        };
        using var process = Process.Start(start)!;
        string error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(2, process.ExitCode);
        Assert.Contains(message, error);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
