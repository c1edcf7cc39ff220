namespace Zelvo.Server.Tests.Support;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    DateTimeOffset now = start;

    /// <summary>Midday in Shanghai on 2026-12-23.</summary>
    public static ManualClock Default() => new(new DateTimeOffset(2026, 12, 23, 4, 0, 0, TimeSpan.Zero));

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
