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
}
