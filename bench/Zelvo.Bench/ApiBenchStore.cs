using System.Globalization;
using System.Text;
using Kaspen;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Zelvo.Protocol.Pack;
using Zelvo.Server;
using Zelvo.Server.Api;
using Zelvo.Server.Hosting;

namespace Zelvo.Bench;

/// <summary>
/// One server of the API benchmark on one store (SQLite in a folder, or a fresh schema of a PostgreSQL database),
/// with a player per connection and a crowd of players who have never signed in, and the targets it is measured on.
/// </summary>
internal sealed class ApiBenchStore : IAsyncDisposable
{
    const string SignerToken = "bench-signer-token";

    readonly string prefix;
    readonly ServerHost host;
    readonly string? schema;
    readonly string? postgres;
    readonly List<(int Uid, string Token)> players;
    readonly List<int> signers;

    ApiBenchStore(string prefix, ServerHost host, string? postgres, string? schema, List<(int, string)> players, List<int> signers)
    {
        this.prefix = prefix;
        this.host = host;
        this.postgres = postgres;
        this.schema = schema;
        this.players = players;
        this.signers = signers;
    }

    public static async Task<ApiBenchStore> StartAsync(string prefix, string dir, string? postgres, int connections, int signerCount,
        TimeSpan? readCacheLifetime = null)
    {
        string? schema = null, storeConnection = null;
        if (postgres != null)
        {
            schema = "bench_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(postgres, $"CREATE SCHEMA {schema}");
            storeConnection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
        }
        var host = await ServerHost.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(dir, "data"), PackDir = Path.Combine(dir, "pack"), Catalogue = ApiBenchCatalogue.Of(90),
            PostgresConnection = storeConnection,
            // High enough never to refuse the benchmark's players, yet every claim still goes through the limiter.
            RegistrationsPerMinute = 100_000, RewardClaimsPerMinute = 10_000_000,
            ReadCacheLifetime = readCacheLifetime ?? ServerOptions.DefaultReadCacheLifetime,
        });
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections });
        var players = new List<(int, string)>();
        for (int i = 0; i < connections; i++) players.Add(await RegisterAsync(http, host.ApiUrl));
        var signers = storeConnection != null
            ? await AddPostgresSignersAsync(storeConnection, signerCount)
            : await AddSqliteSignersAsync(Path.Combine(dir, "data", "zelvo-server.db"), signerCount);
        return new ApiBenchStore(prefix, host, postgres, schema, players, signers);
    }

    int Port => new Uri(host.ApiUrl).Port;

    public async Task<byte[]> ListAnswerAsync()
    {
        using var http = new HttpClient();
        using var request = Post(host.ApiUrl + ApiPaths.URL_GET_LIST, ListBody(0), players[0]);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsByteArrayAsync();
    }

    static string PlayerBody(string uid) => $"{{\"aid\":1,\"uid\":{uid}}}";
    static string ListBody(string uid) => $"{{\"aid\":1,\"uid\":{uid},\"page\":1,\"cid\":1,\"ctype\":4,\"stype\":1,\"mid\":0,\"mtid\":0}}";
    string PlayerBody(int w) => PlayerBody(players[w].Uid.ToString(CultureInfo.InvariantCulture));
    string ListBody(int w) => ListBody(players[w].Uid.ToString(CultureInfo.InvariantCulture));
    string FinishBody(int w) => $"{{\"aid\":1,\"uid\":{players[w].Uid},\"scid\":1001}}";

    public IEnumerable<ApiLoadTarget> Targets()
    {
        const string Ok = "\"stat\":10000";
        ApiLoadTarget Each(string name, string path, Func<int, string> body) =>
            new($"{prefix}_{name}", Port, Ok, players.Select((p, w) => ApiLoad.RequestBytes(path, Port, body(w), p)).ToList());
        yield return Each("score", ApiPaths.URL_GET_SCORES, PlayerBody);
        yield return Each("list", ApiPaths.URL_GET_LIST, ListBody);
        yield return Each("sign_state", ApiPaths.URL_GET_SIGN_IN_INFO, PlayerBody);
        // The same reads of players not read lately: each request a different player of the sign-in crowd, so the
        // server's read cache never holds the player and every request reads the store (each cold target starts at
        // its own place in the crowd; a player comes round again only after much of the crowd, seconds later).
        ApiLoadTarget Cold(int index, string name, string path, string body) =>
            new($"{prefix}_{name}_cold", Port, Ok, [], new ApiLoadSeries(players.Count, path, SignerToken, body,
                [.. signers.Skip(index * signers.Count / 3), .. signers.Take(index * signers.Count / 3)]));
        yield return Cold(0, "score", ApiPaths.URL_GET_SCORES, PlayerBody("{uid}"));
        yield return Cold(1, "list", ApiPaths.URL_GET_LIST, ListBody("{uid}"));
        yield return Cold(2, "sign_state", ApiPaths.URL_GET_SIGN_IN_INFO, PlayerBody("{uid}"));
        // Finishes again of a stage each player finished in the warm-up: a replay reward, its ledger row, the limiter.
        yield return Each("finish", ApiPaths.URL_SUBMIT_COMPLETE, FinishBody);
        // First sign-ins: each request a player who has not signed today.
        yield return new ApiLoadTarget($"{prefix}_sign", Port, Ok, [],
            new ApiLoadSeries(players.Count, ApiPaths.URL_SIGN_IN, SignerToken, "{\"aid\":1,\"uid\":{uid}}", signers));
    }

    static async Task<List<int>> AddSqliteSignersAsync(string file, int count)
    {
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        await connection.OpenAsync();
        await using (var transaction = connection.BeginTransaction())
        {
            await using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO players (name, token_hash, balance, created) VALUES ('bench-signer', $hash, 0, 0)";
            insert.Parameters.AddWithValue("$hash", AccessTokens.Hash(SignerToken));
            insert.Prepare();
            for (int i = 0; i < count; i++) await insert.ExecuteNonQueryAsync();
            transaction.Commit();
        }
        return await SignerUidsAsync(connection);
    }

    static async Task<List<int>> AddPostgresSignersAsync(string connectionString, int count)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        string hash = AccessTokens.Hash(SignerToken);
        await using (var copy = await connection.BeginBinaryImportAsync("COPY players (name, token_hash, balance, created) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < count; i++)
            {
                await copy.StartRowAsync();
                await copy.WriteAsync("bench-signer", NpgsqlDbType.Text);
                await copy.WriteAsync(hash, NpgsqlDbType.Text);
                await copy.WriteAsync(0, NpgsqlDbType.Integer);
                await copy.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        return await SignerUidsAsync(connection);
    }

    static async Task<List<int>> SignerUidsAsync(System.Data.Common.DbConnection connection)
    {
        await using var select = connection.CreateCommand();
        select.CommandText = "SELECT uid FROM players WHERE name = 'bench-signer' ORDER BY uid";
        var uids = new List<int>();
        await using var reader = await select.ExecuteReaderAsync();
        while (await reader.ReadAsync()) uids.Add(reader.GetInt32(0));
        return uids;
    }

    static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    static HttpRequestMessage Post(string url, string json, (int Uid, string Token)? player)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (player is { } p)
        {
            request.Headers.Add("User-Id", p.Uid.ToString(CultureInfo.InvariantCulture));
            request.Headers.Add("Access-Token", p.Token);
        }
        return request;
    }

    static async Task<(int, string)> RegisterAsync(HttpClient http, string apiUrl)
    {
        using var response = await http.SendAsync(Post(apiUrl + ApiPaths.URL_GET_USER_INFO, "{\"aid\":1,\"plat\":1}", null));
        var answer = KaspenJson.Deserialize<DataResponseBean<UserInfoData>>(await response.Content.ReadAsStringAsync())!;
        return (answer.data!.user!.uid, answer.data.user.token!);
    }

    public async ValueTask DisposeAsync()
    {
        await host.DisposeAsync();
        if (postgres == null || schema == null) return;
        NpgsqlConnection.ClearAllPools();
        await ExecuteAsync(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
    }
}

/// <summary>Catalogues of the benchmark: a few islands and categories, any number of models.</summary>
internal static class ApiBenchCatalogue
{
    public static ContentCatalogue Of(int models, string names = "模型") => new()
    {
        Islands = Enumerable.Range(1, 3).Select(i => new CatalogueIsland
        {
            Id = i, Stages = Enumerable.Range(1, 7).Select(s => new CatalogueStage { Number = s, Boss = s == 7 }).ToList(),
        }).ToList(),
        Categories = Enumerable.Range(1, 3).Select(c => new CatalogueCategory { Id = c, Name = "分类" + c }).ToList(),
        Authors = [new CatalogueAuthor { Id = 1, Name = "作者" }],
        Themes = [new CatalogueTheme { Id = 1, AuthorId = 1, Name = "主题" }],
        Models = Enumerable.Range(1, models).Select(m => new CatalogueModel
        {
            // Ids stay clear of the stage ids (1001…) and the daily challenges' (dates).
            Id = m < 1000 ? m : 10_000 + m, Name = names + m, CategoryId = (m - 1) * 3 / models + 1, AuthorId = 1,
            ThemeId = m % 2, Unlock = (UnlockKind)(m % 3 == 0 ? 4 : 0), Price = 30,
            PicturePath = $"pictures/models/{m}.png", McdPath = $"mcd/{m}.mcd", PieceCount = 40,
        }).ToList(),
    };
}
