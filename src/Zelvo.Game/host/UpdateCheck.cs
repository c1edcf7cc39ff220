using System.Collections;
using System.Text;
using Kaspen;
using Zelvo.Engine;

/// <summary>Asks the server for the newest version and offers its page when it is newer than this build.</summary>
internal static class UpdateCheck
{
    public static IEnumerator Run(DesktopHost host)
    {
        string url = Constants.URL_GET_VERSION;
        Log.Info("checkUpdate---url:" + url);
        var work = HttpWork.Get(url, TimeSpan.FromSeconds(30));
        yield return work;
        if (work.Failed || work.Status != 200)
        {
            Log.Info("checkUpdate---no answer:" + work.Error + work.Status);
            yield break;
        }
        var info = KaspenJson.TryDeserialize<VersionInfo>(Encoding.UTF8.GetString(work.Body ?? []));
        string current = DesktopHost.CurrentVersion();
        if (info?.version == null || !IsNewer(info.version, current))
        {
            Log.Info("checkUpdate---up to date:" + current);
            yield break;
        }
        host.Screen.ShowPrompt("发现新版本 " + info.version + "，是否前往下载？", "前往下载", "以后再说", () => host.OpenUpdatePage(info.url));
    }

    /// <summary>Compares dotted numeric versions ("1.10.0" is newer than "1.9.3"); unreadable versions are never newer.</summary>
    public static bool IsNewer(string candidate, string current)
    {
        if (!Version.TryParse(Normalise(candidate), out var a) || !Version.TryParse(Normalise(current), out var b)) return false;
        return a > b;
    }

    private static string Normalise(string v)
    {
        var parts = v.Trim().TrimStart('v', 'V').Split('.').Take(4).ToList();
        while (parts.Count < 3) parts.Add("0");
        return string.Join('.', parts);
    }
}
