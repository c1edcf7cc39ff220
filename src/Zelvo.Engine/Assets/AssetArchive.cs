using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelvo.Engine;

/// <summary>
/// An opened asset archive (see <see cref="AssetArchiveWriter"/> for the format). Templates are built on first
/// request as detached node trees; <see cref="Instantiate"/> clones one into the world. Meshes and pictures are
/// shared by all templates and instances of the archive.
/// </summary>
public sealed class AssetArchive : IArchiveReadContext
{
    private readonly Dictionary<string, byte[]> files;
    private readonly Dictionary<string, SceneNode> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> pictures = new(StringComparer.Ordinal);
    private static readonly List<AssetArchive> loaded = new();

    private AssetArchive(string name, string[] templateNames, Dictionary<string, byte[]> files)
    {
        Name = name;
        TemplateNames = templateNames;
        this.files = files;
    }

    /// <summary>The archive's own name as written into it (e.g. "land_4.android"), whatever the file is called.</summary>
    public string Name { get; }

    public IReadOnlyList<string> TemplateNames { get; }

    public bool IsUnloaded { get; private set; }

    /// <summary>Archives opened and not unloaded.</summary>
    public static IReadOnlyList<AssetArchive> AllLoaded => loaded;

    /// <summary>Archives are read on the main thread without a background cache, so it is always ready.</summary>
    public static bool CacheReady => true;

    /// <summary>Opens an archive file; null (logged) when it is missing or not an archive.</summary>
    public static AssetArchive? Open(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return FromBytes(File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            Log.Error("AssetArchive----------------path:" + path + "---error:" + e.Message);
            return null;
        }
    }

    /// <summary>Opens an archive held in memory; null (logged) when the bytes are not an archive.</summary>
    public static AssetArchive? FromBytes(byte[] data)
    {
        try
        {
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            using (var zip = new ZipArchive(new MemoryStream(data), ZipArchiveMode.Read))
            {
                foreach (var e in zip.Entries)
                {
                    if (e.FullName.EndsWith('/')) continue;
                    using var s = e.Open();
                    using var ms = new MemoryStream();
                    s.CopyTo(ms);
                    files[e.FullName] = ms.ToArray();
                }
            }
            if (!files.TryGetValue(AssetArchiveWriter.MANIFEST, out var manifestBytes)) throw new InvalidDataException("no manifest");
            var manifest = JsonNode.Parse(manifestBytes) as JsonObject ?? throw new InvalidDataException("manifest is not an object");
            if ((string?)manifest["format"] != AssetArchiveWriter.FORMAT) throw new InvalidDataException("not a " + AssetArchiveWriter.FORMAT);
            int version = (int?)manifest["version"] ?? 0;
            if (version > AssetArchiveWriter.VERSION) throw new InvalidDataException("newer archive version " + version);
            var name = (string?)manifest["name"] ?? throw new InvalidDataException("archive without a name");
            var names = (manifest["templates"] as JsonArray ?? []).Select(n => (string)n!).ToArray();
            var archive = new AssetArchive(name, names, files);
            loaded.Add(archive);
            return archive;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or InvalidOperationException or FormatException)
        {
            Log.Error("AssetArchive----------------not an archive---error:" + e.Message);
            return null;
        }
    }

    /// <summary>Opens an archive file as a wait for frame tasks.</summary>
    public static ArchiveRequest OpenAsync(string path) => new(Open(path));

    /// <summary>Opens archive bytes as a wait for frame tasks.</summary>
    public static ArchiveRequest FromBytesAsync(byte[] data) => new(FromBytes(data));

    public bool Contains(string templateName) => TemplateNames.Contains(templateName);

