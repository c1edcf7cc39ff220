namespace Zelvo.Server.Api;

/// <summary>The server's day in its configured time zone, and Unix time for stored rows.</summary>
public sealed class ServerClock(TimeProvider time, TimeZoneInfo zone)
{
    public static ServerClock Create(ServerOptions options) => new(options.Clock, FindZone(options.TimeZone));

    /// <summary>The zone by id; the default zone works without the system's time-zone data (it has no daylight saving).</summary>
    static TimeZoneInfo FindZone(string id)
    {
        if (id == TimeZoneInfo.Local.Id) return TimeZoneInfo.Local;
        try { return TimeZoneInfo.FindSystemTimeZoneById(id); }
        catch (TimeZoneNotFoundException) when (id == "Asia/Shanghai")
        {
            return TimeZoneInfo.CreateCustomTimeZone(id, TimeSpan.FromHours(8), id, id);
        }
    }

    public long UnixNow => time.GetUtcNow().ToUnixTimeSeconds();

    public DateOnly Today => DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(time.GetUtcNow(), zone).DateTime);

    /// <summary>Whole days since 0001-01-01 of the server's today.</summary>
    public int DayNumber => Today.DayNumber;
}
