using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Creates and controls tweens on the current loop.</summary>
public static class Tweens
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter, setter, endValue, duration, ValueOps.Float, null);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(getter, setter, endValue, duration, ValueOps.Vector2, null);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(getter, setter, endValue, duration, ValueOps.Vector3, null);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(getter, setter, endValue, duration, ValueOps.Color, null);

    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(getter, setter, endValue, duration, ValueOps.Quaternion, null);

    /// <summary>A tween of a float from one value to another, handed to <paramref name="onValue"/> each frame.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var current = from;
        return To(() => current, v => { current = v; onValue(v); }, to, duration).From(from);
    }

    public static Sequence Sequence() => new();

    /// <summary>A tween that does nothing for <paramref name="seconds"/> and then completes (a timer).</summary>
    public static ValueTween<float> Delay(float seconds) => Value(0f, 1f, seconds, static _ => { }).SetEase(Ease.Linear);

    /// <summary>Kills every tween of the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var count = 0;
        foreach (var t in GameLoop.Current.Tweens.WithTarget(target).ToArray())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>True when the target has an active tween (paused ones included).</summary>
    public static bool IsTweening(object target) => GameLoop.Current.Tweens.WithTarget(target).Any();

    public static int KillAll(bool complete = false)
    {
        var all = GameLoop.Current.Tweens.All().ToArray();
        foreach (var t in all) t.Kill(complete);
        return all.Length;
    }

    public static int PauseAll(object target)
    {
        var list = GameLoop.Current.Tweens.WithTarget(target).ToArray();
        foreach (var t in list) t.Pause();
        return list.Length;
    }

    public static int PlayAll(object target)
    {
        var list = GameLoop.Current.Tweens.WithTarget(target).ToArray();
        foreach (var t in list) t.Play();
        return list.Length;
    }
}
