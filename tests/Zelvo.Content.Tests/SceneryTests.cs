using System.IO.Compression;
using System.Text.Json.Nodes;
using Zelvo.Content.Bricks;
using Zelvo.Content.Models.Designs;
using Zelvo.Content.Render;
using Zelvo.Content.Scenery;

namespace Zelvo.Content.Tests;

/// <summary>The archive of island 1 built once from small stand-in stage pictures.</summary>
public sealed class SceneryArchiveFixture
{
    public IslandDef Island { get; } = ModelSets.Islands[0];
    public byte[] Archive { get; }

    public SceneryArchiveFixture()
    {
        var stand = Island.Stages.Select(_ =>
        {
            var img = new RgbaImage(16, 16);
            Array.Fill(img.Pixels, new System.Numerics.Vector4(1, 0, 0, 1));
            return img;
        }).ToList();
        Archive = IslandScenery.Archive(Island, stand);
    }
}

public class SceneryTests(SceneryArchiveFixture fixture) : IClassFixture<SceneryArchiveFixture>
{
    static Dictionary<string, byte[]> Entries(byte[] zip, out List<string> order)
    {
        using var archive = new ZipArchive(new MemoryStream(zip), ZipArchiveMode.Read);
        order = archive.Entries.Select(e => e.FullName).ToList();
        return archive.Entries.ToDictionary(e => e.FullName, e =>
        {
            using var s = e.Open();
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            return ms.ToArray();
        });
    }

    static IEnumerable<JsonObject> Nodes(JsonObject node) =>
        new[] { node }.Concat((node["children"] as JsonArray ?? []).OfType<JsonObject>().SelectMany(Nodes));

    [Fact]
    public void ArchiveHoldsItsManifestItsTemplateAndExactlyThePicturesItNames()
    {
        var files = Entries(fixture.Archive, out var order);
        Assert.Equal("archive.json", order[0]);
        var manifest = JsonNode.Parse(files["archive.json"])!.AsObject();
        Assert.Equal("zelvo-asset-archive", (string?)manifest["format"]);
        Assert.Equal(1, (int?)manifest["version"]);
        Assert.Equal("land_1.android", (string?)manifest["name"]);
        Assert.Equal(["land_1"], manifest["templates"]!.AsArray().Select(n => (string)n!));

        var root = JsonNode.Parse(files["templates/land_1.json"])!.AsObject();
        Assert.Equal("land_1", (string?)root["name"]);
        var named = Nodes(root).SelectMany(n => n["components"]!.AsArray().OfType<JsonObject>())
            .SelectMany(c => new[] { c["sprite"]?["picture"], c["pressedSprite"]?["picture"] })
            .Where(p => p != null).Select(p => (string)p!).ToHashSet();
        var stored = files.Keys.Where(k => k.StartsWith("pictures/", StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(stored.Order(), named.Order());
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G'];
        Assert.All(stored, p => Assert.Equal(png, files[p].Take(4)));
    }

    [Fact]
    public void EveryNodeIsOnTheUiLayerWithARectTransformFirst()
    {
        var files = Entries(fixture.Archive, out _);
        var root = JsonNode.Parse(files["templates/land_1.json"])!.AsObject();
        foreach (var node in Nodes(root))
        {
            Assert.Equal(5, (int?)node["layer"]);
            Assert.Equal("RectTransform", (string?)node["components"]![0]!["type"]);
        }
        // The root fills the canvas, as the island screen expects of it.
        var rect = root["components"]![0]!.AsObject();
        Assert.Equal([0f, 0f], rect["anchorMin"]!.AsArray().Select(v => (float)v!));
        Assert.Equal([1f, 1f], rect["anchorMax"]!.AsArray().Select(v => (float)v!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void StagePadsAreFlatLandJoinedByThePath(int island)
    {
        var plan = IslandPlans.For(island);
        var terrain = new IslandTerrain(plan);
        Assert.Equal(ModelSets.Islands[island - 1].Stages.Count, terrain.PadTops.Count);
        foreach (var (x, z, boss) in plan.Pads)
        {
            int r = boss ? 3 : 2;
            int level = terrain.Level(x, z);
            Assert.True(level >= 1, $"pad at {x},{z} stands on the beach or the sea");
            for (int i = x - r; i < x + r; i++)
                for (int k = z - r; k < z + r; k++) Assert.Equal(level, terrain.Level(i, k));
        }
        Assert.Equal(terrain.PadTops.Count - 1, terrain.PathLegs.Count);
        foreach (var leg in terrain.PathLegs)
        {
            Assert.NotEmpty(leg);
            // Consecutive points of a leg are close: the path has no gap where it left the land.
            for (int i = 1; i < leg.Count; i++)
                Assert.True(System.Numerics.Vector2.Distance(new(leg[i].X, leg[i].Z), new(leg[i - 1].X, leg[i - 1].Z)) < 3 * BrickUnits.Stud);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TerrainKeepsOnlyBricksSomeoneCanSeeAndNoTwoShareSpace(int island)
    {
        var terrain = new IslandTerrain(IslandPlans.For(island));
        // A solid island of this size would need thousands of bricks; the hidden inside is left out.
        Assert.InRange(terrain.Bricks.Count, 300, 1500);
        var cells = new HashSet<(int, int, int)>();
        foreach (var b in terrain.Bricks)
            for (int i = 0; i < b.SizeX; i++)
                for (int k = 0; k < b.SizeZ; k++)
                    for (int y = 0; y < b.Shape.HeightPlates; y++)
                        Assert.True(cells.Add((b.X + i, b.Y + y, b.Z + k)), $"{b.Shape.Name} at {b.X},{b.Y},{b.Z} overlaps another brick");
    }
}
