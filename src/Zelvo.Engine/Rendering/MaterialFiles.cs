using System.Globalization;
using System.Text.Json;

namespace Zelvo.Engine;

/// <summary>
/// Reads material definitions from the packaged assets. Every *.json below "Materials/" is either one material
/// (an object with "shader" or "color"; named after the file: Materials/Red.json → "Materials/Red") or a palette:
/// an object mapping names to such objects (a bare name means "Materials/" + name, a name with a slash is taken
/// as it stands). A definition: "shader" (default "Standard"), "color" ("#RRGGBB", "#RRGGBBAA" or [r, g, b(, a)]
/// in 0…1), "texture" (resource name of a picture), "glossiness", "transparent", "floats" {name: number}.
/// </summary>
public static class MaterialFiles
{
    public static Dictionary<string, Material> ReadAll(string assetsRoot)
    {
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        var dir = Path.Combine(assetsRoot, "Materials");
        if (!Directory.Exists(dir)) return result;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var rootEl = doc.RootElement;
                if (rootEl.ValueKind != JsonValueKind.Object) continue;
                if (IsDefinition(rootEl))
                {
                    var rel = Path.GetRelativePath(dir, file).Replace('\\', '/');
                    var name = MaterialLibrary.PREFIX + rel[..^".json".Length];
                    result[name] = Parse(rootEl, name);
                }
                else
                {
                    foreach (var p in rootEl.EnumerateObject())
                    {
                        if (p.Value.ValueKind != JsonValueKind.Object) continue;
                        var name = MaterialLibrary.Normalise(p.Name);
                        try
                        {
                            result[name] = Parse(p.Value, name);
                        }
                        catch (Exception e) when (e is FormatException or InvalidOperationException)
                        {
                            // One bad entry must not take the rest of the palette with it.
                            Log.Error("MaterialFiles----------------file:" + file + "---material:" + name + "---error:" + e.Message);
                        }
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException)
            {
                Log.Error("MaterialFiles----------------file:" + file + "---error:" + e.Message);
            }
        }
        return result;
    }

    public static Material Parse(JsonElement def, string resourceName)
    {
        var m = new Material(Str(def, "shader") ?? Shaders.STANDARD) { Name = resourceName[(resourceName.LastIndexOf('/') + 1)..], ResourceName = resourceName };
        if (def.TryGetProperty("color", out var c)) m.Color = ParseColor(c);
        if (def.TryGetProperty("glossiness", out var g) && g.ValueKind == JsonValueKind.Number) m.Glossiness = g.GetSingle();
        if (def.TryGetProperty("transparent", out var t) && t.ValueKind is JsonValueKind.True or JsonValueKind.False) m.RenderQueueOverride = t.GetBoolean();
        var tex = Str(def, "texture");
        if (!string.IsNullOrEmpty(tex)) m.MainTexture = Resources.Load<Texture2D>(tex);
        if (def.TryGetProperty("floats", out var fl) && fl.ValueKind == JsonValueKind.Object)
            foreach (var p in fl.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number) m.SetFloat(p.Name, p.Value.GetSingle());
        return m;
    }

    public static Color ParseColor(JsonElement c)
    {
        if (c.ValueKind == JsonValueKind.String) return ParseHex(c.GetString()!);
        if (c.ValueKind == JsonValueKind.Array)
        {
            var v = c.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            if (v.Length is < 3 or > 4) throw new FormatException("A colour array has 3 or 4 numbers.");
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw new FormatException("A colour is \"#RRGGBB[AA]\" or an array of numbers.");
    }

    public static Color ParseHex(string s)
    {
        var h = s.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException("Colour \"" + s + "\" is not #RRGGBB or #RRGGBBAA.");
        byte B(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return Color.FromRgba32(B(0), B(2), B(4), h.Length == 8 ? B(6) : (byte)255);
    }

    private static bool IsDefinition(JsonElement e) => e.TryGetProperty("shader", out _) || e.TryGetProperty("color", out _);

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
