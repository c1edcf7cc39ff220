using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.Net;

[Collection(EngineCollection.Name)]
public sealed class ResourceDownloadTests : IDisposable
{
    private readonly EngineHarness engine = new();
    private readonly RequestApi api = new();
    private readonly ConcurrentDictionary<string, byte[]> files = new();
    private readonly ScriptedHttpServer server;

    public ResourceDownloadTests()
    {
        server = new ScriptedHttpServer(r => files.TryGetValue(r.Path, out var body) ? Reply.Bytes(body) : Reply.Status(404, "missing"));
        Constants.SetHosts(server.BaseUrl, server.BaseUrl, server.BaseUrl);
    }

    public void Dispose()
    {
        server.Dispose();
        engine.Dispose();
    }

    private static byte[] Manifest(string[] sprites, string[] meshes) =>
        Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { timestamp = 1, total = 2, brickCount = 2, brickList = meshes, materialList = new[] { "m" }, textureList = sprites }));

    private string Res => Constants.GetResourcePath();

    private void ServeStage(string config, string[] sprites, string[] meshes)
    {
        files["/korrowa/island/" + config + ".json"] = Manifest(sprites, meshes);
        files["/korrowa/island/" + config + ".simx"] = [1, 2, 3];
        foreach (var s in sprites) files["/dovrin/public/eyes/" + s + ".png"] = Encoding.UTF8.GetBytes("png " + s);
        foreach (var m in meshes) files["/dovrin/public/MeshEncrypt/" + m + ".mesh"] = Encoding.UTF8.GetBytes("mesh " + m);
    }

    private (string part, string path)? RunStage(string config, string part = "part")
    {
        (string, string)? result = null;
        var task = engine.Start(api.DownloadResource(config, part, null, (p, path) => result = (p, path)));
        Assert.True(engine.Pump(() => task.IsDone, 30));
        return result;
    }

    [Fact]
    public void AStageDownloadFetchesItsPackageAndTheMissingSharedFiles()
    {
        ServeStage("3/p05", ["eye_a", "eye_b"], ["Mq+1=", "Kx_9", "Mq+1="]);
        Directory.CreateDirectory(Res + "3");
        File.WriteAllText(Res + "eye_b.png", "already here");

        var result = RunStage("3/p05");

        Assert.Equal(("part", Res + "3/p05.simx"), result);
        Assert.True(File.Exists(Res + "3/p05.json"));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Res + "3/p05.simx"));
        Assert.Equal("png eye_a", File.ReadAllText(Res + "eye_a.png"));
        Assert.Equal("already here", File.ReadAllText(Res + "eye_b.png"));
        Assert.Equal("mesh Kx_9", File.ReadAllText(Res + "Kx_9.mesh"));
        Assert.Equal(1, server.CountFor("/dovrin/public/MeshEncrypt/Mq+1=.mesh"));
        Assert.Equal(0, server.CountFor("/dovrin/public/eyes/eye_b.png"));
        var lines = engine.LogLines;
        Assert.Contains("eyes---starDown:" + Res + "eye_a.png", lines);
        Assert.Contains("eyes - url " + server.BaseUrl + "/dovrin/public/eyes/eye_a.png", lines);
        Assert.Equal(2, lines.Count(l => l == "meshes---savePath:" + Res + "Mq+1=.mesh"));
        Assert.Equal("DownloadResource----------------------end", lines.Last(l => l.StartsWith("DownloadResource")));
    }

    [Fact]
    public void WithEveryFilePresentNothingIsFetchedAndNextComesInTheSameRun()
    {
        ServeStage("1/p01", ["s"], ["m"]);
        RunStage("1/p01");
        int requests = server.Received.Count;

        (string, string)? result = null;
        engine.Start(api.DownloadResource("1/p01", "again", null, (p, path) => result = (p, path)));
        engine.Host.Step();

        Assert.Equal(("again", Res + "1/p01.simx"), result);
        Assert.Equal(requests, server.Received.Count);
    }

    [Fact]
    public void ASpriteThatAlwaysFailsIsSkippedAndTheStageStillOpens()
    {
        ServeStage("2/p03", ["good", "broken"], ["m"]);
        files.TryRemove("/dovrin/public/eyes/broken.png", out _);

        var result = RunStage("2/p03");

        Assert.NotNull(result);
        Assert.Equal(11, server.CountFor("/dovrin/public/eyes/broken.png"));
        Assert.False(File.Exists(Res + "broken.png"));
        Assert.True(File.Exists(Res + "good.png") && File.Exists(Res + "m.mesh"));
        Assert.DoesNotContain(Directory.GetFiles(Res), f => !f.EndsWith(".png") && !f.EndsWith(".mesh"));
    }

    [Fact]
    public void AManifestThatCannotBeFetchedEndsWithoutNext()
    {
        Assert.Null(RunStage("9/p09"));
        Assert.False(File.Exists(Res + "9/p09.json"));
        Assert.Contains(engine.LogLines, l => l.StartsWith("DownloadResource----------------------manifest---error:"));
    }

    [Fact]
    public void ADailyChallengeUsesItsOwnAddressesAndName()
    {
        files["/days/31.json"] = Manifest(["d"], []);
        files["/days/31.simx"] = [9];
        files["/dovrin/public/eyes/d.png"] = [7];
        (string, string)? result = null;
        var task = engine.Start(api.DownloadSignResource(server.BaseUrl + "/days/31.json", server.BaseUrl + "/days/31.simx", "31", null, (p, path) => result = (p, path)));
        Assert.True(engine.Pump(() => task.IsDone));

        Assert.Equal(("", Res + "31.simx"), result);
        Assert.Equal([9], File.ReadAllBytes(Res + "31.simx"));
        Assert.True(File.Exists(Res + "d.png"));
        Assert.DoesNotContain(engine.LogLines, l => l.StartsWith("eyes - url "));
        Assert.Contains("SignUrl = " + server.BaseUrl + "/days/31.json" + "downloadFileName = " + Res + "31.json", engine.LogLines);
    }

    [Fact]
    public void PreloadFetchesTheManifestFromThePackageFolderAndNeverAContainer()
    {
        files["/dovrin/public/package/starter.json"] = Manifest(["s1"], ["m1"]);
        files["/dovrin/public/eyes/s1.png"] = [1];
        files["/dovrin/public/MeshEncrypt/m1.mesh"] = [2];
        bool done = false;
        var task = engine.Start(api.PreloadResource("starter", null, null, () => done = true));
        Assert.True(engine.Pump(() => task.IsDone));

        Assert.True(done);
        Assert.True(File.Exists(Res + "starter.json") && File.Exists(Res + "s1.png") && File.Exists(Res + "m1.mesh"));
        Assert.Empty(Directory.GetFiles(Res, "*.simx", SearchOption.AllDirectories));
    }

    public static TheoryData<string> HostileNames => new()
    {
        "../x", "/etc/x", "a/../../x", "C:\\x", "", "..", new string('n', 400), "..\\..\\x",
    };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void HostileManifestNamesWriteNothingOutsideTheResourceFolder(string name)
    {
        ServeStage("4/p01", ["ok"], ["ok"]);
        files["/korrowa/island/4/p01.json"] = Manifest(["ok", name], [name, "ok"]);
        var before = SnapshotOutside();

        var result = RunStage("4/p01");

        Assert.NotNull(result);
        Assert.True(File.Exists(Res + "ok.png") && File.Exists(Res + "ok.mesh"));
        Assert.Equal(before, SnapshotOutside());
        Assert.False(File.Exists("/etc/x.png") || File.Exists("/etc/x.mesh"));
        var written = Directory.GetFiles(Res, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Res, f)).Order();
        Assert.Equal(["4/p01.json", "4/p01.simx", "ok.mesh", "ok.png"], written);
        Assert.DoesNotContain(server.Received, r => !r.Path.EndsWith("/ok.png") && !r.Path.EndsWith("/ok.mesh") && !r.Path.StartsWith("/korrowa/"));
        Assert.Contains(engine.LogLines, l => l.StartsWith("eyes---refused name:"));
        Assert.Contains(engine.LogLines, l => l.StartsWith("meshes---refused name:"));
    }

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void HostileConfigNamesAreRefusedBeforeAnyRequest(string config)
    {
        var before = SnapshotOutside();
        bool next = false;
        var task = engine.Start(api.DownloadResource(config, "p", null, (_, _) => next = true));
        var sign = engine.Start(api.DownloadSignResource(server.BaseUrl + "/a.json", server.BaseUrl + "/a.simx", config, null, (_, _) => next = true));
        var preload = engine.Start(api.PreloadResource(config, null, null, () => next = true));
        Assert.True(engine.Pump(() => task.IsDone && sign.IsDone && preload.IsDone));

        Assert.False(next);
        Assert.Empty(server.Received);
        Assert.Equal(before, SnapshotOutside());
    }

    /// <summary>Every file of the data folder outside the resource folder (logs excepted).</summary>
    private string SnapshotOutside()
    {
        string root = Path.GetFullPath(Constants.GetRootPath());
        string resource = Path.GetFullPath(Res);
        var outside = Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(Path.GetFullPath)
            .Where(p => !p.StartsWith(resource, StringComparison.Ordinal) && p != resource.TrimEnd('/') && !p.StartsWith(root + "Logs", StringComparison.Ordinal))
            .Order();
        return string.Join("\n", outside);
    }
}
