using System.Numerics;

namespace Zelvo.Engine;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T endValue;
    private readonly ValueOps<T> ops;
    private T from = default!;
    private T to = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration, ValueOps<T> ops, object? target)
        : base(duration, target)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
        this.ops = ops;
    }

    public T StartValue => from;
    public T EndValue => to;

    /// <summary>Uses this start value instead of reading the current one.</summary>
    public ValueTween<T> From(T start)
    {
        fixedStart = true;
        from = start;
        return this;
    }

    private bool fixedStart;

    protected override void Begin()
    {
        if (!fixedStart) from = getter();
        to = relative ? ops.Add(from, endValue) : endValue;
    }

    protected override void ApplyLoopTime(float localTime, int loopIndex)
    {
        var value = ops.Lerp(from, to, EasedProgress(localTime, loopIndex));
        setter(snapping ? ops.Snap(value) : value);
    }
}

/// <summary>Arithmetic a value tween needs for one value type.</summary>
internal sealed record ValueOps<T>(Func<T, T, float, T> Lerp, Func<T, T, T> Add, Func<T, T> Snap);

internal static class ValueOps
{
    public static readonly ValueOps<float> Float = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, MathF.Round);

    public static readonly ValueOps<Vector2> Vector2 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, Mathf.Round);

    public static readonly ValueOps<Vector3> Vector3 = new(
        (a, b, t) => a + (b - a) * t, (a, b) => a + b, Mathf.Round);

    public static readonly ValueOps<Color> Color = new(
        Engine.Color.LerpUnclamped,
        (a, b) => new Engine.Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
        c => c);

    public static readonly ValueOps<Quaternion> Quaternion = new(
        System.Numerics.Quaternion.Slerp, (a, b) => b * a, q => q);
}
