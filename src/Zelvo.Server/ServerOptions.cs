namespace Zelvo.Server;

/// <summary>Settings of one server instance. Every value has a working default for the embedded server.</summary>
public sealed class ServerOptions
{
    /// <summary>Folder of the SQLite file, the daily-challenge cache and other working files.</summary>
    public required string DataDir { get; init; }

    /// <summary>Folder of the content pack (resource tree, image tree, catalogue file).</summary>
    public required string PackDir { get; init; }

    /// <summary>PostgreSQL connection string; the SQLite file in <see cref="DataDir"/> is used when empty.</summary>
    public string? PostgresConnection { get; init; }

    public string ApiUrl { get; init; } = "http://127.0.0.1:0";
    public string ResourceUrl { get; init; } = "http://127.0.0.1:0";
    public string ImageUrl { get; init; } = "http://127.0.0.1:0";

    /// <summary>
    /// Address the clients use for the resource server and image host in answers, when it differs from the
    /// listening address (behind a proxy). Empty: the listening address.
    /// </summary>
    public string? PublicResourceUrl { get; init; }
    public string? PublicImageUrl { get; init; }

    /// <summary>Time zone of the server day (sign-in, daily challenges): an IANA or Windows id.</summary>
    public string TimeZone { get; init; } = "Asia/Shanghai";

    /// <summary>Clock of the server; tests replace it.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The one current activity; null for none.</summary>
    public ActivitySetting? Activity { get; init; } = ActivitySetting.Default;

    /// <summary>Newest game version and where to get it (desktop update check).</summary>
    public string LatestVersion { get; init; } = "1.0.0";
    public string UpdateUrl { get; init; } = "https://zelvo.example/download";

    /// <summary>Registrations allowed per client address per minute.</summary>
    public int RegistrationsPerMinute { get; init; } = 30;

    /// <summary>Reward claims (finish, ad, sign-in, daily finish) allowed per player per minute.</summary>
    public int RewardClaimsPerMinute { get; init; } = 240;

    /// <summary>Analytics events allowed per player per minute (the game sends one at start and one at quit).</summary>
    public int EventsPerMinute { get; init; } = 30;

    /// <summary>
    /// How long a player's row and model-list marks read by this instance are answered from its memory
    /// (<c>HotReads/PlayerReadCache</c>). This instance's own writes are seen at once; a change another instance
    /// sharing the database makes is seen here at most this long after it. Zero reads the store every time.
    /// </summary>
    public TimeSpan ReadCacheLifetime { get; init; } = DefaultReadCacheLifetime;

    public static readonly TimeSpan DefaultReadCacheLifetime = TimeSpan.FromSeconds(1);

    /// <summary>Largest accepted request body in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 8 * 1024;

    /// <summary>Also receives the server's log lines (tests read them).</summary>
    public Microsoft.Extensions.Logging.ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>Catalogue used instead of the pack's catalogue file (tests).</summary>
    public Zelvo.Protocol.Pack.ContentCatalogue? Catalogue { get; init; }
}

/// <summary>The current activity shown once per id on the island screen.</summary>
public sealed record ActivitySetting
{
    public int Id { get; init; }
    /// <summary>0 picture only, 1 calendar date, 2 web page, 3 app-store page.</summary>
    public int Type { get; init; }
    public string Link { get; init; } = "";
    public string Description { get; init; } = "";
    /// <summary>Picture paths on the image host.</summary>
    public string PicturePath { get; init; } = "";
    public string ButtonPath { get; init; } = "";

    /// <summary>Opens the calendar on the first daily challenge, with the content pack's activity poster and button.</summary>
    public static readonly ActivitySetting Default = new()
    {
        Id = 1,
        Type = 1,
        Link = "2021-1-1",
        Description = "从第一天的挑战开始吧",
        PicturePath = "pictures/activity/1.png",
        ButtonPath = "pictures/activity/1_button.png",
    };
}
