namespace Zelvo.Engine;

/// <summary>The clock of the current <see cref="GameLoop"/> (scaled and real time, frame count).</summary>
public static class Time
{
    private static FrameClock Clock => GameLoop.Current.Clock;

    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : (float)Clock.DeltaTime;

    /// <summary>Unscaled seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the loop started.</summary>
    public static float Now => (float)Clock.Time;

    /// <summary>Unscaled seconds since the loop started.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = Math.Max(0f, value);
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Largest scaled delta one frame may advance (longer stalls are cut).</summary>
    public static float MaximumDeltaTime
    {
        get => (float)Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static int FrameCount => Clock.FrameCount;
}

/// <summary>Clock state owned by one <see cref="GameLoop"/>; times kept in double to avoid drift.</summary>
public sealed class FrameClock
{
    public double DeltaTime { get; internal set; }
    public double UnscaledDeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public double RealTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double MaximumDeltaTime { get; set; } = 1.0 / 3.0;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    internal void Advance(double unscaled)
    {
        if (unscaled < 0 || double.IsNaN(unscaled)) unscaled = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        RealTime += unscaled;
        DeltaTime = Math.Min(unscaled, MaximumDeltaTime) * TimeScale;
        Time += DeltaTime;
    }
}
