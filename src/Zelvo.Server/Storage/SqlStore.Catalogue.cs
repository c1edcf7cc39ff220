using Dapper;

namespace Zelvo.Server.Storage;

internal sealed partial class SqlStore
{
    const string ModelColumns =
        "scid, kind, cid, mtid, auid, sname, fname, sctype, sprice, tcount, purl, mcd, scdesc, " +
        "reward, replay_reward AS replayreward, sort";

    public Task<ModelRow?> GetModelAsync(int scid) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<ModelRow?>(
            $"SELECT {ModelColumns} FROM models WHERE scid = @scid", new { scid }));

    public async Task<IReadOnlyList<CategoryRow>> CategoriesAsync() =>
        (await ReadAsync(c => c.QueryAsync<CategoryRow>("SELECT cid, cname, purl, sort FROM categories ORDER BY sort, cid"))).AsList();

    public async Task<IReadOnlyList<ListedModelRow>> ListModelsAsync(int uid, ModelFilter filter, PageSlice slice) =>
        (await ReadAsync(c => c.QueryAsync<ListedModelRow>(
            """
            SELECT m.scid, m.cid, m.auid, m.sname, m.fname, m.sctype, m.sprice, m.tcount, m.purl, m.scdesc,
                   a.uname AS auname, a.upic AS aupic,
                   CASE WHEN u.scid IS NULL THEN 0 ELSE 1 END AS unlocked,
                   CASE WHEN f.scid IS NULL THEN 0 ELSE 1 END AS finished
            FROM models m
            LEFT JOIN authors a ON a.uid = m.auid
            LEFT JOIN unlocks u ON u.uid = @uid AND u.scid = m.scid
            LEFT JOIN finishes f ON f.uid = @uid AND f.scid = m.scid
            WHERE m.kind = 0 AND (@cid = 0 OR m.cid = @cid) AND (@auid = 0 OR m.auid = @auid) AND (@mtid = 0 OR m.mtid = @mtid)
            ORDER BY m.sort, m.scid LIMIT @size OFFSET @offset
            """,
            new { uid, cid = filter.CategoryId, auid = filter.AuthorUid, mtid = filter.ThemeId, size = slice.Size, offset = slice.Offset }))).AsList();

    const string AuthorSelect =
        """
        SELECT a.uid, a.uname, a.upic, a.udesc, a.bili, a.weibo, a.sort,
               CAST((SELECT COUNT(*) FROM themes t WHERE t.uid = a.uid) AS INTEGER) AS themecount,
               CAST((SELECT COUNT(*) FROM models m WHERE m.auid = a.uid AND m.kind = 0) AS INTEGER) AS modelcount
        FROM authors a
        """;

    public async Task<IReadOnlyList<AuthorRow>> ListAuthorsAsync(PageSlice slice) =>
        (await ReadAsync(c => c.QueryAsync<AuthorRow>(
            AuthorSelect + " ORDER BY a.sort, a.uid LIMIT @size OFFSET @offset", new { size = slice.Size, offset = slice.Offset }))).AsList();

    public Task<AuthorRow?> GetAuthorAsync(int uid) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<AuthorRow?>(AuthorSelect + " WHERE a.uid = @uid", new { uid }));

    public async Task<IReadOnlyList<ThemeRow>> ListThemesAsync(int authorUid, PageSlice slice) =>
        (await ReadAsync(c => c.QueryAsync<ThemeRow>(
            """
            SELECT t.mtid, t.uid, t.mtname, t.mtdesc, t.purl, t.sort, a.uname, a.upic,
                   CAST((SELECT COUNT(*) FROM models m WHERE m.mtid = t.mtid AND m.kind = 0) AS INTEGER) AS modelcount
            FROM themes t LEFT JOIN authors a ON a.uid = t.uid
            WHERE (@authorUid = 0 OR t.uid = @authorUid)
            ORDER BY t.sort, t.mtid LIMIT @size OFFSET @offset
            """, new { authorUid, size = slice.Size, offset = slice.Offset }))).AsList();

    const string IslandColumns = "iid, iorder, iopic, ilpic, ifpic, stages";

    public async Task<IReadOnlyList<IslandRow>> IslandsAsync() =>
        (await ReadAsync(c => c.QueryAsync<IslandRow>($"SELECT {IslandColumns} FROM islands ORDER BY iorder, iid"))).AsList();

    public Task<IslandRow?> GetIslandAsync(int iid) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<IslandRow?>($"SELECT {IslandColumns} FROM islands WHERE iid = @iid", new { iid }));

    const string CabinetKindColumns = "cbid, cbname, cbscore, purl, cbpurl, sort";

    public async Task<IReadOnlyList<CabinetKindRow>> ListCabinetKindsAsync(PageSlice slice) =>
        (await ReadAsync(c => c.QueryAsync<CabinetKindRow>(
            $"SELECT {CabinetKindColumns} FROM cabinet_kinds ORDER BY sort, cbid LIMIT @size OFFSET @offset",
            new { size = slice.Size, offset = slice.Offset }))).AsList();

    public Task<CabinetKindRow?> GetCabinetKindAsync(int cbid) =>
        ReadAsync(c => c.QuerySingleOrDefaultAsync<CabinetKindRow?>(
            $"SELECT {CabinetKindColumns} FROM cabinet_kinds WHERE cbid = @cbid", new { cbid }));

    public async Task<IReadOnlyList<UserCabinetRow>> ListUserCabinetsAsync(int uid, PageSlice slice) =>
        (await ReadAsync(c => c.QueryAsync<UserCabinetRow>(
            """
            SELECT c.ucbid, c.cbid, c.scid, k.cbname, k.cbscore, k.purl, k.cbpurl, m.purl AS modelpurl
            FROM user_cabinets c
            JOIN cabinet_kinds k ON k.cbid = c.cbid
            LEFT JOIN models m ON m.scid = c.scid
            WHERE c.uid = @uid ORDER BY c.ucbid LIMIT @size OFFSET @offset
            """, new { uid, size = slice.Size, offset = slice.Offset }))).AsList();

    public async Task<IReadOnlyList<UserSchemeRow>> ListUserSchemesAsync(int uid, PageSlice slice) =>
        (await ReadAsync(c => c.QueryAsync<UserSchemeRow>(
            """
            SELECT f.scid, COALESCE(m.fname, '') AS fname, COALESCE(m.purl, '') AS purl,
                   CASE WHEN EXISTS (SELECT 1 FROM user_cabinets c WHERE c.uid = @uid AND c.scid = f.scid) THEN 1 ELSE 0 END AS ondisplay
            FROM finishes f LEFT JOIN models m ON m.scid = f.scid
            WHERE f.uid = @uid ORDER BY f.first_at, f.scid LIMIT @size OFFSET @offset
            """, new { uid, size = slice.Size, offset = slice.Offset }))).AsList();
}
