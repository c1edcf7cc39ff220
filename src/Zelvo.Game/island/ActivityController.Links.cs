using System.Text.RegularExpressions;
using Zelvo.Engine;

/// <summary>The pages an activity opens. The link comes from the server, so only a store id or a web address is opened.</summary>
public sealed partial class ActivityController
{
    private static readonly Regex PackageId = new("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant);

    /// <summary>The store page of the application <see cref="ActivityLink"/> names.</summary>
    public void openMarket()
    {
        if (!PackageId.IsMatch(ActivityLink))
        {
            Log.Warn("openMarket---not an application id---link:" + ActivityLink);
            return;
        }
        Browser.OpenUrl(MARKET_PREFIX + ActivityLink);
    }

    /// <summary>The web page <see cref="ActivityLink"/> names.</summary>
    public void openWeb()
    {
        if (!IsWebAddress(ActivityLink))
        {
            Log.Warn("openWeb---not a web address---link:" + ActivityLink);
            return;
        }
        Browser.OpenUrl(ActivityLink);
    }

    public static bool IsWebAddress(string link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
