namespace Zelvo.Server.Storage;

/// <summary>
/// Versions of the store's schema, applied in order at start. A version once shipped is never edited;
/// changes go into a new version.
/// </summary>
internal static class Schema
{
    /// <summary>Player ids start here so that the catalogue's author ids (below it) never collide.</summary>
    public const int FirstPlayerUid = 100001;

    public static IReadOnlyList<Func<SqlDialect, string[]>> Versions { get; } =
    [
        Version1,
        Version2,
        Version3,
        Version4,
        Version5,
        Version6,
        Version7,
        Version8,
        Version9,
    ];

    // The claims' checks and claims in one function each (PostgreSQL only).
    static string[] Version9(SqlDialect d) => d is PostgresDialect ? PostgresGatedClaims.Version9 : [];

    // SQLite: the rate-limit counts as one tree ordered by minute, then bucket. A player's first lease of a minute
    // inserted a row into the table, its key index and the minute index (three pages for a batch's commit, per
    // player); clustered, it is one, and forgetting old minutes walks the key's front. PostgreSQL keeps its table.
    static string[] Version8(SqlDialect d) => d is SqliteDialect
        ?
        [
            """
            CREATE TABLE rate_windows_by_minute (
                window_start BIGINT NOT NULL, bucket TEXT NOT NULL, hits INTEGER NOT NULL, PRIMARY KEY (window_start, bucket)
            ) WITHOUT ROWID
            """,
            "INSERT INTO rate_windows_by_minute (window_start, bucket, hits) SELECT window_start, bucket, hits FROM rate_windows",
            "DROP TABLE rate_windows",
            "ALTER TABLE rate_windows_by_minute RENAME TO rate_windows",
        ]
        : [];

    // SQLite: no index of the ledger by player. Every reward adds a ledger row, and the index put each player's new
    // entry on a page of its own, so a batch of the writer wrote a page per player (finishes ran at 0.10 against 0.16
    // of the benchmark's hello without it); a player's ledger is summed by maintenance and tests only, which now scan
    // it. PostgreSQL logs an index entry, not its page, and keeps the index.
    static string[] Version7(SqlDialect d) => d is SqliteDialect ? ["DROP INDEX ledger_uid"] : [];

    // The reward claims with their access, lease and island checks in the same function (PostgreSQL only).
    static string[] Version6(SqlDialect d) => d is PostgresDialect ? PostgresGatedClaims.Version6 : [];

    // The reward claims' functions with a statement less each (PostgreSQL only).
    static string[] Version5(SqlDialect d) => d is PostgresDialect ? PostgresEconomyFunctions.Version5 : [];

    // Balance changes in one round trip where the database has stored functions.
    static string[] Version4(SqlDialect d) => d.EconomyFunctions;

    // Old rate windows are deleted by start; a model that left the catalogue stays for the rows naming it.
    static string[] Version3(SqlDialect d) =>
    [
        "CREATE INDEX rate_windows_start ON rate_windows (window_start)",
        "ALTER TABLE models ADD COLUMN retired INTEGER NOT NULL DEFAULT 0",
    ];

    // Model lists read in index order, so no sort step per call.
    static string[] Version2(SqlDialect d) =>
    [
        "DROP INDEX models_cid",
        "DROP INDEX models_auid",
        "DROP INDEX models_mtid",
        "CREATE INDEX models_kind_sort ON models (kind, sort, scid)",
        "CREATE INDEX models_kind_cid ON models (kind, cid, sort, scid)",
        "CREATE INDEX models_kind_auid ON models (kind, auid, sort, scid)",
        "CREATE INDEX models_kind_mtid ON models (kind, mtid, sort, scid)",
    ];

