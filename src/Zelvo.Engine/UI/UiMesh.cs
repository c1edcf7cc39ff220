using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// A vertex of UI geometry. <see cref="Uv"/> has v = 0 at the bottom of the picture; positions are
/// local while a graphic builds its mesh and screen pixels in a draw list.
/// </summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>Triangles of one texture (null: plain colour; a <see cref="Texture"/> or a <see cref="GlyphAtlasPage"/>).</summary>
public sealed class UiMeshPart(object? texture)
{
    public object? Texture { get; internal set; } = texture;
    public List<UiVertex> Triangles { get; } = new();
}

/// <summary>The geometry a graphic builds in its local space.</summary>
public sealed class UiMesh
{
    public List<UiMeshPart> Parts { get; } = new();

    // Parts of earlier builds, kept with their vertex storage: a graphic rebuilds its mesh every frame.
    private readonly List<UiMeshPart> spare = new();

    public void Clear()
    {
        spare.AddRange(Parts);
        Parts.Clear();
    }

    public UiMeshPart Part(object? texture)
    {
        if (Parts.Count > 0 && ReferenceEquals(Parts[^1].Texture, texture)) return Parts[^1];
        UiMeshPart p;
        if (spare.Count > 0)
        {
            p = spare[^1];
            spare.RemoveAt(spare.Count - 1);
            p.Texture = texture;
            p.Triangles.Clear();
        }
        else p = new UiMeshPart(texture);
        Parts.Add(p);
        return p;
    }

    /// <summary>A quad; <paramref name="uv"/> is (u0, v0, u1, v1) for the bottom-left and top-right corners.</summary>
    public void AddQuad(object? texture, Rect rect, Vector4 uv, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var t = Part(texture).Triangles;
        var bl = new UiVertex(rect.Min, new(uv.X, uv.Y), color);
        var tl = new UiVertex(new(rect.XMin, rect.YMax), new(uv.X, uv.W), color);
        var tr = new UiVertex(rect.Max, new(uv.Z, uv.W), color);
        var br = new UiVertex(new(rect.XMax, rect.YMin), new(uv.Z, uv.Y), color);
        t.Add(bl); t.Add(tl); t.Add(tr);
        t.Add(bl); t.Add(tr); t.Add(br);
    }

    /// <summary>The ellipse inscribed in <paramref name="rect"/>, texture mapped as the quad would be.</summary>
    public void AddEllipse(object? texture, Rect rect, Vector4 uv, Color color, int segments)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        segments = Math.Max(8, segments);
        var t = Part(texture).Triangles;
        var c = rect.Center;
        var half = rect.Size / 2;
        UiVertex At(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var f = (d + Vector2.One) / 2;
            return new UiVertex(c + d * half, new(uv.X + (uv.Z - uv.X) * f.X, uv.Y + (uv.W - uv.Y) * f.Y), color);
        }
        var centre = new UiVertex(c, new((uv.X + uv.Z) / 2, (uv.Y + uv.W) / 2), color);
        for (int i = 0; i < segments; i++)
        {
            t.Add(centre);
            t.Add(At(MathF.Tau * i / segments));
            t.Add(At(MathF.Tau * (i + 1) / segments));
        }
    }
}
