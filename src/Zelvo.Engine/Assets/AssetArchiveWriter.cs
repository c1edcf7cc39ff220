using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvo.Engine;

/// <summary>
/// Writes an asset archive: a zip with "archive.json" (format, version, the archive's own name, template names),
/// one "templates/NAME.json" node tree per template, and the meshes ("meshes/N.mesh") and pictures
/// ("pictures/N.png") they use, each stored once. Needs no window.
/// </summary>
public sealed class AssetArchiveWriter : IArchiveWriteContext
{
    public const string FORMAT = "zelvo-asset-archive";
    public const int VERSION = 1;
    internal const string MANIFEST = "archive.json";

    private readonly Dictionary<Mesh, string> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, string> pictures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly List<string> templateNames = new();

    public AssetArchiveWriter(string archiveName)
    {
        if (string.IsNullOrWhiteSpace(archiveName)) throw new ArgumentException("An archive needs a name.", nameof(archiveName));
        Name = archiveName;
    }

    /// <summary>The archive's own name, e.g. "land_4.android".</summary>
    public string Name { get; }

    public IReadOnlyList<string> TemplateNames => templateNames;

    /// <summary>Adds a node tree as a template, under its node name unless given another.</summary>
    public AssetArchiveWriter AddTemplate(SceneNode root, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        name ??= root.Name;
        if (templateNames.Contains(name)) throw new InvalidOperationException("The archive already has a template \"" + name + "\".");
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException("A template name is a plain name.", nameof(name));
        var json = WriteNode(root);
        files["templates/" + name + ".json"] = JsonSerializer.SerializeToUtf8Bytes(json, new JsonSerializerOptions { WriteIndented = true });
        templateNames.Add(name);
        return this;
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = new JsonObject
            {
                ["format"] = FORMAT,
                ["version"] = VERSION,
                ["name"] = Name,
                ["templates"] = new JsonArray(templateNames.Select(n => (JsonNode)n).ToArray()),
            };
            Put(zip, MANIFEST, JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true }));
            foreach (var (path, data) in files.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Put(zip, path, data);
        }
        return ms.ToArray();
    }

    /// <summary>Writes the archive to a file (whole, through a temporary file), creating the folder.</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var tmp = full + ".tmp";
        File.WriteAllBytes(tmp, ToBytes());
        File.Move(tmp, full, overwrite: true);
    }

    string IArchiveWriteContext.AddMesh(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var reference)) return reference;
        reference = "meshes/" + meshes.Count + ".mesh";
        meshes[mesh] = reference;
        files[reference] = MeshCodec.Write(mesh);
        return reference;
    }

    string IArchiveWriteContext.AddPicture(Texture2D texture)
    {
        if (pictures.TryGetValue(texture, out var reference)) return reference;
        reference = "pictures/" + pictures.Count + ".png";
        pictures[texture] = reference;
        files[reference] = texture.EncodeToPng();
        return reference;
    }

    JsonNode IArchiveWriteContext.WriteMaterial(Material m)
    {
        // A library material travels by name, so the reading side gets its own palette's version.
        if (m.ResourceName is { } rn && !m.IsFallback && ReferenceEquals(MaterialLibrary.TryGet(rn), m))
            return new JsonObject { ["resource"] = rn };
        if (m.IsFallback && m.ResourceName is { } missing) return new JsonObject { ["resource"] = missing };
        var json = new JsonObject
        {
            ["name"] = m.Name,
            ["shader"] = m.ShaderName,
            ["color"] = ArchiveCodecs.Col(m.Color),
            ["glossiness"] = m.Glossiness,
            ["textureScale"] = ArchiveCodecs.Vec(m.TextureScale),
            ["textureOffset"] = ArchiveCodecs.Vec(m.TextureOffset),
        };
        if (m.RenderQueueOverride is bool t) json["transparent"] = t;
        if (m.MainTexture is Texture2D tex) json["texture"] = ((IArchiveWriteContext)this).AddPicture(tex);
        if (m.Floats.Count > 0) json["floats"] = new JsonObject(m.Floats.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)kv.Value)));
        if (m.Colors.Count > 0) json["colors"] = new JsonObject(m.Colors.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)ArchiveCodecs.Col(kv.Value))));
        return json;
    }

    private JsonObject WriteNode(SceneNode node)
    {
        var json = new JsonObject
        {
            ["name"] = node.Name,
            ["active"] = node.ActiveSelf,
            ["layer"] = node.Layer,
            ["tag"] = node.Tag,
            ["position"] = ArchiveCodecs.Vec(node.LocalPosition),
            ["rotation"] = ArchiveCodecs.Vec(new Vector4(node.LocalRotation.X, node.LocalRotation.Y, node.LocalRotation.Z, node.LocalRotation.W)),
            ["scale"] = ArchiveCodecs.Vec(node.LocalScale),
        };
        var components = new JsonArray();
        foreach (var c in node.Components)
        {
            var cj = ArchiveCodecs.Write(c, this);
            if (cj is null) Log.Warn("AssetArchiveWriter----------------no codec for component:" + c.GetType().Name + "---node:" + node.Name);
            else components.Add(cj);
        }
        json["components"] = components;
        json["children"] = new JsonArray(node.Children.Select(ch => (JsonNode)WriteNode(ch)).ToArray());
        return json;
    }

    private static void Put(ZipArchive zip, string path, byte[] data)
    {
        var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
        entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var s = entry.Open();
        s.Write(data);
    }
}
