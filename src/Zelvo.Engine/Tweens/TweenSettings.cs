namespace Zelvo.Engine;

/// <summary>Chainable settings of tweens; each returns the tween itself.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.ease = ease; return t; }

    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.delay = Math.Max(0f, seconds); return t; }

    /// <summary>Number of loops (-1 endless) and how each new loop starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.loopType = loopType;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.relative = relative; return t; }

    /// <summary>Values are rounded to whole units.</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true) where T : Tween { t.snapping = snapping; return t; }

    /// <summary>Runs on real time instead of scaled time.</summary>
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : Tween { t.unscaled = unscaled; return t; }

    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }

    public static T OnUpdate<T>(this T t, Action callback) where T : Tween { t.onUpdate += callback; return t; }

    public static T OnComplete<T>(this T t, Action callback) where T : Tween { t.onComplete += callback; return t; }

}
