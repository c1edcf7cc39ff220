/*
 * Turns each balance change into positional parameters of a SQL statement and the answered rows
 * back into outcome values. Finishes, ad doubles, sign-ins and rate leases queue in a batcher,
 * which calls back with either several waiting calls or a lone one; unlocks, cabinet orders,
 * cabinet edits and tips go straight to CallAsync. The batch and lone statements of a claim share
 * one reader function, so both must select the same columns in the same order. Gated claims end in
 * Passed, which turns the gate's number into a result or a ClaimRefusedException.
 */
using Npgsql;

namespace Zelvo.Server.Storage;

/// <summary>
/// The balance changes on PostgreSQL: each one call of a function of <see cref="PostgresEconomyFunctions"/>, one
/// statement in its own transaction, so one round trip. The reward claims (finish, ad double, sign-in), the calls
/// every player makes all the time, go through <see cref="PostgresEconomyBatches{TCall,TOutcome}"/>: the claims of
/// several players waiting at once share one statement and one commit.
/// </summary>
internal sealed class PostgresEconomy
{
    readonly record struct FinishCall(int Uid, int Scid, int First, int Replay, long Now, ClaimGate? Gate);
    readonly record struct AdCall(int Uid, int Scid, long Now);
    /// <summary>
    /// Rewards is an array because it is bound as one integer[] parameter and compared element by
    /// element when a batch is put together.
    /// </summary>
    readonly record struct SignCall(int Uid, int Today, int[] Rewards, long Now, ClaimGate? Gate);
    /// <summary>
    /// Carries no limit: the answer is the bucket's new count, not a grant.
    /// </summary>
    readonly record struct LeaseCall(string Bucket, long Window, int Want);

    readonly NpgsqlDataSource dataSource;
    /// <summary>
    /// The int beside the outcome is the function's raw gate number; Passed interprets it after the
    /// batch has handed each caller its own row.
    /// </summary>
    readonly PostgresEconomyBatches<FinishCall, int, (int Gate, FinishOutcome Outcome)> finishes;
    readonly PostgresEconomyBatches<AdCall, int, AdOutcome> ads;
    readonly PostgresEconomyBatches<SignCall, int, (int Gate, SignOutcome Outcome)> signs;
    /// <summary>
    /// Keyed by bucket and window, because one INSERT ... ON CONFLICT DO UPDATE may not touch the
    /// same row twice; a second lease of the same key waits for a later batch. Ordering by length
    /// first puts a key ending in 9 before the same prefix ending in 10, which a plain ordinal
    /// comparison would reverse.
    /// </summary>
    readonly PostgresEconomyBatches<LeaseCall, (string, long), long> leases;

