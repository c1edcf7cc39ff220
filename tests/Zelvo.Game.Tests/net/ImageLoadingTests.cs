using System.Collections.Concurrent;
using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.Net;

[Collection(EngineCollection.Name)]
public sealed class ImageLoadingTests : IDisposable
{
    private readonly EngineHarness engine = new();
    private readonly ConcurrentDictionary<string, byte[]> pictures = new();
    private readonly ScriptedHttpServer server;
    private static readonly byte[] Red = TestPng.Solid(4, 2, 255, 0, 0);

    public ImageLoadingTests()
    {
        server = new ScriptedHttpServer(r => pictures.TryGetValue(r.Path, out var body) ? Reply.Bytes(body, "image/png") : Reply.Status(404, "no"));
        LoadImageMgr.instance.imageDic.Clear();
    }

    public void Dispose()
    {
        LoadImageMgr.instance.imageDic.Clear();
        server.Dispose();
        engine.Dispose();
    }

    private string Url(string path) => server.BaseUrl + path;

    private void RunToEnd(System.Collections.IEnumerator routine)
    {
        var task = engine.Start(routine);
        Assert.True(engine.Pump(() => task.IsDone));
    }

    [Fact]
    public void LoadImagePicAnswersASecondCallFromTheSharedMap()
    {
        pictures["/a.png"] = Red;
        var answers = new List<ImageResponseT>();
        RunToEnd(new ImageLoader().LoadImagePic(Url("/a.png"), answers.Add, 0));
        RunToEnd(new ImageLoader().LoadImagePic(Url("/a.png"), answers.Add, 0));

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal(Url("/a.png"), a.url));
        Assert.Same(answers[0].texture2D, answers[1].texture2D);
        Assert.Equal((4, 2), (answers[0].texture2D!.Width, answers[0].texture2D!.Height));
        Assert.Same(answers[0].texture2D, Constants.textureMap[Md5Util.GetMD5Hash(Url("/a.png"))]);
        Assert.Equal(1, server.CountFor("/a.png"));
        Assert.Equal(2, engine.LogLines.Count(l => l == "LoadImage:" + Url("/a.png")));
    }

    [Fact]
    public void LoadImagePicTriesFourTimesThenGivesUpSilently()
    {
        bool called = false;
        RunToEnd(new ImageLoader().LoadImagePic(Url("/gone.png"), _ => called = true, 0));

        Assert.False(called);
        Assert.Equal(4, server.CountFor("/gone.png"));
        Assert.Equal(4, engine.LogLines.Count(l =>
            l.StartsWith("ListItem----------------------------------------------------------------------:加载图片---error:") && l.EndsWith("---url:" + Url("/gone.png"))));
        Assert.Empty(Constants.textureMap);
    }

    [Fact]
    public void LoadImageCachesOnDiskAndLaterReadsTheFileWithoutARequest()
    {
        pictures["/avatar.png"] = Red;
        var answers = new List<ImageResponse>();
        RunToEnd(new ImageLoader().LoadImage(Url("/avatar.png"), answers.Add));
        string cache = Constants.GetImagePath() + Md5Util.GetMD5Hash(Url("/avatar.png"));
        Assert.True(File.Exists(cache));
        var written = File.GetLastWriteTimeUtc(cache);

        pictures.Clear();
        RunToEnd(new ImageLoader().LoadImage(Url("/avatar.png"), answers.Add));

        Assert.Equal(2, answers.Count);
        Assert.Equal(1, server.CountFor("/avatar.png"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(cache));
        var sprite = answers[1].sprite!;
        Assert.Equal((4, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.DoesNotContain(Directory.GetFiles(Constants.GetImagePath()), f => f.Contains(".part-"));
    }

    [Fact]
    public void LoadImageReplacesACacheFileThatCannotBeDecoded()
    {
        pictures["/face.png"] = Red;
        string cache = Constants.GetImagePath() + Md5Util.GetMD5Hash(Url("/face.png"));
        Directory.CreateDirectory(Constants.GetImagePath());
        File.WriteAllText(cache, "half a picture");
        var answers = new List<ImageResponse>();
        RunToEnd(new ImageLoader().LoadImage(Url("/face.png"), answers.Add));

        Assert.Single(answers);
        Assert.Equal(1, server.CountFor("/face.png"));
        Assert.NotNull(Texture2D.FromImage(File.ReadAllBytes(cache)));
    }

    [Fact]
    public void LoadImageFailureCallsNothingAndWritesNothing()
    {
        bool called = false;
        RunToEnd(new ImageLoader().LoadImage(Url("/missing.png"), _ => called = true));
        Assert.False(called);
        Assert.False(File.Exists(Constants.GetImagePath() + Md5Util.GetMD5Hash(Url("/missing.png"))));
    }

    [Fact]
    public void LoadImageMgrUsesMemoryThenFileThenNetwork()
    {
        pictures["/day.png"] = Red;
        var textures = new List<Texture2D>();
        RunToEnd(LoadImageMgr.instance.LoadImage(Url("/day.png"), textures.Add));
        RunToEnd(LoadImageMgr.instance.LoadImage(Url("/day.png"), textures.Add));

        Assert.Equal(2, textures.Count);
        Assert.Same(textures[0], textures[1]);
        Assert.Contains("内存加载", engine.LogLines);
        string cache = LoadImageMgr.instance.GetLocalPath() + "/" + DigestUtil.MD5Encrypt(Url("/day.png")) + ".png";
        Assert.True(File.Exists(cache));

        // A new process: empty memory, the file answers.
        LoadImageMgr.instance.imageDic.Clear();
        pictures.Clear();
        RunToEnd(LoadImageMgr.instance.LoadImage(Url("/day.png"), textures.Add));
        Assert.Equal(3, textures.Count);
        Assert.Equal(1, server.CountFor("/day.png"));
        Assert.Contains("文件加载 filepath = file://" + cache, engine.LogLines);
    }

    [Fact]
    public void AnUnreadableCacheFileFallsBackToTheNetwork()
    {
        pictures["/broken.png"] = Red;
        string cache = LoadImageMgr.instance.GetLocalPath() + "/" + DigestUtil.MD5Encrypt(Url("/broken.png")) + ".png";
        File.WriteAllText(cache, "not a picture");
        var textures = new List<Texture2D>();
        RunToEnd(LoadImageMgr.instance.LoadImage(Url("/broken.png"), textures.Add));

        Assert.Single(textures);
        Assert.Equal(1, server.CountFor("/broken.png"));
        Assert.NotEqual("not a picture", File.ReadAllText(cache));
    }

    [Fact]
    public void DownloadImageAlwaysAnswersOnce()
    {
        var answers = new List<(bool, Texture2D?)>();
        RunToEnd(LoadImageMgr.instance.DownloadImage(Url("/nothing.png"), (ok, t) => answers.Add((ok, t))));
        Assert.Equal([(false, null)], answers);
        Assert.Equal(2, engine.LogLines.Count(l => l.StartsWith("DownloadImage = " + Url("/nothing.png"))));
    }
}

[Collection(EngineCollection.Name)]
public sealed class LoadImageHelperTests : IDisposable
{
    private readonly EngineHarness engine = new();
    private readonly string packaged;
    private readonly ScriptedHttpServer server = new(_ => Reply.Bytes(TestPng.Solid(3, 5, 0, 0, 255), "image/png"));

    public LoadImageHelperTests()
    {
        packaged = Path.Combine(engine.Host.DataFolder, "packaged");
        Directory.CreateDirectory(Path.Combine(packaged, "UI"));
        File.WriteAllBytes(Path.Combine(packaged, "UI", "noImage.png"), TestPng.Solid(6, 6, 128, 128, 128));
        AppFolders.OverridePackagedDataPath(packaged);
        Resources.ClearCache();
        LoadImageMgr.instance.imageDic.Clear();
    }

    public void Dispose()
    {
        AppFolders.OverridePackagedDataPath(null);
        Resources.ClearCache();
        LoadImageMgr.instance.imageDic.Clear();
        server.Dispose();
        engine.Dispose();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyAddressShowsThePlaceholderAtOnce(string? url)
    {
        var widget = new SceneNode("Pic").AddComponent<RawImage>();
        var helper = widget.Node.AddComponent<LoadImageHelper>();
        int calls = 0;
        helper.LoadImage(widget, url, () => calls++);
        Assert.Equal(1, calls);
        Assert.Equal((6, 6), (widget.Texture!.Width, widget.Texture.Height));
    }

    [Fact]
    public void AnAddressGivesTheWidgetItsPictureThenCallsBack()
    {
        var image = new SceneNode("Pic").AddComponent<Image>();
        var helper = image.Node.AddComponent<LoadImageHelper>();
        int calls = 0;
        helper.LoadImage(image, server.BaseUrl + "/day/3.png", () => calls++);
        Assert.True(engine.Pump(() => calls > 0));
        Assert.Equal(1, calls);
        Assert.Equal((3, 5), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
    }

    [Fact]
    public void ALoadStopsWithItsNode()
    {
        var widget = new SceneNode("Pic").AddComponent<RawImage>();
        var helper = widget.Node.AddComponent<LoadImageHelper>();
        bool called = false;
        helper.LoadImage(widget, server.BaseUrl + "/late.png", () => called = true);
        SceneNode.Destroy(widget.Node);
        engine.Host.Step();
        Assert.True(engine.Pump(() => server.Received.Count == 1));
        Thread.Sleep(200);
        engine.Host.Step(5);
        Assert.False(called);
    }
}
