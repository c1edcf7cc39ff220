namespace Zelvo.Server.Storage;

// On SQLite each balance change is a sequence of statements in one transaction of the writer (SqliteWriter), kept
// prepared on its connection (WriterCommands); on PostgreSQL one function call (PostgresEconomy) with the same rules.
internal sealed partial class SqlStore
{
    public Task<FinishOutcome> FinishAsync(int uid, int scid, int firstReward, int replayReward, long now, ClaimGate? gate = null) =>
        pg?.FinishAsync(uid, scid, firstReward, replayReward, now, gate) ??
        GatedWriteAsync(uid, gate, async (c, t) =>
        {
            // The primary key decides which of several simultaneous finishes is the first one: the upsert inserts
            // (times 1) or counts one more finish, and answers which.
            int times = await c.IntAsync(t,
                """
                INSERT INTO finishes (uid, scid, times, last_reward, ad_claimed, first_at)
                VALUES (@uid, @scid, 1, @firstReward, 0, @now)
                ON CONFLICT (uid, scid) DO UPDATE SET times = times + 1, last_reward = @replayReward, ad_claimed = 0
                RETURNING times
                """, ("@uid", uid), ("@scid", scid), ("@firstReward", firstReward), ("@replayReward", replayReward), ("@now", now)) ?? 0;
            bool first = times == 1;
            int paid = first ? firstReward : replayReward;
            int balance = paid > 0
                ? await ChangeBalanceAsync(c, t, uid, paid, first ? "finish" : "replay", scid, now) ?? 0
                : await BalanceAsync(c, t, uid);
            return new FinishOutcome(first, paid, balance);
        });

    public Task<AdOutcome> ClaimAdDoubleAsync(int uid, int scid, long now) =>
        pg?.ClaimAdDoubleAsync(uid, scid, now) ??
        WriteAsync(async (c, t) =>
        {
            int? reward = await c.IntAsync(t,
                "UPDATE finishes SET ad_claimed = 1 WHERE uid = @uid AND scid = @scid AND ad_claimed = 0 RETURNING last_reward",
                ("@uid", uid), ("@scid", scid));
            if (reward == null)
            {
                bool finished = await c.IntAsync(t, "SELECT 1 FROM finishes WHERE uid = @uid AND scid = @scid", ("@uid", uid), ("@scid", scid)) != null;
                return new AdOutcome(finished ? AdOutcomeKind.AlreadyClaimed : AdOutcomeKind.NoFinish, 0, await BalanceAsync(c, t, uid));
            }
            int balance = reward > 0
                ? await ChangeBalanceAsync(c, t, uid, reward.Value, "ad", scid, now) ?? 0
                : await BalanceAsync(c, t, uid);
            return new AdOutcome(AdOutcomeKind.Paid, reward.Value, balance);
        });

    public Task<SignOutcome> SignAsync(int uid, int today, IReadOnlyList<int> cycleRewards, long now, ClaimGate? gate = null) =>
        pg?.SignAsync(uid, today, cycleRewards, now, gate) ??
        GatedWriteAsync(uid, gate, async (c, t) =>
        {
            // The writer runs one transaction at a time, so what is read here is still true when it is written.
            var row = await c.IntsAsync(t, "SELECT sign_day, sign_count FROM players WHERE uid = @uid", ("@uid", uid))
                ?? throw new InvalidOperationException($"no player {uid}");
            var (signDay, signCount) = (row[0], row[1]);
            if (signDay == today)
                return new SignOutcome(SignOutcomeKind.AlreadySigned, signCount, 0, await BalanceAsync(c, t, uid));
            int count = SignCycle.CountBeforeSigning(signCount, signDay, today, cycleRewards.Count) + 1;
            int reward = cycleRewards[count - 1];
            int balance = await c.IntAsync(t,
                "UPDATE players SET sign_count = @count, sign_day = @today, balance = balance + @reward WHERE uid = @uid RETURNING balance",
                ("@uid", uid), ("@count", count), ("@today", today), ("@reward", reward)) ?? 0;
            await AddLedgerAsync(c, t, uid, reward, "sign", count, now);
            return new SignOutcome(SignOutcomeKind.Signed, count, reward, balance);
        });

