namespace Zelvo.Game.Tests.island;

/// <summary>The progress record and the stage-state rules, without a screen.</summary>
public sealed class LandProgressTests
{
    [Theory]
    [InlineData(null, false, 1, 0)]
    [InlineData("", false, 1, 0)]
    [InlineData("3_", false, 1, 0)]
    [InlineData("3_4", false, 3, 4)]
    [InlineData("1_5", false, 1, 5)]
    [InlineData("0_2", false, 1, 2)]
    [InlineData("-4_2", false, 1, 2)]
    [InlineData("12_10", false, 12, 10)]
    [InlineData("2_-1", false, 2, -1)]
    [InlineData("2_-1", true, 2, 0)]
    [InlineData("x_y", false, 1, 0)]
    public void The_record_reads_as_island_and_finished_stages(string? text, bool clamp, int land, int stage)
    {
        var p = LandProgress.Parse(text, clamp);
        Assert.Equal((land, stage), (p.NewestLand, p.CompleteStage));
    }

    [Theory]
    [InlineData(2, 3, 2, 6, 3)]
    [InlineData(3, 0, 1, 6, 7)]
    [InlineData(2, 3, 3, 6, 0)]
    public void Finished_stages_depend_on_the_island_shown(int newest, int cs, int shown, int normal, int expected) =>
        Assert.Equal(expected, new LandProgress(newest, cs).CompleteStageOn(shown, normal));

    [Theory]
    [InlineData(2, 7, 2, 6, true)]
    [InlineData(2, 6, 2, 6, false)]
    [InlineData(2, 2, 2, 6, false)]
    [InlineData(3, 0, 1, 6, true)]
    [InlineData(3, 0, 3, 6, false)]
    public void Moving_on_needs_an_earlier_or_a_finished_newest_island(int newest, int cs, int shown, int normal, bool allowed) =>
        Assert.Equal(allowed, new LandProgress(newest, cs).CanMoveOn(shown, normal));

    [Theory]
    [InlineData(1, 2, StageState.Finished)]
    [InlineData(2, 2, StageState.Finished)]
    [InlineData(3, 2, StageState.ToPlay)]
    [InlineData(4, 2, StageState.Locked)]
    [InlineData(1, 0, StageState.ToPlay)]
    [InlineData(9, 0, StageState.Locked)]
    public void A_stage_is_finished_to_play_or_locked(int stage, int cs, StageState state) =>
        Assert.Equal(state, LandProgress.StateOf(stage, cs));

    [Theory]
    [InlineData("level_3", 3)]
    [InlineData("level_12_gl", 12)]
    [InlineData("p_4_black", 4)]
    [InlineData("boss_black", 0)]
    [InlineData("alllevel", 0)]
    public void The_stage_number_comes_from_the_icon_name(string name, int stage) =>
        Assert.Equal(stage, LandProgress.StageNumberOf(name));

    [Theory]
    [InlineData(1, 5, 1, 2, true)]
    [InlineData(1, 5, 1, 6, false)]
    [InlineData(3, 0, 2, 7, true)]
    [InlineData(2, 0, 3, 1, false)]
    public void A_replay_is_a_stage_finished_before(int newest, int cs, int shown, int stage, bool replay) =>
        Assert.Equal(replay, new LandProgress(newest, cs).WasFinished(shown, stage));
}
