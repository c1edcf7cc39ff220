/// <summary>
/// Synchronous publish/subscribe hub between screens that do not know each other.
/// Each event's chain is one multicast delegate whose type is fixed by its first listener;
/// a broadcast calls the chain read at its start, so changes made by listeners apply from the next one.
/// Main thread only.
/// </summary>
public static class EventCenter
{
    internal static readonly Dictionary<EventDefine, Delegate?> m_EventTable = new();

    private static void OnListenerAdding(EventDefine eventType, Delegate callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var existing))
        {
            m_EventTable.Add(eventType, null);
            existing = null;
        }
        if (existing != null && existing.GetType() != callBack.GetType())
        {
            throw new Exception(string.Format("尝试为事件{0}添加不同类型的委托，当前事件所对应的委托是{1}，要添加的委托类型为{2}",
                eventType, existing.GetType(), callBack.GetType()));
        }
    }

    private static void OnListenerRemoving(EventDefine eventType, Delegate callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var existing))
            throw new Exception(string.Format("移除监听错误：没有事件码{0}", eventType));
        if (existing == null)
            throw new Exception(string.Format("移除监听错误：事件{0}没有对应的委托", eventType));
        if (existing.GetType() != callBack.GetType())
        {
            throw new Exception(string.Format("移除监听错误：尝试为事件{0}移除不同类型的委托，当前委托类型为{1}，要移除的委托类型为{2}",
                eventType, existing.GetType(), callBack.GetType()));
        }
    }

    private static void OnListenerRemoved(EventDefine eventType)
    {
        if (m_EventTable.TryGetValue(eventType, out var existing) && existing == null)
            m_EventTable.Remove(eventType);
    }

    private static void Add(EventDefine eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = Delegate.Combine(m_EventTable[eventType], callBack);
    }

    private static void Remove(EventDefine eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerRemoving(eventType, callBack);
        // Delegate.Remove takes out the last equal listener (same target and method).
        m_EventTable[eventType] = Delegate.Remove(m_EventTable[eventType], callBack);
        OnListenerRemoved(eventType);
    }

    private static T? Chain<T>(EventDefine eventType) where T : Delegate
    {
        if (!m_EventTable.TryGetValue(eventType, out var d) || d == null) return null;
        return d as T ?? throw new Exception(string.Format("广播事件错误：事件{0}对应委托具有不同的类型", eventType));
    }

    public static void AddListener(EventDefine eventType, CallBack callBack) => Add(eventType, callBack);
    public static void AddListener<T>(EventDefine eventType, CallBack<T> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X>(EventDefine eventType, CallBack<T, X> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y>(EventDefine eventType, CallBack<T, X, Y> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y, Z>(EventDefine eventType, CallBack<T, X, Y, Z> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y, Z, W>(EventDefine eventType, CallBack<T, X, Y, Z, W> callBack) => Add(eventType, callBack);

    public static void RemoveListener(EventDefine eventType, CallBack callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T>(EventDefine eventType, CallBack<T> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X>(EventDefine eventType, CallBack<T, X> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y>(EventDefine eventType, CallBack<T, X, Y> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y, Z>(EventDefine eventType, CallBack<T, X, Y, Z> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y, Z, W>(EventDefine eventType, CallBack<T, X, Y, Z, W> callBack) => Remove(eventType, callBack);

    public static void Broadcast(EventDefine eventType) => Chain<CallBack>(eventType)?.Invoke();
    public static void Broadcast<T>(EventDefine eventType, T arg1) => Chain<CallBack<T>>(eventType)?.Invoke(arg1);
    public static void Broadcast<T, X>(EventDefine eventType, T arg1, X arg2) => Chain<CallBack<T, X>>(eventType)?.Invoke(arg1, arg2);
    public static void Broadcast<T, X, Y>(EventDefine eventType, T arg1, X arg2, Y arg3) => Chain<CallBack<T, X, Y>>(eventType)?.Invoke(arg1, arg2, arg3);
    public static void Broadcast<T, X, Y, Z>(EventDefine eventType, T arg1, X arg2, Y arg3, Z arg4) => Chain<CallBack<T, X, Y, Z>>(eventType)?.Invoke(arg1, arg2, arg3, arg4);
    public static void Broadcast<T, X, Y, Z, W>(EventDefine eventType, T arg1, X arg2, Y arg3, Z arg4, W arg5) => Chain<CallBack<T, X, Y, Z, W>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5);
}
