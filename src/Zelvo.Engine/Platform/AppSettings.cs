using System.Globalization;
using System.Text.Json;

namespace Zelvo.Engine;

/// <summary>
/// Build settings: "zelvo.settings.json" beside the executable, overridden by environment
/// variables ZELVO_&lt;KEY&gt; (dots become underscores, upper case), overridden in turn by values set
/// from code or the command line (--set KEY=VALUE). Keys starting with '_' are comments.
/// </summary>
public static class AppSettings
{
    public const string FileName = "zelvo.settings.json";
    private static readonly object gate = new();
    private static Dictionary<string, string>? fileValues;
    private static readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    private static string? filePath;

    /// <summary>The settings file read (beside the executable unless <see cref="LoadFrom"/> was used).</summary>
    public static string FilePath => filePath ?? Path.Combine(AppContext.BaseDirectory, FileName);

    public static string Get(string key, string defaultValue = "")
    {
        lock (gate)
        {
            if (overrides.TryGetValue(key, out var o)) return o;
        }
        var env = Environment.GetEnvironmentVariable(EnvironmentName(key));
        if (env != null) return env;
        return File().TryGetValue(key, out var v) ? v : defaultValue;
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(Get(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) => Get(key, "").Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => defaultValue,
    };

    public static bool Has(string key) => Get(key, "\0missing") != "\0missing";

    /// <summary>Sets a value that wins over the file and the environment.</summary>
    public static void Set(string key, string value)
    {
        lock (gate) overrides[key] = value;
    }

    public static void ClearOverrides()
    {
        lock (gate) overrides.Clear();
    }

    /// <summary>Applies every "--set KEY=VALUE" (or "--set=KEY=VALUE") pair; returns the other arguments.</summary>
    public static string[] ApplyCommandLine(IEnumerable<string> args)
    {
        var rest = new List<string>();
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            var arg = e.Current;
            string? pair = null;
            if (arg == "--set") pair = e.MoveNext() ? e.Current : null;
            else if (arg.StartsWith("--set=", StringComparison.Ordinal)) pair = arg["--set=".Length..];
            else { rest.Add(arg); continue; }
            var eq = pair?.IndexOf('=') ?? -1;
            if (pair == null || eq <= 0) throw new ArgumentException("--set expects KEY=VALUE");
            Set(pair[..eq], pair[(eq + 1)..]);
        }
        return rest.ToArray();
    }

    /// <summary>Reads settings from another file (tests, tools); null goes back to the default file.</summary>
    public static void LoadFrom(string? path)
    {
        lock (gate)
        {
            filePath = path;
            fileValues = null;
        }
    }

    /// <summary>The environment variable that overrides a key: "server.apiUrl" → ZELVO_SERVER_APIURL.</summary>
    public static string EnvironmentName(string key) =>
        "ZELVO_" + key.Replace('.', '_').Replace('-', '_').ToUpperInvariant();

    private static Dictionary<string, string> File()
    {
        lock (gate)
        {
            if (fileValues != null) return fileValues;
            fileValues = new Dictionary<string, string>(StringComparer.Ordinal);
            var path = FilePath;
            if (!System.IO.File.Exists(path)) return fileValues;
            try
            {
                using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (p.Name.StartsWith('_')) continue;
                    fileValues[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
                }
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Log.Error($"Settings file {path} unreadable: {e.Message}");
            }
            return fileValues;
        }
    }
}
