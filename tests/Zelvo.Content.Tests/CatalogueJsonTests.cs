using Zelvo.Protocol.Pack;

namespace Zelvo.Content.Tests;

public class CatalogueJsonTests
{
    [Fact]
    public void RoundTripKeepsRecordsAndUsesWireKeys()
    {
        var catalogue = new ContentCatalogue
        {
            Generator = "g1",
            Islands = [new CatalogueIsland { Id = 2, Name = "Isle", Stages = [new CatalogueStage { Number = 8, Config = "2/p08", Boss = true, PieceCount = 120 }] }],
            Models = [new CatalogueModel { Id = 7, Name = "Tower", Unlock = UnlockKind.Fragments, Price = 30, PicturePath = "pictures/models/tower.png" }],
            Daily = new DailyChallengeSection { FirstDate = "2021-01-01", ManifestPattern = "dovrin/public/daily/{did}.json" },
        };
        string json = CatalogueJson.Write(catalogue);
        Assert.Contains("\"scid\": 7", json);
        Assert.Contains("\"sctype\": 4", json);
        Assert.Contains("\"iid\": 2", json);
        var back = CatalogueJson.Read(json);
        Assert.Equal("2/p08", back.Islands[0].Stages[0].Config);
        Assert.True(back.Islands[0].Stages[0].Boss);
        Assert.Equal(UnlockKind.Fragments, back.Models[0].Unlock);
        Assert.Equal(30, back.Models[0].Price);
        Assert.Equal("2021-01-01", back.Daily.FirstDate);
    }

    [Theory]
    [InlineData(2021, 1, 1, 20210101)]
    [InlineData(2021, 12, 31, 20211231)]
    [InlineData(2024, 2, 29, 20240229)]
    public void DidIsTheDateAsNumberAndMapsBack(int y, int m, int d, int did)
    {
        var date = new DateOnly(y, m, d);
        Assert.Equal(did, DailyChallengeSection.DidOf(date));
        Assert.Equal(date, DailyChallengeSection.DateOf(did));
        Assert.Equal($"daily/{did}.json", DailyChallengeSection.Fill("daily/{did}.json", date));
    }

    [Theory]
    [InlineData(20210230)]
    [InlineData(20211301)]
    [InlineData(20210100)]
    [InlineData(0)]
    [InlineData(-20210101)]
    [InlineData(int.MaxValue)]
    public void InvalidDidHasNoDate(int did) => Assert.Null(DailyChallengeSection.DateOf(did));
}
