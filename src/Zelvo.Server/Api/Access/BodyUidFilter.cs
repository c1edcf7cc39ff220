using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Zelvo.Server.Api.Access;

/// <summary>
/// The second half of the access rule: a call may name no player but its caller, so every top-level "uid" of its
/// body (a repeated key included) must be the uid it was let in as, or the call is answered 403.
/// </summary>
internal sealed class BodyUidFilter : IEndpointFilter
{
    public static readonly BodyUidFilter Instance = new();

    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        int uid = http.Features.GetRequiredFeature<Caller>().Uid;
        if (!UidsMatch(http.Features.GetRequiredFeature<ApiBody>().Bytes, uid)) return ValueTask.FromResult<object?>(ApiReply.Forbidden);
        return next(context);
    }

    /// <summary>Whether every top-level "uid" of a well-formed body is <paramref name="uid"/>, a number.</summary>
    internal static bool UidsMatch(byte[] body, int uid)
    {
        var reader = new Utf8JsonReader(body);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isUid = reader.ValueTextEquals("uid"u8);
            reader.Read();
            if (isUid && !(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) && v == uid)) return false;
            reader.Skip();
        }
        return true;
    }
}

/// <summary>
/// Reads the caller's stored row before a handler that needs it, when the access check did not read it already
/// (its token was checked from memory): from the store for a handler that decides by it, through the read cache
/// for one that only shows it.
/// </summary>
internal sealed class PlayerRowFilter(bool shown) : IEndpointFilter
{
    public static readonly PlayerRowFilter Fresh = new(shown: false);
    public static readonly PlayerRowFilter Shown = new(shown: true);

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var caller = http.Features.GetRequiredFeature<Caller>();
        if (caller.Row == null)
        {
            var services = http.RequestServices.GetRequiredService<ApiServices>();
            caller.Row = await (shown ? services.ShownPlayerAsync(caller.Uid) : services.Store.GetPlayerAsync(caller.Uid));
            if (caller.Row == null) return ApiReply.Unauthorized;
        }
        return await next(context);
    }
}
