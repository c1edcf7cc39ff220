using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.play;

[Collection(EngineCollection.Name)]
public sealed class CompleteControllerTests
{
    private sealed class RecordingHost : IHostActivity
    {
        public readonly List<object?[]> Calls = [];
        public void Call(string method, params object?[] args) => Calls.Add([method, .. args]);
        public T Call<T>(string method, params object?[] args) => default!;
    }

    [Theory]
    [InlineData("error", false, 0, "")]
    [InlineData("iOSError", false, 0, "广告加载错误")]
    [InlineData("reward-granted", true, CompleteController.AD_WATCHED, "")]
    public void An_advert_answer_submits_only_when_it_carries_a_reward(string info, bool submits, int submitType, string toast)
    {
        using var f = new GameScreenFixture();
        var game = f.Open(1, 1, 1);
        var panel = game.complete!;
        panel.Show(20, 1001);
        Assert.Equal("20", panel.compNum.Content);
        Assert.True(panel.comp.ActiveSelf);
        Assert.False(panel.doub.ActiveSelf);
        panel.OnAdReward(info);
        Assert.Equal(submits, game.IsLoading);
        Assert.Equal(submitType, panel.submitType);
        f.Harness.Host.Step(3);
        if (toast.Length > 0) Assert.Equal(toast, game.toast!.info!.Content);
        else Assert.False(game.toast!.isShowing);
    }

    [Fact]
    public void The_reward_advert_is_asked_of_the_host_for_the_panel_node()
    {
        using var f = new GameScreenFixture();
        var game = f.Open(1, 1, 1);
        var host = new RecordingHost();
        game.complete!.activity = host;
        game.complete.ShowRewardAd();
        var call = Assert.Single(host.Calls);
        Assert.Equal(new object?[] { HostActivity.SHOW_REWARD_AD, game.complete.Node.Name, HostActivity.ON_AD_REWARD, 0 }, call);
    }

    [Fact]
    public void Closing_without_the_advert_closes_the_panel_when_the_server_cannot_be_reached()
    {
        using var f = new GameScreenFixture();
        var game = f.Open(1, 1, 1);
        Constants.SetHosts("http://127.0.0.1:9", "http://127.0.0.1:9", "http://127.0.0.1:9");
        var panel = game.complete!;
        panel.Show(20, 1001);
        panel.Close();
        Assert.Equal(CompleteController.AD_NO_WATCHED, panel.submitType);
        Assert.True(f.Harness.Pump(() => !panel.Node.ActiveSelf, 15));
    }
}