    /// <summary>
    /// A reward claim on SQLite with its gate's checks first, in the order of <see cref="PostgresGatedClaims"/>: the
    /// token, the catalogue and the island from the player's row read on a reader connection just before (the
    /// writer's thread is what limits the write rate, and readers run beside it; nothing is written or answered
    /// before the token matched), the lease in the claim's own job of the writer. A gate that does not open keeps at
    /// most the lease's count and throws its answer.
    /// </summary>
    async Task<T> GatedWriteAsync<T>(int uid, ClaimGate? gate, Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, Task<T>> claim)
    {
        var (answer, outcome) = await WriteGatedAsync(uid, gate, claim);
        if (gate != null) gate.Answer = answer;
        return answer == ClaimGateAnswer.Open ? outcome : throw new ClaimRefusedException(answer);
    }

    async Task<(ClaimGateAnswer, T)> WriteGatedAsync<T>(int uid, ClaimGate? gate, Func<System.Data.Common.DbConnection, System.Data.Common.DbTransaction, Task<T>> claim)
    {
        if (gate is not { Any: true }) return (ClaimGateAnswer.Open, await WriteAsync((c, t) => claim(c, t)));
        bool islandReached = true;
        if (gate.TokenHash != null || gate.SeedFingerprint != null || gate.FinishedIslandNeeded != null)
        {
            var row = await GetPlayerAsync(uid);
            if (gate.TokenHash != null && !DigestsEqual(row?.TokenHash, gate.TokenHash)) return (ClaimGateAnswer.WrongToken, default!);
            if (gate.SeedFingerprint != null && row?.SeedFingerprint != gate.SeedFingerprint) return (ClaimGateAnswer.StaleCatalogue, default!);
            islandReached = gate.FinishedIslandNeeded is not int needed || (row?.FinishedIsland ?? -1) >= needed;
        }
        return await WriteAsync<(ClaimGateAnswer, T)>(async (c, t) =>
        {
            if (gate.LeaseBucket != null)
            {
                int hits = await CountRateAsync(c, t, gate.LeaseBucket, gate.LeaseWindow, 1) ?? int.MaxValue;
                if (hits > gate.LeaseLimit) return ((ClaimGateAnswer.Limited, default!), true);
            }
            if (!islandReached) return ((ClaimGateAnswer.IslandNotReached, default!), true);
            return ((ClaimGateAnswer.Open, await claim(c, t)), true);
        });
    }

