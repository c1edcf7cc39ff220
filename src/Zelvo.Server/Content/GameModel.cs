namespace Zelvo.Server.Content;

public enum GameModelKind { Catalogue, Stage, Daily }

/// <summary>Anything a player can finish, as the economy sees it.</summary>
public sealed record GameModel
{
    public required int Scid { get; init; }
    public required GameModelKind Kind { get; init; }
    public int FirstReward { get; init; }
    public int ReplayReward { get; init; }
    /// <summary>0 free, 3 reward advertisement, 4 fragments.</summary>
    public int Sctype { get; init; }
    public int Sprice { get; init; }
    public int AuthorUid { get; init; }
    public string Name { get; init; } = "";
    public string FileName { get; init; } = "";
    /// <summary>Picture path on the image host.</summary>
    public string PicturePath { get; init; } = "";
    /// <summary>MCD path on the image host (catalogue models).</summary>
    public string McdPath { get; init; } = "";
}
