using Zelvo.Engine;
using Zelvo.Game.Tests.Core;

namespace Zelvo.Game.Tests.island;

/// <summary>Island archives: the local copy, the download and its stored copy, and the placeholder island.</summary>
[Collection(EngineCollection.Name)]
public sealed class LandArchiveTests
{
    private static string Url(int land) => "/korrowa/island/" + land + "/land_" + land + ".android";

    [Fact]
    public void A_missing_island_is_downloaded_kept_under_its_own_name_and_opened_locally_next_time()
    {
        using var f = new IslandScreenFixture("4_0");
        f.Served[Url(4)] = TestIsland.Bytes(4);
        f.Open();
        f.ShowIsland(4);
        Assert.Equal(1, f.Server.CountFor(Url(4)));
        Assert.True(File.Exists(LandArchives.StoreFolder + "land_4.android"));
        Assert.Equal(4, f.Level.GetCompleteStage());
        Assert.True(f.Main.btn_share.GetComponent<Button>()!.Interactable);

        f.Level.ReleaseLand(f.Level.currentLand!);
        f.Harness.Host.Step();
        f.ShowIsland(4);
        Assert.Equal(1, f.Server.CountFor(Url(4)));
    }

    [Fact]
    public void A_downloaded_archive_whose_own_name_is_a_path_is_kept_under_the_requested_name()
    {
        using var f = new IslandScreenFixture("6_0");
        f.Served[Url(6)] = TestIsland.Bytes(6, archiveName: "../../outside.android");
        f.Open();
        f.ShowIsland(6);
        Assert.True(File.Exists(LandArchives.StoreFolder + "land_6.android"));
        Assert.False(File.Exists(Path.GetFullPath(LandArchives.StoreFolder + "../../outside.android")));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(200)]
    public void An_island_that_cannot_be_had_shows_the_placeholder(int status)
    {
        using var f = new IslandScreenFixture("5_0");
        if (status == 200) f.Served[Url(5)] = "not an archive"u8.ToArray();
        f.Open();
        f.Level.NextLandBtn!.SetActive(true);
        f.ShowIsland(5);
        Assert.Contains("noland", f.Level.currentLand!.Name);
        Assert.Equal(0, f.Level.currentLandNum);
        Assert.Equal(-1, f.Level.GetCompleteStage());
        Assert.False(f.Main.btn_share.GetComponent<Button>()!.Interactable);
        Assert.False(f.Level.NextLandBtn.ActiveSelf);
        Assert.False(File.Exists(LandArchives.StoreFolder + "land_5.android"));
        // The placeholder was written once, so later it opens like any stored island.
        Assert.True(File.Exists(LandArchives.StoreFolder + LandArchives.NOLAND_FILE));
    }

    [Fact]
    public void Island_minus_one_opens_the_placeholder_directly()
    {
        using var f = new IslandScreenFixture();
        f.Open();
        f.ShowIsland(-1);
        Assert.Contains("noland", f.Level.currentLand!.Name);
        Assert.DoesNotContain(f.Server.Received, r => r.Path.StartsWith("/korrowa/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_island_lies_under_the_seven_nodes_drawn_over_it()
    {
        using var f = new IslandScreenFixture();
        f.Open();
        TestIsland.Store(1);
        var land = f.ShowIsland(1);
        var root = f.Level.Node;
        Assert.Equal(root.ChildCount - LevelLoad.NODES_OVER_LAND, land.SiblingIndex);
        Assert.Equal(["island", "bottomBg", "tlUI", "train", "alllevelbg"], land.Children.Take(5).Select(c => c.Name));
        Assert.Equal(new[] { "landTitle", "TitleMenu", "IslandBar", "StageMenu", "SharePanel", "Panels", "NextLandBtn" },
            root.Children.Skip(land.SiblingIndex + 1).Select(c => c.Name));
        Assert.False(land.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(new System.Numerics.Vector2(0, 65), land.GetChild(0).RectTransform().AnchoredPosition);
    }
}
