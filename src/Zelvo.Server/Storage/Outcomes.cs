/*
 * Carries the answers of the store's balance changes and cabinet edits as plain values: a refusal
 * such as Insufficient or AlreadyTipped comes back as a kind the caller has to check, not as an
 * exception.
 */
namespace Zelvo.Server.Storage;

/// <summary>Result of paying a model's finish reward.</summary>
public readonly record struct FinishOutcome(bool First, int Paid, int Balance);

public enum AdOutcomeKind { Paid, NoFinish, AlreadyClaimed }

public readonly record struct AdOutcome(AdOutcomeKind Kind, int Paid, int Balance);

public enum SignOutcomeKind { Signed, AlreadySigned }

public readonly record struct SignOutcome(SignOutcomeKind Kind, int Count, int Paid, int Balance);

public enum ChargeOutcomeKind { Charged, AlreadyOwned, Insufficient }

public readonly record struct UnlockOutcome(ChargeOutcomeKind Kind, int Paid, int Balance);

/// <summary>
/// Has no kind: Bought alone tells whether the order went through.
/// </summary>
public readonly record struct CabinetOrderOutcome(bool Bought, int Ucbid, int Balance);

public enum CabinetEditOutcome { Done, NotOwner, NotFinished, AlreadyShown }

public enum TipOutcomeKind { Tipped, AlreadyTipped, Insufficient, NoRecipient }

public readonly record struct TipOutcome(TipOutcomeKind Kind, int Balance);
