using Zelvo.Content.Daily;
using Zelvo.Content.Pack;
using Zelvo.Server.Files;

namespace Zelvo.Server.Hosting;

/// <summary>The content generators the server relies on: the pack itself and the daily-challenge packages.</summary>
internal static class PackContent
{
    /// <summary>Builds the pack when it is missing or out of date (a no-op for a current pack).</summary>
    public static void EnsureBuilt(string packDir) => ContentPack.EnsureBuilt(packDir);

    /// <summary>Writes one date's daily-challenge files at their pack paths.</summary>
    public static DailyGenerator DailyGenerator => DailyChallengeGenerator.BuildAsync;
}
