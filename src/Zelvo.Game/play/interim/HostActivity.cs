using Zelvo.Engine;

/// <summary>
/// The desktop stand-in for the host activity (interim). "showRewardAd" answers at once with a reward,
/// "share" logs the file; storage is always allowed on a desktop.
/// </summary>
public sealed class HostActivity
{
    public static HostActivity Current { get; } = new();

    /// <summary>Every call made, method name first (tests read it).</summary>
    public readonly List<object[]> Calls = [];

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission) { }

    public void Call(string method, params object[] args)
    {
        lock (Calls) Calls.Add([method, .. args]);
        Log.Info("HostActivity---call:" + method);
        switch (method)
        {
            case "showRewardAd" when args.Length >= 2:
                string node = (string)args[0], reply = (string)args[1];
                MainThread.Post(() => SceneNode.SendMessage(node, reply, "reward"));
                break;
            case "share" when args.Length >= 2:
                string path = args[1]?.ToString() ?? "";
                Log.Info(File.Exists(path) ? "share---file:" + path : "share---" + (args.Length > 4 ? args[4] : "missing"));
                break;
        }
    }
}
