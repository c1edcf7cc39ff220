using Kaspen;

namespace Zelvo.Server.Api;

/// <summary>An answer of the web API: the HTTP status and the envelope to write.</summary>
public sealed record ApiReply(int Status, object Body, TimeSpan? RetryAfter = null)
{
    public static ApiReply Ok<T>(T data) =>
        new(200, new DataResponseBean<T> { stat = ApiStat.Success, mess = ApiStat.SuccessText, data = data });

    public static ApiReply Done() => new(200, new BaseResponseBean { stat = ApiStat.Success, mess = ApiStat.SuccessText });

    /// <summary>Done with a message the client shows as it stands (e.g. after a purchase).</summary>
    public static ApiReply Done(string mess) => new(200, new BaseResponseBean { stat = ApiStat.Success, mess = mess });

    public static ApiReply Ok<T>(T data, string mess) =>
        new(200, new DataResponseBean<T> { stat = ApiStat.Success, mess = mess, data = data });

    public static ApiReply Page<T>(T data, int nextPage, bool empty) =>
        new(200, new ListResponseBean<T>
        {
            stat = empty ? ApiStat.EmptyList : ApiStat.Success,
            mess = empty ? ApiStat.EmptyListText : ApiStat.SuccessText,
            data = data,
            page = nextPage,
        });

    /// <summary>A refusal the player caused in ordinary play (too few fragments, already done): HTTP 200.</summary>
    public static ApiReply Refuse(int stat, string mess) => new(200, new BaseResponseBean { stat = stat, mess = mess });

    public static ApiReply Fail(int httpStatus, int stat, string mess, TimeSpan? retryAfter = null) =>
        new(httpStatus, new BaseResponseBean { stat = stat, mess = mess }, retryAfter);

    public static readonly ApiReply Unauthorized = Fail(401, ApiStat.Unauthorized, ApiStat.UnauthorizedText);
    public static readonly ApiReply Forbidden = Fail(403, ApiStat.Forbidden, ApiStat.ForbiddenText);
    public static readonly ApiReply BadRequest = Fail(400, ApiStat.BadRequest, ApiStat.BadRequestText);
    public static readonly ApiReply TooLarge = Fail(413, ApiStat.TooLarge, ApiStat.TooLargeText);
}
