using System.Text.Json.Serialization;

namespace Zelvo.Protocol.Pack;

// The catalogue of a content pack ("catalogue.json" at the pack root): everything the
// server seeds its store from. Paths are relative to the pack root with "/" separators;
// the server turns them into addresses of its resource server or image host. JSON keys
// follow the web API's field names where a field has one.

/// <summary>Root of "catalogue.json".</summary>
public sealed record ContentCatalogue
{
    public const string FileName = "catalogue.json";

    /// <summary>Version stamp of the generator that wrote the pack.</summary>
    [JsonPropertyName("generator")] public string Generator { get; init; } = "";

    /// <summary>Config name of the model preloaded at start-up; its manifest also lies under "dovrin/public/package/".</summary>
    [JsonPropertyName("starter")] public string StarterConfig { get; init; } = "";

    /// <summary>Path of the floor tile model ("Floor.mcd").</summary>
    [JsonPropertyName("floor")] public string FloorPath { get; init; } = "";

    [JsonPropertyName("islands")] public List<CatalogueIsland> Islands { get; init; } = [];
    [JsonPropertyName("categories")] public List<CatalogueCategory> Categories { get; init; } = [];
    [JsonPropertyName("authors")] public List<CatalogueAuthor> Authors { get; init; } = [];
    [JsonPropertyName("themes")] public List<CatalogueTheme> Themes { get; init; } = [];
    [JsonPropertyName("models")] public List<CatalogueModel> Models { get; init; } = [];
    [JsonPropertyName("cabinets")] public List<CatalogueCabinet> Cabinets { get; init; } = [];
    [JsonPropertyName("daily")] public DailyChallengeSection Daily { get; init; } = new();
}

/// <summary>One island with its stages (the last one is the boss stage).</summary>
public sealed record CatalogueIsland
{
    /// <summary>Island number, from 1.</summary>
    [JsonPropertyName("iid")] public int Id { get; init; }
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    /// <summary>Picture shown while the island is open (island state 1).</summary>
    [JsonPropertyName("iopic")] public string OpenPicture { get; init; } = "";
    /// <summary>Picture shown while the island is locked (island state 0).</summary>
    [JsonPropertyName("ilpic")] public string LockedPicture { get; init; } = "";
    /// <summary>Picture shown once the island is finished (island state 2).</summary>
    [JsonPropertyName("ifpic")] public string FinishedPicture { get; init; } = "";
    /// <summary>Share picture shown once every stage is finished ("korrowa/island/N/share/finish.png").</summary>
    [JsonPropertyName("shareFinish")] public string ShareFinishPicture { get; init; } = "";
    [JsonPropertyName("stages")] public List<CatalogueStage> Stages { get; init; } = [];
}

/// <summary>One stage of an island: a model package on the resource server.</summary>
public sealed record CatalogueStage
{
    /// <summary>Stage number on its island, from 1.</summary>
    [JsonPropertyName("stage")] public int Number { get; init; }
    /// <summary>Model id reported when the stage is finished.</summary>
    [JsonPropertyName("scid")] public int ModelId { get; init; }
    /// <summary>Config name, "{island}/p{stage:D2}".</summary>
    [JsonPropertyName("config")] public string Config { get; init; } = "";
    [JsonPropertyName("sname")] public string Name { get; init; } = "";
    /// <summary>Number of pieces (direct children of the model root).</summary>
    [JsonPropertyName("tcount")] public int PieceCount { get; init; }
    [JsonPropertyName("boss")] public bool Boss { get; init; }
    /// <summary>Manifest path ("korrowa/island/{config}.json").</summary>
    [JsonPropertyName("manifest")] public string ManifestPath { get; init; } = "";
    /// <summary>Container path ("korrowa/island/{config}.simx").</summary>
    [JsonPropertyName("container")] public string ContainerPath { get; init; } = "";
    /// <summary>Picture of the finished model.</summary>
    [JsonPropertyName("purl")] public string PicturePath { get; init; } = "";
    /// <summary>Share picture offered after this stage ("korrowa/island/N/share/{stage}.png").</summary>
    [JsonPropertyName("share")] public string SharePicturePath { get; init; } = "";
}

/// <summary>A model category of the catalogue.</summary>
public sealed record CatalogueCategory
{
    [JsonPropertyName("cid")] public int Id { get; init; }
    [JsonPropertyName("cname")] public string Name { get; init; } = "";
    [JsonPropertyName("purl")] public string PicturePath { get; init; } = "";
}

/// <summary>An author of catalogue models.</summary>
public sealed record CatalogueAuthor
{
    [JsonPropertyName("uid")] public int Id { get; init; }
    [JsonPropertyName("uname")] public string Name { get; init; } = "";
    /// <summary>Avatar picture path; empty when the author has none.</summary>
    [JsonPropertyName("upic")] public string AvatarPath { get; init; } = "";
    [JsonPropertyName("udesc")] public string Description { get; init; } = "";
    [JsonPropertyName("bili")] public string VideoPage { get; init; } = "";
    [JsonPropertyName("weibo")] public string Weibo { get; init; } = "";
}

