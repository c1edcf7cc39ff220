using System.Text.Json;

namespace Zelvo.Protocol.Pack;

/// <summary>Reads and writes "catalogue.json".</summary>
public static class CatalogueJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write(ContentCatalogue catalogue) => JsonSerializer.Serialize(catalogue, Options);

    public static ContentCatalogue Read(string json) =>
        JsonSerializer.Deserialize<ContentCatalogue>(json, Options) ?? throw new InvalidDataException("empty catalogue");

    public static ContentCatalogue Load(string packDir) =>
        Read(File.ReadAllText(Path.Combine(packDir, ContentCatalogue.FileName)));
}
