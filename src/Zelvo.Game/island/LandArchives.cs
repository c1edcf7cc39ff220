using System.Globalization;
using Zelvo.Engine;

/// <summary>
/// Where island archives are found and kept: the packaged-assets folder first, then the resource folder,
/// which receives downloaded archives (the packaged folder belongs to the installation).
/// </summary>
public static class LandArchives
{
    public const string NOLAND_FILE = "noland.android";
    public const string NOLAND_TEMPLATE = "noland";

    public static string FileName(int land) => "land_" + land.ToString(CultureInfo.InvariantCulture) + ".android";

    public static string TemplateName(int land) => "land_" + land.ToString(CultureInfo.InvariantCulture);

    public static string PackagedFolder => WithSlash(AppFolders.PackagedDataPath);

    /// <summary>Downloaded archives, next to the other downloaded resources.</summary>
    public static string StoreFolder => Constants.GetResourcePath() + "island/";

    /// <summary>The archive file to open for island <paramref name="land"/> (-1 the placeholder): packaged, else stored.</summary>
    public static string LocalPath(int land)
    {
        string file = land == -1 ? NOLAND_FILE : FileName(land);
        string packaged = PackagedFolder + file;
        return File.Exists(packaged) ? packaged : StoreFolder + file;
    }

    /// <summary>Resource-server address of island <paramref name="land"/>'s archive.</summary>
    public static string DownloadUrl(int land) =>
        Constants.ISLAND_BASE_URL + land.ToString(CultureInfo.InvariantCulture) + "/" + FileName(land);

    /// <summary>
    /// Keeps a downloaded archive under its own recorded name. A name that is not a plain "….android" file name
    /// (it comes from the download) falls back to the name the lookup asks for. False (logged) when the write fails.
    /// </summary>
    public static bool Store(string archiveName, int requestedLand, byte[] data)
    {
        string name = IsPlainArchiveName(archiveName) ? archiveName : FileName(requestedLand);
        string path = StoreFolder + name;
        try
        {
            Directory.CreateDirectory(StoreFolder);
            string tmp = path + ".tmp";
            using (var file = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                file.Write(data, 0, data.Length);
                file.Flush();
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveLandArchive----------------path:" + path + "---error:" + e.Message);
            return false;
        }
    }

    public static bool IsPlainArchiveName(string? name) =>
        !string.IsNullOrEmpty(name) && name.EndsWith(".android", StringComparison.Ordinal)
        && Path.GetFileName(name) == name && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.StartsWith('.');

    private static string WithSlash(string path) =>
        path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar) ? path : path + "/";
}
