using Dapper;

namespace Zelvo.Server.Storage;

internal sealed partial class SqlStore
{
    public Task<bool> SeedAsync(SeedData seed, CancellationToken ct = default) =>
        WriteAsync(async (c, t) =>
        {
            string? written = await c.ExecuteScalarAsync<string?>("SELECT value FROM meta WHERE name = 'seed'", transaction: t);
            if (written == seed.Fingerprint) return false;

            // Upserts keep rows that players refer to; a changed catalogue overwrites their descriptions.
            await c.ExecuteAsync(
                """
                INSERT INTO categories (cid, cname, purl, sort) VALUES (@Cid, @Cname, @Purl, @Sort)
                ON CONFLICT (cid) DO UPDATE SET cname = excluded.cname, purl = excluded.purl, sort = excluded.sort
                """, seed.Categories, t);
            await c.ExecuteAsync(
                "INSERT INTO players (uid, name, token_hash, balance, created) VALUES (@Uid, @Uname, NULL, 0, 0) ON CONFLICT (uid) DO NOTHING",
                seed.Authors, t);
            await c.ExecuteAsync(
                """
                INSERT INTO authors (uid, uname, upic, udesc, bili, weibo, sort) VALUES (@Uid, @Uname, @Upic, @Udesc, @Bili, @Weibo, @Sort)
                ON CONFLICT (uid) DO UPDATE SET uname = excluded.uname, upic = excluded.upic, udesc = excluded.udesc,
                    bili = excluded.bili, weibo = excluded.weibo, sort = excluded.sort
                """, seed.Authors, t);
            await c.ExecuteAsync(
                """
                INSERT INTO themes (mtid, uid, mtname, mtdesc, purl, sort) VALUES (@Mtid, @Uid, @Mtname, @Mtdesc, @Purl, @Sort)
                ON CONFLICT (mtid) DO UPDATE SET uid = excluded.uid, mtname = excluded.mtname, mtdesc = excluded.mtdesc,
                    purl = excluded.purl, sort = excluded.sort
                """, seed.Themes, t);
            await c.ExecuteAsync(
                """
                INSERT INTO models (scid, kind, cid, mtid, auid, sname, fname, sctype, sprice, tcount, purl, mcd, scdesc, reward, replay_reward, sort)
                VALUES (@Scid, @Kind, @Cid, @Mtid, @Auid, @Sname, @Fname, @Sctype, @Sprice, @Tcount, @Purl, @Mcd, @Scdesc, @Reward, @ReplayReward, @Sort)
                ON CONFLICT (scid) DO UPDATE SET kind = excluded.kind, cid = excluded.cid, mtid = excluded.mtid, auid = excluded.auid,
                    sname = excluded.sname, fname = excluded.fname, sctype = excluded.sctype, sprice = excluded.sprice,
                    tcount = excluded.tcount, purl = excluded.purl, mcd = excluded.mcd, scdesc = excluded.scdesc,
                    reward = excluded.reward, replay_reward = excluded.replay_reward, sort = excluded.sort
                """, seed.Models.Select(m => new
                {
                    m.Scid, Kind = (int)m.Kind, m.Cid, m.Mtid, m.Auid, m.Sname, m.Fname, m.Sctype, m.Sprice, m.Tcount,
                    m.Purl, m.Mcd, m.Scdesc, m.Reward, m.ReplayReward, m.Sort,
                }), t);
            await c.ExecuteAsync(
                """
                INSERT INTO islands (iid, iorder, iopic, ilpic, ifpic, stages) VALUES (@Iid, @Iorder, @Iopic, @Ilpic, @Ifpic, @Stages)
                ON CONFLICT (iid) DO UPDATE SET iorder = excluded.iorder, iopic = excluded.iopic, ilpic = excluded.ilpic,
                    ifpic = excluded.ifpic, stages = excluded.stages
                """, seed.Islands, t);
            await c.ExecuteAsync(
                """
                INSERT INTO cabinet_kinds (cbid, cbname, cbscore, purl, cbpurl, sort) VALUES (@Cbid, @Cbname, @Cbscore, @Purl, @Cbpurl, @Sort)
                ON CONFLICT (cbid) DO UPDATE SET cbname = excluded.cbname, cbscore = excluded.cbscore, purl = excluded.purl,
                    cbpurl = excluded.cbpurl, sort = excluded.sort
                """, seed.CabinetKinds, t);
            await c.ExecuteAsync(
                "INSERT INTO meta (name, value) VALUES ('seed', @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value",
                new { value = seed.Fingerprint }, t);
            return true;
        });
}
