using System.Numerics;
using Zelvo.Engine;
using Zelvo.Engine.Tests.Core;

namespace Zelvo.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SceneNode node = new("target");

    public void Dispose() => host.Dispose();

    // Frames of 0.05 s: a 1 s tween ends on frame 20 after its creation.
    private void Seconds(double s) => host.StepSeconds(s, 0.05);

    public static TheoryData<string> NodeTweens => new() { "move", "local move", "scale", "rotate", "local rotate" };

    [Theory]
    [MemberData(nameof(NodeTweens))]
    public void NodeTweensReachTheirEndValues(string kind)
    {
        var parent = new SceneNode("p") { LocalPosition = new Vector3(10, 0, 0), LocalEulerAngles = new Vector3(0, 30, 0) };
        node.SetParent(parent, worldPositionStays: false);
        var end = new Vector3(3, -2, 40);
        var completed = 0;
        Tween t = kind switch
        {
            "move" => node.DoMove(end, 1f),
            "local move" => node.DoLocalMove(end, 1f),
            "scale" => node.DoScale(end, 1f),
            "rotate" => node.DoRotate(end, 1f),
            _ => node.DoLocalRotate(end, 1f),
        };
        t.OnComplete(() => completed++);
        Seconds(0.5);
        Assert.True(t.IsActive);
        Seconds(0.6);
        Assert.False(t.IsActive);
        Assert.Equal(1, completed);
        switch (kind)
        {
            case "move": Approx.Equal(end, node.Position); break;
            case "local move": Assert.Equal(end, node.LocalPosition); break;
            case "scale": Assert.Equal(end, node.LocalScale); break;
            case "rotate": Approx.SameRotation(Euler.ToQuaternion(end), node.Rotation); break;
            default: Approx.SameRotation(Euler.ToQuaternion(end), node.LocalRotation); break;
        }
    }

    [Fact]
    public void DefaultEaseIsOutQuadOnTheEngineClock()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 100f, 1f);
        Seconds(0.5);
        Approx.Equal(75f, value, 0.01f);
        Time.TimeScale = 0.5f;
        Seconds(0.5); // a quarter second of game time: 0.75 s into the tween
        Approx.Equal(100f * Easing.Evaluate(Ease.OutQuad, 0.75f), value, 0.01f);
    }

    [Fact]
    public void OutBackOvershootsTheEndValueAndSettlesOnIt()
    {
        node.LocalPosition = Vector3.Zero;
        var xs = new List<float>();
        node.DoLocalMoveX(100f, 1f).SetEase(Ease.OutBack).OnUpdate(() => xs.Add(node.LocalPosition.X));
        host.StepSeconds(1.1, 0.01);
        Assert.InRange(xs.Max(), 105f, 111f);
        Assert.Equal(100f, node.LocalPosition.X);
    }

    [Fact]
    public void RotationBeyond360TurnsAllTheWayRound()
    {
        var yaws = new List<float>();
        node.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => yaws.Add(node.LocalEulerAngles.Y));
        Seconds(0.5);
        Approx.Equal(180f, node.LocalEulerAngles.Y, 0.1f);
        Seconds(0.6);
        Approx.SameRotation(System.Numerics.Quaternion.Identity, node.LocalRotation);

        var fast = new SceneNode("fast");
        fast.DoLocalRotate(new Vector3(0, 350, 0), 1f).SetEase(Ease.Linear);
        Seconds(0.5);
        Approx.Equal(355f, fast.LocalEulerAngles.Y, 0.1f); // the short way, backwards through 355
    }

    [Fact]
    public void UnscaledTweensIgnoreTimeScale()
    {
        var value = 0f;
        Time.TimeScale = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Seconds(0.5);
        Approx.Equal(0.5f, value, 0.01f);
    }

    [Fact]
    public void ColourAndVectorTweensInterpolateEveryChannel()
    {
        var colour = Color.White;
        var v2 = Vector2.Zero;
        Tweens.To(() => colour, c => colour = c, new Color(1, 0, 0, 0), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(4, -8), 1f).SetEase(Ease.Linear);
        Seconds(0.5);
        Approx.Equal(0.5f, colour.G, 0.01f);
        Approx.Equal(0.5f, colour.A, 0.01f);
        Approx.Equal(1f, colour.R);
        Approx.Equal(new Vector3(2, -4, 0), new Vector3(v2, 0));
        Seconds(0.6);
        Assert.Equal(new Color(1, 0, 0, 0), colour);
    }

    [Fact]
    public void DelayHoldsTheStartUntilItPasses()
    {
        node.LocalPosition = new Vector3(1, 0, 0);
        var t = node.DoLocalMove(new Vector3(5, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Seconds(0.25);
        node.LocalPosition = new Vector3(3, 0, 0); // the start value is read when the delay is over
        Seconds(0.5);
        Approx.Equal(new Vector3(3.5f, 0, 0), node.LocalPosition, 0.02f);
        Seconds(1);
        Assert.Equal(new Vector3(5, 0, 0), node.LocalPosition);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void RelativeAndSnapping()
    {
        node.LocalPosition = new Vector3(0, 10, 0);
        var seen = new List<Vector3>();
        node.DoLocalMove(new Vector3(0, 30, 0), 1f).SetRelative().SetSnapping().OnUpdate(() => seen.Add(node.LocalPosition));
        Seconds(1.1);
        Assert.Equal(new Vector3(0, 40, 0), node.LocalPosition);
        Assert.True(seen.Count > 10);
        Assert.All(seen, p => Assert.Equal(MathF.Round(p.Y), p.Y));
    }

    [Fact]
    public void YoyoLoopsGoThereAndBack()
    {
        var value = 0f;
        var samples = new List<float>();
        var t = Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() => samples.Add(value));
        Seconds(0.5);
        Approx.Equal(10f, value, 0.01f);
        Seconds(0.25);
        Approx.Equal(5f, value, 0.01f);
        Seconds(0.3);
        Assert.Equal(0f, value);
        Assert.False(t.IsActive);
        var turn = samples.IndexOf(samples.Max());
        Assert.True(samples.Take(turn).Zip(samples.Skip(1)).All(p => p.First <= p.Second));
        Assert.True(samples.Skip(turn).Zip(samples.Skip(turn + 1)).All(p => p.First >= p.Second));
    }

    [Fact]
    public void RestartLoopsAndEndlessLoops()
    {
        var restart = 0f;
        var endless = 0f;
        var completes = 0;
        Tweens.To(() => restart, v => restart = v, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => completes++);
        var forever = Tweens.To(() => endless, v => endless = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completes += 100);
        Seconds(0.75);
        Approx.Equal(5f, restart, 0.01f);
        Seconds(0.8);
        Assert.Equal(10f, restart);
        Assert.Equal(1, completes);
        Seconds(30);
        Assert.True(forever.IsActive);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void KillWithAndWithoutCompleting()
    {
        var a = 0f;
        var b = 0f;
        var calls = new List<string>();
        var ta = Tweens.To(() => a, v => a = v, 10f, 1f).OnComplete(() => calls.Add("a"));
        var tb = Tweens.To(() => b, v => b = v, 10f, 1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => calls.Add("b"));
        Seconds(0.25);
        var aAtKill = a;
        ta.Kill();
        tb.Kill(complete: true);
        Seconds(1);
        Assert.Equal(aAtKill, a);
        Assert.Equal(10f, b); // three yoyo loops end at the end value
        Assert.Equal(new[] { "b" }, calls);
        Assert.False(ta.IsActive);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void KillByTargetAndIsTweening()
    {
        var other = new SceneNode("other");
        node.DoLocalMove(new Vector3(1, 1, 1), 1f);
        node.DoScale(2f, 1f);
        other.DoScale(3f, 1f);
        Assert.True(Tweens.IsTweening(node));
        Assert.Equal(2, Tweens.Kill(node));
        Assert.False(Tweens.IsTweening(node));
        Assert.True(Tweens.IsTweening(other));
        Seconds(1.1);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.Equal(new Vector3(3), other.LocalScale);
    }

    [Fact]
    public void DestroyedTargetKillsTheTweenWithoutCallbacks()
    {
        var calls = 0;
        var t = node.DoLocalMove(new Vector3(5, 0, 0), 1f).OnUpdate(() => calls++).OnComplete(() => calls += 1000);
        Seconds(0.2);
        var before = calls;
        SceneNode.DestroyImmediate(node);
        Seconds(2);
        Assert.Equal(before, calls);
        Assert.False(t.IsActive);
        t.Kill(complete: true);
        Assert.Equal(before, calls);
    }

    [Fact]
    public void PauseAndPlay()
    {
        var value = 0f;
        var t = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).Pause();
        Seconds(0.5);
        Assert.Equal(0f, value);
        Assert.True(t.IsPaused);
        t.Play();
        Seconds(0.5);
        Approx.Equal(0.5f, value, 0.01f);
    }

    [Fact]
    public void TweensStartOnTheFrameAfterTheyAreMade()
    {
        var value = 0f;
        var comp = node.AddComponent<Scene.Host>();
        Tween? t = null;
        comp.StartTask(Make());
        System.Collections.IEnumerator Make()
        {
            yield return null;
            t = Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear);
        }
        host.Step(1, 0.05); // the task makes the tween during this frame
        Assert.NotNull(t);
        Assert.Equal(0f, value);
        host.Step(1, 0.05);
        Approx.Equal(0.5f, value, 0.001f);
    }

    [Fact]
    public void ValueTweenHandsEveryValueToTheCallback()
    {
        var seen = new List<float>();
        Tweens.Value(2f, 4f, 0.5f, seen.Add).SetEase(Ease.Linear);
        Seconds(0.6);
        Assert.Equal(4f, seen[^1]);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First < p.Second));
        Assert.InRange(seen[0], 2f, 2.5f);
    }
}
