namespace Zelvo.Server.Storage;

/// <summary>
/// Schema version 6 (PostgreSQL): the finish and the sign-in with their <see cref="ClaimGate"/> checks in the same
/// function, so a first sign-in (token, lease, claim) or a finish (the player's island and the catalogue's
/// fingerprint) is one round trip instead of two or three. Arguments left NULL skip their check.
/// </summary>
/// <remarks>
/// Locks in a batch go player by player in uid order, and for one player the rate-limit row before the player's
/// other rows (the lease comes before the claim), so batches of different kinds and the lease batches (claim
/// buckets in uid order) lock alike. The token is compared as its SHA-256 digest: how long a comparison of digests
/// takes can tell nothing about a token that has the stored digest.
/// </remarks>
internal static class PostgresGatedClaims
{
    public static string[] Version6 =>
    [
        // 0 open, 1 wrong token, 2 another catalogue, 3 limited (lease counted), 4 island not reached (lease counted)
        """
        CREATE OR REPLACE FUNCTION zelvo_claim_gate(p_uid INTEGER, p_token TEXT, p_seed TEXT, p_island INTEGER,
            p_bucket TEXT, p_window BIGINT, p_limit INTEGER) RETURNS INTEGER LANGUAGE plpgsql AS $$
        DECLARE v_token TEXT; v_island INTEGER; v_hits INTEGER;
        BEGIN
            IF p_token IS NOT NULL OR p_island IS NOT NULL THEN
                SELECT token_hash, finished_island INTO v_token, v_island FROM players WHERE uid = p_uid;
                IF p_token IS NOT NULL AND v_token IS DISTINCT FROM p_token THEN
                    RETURN 1;
                END IF;
            END IF;
            IF p_seed IS NOT NULL AND (SELECT value FROM meta WHERE name = 'seed') IS DISTINCT FROM p_seed THEN
                RETURN 2;
            END IF;
            IF p_bucket IS NOT NULL THEN
                INSERT INTO rate_windows (bucket, window_start, hits) VALUES (p_bucket, p_window, 1)
                ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + 1
                RETURNING hits INTO v_hits;
                IF v_hits > p_limit THEN
                    RETURN 3;
                END IF;
            END IF;
            IF p_island IS NOT NULL AND COALESCE(v_island, -1) < p_island THEN
                RETURN 4;
            END IF;
            RETURN 0;
        END $$
        """,
        """
        CREATE OR REPLACE FUNCTION zelvo_gated_finish(p_uid INTEGER, p_scid INTEGER, p_first INTEGER, p_replay INTEGER, p_now BIGINT,
            p_token TEXT, p_seed TEXT, p_island INTEGER, p_bucket TEXT, p_window BIGINT, p_limit INTEGER,
            OUT o_gate INTEGER, OUT o_first BOOLEAN, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            o_gate := CASE WHEN p_token IS NULL AND p_seed IS NULL AND p_island IS NULL AND p_bucket IS NULL THEN 0
                ELSE zelvo_claim_gate(p_uid, p_token, p_seed, p_island, p_bucket, p_window, p_limit) END;
            IF o_gate <> 0 THEN
                o_first := FALSE; o_paid := 0; o_balance := 0;
                RETURN;
            END IF;
            SELECT f.o_first, f.o_paid, f.o_balance INTO o_first, o_paid, o_balance
            FROM zelvo_finish(p_uid, p_scid, p_first, p_replay, p_now) f;
        END $$
        """,
        """
        CREATE OR REPLACE FUNCTION zelvo_gated_sign(p_uid INTEGER, p_today INTEGER, p_rewards INTEGER[], p_now BIGINT,
            p_token TEXT, p_bucket TEXT, p_window BIGINT, p_limit INTEGER,
            OUT o_gate INTEGER, OUT o_kind INTEGER, OUT o_count INTEGER, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            o_gate := CASE WHEN p_token IS NULL AND p_bucket IS NULL THEN 0
                ELSE zelvo_claim_gate(p_uid, p_token, NULL, NULL, p_bucket, p_window, p_limit) END;
            IF o_gate <> 0 THEN
                o_kind := 0; o_count := 0; o_paid := 0; o_balance := 0;
                RETURN;
            END IF;
            SELECT s.o_kind, s.o_count, s.o_paid, s.o_balance INTO o_kind, o_count, o_paid, o_balance
            FROM zelvo_sign(p_uid, p_today, p_rewards, p_now) s;
        END $$
        """,
    ];

