using System.Collections.Concurrent;
using Zelvo.Server.Storage;

namespace Zelvo.Server.HotReads;

/// <summary>
/// What players last read about themselves, kept in this process for a short <see cref="Lifetime"/>: their row
/// (balance, progress, sign-in state) and the marks of the model-list pages they looked at. Every write this
/// process makes for a player forgets that player's entries once it is done (<see cref="Forget"/>), so a player
/// always reads their own writes through this instance at once. Another instance sharing the database cannot
/// reach this memory: what it changes is seen here once the entry's lifetime runs out, which bounds that staleness.
/// </summary>
/// <remarks>
/// A read that was already under way when a write finished must not keep what it read before the write: each
/// player's slot counts the writes that forgot it, a read notes the count before it asks the store, and keeps its
/// result only when the count is still the same (for a player without a slot yet, the count of all forgets). Slots
/// are made only for players the store knows, so calls naming unknown uids cannot fill the memory. Entries are
/// timed from the start of the read that filled them.
/// </remarks>
internal sealed class PlayerReadCache(TimeSpan lifetime)
{
    /// <summary>Slots kept at most; past it the memory starts again (a slot is made only once a read found the player).</summary>
    internal const int MaxKept = 100_000;

    /// <summary>List pages whose marks are kept per player.</summary>
    const int PagesKept = 4;

    readonly long lifetimeMs = (long)lifetime.TotalMilliseconds;
    volatile ConcurrentDictionary<int, Slot> slots = new();
    // Counted here: the dictionary's own count takes every one of its locks.
    int kept;
    // Every forget of any player: a read of a player without a slot keeps its result only when none came between.
    long forgets;
    // The newest catalogue fingerprint a fresh read saw: marks read under an older one are not answered from memory,
    // so that after another instance seeds a new catalogue the model list never sees two catalogues at once for long.
    volatile string? fingerprint;

    public TimeSpan Lifetime => lifetime;

    /// <summary>Players with a slot now.</summary>
    internal int Kept => Volatile.Read(ref kept);

    /// <summary>Whether anything is kept at all (a lifetime of zero turns the cache off).</summary>
    public bool Enabled => lifetimeMs > 0;

    /// <summary>The player's row, from memory when read less than a lifetime ago.</summary>
    public async Task<PlayerRow?> PlayerAsync(int uid, Func<int, Task<PlayerRow?>> read)
    {
        if (!Enabled) return await read(uid);
        var start = Start(uid, out var slot);
        if (slot != null)
        {
            lock (slot)
            {
                if (slot.Row != null && start.At - slot.RowAt < lifetimeMs) return slot.Row;
            }
        }
        return KeepRow(uid, start, await read(uid));
    }

    /// <summary>A row just read from the store, kept for the reads after it.</summary>
    public async Task<PlayerRow?> FreshPlayerAsync(int uid, Func<int, Task<PlayerRow?>> read)
    {
        if (!Enabled) return await read(uid);
        var start = Start(uid, out _);
        return KeepRow(uid, start, await read(uid));
    }

    PlayerRow? KeepRow(int uid, ReadStart start, PlayerRow? row)
    {
        if (row == null) return null;
        if (row.SeedFingerprint != null) fingerprint = row.SeedFingerprint;
        var slot = SlotFor(uid, start);
        lock (slot)
        {
            if (Unchanged(slot, start)) (slot.Row, slot.RowAt) = (row, start.At);
        }
        return row;
    }

    /// <summary>The player's marks among <paramref name="scids"/>, from memory when read less than a lifetime ago.</summary>
    public async Task<ModelMarks> MarksAsync(int uid, ReadOnlyMemory<int> scids, Func<int, ReadOnlyMemory<int>, Task<ModelMarks>> read)
    {
        if (!Enabled) return await read(uid, scids);
        var start = Start(uid, out var slot);
        if (slot != null)
        {
            lock (slot)
            {
                foreach (var page in slot.Pages)
                {
                    if (page.Scids != null && start.At - page.ReadAt < lifetimeMs && page.Marks.Fingerprint == fingerprint
                        && scids.Span.SequenceEqual(page.Scids))
                        return page.Marks;
                }
            }
        }
        var marks = await read(uid, scids);
        fingerprint = marks.Fingerprint;
        slot = SlotFor(uid, start);
        lock (slot)
        {
            if (Unchanged(slot, start))
            {
                slot.Pages[slot.NextPage] = new KeptPage(scids.ToArray(), marks, start.At);
                slot.NextPage = (slot.NextPage + 1) % PagesKept;
            }
        }
        return marks;
    }

    /// <summary>
    /// What a read notes before it asks the store: its player's slot and that slot's count of forgets, or, for a
    /// player without a slot (none is made before the store has shown the player exists), the count of all forgets.
    /// </summary>
    readonly record struct ReadStart(Slot? Slot, int Version, long Forgets, long At);

    ReadStart Start(int uid, out Slot? slot)
    {
        long forgotten = Volatile.Read(ref forgets);
        long at = Environment.TickCount64;
        if (!slots.TryGetValue(uid, out slot)) return new ReadStart(null, 0, forgotten, at);
        lock (slot) return new ReadStart(slot, slot.Version, forgotten, at);
    }

    Slot SlotFor(int uid, ReadStart start) => start.Slot ?? SlotOf(uid);

    /// <summary>Whether no write forgot the player while the read was under way (then its result may be kept).</summary>
    bool Unchanged(Slot slot, ReadStart start) =>
        start.Slot != null ? slot.Version == start.Version : Volatile.Read(ref forgets) == start.Forgets;

    /// <summary>Notes the fingerprint of a catalogue just read from the store.</summary>
    public void SawFingerprint(string seedFingerprint) => fingerprint = seedFingerprint;

    /// <summary>Forgets what is kept of a player; called once a write for the player is done (or failed).</summary>
    public void Forget(int uid)
    {
        Interlocked.Increment(ref forgets);
        if (!slots.TryGetValue(uid, out var slot)) return;
        lock (slot)
        {
            slot.Version++;
            slot.Row = null;
            Array.Clear(slot.Pages);
        }
    }

    /// <summary>
    /// Forgets everything (a new catalogue). Reads under way keep their results in the slots they hold, which
    /// nobody looks at any more.
    /// </summary>
    public void ForgetAll()
    {
        slots = new ConcurrentDictionary<int, Slot>();
        Interlocked.Exchange(ref kept, 0);
    }

    Slot SlotOf(int uid)
    {
        var current = slots;
        if (current.TryGetValue(uid, out var slot)) return slot;
        var made = new Slot();
        slot = current.GetOrAdd(uid, made);
        if (slot == made && Interlocked.Increment(ref kept) > MaxKept) ForgetAll();
        return slot;
    }

    sealed class Slot
    {
        public int Version;
        public PlayerRow? Row;
        public long RowAt;
        public readonly KeptPage[] Pages = new KeptPage[PagesKept];
        public int NextPage;
    }

    readonly record struct KeptPage(int[]? Scids, ModelMarks Marks, long ReadAt);
}
