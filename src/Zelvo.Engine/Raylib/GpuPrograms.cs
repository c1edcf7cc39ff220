using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zelvo.Engine.Raylib;

/// <summary>One compiled program and the uniform locations the scene pass sets.</summary>
internal sealed class GpuProgram
{
    public GpuProgram(Shader shader, bool lit, bool instanced)
    {
        Shader = shader;
        Lit = lit;
        Instanced = instanced;
        Model = Rl.GetShaderLocation(shader, "model");
        ViewProj = Rl.GetShaderLocation(shader, "viewProj");
        UvScaleOffset = Rl.GetShaderLocation(shader, "uvScaleOffset");
        Texture = Rl.GetShaderLocation(shader, "texture0");
        Color = Rl.GetShaderLocation(shader, "colDiffuse");
        LightDir = Rl.GetShaderLocation(shader, "lightDir");
        LightColor = Rl.GetShaderLocation(shader, "lightColor");
        Ambient = Rl.GetShaderLocation(shader, "ambient");
        ViewDir = Rl.GetShaderLocation(shader, "viewDir");
        Surface = Rl.GetShaderLocation(shader, "surface");
        View = Rl.GetShaderLocation(shader, "view");
    }

    public Shader Shader { get; }
    public uint Id => Shader.Id;
    public bool Lit { get; }
    public bool Instanced { get; }
    public int Model, ViewProj, UvScaleOffset, Texture, Color, LightDir, LightColor, Ambient, ViewDir, Surface, View;
}

/// <summary>The programs of the scene pass: lit and unlit, each with a uniform and a per-instance model matrix.</summary>
internal sealed unsafe class GpuPrograms : IDisposable
{
    public GpuPrograms()
    {
        LitSingle = Load(lit: true, instanced: false);
        LitInstanced = Load(lit: true, instanced: true);
        LitPlainSingle = Load(lit: true, instanced: false, textured: false);
        LitPlainInstanced = Load(lit: true, instanced: true, textured: false);
        UnlitSingle = Load(lit: false, instanced: false);
        UnlitInstanced = Load(lit: false, instanced: true);
        StripesSingle = LoadStripes(instanced: false);
        StripesInstanced = LoadStripes(instanced: true);
        NormalsSingle = LoadNormals(instanced: false);
        NormalsInstanced = LoadNormals(instanced: true);
        Sky = Rl.LoadShaderFromMemory(ShaderSources.SKY_VERTEX, ShaderSources.SKY_FRAGMENT);
        SkyTop = Rl.GetShaderLocation(Sky, "skyTop");
        SkyBottom = Rl.GetShaderLocation(Sky, "skyBottom");
        SkyTint = Rl.GetShaderLocation(Sky, "tint");
        SkyUsePicture = Rl.GetShaderLocation(Sky, "usePicture");
        SkyTexture = Rl.GetShaderLocation(Sky, "texture0");
    }

    public GpuProgram LitSingle { get; }
    public GpuProgram LitInstanced { get; }
    /// <summary>Lit without a picture: no texture coordinates, no texture fetch.</summary>
    public GpuProgram LitPlainSingle { get; }
    public GpuProgram LitPlainInstanced { get; }
    public GpuProgram UnlitSingle { get; }
    public GpuProgram UnlitInstanced { get; }
    /// <summary>Stripes: set up as lit programs, for the view direction of their outline.</summary>
    public GpuProgram StripesSingle { get; }
    public GpuProgram StripesInstanced { get; }
    public GpuProgram NormalsSingle { get; }
    public GpuProgram NormalsInstanced { get; }
    public Shader Sky { get; }
    public int SkyTop, SkyBottom, SkyTint, SkyUsePicture, SkyTexture;

    /// <param name="textured">False when nothing is sampled (no picture: the white stand-in would be).</param>
    public GpuProgram For(string shaderName, bool instanced, bool textured = true) => shaderName == Shaders.VIEW_NORMALS
        ? (instanced ? NormalsInstanced : NormalsSingle)
        : shaderName == Shaders.STRIPES
        ? (instanced ? StripesInstanced : StripesSingle)
        : IsLit(shaderName)
        ? (textured ? (instanced ? LitInstanced : LitSingle) : (instanced ? LitPlainInstanced : LitPlainSingle))
        : (instanced ? UnlitInstanced : UnlitSingle);

    public static bool IsLit(string shaderName) => shaderName is Shaders.STANDARD or Shaders.SIMPLE;

    /// <summary>Specular strength, shininess and diffuse wrap of a material.</summary>
    public static Vector3 SurfaceOf(Material m) => m.ShaderName == Shaders.SIMPLE
        ? new Vector3(0f, 1f, 0.35f)
        : new Vector3(0.1f + 0.3f * Math.Clamp(m.Glossiness, 0f, 1f), 12f + 52f * Math.Clamp(m.Glossiness, 0f, 1f), 0.1f);

    /// <summary>The camera of the view-normals programs (drawn only by replacement cameras).</summary>
    public void SetNormalsCamera(Matrix4x4 view, Matrix4x4 viewProjTransposed)
    {
        foreach (var p in (ReadOnlySpan<GpuProgram>)[NormalsSingle, NormalsInstanced])
        {
            Rlgl.EnableShader(p.Id);
            Rlgl.SetUniformMatrix(p.ViewProj, viewProjTransposed);
            Rlgl.SetUniformMatrix(p.View, Matrix4x4.Transpose(view));
        }
    }

    private static GpuProgram LoadNormals(bool instanced)
    {
        var shader = Rl.LoadShaderFromMemory(ShaderSources.Vertex(instanced), PostProcessShaderSources.VIEW_NORMALS_FRAGMENT);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader compile failed (view normals, instanced={instanced}).");
        return new GpuProgram(shader, lit: false, instanced);
    }

    private static GpuProgram LoadStripes(bool instanced)
    {
        var shader = Rl.LoadShaderFromMemory(ShaderSources.Vertex(instanced), ShaderSources.StripesFragment());
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader compile failed (stripes, instanced={instanced}).");
        return new GpuProgram(shader, lit: true, instanced);
    }

    private static GpuProgram Load(bool lit, bool instanced, bool textured = true)
    {
        var shader = Rl.LoadShaderFromMemory(ShaderSources.Vertex(instanced, textured), ShaderSources.Fragment(lit, textured));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"Shader compile failed (lit={lit}, instanced={instanced}, textured={textured}).");
        return new GpuProgram(shader, lit, instanced);
    }

    public void Dispose()
    {
        foreach (var p in new[] { LitSingle, LitInstanced, LitPlainSingle, LitPlainInstanced, UnlitSingle, UnlitInstanced, StripesSingle, StripesInstanced, NormalsSingle, NormalsInstanced }) Rl.UnloadShader(p.Shader);
        Rl.UnloadShader(Sky);
    }
}
