namespace Zelvo.Server.Storage;

/// <summary>
/// The balance changes on PostgreSQL as functions, so that each is one statement and one round trip in its own
/// transaction. The rules are those of the statement sequences in <c>SqlStore.Economy.cs</c> (SQLite): a
/// conditional balance update with its ledger row, the first finish decided by the primary key, and every spending
/// of a player queued on the player's row (two players' rows always in uid order).
/// </summary>
internal static class PostgresEconomyFunctions
{
    /// <summary>
    /// Schema version 5: the finish and the sign-in with a statement less each (the reward claims run all the
    /// time, and every statement of a function costs the backend its own executor start): the finish as one upsert
    /// that answers how often the model was finished, as on SQLite; the sign-in as one conditional update that
    /// computes the cycle, reading the row only when it changed nothing.
    /// </summary>
    public static string[] Version5 =>
    [
        """
        CREATE OR REPLACE FUNCTION zelvo_finish(p_uid INTEGER, p_scid INTEGER, p_first INTEGER, p_replay INTEGER, p_now BIGINT,
            OUT o_first BOOLEAN, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        DECLARE v_times INTEGER;
        BEGIN
            -- The primary key decides the first finish: the upsert inserts (times 1) or counts one more finish.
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
        // o_kind: 0 signed, 1 already signed today. The cycle is SignCycle's: the day after a signed day counts on
        // until the cycle is full; any other day starts at 1. SET reads the row as it was before the update; a
        // second sign-in of the day waits for the first one's row lock and then finds today signed.
        """
        CREATE OR REPLACE FUNCTION zelvo_sign(p_uid INTEGER, p_today INTEGER, p_rewards INTEGER[], p_now BIGINT,
            OUT o_kind INTEGER, OUT o_count INTEGER, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            UPDATE players SET
                sign_count = CASE WHEN sign_day = p_today - 1 AND sign_count < cardinality(p_rewards) THEN sign_count + 1 ELSE 1 END,
                sign_day = p_today,
                balance = balance + p_rewards[CASE WHEN sign_day = p_today - 1 AND sign_count < cardinality(p_rewards) THEN sign_count + 1 ELSE 1 END]
            WHERE uid = p_uid AND sign_day <> p_today
            RETURNING sign_count, balance INTO o_count, o_balance;
            IF FOUND THEN
                o_kind := 0;
                o_paid := p_rewards[o_count];
                INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, o_paid, 'sign', o_count, p_now);
                RETURN;
            END IF;
            SELECT sign_count, balance INTO o_count, o_balance FROM players WHERE uid = p_uid;
            IF NOT FOUND THEN
                RAISE EXCEPTION 'no player %', p_uid;
            END IF;
            o_kind := 1;
            o_paid := 0;
        END $$
        """,
    ];

    /// <summary>Schema version 4: every balance change as a function.</summary>
    public static string[] Statements =>
    [
        """
        CREATE OR REPLACE FUNCTION zelvo_finish(p_uid INTEGER, p_scid INTEGER, p_first INTEGER, p_replay INTEGER, p_now BIGINT,
            OUT o_first BOOLEAN, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            INSERT INTO finishes (uid, scid, times, last_reward, ad_claimed, first_at)
            VALUES (p_uid, p_scid, 1, p_first, 0, p_now) ON CONFLICT (uid, scid) DO NOTHING;
            o_first := FOUND;
            o_paid := CASE WHEN o_first THEN p_first ELSE p_replay END;
            IF NOT o_first THEN
                UPDATE finishes SET times = times + 1, last_reward = o_paid, ad_claimed = 0 WHERE uid = p_uid AND scid = p_scid;
            END IF;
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
        // o_kind: 0 paid, 1 no finish to double, 2 this finish's double already taken
        """
        CREATE OR REPLACE FUNCTION zelvo_ad(p_uid INTEGER, p_scid INTEGER, p_now BIGINT,
            OUT o_kind INTEGER, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            UPDATE finishes SET ad_claimed = 1 WHERE uid = p_uid AND scid = p_scid AND ad_claimed = 0 RETURNING last_reward INTO o_paid;
            IF NOT FOUND THEN
                o_kind := CASE WHEN EXISTS (SELECT 1 FROM finishes WHERE uid = p_uid AND scid = p_scid) THEN 2 ELSE 1 END;
                o_paid := 0;
                SELECT balance INTO o_balance FROM players WHERE uid = p_uid;
            ELSIF o_paid > 0 THEN
                o_kind := 0;
                UPDATE players SET balance = balance + o_paid WHERE uid = p_uid RETURNING balance INTO o_balance;
                INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, o_paid, 'ad', p_scid, p_now);
            ELSE
                o_kind := 0;
                SELECT balance INTO o_balance FROM players WHERE uid = p_uid;
            END IF;
            o_balance := COALESCE(o_balance, 0);
        END $$
        """,
        // o_kind: 0 signed, 1 already signed today. The cycle is SignCycle's: the day after a signed day counts on
        // until the cycle is full; any other day starts at 1.
        """
        CREATE OR REPLACE FUNCTION zelvo_sign(p_uid INTEGER, p_today INTEGER, p_rewards INTEGER[], p_now BIGINT,
            OUT o_kind INTEGER, OUT o_count INTEGER, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        DECLARE v_day INTEGER;
        BEGIN
            SELECT sign_count, sign_day, balance INTO o_count, v_day, o_balance FROM players WHERE uid = p_uid FOR UPDATE;
            IF NOT FOUND THEN
                RAISE EXCEPTION 'no player %', p_uid;
            END IF;
            IF v_day = p_today THEN
                o_kind := 1;
                o_paid := 0;
                RETURN;
            END IF;
            IF NOT (v_day = p_today - 1 AND o_count < cardinality(p_rewards)) THEN
                o_count := 0;
            END IF;
            o_count := o_count + 1;
            o_paid := p_rewards[o_count];
            UPDATE players SET sign_count = o_count, sign_day = p_today, balance = balance + o_paid
            WHERE uid = p_uid RETURNING balance INTO o_balance;
            INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, o_paid, 'sign', o_count, p_now);
            o_kind := 0;
        END $$
        """,
        // o_kind: 0 unlocked now (o_paid charged), 1 already unlocked, 2 not enough fragments (nothing written)
        """
        CREATE OR REPLACE FUNCTION zelvo_unlock(p_uid INTEGER, p_scid INTEGER, p_price INTEGER, p_now BIGINT,
            OUT o_kind INTEGER, OUT o_paid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            o_paid := 0;
            SELECT balance INTO o_balance FROM players WHERE uid = p_uid FOR UPDATE;
            IF EXISTS (SELECT 1 FROM unlocks WHERE uid = p_uid AND scid = p_scid) THEN
                o_kind := 1;
            ELSIF p_price > 0 AND COALESCE(o_balance, 0) < p_price THEN
                o_kind := 2;
            ELSE
                INSERT INTO unlocks (uid, scid, paid) VALUES (p_uid, p_scid, GREATEST(p_price, 0));
                o_kind := 0;
                IF p_price > 0 THEN
                    UPDATE players SET balance = balance - p_price WHERE uid = p_uid RETURNING balance INTO o_balance;
                    INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, -p_price, 'unlock', p_scid, p_now);
                    o_paid := p_price;
                END IF;
            END IF;
            o_balance := COALESCE(o_balance, 0);
        END $$
        """,
        """
        CREATE OR REPLACE FUNCTION zelvo_order_cabinet(p_uid INTEGER, p_cbid INTEGER, p_price INTEGER, p_now BIGINT,
            OUT o_bought BOOLEAN, OUT o_ucbid INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        BEGIN
            UPDATE players SET balance = balance - GREATEST(p_price, 0) WHERE uid = p_uid AND balance >= GREATEST(p_price, 0)
            RETURNING balance INTO o_balance;
            o_bought := FOUND;
            o_ucbid := 0;
            IF NOT o_bought THEN
                SELECT balance INTO o_balance FROM players WHERE uid = p_uid;
            ELSE
                INSERT INTO user_cabinets (uid, cbid, scid) VALUES (p_uid, p_cbid, 0) RETURNING ucbid INTO o_ucbid;
                IF p_price > 0 THEN
                    INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, -p_price, 'cabinet', o_ucbid, p_now);
                END IF;
            END IF;
            o_balance := COALESCE(o_balance, 0);
        END $$
        """,
        // 0 done, 1 not the player's cabinet, 2 model not finished, 3 model already in another cabinet of the player
        """
        CREATE OR REPLACE FUNCTION zelvo_edit_cabinet(p_uid INTEGER, p_ucbid INTEGER, p_scid INTEGER) RETURNS INTEGER
        LANGUAGE plpgsql AS $$
        DECLARE v_owner INTEGER;
        BEGIN
            SELECT uid INTO v_owner FROM user_cabinets WHERE ucbid = p_ucbid FOR UPDATE;
            IF v_owner IS DISTINCT FROM p_uid THEN
                RETURN 1;
            END IF;
            IF p_scid <> 0 THEN
                IF NOT EXISTS (SELECT 1 FROM finishes WHERE uid = p_uid AND scid = p_scid) THEN
                    RETURN 2;
                END IF;
                IF EXISTS (SELECT 1 FROM user_cabinets WHERE uid = p_uid AND scid = p_scid AND ucbid <> p_ucbid) THEN
                    RETURN 3;
                END IF;
            END IF;
            -- Two cabinets given the same model at once: the unique index lets one through.
            BEGIN
                UPDATE user_cabinets SET scid = p_scid WHERE ucbid = p_ucbid;
            EXCEPTION WHEN unique_violation THEN
                RETURN 3;
            END;
            RETURN 0;
        END $$
        """,
        // o_kind: 0 tipped, 1 this model tipped before, 2 not enough fragments, 3 no such recipient
        """
        CREATE OR REPLACE FUNCTION zelvo_tip(p_uid INTEGER, p_scid INTEGER, p_author INTEGER, p_amount INTEGER, p_now BIGINT,
            OUT o_kind INTEGER, OUT o_balance INTEGER) LANGUAGE plpgsql AS $$
        DECLARE v_locked INTEGER;
        BEGIN
            IF p_author = p_uid OR p_amount <= 0 THEN
                o_kind := 3;
            ELSE
                -- Both rows locked in uid order, so two opposite tips cannot wait on each other.
                PERFORM 1 FROM players WHERE uid IN (p_uid, p_author) ORDER BY uid FOR UPDATE;
                GET DIAGNOSTICS v_locked = ROW_COUNT;
                SELECT balance INTO o_balance FROM players WHERE uid = p_uid;
                IF v_locked <> 2 THEN
                    o_kind := 3;
                ELSIF EXISTS (SELECT 1 FROM tips WHERE uid = p_uid AND scid = p_scid) THEN
                    o_kind := 1;
                ELSIF o_balance < p_amount THEN
                    o_kind := 2;
                ELSE
                    INSERT INTO tips (uid, scid, author_uid, amount) VALUES (p_uid, p_scid, p_author, p_amount);
                    UPDATE players SET balance = balance - p_amount WHERE uid = p_uid RETURNING balance INTO o_balance;
                    INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_uid, -p_amount, 'tip-out', p_scid, p_now);
                    UPDATE players SET balance = balance + p_amount WHERE uid = p_author;
                    INSERT INTO ledger (uid, delta, reason, ref, created) VALUES (p_author, p_amount, 'tip-in', p_scid, p_now);
                    o_kind := 0;
                END IF;
            END IF;
            IF o_balance IS NULL THEN
                SELECT balance INTO o_balance FROM players WHERE uid = p_uid;
            END IF;
            o_balance := COALESCE(o_balance, 0);
        END $$
        """,
    ];
}
