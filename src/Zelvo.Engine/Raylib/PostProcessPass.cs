using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Zelvo.Engine.Raylib;

/// <summary>
/// Full-screen effects of a camera: the camera draws into an off-screen colour target with a samplable depth
/// texture, then every active effect draws one full-screen triangle reading that colour and depth (and the
/// textures of its material); the last one writes into the camera's real target. Targets are made on first use
/// and remade when the size changes; nothing is allocated per frame.
/// </summary>
internal sealed unsafe class PostProcessPass : IDisposable
{
    private sealed class Target
    {
        public uint Fbo, Color, Depth;
        public int Width, Height;
    }

    private sealed class EffectProgram(Shader shader)
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
        public Shader Shader { get; } = shader;

        public int Location(string name)
        {
            if (!locations.TryGetValue(name, out int loc)) locations[name] = loc = Rl.GetShaderLocation(Shader, name);
            return loc;
        }
    }

    private readonly Dictionary<string, EffectProgram?> programs = new(StringComparer.Ordinal);
    private readonly List<IPostProcessEffect> runnable = new();
    private readonly Target?[] chain = new Target?[2];
    private Target? scene;
    private EffectProgram? copy;
    private uint vao;

    /// <summary>
    /// Draws the camera with its active effects into the given target. False (nothing drawn) when no effect is
    /// active or none has a shader this pass knows: the caller then draws the camera straight.
    /// </summary>
    public bool Render(Camera cam, SceneRenderer renderer, uint targetFbo, uint targetColor, int width, int height)
    {
        runnable.Clear();
        foreach (var effect in cam.PostProcess)
            if (effect is { IsActive: true } && ProgramFor(effect.Material) is not null) runnable.Add(effect);
        if (runnable.Count == 0) return false;

        var source = Ensure(ref scene, width, height, withDepth: true);
        // A camera that keeps what is already there draws over a copy of it.
        if (cam.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
        {
            copy ??= Compile(PostProcessShaderSources.COPY_FRAGMENT);
            if (copy is not null) Draw(copy, null, targetColor, 0, source.Fbo, width, height);
        }
        renderer.Render(cam, source.Fbo, width, height);

        uint color = source.Color;
        var drawn = OnlyWhereDrawn ? renderer.DrawnArea() : null;
        for (int i = 0; i < runnable.Count; i++)
        {
            var effect = runnable[i];
            effect.Prepare(cam);
            bool last = i == runnable.Count - 1;
            var next = last ? null : Ensure(ref chain[i % 2], width, height, withDepth: false);
            uint into = next?.Fbo ?? targetFbo;
            var program = ProgramFor(effect.Material)!;
            var area = drawn is { } d && effect.ReachPixels >= 0 ? Widen(d, effect.ReachPixels, width, height) : null;
            if (area is { } a && (long)a.Width * a.Height < (long)width * height && (copy ??= Compile(PostProcessShaderSources.COPY_FRAGMENT)) is { } copier)
            {
                // Away from what was drawn the effect keeps the picture: copy it, and run the effect only near the drawing.
                Draw(copier, null, color, 0, into, width, height);
                if (a.Width > 0 && a.Height > 0) Draw(program, effect.Material, color, source.Depth, into, width, height, a);
            }
            else Draw(program, effect.Material, color, source.Depth, into, width, height);
            if (next is not null) color = next.Color;
        }
        return true;
    }

    /// <summary>
    /// True runs an effect with a reach (<see cref="IPostProcessEffect.ReachPixels"/>) only over the rectangle of
    /// what the camera drew; false over the whole picture (for comparison: the pictures are the same).
    /// </summary>
    public bool OnlyWhereDrawn { get; set; } = true;

    private static (int X, int Y, int Width, int Height)? Widen((int X, int Y, int Width, int Height) area, int by, int width, int height)
    {
        if (area.Width <= 0 || area.Height <= 0) return (0, 0, 0, 0);
        int x0 = Math.Max(0, area.X - by), y0 = Math.Max(0, area.Y - by);
        int x1 = Math.Min(width, area.X + area.Width + by), y1 = Math.Min(height, area.Y + area.Height + by);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private EffectProgram? ProgramFor(Material material)
    {
        string variant = PostProcessShaderSources.Variant(material) ?? material.ShaderName;
        if (programs.TryGetValue(variant, out var p)) return p;
        var fragment = PostProcessShaderSources.Fragment(material);
        p = fragment is null ? null : Compile(fragment);
        if (p is null) Log.Warn($"Post-process shader \"{variant}\" is unknown or did not compile; the effect is skipped.");
        programs[variant] = p;
        return p;
    }

    private static EffectProgram? Compile(string fragment)
    {
        var shader = Rl.LoadShaderFromMemory(PostProcessShaderSources.FULL_SCREEN_VERTEX, fragment);
        return shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() ? null : new EffectProgram(shader);
    }

    private void Draw(EffectProgram program, Material? material, uint color, uint depth, uint fbo, int width, int height,
        (int X, int Y, int Width, int Height)? only = null)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, width, height);
        if (only is { } o)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(o.X, o.Y, o.Width, o.Height);
        }
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(program.Shader.Id);

        int slot = 0;
        BindSampler(program.Location(PostProcessShaders.SOURCE_TEXTURE), color, ref slot);
        if (depth != 0) BindSampler(program.Location(PostProcessShaders.DEPTH_TEXTURE), depth, ref slot);
        var texel = new Vector4(1f / width, 1f / height, width, height);
        SetUniform(program.Location(PostProcessShaders.TEXEL_SIZE), &texel, ShaderUniformDataType.Vec4);
        if (material is not null) SetMaterial(program, material, ref slot);

        if (vao == 0) vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, 3);
        RenderStats.DrawCalls++;
        RenderStats.Triangles++;

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (only is not null) Rlgl.DisableScissorTest();
        for (int s = slot - 1; s >= 0; s--)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
    }

    private static void SetMaterial(EffectProgram program, Material material, ref int slot)
    {
        foreach (var (name, value) in material.FloatTable)
        {
            float v = value;
            SetUniform(program.Location(name), &v, ShaderUniformDataType.Float);
        }
        foreach (var (name, c) in material.ColorTable)
        {
            var v = new Vector4(c.R, c.G, c.B, c.A);
            SetUniform(program.Location(name), &v, ShaderUniformDataType.Vec4);
        }
        foreach (var (name, m) in material.MatrixTable)
        {
            int loc = program.Location(name);
            if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
        }
        foreach (var (name, texture) in material.TextureTable)
        {
            if (texture is null || texture.IsReleased) continue;
            uint id = GpuTextures.Resolve(texture, out _).Id;
            if (id != 0) BindSampler(program.Location(name), id, ref slot);
        }
    }

    private static void BindSampler(int location, uint textureId, ref int slot)
    {
        if (location < 0) return;
        int unit = slot++;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    private static void SetUniform(int location, void* value, ShaderUniformDataType type)
    {
        if (location >= 0) Rlgl.SetUniform(location, value, (int)type, 1);
    }

    private static Target Ensure(ref Target? target, int width, int height, bool withDepth)
    {
        if (target is not null && target.Width == width && target.Height == height) return target;
        if (target is not null) Free(target);
        var t = new Target { Width = width, Height = height, Fbo = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Fbo);
        t.Color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (withDepth)
        {
            // A depth texture rather than raylib's renderbuffer, so the effects can sample it.
            t.Depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool complete = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Free(t);
            throw new InvalidOperationException($"The post-process target ({width}×{height}) could not be made.");
        }
        target = t;
        return t;
    }

    private static void Free(Target t)
    {
        if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        if (t.Depth != 0) Rlgl.UnloadTexture(t.Depth);
        if (t.Fbo != 0) Rlgl.UnloadFramebuffer(t.Fbo);
    }

    public void Dispose()
    {
        if (scene is not null) Free(scene);
        foreach (var t in chain) if (t is not null) Free(t);
        scene = null;
        Array.Clear(chain);
        foreach (var p in programs.Values) if (p is not null) Rl.UnloadShader(p.Shader);
        programs.Clear();
        if (copy is not null) Rl.UnloadShader(copy.Shader);
        copy = null;
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vao = 0;
    }
}
