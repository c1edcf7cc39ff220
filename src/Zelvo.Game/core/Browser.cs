using Zelvo.Engine;

/// <summary>Opens addresses in the system browser; tests replace <see cref="Open"/> to record them.</summary>
public static class Browser
{
    internal static Func<string, bool> Open = Platform.OpenUrl;

    public static bool OpenUrl(string url)
    {
        Log.Info("OpenUrl---url:" + url);
        return Open(url);
    }
}
