using Kaspen;
using Zelvo.Server.Api;
using Zelvo.Server.Economy;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>Categories, model lists and their pages, authors, themes and cabinet kinds, as seeded from the pack's catalogue.</summary>
public class CatalogueTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    async Task<(RunningServer, Player)> Start()
    {
        var server = await fixture.GetAsync();
        return (server, await server.Api.RegisterAsync());
    }

    static SchemeRequestBean List(Player p, int page, int stype, int cid = 0, int mid = 0, int mtid = 0) =>
        new() { aid = 1, uid = p.Uid, page = page, ctype = 4, stype = stype, cid = cid, mid = mid, mtid = mtid };

    [Fact]
    public async Task Categories_come_in_catalogue_order_with_their_texts_unchanged()
    {
        var (server, player) = await Start();
        var cates = (await server.Api.DataAsync<CateData>(ApiPaths.URL_GET_CATES, new CateRequestBean { aid = 1, uid = player.Uid, ctype = 3 }, player)).cates!;
        Assert.Equal([(1, "建筑"), (2, TestPack.SqlCategory), (TestPack.BulkCategory, "大量")], cates.Select(c => (c.cid, c.cname!)));
        Assert.Equal(server.Host.ImageUrl + "/pictures/cates/1.png", cates[0].purl);
        Assert.Equal("", cates[1].purl);
    }

    [Fact]
    public async Task A_category_list_pages_by_the_servers_page_size()
    {
        var (server, player) = await Start();
        var first = await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(player, 1, 1, TestPack.BulkCategory), player);
        Assert.Equal((ApiStat.Success, 2, EconomyRules.PageSize), (first.stat, first.page, first.data!.schemes!.Count));
        var second = await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(player, first.page, 1, TestPack.BulkCategory), player);
        Assert.Equal((ApiStat.Success, -1, TestPack.BulkModels - EconomyRules.PageSize), (second.stat, second.page, second.data!.schemes!.Count));
        var ids = first.data.schemes.Concat(second.data.schemes).Select(s => s.scid).ToList();
        Assert.Equal(Enumerable.Range(TestPack.FirstBulkModel, TestPack.BulkModels), ids);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    public async Task A_page_beyond_the_end_is_an_empty_list(int page)
    {
        var (server, player) = await Start();
        var answer = await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(player, page, 1, TestPack.BulkCategory), player);
        Assert.Equal((ApiStat.EmptyList, "列表为空", -1), (answer.stat, answer.mess, answer.page));
        Assert.Empty(answer.data!.schemes!);
        var authors = await server.Api.CallAsync<ListResponseBean<AuthorData>>(ApiPaths.URL_GET_AUTHORS,
            new AuthorRequestBean { aid = 1, uid = player.Uid, page = page, ctype = 4 }, player);
        Assert.Equal(ApiStat.EmptyList, authors.stat);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public async Task Pages_below_one_read_as_the_first(int page)
    {
        var (server, player) = await Start();
        var answer = await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(player, page, 1, TestPack.BulkCategory), player);
        Assert.Equal((2, TestPack.FirstBulkModel), (answer.page, answer.data!.schemes![0].scid));
    }

    public static TheoryData<int, int, int, int[]> ListKinds => new()
    {
        // stype, mid, mtid, expected ids
        { 1, 0, 0, [TestPack.FreeModel, TestPack.AdModel, TestPack.PricedModel, TestPack.ExpensiveModel] },
        { 2, TestPack.AuthorB, 0, [TestPack.PricedModel, TestPack.ExpensiveModel] },
        { 3, 0, 1, [TestPack.FreeModel, TestPack.AdModel] },
        { 3, 0, 2, [TestPack.PricedModel, TestPack.ExpensiveModel] },
    };

    [Theory]
    [MemberData(nameof(ListKinds))]
    public async Task Lists_by_category_author_and_theme(int stype, int mid, int mtid, int[] expected)
    {
        var (server, player) = await Start();
        var answer = await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(player, 1, stype, stype == 1 ? 1 : 0, mid, mtid), player);
        Assert.Equal(expected, answer.data!.schemes!.Select(s => s.scid));
    }

    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(-1, 0, 0)]
    public async Task An_unknown_list_kind_or_a_missing_filter_is_refused(int stype, int mid, int mtid)
    {
        var (server, player) = await Start();
        var (status, answer) = await server.Api.PostAsync<BaseResponseBean>(ApiPaths.URL_GET_LIST, List(player, 1, stype, 0, mid, mtid), player);
        Assert.Equal((System.Net.HttpStatusCode.BadRequest, ApiStat.BadRequest), (status, answer.stat));
    }

    [Fact]
    public async Task A_listed_model_carries_its_price_unlock_kind_author_and_the_players_unlock()
    {
        var (server, player) = await Start();
        await server.Store.AdjustBalanceAsync(player.Uid, 100, "test", 0);
        await server.Api.DataAsync<Download>(ApiPaths.URL_GET_DOWNLOAD_URL, new ScidRequestBean { aid = 1, uid = player.Uid, scid = TestPack.PricedModel }, player);
        var schemes = (await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(player, 1, 1, 1), player)).data!.schemes!;
        var priced = schemes.Single(s => s.scid == TestPack.PricedModel);
        Assert.Equal((4, TestPack.PricedModelPrice, 1, TestPack.AuthorB, TestPack.SqlAuthor, "城堡", 13),
            (priced.sctype, priced.sprice, priced.isplayed, priced.auid, priced.auname, priced.sname, priced.tcount));
        Assert.Equal(server.Host.ImageUrl + "/pictures/models/3.png", priced.purl);
        var ad = schemes.Single(s => s.scid == TestPack.AdModel);
        Assert.Equal((3, 0, 0), (ad.sctype, ad.sprice, ad.isplayed));
        Assert.Equal(server.Host.ImageUrl + "/pictures/authors/1.png", ad.aupic);
        // Another player has unlocked nothing.
        var other = await server.Api.RegisterAsync();
        var theirs = (await server.Api.CallAsync<ListResponseBean<SchemeData>>(ApiPaths.URL_GET_LIST, List(other, 1, 1, 1), other)).data!.schemes!;
        Assert.All(theirs, s => Assert.Equal(0, s.isplayed));
    }

    [Fact]
    public async Task Authors_carry_their_counts_and_details()
    {
        var (server, player) = await Start();
        var authors = (await server.Api.CallAsync<ListResponseBean<AuthorData>>(ApiPaths.URL_GET_AUTHORS,
            new AuthorRequestBean { aid = 1, uid = player.Uid, page = 1, ctype = 4 }, player));
        Assert.Equal(-1, authors.page);
        Assert.Equal([(TestPack.AuthorA, "阿木", 1, 2 + TestPack.BulkModels), (TestPack.AuthorB, TestPack.SqlAuthor, 1, 2)],
            authors.data!.dovrins!.Select(a => (a.uid, a.uname!, a.mtcount, a.shcount)));
        Assert.Equal("", authors.data!.dovrins![1].upic);

        var detail = (await server.Api.DataAsync<AuthorInfoData>(ApiPaths.URL_GET_AUTHOR_INFO,
            new MidRequestBean { aid = 1, uid = player.Uid, mid = TestPack.AuthorA }, player)).dovrin!;
        Assert.Equal(("amu", "https://zelvo.example/amu"), (detail.weibo, detail.bili));
        var missing = await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_GET_AUTHOR_INFO,
            new MidRequestBean { aid = 1, uid = player.Uid, mid = 999 }, player);
        Assert.Equal(ApiStat.NotFound, missing.stat);
    }

    [Theory]
    [InlineData(0, new[] { 1, 2 })]
    [InlineData(TestPack.AuthorA, new[] { 1 })]
    [InlineData(TestPack.AuthorB, new[] { 2 })]
    public async Task Themes_of_all_authors_or_of_one(int mid, int[] expected)
    {
        var (server, player) = await Start();
        var themes = (await server.Api.CallAsync<ListResponseBean<ThemeData>>(ApiPaths.URL_GET_THEMES,
            new MidListRequestBean { aid = 1, uid = player.Uid, page = 1, mid = mid }, player)).data!.mthemes!;
        Assert.Equal(expected, themes.Select(t => t.mtid));
        var castle = themes.FirstOrDefault(t => t.mtid == 2);
        if (castle != null)
            Assert.Equal((TestPack.SqlThemeText, TestPack.SqlAuthor, 2, server.Host.ImageUrl + "/pictures/themes/2.png"),
                (castle.mtdesc, castle.uname, castle.mtcount, castle.purl));
    }

    [Fact]
    public async Task Cabinet_kinds_list_their_prices()
    {
        var (server, player) = await Start();
        var kinds = await server.Api.CallAsync<ListResponseBean<CabinetData>>(ApiPaths.URL_GET_CABINETS,
            new BaseListRequestBean { aid = 1, uid = player.Uid, page = 1 }, player);
        Assert.Equal(-1, kinds.page);
        Assert.Equal([(TestPack.CheapCabinet, TestPack.CheapCabinetPrice, "木柜"), (TestPack.DearCabinet, TestPack.DearCabinetPrice, TestPack.SqlCabinet)],
            kinds.data!.cabinets!.Select(c => (c.cbid, c.cbscore, c.cbname!)));
        var empty = await server.Api.CallAsync<ListResponseBean<UserCabinetData>>(ApiPaths.URL_GET_USER_CABINETS,
            new BaseListRequestBean { aid = 1, uid = player.Uid, page = 1 }, player);
        Assert.Equal((ApiStat.EmptyList, -1), (empty.stat, empty.page));
    }

    [Fact]
    public async Task Reporting_a_model_succeeds_once_or_twice_and_unknown_models_are_refused()
    {
        var (server, player) = await Start();
        var report = new ScidRequestBean { aid = 1, uid = player.Uid, scid = TestPack.FreeModel };
        var first = await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_REPORT, report, player);
        Assert.Equal((ApiStat.Success, "举报成功"), (first.stat, first.mess));
        Assert.Equal(ApiStat.Success, (await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_REPORT, report, player)).stat);
        var unknown = await server.Api.CallAsync<BaseResponseBean>(ApiPaths.URL_REPORT, new ScidRequestBean { aid = 1, uid = player.Uid, scid = 31337 }, player);
        Assert.Equal(ApiStat.NotFound, unknown.stat);
    }
}
