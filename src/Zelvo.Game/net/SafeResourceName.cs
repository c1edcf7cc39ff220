/// <summary>
/// Guards the names that come from manifests and server answers before they become paths:
/// a name must stay inside its folder. Flat names (sprites, meshes) hold no separator; a config
/// name may hold the one island sub-folder ("3/p05").
/// </summary>
public static class SafeResourceName
{
    // A file name longer than this cannot be created on common file systems (255 bytes, minus an extension).
    public const int MAX_NAME_BYTES = 240;

    public static bool IsSafeFlatName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (System.Text.Encoding.UTF8.GetByteCount(name) > MAX_NAME_BYTES) return false;
        if (name is "." or "..") return false;
        foreach (char c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c)) return false;
        }
        return !name.EndsWith(' ') && !name.EndsWith('.');
    }

    public static bool IsSafeConfigName(string? config)
    {
        if (string.IsNullOrEmpty(config)) return false;
        int slash = config.IndexOf('/');
        if (slash < 0) return IsSafeFlatName(config);
        return IsSafeFlatName(config[..slash]) && IsSafeFlatName(config[(slash + 1)..]);
    }

    /// <summary>folder + name + extension, or null when the name is refused or the path would leave the folder.</summary>
    public static string? Combine(string folder, string? name, string extension, bool allowSubFolder)
    {
        bool ok = allowSubFolder ? IsSafeConfigName(name) : IsSafeFlatName(name);
        if (!ok) return null;
        string path = folder + name + extension;
        string root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal) ? path : null;
    }
}
