using Zelvo.Engine;

namespace Zelvo.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelvo-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(folder, "prefs.json");

    public PreferencesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesOfEachTypeSurviveAFreshInstance()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("key_scores", 1250);
        prefs.SetFloat("volume", 0.35f);
        prefs.SetString("CurrentSignJson", "{\"did\":3,\"名\":\"碎片\"}");
        prefs.SetInt("key_start_scene", 2);
        prefs.DeleteKey("key_start_scene");

        var again = new Preferences(FilePath);
        Assert.Equal(1250, again.GetInt("key_scores"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("{\"did\":3,\"名\":\"碎片\"}", again.GetString("CurrentSignJson"));
        Assert.False(again.HasKey("key_start_scene"));
        Assert.Equal(7, again.GetInt("key_start_scene", 7));
    }

    [Fact]
    public void AKeyHoldsOneTypeAndOtherTypesReadAsDefault()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("k", 5);
        Assert.Equal(0f, prefs.GetFloat("k"));
        Assert.Equal("none", prefs.GetString("k", "none"));
        prefs.SetString("k", "text");
        Assert.Equal(-1, prefs.GetInt("k", -1));
        Assert.Equal("text", new Preferences(FilePath).GetString("k"));
        Assert.True(prefs.HasKey("k"));
        prefs.DeleteAll();
        Assert.False(new Preferences(FilePath).HasKey("k"));
    }

    [Fact]
    public void AWriteInterruptedBeforeTheRenameLeavesThePreviousFileWhole()
    {
        var prefs = new Preferences(FilePath);
        prefs.SetInt("level", 3);
        prefs.SetString("name", "before");
        var previous = File.ReadAllBytes(FilePath);

        string? orphan = null;
        prefs.BeforeRename = temp =>
        {
            orphan = temp;
            throw new IOException("power cut"); // the process dies between the write and the rename
        };
        prefs.SetInt("level", 4);

        Assert.NotNull(orphan);
        Assert.True(File.Exists(orphan));
        Assert.Contains("\"level\": 4", File.ReadAllText(orphan!));
        Assert.Equal(previous, File.ReadAllBytes(FilePath));
        var reloaded = new Preferences(FilePath);
        Assert.Equal(3, reloaded.GetInt("level"));
        Assert.Equal("before", reloaded.GetString("name"));
        Assert.Equal(4, prefs.GetInt("level")); // the running process still reads its newest value
    }

    [Fact]
    public void StaleTemporaryFilesAreCleanedAndCorruptFilesStartEmpty()
    {
        var stale = FilePath + ".tmp-old";
        File.WriteAllText(stale, "{ half written");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(FilePath, "{ not json");
        var prefs = new Preferences(FilePath);
        Assert.False(File.Exists(stale));
        Assert.False(prefs.HasKey("anything"));
        prefs.SetInt("a", 1);
        Assert.Equal(1, new Preferences(FilePath).GetInt("a"));
    }

    [Fact]
    public void PrefsFacadeLivesInTheHostsDataFolder()
    {
        using var host = new HeadlessHost();
        Prefs.SetInt("key_scores", 42);
        Assert.True(File.Exists(Path.Combine(host.DataFolder, Prefs.FileName)));
        Prefs.Reset();
        Assert.Equal(42, Prefs.GetInt("key_scores"));
    }
}
