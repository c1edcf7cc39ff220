using System.Runtime.CompilerServices;

// The engine has one current game loop per process (GameLoop.Current, Time, Prefs), so tests that
// create a HeadlessHost must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Zelvo.Engine.Tests.Core;

internal static class TestDataFolder
{
    /// <summary>Keeps logs and preferences of tests out of the user's real data folder.</summary>
    [ModuleInitializer]
    internal static void Isolate()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zelvo-engine-tests-" + Environment.ProcessId);
        AppFolders.OverridePersistentDataPath(dir);
    }
}
