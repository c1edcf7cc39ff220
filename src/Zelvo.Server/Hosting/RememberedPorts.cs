using System.Globalization;

namespace Zelvo.Server.Hosting;

/// <summary>The three listening ports of the last embedded start, kept in its data folder as one line.</summary>
internal static class RememberedPorts
{
    const string FileName = "listeners.txt";

    /// <summary>The api, resource and image ports of the last start, or null when there is no usable record.</summary>
    public static int[]? Read(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length != 3) return null;
        var ports = new int[3];
        for (int i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out ports[i]) || ports[i] is < 1024 or > 65535)
                return null;
        return ports.Distinct().Count() == 3 ? ports : null;
    }

    public static void Write(string dataDir, ServerHost host)
    {
        var ports = new[] { host.ApiUrl, host.ResourceUrl, host.ImageUrl }.Select(u => new Uri(u).Port.ToString(CultureInfo.InvariantCulture));
        string path = Path.Combine(dataDir, FileName);
        string temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            File.WriteAllText(temporary, string.Join(' ', ports));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the record the next start takes free ports: caches miss once, nothing breaks.
            try { File.Delete(temporary); } catch (IOException) { }
        }
    }
}
