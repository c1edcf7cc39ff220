using Kaspen;
using Zelvo.Server.Content;
using Zelvo.Server.Economy;
using Zelvo.Server.Storage;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>
/// The model list's answers, text for text, against the same pages built from the store's joined query and
/// written by the serializer, over whole paging walks of every list kind and after the catalogue is seeded anew.
/// </summary>
public class ModelListAnswerTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    // stype, cid, mid, mtid
    public static TheoryData<string, int, int, int, int> Lists()
    {
        var data = new TheoryData<string, int, int, int, int>();
        foreach (string backend in Backends.All)
        {
            data.Add(backend, 0, 0, 0, 0);
            foreach (int cid in new[] { 0, 1, 2, TestPack.BulkCategory, 99 }) data.Add(backend, 1, cid, 0, 0);
            foreach (int mid in new[] { TestPack.AuthorA, TestPack.AuthorB, 999 }) data.Add(backend, 2, 0, mid, 0);
            foreach (int mtid in new[] { 1, 2, 999 }) data.Add(backend, 3, 0, 0, mtid);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task Every_page_is_the_answer_built_from_the_joined_query(string backend, int stype, int cid, int mid, int mtid)
    {
        var server = await fixture.GetAsync(backend);
        var player = await server.Api.RegisterAsync();
        // Marks on both sides of a page break and on the first and last listed model.
        foreach (int scid in new[] { TestPack.FreeModel, TestPack.FirstBulkModel, TestPack.FirstBulkModel + 19, TestPack.FirstBulkModel + 24 })
            await server.Store.FinishAsync(player.Uid, scid, 10, 0, 0);
        foreach (int scid in new[] { TestPack.AdModel, TestPack.PricedModel, TestPack.FirstBulkModel + 20 })
            await server.Store.UnlockAsync(player.Uid, scid, 0, 0);
        var filter = new ModelFilter(stype == 1 ? cid : 0, mid, mtid);

        int page = 1, pages = 0;
        while (page != -1)
        {
            var (text, expected) = await BothAsync(server, player, stype, cid, mid, mtid, filter, page);
            Assert.Equal(expected, text);
            page = KaspenJson.Deserialize<ListResponseBean<SchemeData>>(text)!.page;
            Assert.True(++pages < 10, "the walk does not end");
        }
        // Below the first page and past the last.
        foreach (int odd in new[] { 0, -3, pages + 1, int.MaxValue })
        {
            var (text, expected) = await BothAsync(server, player, stype, cid, mid, mtid, filter, odd);
            Assert.Equal(expected, text);
        }
    }

    [Fact]
    public async Task A_catalogue_seeded_anew_is_listed_from_the_next_call_on()
    {
        await using var server = await RunningServer.StartAsync(Backends.Sqlite);
        var player = await server.Api.RegisterAsync();
        var before = await ListAsync(server, player, 1, 1, 0, 0, 1);
        Assert.Contains("\"小房子\"", before);

        // What another instance sharing the database does when it starts with a changed catalogue.
        var changed = TestPack.Catalogue();
        changed.Models[0] = changed.Models[0] with { Name = "新名字", CategoryId = 2 };
        changed.Models.Add(changed.Models[1] with { Id = 77, Name = "新模型" });
        Assert.True(await server.Store.SeedAsync(SeedBuilder.Build(changed)));

        var filter = new ModelFilter(1, 0, 0);
        var (text, expected) = await BothAsync(server, player, 1, 1, 0, 0, filter, 1);
        Assert.Equal(expected, text);
        Assert.DoesNotContain("小房子", text);
        Assert.Contains("\"新模型\"", text);
        var (moved, movedExpected) = await BothAsync(server, player, 1, 2, 0, 0, new ModelFilter(2, 0, 0), 1);
        Assert.Equal(movedExpected, moved);
        Assert.Contains("\"新名字\"", moved);
    }

    static async Task<(string Text, string Expected)> BothAsync(RunningServer server, Player player, int stype, int cid, int mid, int mtid,
        ModelFilter filter, int page)
    {
        string text = await ListAsync(server, player, stype, cid, mid, mtid, page);
        var rows = await server.Store.ListModelsAsync(player.Uid, filter, new PageSlice((long)(Math.Max(page, 1) - 1) * EconomyRules.PageSize, EconomyRules.PageSize + 1));
        return (text, Expected(rows, page, server.Host.ImageUrl));
    }

    static async Task<string> ListAsync(RunningServer server, Player player, int stype, int cid, int mid, int mtid, int page)
    {
        var body = new SchemeRequestBean { aid = 1, uid = player.Uid, page = page, ctype = 4, stype = stype, cid = cid, mid = mid, mtid = mtid };
        using var request = server.Api.Request(ApiPaths.URL_GET_LIST, KaspenJson.Serialize(body), player);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The answer as a serialized record, field by field from the joined rows.</summary>
    static string Expected(IReadOnlyList<ListedModelRow> rows, int page, string imageBase)
    {
        string Image(string? path) => string.IsNullOrEmpty(path) ? "" : imageBase + "/" + path.TrimStart('/');
        bool empty = rows.Count == 0;
        return KaspenJson.Serialize(new ListResponseBean<SchemeData>
        {
            stat = empty ? 10004 : 10000,
            mess = empty ? "列表为空" : "成功",
            page = rows.Count > EconomyRules.PageSize ? Math.Max(page, 1) + 1 : -1,
            data = new SchemeData
            {
                schemes = rows.Take(EconomyRules.PageSize).Select(m => new Scheme
                {
                    scid = m.Scid, cid = m.Cid, sprice = m.Sprice, isplayed = m.Unlocked, sname = m.Sname, fname = m.Fname,
                    auid = m.Auid, auname = m.Auname ?? "", aupic = Image(m.Aupic), sctype = m.Sctype, purl = Image(m.Purl),
                    tcount = m.Tcount, fstate = m.Finished, scdesc = m.Scdesc,
                }).ToList(),
            },
        });
    }
}
