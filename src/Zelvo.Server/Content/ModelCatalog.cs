using System.Collections.Concurrent;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Content;

/// <summary>
/// Finds what a model id names: a stage, a catalogue model (both stored) or a daily challenge (by date). Stored
/// models are seed content, which changes only with the seed fingerprint; a caller that read the store's fingerprint
/// (the access check reads it with the player) gets models kept in this process for that fingerprint, and a new
/// fingerprint (another instance seeded a new catalogue) starts the kept models afresh.
/// </summary>
public sealed class ModelCatalog(IStore store, DailyChallenges daily)
{
    sealed record Kept(string Fingerprint, ConcurrentDictionary<int, GameModel> Models);

    volatile Kept? kept;

    /// <param name="seedFingerprint">The store's seed fingerprint as just read, or null to read the model from the store.</param>
    public async Task<GameModel?> FindAsync(int scid, string? seedFingerprint = null)
    {
        if (scid <= 0) return null;
        if (DailyChallenges.IsDailyRange(scid)) return daily.Model(scid);
        Kept? current = null;
        if (seedFingerprint != null)
        {
            current = kept;
            if (current?.Fingerprint != seedFingerprint) kept = current = new Kept(seedFingerprint, new());
            if (current.Models.TryGetValue(scid, out var known)) return known;
        }
        var row = await store.GetModelAsync(scid);
        if (row == null) return null;
        var model = new GameModel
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
        // Only ids that exist are kept, so unknown ids cannot fill the memory.
        current?.Models.TryAdd(scid, model);
        return model;
    }

    /// <summary>
    /// A model known in this process without a read, with the seed fingerprint it was kept for (null for a daily
    /// challenge, which is not stored): for a claim that checks the fingerprint in its own statement.
    /// </summary>
    public (GameModel Model, string? Fingerprint)? Known(int scid)
    {
        if (scid <= 0) return null;
        if (DailyChallenges.IsDailyRange(scid)) return daily.Model(scid) is { } challenge ? (challenge, null) : null;
        var current = kept;
        return current != null && current.Models.TryGetValue(scid, out var model) ? (model, current.Fingerprint) : null;
    }

    /// <summary>The picture path of a model a player holds; daily challenges have none stored.</summary>
    public string PictureOf(int scid, string? storedPath) =>
        !string.IsNullOrEmpty(storedPath) ? storedPath : daily.Model(scid)?.PicturePath ?? "";
}
