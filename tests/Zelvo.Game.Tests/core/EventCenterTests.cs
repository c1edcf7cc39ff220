using System.Numerics;

namespace Zelvo.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class EventCenterTests : IDisposable
{
    private readonly List<string> calls = [];

    public EventCenterTests() => Clear();
    public void Dispose() => Clear();

    private static void Clear()
    {
        foreach (var e in new[] { EventDefine.StoreItemDrag, EventDefine.RefreshScore, EventDefine.LevelComplete, EventDefine.RefreshMine })
            EventCenter.m_EventTable.Remove(e);
    }

    private void OnScore() => calls.Add("score");
    private void OnOther() => calls.Add("other");
    private void OnLevel(int scid) => calls.Add("level " + scid);
    private void OnDrag(int phase, int index, Vector2 pos) => calls.Add($"drag {phase} {index} {pos.X},{pos.Y}");

    [Fact]
    public void BroadcastWithoutListenersDoesNothing()
    {
        EventCenter.Broadcast(EventDefine.RefreshScore);
        Assert.False(EventCenter.m_EventTable.ContainsKey(EventDefine.RefreshScore));
    }

    [Fact]
    public void ListenersAreCalledInOrderWithTheirArguments()
    {
        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        EventCenter.AddListener(EventDefine.RefreshScore, OnOther);
        EventCenter.AddListener<int, int, Vector2>(EventDefine.StoreItemDrag, OnDrag);
        EventCenter.AddListener<int>(EventDefine.LevelComplete, OnLevel);

        EventCenter.Broadcast(EventDefine.RefreshScore);
        EventCenter.Broadcast(EventDefine.StoreItemDrag, 1, 4, new Vector2(10, 20));
        EventCenter.Broadcast(EventDefine.LevelComplete, 77);

        Assert.Equal(["score", "other", "drag 1 4 10,20", "level 77"], calls);
    }

    [Fact]
    public void AddingAListenerOfAnotherTypeFailsAndKeepsTheExistingOne()
    {
        EventCenter.AddListener<int, int, Vector2>(EventDefine.StoreItemDrag, OnDrag);

        var error = Assert.ThrowsAny<Exception>(() => EventCenter.AddListener<int>(EventDefine.StoreItemDrag, OnLevel));

        Assert.StartsWith("尝试为事件StoreItemDrag添加不同类型的委托", error.Message);
        Assert.Contains(typeof(CallBack<int, int, Vector2>).ToString(), error.Message);
        Assert.EndsWith(typeof(CallBack<int>).ToString(), error.Message);
        EventCenter.Broadcast(EventDefine.StoreItemDrag, 0, 2, Vector2.Zero);
        Assert.Equal(["drag 0 2 0,0"], calls);
    }

    [Fact]
    public void RemoveFailuresNameTheEventAndLeaveTheChain()
    {
        var missing = Assert.ThrowsAny<Exception>(() => EventCenter.RemoveListener(EventDefine.RefreshMine, OnScore));
        Assert.Equal("移除监听错误：没有事件码RefreshMine", missing.Message);

        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        var wrongType = Assert.ThrowsAny<Exception>(() => EventCenter.RemoveListener<int>(EventDefine.RefreshScore, OnLevel));
        Assert.Equal(string.Format("移除监听错误：尝试为事件RefreshScore移除不同类型的委托，当前委托类型为{0}，要移除的委托类型为{1}",
            typeof(CallBack), typeof(CallBack<int>)), wrongType.Message);

        EventCenter.Broadcast(EventDefine.RefreshScore);
        Assert.Equal(["score"], calls);
    }

    [Fact]
    public void RemovingTheLastListenerDeletesTheEntrySoAnotherArityCanFollow()
    {
        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        EventCenter.RemoveListener(EventDefine.RefreshScore, OnScore);
        Assert.False(EventCenter.m_EventTable.ContainsKey(EventDefine.RefreshScore));

        EventCenter.AddListener<int>(EventDefine.RefreshScore, OnLevel);
        EventCenter.Broadcast(EventDefine.RefreshScore, 3);
        Assert.Equal(["level 3"], calls);
    }

    [Fact]
    public void TheSameListenerTwiceIsCalledTwiceAndRemovingOnceLeavesOne()
    {
        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        EventCenter.AddListener(EventDefine.RefreshScore, OnOther);
        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        EventCenter.Broadcast(EventDefine.RefreshScore);
        Assert.Equal(["score", "other", "score"], calls);

        calls.Clear();
        EventCenter.RemoveListener(EventDefine.RefreshScore, OnScore);
        EventCenter.Broadcast(EventDefine.RefreshScore);
        // The last occurrence goes; the first one keeps its place before OnOther.
        Assert.Equal(["score", "other"], calls);
    }

    [Fact]
    public void BroadcastWithOtherArgumentsFailsAndCallsNobody()
    {
        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        var error = Assert.ThrowsAny<Exception>(() => EventCenter.Broadcast(EventDefine.RefreshScore, 1));
        Assert.Equal("广播事件错误：事件RefreshScore对应委托具有不同的类型", error.Message);
        Assert.Empty(calls);
    }

    [Fact]
    public void ListenerChangesDuringABroadcastApplyFromTheNextOne()
    {
        void AddsAnother()
        {
            calls.Add("adds");
            EventCenter.AddListener(EventDefine.RefreshScore, OnOther);
        }
        EventCenter.AddListener(EventDefine.RefreshScore, AddsAnother);
        EventCenter.Broadcast(EventDefine.RefreshScore);
        Assert.Equal(["adds"], calls);
        EventCenter.RemoveListener(EventDefine.RefreshScore, AddsAnother);
        EventCenter.Broadcast(EventDefine.RefreshScore);
        Assert.Equal(["adds", "other"], calls);
    }

    [Fact]
    public void AListenerErrorStopsTheListenersAfterIt()
    {
        void Throws() => throw new InvalidOperationException("boom");
        EventCenter.AddListener(EventDefine.RefreshScore, OnScore);
        EventCenter.AddListener(EventDefine.RefreshScore, Throws);
        EventCenter.AddListener(EventDefine.RefreshScore, OnOther);
        Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(EventDefine.RefreshScore));
        Assert.Equal(["score"], calls);
    }
}
