using Zelvo.Engine;

namespace Zelvo.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly long savedMax = Log.MaxFileBytes;

    public void Dispose()
    {
        Log.MaxFileBytes = savedMax;
        host.Dispose();
    }

    [Fact]
    public void LinesGoToARollingFileInTheDataFolder()
    {
        Log.MaxFileBytes = 2000;
        for (var i = 0; i < 200; i++) Log.Info($"PostRequest----------------requestCode:{i}---url:http://x");

        var logs = Path.Combine(host.DataFolder, "Logs");
        Assert.Equal(Path.Combine(logs, "zelvo.log"), Log.FilePath);
        var files = Directory.GetFiles(logs).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "zelvo.log", "zelvo.log.1", "zelvo.log.2", "zelvo.log.3" }, files);
        Assert.All(files, f => Assert.True(new FileInfo(Path.Combine(logs, f!)).Length < 2200));
        Assert.Contains("requestCode:199", File.ReadAllText(Log.FilePath));
        Assert.Contains("[INFO]", File.ReadAllText(Log.FilePath));
    }
}
