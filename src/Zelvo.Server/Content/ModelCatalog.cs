using Zelvo.Server.Storage;

namespace Zelvo.Server.Content;

/// <summary>Finds what a model id names: a stage, a catalogue model (both stored) or a daily challenge (by date).</summary>
public sealed class ModelCatalog(IStore store, DailyChallenges daily)
{
    public async Task<GameModel?> FindAsync(int scid)
    {
        if (scid <= 0) return null;
        if (DailyChallenges.IsDailyRange(scid)) return daily.Model(scid);
        var row = await store.GetModelAsync(scid);
        if (row == null) return null;
        return new GameModel
        {
            Scid = row.Scid,
            Kind = row.Kind == ModelKind.Stage ? GameModelKind.Stage : GameModelKind.Catalogue,
            FirstReward = row.Reward,
            ReplayReward = row.ReplayReward,
            Sctype = row.Sctype,
            Sprice = row.Sprice,
            AuthorUid = row.Auid,
            Name = row.Sname,
            FileName = row.Fname,
            PicturePath = row.Purl,
            McdPath = row.Mcd,
        };
    }

    /// <summary>The picture path of a model a player holds; daily challenges have none stored.</summary>
    public string PictureOf(int scid, string? storedPath) =>
        !string.IsNullOrEmpty(storedPath) ? storedPath : daily.Model(scid)?.PicturePath ?? "";
}
