using System.Collections;

namespace Zelvo.Engine;

/// <summary>
/// A read-only window on a node's list whose foreach needs no allocation (an interface-typed list
/// boxes its enumerator on every loop, and the frame walks thousands of these).
/// </summary>
public readonly struct ReadOnlyView<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;
    public T this[int index] => items[index];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
