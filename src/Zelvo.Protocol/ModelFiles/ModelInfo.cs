using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>The manifest (".json") of a model package.</summary>
public sealed class ModelInfo
{
    [JsonPropertyName("timestamp")] public long timestamp { get; set; }
    [JsonPropertyName("total")] public int total { get; set; }
    [JsonPropertyName("brickCount")] public int brickCount { get; set; }

    /// <summary>Mesh file names (enciphered mesh names, without ".mesh").</summary>
    [JsonPropertyName("brickList")] public List<string> brickList { get; set; } = [];

    /// <summary>Material names used by the container, no duplicates.</summary>
    [JsonPropertyName("materialList")] public List<string> materialList { get; set; } = [];

    /// <summary>Sprite names (without ".png"), no duplicates.</summary>
    [JsonPropertyName("textureList")] public List<string> textureList { get; set; } = [];
}

/// <summary>Reader and writer of manifests.</summary>
public static class ModelInfoCodec
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(ModelInfo info) => JsonSerializer.Serialize(info, Options);

    /// <summary>Parses a manifest; null lists become empty. Throws <see cref="ModelFormatException"/> on invalid JSON.</summary>
    public static ModelInfo FromJson(string json)
    {
        ModelInfo? info;
        try
        {
            info = JsonSerializer.Deserialize<ModelInfo>(json, Options);
        }
        catch (JsonException e)
        {
            throw new ModelFormatException("manifest is not valid JSON: " + e.Message, e.BytePositionInLine ?? 0);
        }
        if (info is null) throw new ModelFormatException("manifest is null", 0);
        info.brickList ??= [];
        info.materialList ??= [];
        info.textureList ??= [];
        return info;
    }

    public static ModelInfo ReadFile(string path) => FromJson(File.ReadAllText(path));

    public static void WriteFile(string path, ModelInfo info) => File.WriteAllText(path, ToJson(info));
}