    /// <summary>
    /// Schema version 9: the checks and the claim in one function each, without nested calls. The finish reads the
    /// player's token and island and the store's catalogue in one statement; the sign-in checks an unseen player's
    /// token in the statement that takes the lease (it counts the lease only for a matching digest), so a first
    /// sign-in's work in the database goes from six statements and three function calls to four and one.
    /// </summary>
    public static string[] Version9 =>
    [
        """
        CREATE OR REPLACE FUNCTION zelvo_gated_finish(p_uid INTEGER, p_scid INTEGER, p_first INTEGER, p_replay INTEGER, p_now BIGINT,
            p_token TEXT, p_seed TEXT, p_island INTEGER, p_bucket TEXT, p_window BIGINT, p_limit INTEGER,
            OUT o_gate INTEGER, OUT o_first BOOLEAN, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        DECLARE v_token TEXT; v_island INTEGER; v_seed TEXT; v_hits INTEGER; v_times INTEGER;
        BEGIN
            o_gate := 0; o_first := FALSE; o_paid := 0; o_balance := 0;
            IF p_token IS NOT NULL OR p_island IS NOT NULL OR p_seed IS NOT NULL THEN
                -- The player's token and island and the store's catalogue in one read.
                SELECT p.token_hash, p.finished_island, (SELECT value FROM meta WHERE name = 'seed') INTO v_token, v_island, v_seed
                FROM (SELECT 1) one LEFT JOIN players p ON p.uid = p_uid;
                IF p_token IS NOT NULL AND v_token IS DISTINCT FROM p_token THEN
                    o_gate := 1;
                    RETURN;
                END IF;
                IF p_seed IS NOT NULL AND v_seed IS DISTINCT FROM p_seed THEN
                    o_gate := 2;
                    RETURN;
                END IF;
            END IF;
            IF p_bucket IS NOT NULL THEN
                INSERT INTO rate_windows (bucket, window_start, hits) VALUES (p_bucket, p_window, 1)
                ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + 1
                RETURNING hits INTO v_hits;
                IF v_hits > p_limit THEN
                    o_gate := 3;
                    RETURN;
                END IF;
            END IF;
            IF p_island IS NOT NULL AND COALESCE(v_island, -1) < p_island THEN
                o_gate := 4;
                RETURN;
            END IF;
            -- zelvo_finish's body (schema version 5).
            INSERT INTO finishes AS f (uid, scid, times, last_reward, ad_claimed, first_at)
            VALUES (p_uid, p_scid, 1, p_first, 0, p_now)
            ON CONFLICT (uid, scid) DO UPDATE SET times = f.times + 1, last_reward = p_replay, ad_claimed = 0
            RETURNING times INTO v_times;
            o_first := v_times = 1;
            o_paid := CASE WHEN o_first THEN p_first ELSE p_replay END;
            IF o_paid > 0 THEN
                UPDATE players SET balance = balance + o_paid WHERE uid = p_uid RETURNING balance INTO o_balance;
                INSERT INTO ledger (uid, delta, reason, ref, created)
                VALUES (p_uid, o_paid, CASE WHEN o_first THEN 'finish' ELSE 'replay' END, p_scid, p_now);
            ELSE
                SELECT balance INTO o_balance FROM players WHERE uid = p_uid;
            END IF;
            o_balance := COALESCE(o_balance, 0);
        END $$
        """,
        """
        CREATE OR REPLACE FUNCTION zelvo_gated_sign(p_uid INTEGER, p_today INTEGER, p_rewards INTEGER[], p_now BIGINT,
            p_token TEXT, p_bucket TEXT, p_window BIGINT, p_limit INTEGER,
            OUT o_gate INTEGER, OUT o_kind INTEGER, OUT o_count INTEGER, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        DECLARE v_hits INTEGER;
        BEGIN
            o_gate := 0; o_kind := 0; o_count := 0; o_paid := 0; o_balance := 0;
            IF p_bucket IS NOT NULL THEN
                INSERT INTO rate_windows (bucket, window_start, hits)
                SELECT p_bucket, p_window, 1
                WHERE p_token IS NULL OR EXISTS (SELECT 1 FROM players WHERE uid = p_uid AND token_hash = p_token)
                ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + 1
                RETURNING hits INTO v_hits;
                IF NOT FOUND THEN
                    o_gate := 1;
                    RETURN;
                END IF;
                IF v_hits > p_limit THEN
                    o_gate := 3;
                    RETURN;
                END IF;
            ELSIF p_token IS NOT NULL THEN
                PERFORM 1 FROM players WHERE uid = p_uid AND token_hash = p_token;
                IF NOT FOUND THEN
                    o_gate := 1;
                    RETURN;
                END IF;
            END IF;
            -- zelvo_sign's body (schema version 5).
            UPDATE players SET
                sign_count = CASE WHEN sign_day = p_today - 1 AND sign_count < cardinality(p_rewards) THEN sign_count + 1 ELSE 1 END,
                sign_day = p_today,
                balance = balance + p_rewards[CASE WHEN sign_day = p_today - 1 AND sign_count < cardinality(p_rewards) THEN sign_count + 1 ELSE 1 END]
            WHERE uid = p_uid AND sign_day <> p_today
            RETURNING sign_count, balance INTO o_count, o_balance;
            IF FOUND THEN
                o_paid := p_rewards[o_count];
                INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, o_paid, 'sign', o_count, p_now);
                RETURN;
            END IF;
            SELECT sign_count, balance INTO o_count, o_balance FROM players WHERE uid = p_uid;
            IF NOT FOUND THEN
                RAISE EXCEPTION 'no player %', p_uid;
            END IF;
            o_kind := 1;
        END $$
        """,
        "DROP FUNCTION zelvo_claim_gate(INTEGER, TEXT, TEXT, INTEGER, TEXT, BIGINT, INTEGER)",
    ];
}
