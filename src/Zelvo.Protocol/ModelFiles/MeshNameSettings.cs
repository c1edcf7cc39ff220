using System.Text.Json;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>
/// The mesh-name cipher's key text and initialisation vector, shared by the game and the content
/// tools: "meshName.keyText" and "meshName.ivHex" of zelvo.settings.json beside the executable,
/// overridden by the environment variables ZELVO_MESHNAME_KEYTEXT and ZELVO_MESHNAME_IVHEX.
/// </summary>
public sealed record MeshNameSettings(string KeyText, string IvHex)
{
    public const string SettingsFileName = "zelvo.settings.json";
    public const string KeyTextSetting = "meshName.keyText";
    public const string IvHexSetting = "meshName.ivHex";
    public const string KeyTextVariable = "ZELVO_MESHNAME_KEYTEXT";
    public const string IvHexVariable = "ZELVO_MESHNAME_IVHEX";

    /// <summary>Settings file beside the executable, then the environment.</summary>
    public static MeshNameSettings Load() => Load(Path.Combine(AppContext.BaseDirectory, SettingsFileName));

    /// <summary>
    /// Reads the given settings file (a missing or unreadable file gives empty values) and applies
    /// the environment overrides. Empty values make the cipher fail, so names stay plain.
    /// </summary>
    public static MeshNameSettings Load(string settingsPath, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string key = "", iv = "";
        try
        {
            if (File.Exists(settingsPath))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(settingsPath));
                key = ReadString(doc.RootElement, KeyTextSetting) ?? "";
                iv = ReadString(doc.RootElement, IvHexSetting) ?? "";
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // An unreadable settings file leaves the values empty; the environment may still supply them.
        }
        key = environment(KeyTextVariable) ?? key;
        iv = environment(IvHexVariable) ?? iv;
        return new MeshNameSettings(key, iv);
    }

    private static string? ReadString(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            ? v.GetString()
            : null;

    public MeshNameCipher CreateCipher() => new(KeyText, IvHex);
}
