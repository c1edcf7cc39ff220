using System.Numerics;
using Kaspen;
using Zelvo.Engine;

/// <summary>
/// Shared constants, the process-wide fields screens hand to one another, and the four folders.
/// Preference keys, stored records, counters and addresses are in the other parts of this class.
/// </summary>
public static partial class Constants
{
    public const string TAG = "Dovrin---:";
    public const int CURRENT_ASSETS_VERSION = 1;
    public const int RESPONSE_CODE_SUCCESS = ResultCodes.RESPONSE_CODE_SUCCESS;
    public const int RESPONSE_CODE_EMPTY = ResultCodes.RESPONSE_CODE_EMPTY;
    public const int STATUS_DEFAULT = 0;
    public const int STATUS_PLAYING = 1;
    public const int STATUS_COMPLETE = 2;
    /// <summary>Seconds a file download may take.</summary>
    public const int REQUEST_TIME_OUT = 120;
    /// <summary>Retries of a failed file download after its first attempt.</summary>
    public const int RETRY_COUNT = 10;
    public const string WECHAT_PACKAGE_NAME = "com.tencent.mm";
    public const string WEIBO_PACKAGE_NAME = "com.sina.weibo";

    // Process-wide fields, in memory only.
    public static string currentPackageName = "";
    public static string ACTIVITY_DATE = "";
    public static Dictionary<string, Texture2D> textureMap = new();
    public static List<IslandInfo>? currentIslandInfo;

    /// <summary>One step of the island map's slide animation.</summary>
    public static Vector3 GetStandardVector() => new(2047, 1147, 0);

    /// <summary>The persistent data folder of the application; ends with "/".</summary>
    public static string GetRootPath() => WithSlash(AppFolders.PersistentDataPath);

    public static string GetImagePath() => GetRootPath() + "Image/";

    public static string GetResourcePath() => GetRootPath() + "Resource/";

    /// <summary>The public screenshot folder: on an Android layout derived from the image folder,
    /// on a desktop the user's Pictures folder + "Screenshots/".</summary>
    public static string GetSharePath() => SharePathFor(GetImagePath(), AppFolders.ShareFolder);

    internal static string SharePathFor(string imagePath, string desktopShareFolder)
    {
        int android = imagePath.IndexOf("Android", StringComparison.Ordinal);
        return android >= 0 ? imagePath[..android] + "Pictures/Screenshots/" : WithSlash(desktopShareFolder);
    }

    private static string WithSlash(string path) =>
        path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) ? path : path + "/";
}
