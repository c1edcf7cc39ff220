using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvo.Engine;

/// <summary>
/// Persistent ints, floats and strings by key, kept in one JSON file. Every change is written
/// through at once with an atomic replace, so an interrupted write leaves the previous file whole.
/// A key holds one type; reading it as another type gives the default.
/// </summary>
public sealed class Preferences
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();

    public Preferences(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Test seam: runs between writing the temporary file and renaming it.</summary>
    internal Action<string>? BeforeRename { get; set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value) => Change(key, () => ints[key] = value);

    public void SetFloat(string key, float value) => Change(key, () => floats[key] = value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Change(key, () => strings[key] = value);
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (!(ints.Remove(key) | floats.Remove(key) | strings.Remove(key))) return;
            WriteLocked();
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            WriteLocked();
        }
    }

    /// <summary>Writes the file now (changes are already written through; kept for callers that save explicitly).</summary>
    public void Save()
    {
        lock (gate) WriteLocked();
    }

    private void Change(string key, Action set)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ints.Remove(key);
            floats.Remove(key);
            strings.Remove(key);
            set();
            WriteLocked();
        }
    }

    private void WriteLocked()
    {
        var root = new JsonObject
        {
            ["ints"] = ToJson(ints, v => JsonValue.Create(v)),
            ["floats"] = ToJson(floats, v => JsonValue.Create(v)),
            ["strings"] = ToJson(strings, v => JsonValue.Create(v)),
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            AtomicFile.WriteAllBytes(FilePath, bytes, beforeRename: BeforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences write to {FilePath} failed: {e.Message}");
        }
    }

    private static JsonObject ToJson<T>(Dictionary<string, T> map, Func<T, JsonNode?> convert)
    {
        var obj = new JsonObject();
        foreach (var (k, v) in map.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = convert(v);
        return obj;
    }

    private void Load()
    {
        AtomicFile.DeleteStaleTemps(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject;
            if (root == null) return;
            Read(root["ints"], n => n.GetValue<int>(), ints);
            Read(root["floats"], n => n.GetValue<float>(), floats);
            Read(root["strings"], n => n.GetValue<string>(), strings);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Preferences file {FilePath} unreadable, starting empty: {e.Message}");
        }
    }

    private static void Read<T>(JsonNode? node, Func<JsonNode, T> convert, Dictionary<string, T> into)
    {
        if (node is not JsonObject obj) return;
        foreach (var (k, v) in obj)
        {
            if (v == null) continue;
            try { into[k] = convert(v); }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                Log.Warn($"Preferences: skipped malformed value of '{k}'");
            }
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"Preferences({FilePath})");
}