/// <summary>A theme: a series of models by one author.</summary>
public sealed record CatalogueTheme
{
    [JsonPropertyName("mtid")] public int Id { get; init; }
    [JsonPropertyName("mtname")] public string Name { get; init; } = "";
    /// <summary>Author uid.</summary>
    [JsonPropertyName("uid")] public int AuthorId { get; init; }
    [JsonPropertyName("mtdesc")] public string Description { get; init; } = "";
    /// <summary>Cover picture path.</summary>
    [JsonPropertyName("purl")] public string PicturePath { get; init; } = "";
}

/// <summary>How a catalogue model is unlocked (the web API's `sctype`).</summary>
public enum UnlockKind
{
    Free = 0,
    RewardAd = 3,
    Fragments = 4,
}

/// <summary>A catalogue model: one MCD file for the free-building screen.</summary>
public sealed record CatalogueModel
{
    [JsonPropertyName("scid")] public int Id { get; init; }
    [JsonPropertyName("sname")] public string Name { get; init; } = "";
    /// <summary>File name of the model ("{key}.mcd").</summary>
    [JsonPropertyName("fname")] public string FileName { get; init; } = "";
    [JsonPropertyName("cid")] public int CategoryId { get; init; }
    [JsonPropertyName("mtid")] public int ThemeId { get; init; }
    [JsonPropertyName("auid")] public int AuthorId { get; init; }
    [JsonPropertyName("sctype")] public UnlockKind Unlock { get; init; }
    /// <summary>Price in fragments; meaningful when <see cref="Unlock"/> is Fragments.</summary>
    [JsonPropertyName("sprice")] public int Price { get; init; }
    /// <summary>Number of pieces (top-level parts).</summary>
    [JsonPropertyName("tcount")] public int PieceCount { get; init; }
    /// <summary>Path of the MCD file on the image host.</summary>
    [JsonPropertyName("mcd")] public string McdPath { get; init; } = "";
    /// <summary>Path of the model's picture on the image host (its address is the model's `purl`).</summary>
    [JsonPropertyName("purl")] public string PicturePath { get; init; } = "";
    [JsonPropertyName("scdesc")] public string Description { get; init; } = "";
}

/// <summary>A display-cabinet kind offered for sale.</summary>
public sealed record CatalogueCabinet
{
    [JsonPropertyName("cbid")] public int Id { get; init; }
    [JsonPropertyName("cbname")] public string Name { get; init; } = "";
    [JsonPropertyName("cbscore")] public int Price { get; init; }
    /// <summary>Picture of the cabinet kind in the shop.</summary>
    [JsonPropertyName("purl")] public string PicturePath { get; init; } = "";
    /// <summary>Picture of the (empty) cabinet itself.</summary>
    [JsonPropertyName("cbpurl")] public string CabinetPicturePath { get; init; } = "";
}

/// <summary>
/// How the daily challenge of a date is made: one package per date from <see cref="FirstDate"/> on,
/// generated on demand (the pack holds none of them). Path patterns contain "{did}".
/// </summary>
public sealed record DailyChallengeSection
{
    /// <summary>First date that has a challenge, "yyyy-MM-dd".</summary>
    [JsonPropertyName("firstDate")] public string FirstDate { get; init; } = "";
    /// <summary>How the challenge id is formed from the date: "yyyyMMdd" as a number.</summary>
    [JsonPropertyName("didFormat")] public string DidFormat { get; init; } = "";
    /// <summary>Manifest path pattern on the resource server (its address is the day's `curl`).</summary>
    [JsonPropertyName("manifest")] public string ManifestPattern { get; init; } = "";
    /// <summary>Container path pattern on the resource server (its address is the day's `surl`).</summary>
    [JsonPropertyName("container")] public string ContainerPattern { get; init; } = "";
    /// <summary>Picture of a finished day on the image host (`bpic`).</summary>
    [JsonPropertyName("bpic")] public string FinishedPicturePattern { get; init; } = "";
    /// <summary>Picture of an open day on the image host (`spic`).</summary>
    [JsonPropertyName("spic")] public string OpenPicturePattern { get; init; } = "";

    /// <summary>The challenge id of a date (yyyyMMdd as a number, e.g. 20210315).</summary>
    public static int DidOf(DateOnly date) => date.Year * 10000 + date.Month * 100 + date.Day;

    /// <summary>The date of a challenge id, or null when the id is not a valid date.</summary>
    public static DateOnly? DateOf(int did)
    {
        int year = did / 10000, month = did / 100 % 100, day = did % 100;
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            return null;
        return new DateOnly(year, month, day);
    }

    /// <summary>A path pattern with the challenge id of a date filled in.</summary>
    public static string Fill(string pattern, DateOnly date) =>
        pattern.Replace("{did}", DidOf(date).ToString(System.Globalization.CultureInfo.InvariantCulture));
}
