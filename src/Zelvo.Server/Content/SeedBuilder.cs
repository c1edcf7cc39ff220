/*
 * Converts a content catalogue into the rows the store is seeded with and stamps them with a
 * fingerprint. Build works in a fixed order: it checks author ids, adds islands with their stages
 * while collecting the stage ids, then checks catalogue models against those ids before adding
 * them, and last copies the plain lists. A bad id throws InvalidDataException, so no partly built
 * seed is returned. Rewards come from EconomyRules, not from the catalogue.
 */
using System.Security.Cryptography;
using System.Text;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Economy;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Content;

/// <summary>Turns the content pack's catalogue into the store's seed rows, with the amounts of <see cref="EconomyRules"/>.</summary>
public static class SeedBuilder
{
    /// <summary>Model id of stage <paramref name="stage"/> of island <paramref name="island"/>.</summary>
    public static int StageScid(int island, int stage) => 1000 * island + stage;

    /// <summary>Picture path of a stage on the image host.</summary>
    public static string StagePicturePath(int island, int stage) => $"pictures/stages/{island}/p{stage:D2}.png";

    public static SeedData Build(ContentCatalogue catalogue)
    {
        var stageIds = new HashSet<int>();
        var seed = new SeedData { Fingerprint = Fingerprint(catalogue) };

        foreach (var author in catalogue.Authors)
        {
            // Keeps author uids below Schema.FirstPlayerUid, so they cannot overlap the ids from
            // there up.
            if (author.Id <= 0 || author.Id >= Schema.FirstPlayerUid)
                throw new InvalidDataException($"author id {author.Id} outside 1..{Schema.FirstPlayerUid - 1}");
        }
        for (int i = 0; i < catalogue.Islands.Count; i++)
        {
            var island = catalogue.Islands[i];
            // Iorder is the position in the list counted from 1, independent of the island's own
            // id.
            seed.Islands.Add(new IslandRow
            {
                Iid = island.Id, Iorder = i + 1, Iopic = island.OpenPicture, Ilpic = island.LockedPicture,
                Ifpic = island.FinishedPicture, Stages = island.Stages.Count,
            });
            foreach (var stage in island.Stages)
            {
                // Island 3, stage 7 gives 3007. SchemeEndpoints divides by 1000 to get the island
                // back (3007 / 1000 - 1 = 2, the island that must be finished first), so stage
                // numbers have to stay below 1000.
                int scid = StageScid(island.Id, stage.Number);
                stageIds.Add(scid);
                seed.Models.Add(new ModelRow
                {
                    Scid = scid, Kind = ModelKind.Stage, Sname = stage.Name, Fname = stage.Config, Tcount = stage.PieceCount,
                    Purl = StagePicturePath(island.Id, stage.Number),
                    Reward = stage.Boss ? EconomyRules.BossStageReward : EconomyRules.StageReward,
                    ReplayReward = EconomyRules.StageReplayReward, Sort = scid,
                });
            }
        }
        int sort = 0;
        foreach (var model in catalogue.Models)
        {
            // Needs the complete stageIds, so this loop must follow the islands. ModelCatalog
            // answers ids in the daily range by date without reading the store, so a catalogue
            // model stored under such an id would never be found.
            if (model.Id <= 0 || stageIds.Contains(model.Id) || DailyChallenges.IsDailyRange(model.Id))
                throw new InvalidDataException($"catalogue model id {model.Id} collides with a stage or daily-challenge id");
            // A price is kept only for models unlocked with fragments, and a negative one becomes
            // 0; for other unlock kinds Sprice is 0 whatever the catalogue says. Sort follows
            // catalogue order from 1.
            seed.Models.Add(new ModelRow
            {
                Scid = model.Id, Kind = ModelKind.Catalogue, Cid = model.CategoryId, Mtid = model.ThemeId, Auid = model.AuthorId,
                Sname = model.Name, Fname = model.FileName, Sctype = (int)model.Unlock,
                Sprice = model.Unlock == UnlockKind.Fragments ? Math.Max(0, model.Price) : 0,
                Tcount = model.PieceCount, Purl = model.PicturePath, Mcd = model.McdPath, Scdesc = model.Description,
                Reward = EconomyRules.CatalogueReward, ReplayReward = EconomyRules.CatalogueReplayReward, Sort = ++sort,
            });
        }
        seed.Categories.AddRange(catalogue.Categories.Select((c, i) => new CategoryRow { Cid = c.Id, Cname = c.Name, Purl = c.PicturePath, Sort = i }));
        seed.Authors.AddRange(catalogue.Authors.Select((a, i) => new AuthorRow
        {
            Uid = a.Id, Uname = a.Name, Upic = a.AvatarPath, Udesc = a.Description, Bili = a.VideoPage, Weibo = a.Weibo, Sort = i,
        }));
        seed.Themes.AddRange(catalogue.Themes.Select((t, i) => new ThemeRow
        {
            Mtid = t.Id, Uid = t.AuthorId, Mtname = t.Name, Mtdesc = t.Description, Purl = t.PicturePath, Sort = i,
        }));
        seed.CabinetKinds.AddRange(catalogue.Cabinets.Select((k, i) => new CabinetKindRow
        {
            Cbid = k.Id, Cbname = k.Name, Cbscore = Math.Max(0, k.Price), Purl = k.PicturePath, Cbpurl = k.CabinetPicturePath, Sort = i,
        }));
        return seed;
    }

    /// <summary>
    /// The rewards in the rows are not part of the catalogue's JSON, so a changed amount alters the
    /// fingerprint only through EconomyRules.Version. ModelCatalog drops its kept models when the
    /// fingerprint differs.
    /// </summary>
    static string Fingerprint(ContentCatalogue catalogue) =>
        EconomyRules.Version + ":" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(CatalogueJson.Write(catalogue))));
}
