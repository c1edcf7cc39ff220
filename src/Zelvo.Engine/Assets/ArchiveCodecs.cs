using System.Numerics;
using System.Text.Json.Nodes;

namespace Zelvo.Engine;

/// <summary>What a component codec may store beside its JSON while an archive is written.</summary>
public interface IArchiveWriteContext
{
    /// <summary>Stores a picture once and returns its reference.</summary>
    string AddPicture(Texture2D texture);
    /// <summary>Stores a mesh once and returns its reference.</summary>
    string AddMesh(Mesh mesh);
    /// <summary>A material by library name when it has one, else written out in full.</summary>
    JsonNode WriteMaterial(Material material);
}

/// <summary>What a component codec may read back while a template is built.</summary>
public interface IArchiveReadContext
{
    Texture2D? GetPicture(string reference);
    Mesh? GetMesh(string reference);
    Material ReadMaterial(JsonNode? node);
}

/// <summary>
/// How components are written into and read from node templates, by type name. The engine registers its render
/// and audio components; other parts (UI widgets, game components) register theirs with <see cref="Register{T}"/>.
/// Components without a codec are left out of an archive (logged).
/// </summary>
public static class ArchiveCodecs
{
    private sealed record Codec(string Name, Type Type, Func<Component, IArchiveWriteContext, JsonObject> Write, Action<Component, JsonObject, IArchiveReadContext> Read);

    private static readonly object gate = new();
    private static readonly Dictionary<string, Codec> byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, Codec> byType = new();

    static ArchiveCodecs() => RegisterBuiltIns();

    public static void Register<T>(string name, Func<T, IArchiveWriteContext, JsonObject> write, Action<T, JsonObject, IArchiveReadContext> read)
        where T : Component, new()
    {
        var codec = new Codec(name, typeof(T), (c, ctx) => write((T)c, ctx), (c, json, ctx) => read((T)c, json, ctx));
        lock (gate)
        {
            byName[name] = codec;
            byType[typeof(T)] = codec;
        }
    }

    internal static JsonObject? Write(Component c, IArchiveWriteContext ctx)
    {
        Codec? codec;
        lock (gate) byType.TryGetValue(c.GetType(), out codec);
        if (codec is null) return null;
        var json = codec.Write(c, ctx);
        json["type"] = codec.Name;
        if (!c.Enabled) json["enabled"] = false;
        return json;
    }

    /// <summary>
    /// Reads one component onto the node: one the node already has and that no earlier entry took
    /// (a widget may have added its rect transform itself), else a new one.
    /// </summary>
    internal static void Read(SceneNode node, JsonObject json, IArchiveReadContext ctx, HashSet<Component> taken)
    {
        var name = (string?)json["type"] ?? "";
        Codec? codec;
        lock (gate) byName.TryGetValue(name, out codec);
        if (codec is null)
        {
            Log.Warn("AssetArchive----------------unknown component type:" + name + "---node:" + node.Name);
            return;
        }
        var c = node.Components.FirstOrDefault(x => x.GetType() == codec.Type && !taken.Contains(x)) ?? node.AddComponent(codec.Type);
        taken.Add(c);
        codec.Read(c, json, ctx);
        if (json["enabled"] is JsonValue v && !v.GetValue<bool>()) c.Enabled = false;
    }

    internal static JsonArray Vec(Vector2 v) => [v.X, v.Y];
    internal static JsonArray Vec(Vector3 v) => [v.X, v.Y, v.Z];
    internal static JsonArray Vec(Vector4 v) => [v.X, v.Y, v.Z, v.W];
    internal static JsonArray Col(Color c) => [c.R, c.G, c.B, c.A];

    internal static float[] Floats(JsonNode? n, params float[] fallback) =>
        n is JsonArray a ? a.Select(x => x!.GetValue<float>()).ToArray() : fallback;

