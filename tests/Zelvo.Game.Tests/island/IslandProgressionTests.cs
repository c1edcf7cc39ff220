using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.island;

/// <summary>Stage states drawn on an island from the record, travel between islands and starting a stage.</summary>
[Collection(EngineCollection.Name)]
public sealed class IslandProgressionTests
{
    /// <summary>Which of the four icons of every normal stage are shown: "F" finished, "G" golden + marker, "L" locked.</summary>
    private static string Icons(IslandScreenFixture f, int normal)
    {
        var s = "";
        for (int n = 1; n <= normal; n++)
        {
            bool done = f.Shown("level_" + n), black = f.Shown("level_" + n + "_black"), gold = f.Shown("level_" + n + "_gl"), marker = f.Shown("level_" + n + "_indicator");
            s += (done, black, gold, marker) switch
            {
                (true, false, false, false) => "F",
                (false, false, true, true) => "G",
                (false, true, false, false) => "L",
                _ => "?",
            };
        }
        return s;
    }

    private static string Boss(IslandScreenFixture f) =>
        (f.Shown("boss"), f.Shown("boss_black"), f.Shown("boss_green"), f.Shown("boss_indicator")) switch
        {
            (true, false, false, false) => "F",
            (false, false, true, true) => "G",
            (false, true, false, false) => "L",
            _ => "?",
        };

    private static int ShownStep(IslandScreenFixture f)
    {
        var steps = f.Node("allstep");
        var shown = Enumerable.Range(0, steps.ChildCount).Where(i => steps.GetChild(i).ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0];
    }

    [Theory]
    [InlineData(null, 1, "GLLLLL", "L", 0)]
    [InlineData("2_3", 2, "FFFGLL", "L", 3)]
    [InlineData("2_6", 2, "FFFFFF", "G", 6)]
    [InlineData("2_7", 2, "FFFFFF", "F", 7)]
    [InlineData("3_0", 1, "FFFFFF", "F", 7)]
    [InlineData("1_4", 2, "GLLLLL", "L", 7)]
    public void The_record_decides_every_icon_and_the_path(string? record, int land, string icons, string boss, int step)
    {
        using var f = new IslandScreenFixture(record);
        f.Open();
        TestIsland.Store(land);
        f.ShowIsland(land);
        Assert.Equal(6, f.Level.normalStageCount);
        Assert.Equal(icons, Icons(f, 6));
        Assert.Equal(boss, Boss(f));
        Assert.Equal(step, ShownStep(f));
        Assert.False(f.Node("popupCanvas").ActiveSelf);
        // A local archive is never fetched.
        Assert.Equal(0, f.Server.CountFor("/korrowa/island/" + land + "/land_" + land + ".android"));
    }

