using Zelvo.Engine;

namespace Zelvo.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class TimeControllerTests : IDisposable
{
    private readonly EngineHarness engine = new();

    public void Dispose()
    {
        TimeController.Now = () => DateTime.Now;
        engine.Dispose();
    }

    private (TimeController, Text) Start(int h, int m, int s)
    {
        TimeController.Now = () => new DateTime(2026, 3, 4, h, m, s);
        var node = new SceneNode("Timer");
        var label = new SceneNode("Label", node).AddComponent<Text>();
        var timer = node.AddComponent<TimeController>();
        engine.Host.Step();
        return (timer, label);
    }

    [Theory]
    [InlineData(8, 30, 15, "15:29:45")]
    [InlineData(0, 0, 0, "24:00:00")]
    [InlineData(23, 0, 0, "01:00:00")]
    public void TheLabelStartsAtTheTimeLeftUntilMidnight(int h, int m, int s, string expected)
    {
        var (_, label) = Start(h, m, s);
        Assert.Equal(expected, label.text);
        Assert.Contains($"Current Date = {h}:{m}:{s}", engine.LogLines);
    }

    [Fact]
    public void TheCountRunsDownSecondBySecondAndStopsAtZero()
    {
        var (timer, label) = Start(23, 59, 58);
        var seen = new List<string> { label.text };
        for (int i = 0; i < 5; i++)
        {
            engine.Host.StepSeconds(1);
            if (seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(["00:00:02", "00:00:01", "00:00:00"], seen);
        Assert.Equal(-1, timer.showSeconds);
    }
}
