using Zelvo.Protocol.Pack;

namespace Zelvo.Server.Tests.Support;

/// <summary>A small content pack: a catalogue of every kind of record and a few files at their pack paths.</summary>
public static class TestPack
{
    /// <summary>Texts that look like SQL: they must be stored and returned exactly.</summary>
    public const string SqlCategory = "x'); DROP TABLE models;--";
    public const string SqlAuthor = "Robert'); DROP TABLE players;--";
    public const string SqlModel = "1' OR '1'='1";
    public const string SqlThemeText = "\"; DELETE FROM ledger WHERE ''='";
    public const string SqlCabinet = "柜' UNION SELECT token_hash FROM players --";

    public const int FreeModel = 1, AdModel = 2, PricedModel = 3, ExpensiveModel = 4, OrphanModel = 5;
    public const int PricedModelPrice = 30, ExpensiveModelPrice = 1000;
    public const int AuthorA = 1, AuthorB = 2;
    public const int BulkCategory = 3, BulkModels = 25, FirstBulkModel = 101;
    public const int CheapCabinet = 1, CheapCabinetPrice = 10, DearCabinet = 2, DearCabinetPrice = 50;

    public static ContentCatalogue Catalogue()
    {
        var models = new List<CatalogueModel>
        {
            Model(FreeModel, "小房子", 1, AuthorA, 1, UnlockKind.Free, 0),
            Model(AdModel, "风车", 1, AuthorA, 1, UnlockKind.RewardAd, 0),
            Model(PricedModel, "城堡", 1, AuthorB, 2, UnlockKind.Fragments, PricedModelPrice),
            Model(ExpensiveModel, "宫殿", 1, AuthorB, 2, UnlockKind.Fragments, ExpensiveModelPrice),
            Model(OrphanModel, SqlModel, 2, 0, 0, UnlockKind.Free, 0) with { Description = SqlThemeText },
        };
        for (int i = 0; i < BulkModels; i++)
            models.Add(Model(FirstBulkModel + i, "积木" + i, BulkCategory, AuthorA, 0, UnlockKind.Free, 0));
        return new ContentCatalogue
        {
            Generator = "test",
            Islands = [Island(1), Island(2)],
            Categories =
            [
                new() { Id = 1, Name = "建筑", PicturePath = "pictures/cates/1.png" },
                new() { Id = 2, Name = SqlCategory, PicturePath = "" },
                new() { Id = BulkCategory, Name = "大量", PicturePath = "" },
            ],
            Authors =
            [
                new() { Id = AuthorA, Name = "阿木", AvatarPath = "pictures/authors/1.png", Weibo = "amu", VideoPage = "https://zelvo.example/amu" },
                new() { Id = AuthorB, Name = SqlAuthor, AvatarPath = "" },
            ],
            Themes =
            [
                new() { Id = 1, Name = "田园", AuthorId = AuthorA, Description = "乡间小屋", PicturePath = "pictures/themes/1.png" },
                new() { Id = 2, Name = "古堡", AuthorId = AuthorB, Description = SqlThemeText, PicturePath = "pictures/themes/2.png" },
            ],
            Models = models,
            Cabinets =
            [
                new() { Id = CheapCabinet, Name = "木柜", Price = CheapCabinetPrice, PicturePath = "pictures/cabinets/1.png", CabinetPicturePath = "pictures/cabinets/1b.png" },
                new() { Id = DearCabinet, Name = SqlCabinet, Price = DearCabinetPrice, PicturePath = "pictures/cabinets/2.png", CabinetPicturePath = "" },
            ],
            Daily = new DailyChallengeSection { FirstDate = "2021-01-01", DidFormat = "yyyyMMdd" },
        };
    }

    static CatalogueModel Model(int id, string name, int cid, int author, int theme, UnlockKind unlock, int price) => new()
    {
        Id = id, Name = name, FileName = $"m{id}.mcd", CategoryId = cid, AuthorId = author, ThemeId = theme, Unlock = unlock,
        Price = price, PieceCount = 10 + id, McdPath = $"mcd/m{id}.mcd", PicturePath = $"pictures/models/{id}.png",
    };

    static CatalogueIsland Island(int n) => new()
    {
        Id = n, Name = "岛" + n,
        OpenPicture = $"pictures/islands/{n}_open.png", LockedPicture = $"pictures/islands/{n}_locked.png",
        FinishedPicture = $"pictures/islands/{n}_done.png",
        Stages = Enumerable.Range(1, 3).Select(s => new CatalogueStage
        {
            Number = s, ModelId = 1000 * n + s, Config = $"{n}/p{s:D2}", Name = $"关卡{s}", PieceCount = 8, Boss = s == 3,
            ManifestPath = $"korrowa/island/{n}/p{s:D2}.json", ContainerPath = $"korrowa/island/{n}/p{s:D2}.simx",
        }).ToList(),
    };

    /// <summary>Files of the pack folder, by pack path.</summary>
    public static readonly IReadOnlyDictionary<string, string> Files = new Dictionary<string, string>
    {
        ["dovrin/public/eyes/eye1.png"] = "png-eye",
        ["dovrin/public/MeshEncrypt/brick.mesh"] = "mesh-bytes",
        ["dovrin/public/package/start.json"] = "{\"name\":\"start\"}",
        ["korrowa/island/1/p01.json"] = "{\"stage\":1}",
        ["korrowa/island/1/p01.simx"] = "simx-bytes",
        ["korrowa/island/1/land_1.android"] = "archive-bytes",
        ["korrowa/island/1/share/finish.png"] = "share-png",
        ["pictures/stages/1/p01.png"] = "stage-png",
        ["pictures/models/1.png"] = "model-png",
        ["mcd/m1.mcd"] = "mcd-bytes",
    };

    /// <summary>Writes the pack under a new folder beside a file that must stay unreachable; returns the pack folder.</summary>
    public static string Write(string parent)
    {
        string pack = Path.Combine(parent, "pack");
        foreach (var (path, content) in Files)
        {
            string full = Path.Combine(pack, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, content);
        }
        Directory.CreateDirectory(Path.Combine(pack, "dovrin/public/package/empty"));
        File.WriteAllText(Path.Combine(pack, ContentCatalogue.FileName), CatalogueJson.Write(Catalogue()));
        File.WriteAllText(Path.Combine(parent, "secret.txt"), "outside the pack");
        return pack;
    }
}
