using System.Numerics;
using Zelvo.Engine;
using Zelvo.Engine.Tests.Core;

namespace Zelvo.Engine.Tests.Tweening;

public sealed class PathTweenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static float Nearest(IEnumerable<Vector3> samples, Vector3 point) => samples.Min(s => Vector3.Distance(s, point));

    [Fact]
    public void RelativePathPassesThroughEveryPointAndEndsOnTheLast()
    {
        var node = new SceneNode("hand") { LocalPosition = new Vector3(100, 50, 0) };
        var offsets = new[] { Vector3.Zero, new Vector3(5, 10, 0), new Vector3(91, 371, 0), new Vector3(353, 633, 0) };
        var samples = new List<Vector3>();
        node.DoLocalPath(offsets, 1.5f).SetRelative().SetEase(Ease.Linear).OnUpdate(() => samples.Add(node.LocalPosition));
        host.StepSeconds(1.6, 1 / 600.0);

        foreach (var offset in offsets)
            Assert.True(Nearest(samples, new Vector3(100, 50, 0) + offset) < 1.5f, $"path misses {offset}");
        Assert.Equal(new Vector3(453, 683, 0), node.LocalPosition);
    }

    [Fact]
    public void PathIsSmoothAndTravelsAtEvenSpeed()
    {
        var points = new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(0, 10, 5) };
        var path = new CatmullRomPath(points);
        for (var i = 0; i < points.Length; i++) Approx.Equal(points[i], path.AtParameter(i));

        var steps = Enumerable.Range(0, 201).Select(i => path.AtFraction(i / 200f)).ToArray();
        var lengths = steps.Zip(steps.Skip(1), Vector3.Distance).ToArray();
        Assert.True(lengths.Max() < lengths.Average() * 1.2f, "uneven speed along the path");
        Assert.True(path.Length > 30f && path.Length < 40f);
    }

    [Fact]
    public void AbsoluteYoyoPathReturnsToItsStart()
    {
        var node = new SceneNode("hand") { LocalPosition = new Vector3(1, 1, 1) };
        var tween = node.DoLocalPath(new[] { new Vector3(4, 1, 1), new Vector3(4, 4, 1) }, 0.5f).SetLoops(2, LoopType.Yoyo);
        host.StepSeconds(0.5, 0.05);
        Approx.Equal(new Vector3(4, 4, 1), node.LocalPosition);
        host.StepSeconds(0.55, 0.05);
        Approx.Equal(new Vector3(1, 1, 1), node.LocalPosition);
        Assert.False(tween.IsActive);
        Assert.Equal(3, tween.Points.Count);
    }
}
