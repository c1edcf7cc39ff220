using Kaspen;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Hosting;
using Zelvo.Server.Storage;
using Zelvo.Server.Tests.Support;

namespace Zelvo.Server.Tests;

/// <summary>Schema versions and seeding across restarts on the same database.</summary>
public class StoreLifecycleTests
{
    static ServerOptions Options(TestDatabase db, string pack, ContentCatalogue? catalogue = null) => new()
    {
        DataDir = Path.Combine(db.DataDir, "data"), PackDir = pack, PostgresConnection = db.PostgresConnection,
        Clock = ManualClock.Default(), Catalogue = catalogue,
    };

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_restart_keeps_players_and_seeds_nothing_twice(string backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        string pack = TestPack.Write(db.DataDir);
        int uid;
        string token;
        await using (var first = await ServerHost.StartAsync(Options(db, pack)))
        {
            using var http = new HttpClient();
            var api = new ApiClient(http, first.ApiUrl);
            var player = await api.RegisterAsync();
            (uid, token) = (player.Uid, player.Token);
            await first.Store.AdjustBalanceAsync(uid, 40, "test", 0);
            // Migrating and seeding again with the same catalogue changes nothing.
            await first.Store.MigrateAsync();
            Assert.False(await first.Store.SeedAsync(Content.SeedBuilder.Build(TestPack.Catalogue())));
        }
        await using (var second = await ServerHost.StartAsync(Options(db, pack)))
        {
            using var http = new HttpClient();
            var api = new ApiClient(http, second.ApiUrl);
            var player = new Player(uid, token, "");
            var score = await api.DataAsync<Score>(ApiPaths.URL_GET_SCORES, new BaseRequestBean { aid = 1, uid = uid }, player);
            Assert.Equal(40, score.scores);
            var cates = await api.DataAsync<CateData>(ApiPaths.URL_GET_CATES, new CateRequestBean { aid = 1, uid = uid, ctype = 3 }, player);
            Assert.Equal(3, cates.cates!.Count);
            Assert.Equal(2, (await second.Store.ListAuthorsAsync(new PageSlice(0, 50))).Count);
            var next = await api.RegisterAsync();
            Assert.True(next.Uid > uid);
        }
    }

    [Fact]
    public async Task A_changed_catalogue_updates_the_seeded_rows()
    {
        await using var db = await TestDatabase.CreateAsync(Backends.Sqlite);
        string pack = TestPack.Write(db.DataDir);
        await using (await ServerHost.StartAsync(Options(db, pack))) { }
        var changed = TestPack.Catalogue();
        changed.Models[0] = changed.Models[0] with { Name = "新名字", Price = 7, Unlock = UnlockKind.Fragments };
        await using var host = await ServerHost.StartAsync(Options(db, pack, changed));
        var model = await host.Store.GetModelAsync(TestPack.FreeModel);
        Assert.Equal(("新名字", 4, 7), (model!.Sname, model.Sctype, model.Sprice));
    }

    [Theory]
    [InlineData(1001)]       // a stage id
    [InlineData(20210101)]   // a daily-challenge id
    [InlineData(0)]
    public void A_catalogue_model_id_that_collides_is_refused(int scid)
    {
        var catalogue = TestPack.Catalogue();
        catalogue.Models.Add(catalogue.Models[0] with { Id = scid });
        Assert.Throws<InvalidDataException>(() => Content.SeedBuilder.Build(catalogue));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Schema.FirstPlayerUid)]
    public void An_author_id_in_the_range_of_player_ids_is_refused(int uid)
    {
        var catalogue = TestPack.Catalogue();
        catalogue.Authors.Add(new CatalogueAuthor { Id = uid, Name = "x" });
        Assert.Throws<InvalidDataException>(() => Content.SeedBuilder.Build(catalogue));
    }
}
