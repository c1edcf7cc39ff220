using System.Text;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.Net;

[Collection(EngineCollection.Name)]
public sealed class DownloadTests : IDisposable
{
    private readonly EngineHarness engine = new();
    private readonly RequestApi api = new();
    private static readonly byte[] Payload = Encoding.UTF8.GetBytes(new string('m', 5000));

    public void Dispose() => engine.Dispose();

    private string Destination(string name = "a.mesh") => Constants.GetResourcePath() + name;

    private List<Response> Download(ScriptedHttpServer server, string path, string destination)
    {
        var answers = new List<Response>();
        engine.Start(api.Download(0, server.BaseUrl + path, destination, r => answers.Add(r)));
        Assert.True(engine.Pump(() => answers.Count > 0, 30));
        engine.Host.Step(3);
        return answers;
    }

    private void AssertNoTemporaryFiles()
    {
        var folder = Constants.GetResourcePath();
        var left = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".mesh") && !f.EndsWith(".png")).ToList()
            : [];
        Assert.Empty(left);
    }

    [Fact]
    public void ASuccessfulDownloadStoresTheFile()
    {
        using var server = new ScriptedHttpServer(_ => Reply.Bytes(Payload));
        var answers = Download(server, "/dovrin/public/MeshEncrypt/a.mesh", Destination());
        var answer = Assert.Single(answers);
        Assert.Equal((Response.SUCCESS, null as string, 0), (answer.code, answer.mess, answer.requestCode));
        Assert.Equal(Payload, File.ReadAllBytes(Destination()));
        Assert.Empty(api.retryDic);
        AssertNoTemporaryFiles();
        Assert.Contains("PostDownload----------------success:200", engine.LogLines);
    }

    [Theory]
    [InlineData(404, Response.NETWORK_ERROR, Response.FILE_NETWORK_ERROR)]
    [InlineData(204, Response.SERVER_ERROR, Response.FILE_SERVER_ERROR)]
    [InlineData(0, Response.NETWORK_ERROR, Response.FILE_NETWORK_ERROR)]
    [InlineData(-1, Response.NETWORK_ERROR, Response.FILE_NETWORK_ERROR)]
    public void AUrlThatAlwaysFailsIsTriedElevenTimesAndAnsweredOnce(int status, int code, string message)
    {
        // 0: dropped connection, -1: body shorter than its Content-Length.
        using var server = new ScriptedHttpServer(_ => status switch
        {
            0 => Reply.Drop(),
            -1 => Reply.Truncated(Payload[..100], Payload.Length),
            _ => Reply.Status(status, "nope"),
        });
        var answer = Assert.Single(Download(server, "/x.mesh", Destination()));
        Assert.Equal((code, message), (answer.code, answer.mess));
        // Our attempts are counted by their log lines: the HTTP client itself may resend a request
        // whose pooled connection was closed before any answer, which the server sees as extra hits.
        Assert.Equal(11, engine.LogLines.Count(l => l.StartsWith("PostDownload----------------requestCode:0---url:" + server.BaseUrl + "/x.mesh")));
        if (status != 0) Assert.Equal(11, server.CountFor("/x.mesh"));
        else Assert.True(server.CountFor("/x.mesh") >= 11);
        Assert.Empty(api.retryDic);
        Assert.False(File.Exists(Destination()));
        AssertNoTemporaryFiles();
        string kind = status == 204 ? "---other:204" : "---network:";
        Assert.Equal(11, engine.LogLines.Count(l => l.StartsWith("PostDownload----------------error---path:" + Destination()) && l.Contains(kind)));
    }

    [Fact]
    public void FailuresFollowedByASuccessDeliverOneSuccessAndForgetTheCount()
    {
        int attempt = 0;
        using var server = new ScriptedHttpServer(_ => Interlocked.Increment(ref attempt) switch
        {
            1 => Reply.Status(500),
            2 => Reply.Truncated(Payload[..10], Payload.Length),
            _ => Reply.Bytes(Payload),
        });
        var answer = Assert.Single(Download(server, "/y.mesh", Destination()));
        Assert.Equal(Response.SUCCESS, answer.code);
        Assert.Equal(3, server.CountFor("/y.mesh"));
        Assert.Equal(Payload, File.ReadAllBytes(Destination()));
        Assert.Empty(api.retryDic);
        AssertNoTemporaryFiles();
    }

    [Fact]
    public void AnAnswerSlowerThanTheTimeLimitCountsAsANetworkFailure()
    {
        api.DownloadTimeLimit = TimeSpan.FromMilliseconds(300);
        int attempt = 0;
        using var server = new ScriptedHttpServer(_ => Interlocked.Increment(ref attempt) == 1
            ? Reply.Slow(TimeSpan.FromSeconds(3), Reply.Bytes(Payload))
            : Reply.Bytes(Payload));
        var answer = Assert.Single(Download(server, "/slow.mesh", Destination()));
        Assert.Equal(Response.SUCCESS, answer.code);
        Assert.Equal(2, server.CountFor("/slow.mesh"));
        Assert.Single(engine.LogLines, l => l.Contains("---network:Request timeout"));
    }

    [Fact]
    public void TwoDownloadsOfOneUrlAtOnceUseTheirOwnTemporaryFiles()
    {
        using var server = new ScriptedHttpServer(_ => Reply.Slow(TimeSpan.FromMilliseconds(200), Reply.Bytes(Payload)));
        var answers = new List<Response>();
        engine.Start(api.Download(1, server.BaseUrl + "/same.mesh", Destination("one.mesh"), answers.Add));
        engine.Start(api.Download(2, server.BaseUrl + "/same.mesh", Destination("two.mesh"), answers.Add));
        Assert.True(engine.Pump(() => answers.Count == 2));
        Assert.All(answers, a => Assert.Equal(Response.SUCCESS, a.code));
        Assert.Equal([1, 2], answers.Select(a => a.requestCode).Order());
        Assert.Equal(Payload, File.ReadAllBytes(Destination("one.mesh")));
        Assert.Equal(Payload, File.ReadAllBytes(Destination("two.mesh")));
        Assert.Equal(2, server.CountFor("/same.mesh"));
        AssertNoTemporaryFiles();
    }
}
