using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Surface look: a shader by name, a colour, an optional texture and named shader values.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, Texture?> textures = new();
    private readonly Dictionary<string, Matrix4x4> matrices = new();

    public Material(string shaderName = Shaders.STANDARD) { ShaderName = shaderName; }

    public Material(Material source)
    {
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Glossiness = source.Glossiness;
        IsFallback = source.IsFallback;
        RenderQueueOverride = source.RenderQueueOverride;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.matrices) matrices[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "";
    public string ShaderName { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;

    /// <summary>0 matte … 1 glossy; scales the specular highlight of the lit shader.</summary>
    public float Glossiness { get; set; } = 0.5f;

    /// <summary>The library name this material is known by ("Materials/Red"), or null for one made in code.</summary>
    public string? ResourceName { get; internal set; }

    /// <summary>True for the stand-in the library gives for an unknown name.</summary>
    public bool IsFallback { get; internal set; }

    /// <summary>Forces opaque (false) or blended (true) drawing; null decides by the colour's alpha.</summary>
    public bool? RenderQueueOverride { get; set; }

    /// <summary>Blended materials are drawn after the opaque ones, farthest first.</summary>
    public bool IsTransparent => RenderQueueOverride ?? Color.A < 0.999f;

    public Material Clone() => new(this);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public void SetColor(string name, Color value) => colors[name] = value;
    public Color GetColor(string name) => colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetTexture(string name, Texture? value) => textures[name] = value;
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var v) ? v : null;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public void SetMatrix(string name, Matrix4x4 value) => matrices[name] = value;
    public Matrix4x4 GetMatrix(string name) => matrices.TryGetValue(name, out var v) ? v : Matrix4x4.Identity;
    public bool HasMatrix(string name) => matrices.ContainsKey(name);
    public IReadOnlyDictionary<string, Texture?> Textures => textures;
    public IReadOnlyDictionary<string, Matrix4x4> Matrices => matrices;

    // The tables themselves, so the GPU pass walks them every frame without boxing an enumerator.
    internal Dictionary<string, float> FloatTable => floats;
    internal Dictionary<string, Color> ColorTable => colors;
    internal Dictionary<string, Texture?> TextureTable => textures;
    internal Dictionary<string, Matrix4x4> MatrixTable => matrices;

    public override string ToString() => $"Material({Name}, {ShaderName})";
}