    // Each batch statement runs its function once per row of the unnested argument arrays, in array order (the
    // calls sorted by uid), and answers the rows in that order.
    public PostgresEconomy(NpgsqlDataSource dataSource)
    {
        this.dataSource = dataSource;
        // Outcomes are matched to calls by position alone, so ORDER BY c.n is essential. If uids 9
        // and 4 wait together, the batcher sorts them to 4, 9; they get n = 1 and 2, and the first
        // row goes to the caller of uid 4.
        finishes = new(c => c.Uid, Comparer<int>.Default, calls => BatchAsync(
            """
            SELECT f.o_gate, f.o_first, f.o_paid, f.o_balance
            FROM unnest($1::integer[], $2::integer[], $3::integer[], $4::integer[], $5::bigint[],
                    $6::text[], $7::text[], $8::integer[], $9::text[], $10::bigint[], $11::integer[]) WITH ORDINALITY
                AS c(uid, scid, first_reward, replay_reward, now, token, seed, island, bucket, window_start, lease_limit, n),
                LATERAL zelvo_gated_finish(c.uid, c.scid, c.first_reward, c.replay_reward, c.now,
                    c.token, c.seed, c.island, c.bucket, c.window_start, c.lease_limit) f
            ORDER BY c.n
            """, calls, p =>
            {
                // One array per column, each with one element per call: unnest pads a shorter
                // array with nulls, which would shift nothing but hand the function missing
                // arguments.
                Add(p, calls.Select(c => c.Uid).ToArray()); Add(p, calls.Select(c => c.Scid).ToArray());
                Add(p, calls.Select(c => c.First).ToArray()); Add(p, calls.Select(c => c.Replay).ToArray());
                Add(p, calls.Select(c => c.Now).ToArray());
                // A call without a gate still contributes a null element here, keeping the arrays
                // aligned.
                Add(p, calls.Select(c => c.Gate?.TokenHash).ToArray()); Add(p, calls.Select(c => c.Gate?.SeedFingerprint).ToArray());
                Add(p, calls.Select(c => c.Gate?.FinishedIslandNeeded).ToArray());
                AddLeases(p, calls.Select(c => c.Gate));
            }, ReadFinish),
            c => CallAsync("SELECT o_gate, o_first, o_paid, o_balance FROM zelvo_gated_finish($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11)", p =>
            {
                Add(p, c.Uid); Add(p, c.Scid); Add(p, c.First); Add(p, c.Replay); Add(p, c.Now);
                Add(p, c.Gate?.TokenHash); Add(p, c.Gate?.SeedFingerprint); Add(p, c.Gate?.FinishedIslandNeeded);
                // Without a gate the bucket is null and the window and limit are 0, the same
                // values AddLeases puts into the batch's arrays.
                Add(p, c.Gate?.LeaseBucket); Add(p, c.Gate?.LeaseWindow ?? 0); Add(p, c.Gate?.LeaseLimit ?? 0);
            }, ReadFinish));
        ads = new(c => c.Uid, Comparer<int>.Default, calls => BatchAsync(
            """
            SELECT f.o_kind, f.o_paid, f.o_balance
            FROM unnest($1::integer[], $2::integer[], $3::bigint[]) WITH ORDINALITY AS c(uid, scid, now, n),
                LATERAL zelvo_ad(c.uid, c.scid, c.now) f
            ORDER BY c.n
            """, calls, p =>
            {
                Add(p, calls.Select(c => c.Uid).ToArray()); Add(p, calls.Select(c => c.Scid).ToArray());
                Add(p, calls.Select(c => c.Now).ToArray());
            }, ReadAd),
            c => CallAsync("SELECT o_kind, o_paid, o_balance FROM zelvo_ad($1, $2, $3)", p =>
            {
                Add(p, c.Uid); Add(p, c.Scid); Add(p, c.Now);
            }, ReadAd));
        // The cycle's rewards are one parameter of the batch, so a batch holds only calls with the same rewards.
        signs = new(c => c.Uid, Comparer<int>.Default, calls => BatchAsync(
            """
            SELECT f.o_gate, f.o_kind, f.o_count, f.o_paid, f.o_balance
            FROM unnest($1::integer[], $2::integer[], $4::bigint[], $5::text[], $6::text[], $7::bigint[], $8::integer[]) WITH ORDINALITY
                AS c(uid, today, now, token, bucket, window_start, lease_limit, n),
                LATERAL zelvo_gated_sign(c.uid, c.today, $3::integer[], c.now, c.token, c.bucket, c.window_start, c.lease_limit) f
            ORDER BY c.n
            """, calls, p =>
            {
                Add(p, calls.Select(c => c.Uid).ToArray()); Add(p, calls.Select(c => c.Today).ToArray());
                // $3 is passed whole to every function call instead of being unnested. The first
                // call's rewards can stand for all because the batcher's shape check, the
                // SequenceEqual below, sends calls with other rewards to a later batch.
                Add(p, calls[0].Rewards); Add(p, calls.Select(c => c.Now).ToArray());
                Add(p, calls.Select(c => c.Gate?.TokenHash).ToArray());
                AddLeases(p, calls.Select(c => c.Gate));
            }, ReadSign),
            c => CallAsync("SELECT o_gate, o_kind, o_count, o_paid, o_balance FROM zelvo_gated_sign($1, $2, $3, $4, $5, $6, $7, $8)", p =>
            {
                Add(p, c.Uid); Add(p, c.Today); Add(p, c.Rewards); Add(p, c.Now); Add(p, c.Gate?.TokenHash);
                Add(p, c.Gate?.LeaseBucket); Add(p, c.Gate?.LeaseWindow ?? 0); Add(p, c.Gate?.LeaseLimit ?? 0);
            }, ReadSign), (a, b) => a.Rewards.AsSpan().SequenceEqual(b.Rewards));
        // Leases of several buckets: rows inserted in key order, so two instances' batches lock them alike. Shorter
        // keys first, so a kind's keys (a prefix and a uid) go in uid order, as the claims' own leases do.
        leases = new(c => (c.Bucket, c.Window), Comparer<(string, long)>.Create((a, b) =>
            a.Item1.Length.CompareTo(b.Item1.Length) is var byLength and not 0 ? byLength
            : string.CompareOrdinal(a.Item1, b.Item1) is var byName and not 0 ? byName : a.Item2.CompareTo(b.Item2)),
            calls => LeaseAsync(
                """
                WITH asked AS (
                    SELECT * FROM unnest($1::text[], $2::bigint[], $3::integer[]) WITH ORDINALITY AS a(bucket, window_start, want, n)),
                taken AS (
                    INSERT INTO rate_windows (bucket, window_start, hits)
                    SELECT bucket, window_start, want FROM asked ORDER BY n
                    ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + EXCLUDED.hits
                    RETURNING bucket, window_start, hits)
                SELECT taken.hits FROM asked JOIN taken USING (bucket, window_start) ORDER BY asked.n
                """, calls.Count, p =>
                {
                    // The counts are joined back to the asked rows and sorted by n, since
                    // RETURNING promises no order to rely on. With 5 hits stored and 10 wanted,
                    // the row answers 15.
                    Add(p, calls.Select(c => c.Bucket).ToArray()); Add(p, calls.Select(c => c.Window).ToArray());
                    Add(p, calls.Select(c => c.Want).ToArray());
                }),
            async c => (await LeaseAsync(
                """
                INSERT INTO rate_windows (bucket, window_start, hits) VALUES ($1, $2, $3)
                ON CONFLICT (bucket, window_start) DO UPDATE SET hits = rate_windows.hits + $3
                RETURNING hits
                """, 1, p =>
                {
                    Add(p, c.Bucket); Add(p, c.Window); Add(p, c.Want);
                }))[0]);
    }

