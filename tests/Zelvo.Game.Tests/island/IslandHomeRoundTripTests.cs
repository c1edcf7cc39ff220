using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.island;

/// <summary>The title view's catalogue button opens the home shell over the island; its back button and the back key return.</summary>
[Collection(EngineCollection.Name)]
public sealed class IslandHomeRoundTripTests
{
    private static List<Component> Drawing(Screen screen) =>
        [.. screen.Root.GetComponentsInChildren<Canvas>().Where(c => c.Enabled), .. screen.Root.GetComponentsInChildren<Camera>().Where(c => c.Enabled)];

    private static Screen OpenHome(IslandScreenFixture f, MainScene main)
    {
        main.btn3.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(f.Harness.Host.RunUntil(() => ScreenManager.GetScreen(HomeLayout.NAME) != null, 2), "the home screen did not open");
        var home = ScreenManager.GetScreen(HomeLayout.NAME)!;
        var controller = home.Root.GetComponentInChildren<HomeController>(includeInactive: true)!;
        // The start-up message reaches this copy too, so it shows its content once the player is known.
        Assert.True(f.Harness.Pump(() => controller.content!.ActiveSelf, 10), "the home screen did not start up");
        return home;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_opens_over_the_island_and_going_back_restores_it(bool backKey)
    {
        using var f = new IslandScreenFixture();
        ScreenManager.RegisterLayout(HomeLayout.NAME, HomeLayout.Build);
        int quits = 0;
        DoubleExit.QuitApplication = () => quits++;
        try
        {
            f.Open();
            // As the desktop host does: every new home controller gets the start-up message.
            new SceneNode("Host").AddComponent<StartupMessenger>();
            var main = f.WaitForTitle();
            f.Harness.Host.StepSeconds(3);
            var island = ScreenManager.GetScreen(LevelSelectSceneLayout.NAME)!;
            var islandExit = DoubleExit.instance!;
            var drawing = Drawing(island);
            Assert.NotEmpty(drawing);
            var music = island.Root.GetComponentsInChildren<AudioSource>().Single(a => a.Loop);
            music.Clip ??= AudioClip.FromBytes(SettingsTests.Silence(), ".wav", "bgm");
            music.Volume = 0.8f;
            music.Play();

            for (int round = 0; round < 2; round++)
            {
                var home = OpenHome(f, main);
                f.Harness.Host.Step(2);
                Assert.Equal([LevelSelectSceneLayout.NAME, HomeLayout.NAME], ScreenManager.LoadedScreens.Select(s => s.Name));
                Assert.All(drawing, c => Assert.False(c.Enabled));
                Assert.Equal(0, music.Volume);
                Assert.True(home.Root.FindDeep("Back")!.ActiveInHierarchy);

                if (backKey) Input.Injector.Key(KeyCode.Escape);
                else home.Root.FindDeep("Back")!.GetComponent<Button>()!.OnClick.Invoke();
                Assert.True(f.Harness.Host.RunUntil(() => ScreenManager.GetScreen(HomeLayout.NAME) == null, 2), "the home screen stayed");
                f.Harness.Host.Step(2);

                Assert.Equal([LevelSelectSceneLayout.NAME], ScreenManager.LoadedScreens.Select(s => s.Name));
                Assert.All(drawing, c => Assert.True(c.Enabled));
                Assert.Equal(0.8f, music.Volume);
                Assert.Null(island.Root.GetComponent<ScreenCover>());
                // The island's own exit prompt is current again and the key that went back did not raise it.
                Assert.Same(islandExit, DoubleExit.instance);
                Assert.False(islandExit.isShowing);
            }

            // Alone again, the back key is the island's double-exit prompt.
            Input.Injector.Key(KeyCode.Escape);
            f.Harness.Host.Step(2);
            Assert.True(islandExit.isShowing);
            Assert.Equal(0, quits);
        }
        finally
        {
            DoubleExit.QuitApplication = Platform.Quit;
        }
    }
}
