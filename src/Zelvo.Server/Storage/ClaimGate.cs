namespace Zelvo.Server.Storage;

/// <summary>
/// What a reward claim (finish, sign-in) checks in its own transaction, before anything of it is written, instead
/// of in round trips of its own before it: the caller's token digest (a player this instance has not seen yet), the
/// store's seed fingerprint the model's rewards were taken from, the first rate-limit lease of a minute and the
/// island a stage needs. The checks run in that order; each one that fails writes nothing of the claim, and only
/// the lease, once taken, stays counted (as a lease taken before the claim would).
/// </summary>
public sealed class ClaimGate
{
    /// <summary>The digest of the call's token when it is still to be checked against the player's stored one.</summary>
    public string? TokenHash { get; set; }

    /// <summary>The seed fingerprint the claim's rewards come from; a claim under another one writes nothing.</summary>
    public string? SeedFingerprint { get; set; }

    /// <summary>The rate-limit bucket of which this claim takes the minute's first lease (one call), or null.</summary>
    public string? LeaseBucket { get; set; }
    public long LeaseWindow { get; set; }
    public int LeaseLimit { get; set; }

    /// <summary>Stages: the islands the player must have finished (the stage's island minus one), or null.</summary>
    public int? FinishedIslandNeeded { get; set; }

    /// <summary>How the checks came out once the claim ran; null until then (or when it failed).</summary>
    public ClaimGateAnswer? Answer { get; set; }

    /// <summary>Whether there is anything to check.</summary>
    public bool Any => TokenHash != null || SeedFingerprint != null || LeaseBucket != null || FinishedIslandNeeded != null;

    /// <summary>Whether the lease was taken (counted in the store), whether granted or not.</summary>
    public bool LeaseTaken => LeaseBucket != null && Answer is ClaimGateAnswer.Open or ClaimGateAnswer.Limited or ClaimGateAnswer.IslandNotReached;
}

/// <summary>The outcome of a claim's checks; the numbers are the database functions' answers.</summary>
public enum ClaimGateAnswer
{
    /// <summary>Every check passed and the claim was made.</summary>
    Open = 0,
    /// <summary>The token is not the player's (or there is no such player): nothing written.</summary>
    WrongToken = 1,
    /// <summary>The store's catalogue is another one than the rewards came from: nothing written.</summary>
    StaleCatalogue = 2,
    /// <summary>The lease was refused (the minute's limit is used up): only the lease's count written.</summary>
    Limited = 3,
    /// <summary>The stage's island is not reached: only the lease (granted) written.</summary>
    IslandNotReached = 4,
}

/// <summary>A claim whose gate did not open: nothing of the claim was written (see <see cref="ClaimGate"/>).</summary>
public sealed class ClaimRefusedException(ClaimGateAnswer answer) : Exception($"the claim was refused: {answer}")
{
    public ClaimGateAnswer Answer { get; } = answer;
}