    [Fact]
    public void The_marker_of_the_stage_to_play_bobs_and_finished_ones_stand_still()
    {
        using var f = new IslandScreenFixture("1_2");
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        var marker = f.Node("level_3_indicator");
        var heights = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            f.Harness.Host.Step();
            heights.Add(marker.LocalPosition.Y);
        }
        Assert.InRange(heights.Max() - heights.Min(), 29, 30.5);
        Assert.False(Tweens.IsTweening(f.Node("level_2_indicator")));
        // A finished stage's marker stops when the record moves on.
        Prefs.SetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, "1_3");
        f.Level.refresh();
        Assert.False(Tweens.IsTweening(marker));
        Assert.True(Tweens.IsTweening(f.Node("level_4_indicator")));
    }

    [Fact]
    public void A_finished_newest_island_offers_the_next_one_and_the_arrow_travels_there()
    {
        using var f = new IslandScreenFixture("2_7");
        f.Open();
        TestIsland.Store(2);
        TestIsland.Store(3);
        f.ShowIsland(2);
        var next = f.Level.NextLandBtn!;
        Assert.True(next.ActiveSelf);
        Assert.Same(f.Level.currentLand, next.Parent);
        f.Level.rightBtnOnClick();
        Assert.True(f.Harness.Pump(() => f.Level.currentLandNum == 3 && f.Level.currentLand?.Name.StartsWith("land_3") == true && f.Level.currentLand.GetComponent<CanvasGroup>()!.Alpha >= 1, 10));
        Assert.Contains(f.Bodies("/dovrin_studio/island/next"), b => b.Contains("\"iid\":2"));
        // Entering island 3 records it as reached with nothing finished, and tells the web API.
        Assert.Equal("3_0", LandProgress.RecordText);
        Assert.True(f.Harness.Pump(() => f.Bodies("/dovrin_studio/island/enter").Any(b => b.Contains("\"iid\":3")), 5));
        Assert.False(next.ActiveSelf);
        Assert.Equal("GLLLLL", Icons(f, 6));
    }

    [Theory]
    [InlineData("2_2", 2, true, TOAST_ORDER)]
    [InlineData("3_0", 1, true, "")]
    [InlineData("2_4", 1, false, TOAST_FIRST)]
    public void The_arrows_keep_the_order_of_the_islands(string record, int land, bool right, string toast)
    {
        using var f = new IslandScreenFixture(record);
        f.Open();
        TestIsland.Store(land);
        TestIsland.Store(land + 1);
        f.ShowIsland(land);
        if (right) f.Level.rightBtnOnClick(); else f.Level.leftBtnOnClick();
        Assert.Equal(toast, f.ToastText());
        bool moved = toast.Length == 0;
        Assert.Equal(moved ? land + 1 : land, f.Level.currentLandNum);
        if (moved) Assert.True(f.Harness.Pump(() => f.Server.CountFor("/dovrin_studio/island/next") == 1, 5));
        else Assert.Equal(0, f.Server.CountFor("/dovrin_studio/island/next"));
    }

    private const string TOAST_ORDER = LevelLoad.TOAST_IN_ORDER, TOAST_FIRST = LevelLoad.TOAST_FIRST_ISLAND;

    [Fact]
    public void The_left_arrow_goes_back_one_island_with_everything_finished()
    {
        using var f = new IslandScreenFixture("3_2");
        f.Open();
        TestIsland.Store(2);
        TestIsland.Store(3);
        f.ShowIsland(3);
        f.Level.leftBtnOnClick();
        Assert.True(f.Harness.Pump(() => f.Level.currentLand?.Name.StartsWith("land_2") == true && f.Level.currentLand.GetComponent<CanvasGroup>()!.Alpha >= 1, 10));
        Assert.Equal("FFFFFF", Icons(f, 6));
        Assert.Equal("F", Boss(f));
        Assert.Equal("3_2", LandProgress.RecordText);
    }

    [Theory]
    [InlineData("1_2", 3, true, 0, 0)]
    [InlineData("1_6", 7, true, 1, 0)]
    [InlineData("1_5", 2, true, 0, 1)]
    [InlineData("1_2", 5, false, 0, 0)]
    public void Starting_a_stage_stores_the_keys_of_the_building_screen(string record, int stage, bool starts, int boss, int replayMark)
    {
        using var f = new IslandScreenFixture(record);
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        Prefs.SetInt(Constants.KEY_START_SCENE, 0);
        f.Level.onClick(null, stage);
        f.Harness.Host.Step(3);
        Assert.Equal(starts, ScreenManager.GetScreen(GameScreenLayout.NAME) != null);
        if (!starts)
        {
            Assert.Equal(0, Prefs.GetInt(Constants.KEY_START_SCENE, 0));
            return;
        }
        Assert.Equal(1, Prefs.GetInt(Constants.KEY_START_SCENE, 0));
        Assert.Equal(1, Prefs.GetInt(Constants.KEY_CURRENT_LAND, 0));
        Assert.Equal(stage, Prefs.GetInt(Constants.KEY_CURRENT_LEVEL, 0));
        Assert.Equal(boss, Prefs.GetInt(Constants.KEY_IS_BOSS, -1));
        Assert.Equal(replayMark, Prefs.GetInt(Constants.LandLevelCompleteKey(1, stage), -1));
        // The island screen hides under the building screen.
        Assert.False(f.Level.Node.ActiveSelf);
    }

    [Fact]
    public void A_second_start_while_the_building_screen_loads_is_dropped()
    {
        using var f = new IslandScreenFixture("1_2");
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        int before = ScreenManager.LoadedCount;
        f.Level.onClick(null, 3);
        Assert.True(f.Level.LockFlag);
        f.Level.onClick(null, 2);
        f.Harness.Host.Step(3);
        Assert.Equal(before + 1, ScreenManager.LoadedCount);
        Assert.Equal(3, f.Level.currentStage);
        Assert.Equal(3, Prefs.GetInt(Constants.KEY_CURRENT_LEVEL, 0));
        Assert.False(f.Level.LockFlag);
    }

    [Fact]
    public void Coming_back_from_the_building_screen_redraws_the_island_from_the_record()
    {
        using var f = new IslandScreenFixture("1_2");
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        f.Level.Node.SetActive(false);
        Prefs.SetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, "1_3");
        EventCenter.Broadcast(EventDefine.RefreshLevelScene);
        Assert.True(f.Level.Node.ActiveSelf);
        Assert.Equal("FFFGLL", Icons(f, 6));
    }
}
