using System.Numerics;
using Zelvo.Content.Bricks;

namespace Zelvo.Content.Render;

/// <summary>A picture in memory: straight (not premultiplied) RGBA, rows top to bottom.</summary>
public sealed class RgbaImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public Vector4[] Pixels { get; } = new Vector4[width * height];

    public Vector4 this[int x, int y] { get => Pixels[y * Width + x]; set => Pixels[y * Width + x] = value; }
}

/// <summary>A mesh to draw, with its world transform and colour (0..1, alpha below 1 is see-through).</summary>
public sealed record RenderItem(MeshData Mesh, Matrix4x4 World, Vector4 Colour);

/// <summary>A flat picture to draw: four corners (top-left, top-right, bottom-right, bottom-left of the image) and its pixels.</summary>
public sealed record RenderDecal(Vector3[] Corners, RgbaImage Image);

/// <summary>
/// Draws meshes into a picture without a window: orthographic camera, depth buffer, one
/// directional light with ambient and a little specular so bricks read as plastic, supersampled
/// edges. Same input, same pixels.
/// </summary>
public sealed class SoftwareRasterizer
{
    public int Width { get; init; } = 256;
    public int Height { get; init; } = 256;
    /// <summary>Supersampling factor per axis.</summary>
    public int Samples { get; init; } = 2;
    /// <summary>Camera turn about the vertical axis, degrees; 0 looks at the model's front (towards +z).</summary>
    public float Yaw { get; init; } = -35;
    /// <summary>Camera elevation, degrees.</summary>
    public float Pitch { get; init; } = 28;
    /// <summary>Fraction of the picture the model fills.</summary>
    public float Fill { get; init; } = 0.86f;
    public Vector4 Background { get; init; } = Vector4.Zero;

    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.55f));

    public RgbaImage Render(IReadOnlyList<RenderItem> items, IReadOnlyList<RenderDecal>? decals = null)
    {
        decals ??= [];
        var world = items.Select(it => (Item: it, Pos: it.Mesh.Positions.Select(p => Vector3.Transform(p, it.World)).ToArray(),
            Nrm: it.Mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, it.World))).ToArray())).ToList();
        int W = Width * Samples, H = Height * Samples;
        var colour = new Vector4[W * H];
        Array.Fill(colour, Background);
        var depth = new float[W * H];
        Array.Fill(depth, float.MaxValue);
        if (world.Count == 0) return Downsample(colour, W, H);
        var view = Fit(world.SelectMany(w => w.Pos));
        var f = view.Forward;
        Vector3 Project(Vector3 p) => view.ToSamples(p);

        var ctx = new Target(colour, depth, W, H);
        var opaque = world.Where(w => w.Item.Colour.W >= 0.999f);
        var clear = world.Where(w => w.Item.Colour.W < 0.999f);
        foreach (var w in opaque) DrawMesh(ctx, w.Item, w.Pos, w.Nrm, Project, f, blend: false);
        foreach (var d in decals) DrawDecal(ctx, d, Project);
        // See-through bricks last, farthest first, blended over what is behind them.
        foreach (var w in clear.OrderByDescending(w => w.Pos.Average(p => Vector3.Dot(p, f))))
            DrawMesh(ctx, w.Item, w.Pos, w.Nrm, Project, f, blend: true);
        return Downsample(colour, W, H);
    }

    /// <summary>
    /// Where <see cref="Render"/> puts a brick-space point of these items, in picture pixels (x right, y down),
    /// so pictures can be laid over what was drawn.
    /// </summary>
    public Func<Vector3, Vector2> Projection(IReadOnlyList<RenderItem> items)
    {
        var view = Fit(items.SelectMany(it => it.Mesh.Positions.Select(p => Vector3.Transform(p, it.World))));
        return p => { var s = view.ToSamples(p); return new Vector2(s.X, s.Y) / Samples; };
    }

    sealed record View(Vector3 Right, Vector3 Up, Vector3 Forward, float Scale, float Cx, float Cy, int W, int H)
    {
        public Vector3 ToSamples(Vector3 p) => new((Vector3.Dot(p, Right) - Cx) * Scale + W / 2f, H / 2f - (Vector3.Dot(p, Up) - Cy) * Scale, Vector3.Dot(p, Forward));
    }

    /// <summary>The camera for these points: orthographic along yaw and pitch, scaled so their projected bounds fill <see cref="Fill"/> of the picture.</summary>
    View Fit(IEnumerable<Vector3> points)
    {
        float yaw = Yaw * MathF.PI / 180, pitch = Pitch * MathF.PI / 180;
        var toCamera = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var f = -toCamera;
        var r = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f));
        var u = Vector3.Cross(f, r);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            float sx = Vector3.Dot(p, r), sy = Vector3.Dot(p, u);
            minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx); minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
        }
        int W = Width * Samples, H = Height * Samples;
        float scale = Fill * MathF.Min(W / MathF.Max(maxX - minX, 1e-3f), H / MathF.Max(maxY - minY, 1e-3f));
        return new View(r, u, f, scale, (minX + maxX) / 2, (minY + maxY) / 2, W, H);
    }

    sealed record Target(Vector4[] Colour, float[] Depth, int W, int H);

    static void DrawMesh(Target t, RenderItem item, Vector3[] pos, Vector3[] nrm, Func<Vector3, Vector3> project, Vector3 forward, bool blend)
    {
        var idx = item.Mesh.Indices;
        var screen = pos.Select(project).ToArray();
        var baseCol = new Vector3(item.Colour.X, item.Colour.Y, item.Colour.Z);
        var half = Vector3.Normalize(Light - forward);
        for (int i = 0; i < idx.Count; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var faceN = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(faceN, forward) >= 0) continue;
            Rasterize(t, screen[a], screen[b], screen[c], blend, (wa, wb, wc) =>
            {
                var n = Vector3.Normalize(nrm[a] * wa + nrm[b] * wb + nrm[c] * wc);
                float diffuse = MathF.Max(0, Vector3.Dot(n, Light));
                float specular = MathF.Pow(MathF.Max(0, Vector3.Dot(n, half)), 28) * 0.28f;
                var lit = baseCol * (0.5f + 0.58f * diffuse) + new Vector3(specular);
                return new Vector4(Vector3.Clamp(lit, Vector3.Zero, Vector3.One), item.Colour.W);
            });
        }
    }

    static void DrawDecal(Target t, RenderDecal d, Func<Vector3, Vector3> project)
    {
        var s = d.Corners.Select(project).ToArray();
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        foreach (var (a, b, c) in new[] { (0, 1, 2), (0, 2, 3) })
            Rasterize(t, s[a], s[b], s[c], true, (wa, wb, wc) =>
            {
                var st = uv[a] * wa + uv[b] * wb + uv[c] * wc;
                int px = Math.Clamp((int)(st.X * d.Image.Width), 0, d.Image.Width - 1);
                int py = Math.Clamp((int)(st.Y * d.Image.Height), 0, d.Image.Height - 1);
                return d.Image[px, py];
            }, depthBias: 0.5f);
    }

    /// <summary>Fills a screen triangle; <paramref name="shade"/> gets barycentric weights. Blended fragments do not write depth.</summary>
    static void Rasterize(Target t, Vector3 a, Vector3 b, Vector3 c, bool blend, Func<float, float, float, Vector4> shade, float depthBias = 0)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-8f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(t.W - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(t.H - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1 / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                float z = a.Z * wa + b.Z * wb + c.Z * wc - depthBias;
                int k = y * t.W + x;
                if (z >= t.Depth[k]) continue;
                var col = shade(wa, wb, wc);
                if (!blend) { t.Colour[k] = col; t.Depth[k] = z; continue; }
                if (col.W <= 0.01f) continue;
                var dst = t.Colour[k];
                float outA = col.W + dst.W * (1 - col.W);
                var rgb = (new Vector3(col.X, col.Y, col.Z) * col.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1 - col.W)) / MathF.Max(outA, 1e-6f);
                t.Colour[k] = new Vector4(rgb, outA);
                if (col.W > 0.9f) t.Depth[k] = z;
            }
        }
    }

    RgbaImage Downsample(Vector4[] src, int W, int H)
    {
        var img = new RgbaImage(Width, Height);
        float n = Samples * Samples;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                Vector3 rgb = Vector3.Zero; float alpha = 0;
                for (int j = 0; j < Samples; j++)
                    for (int i = 0; i < Samples; i++)
                    {
                        var p = src[(y * Samples + j) * W + x * Samples + i];
                        rgb += new Vector3(p.X, p.Y, p.Z) * p.W; alpha += p.W;
                    }
                img[x, y] = alpha > 0 ? new Vector4(rgb / alpha, alpha / n) : Vector4.Zero;
            }
        return img;
    }
}
