namespace Zelvo.Content.Pack;

/// <summary>Where each file of the content pack lies, relative to the pack root ("/" separators).</summary>
public static class PackPaths
{
    public const string Meshes = "dovrin/public/MeshEncrypt/";
    public const string Sprites = "dovrin/public/eyes/";
    public const string Preload = "dovrin/public/package/";
    public const string Islands = "korrowa/island/";
    public const string Floor = "Floor.mcd";
    public const string Stamp = "pack.version";

    public const string DailyManifest = "dovrin/public/daily/{did}.json";
    public const string DailyContainer = "dovrin/public/daily/{did}.simx";
    public const string DailyFinishedPicture = "pictures/daily/{did}_done.png";
    public const string DailyOpenPicture = "pictures/daily/{did}_open.png";

    public static string Mesh(string fileName) => Meshes + fileName + ".mesh";
    public static string Sprite(string name) => Sprites + name + ".png";
    public static string StageManifest(string config) => Islands + config + ".json";
    public static string StageContainer(string config) => Islands + config + ".simx";
    public static string StagePicture(int island, int stage) => $"pictures/stages/{island}/p{stage:D2}.png";
    public static string SharePicture(int island, int stage) => $"{Islands}{island}/share/{stage}.png";
    public static string ShareFinish(int island) => $"{Islands}{island}/share/finish.png";
    public static string IslandPicture(int island, string state) => $"pictures/islands/{island}_{state}.png";
    /// <summary>The scenery archive of an island, as the island screen downloads it.</summary>
    public static string LandArchive(int island) => $"{Islands}{island}/land_{island}.android";
    /// <summary>The archive the boot screen keeps beside the packages.</summary>
    public const string BootScene = Preload + "level_scene_1.android";
    public static string ModelPicture(string key) => $"pictures/models/{key}.png";
    public static string ModelMcd(string key) => $"models/{key}.mcd";
    public static string CategoryPicture(int cid) => $"pictures/categories/{cid}.png";
    public static string ThemePicture(int mtid) => $"pictures/themes/{mtid}.png";
    public static string AuthorPicture(int uid) => $"pictures/authors/{uid}.png";
    /// <summary>The default activity's poster and its button.</summary>
    public const string ActivityPoster = "pictures/activity/1.png", ActivityButton = "pictures/activity/1_button.png";
    public static string CabinetPicture(int cbid, string kind) => $"pictures/cabinets/{cbid}_{kind}.png";

    /// <summary>Stage model id, unique across islands and apart from catalogue and daily ids.</summary>
    public static int StageId(int island, int stage) => 1000 * island + stage;
}