    /// <summary>The template of that name (a detached node tree: never updated nor drawn), or null.</summary>
    public SceneNode? LoadTemplate(string name)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        if (templates.TryGetValue(name, out var t)) return t;
        if (!files.TryGetValue("templates/" + name + ".json", out var bytes)) return null;
        try
        {
            var json = JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("template is not an object");
            var root = SceneNode.CreateDetached((string?)json["name"] ?? name);
            ReadNode(root, json);
            templates[name] = root;
            return root;
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("AssetArchive----------------archive:" + Name + "---template:" + name + "---error:" + e.Message);
            return null;
        }
    }

    /// <summary>Loads a template as a wait for frame tasks; its <see cref="TemplateRequest.Template"/> is null when missing.</summary>
    public TemplateRequest LoadTemplateAsync(string name) => new(LoadTemplate(name));

    /// <summary>A live copy of a template under <paramref name="parent"/>, or null when the archive has no such template.</summary>
    public SceneNode? Instantiate(string templateName, SceneNode? parent = null)
    {
        var t = LoadTemplate(templateName);
        return t is null ? null : SceneNode.Instantiate(t, parent);
    }

    /// <summary>
    /// Releases the archive. Instances made from it stay as they are unless <paramref name="unloadAllLoadedObjects"/>
    /// is true, which also releases the meshes and pictures they share.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        loaded.Remove(this);
        foreach (var t in templates.Values) SceneNode.DestroyImmediate(t);
        templates.Clear();
        if (unloadAllLoadedObjects)
        {
            foreach (var m in meshes.Values) m.Release();
            foreach (var p in pictures.Values) p?.Release();
        }
        meshes.Clear();
        pictures.Clear();
        files.Clear();
    }

    Texture2D? IArchiveReadContext.GetPicture(string reference)
    {
        if (pictures.TryGetValue(reference, out var t)) return t;
        t = files.TryGetValue(reference, out var bytes) ? Texture2D.FromImage(bytes, reference) : null;
        if (t is null) Log.Error("AssetArchive----------------archive:" + Name + "---missing picture:" + reference);
        pictures[reference] = t;
        return t;
    }

    Mesh? IArchiveReadContext.GetMesh(string reference)
    {
        if (meshes.TryGetValue(reference, out var m)) return m;
        if (!files.TryGetValue(reference, out var bytes))
        {
            Log.Error("AssetArchive----------------archive:" + Name + "---missing mesh:" + reference);
            return null;
        }
        m = MeshCodec.Read(bytes);
        meshes[reference] = m;
        return m;
    }

    Material IArchiveReadContext.ReadMaterial(JsonNode? node)
    {
        if (node is not JsonObject o) return MaterialLibrary.Missing;
        if ((string?)o["resource"] is { } rn) return MaterialLibrary.Get(rn);
        var m = new Material((string?)o["shader"] ?? Shaders.STANDARD)
        {
            Name = (string?)o["name"] ?? "",
            Color = ArchiveCodecs.Col(o["color"], Color.White),
            Glossiness = (float?)o["glossiness"] ?? 0.5f,
            TextureScale = ArchiveCodecs.Vec2(o["textureScale"], Vector2.One),
            TextureOffset = ArchiveCodecs.Vec2(o["textureOffset"], Vector2.Zero),
            RenderQueueOverride = (bool?)o["transparent"],
        };
        if ((string?)o["texture"] is { } tex) m.MainTexture = ((IArchiveReadContext)this).GetPicture(tex);
        if (o["floats"] is JsonObject fl) foreach (var kv in fl) m.SetFloat(kv.Key, kv.Value!.GetValue<float>());
        if (o["colors"] is JsonObject cl) foreach (var kv in cl) m.SetColor(kv.Key, ArchiveCodecs.Col(kv.Value, Color.White));
        return m;
    }

    private void ReadNode(SceneNode node, JsonObject json)
    {
        node.Layer = (int?)json["layer"] ?? 0;
        node.Tag = (string?)json["tag"] ?? "Untagged";
        node.LocalPosition = ArchiveCodecs.Vec3(json["position"], Vector3.Zero);
        var q = ArchiveCodecs.Vec4(json["rotation"], new Vector4(0, 0, 0, 1));
        node.LocalRotation = new Quaternion(q.X, q.Y, q.Z, q.W);
        node.LocalScale = ArchiveCodecs.Vec3(json["scale"], Vector3.One);
        var taken = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var c in json["components"] as JsonArray ?? [])
            if (c is JsonObject co) ArchiveCodecs.Read(node, co, this, taken);
        foreach (var ch in json["children"] as JsonArray ?? [])
        {
            if (ch is not JsonObject co) continue;
            var child = new SceneNode((string?)co["name"] ?? "Node", node);
            ReadNode(child, co);
        }
        if (json["active"] is JsonValue a && !a.GetValue<bool>()) node.SetActive(false);
    }
}

/// <summary>An archive being opened, as a wait for frame tasks (done at once: opening is synchronous).</summary>
public sealed class ArchiveRequest(AssetArchive? archive) : IAwaitable
{
    public AssetArchive? Archive { get; } = archive;
    public bool IsDone => true;
}

/// <summary>A template being loaded, as a wait for frame tasks.</summary>
public sealed class TemplateRequest(SceneNode? template) : IAwaitable
{
    public SceneNode? Template { get; } = template;
    public bool IsDone => true;
}
