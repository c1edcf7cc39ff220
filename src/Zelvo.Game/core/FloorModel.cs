/// <summary>
/// Where the floor tile model ships. The packaged data folder holds it when a build copies it there;
/// otherwise the content pack of the embedded server (the desktop's packaged content) has it.
/// </summary>
public static class FloorModel
{
    public const string FILE_NAME = "Floor.mcd";

    /// <summary>Full path of the packaged floor model, or null when no copy ships.</summary>
    public static string? SourcePath()
    {
        string packaged = Path.GetFullPath(Path.Combine(Zelvo.Engine.AppFolders.PackagedDataPath, FILE_NAME));
        if (File.Exists(packaged)) return packaged;
        if (GameStartup.PackDir is { } pack)
        {
            string inPack = Path.GetFullPath(Path.Combine(pack, FILE_NAME));
            if (File.Exists(inPack)) return inPack;
        }
        return null;
    }
}
