/// <summary>Checks on names from model files that become parts of file paths.</summary>
internal static class ModelFileNames
{
    /// <summary>
    /// True when the name can be joined to a flat folder without leaving it: no separators, no
    /// parent step, not rooted. Mesh and sprite files are flat in the resource folder.
    /// </summary>
    public static bool IsFlat(string name) =>
        name.Length > 0
        && name.IndexOfAny(['/', '\\', '\0']) < 0
        && name != ".." && name != "."
        && !Path.IsPathRooted(name);
}
