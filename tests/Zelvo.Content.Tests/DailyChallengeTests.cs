using System.Security.Cryptography;
using Zelvo.Content.Daily;
using Zelvo.Content.Models;
using Zelvo.Protocol.ModelFiles;
using Zelvo.Protocol.Pack;

namespace Zelvo.Content.Tests;

public class DailyChallengeTests
{
    [Fact]
    public void EveryVariantOfATemplateHasItsOwnChoices()
    {
        for (int t = 0; t < DailyDesigns.TemplateCount; t++)
        {
            var seen = new HashSet<string>();
            for (int i = 0; i < DailyDesigns.VariantCount(t); i++)
            {
                var (kind, choices, stand) = DailyDesigns.Describe(t, i);
                Assert.Equal(DailyDesigns.Kind(t), kind);
                Assert.True(seen.Add(string.Join(",", choices) + ":" + stand), $"{kind} variant {i} repeats");
            }
        }
    }

    [Fact]
    public void NoDesignRepeatsForTwentyFiveYears()
    {
        Assert.True(DailyDesigns.DistinctDays >= 25 * 365, $"only {DailyDesigns.DistinctDays} days");
        var seen = new HashSet<(int, int)>();
        for (int day = 0; day < DailyDesigns.DistinctDays; day++)
            Assert.True(seen.Add(DailyChallengeGenerator.Design(DailyChallengeGenerator.FirstDate.AddDays(day))), $"day {day} repeats a design");
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(7, 3)]
    [InlineData(864, 7)]
    [InlineData(1000, 1)]
    [InlineData(20736, 0)]
    public void ScrambleIsAPermutation(int n, int key)
    {
        var seen = new bool[n];
        for (int i = 0; i < n; i++)
        {
            int v = DailyChallengeGenerator.Scramble(i, n, key);
            Assert.InRange(v, 0, n - 1);
            Assert.False(seen[v], $"{v} hit twice");
            seen[v] = true;
        }
    }

    [Fact]
    public void NeighbouringDaysShowDifferentKinds()
    {
        for (int day = 0; day < 400; day++)
        {
            var a = DailyChallengeGenerator.Design(DailyChallengeGenerator.FirstDate.AddDays(day)).Template;
            var b = DailyChallengeGenerator.Design(DailyChallengeGenerator.FirstDate.AddDays(day + 1)).Template;
            Assert.NotEqual(a, b);
        }
    }

    /// <summary>What a model is made of, name aside: every brick's shape, colour, place and turn, every decal.</summary>
    static string Signature(BrickModel m) => string.Join("|", m.Pieces.Select(p =>
        string.Join(";", p.Bricks.Select(b => $"{b.Shape.Name},{b.Colour.Name},{b.X},{b.Y},{b.Z},{b.Turn}")) + "/" + string.Join(";", p.Decals.Select(d => d.Sprite + d.Position))));

    [Fact]
    public void ConsecutiveAndFarApartDatesGetDifferentModels()
    {
        var dates = Enumerable.Range(0, 120).Select(d => DailyChallengeGenerator.FirstDate.AddDays(d))
            .Concat([new DateOnly(2024, 2, 29), new DateOnly(2030, 6, 1), new DateOnly(2050, 12, 31)]).ToList();
        var signatures = dates.Select(d => Signature(DailyChallengeGenerator.Model(d))).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
    }

    [Fact]
    public void DifferentVariantsBuildDifferentModels()
    {
        // Variants spread over each template's whole range, with neighbours, so every parameter changes.
        for (int t = 0; t < DailyDesigns.TemplateCount; t++)
        {
            int n = DailyDesigns.VariantCount(t);
            var picks = Enumerable.Range(0, 30).Select(i => (int)((long)i * (n - 1) / 29)).Concat(Enumerable.Range(0, 30)).Distinct().ToList();
            var signatures = picks.Select(i => Signature(DailyDesigns.Build(t, i, "x"))).ToList();
            Assert.Equal(signatures.Count, signatures.Distinct().Count());
        }
    }

    [Fact]
    public void BuildWritesTheFourFilesOfADateDeterministically()
    {
        var date = new DateOnly(2023, 7, 14);
        var cipher = new MeshNameCipher("TestKey12", "0102030405060708");
        string a = Temp(), b = Temp();
        try
        {
            DailyChallengeGenerator.Build(date, a, cipher);
            DailyChallengeGenerator.Build(date, b, cipher);
            var files = Directory.EnumerateFiles(a, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(a, f).Replace('\\', '/')).Order().ToList();
            Assert.Equal(["dovrin/public/daily/20230714.json", "dovrin/public/daily/20230714.simx", "pictures/daily/20230714_done.png", "pictures/daily/20230714_open.png"], files);
            foreach (var f in files)
                Assert.Equal(SHA256.HashData(File.ReadAllBytes(Path.Combine(a, f))), SHA256.HashData(File.ReadAllBytes(Path.Combine(b, f))));
            var info = ModelInfoCodec.FromJson(File.ReadAllText(Path.Combine(a, files[0])));
            var model = DailyChallengeGenerator.Model(date);
            Assert.Equal(model.Pieces.Count, info.total);
            Assert.Equal(model.ShapeNames().Select(cipher.Encrypt), info.brickList);
            var container = ContainerCodec.ReadFile(Path.Combine(a, files[1]));
            Assert.Equal("20230714.simx", container.File.ModelName);
            Assert.Equal(model.Pieces.Count, container.File.TopLevelNodes.Count());
        }
        finally
        {
            Directory.Delete(a, true);
            Directory.Delete(b, true);
        }
    }

    [Fact]
    public void SectionPatternsMatchTheWrittenFiles()
    {
        var s = DailyChallengeGenerator.Section();
        var date = new DateOnly(2021, 1, 1);
        Assert.Equal("2021-01-01", s.FirstDate);
        Assert.Equal("dovrin/public/daily/20210101.json", DailyChallengeSection.Fill(s.ManifestPattern, date));
        Assert.Equal("pictures/daily/20210101_open.png", DailyChallengeSection.Fill(s.OpenPicturePattern, date));
    }

    [Fact]
    public void NoChallengeBeforeTheFirstDate() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyChallengeGenerator.Design(new DateOnly(2020, 12, 31)));

    internal static string Temp() => Path.Combine(Path.GetTempPath(), "zelvo-test-" + Guid.NewGuid().ToString("N"));
}
