using System.Numerics;
using Raylib_cs;

namespace Zelvo.Engine.Raylib;

/// <summary>
/// The 3D pass of one camera: clear, sky, opaque mesh + material pairs (instanced when repeated), then blended
/// materials one by one from far to near. World coordinates go to the GPU unchanged; the camera's matrices map
/// the left-handed, y-up world straight to clip space.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int GL_FLOAT = 0x1406;
    private const int CULL_FRONT = 0;
    private const int CULL_BACK = 1;

    private readonly GpuPrograms programs = new();
    private readonly List<DrawItem> items = new();
    private readonly Dictionary<BatchKey, Batch> batches = new();
    private readonly List<Batch> batchOrder = new();
    private readonly List<(DrawItem Item, Material Material, string Shader, float Depth)> blended = new();
    private readonly Mesh skyQuad;
    private readonly InstanceBuffer instances = new();

    public SceneRenderer()
    {
        skyQuad = new Mesh("sky")
        {
            Vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    /// <summary>False draws every renderer on its own (for comparison).</summary>
    public bool Instancing { get; set; } = true;

    private readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, Matrix4x4 World, Bounds Bounds, bool Mirrored, int Layer);

    private readonly record struct BatchKey(Mesh Mesh, Material Material, string Shader, bool Mirrored);

    private sealed class Batch
    {
        public BatchKey Key;
        public readonly List<Matrix4x4> Matrices = new();
        public int Start;
    }

    /// <summary>Gathers the active renderers once per frame; every camera filters this list.</summary>
    public void CollectScene()
    {
        items.Clear();
        StaticBatch.RefreshAll();
        var active = Renderer.Active;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsActiveAndEnabled || StaticBatch.Covers(r)) continue;
            var mesh = r.DrawMesh;
            if (mesh is null) continue;
            var world = r.Node.LocalToWorldMatrix;
            var bounds = Renderer.TransformBounds(mesh.Bounds, world);
            bool mirrored = Determinant3(world) < 0;
            items.Add(new DrawItem(r, mesh, world, bounds, mirrored, r.Node.Layer));
        }
    }

    public void Render(Camera cam, uint framebuffer, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Clear(cam);

        var view = cam.WorldToCameraMatrix;
        var viewProj = view * cam.ProjectionMatrix;
        GatherVisible(cam, view, height);
        drawnBy = (cam.Orthographic, viewProj, width, height);

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetCameraUniforms(cam, viewProj);
        DrawOpaque();
        DrawBlended();

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableColorBlend();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CULL_BACK);
        Rlgl.DisableFramebuffer();
        RenderStats.CamerasRendered++;
    }

    private void Clear(Camera cam)
    {
        var bg = cam.BackgroundColor;
        Rlgl.ClearColor(ToByte(bg.R), ToByte(bg.G), ToByte(bg.B), ToByte(bg.A));
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                Rlgl.ClearScreenBuffers();
                var sky = cam.Skybox ?? RenderSettings.Skybox;
                if (sky is not null) DrawSky(sky);
                break;
            case CameraClearFlags.SolidColor:
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawSky(Material sky)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(programs.Sky.Id);
        SetVec4(programs.SkyTop, sky.GetColor("_SkyTop"));
        SetVec4(programs.SkyBottom, sky.GetColor("_SkyBottom"));
        SetVec4(programs.SkyTint, sky.Color);
        int usePicture = sky.MainTexture is not null ? 1 : 0;
        Rlgl.SetUniform(programs.SkyUsePicture, &usePicture, (int)ShaderUniformDataType.Int, 1);
        BindTexture(programs.SkyTexture, sky.MainTexture, out _);
        foreach (var chunk in GpuMesh.Get(skyQuad).Chunks) DrawChunk(chunk, 1);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void GatherVisible(Camera cam, Matrix4x4 view, int viewportHeight)
    {
        foreach (var b in batchOrder) b.Matrices.Clear();
        batchOrder.Clear();
        blended.Clear();
        visibleBounds.Clear();
        float hh = cam.OrthographicSize, hw = hh * cam.Aspect;
        var forward = cam.Node.Forward;
        var camPos = cam.Node.Position;
        foreach (var it in items)
        {
            if (!cam.SeesLayer(it.Layer)) continue;
            var c = Vector3.Transform(it.Bounds.Center, view);
            float r = it.Bounds.Extents.Length();
            if (c.Z + r < cam.NearClipPlane || c.Z - r > cam.FarClipPlane) continue;
            if (cam.Orthographic && (MathF.Abs(c.X) - r > hw || MathF.Abs(c.Y) - r > hh)) continue;
            visibleBounds.Add(it.Bounds);
            var mats = it.Renderer.Materials;
            int count = Math.Max(1, mats.Length);
            for (int j = 0; j < count; j++)
            {
                var m = j < mats.Length && mats[j] is not null ? mats[j] : MaterialLibrary.Missing;
                if (!ReplacementShaders.Draws(cam, m, it.Renderer is SpriteRenderer)) continue;
                var shader = cam.ReplacementShader ?? Shaders.Resolve(m.ShaderName);
                if (m.IsTransparent || it.Renderer is SpriteRenderer)
                {
                    blended.Add((it with { Mesh = StudLevelFor(it, cam, c.Z, viewportHeight) }, m, shader, Vector3.Dot(it.Bounds.Center - camPos, forward)));
                    continue;
                }
                var key = new BatchKey(StudLevelFor(it, cam, c.Z, viewportHeight), m, shader, it.Mirrored);
                if (!batches.TryGetValue(key, out var batch))
                {
                    batch = new Batch { Key = key };
                    batches[key] = batch;
                }
                if (batch.Matrices.Count == 0) batchOrder.Add(batch);
                batch.Matrices.Add(it.World);
            }
        }
        // Keep the dictionary from growing without bound when scenes change.
        if (batches.Count > 4 * batchOrder.Count + 256)
        {
            batches.Clear();
            foreach (var b in batchOrder) batches[b.Key] = b;
        }
    }

    private readonly List<Bounds> visibleBounds = new();
    private (bool Orthographic, Matrix4x4 ViewProj, int Width, int Height) drawnBy;

    /// <summary>
    /// The rectangle (pixels from the bottom left) that holds everything the last <see cref="Render"/> drew; empty when
    /// it drew nothing, null when not known (a perspective camera: the whole picture may hold something). Worked out
    /// when asked, so cameras without effects pay nothing for it.
    /// </summary>
    public (int X, int Y, int Width, int Height)? DrawnArea()
    {
        var (orthographic, viewProj, width, height) = drawnBy;
        if (!orthographic) return null;
        if (visibleBounds.Count == 0) return (0, 0, 0, 0);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var b in visibleBounds)
        {
            // An orthographic projection is affine: the box in clip space is the box of the world box.
            var clip = Renderer.TransformBounds(b, viewProj);
            x0 = MathF.Min(x0, clip.Center.X - clip.Extents.X);
            x1 = MathF.Max(x1, clip.Center.X + clip.Extents.X);
            y0 = MathF.Min(y0, clip.Center.Y - clip.Extents.Y);
            y1 = MathF.Max(y1, clip.Center.Y + clip.Extents.Y);
        }
        if (!float.IsFinite(x0 + x1 + y0 + y1)) return null;
        int left = (int)Math.Clamp(MathF.Floor((x0 + 1) * 0.5f * width), 0, width);
        int right = (int)Math.Clamp(MathF.Ceiling((x1 + 1) * 0.5f * width), 0, width);
        int bottom = (int)Math.Clamp(MathF.Floor((y0 + 1) * 0.5f * height), 0, height);
        int top = (int)Math.Clamp(MathF.Ceiling((y1 + 1) * 0.5f * height), 0, height);
        return (left, bottom, Math.Max(0, right - left), Math.Max(0, top - bottom));
    }

    /// <summary>The form of the item's mesh fit for the size its studs have on screen at view depth <paramref name="depth"/>.</summary>
    private static Mesh StudLevelFor(in DrawItem it, Camera cam, float depth, int viewportHeight)
    {
        if (it.Mesh.StudLevels is not { } levels) return it.Mesh;
        float worldHeight = cam.Orthographic
            ? 2 * cam.OrthographicSize
            : 2 * MathF.Max(depth, cam.NearClipPlane) * MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        if (worldHeight <= 0) return it.Mesh;
        var w = it.World;
        float scale = MathF.Sqrt(MathF.Max(w.M11 * w.M11 + w.M12 * w.M12 + w.M13 * w.M13,
            MathF.Max(w.M21 * w.M21 + w.M22 * w.M22 + w.M23 * w.M23, w.M31 * w.M31 + w.M32 * w.M32 + w.M33 * w.M33)));
        return levels.Pick(it.Mesh, levels.StudDiameter * scale * viewportHeight / worldHeight);
    }

    private void SetCameraUniforms(Camera cam, Matrix4x4 viewProj)
    {
        var light = Light.Main;
        var dir = light is not null ? light.Direction : RenderSettings.DefaultLightDirection;
        var lc = light is not null ? light.Color : RenderSettings.DefaultLightColor;
        float li = light?.Intensity ?? 1f;
        var lightColor = new Vector3(lc.R, lc.G, lc.B) * li;
        var amb = RenderSettings.AmbientLight;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var viewDir = cam.Node.Forward;
        dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : -Vector3.UnitY;
        var vpT = Matrix4x4.Transpose(viewProj);
        // Each program by name, not through an array: this runs for every camera every frame.
        SetCameraUniforms(programs.LitSingle, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.LitInstanced, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.LitPlainSingle, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.LitPlainInstanced, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.UnlitSingle, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.UnlitInstanced, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.StripesSingle, vpT, dir, lightColor, ambient, viewDir);
        SetCameraUniforms(programs.StripesInstanced, vpT, dir, lightColor, ambient, viewDir);
        if (cam.ReplacementShader == Shaders.VIEW_NORMALS) programs.SetNormalsCamera(cam.WorldToCameraMatrix, vpT);
    }

    private static void SetCameraUniforms(GpuProgram p, Matrix4x4 vpT, Vector3 dir, Vector3 lightColor, Vector3 ambient, Vector3 viewDir)
    {
        Rlgl.EnableShader(p.Id);
        Rlgl.SetUniformMatrix(p.ViewProj, vpT);
        if (!p.Lit) return;
        SetVec3(p.LightDir, dir);
        SetVec3(p.LightColor, lightColor);
        SetVec3(p.Ambient, ambient);
        SetVec3(p.ViewDir, viewDir);
    }

    private void DrawOpaque()
    {
        int total = 0;
        foreach (var b in batchOrder)
        {
            b.Start = total;
            if (UseInstancing(b)) total += b.Matrices.Count;
        }
        if (total > 0)
        {
            var data = instances.Reserve(total);
            foreach (var b in batchOrder)
                if (UseInstancing(b)) b.Matrices.CopyTo(data, b.Start);
            instances.Upload(total);
        }
        RenderStats.Batches += batchOrder.Count;

        foreach (var b in batchOrder)
        {
            var gpu = GpuMesh.Get(b.Key.Mesh);
            Rlgl.SetCullFace(b.Key.Mirrored ? CULL_BACK : CULL_FRONT);
            bool instanced = UseInstancing(b);
            var program = programs.For(b.Key.Shader, instanced, textured: b.Key.Material.MainTexture is { IsReleased: false });
            Rlgl.EnableShader(program.Id);
            SetMaterial(program, b.Key.Material, b.Key.Material.Color);
            if (instanced)
            {
                foreach (var chunk in gpu.Chunks)
                {
                    instances.Bind(chunk.Vao, b.Start);
                    DrawChunk(chunk, b.Matrices.Count);
                }
            }
            else
            {
                foreach (var m in b.Matrices)
                {
                    Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(m));
                    foreach (var chunk in gpu.Chunks) DrawChunk(chunk, 1);
                }
            }
        }
    }

    private void DrawBlended()
    {
        if (blended.Count == 0) return;
        blended.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        foreach (var (item, material, shader, _) in blended)
        {
            var program = programs.For(shader, instanced: false);
            Rlgl.EnableShader(program.Id);
            var color = material.Color;
            if (item.Renderer is SpriteRenderer sr)
            {
                Rlgl.DisableBackfaceCulling();
                var c = sr.Color;
                color = new Color(color.R * c.R, color.G * c.G, color.B * c.B, color.A * c.A);
                SetMaterial(program, material, color, sr.Sprite?.Texture);
            }
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(item.Mirrored ? CULL_BACK : CULL_FRONT);
                SetMaterial(program, material, color);
            }
            Rlgl.SetUniformMatrix(program.Model, Matrix4x4.Transpose(item.World));
            foreach (var chunk in GpuMesh.Get(item.Mesh).Chunks) DrawChunk(chunk, 1);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private bool UseInstancing(Batch b) => Instancing && b.Matrices.Count > 1;

    private void SetMaterial(GpuProgram p, Material m, Color color, Texture? textureOverride = null)
    {
        SetVec4(p.Color, color);
        BindTexture(p.Texture, textureOverride ?? m.MainTexture, out bool bottomUp);
        var s = m.TextureScale;
        var o = m.TextureOffset;
        // Pictures are stored top row first, render targets bottom row first; uv v = 0 is the bottom.
        var uv = bottomUp || (textureOverride ?? m.MainTexture) is null
            ? new Vector4(s.X, s.Y, o.X, o.Y)
            : new Vector4(s.X, -s.Y, o.X, 1f - o.Y);
        SetVec4Raw(p.UvScaleOffset, uv);
        if (p.Lit) SetVec3(p.Surface, GpuPrograms.SurfaceOf(m));
    }

    private static void BindTexture(int location, Texture? texture, out bool bottomUp)
    {
        bottomUp = false;
        uint id = Rlgl.GetTextureIdDefault();
        if (texture is not null && !texture.IsReleased)
        {
            var t = GpuTextures.Resolve(texture, out bottomUp);
            if (t.Id != 0) id = t.Id;
        }
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    private static void DrawChunk(GpuMesh.Chunk chunk, int instances)
    {
        Rlgl.EnableVertexArray(chunk.Vao);
        if (instances > 1) Rlgl.DrawVertexArrayElementsInstanced(0, chunk.IndexCount, null, instances);
        else Rlgl.DrawVertexArrayElements(0, chunk.IndexCount, null);
        RenderStats.DrawCalls++;
        RenderStats.Triangles += (long)chunk.IndexCount / 3 * instances;
    }

    private static float Determinant3(Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    private static void SetVec4(int loc, Color c) { var v = new Vector4(c.R, c.G, c.B, c.A); Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    private static void SetVec4Raw(int loc, Vector4 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        instances.Dispose();
        programs.Dispose();
    }
}
