using Zelvo.Server.Economy;
using Zelvo.Server.Storage;

namespace Zelvo.Server.Api;

/// <summary>Pages of the paged lists: the size is the server's, the client only names the page (from 1).</summary>
internal static class Paging
{
    /// <summary>The rows to read for a page: one more than a page, to know whether another follows.</summary>
    public static PageSlice Slice(int page) => new((long)(Math.Max(page, 1) - 1) * EconomyRules.PageSize, EconomyRules.PageSize + 1);

    /// <summary>The answer for a page of rows read with <see cref="Slice"/>: next page number or -1, 10004 when empty.</summary>
    public static ApiReply Reply<TRow, TData>(IReadOnlyList<TRow> rows, int page, Func<IEnumerable<TRow>, TData> toData)
    {
        page = Math.Max(page, 1);
        bool more = rows.Count > EconomyRules.PageSize;
        var data = toData(rows.Take(EconomyRules.PageSize));
        return ApiReply.Page(data, more ? page + 1 : -1, rows.Count == 0);
    }
}
