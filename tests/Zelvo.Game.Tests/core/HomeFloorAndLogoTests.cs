using Zelvo.Engine;

namespace Zelvo.Game.Tests.Core;

/// <summary>Where the floor model is copied from, and the logo's fade.</summary>
[Collection(EngineCollection.Name)]
public sealed class HomeFloorAndLogoTests
{
    [Theory]
    [InlineData(true, true, "packaged")]
    [InlineData(false, true, "pack")]
    [InlineData(false, false, null)]
    public async Task The_floor_model_comes_from_the_packaged_data_else_the_content_pack_and_is_marked_only_when_copied(
        bool packaged, bool inPack, string? expected)
    {
        await using var f = new HomeFixture();
        string assets = Path.Combine(f.Harness.Folder, "assets"), pack = Path.Combine(f.Harness.Folder, "pack");
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(pack);
        if (packaged) File.WriteAllText(Path.Combine(assets, FloorModel.FILE_NAME), "packaged");
        if (inPack) File.WriteAllText(Path.Combine(pack, FloorModel.FILE_NAME), "pack");
        AppFolders.OverridePackagedDataPath(assets);
        GameStartup.PackDir = pack;
        try
        {
            var home = f.Open();
            home.CopyResource();
            string copy = Constants.GetRootPath() + FloorModel.FILE_NAME;
            f.Harness.Pump(() => File.Exists(copy), expected == null ? 0.5 : 10);
            if (expected == null)
            {
                Assert.False(File.Exists(copy));
                Assert.Equal(Constants.DEFAULT_ASSETS_VERSION, Prefs.GetInt(Constants.KEY_ASSETS_VERSION, Constants.DEFAULT_ASSETS_VERSION));
                return;
            }
            Assert.True(f.Harness.Pump(() => Prefs.GetInt(Constants.KEY_ASSETS_VERSION) == Constants.CURRENT_ASSETS_VERSION));
            Assert.Equal(expected, File.ReadAllText(copy));

            // Copied once: a later start leaves the file alone.
            File.WriteAllText(copy, "kept");
            home.CopyResource();
            f.Harness.Pump(() => false, 0.3);
            Assert.Equal("kept", File.ReadAllText(copy));
        }
        finally
        {
            AppFolders.OverridePackagedDataPath(null);
        }
    }

    [Fact]
    public async Task The_logo_fades_in_over_a_second_and_reset_hides_it_at_once()
    {
        await using var f = new HomeFixture();
        var node = new SceneNode("Logo");
        var group = node.AddComponent<CanvasGroup>();
        var logo = node.AddComponent<LogoImageAlphaAni>();
        logo.reset();
        Assert.Equal(0f, group.Alpha);
        logo.FadeIn();
        f.Harness.Host.StepSeconds(0.5);
        Assert.InRange(group.Alpha, 0.2f, 0.95f);
        f.Harness.Host.StepSeconds(0.6);
        Assert.Equal(1f, group.Alpha, 3);
        logo.reset();
        Assert.Equal(0f, group.Alpha);
    }
}