    static bool DigestsEqual(string? stored, string presented) =>
        stored != null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(stored), System.Text.Encoding.ASCII.GetBytes(presented));

    public Task<UnlockOutcome> UnlockAsync(int uid, int scid, int price, long now) =>
        pg?.UnlockAsync(uid, scid, price, now) ??
        WriteAsync<UnlockOutcome>(async (c, t) =>
        {
            int inserted = await c.RunAsync(t,
                "INSERT INTO unlocks (uid, scid, paid) VALUES (@uid, @scid, @price) ON CONFLICT (uid, scid) DO NOTHING",
                ("@uid", uid), ("@scid", scid), ("@price", price));
            if (inserted == 0)
                return (new UnlockOutcome(ChargeOutcomeKind.AlreadyOwned, 0, await BalanceAsync(c, t, uid)), true);
            if (price <= 0)
                return (new UnlockOutcome(ChargeOutcomeKind.Charged, 0, await BalanceAsync(c, t, uid)), true);
            int? balance = await ChangeBalanceAsync(c, t, uid, -price, "unlock", scid, now);
            if (balance == null)
                return (new UnlockOutcome(ChargeOutcomeKind.Insufficient, 0, await BalanceAsync(c, t, uid)), false);
            return (new UnlockOutcome(ChargeOutcomeKind.Charged, price, balance.Value), true);
        });

    public Task<CabinetOrderOutcome> OrderCabinetAsync(int uid, int cbid, int price, long now) =>
        pg?.OrderCabinetAsync(uid, cbid, price, now) ??
        WriteAsync<CabinetOrderOutcome>(async (c, t) =>
        {
            int ucbid = await c.IntAsync(t,
                "INSERT INTO user_cabinets (uid, cbid, scid) VALUES (@uid, @cbid, 0) RETURNING ucbid", ("@uid", uid), ("@cbid", cbid)) ?? 0;
            int? balance = price > 0
                ? await ChangeBalanceAsync(c, t, uid, -price, "cabinet", ucbid, now)
                : await BalanceAsync(c, t, uid);
            if (balance == null)
                return (new CabinetOrderOutcome(false, 0, await BalanceAsync(c, t, uid)), false);
            return (new CabinetOrderOutcome(true, ucbid, balance.Value), true);
        });

    public Task<CabinetEditOutcome> EditCabinetAsync(int uid, int ucbid, int scid) =>
        pg?.EditCabinetAsync(uid, ucbid, scid) ??
        WriteAsync<CabinetEditOutcome>(async (c, t) =>
        {
            int? owner = await c.IntAsync(t, "SELECT uid FROM user_cabinets WHERE ucbid = @ucbid", ("@ucbid", ucbid));
            if (owner != uid) return (CabinetEditOutcome.NotOwner, false);
            if (scid != 0)
            {
                if (await c.IntAsync(t, "SELECT 1 FROM finishes WHERE uid = @uid AND scid = @scid", ("@uid", uid), ("@scid", scid)) == null)
                    return (CabinetEditOutcome.NotFinished, false);
                if (await c.IntAsync(t, "SELECT 1 FROM user_cabinets WHERE uid = @uid AND scid = @scid AND ucbid <> @ucbid",
                        ("@uid", uid), ("@scid", scid), ("@ucbid", ucbid)) != null)
                    return (CabinetEditOutcome.AlreadyShown, false);
            }
            await c.RunAsync(t, "UPDATE user_cabinets SET scid = @scid WHERE ucbid = @ucbid", ("@scid", scid), ("@ucbid", ucbid));
            return (CabinetEditOutcome.Done, true);
        });

    public Task<TipOutcome> TipAsync(int uid, int scid, int authorUid, int amount, long now) =>
        pg?.TipAsync(uid, scid, authorUid, amount, now) ??
        WriteAsync<TipOutcome>(async (c, t) =>
        {
            if (authorUid == uid || amount <= 0) return (new TipOutcome(TipOutcomeKind.NoRecipient, await BalanceAsync(c, t, uid)), false);
            int inserted = await c.RunAsync(t,
                """
                INSERT INTO tips (uid, scid, author_uid, amount) VALUES (@uid, @scid, @authorUid, @amount)
                ON CONFLICT (uid, scid) DO NOTHING
                """, ("@uid", uid), ("@scid", scid), ("@authorUid", authorUid), ("@amount", amount));
            if (inserted == 0) return (new TipOutcome(TipOutcomeKind.AlreadyTipped, await BalanceAsync(c, t, uid)), false);
            if (await c.IntAsync(t, "SELECT uid FROM players WHERE uid = @authorUid", ("@authorUid", authorUid)) == null)
                return (new TipOutcome(TipOutcomeKind.NoRecipient, await BalanceAsync(c, t, uid)), false);
            int? balance = await ChangeBalanceAsync(c, t, uid, -amount, "tip-out", scid, now);
            if (balance == null) return (new TipOutcome(TipOutcomeKind.Insufficient, await BalanceAsync(c, t, uid)), false);
            await ChangeBalanceAsync(c, t, authorUid, amount, "tip-in", scid, now);
            return (new TipOutcome(TipOutcomeKind.Tipped, balance.Value), true);
        });
}
