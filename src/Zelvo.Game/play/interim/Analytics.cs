using Zelvo.Engine;

/// <summary>Analytics events (interim: written to the log).</summary>
public static class Analytics
{
    public static void Event(string name, string value) => Log.Info("Analytics---event:" + name + "---value:" + value);
}
