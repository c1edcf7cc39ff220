namespace Zelvo.Server.Files;

/// <summary>
/// Maps a request path onto a file under one root folder, refusing anything that could leave it:
/// "..", empty or dot segments, backslashes, control characters, links and directories.
/// </summary>
public sealed class PackFiles(string root)
{
    readonly string root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;

    /// <summary>The file's full path for a "/"-separated relative path, or null.</summary>
    public string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative.Length > 512) return null;
        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.StartsWith('.')) return null;
            if (segment.Any(ch => ch == '\\' || ch == ':' || char.IsControl(ch))) return null;
        }
        string full = Path.GetFullPath(Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
        var info = new FileInfo(full);
        if (!info.Exists || info.LinkTarget != null) return null;
        // No link anywhere between the root and the file.
        for (var dir = info.Directory; dir != null && dir.FullName.Length + 1 > root.Length; dir = dir.Parent)
            if (dir.LinkTarget != null) return null;
        return full;
    }
}
