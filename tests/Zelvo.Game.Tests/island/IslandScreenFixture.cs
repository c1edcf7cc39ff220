using System.Text;
using Kaspen;
using Zelvo.Engine;
using Zelvo.Game.Tests.Core;
using Zelvo.Game.Tests.Net;

namespace Zelvo.Game.Tests.island;

/// <summary>
/// The island screen in a headless engine, its web API and resource server a scripted loopback server:
/// island archives are served from <see cref="Served"/> (404 otherwise), every API call answers success.
/// </summary>
public sealed class IslandScreenFixture : IDisposable
{
    public readonly EngineHarness Harness = new();
    public readonly ScriptedHttpServer Server;
    public readonly Dictionary<string, byte[]> Served = new();

    private readonly string assets = Path.Combine(Path.GetTempPath(), "zelvo-island-assets-" + Guid.NewGuid().ToString("N"));

    /// <summary>Pictures the screen swaps by name, each a distinct small picture so a choice can be told apart.</summary>
    public static readonly string[] Pictures =
    [
        "UI/MainScene/title_1", "UI/MainScene/title_2", "UI/MainScene/title_3", "UI/MainScene/title_4", "UI/MainScene/title_5",
        LevelLoad.SPRITE_CONTINUE, LevelLoad.SPRITE_CONTINUE + "_pressed", LevelLoad.SPRITE_UNLOCK, LevelLoad.SPRITE_UNLOCK + "_pressed",
    ];

    public IslandScreenFixture(string? record = null, string? assetsFolder = null)
    {
        if (assetsFolder == null)
        {
            for (int i = 0; i < Pictures.Length; i++)
            {
                string file = Path.Combine(assets, Pictures[i] + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, TestPng.Solid(40 + i, 20, (byte)(20 * i), 90, 160));
            }
        }
        Resources.RootFolder = assetsFolder ?? assets;
        Server = new ScriptedHttpServer(Answer);
        Constants.SetHosts(Server.BaseUrl, Server.BaseUrl, Server.BaseUrl);
        Prefs.SetInt(Constants.KEY_IS_NEED_SHOW_POLICY, 0);
        Constants.SetUserInfo(new UserInfo { uid = 42, name = "tester", token = "secret-token" });
        if (record != null) Prefs.SetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, record);
        ScreenManager.RegisterLayout(LevelSelectSceneLayout.NAME, LevelSelectSceneLayout.Build);
        ScreenManager.RegisterLayout(GameScreenLayout.NAME, GameScreenLayout.Build);
    }

    private Reply Answer(ReceivedRequest r)
    {
        if (Served.TryGetValue(r.Path, out var bytes)) return Reply.Bytes(bytes);
        if (r.Path.StartsWith("/korrowa/", StringComparison.Ordinal) || r.Path.StartsWith("/dovrin/", StringComparison.Ordinal)) return Reply.Status(404);
        // No current activity: the title view's loading phase ends with the answer.
        if (r.Path.EndsWith("/island/activity", StringComparison.Ordinal)) return Reply.Status(200, "{\"stat\":10004,\"mess\":\"\"}");
        return Reply.Status(200, "{\"stat\":10000,\"mess\":\"\",\"data\":{}}");
    }

    public LevelLoad Level => LevelLoad.instance!;
    public MainScene Main => MainScene.instance!;

    /// <summary>Opens the screen and waits until the player is known.</summary>
    public LevelLoad Open()
    {
        ScreenManager.LoadScreen(LevelSelectSceneLayout.NAME);
        Assert.True(Harness.Host.RunUntil(() => LevelLoad.instance is { UserReady: true }, 5), "the island screen did not start");
        return Level;
    }

    /// <summary>Steps until the start-up answer has ended the title view's loading phase.</summary>
    public MainScene WaitForTitle()
    {
        Assert.True(Harness.Pump(() => Main.loadingComplete, 10), "the loading phase did not end");
        return Main;
    }

    /// <summary>Loads island <paramref name="land"/> straight away (no train) and waits until it is drawn.</summary>
    public SceneNode ShowIsland(int land)
    {
        var level = Level;
        level.currentLandNum = land;
        level.StartTask(level.InstantiateNewLand());
        Assert.True(Harness.Pump(() => level.currentLand != null && level.currentLand.GetComponent<CanvasGroup>()!.Alpha >= 1, 10), "island " + land + " was not shown");
        return level.currentLand!;
    }

    public SceneNode Node(string name) => Level.currentLand!.FindDeep(name) ?? throw new InvalidOperationException("no node " + name);

    public bool Shown(string name) => Node(name).ActiveSelf;

    public IReadOnlyList<string> Bodies(string path) => Server.Received.Where(r => r.Path == path).Select(r => r.BodyText).ToList();

    /// <summary>Text of the toast being shown, once it pops up.</summary>
    public string ToastText()
    {
        Harness.Host.StepSeconds(0.2);
        return Level.toast?.info?.text ?? "";
    }

    public void Dispose()
    {
        ScreenManager.UnloadScreen(GameScreenLayout.NAME);
        ScreenManager.UnloadScreen(LevelSelectSceneLayout.NAME);
        Harness.Host.Step(2);
        Constants.currentIslandInfo = null;
        Server.Dispose();
        Harness.Dispose();
        Resources.RootFolder = null;
        try { Directory.Delete(assets, true); } catch (DirectoryNotFoundException) { }
    }
}
