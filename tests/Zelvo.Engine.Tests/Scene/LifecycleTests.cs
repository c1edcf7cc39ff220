using Zelvo.Engine;

namespace Zelvo.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> journal = Recorder.Journal = new();

    public void Dispose() => host.Dispose();

    private Recorder Add(SceneNode node)
    {
        return node.AddComponent<Recorder>();
    }

    [Fact]
    public void CallbacksRunInFrameOrder()
    {
        var node = new SceneNode("n");
        Add(node);
        Assert.Equal(new[] { "n:Awake", "n:OnEnable" }, journal);
        journal.Clear();

        host.Step(1, 0.02);
        Assert.Equal(new[] { "n:Start", "n:FixedUpdate", "n:Update", "n:LateUpdate" }, journal);
        journal.Clear();

        SceneNode.Destroy(node);
        host.Step(1, 0.001);
        Assert.Equal(new[] { "n:Update", "n:LateUpdate", "n:OnDisable", "n:OnDestroy" }, journal);
    }

    [Theory]
    [InlineData(0.1, 1, 5)]
    [InlineData(0.01, 10, 5)]
    [InlineData(0.05, 3, 7)]
    [InlineData(0.015, 4, 3)]
    public void FixedStepsFollowTheClockInWholeSteps(double dt, int frames, int expectedSteps)
    {
        Add(new SceneNode("n"));
        host.Step(frames, dt);
        Assert.Equal(expectedSteps, journal.Count(e => e == "n:FixedUpdate"));
    }

    [Fact]
    public void InactiveNodesWakeOnFirstActivation()
    {
        var parent = new SceneNode("p");
        parent.SetActive(false);
        var child = new SceneNode("c", parent);
        Add(child);
        host.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, journal);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:OnDisable", "c:OnEnable" }, journal);
    }

    [Fact]
    public void DisabledComponentsAreSkippedButTheirAwakeStillRuns()
    {
        var node = new SceneNode("n");
        var r = Add(node);
        r.Enabled = false;
        Assert.False(r.IsActiveAndEnabled);
        host.Step(3);
        Assert.Equal(new[] { "n:Awake", "n:OnEnable", "n:OnDisable" }, journal);
        r.Enabled = true;
        host.Step(1, 0.001); // too short for a fixed step
        Assert.Equal(new[] { "n:OnEnable", "n:Start", "n:Update", "n:LateUpdate" }, journal.Skip(3));
    }

    [Fact]
    public void AFailingComponentDoesNotStopTheOthers()
    {
        var bad = Add(new SceneNode("bad"));
        bad.OnUpdateAction = () => throw new InvalidOperationException("boom");
        Add(new SceneNode("good"));
        host.Step(2);
        Assert.Equal(2, journal.Count(e => e == "good:Update"));
        Assert.Equal(2, journal.Count(e => e == "good:LateUpdate"));
    }

    [Fact]
    public void ComponentsAddedDuringUpdateStartNextFrame()
    {
        var node = new SceneNode("n");
        var spawner = Add(node);
        spawner.OnUpdateAction = () =>
        {
            spawner.OnUpdateAction = null;
            Add(new SceneNode("late"));
        };
        host.Step();
        Assert.DoesNotContain("late:Update", journal);
        Assert.Contains("late:Awake", journal);
        host.Step();
        Assert.Contains("late:Start", journal);
        Assert.Contains("late:Update", journal);
    }

    [Fact]
    public void DestroyedComponentIsRemovedAtEndOfFrame()
    {
        var node = new SceneNode("n");
        var r = Add(node);
        SceneNode.Destroy(r);
        Assert.Same(r, node.GetComponent<Recorder>());
        host.Step();
        Assert.Null(node.GetComponent<Recorder>());
        Assert.True(r.IsDestroyed);
        Assert.Equal("n:OnDestroy", journal[^1]);
    }
}
