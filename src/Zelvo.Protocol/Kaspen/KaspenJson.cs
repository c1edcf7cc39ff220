using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Kaspen;

/// <summary>
/// The one JSON configuration of the web API records, used by the game and the server alike:
/// keys are the field names exactly, every field is written (unset ints as 0, unset texts as null),
/// unknown keys are ignored and missing keys leave the field empty.
/// </summary>
public static class KaspenJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNamingPolicy = null,
            DictionaryKeyPolicy = null,
            PropertyNameCaseInsensitive = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            IgnoreReadOnlyFields = true,
            IgnoreReadOnlyProperties = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            // Chinese texts stay readable; HTML-sensitive characters are still escaped.
            Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
            WriteIndented = false,
        };
        options.TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver();
        options.MakeReadOnly();
        return options;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are plain public types kept by reference.")]
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Records are plain public types kept by reference.")]
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Reads an answer, giving null instead of throwing when the text is not the expected record.</summary>
    public static T? TryDeserialize<T>(string? json) where T : class
    {
        if (string.IsNullOrEmpty(json)) return null;
        try { return Deserialize<T>(json); }
        catch (JsonException) { return null; }
        catch (NotSupportedException) { return null; }
    }
}
