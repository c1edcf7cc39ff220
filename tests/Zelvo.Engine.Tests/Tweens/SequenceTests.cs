using System.Numerics;
using Zelvo.Engine;
using Zelvo.Engine.Tests.Core;

namespace Zelvo.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private void Seconds(double s) => host.StepSeconds(s, 0.05);

    private static ValueTween<float> Linear(Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(get, set, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void AppendRunsInTurnJoinRunsTogether()
    {
        float a = 0, b = 0, c = 0;
        var events = new List<string>();
        var seq = Tweens.Sequence()
            .Append(Linear(() => a, v => a = v, 1, 1f).OnComplete(() => events.Add("a")))
            .Join(Linear(() => b, v => b = v, 1, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add($"callback a={a} c={c}"))
            .Append(Linear(() => c, v => c = v, 1, 1f));
        seq.OnComplete(() => events.Add("sequence"));
        Assert.Equal(2.5f, seq.Duration);

        Seconds(0.5);
        Approx.Equal(0.5f, a, 0.01f);
        Approx.Equal(1f, b, 0.01f);
        Assert.Equal(0f, c);
        Seconds(1.0);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "a", "callback a=1 c=0" }, events);
        Seconds(0.5);
        Approx.Equal(0.5f, c, 0.01f);
        Seconds(0.6);
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "a", "callback a=1 c=0", "sequence" }, events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void APausedSequenceWaitsForPlay()
    {
        var t = 0f;
        var seq = Tweens.Sequence().Pause();
        seq.Join(Linear(() => t, v => t = v, 1, 1f));
        Seconds(1);
        Assert.Equal(0f, t);
        seq.Play();
        Seconds(0.5);
        Approx.Equal(0.5f, t, 0.01f);
    }

    [Fact]
    public void LoopingSequencesRestartTheirTweensAndCallbacks()
    {
        var x = 0f;
        var calls = 0;
        Tweens.Sequence()
            .Append(Linear(() => x, v => x = v, 10, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        Seconds(0.75);
        Approx.Equal(5f, x, 0.01f);
        Assert.Equal(1, calls);
        Seconds(1);
        Assert.Equal(3, calls);
        Assert.Equal(10f, x);
    }

    [Fact]
    public void InsertPlacesAtATimeAndKillStopsChildren()
    {
        var x = 0f;
        var node = new SceneNode("n");
        var seq = Tweens.Sequence().Insert(0.5f, node.DoLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear));
        seq.Insert(0f, Linear(() => x, v => x = v, 1, 2f));
        Seconds(0.25);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        Seconds(0.5);
        Approx.Equal(new Vector3(0.25f, 0, 0), node.LocalPosition, 0.01f);
        seq.Kill();
        var held = x;
        Seconds(1);
        Assert.Equal(held, x);
        Assert.False(Tweens.IsTweening(node));
    }

    [Fact]
    public void ATweenBelongsToOneSequence()
    {
        var x = 0f;
        var t = Linear(() => x, v => x = v, 1, 1f);
        Tweens.Sequence().Append(t);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t));
    }
}
