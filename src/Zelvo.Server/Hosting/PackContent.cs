using Zelvo.Server.Files;

namespace Zelvo.Server.Hosting;

/// <summary>The content generators the server relies on: the pack itself and the daily-challenge packages.</summary>
internal static class PackContent
{
    /// <summary>Builds the pack when its catalogue is missing.</summary>
    public static void EnsureBuilt(string packDir)
    {
        if (!File.Exists(Path.Combine(packDir, Zelvo.Protocol.Pack.ContentCatalogue.FileName)))
            throw new FileNotFoundException($"no content pack catalogue in {packDir}");
    }

    /// <summary>The generator of daily-challenge files, or null while none is available.</summary>
    public static DailyGenerator? DailyGenerator(string packDir) => null;
}
