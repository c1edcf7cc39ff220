using System.Collections.Concurrent;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api.Access;

/// <summary>
/// Checks a call's token against the stored digest of its player's. A player's token is given once, at
/// registration, and never changes, so the digest read from the store is kept in this process (the digest only,
/// as in the store): a later call of the same player is checked without a statement, which spares the model
/// list, whose own read does not need the player's row, a round trip. Only digests of stored players are kept,
/// so unknown uids cannot fill the memory; past <see cref="MaxKept"/> the memory starts again.
/// </summary>
internal sealed class PlayerTokens(IStore store)
{
    const int MaxKept = 100_000;

    readonly ConcurrentDictionary<int, string> digests = new();
    // Counted here: the dictionary's own count takes every one of its locks.
    int kept;

    /// <summary>
    /// The caller when the token is the player's, or null. With <paramref name="mayDefer"/> (a reward claim that
    /// checks the token in its own statement) a player whose digest is not kept here is let in unchecked, without a
    /// read.
    /// </summary>
    public async ValueTask<Caller?> CheckAsync(ClaimedAccess claimed, bool mayDefer = false)
    {
        if (digests.TryGetValue(claimed.Uid, out var digest))
            return AccessTokens.Matches(claimed.Token, digest) ? new Caller(claimed.Uid, null) : null;
        if (mayDefer) return new Caller(claimed.Uid, null, claimed);
        var row = await store.GetPlayerAsync(claimed.Uid);
        if (row?.TokenHash == null) return null;
        Keep(claimed.Uid, row.TokenHash);
        return AccessTokens.Matches(claimed.Token, row.TokenHash) ? new Caller(claimed.Uid, row) : null;
    }

    /// <summary>
    /// Checks an unchecked caller's token against the store (reading the row, which the caller then holds); true
    /// when it is the player's, or when the caller was checked already.
    /// </summary>
    public async ValueTask<bool> ConfirmAsync(Caller caller)
    {
        if (caller.Unchecked is not ClaimedAccess claimed) return true;
        var row = await store.GetPlayerAsync(claimed.Uid);
        if (row?.TokenHash == null) return false;
        Keep(claimed.Uid, row.TokenHash);
        if (!AccessTokens.Matches(claimed.Token, row.TokenHash)) return false;
        caller.Confirmed(row);
        return true;
    }

    /// <summary>A claim's statement found the caller's digest to be the stored one: kept like a digest read here.</summary>
    public void Passed(Caller caller, string digest)
    {
        Keep(caller.Uid, digest);
        caller.Confirmed(null);
    }

    void Keep(int uid, string digest)
    {
        if (digests.TryAdd(uid, digest) && Interlocked.Increment(ref kept) > MaxKept)
        {
            digests.Clear();
            Interlocked.Exchange(ref kept, 0);
        }
    }
}