    /// <summary>Lets the batches' runners end.</summary>
    public void Complete()
    {
        // Just the batched kinds have runners to end; the other changes hold nothing between
        // calls. The data source is not disposed here.
        finishes.Complete();
        ads.Complete();
        signs.Complete();
        leases.Complete();
    }

    /// <summary>
    /// A gate with nothing to check is sent as null, yet Passed still receives the caller's own
    /// gate, so its Answer is filled in either way.
    /// </summary>
    public async Task<FinishOutcome> FinishAsync(int uid, int scid, int firstReward, int replayReward, long now, ClaimGate? gate) =>
        Passed(gate, await finishes.RunAsync(new FinishCall(uid, scid, firstReward, replayReward, now, gate is { Any: true } ? gate : null)));

    public Task<AdOutcome> ClaimAdDoubleAsync(int uid, int scid, long now) => ads.RunAsync(new AdCall(uid, scid, now));

    /// <summary>
    /// ToArray copies the rewards, so a list the caller changes while the call waits does not alter
    /// the claim.
    /// </summary>
    public async Task<SignOutcome> SignAsync(int uid, int today, IReadOnlyList<int> cycleRewards, long now, ClaimGate? gate) =>
        Passed(gate, await signs.RunAsync(new SignCall(uid, today, cycleRewards.ToArray(), now, gate is { Any: true } ? gate : null)));

    /// <summary>The claim's outcome once its gate opened; otherwise the gate's answer, thrown.</summary>
    static T Passed<T>(ClaimGate? gate, (int Gate, T Outcome) answer)
    {
        // The cast relies on the enum's numbers matching the function's: 0 opens, 3 becomes
        // Limited and is thrown. A number outside the enum does not fail the cast, but is refused
        // too.
        var gateAnswer = (ClaimGateAnswer)answer.Gate;
        // Set before the throw, so a caller catching the exception can still read LeaseTaken from
        // the gate. If the database call itself failed, this is not reached and Answer keeps its
        // earlier value.
        if (gate != null) gate.Answer = gateAnswer;
        return gateAnswer == ClaimGateAnswer.Open ? answer.Outcome : throw new ClaimRefusedException(gateAnswer);
    }

