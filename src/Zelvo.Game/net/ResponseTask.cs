using System.Collections;

/// <summary>
/// A frame task whose last value is a <see cref="Response"/>; the value is also kept in
/// <see cref="Result"/> so that a caller that yielded the task can read it afterwards.
/// </summary>
public sealed class ResponseTask : IEnumerator
{
    private readonly IEnumerator inner;

    internal ResponseTask(Func<Action<Response>, IEnumerator> body)
    {
        inner = body(r => Result = r);
    }

    /// <summary>The outcome, set when the task has ended.</summary>
    public Response? Result { get; private set; }

    public object? Current => inner.Current;

    public bool MoveNext() => inner.MoveNext();

    public void Reset() => throw new NotSupportedException();
}
