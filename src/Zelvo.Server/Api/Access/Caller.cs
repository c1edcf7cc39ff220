using System.Globalization;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api.Access;

/// <summary>The uid and access token a call's headers carry.</summary>
public readonly record struct ClaimedAccess(int Uid, string Token)
{
    public const string UserIdHeader = "User-Id";
    public const string AccessTokenHeader = "Access-Token";

    /// <summary>The uid and token of the headers when both are there and the uid is a positive number, or null.</summary>
    public static ClaimedAccess? Of(IHeaderDictionary headers)
    {
        string? uidText = headers[UserIdHeader];
        string? token = headers[AccessTokenHeader];
        if (string.IsNullOrEmpty(uidText) || string.IsNullOrEmpty(token)) return null;
        if (!int.TryParse(uidText, NumberStyles.None, CultureInfo.InvariantCulture, out int uid) || uid <= 0) return null;
        return new ClaimedAccess(uid, token);
    }
}

/// <summary>
/// The player a call was let in as, kept on the call's features by <see cref="PlayerAuthenticationHandler"/>. The
/// stored row comes along when the check had to read it; otherwise it is read once, before the handler, by the
/// endpoints that need it. A reward claim's call from a player this instance has not seen yet is let in
/// <see cref="Unchecked"/>: its token is checked in the claim's own statement (<see cref="Storage.ClaimGate"/>),
/// or against the store before anything else is answered (<see cref="PlayerTokens.ConfirmAsync"/>).
/// </summary>
public sealed class Caller(int uid, PlayerRow? row, ClaimedAccess? unchecked_ = null)
{
    public int Uid { get; } = uid;
    public PlayerRow? Row { get; internal set; } = row;

    /// <summary>The headers' uid and token while the token is not yet checked against the store; null once it is.</summary>
    public ClaimedAccess? Unchecked { get; private set; } = unchecked_;

    internal void Confirmed(PlayerRow? row)
    {
        Unchecked = null;
        if (row != null) Row = row;
    }
}