    /// <summary>
    /// A rate-limit lease (the statement of <c>SqlStore.TakeRateQuotaAsync</c>): the bucket's count after adding
    /// <paramref name="want"/>. Leases of several buckets waiting at once share one round trip, committed without
    /// waiting for the disk: a count lost in a crash of the database only gives a player a few more calls in that
    /// minute, and the first call of every player and minute leases, so its commit must not cost a flush.
    /// </summary>
    public Task<long> TakeRateQuotaAsync(string bucket, long windowStart, int want) => leases.RunAsync(new LeaseCall(bucket, windowStart, want));

    /// <summary>
    /// The outcome columns are read even when the gate refused, so they must not be null then: the
    /// getters throw on null, and in a batch that would fail every call without a rerun.
    /// </summary>
    static (int, FinishOutcome) ReadFinish(NpgsqlDataReader r) => (r.GetInt32(0), new(r.GetBoolean(1), r.GetInt32(2), r.GetInt32(3)));

    /// <summary>
    /// Any number but 0 and 1 reads as AlreadyClaimed.
    /// </summary>
    static AdOutcome ReadAd(NpgsqlDataReader r) => new(r.GetInt32(0) switch
    {
        0 => AdOutcomeKind.Paid, 1 => AdOutcomeKind.NoFinish, _ => AdOutcomeKind.AlreadyClaimed,
    }, r.GetInt32(1), r.GetInt32(2));

    /// <summary>
    /// The gate number comes first, which moves the kind to column 1 and the count, payment and
    /// balance to columns 2 to 4.
    /// </summary>
    static (int, SignOutcome) ReadSign(NpgsqlDataReader r) => (r.GetInt32(0), new(r.GetInt32(1) == 0 ? SignOutcomeKind.Signed : SignOutcomeKind.AlreadySigned,
        r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));

    /// <summary>
    /// Opens no explicit transaction, so the single statement commits or rolls back as a whole. The
    /// batcher depends on that when it reruns the calls one by one after a PostgresException.
    /// </summary>
    async Task<T[]> BatchAsync<TCall, T>(string sql, IReadOnlyList<TCall> calls, Action<NpgsqlParameterCollection> bind, Func<NpgsqlDataReader, T> read)
    {
        await using var command = dataSource.CreateCommand(sql);
        bind(command.Parameters);
        await using var reader = await command.ExecuteReaderAsync();
        // The count passed here just sizes the list; the batcher compares the number of rows with
        // the number of calls.
        return await PostgresEconomyBatches<TCall, int, T>.ReadRowsAsync(reader, calls.Count, read);
    }

    /// <summary>
    /// Sends four commands in one round trip. The explicit transaction is needed because SET LOCAL
    /// has no effect outside one, and LOCAL ends the setting with the commit, so the pooled
    /// connection's next user does not inherit it.
    /// </summary>
    async Task<long[]> LeaseAsync(string sql, int calls, Action<NpgsqlParameterCollection> bind)
    {
        await using var batch = dataSource.CreateBatch();
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        batch.BatchCommands.Add(new NpgsqlBatchCommand("SET LOCAL synchronous_commit TO OFF"));
        var take = new NpgsqlBatchCommand(sql);
        bind(take.Parameters);
        batch.BatchCommands.Add(take);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        await using var reader = await batch.ExecuteReaderAsync();
        // Reads through all result sets, as the rows belong to the third command; BEGIN, SET and
        // COMMIT add none. The count is read as an int and widened to long.
        return await PostgresEconomyBatches<LeaseCall, (string, long), long>.ReadRowsAsync(reader, calls, r => r.GetInt32(0));
    }

