using System.Collections.Concurrent;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>
/// Limits of calls per key (a player, or a client address for registration) and minute that hold across every
/// instance sharing the store, without a store write per call. Each instance leases parts of a key's minute from
/// the shared count (one conditional statement per lease) and spends them from memory; a lease starts at one call
/// and doubles with each lease of the same minute, up to a sixteenth of the limit. The store never grants more
/// than the limit in total, so instances together accept at most the limit; what one instance leased and did not
/// spend is lost to the others for that minute, at most one lease per instance and key.
/// </summary>
internal sealed class RateLimiter(IStore store, ServerClock clock)
{
    internal const int WindowSeconds = 60;
    /// <summary>Shared counts older than this are deleted when a new minute starts.</summary>
    const int KeptSeconds = 3600;

    internal sealed class Lease(long window)
    {
        public long Window = window;
        public int Remaining;
        public int Leased;
        public bool Exhausted;
        public Task? Refill;
    }

    sealed class Minute(long start)
    {
        public long Start { get; } = start;
        public ConcurrentDictionary<string, Lease> Leases { get; } = new(StringComparer.Ordinal);
    }

    volatile Minute minute = new(long.MinValue);

    /// <summary>Counts one call of <paramref name="key"/>; null when allowed, else how long until the next minute.</summary>
    public async ValueTask<TimeSpan?> TakeAsync(string key, int limit) => (await TakeAsync(key, limit, mayFold: false)).RetryAfter;

    /// <summary>
    /// Counts one call of <paramref name="key"/>. With <paramref name="mayFold"/>, a call that would take the key's
    /// first lease of this minute is answered with that lease to take in the call's own claim (a
    /// <see cref="FoldedLease"/>, one call) instead: the other calls of the key wait for it as for a lease, until
    /// <see cref="FoldedLease.Taken"/> or <see cref="FoldedLease.NotTaken"/> says how it went.
    /// </summary>
    public async ValueTask<RateTake> TakeAsync(string key, int limit, bool mayFold)
    {
        long now = clock.UnixNow;
        long window = now - now % WindowSeconds;
        var current = CurrentMinute(window);
        var lease = current.Leases.GetOrAdd(key, static (_, w) => new Lease(w), window);
        while (true)
        {
            Task refill;
            TaskCompletionSource? mine = null;
            lock (lease)
            {
                if (lease.Remaining > 0)
                {
                    lease.Remaining--;
                    return default;
                }
                if (lease.Exhausted || limit <= 0) return new RateTake(TimeSpan.FromSeconds(window + WindowSeconds - now), null);
                // One caller leases; the others of this instance wait for it.
                if (lease.Refill == null)
                {
                    lease.Refill = (mine = new(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
                    if (mayFold && lease.Leased == 0) return new RateTake(null, new FoldedLease(this, lease, mine, key, limit));
                }
                refill = lease.Refill;
            }
            if (mine == null)
            {
                await refill;
                continue;
            }
            try
            {
                await RefillAsync(lease, key, limit);
                mine.SetResult();
            }
            catch (Exception e)
            {
                mine.SetException(e);
                throw;
            }
        }
    }

    /// <summary>A call's answer: allowed (both null), refused until the next minute, or allowed if its claim takes the lease.</summary>
    public readonly record struct RateTake(TimeSpan? RetryAfter, FoldedLease? Folded);

    /// <summary>The first lease of a key's minute, one call, to be taken by the call's claim in its own statement.</summary>
    public sealed class FoldedLease
    {
        readonly RateLimiter limiter;
        readonly Lease lease;
        readonly TaskCompletionSource waiting;
        int done;

        internal FoldedLease(RateLimiter limiter, Lease lease, TaskCompletionSource waiting, string key, int limit)
        {
            this.limiter = limiter;
            this.lease = lease;
            this.waiting = waiting;
            Bucket = key;
            Limit = limit;
        }

        public string Bucket { get; }
        public long Window => lease.Window;
        public int Limit { get; }

        /// <summary>
        /// The claim took the lease: granted (this call spent it) or refused (the minute's limit is used up); in
        /// both cases the store counted it, as a lease of its own would have.
        /// </summary>
        public void Taken(bool granted)
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return;
            lock (lease)
            {
                lease.Refill = null;
                if (granted) lease.Leased++;
                else lease.Exhausted = true;
            }
            waiting.SetResult();
        }

        /// <summary>
        /// The claim did not take the lease (it refused earlier, failed or did not run); it decides nothing, and
        /// with <paramref name="takeAlone"/> this call now takes its count the usual way; null when allowed.
        /// </summary>
        public async ValueTask<TimeSpan?> NotTakenAsync(bool takeAlone)
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return null;
            lock (lease) lease.Refill = null;
            waiting.SetResult();
            return takeAlone ? await limiter.TakeAsync(Bucket, Limit) : null;
        }
    }

    Minute CurrentMinute(long window)
    {
        var current = minute;
        if (current.Start == window) return current;
        var next = new Minute(window);
        // A clock set back (tests) starts a minute too; only one caller replaces it and cleans up.
        if (Interlocked.CompareExchange(ref minute, next, current) == current)
        {
            _ = ForgetOldAsync(window - KeptSeconds);
            return next;
        }
        return minute;
    }

    async Task ForgetOldAsync(long before)
    {
        try { await store.ForgetRateWindowsAsync(before); }
        catch (Exception) { /* the next minute tries again; old counts only take room */ }
    }

    async Task RefillAsync(Lease lease, string key, int limit)
    {
        int maxLease = Math.Max(1, limit / 16);
        int want;
        lock (lease) want = Math.Clamp(lease.Leased, 1, maxLease);
        int granted = 0;
        bool answered = false;
        try
        {
            granted = await store.TakeRateQuotaAsync(key, lease.Window, want, limit);
            answered = true;
        }
        finally
        {
            lock (lease)
            {
                lease.Refill = null;
                lease.Remaining += granted;
                lease.Leased += granted;
                // Less than asked for: the shared count is at the limit. A failed lease decides nothing.
                if (answered && granted < want) lease.Exhausted = true;
            }
        }
    }
}
