using Rl = Raylib_cs.Raylib;

namespace Zelvo.Engine.Raylib;

/// <summary>raylib prints every load at info level; keep only its warnings.</summary>
internal static class RaylibLog
{
    private static bool quiet;

    public static void Quiet()
    {
        if (quiet) return;
        quiet = true;
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    }
}