    /// <summary>
    /// Runs one function call in its own implicit transaction and reads just the first row.
    /// Refusals arrive as a row too, so no row at all means a broken function and throws.
    /// </summary>
    async Task<T> CallAsync<T>(string sql, Action<NpgsqlParameterCollection> bind, Func<NpgsqlDataReader, T> read)
    {
        await using var command = dataSource.CreateCommand(sql);
        bind(command.Parameters);
        await using var reader = await command.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) throw new InvalidOperationException("the function answered no row");
        return read(reader);
    }

    /// <summary>
    /// Parameters stay unnamed, so each Add takes the next $ number. The database type follows from
    /// T, which works for plain values and for arrays, including arrays with null elements.
    /// </summary>
    static void Add<T>(NpgsqlParameterCollection p, T value) => p.Add(new NpgsqlParameter<T> { TypedValue = value });

    /// <summary>
    /// Chosen over the generic overload for a single string. The type is named because DBNull gives
    /// no hint of it.
    /// </summary>
    static void Add(NpgsqlParameterCollection p, string? value) => p.Add(new NpgsqlParameter { Value = (object?)value ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text });

    /// <summary>
    /// Takes int? arguments only; a plain int matches the generic overload better.
    /// </summary>
    static void Add(NpgsqlParameterCollection p, int? value) => p.Add(new NpgsqlParameter { Value = (object?)value ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Integer });

    /// <summary>The folded leases' bucket, window and limit arrays of a batch's calls.</summary>
    static void AddLeases(NpgsqlParameterCollection p, IEnumerable<ClaimGate?> gates)
    {
        // Made a list because it is gone through three times. For one call without a gate and one
        // with window 120 and limit 30, the windows become 0, 120 and the limits 0, 30, with a
        // null bucket first.
        var list = gates.ToList();
        Add(p, list.Select(g => g?.LeaseBucket).ToArray());
        Add(p, list.Select(g => g?.LeaseWindow ?? 0).ToArray());
        Add(p, list.Select(g => g?.LeaseLimit ?? 0).ToArray());
    }

    /// <summary>
    /// Not batched: each unlock has its own statement and commit. Too low a balance is an answer in
    /// Kind, not an exception.
    /// </summary>
    public Task<UnlockOutcome> UnlockAsync(int uid, int scid, int price, long now) =>
        CallAsync("SELECT o_kind, o_paid, o_balance FROM zelvo_unlock($1, $2, $3, $4)", p =>
        {
            Add(p, uid); Add(p, scid); Add(p, price); Add(p, now);
        }, r => new UnlockOutcome(r.GetInt32(0) switch
        {
            0 => ChargeOutcomeKind.Charged, 1 => ChargeOutcomeKind.AlreadyOwned, _ => ChargeOutcomeKind.Insufficient,
        }, r.GetInt32(1), r.GetInt32(2)));

    public Task<CabinetOrderOutcome> OrderCabinetAsync(int uid, int cbid, int price, long now) =>
        CallAsync("SELECT o_bought, o_ucbid, o_balance FROM zelvo_order_cabinet($1, $2, $3, $4)", p =>
        {
            Add(p, uid); Add(p, cbid); Add(p, price); Add(p, now);
        }, r => new CabinetOrderOutcome(r.GetBoolean(0), r.GetInt32(1), r.GetInt32(2)));

    /// <summary>
    /// The function answers a single number, so column 0 is the whole result; anything but 0, 1 and
    /// 2 reads as AlreadyShown.
    /// </summary>
    public Task<CabinetEditOutcome> EditCabinetAsync(int uid, int ucbid, int scid) =>
        CallAsync("SELECT zelvo_edit_cabinet($1, $2, $3)", p =>
        {
            Add(p, uid); Add(p, ucbid); Add(p, scid);
        }, r => r.GetInt32(0) switch
        {
            0 => CabinetEditOutcome.Done, 1 => CabinetEditOutcome.NotOwner, 2 => CabinetEditOutcome.NotFinished,
            _ => CabinetEditOutcome.AlreadyShown,
        });

    /// <summary>
    /// Numbers other than 0, 1 and 2 read as NoRecipient. The outcome has no paid amount, just the
    /// balance from column 1.
    /// </summary>
    public Task<TipOutcome> TipAsync(int uid, int scid, int authorUid, int amount, long now) =>
        CallAsync("SELECT o_kind, o_balance FROM zelvo_tip($1, $2, $3, $4, $5)", p =>
        {
            Add(p, uid); Add(p, scid); Add(p, authorUid); Add(p, amount); Add(p, now);
        }, r => new TipOutcome(r.GetInt32(0) switch
        {
            0 => TipOutcomeKind.Tipped, 1 => TipOutcomeKind.AlreadyTipped, 2 => TipOutcomeKind.Insufficient,
            _ => TipOutcomeKind.NoRecipient,
        }, r.GetInt32(1)));
}