    static string[] Version1(SqlDialect d) =>
    [
        $"""
        CREATE TABLE players (
            uid {d.IdentityKey},
            name TEXT NOT NULL,
            token_hash TEXT NULL,
            balance INTEGER NOT NULL DEFAULT 0 CHECK (balance >= 0),
            newest_island INTEGER NOT NULL DEFAULT 1,
            finished_island INTEGER NOT NULL DEFAULT 0,
            sign_count INTEGER NOT NULL DEFAULT 0,
            sign_day INTEGER NOT NULL DEFAULT 0,
            created BIGINT NOT NULL
        )
        """,
        d.StartPlayerIds(FirstPlayerUid),
        $"""
        CREATE TABLE ledger (
            id {d.IdentityKey},
            uid INTEGER NOT NULL,
            delta INTEGER NOT NULL,
            reason TEXT NOT NULL,
            ref INTEGER NOT NULL,
            created BIGINT NOT NULL
        )
        """,
        "CREATE INDEX ledger_uid ON ledger (uid)",
        """
        CREATE TABLE finishes (
            uid INTEGER NOT NULL,
            scid INTEGER NOT NULL,
            times INTEGER NOT NULL,
            last_reward INTEGER NOT NULL,
            ad_claimed INTEGER NOT NULL,
            first_at BIGINT NOT NULL,
            PRIMARY KEY (uid, scid)
        )
        """,
        "CREATE TABLE unlocks (uid INTEGER NOT NULL, scid INTEGER NOT NULL, paid INTEGER NOT NULL, PRIMARY KEY (uid, scid))",
        "CREATE TABLE tips (uid INTEGER NOT NULL, scid INTEGER NOT NULL, author_uid INTEGER NOT NULL, amount INTEGER NOT NULL, PRIMARY KEY (uid, scid))",
        "CREATE TABLE reports (uid INTEGER NOT NULL, scid INTEGER NOT NULL, created BIGINT NOT NULL, PRIMARY KEY (uid, scid))",
        "CREATE TABLE daily_done (uid INTEGER NOT NULL, did INTEGER NOT NULL, PRIMARY KEY (uid, did))",
        $"""
        CREATE TABLE user_cabinets (
            ucbid {d.IdentityKey},
            uid INTEGER NOT NULL,
            cbid INTEGER NOT NULL,
            scid INTEGER NOT NULL DEFAULT 0
        )
        """,
        "CREATE INDEX user_cabinets_uid ON user_cabinets (uid)",
        "CREATE UNIQUE INDEX user_cabinets_model ON user_cabinets (uid, scid) WHERE scid <> 0",
        "CREATE TABLE categories (cid INTEGER PRIMARY KEY, cname TEXT NOT NULL, purl TEXT NOT NULL, sort INTEGER NOT NULL)",
        """
        CREATE TABLE authors (
            uid INTEGER PRIMARY KEY, uname TEXT NOT NULL, upic TEXT NOT NULL, udesc TEXT NOT NULL,
            bili TEXT NOT NULL, weibo TEXT NOT NULL, sort INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE themes (
            mtid INTEGER PRIMARY KEY, uid INTEGER NOT NULL, mtname TEXT NOT NULL, mtdesc TEXT NOT NULL,
            purl TEXT NOT NULL, sort INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE models (
            scid INTEGER PRIMARY KEY, kind INTEGER NOT NULL, cid INTEGER NOT NULL, mtid INTEGER NOT NULL,
            auid INTEGER NOT NULL, sname TEXT NOT NULL, fname TEXT NOT NULL, sctype INTEGER NOT NULL,
            sprice INTEGER NOT NULL, tcount INTEGER NOT NULL, purl TEXT NOT NULL, mcd TEXT NOT NULL,
            scdesc TEXT NOT NULL, reward INTEGER NOT NULL, replay_reward INTEGER NOT NULL, sort INTEGER NOT NULL
        )
        """,
        "CREATE INDEX models_cid ON models (cid, sort)",
        "CREATE INDEX models_auid ON models (auid, sort)",
        "CREATE INDEX models_mtid ON models (mtid, sort)",
        """
        CREATE TABLE islands (
            iid INTEGER PRIMARY KEY, iorder INTEGER NOT NULL, iopic TEXT NOT NULL, ilpic TEXT NOT NULL,
            ifpic TEXT NOT NULL, stages INTEGER NOT NULL
        )
        """,
        """
        CREATE TABLE cabinet_kinds (
            cbid INTEGER PRIMARY KEY, cbname TEXT NOT NULL, cbscore INTEGER NOT NULL, purl TEXT NOT NULL,
            cbpurl TEXT NOT NULL, sort INTEGER NOT NULL
        )
        """,
        "CREATE TABLE rate_windows (bucket TEXT NOT NULL, window_start BIGINT NOT NULL, hits INTEGER NOT NULL, PRIMARY KEY (bucket, window_start))",
        $"CREATE TABLE events (id {d.IdentityKey}, uid INTEGER NOT NULL, name TEXT NOT NULL, value TEXT NOT NULL, day TEXT NOT NULL, created BIGINT NOT NULL)",
        "CREATE TABLE event_counts (day TEXT NOT NULL, name TEXT NOT NULL, hits INTEGER NOT NULL, PRIMARY KEY (day, name))",
        "CREATE TABLE meta (name TEXT PRIMARY KEY, value TEXT NOT NULL)",
    ];
}
