using Zelvo.Engine;

/// <summary>Distribution channel of the build.</summary>
public enum PackVersion
{
    CHANNEL_HUAWEI = 0,
    CHANNEL_360 = 1,
    CHANNEL_ALI = 2,
    CHANNEL_YINGYONGBAO = 3,
    CHANNEL_BAIDU = 4,
    CHANNEL_XIAOMI = 5,
    CHANNEL_OPPO = 6,
}

/// <summary>Reads the channel from the build's settings.</summary>
public static class PackVersions
{
    public const string SETTING_PACK_VERSION = "packVersion";

    /// <summary>The setting by name ("CHANNEL_XIAOMI") or number; absent or unknown gives the first channel.</summary>
    public static PackVersion FromSettings() => Parse(AppSettings.Get(SETTING_PACK_VERSION, ""));

    public static PackVersion Parse(string? text)
    {
        if (Enum.TryParse<PackVersion>(text?.Trim(), ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        if (!string.IsNullOrWhiteSpace(text)) Log.Warn("PackVersion---unknown channel:" + text);
        return PackVersion.CHANNEL_HUAWEI;
    }
}
