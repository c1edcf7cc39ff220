using System.Collections;
using Zelvo.Engine;
using Zelvo.Engine.Tests.Scene;

namespace Zelvo.Engine.Tests.Screens;

public sealed class ScreenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = Recorder.Journal = new();

    public ScreenTests()
    {
        foreach (var name in new[] { "Boot", "Island", "Game" })
        {
            var screenName = name;
            ScreenManager.RegisterLayout(screenName, screen =>
            {
                var panel = new SceneNode(screenName + "Panel", screen.Root);
                panel.AddComponent<Recorder>();
            });
        }
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void SingleLoadSpansAFrameAndReplacesTheOtherScreens()
    {
        var boot = ScreenManager.LoadScreen("Boot");
        Assert.False(boot.IsDone);
        Assert.Equal(0, ScreenManager.LoadedCount);
        host.Step();
        Assert.True(boot.IsDone);
        Assert.Equal(1f, boot.Progress);
        var bootRoot = boot.Screen!.Root;
        Assert.Same(boot.Screen, ScreenManager.ActiveScreen);
        Assert.Same(bootRoot, SceneNode.FindNode("BootPanel")!.Parent);
        Assert.Same(boot.Screen, bootRoot.Find("BootPanel")!.Screen);

        var completions = 0;
        var island = ScreenManager.LoadScreen("Island", LoadMode.Single);
        island.Completed += _ => completions++;
        host.Step();
        Assert.Equal(1, completions);
        Assert.True(bootRoot.IsDestroyed);
        Assert.Contains("BootPanel:OnDestroy", journal);
        Assert.Equal(new[] { "Island" }, ScreenManager.LoadedScreens.Select(s => s.Name));
        Assert.Same(island.Screen, ScreenManager.ActiveScreen);
    }

    [Fact]
    public void AdditiveLoadGoesOnTopAndUnloadRemovesOnlyThatScreen()
    {
        ScreenManager.LoadScreen("Island");
        host.Step();
        var game = ScreenManager.LoadScreen("Game", LoadMode.Additive);
        host.Step();
        Assert.Equal(2, ScreenManager.LoadedCount);
        Assert.Equal("Island", ScreenManager.ActiveScreen!.Name);
        var gameRoot = ScreenManager.GetScreen("Game")!.Root;

        var unload = ScreenManager.UnloadScreen("Game");
        Assert.False(unload.IsDone);
        host.Step();
        Assert.True(unload.IsDone);
        Assert.True(gameRoot.IsDestroyed);
        Assert.Equal(1, ScreenManager.LoadedCount);
        Assert.Null(ScreenManager.GetScreen("Game"));
        Assert.NotNull(SceneNode.FindNode("IslandPanel"));
        Assert.True(ScreenManager.UnloadScreen("Game").IsDone);
        Assert.True(game.IsDone);
    }

    [Fact]
    public void HeldLoadReportsNinetyPercentUntilAllowed()
    {
        ScreenManager.LoadScreen("Boot");
        host.Step();
        var op = ScreenManager.LoadScreen("Island", LoadMode.Single, allowActivation: false);
        var completed = false;
        op.Completed += _ => completed = true;

        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(completed);
        Assert.Equal(new[] { "Boot" }, ScreenManager.LoadedScreens.Select(s => s.Name));
        Assert.DoesNotContain("IslandPanel:Awake", journal);
        Assert.Null(SceneNode.FindNode("IslandPanel"));

        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("IslandPanel:Awake", journal);
        Assert.Equal(new[] { "Island" }, ScreenManager.LoadedScreens.Select(s => s.Name));
    }

    [Fact]
    public void ATaskCanWaitForALoadAndHandlersAddedLateStillRun()
    {
        var runner = new SceneNode("runner");
        DontDestroy(runner);
        var c = runner.AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Flow()
        {
            var op = ScreenManager.LoadScreen("Game", LoadMode.Single, allowActivation: false);
            while (op.Progress < 0.9f) yield return null;
            steps.Add("held");
            op.AllowActivation = true;
            yield return op;
            steps.Add($"loaded {ScreenManager.GetScreen("Game") != null}");
            var late = false;
            op.Completed += _ => late = true;
            steps.Add($"late {late}");
        }
        c.StartTask(Flow());
        host.Step(4);
        Assert.Equal(new[] { "held", "loaded True", "late True" }, steps);
    }

    [Fact]
    public void PersistentNodesSurviveScreenChanges()
    {
        ScreenManager.LoadScreen("Boot");
        host.Step();
        var keeper = new SceneNode("keeper");
        var child = new SceneNode("keeperChild", keeper);
        var loose = new SceneNode("loose");
        Assert.Equal("Boot", loose.Screen?.Name);
        DontDestroy(child);
        Assert.Null(keeper.Screen);

        ScreenManager.LoadScreen("Island");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.True(loose.IsDestroyed);
        Assert.Same(child, SceneNode.FindNode("keeperChild"));
    }

    private static void DontDestroy(SceneNode node) => SceneNode.DontDestroyOnLoad(node);

    [Fact]
    public void NodesMadeByAnAdditiveScreensControllerJoinTheActiveScreen()
    {
        ScreenManager.LoadScreen("Island");
        host.Step();
        ScreenManager.LoadScreen("Game", LoadMode.Additive);
        host.Step();
        var made = new SceneNode("model");
        Assert.Equal("Island", made.Screen!.Name);
    }

    [Fact]
    public void UnknownScreensAreRefused()
    {
        Assert.Throws<KeyNotFoundException>(() => ScreenManager.LoadScreen("Nowhere"));
    }
}
