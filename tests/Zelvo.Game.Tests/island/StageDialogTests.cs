using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.island;

/// <summary>The stage dialog per state, the completion burst and the swap of the island's icons.</summary>
[Collection(EngineCollection.Name)]
public sealed class StageDialogTests
{
    private static string[] ShownIn(IslandScreenFixture f, string holder) =>
        f.Node(holder).Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();

    [Theory]
    [InlineData("1_2", 3, new[] { "p_3_black" }, "unlock", new[] { "text_unlock" }, false)]
    [InlineData("1_2", 5, new[] { "p_5_black" }, "unlock_disable", new[] { "text_unable" }, false)]
    [InlineData("1_2", 1, new[] { "p_1" }, "unlock_again", new string[0], false)]
    [InlineData("1_2", 7, new string[0], "unlock_disable", new[] { "text_boss_unable" }, true)]
    [InlineData("1_6", 7, new string[0], "unlock", new[] { "text_unlock" }, true)]
    public void The_dialog_shows_the_look_and_button_of_the_stage_state(string record, int stage, string[] icons, string button, string[] lines, bool boss)
    {
        using var f = new IslandScreenFixture(record);
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        f.Level.showPopup(null, stage);
        Assert.True(f.Node("popupCanvas").ActiveSelf);
        Assert.Equal(icons, ShownIn(f, "level_icon"));
        Assert.Equal(new[] { button }, ShownIn(f, "button_unlock"));
        Assert.Equal(lines, ShownIn(f, "level_text2"));
        Assert.Equal(new[] { "title" + stage }, ShownIn(f, "level_text"));
        Assert.Equal(boss, f.Node("p_bossbg").ActiveSelf);
        Assert.False(f.Node("next_land_hint").ActiveSelf);
        if (boss)
            Assert.Equal(record == "1_6" ? "p_boss_green" : "p_boss_black", f.Node("p_bossbg").Children.Single(c => c.ActiveSelf).Name);
        Assert.Equal(1, Prefs.GetInt(Constants.KEY_CURRENT_LAND, 0));
        Assert.Equal(stage, Prefs.GetInt(Constants.KEY_CURRENT_LEVEL, 0));

        // The shown button starts the stage, the disabled one does nothing.
        f.Node(button).GetComponent<Button>()!.OnClick.Invoke();
        f.Harness.Host.Step(2);
        Assert.Equal(button != "unlock_disable", ScreenManager.GetScreen(GameScreenLayout.NAME) != null);
    }

    [Fact]
    public void The_close_buttons_hide_the_dialog()
    {
        using var f = new IslandScreenFixture("1_2");
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        f.Node("level_2").GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(f.Node("popupCanvas").ActiveSelf);
        f.Node("cancel_r").GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(f.Node("popupCanvas").ActiveSelf);
    }

    [Fact]
    public void Finishing_the_stage_to_play_bursts_then_swaps_the_icons_to_the_next_stage()
    {
        using var f = new IslandScreenFixture("1_2");
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        f.Level.showPopup(null, 3);
        // The building screen finished stage 3 and reports the new record.
        Prefs.SetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, "1_3");
        f.Level.Node.SetActive(false);
        EventCenter.Broadcast(EventDefine.RefreshNewestStage);
        Assert.True(f.Level.Node.ActiveSelf);
        Assert.True(f.Level.completePanel!.ActiveSelf);
        Assert.False(f.Node("cancel").ActiveSelf);
        f.Harness.Host.StepSeconds(1.2);
        Assert.False(f.Level.completePanel.ActiveSelf);
        Assert.True(f.Node("p_3").ActiveSelf);
        Assert.False(f.Node("p_3_black").ActiveSelf);
        Assert.True(f.Node("cancel").ActiveSelf && f.Node("unlock").ActiveSelf);
        Assert.False(f.Node("text_unlock").ActiveSelf);
        Assert.Same(Resources.Load<Sprite>(LevelLoad.SPRITE_CONTINUE), f.Node("unlock").GetComponent<Image>()!.Sprite);
        Assert.Equal(0, NodeFade.Get(f.Level.completeAnimationImage), 2);

        f.Node("unlock").GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(f.Node("popupCanvas").ActiveSelf);
        f.Harness.Host.StepSeconds(1.0);
        Assert.True(f.Shown("level_3") && !f.Shown("level_3_gl"));
        Assert.True(f.Shown("level_4_gl") && f.Shown("level_4_indicator") && !f.Shown("level_4_black"));
        Assert.Equal(1, NodeFade.Get(f.Node("level_3")), 3);
        Assert.Equal(1, NodeFade.Get(f.Node("level_4_gl")), 3);
        Assert.Same(Resources.Load<Sprite>(LevelLoad.SPRITE_UNLOCK), f.Node("unlock").GetComponent<Image>()!.Sprite);
        Assert.False(f.Level.NextLandBtn!.ActiveSelf);
    }

    [Fact]
    public void Finishing_the_boss_swaps_its_icon_and_shows_the_next_island_button()
    {
        using var f = new IslandScreenFixture("1_6");
        f.Open();
        TestIsland.Store(1);
        f.ShowIsland(1);
        f.Level.showPopup(null, 7);
        Prefs.SetString(Constants.KEY_NEWEST_COMPLETE_LAND_LEVEL, "1_7");
        EventCenter.Broadcast(EventDefine.RefreshNewestStage);
        f.Harness.Host.StepSeconds(1.2);
        Assert.True(f.Node("p_boss").ActiveSelf && !f.Node("p_boss_green").ActiveSelf);
        f.Node("cancel").GetComponent<Button>()!.OnClick.Invoke();
        f.Harness.Host.StepSeconds(1.0);
        Assert.True(f.Shown("boss") && !f.Shown("boss_green") && !f.Shown("boss_indicator"));
        var next = f.Level.NextLandBtn!;
        Assert.True(next.ActiveSelf);
        Assert.Same(f.Level.currentLand, next.Parent);
        Assert.Equal(f.Node("alllevelbg").SiblingIndex + 1, next.SiblingIndex);
        Assert.Equal(1, NodeFade.Get(next), 3);
        // The close buttons close again once the swap is done.
        f.Level.showPopup(null, 2);
        f.Node("cancel").GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(f.Node("popupCanvas").ActiveSelf);
    }
}
