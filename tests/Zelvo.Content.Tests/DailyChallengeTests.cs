using System.Security.Cryptography;
using Zelvo.Content.Daily;
using Zelvo.Content.Models;
using Zelvo.Protocol.ModelFiles;
using Zelvo.Protocol.Pack;

namespace Zelvo.Content.Tests;

public class DailyChallengeTests
{
    [Fact]
    public void EveryDesignIndexNamesADifferentModelDescription()
    {
        var seen = new HashSet<string>();
        for (int i = 0; i < DailyDesigns.Count; i++)
        {
            var (kind, choices, stand) = DailyDesigns.Describe(i);
            Assert.True(seen.Add(kind + ":" + string.Join(",", choices) + ":" + stand), $"index {i} repeats");
        }
        Assert.True(DailyDesigns.Count > 20000, $"only {DailyDesigns.Count} designs");
    }

    [Fact]
    public void DatesPickDistinctDesignsForAsManyDaysAsThereAreDesigns()
    {
        var seen = new HashSet<int>();
        for (int day = 0; day < DailyDesigns.Count; day++)
            Assert.True(seen.Add(DailyChallengeGenerator.DesignIndex(DailyChallengeGenerator.FirstDate.AddDays(day))), $"day {day} repeats a design");
    }

    /// <summary>What a model is made of, name aside: every brick's shape, colour, place and turn, every decal.</summary>
    static string Signature(BrickModel m) => string.Join("|", m.Pieces.Select(p =>
        string.Join(";", p.Bricks.Select(b => $"{b.Shape.Name},{b.Colour.Name},{b.X},{b.Y},{b.Z},{b.Turn}")) + "/" + string.Join(";", p.Decals.Select(d => d.Sprite + d.Position))));

    [Fact]
    public void ConsecutiveAndFarApartDatesGetDifferentModels()
    {
        var dates = Enumerable.Range(0, 60).Select(d => DailyChallengeGenerator.FirstDate.AddDays(d))
            .Concat([new DateOnly(2024, 2, 29), new DateOnly(2030, 6, 1), new DateOnly(2050, 12, 31)]).ToList();
        var signatures = dates.Select(d => Signature(DailyChallengeGenerator.Model(d))).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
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
        Assert.Throws<ArgumentOutOfRangeException>(() => DailyChallengeGenerator.DesignIndex(new DateOnly(2020, 12, 31)));

    internal static string Temp() => Path.Combine(Path.GetTempPath(), "zelvo-test-" + Guid.NewGuid().ToString("N"));
}