    internal static Vector2 Vec2(JsonNode? n, Vector2 d) { var f = Floats(n, d.X, d.Y); return new(f[0], f[1]); }
    internal static Vector3 Vec3(JsonNode? n, Vector3 d) { var f = Floats(n, d.X, d.Y, d.Z); return new(f[0], f[1], f[2]); }
    internal static Vector4 Vec4(JsonNode? n, Vector4 d) { var f = Floats(n, d.X, d.Y, d.Z, d.W); return new(f[0], f[1], f[2], f[3]); }
    internal static Color Col(JsonNode? n, Color d) { var f = Floats(n, d.R, d.G, d.B, d.A); return new(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }

    private static void RegisterBuiltIns()
    {
        UiArchiveCodecs.RegisterAll();
        Register<MeshFilter>("MeshFilter",
            (f, ctx) => new JsonObject { ["mesh"] = f.Mesh is null ? null : ctx.AddMesh(f.Mesh) },
            (f, j, ctx) => f.Mesh = j["mesh"] is JsonValue m ? ctx.GetMesh(m.GetValue<string>()) : null);
        Register<MeshRenderer>("MeshRenderer",
            (r, ctx) => new JsonObject { ["materials"] = new JsonArray(r.Materials.Select(m => ctx.WriteMaterial(m)).ToArray()) },
            (r, j, ctx) => r.Materials = (j["materials"] as JsonArray ?? []).Select(ctx.ReadMaterial).ToArray());
        Register<SpriteRenderer>("SpriteRenderer", WriteSpriteRenderer, ReadSpriteRenderer);
        Register<Light>("Light",
            (l, _) => new JsonObject { ["color"] = Col(l.Color), ["intensity"] = l.Intensity },
            (l, j, _) => { l.Color = Col(j["color"], Color.White); l.Intensity = (float?)j["intensity"] ?? 1f; });
        Register<Camera>("Camera", WriteCamera, ReadCamera);
        Register<AudioSource>("AudioSource",
            (a, _) => new JsonObject
            {
                ["clip"] = a.Clip?.Name, ["loop"] = a.Loop, ["playOnAwake"] = a.PlayOnAwake, ["volume"] = a.Volume,
            },
            (a, j, _) =>
            {
                var clip = (string?)j["clip"];
                a.Clip = string.IsNullOrEmpty(clip) ? null : Resources.Load<AudioClip>(clip);
                a.Loop = (bool?)j["loop"] ?? false;
                a.PlayOnAwake = (bool?)j["playOnAwake"] ?? true;
                a.Volume = (float?)j["volume"] ?? 1f;
            });
    }

    private static JsonObject WriteSpriteRenderer(SpriteRenderer r, IArchiveWriteContext ctx)
    {
        var json = new JsonObject { ["color"] = Col(r.Color), ["flipX"] = r.FlipX, ["flipY"] = r.FlipY };
        if (r.Sprite is { } s) json["sprite"] = WriteSprite(s, ctx);
        return json;
    }

    private static void ReadSpriteRenderer(SpriteRenderer r, JsonObject j, IArchiveReadContext ctx)
    {
        r.Color = Col(j["color"], Color.White);
        r.FlipX = (bool?)j["flipX"] ?? false;
        r.FlipY = (bool?)j["flipY"] ?? false;
        r.Sprite = ReadSprite(j["sprite"], ctx);
    }

    /// <summary>A sprite as JSON: picture reference, rectangle, pivot, pixels per unit, border.</summary>
    public static JsonObject WriteSprite(Sprite s, IArchiveWriteContext ctx) => new()
    {
        ["picture"] = ctx.AddPicture(s.Texture),
        ["rect"] = new JsonArray(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height),
        ["pivot"] = Vec(s.Pivot),
        ["pixelsPerUnit"] = s.PixelsPerUnit,
        ["border"] = Vec(s.Border),
        ["name"] = s.Name,
    };

    public static Sprite? ReadSprite(JsonNode? json, IArchiveReadContext ctx)
    {
        if (json is not JsonObject o || (string?)o["picture"] is not { } pic) return null;
        var tex = ctx.GetPicture(pic);
        if (tex is null) return null;
        var rect = Floats(o["rect"], 0, 0, tex.Width, tex.Height);
        var sprite = Sprite.Create(tex, new Rect(rect[0], rect[1], rect[2], rect[3]), Vec2(o["pivot"], new(0.5f, 0.5f)),
            (float?)o["pixelsPerUnit"] ?? Sprite.DEFAULT_PIXELS_PER_UNIT, Vec4(o["border"], Vector4.Zero));
        sprite.Name = (string?)o["name"] ?? tex.Name;
        return sprite;
    }

    private static JsonObject WriteCamera(Camera c, IArchiveWriteContext ctx) => new()
    {
        ["orthographic"] = c.Orthographic, ["size"] = c.OrthographicSize, ["fieldOfView"] = c.FieldOfView,
        ["near"] = c.NearClipPlane, ["far"] = c.FarClipPlane, ["depth"] = c.Depth, ["cullingMask"] = c.CullingMask,
        ["clear"] = c.ClearFlags.ToString(), ["background"] = Col(c.BackgroundColor),
        ["skybox"] = c.Skybox is null ? null : ctx.WriteMaterial(c.Skybox),
    };

    private static void ReadCamera(Camera c, JsonObject j, IArchiveReadContext ctx)
    {
        c.Orthographic = (bool?)j["orthographic"] ?? true;
        c.OrthographicSize = (float?)j["size"] ?? 5f;
        c.FieldOfView = (float?)j["fieldOfView"] ?? 60f;
        c.NearClipPlane = (float?)j["near"] ?? 0.3f;
        c.FarClipPlane = (float?)j["far"] ?? 1000f;
        c.Depth = (float?)j["depth"] ?? 0f;
        c.CullingMask = (int?)j["cullingMask"] ?? -1;
        c.ClearFlags = Enum.TryParse<CameraClearFlags>((string?)j["clear"], out var f) ? f : CameraClearFlags.Skybox;
        c.BackgroundColor = Col(j["background"], c.BackgroundColor);
        if (j["skybox"] is { } sky) c.Skybox = ctx.ReadMaterial(sky);
    }
}
