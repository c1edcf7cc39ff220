using System.Numerics;
using SkiaSharp;
using Zelvo.Content.Art;
using ArtPalette = Zelvo.Content.Art.Palette;

namespace Zelvo.Content.Scenery;

/// <summary>The lit path between two stages: a trail of golden studs along the island's path, cropped to where it runs.</summary>
public static class TrailArt
{
    const float Spacing = 30, Dot = 9;
    const int Pad = ArtStyle.Margin + 8;

    /// <summary>One leg as a node of the island's rectangle; points are island positions (centre origin, y up).</summary>
    public static SceneryNode Leg(string name, List<Vector2> points, Vector2 from, Vector2 to)
    {
        var dots = Dots(points).Where(p => Vector2.Distance(p, from) > StageIconArt.Badge * 0.42f && Vector2.Distance(p, to) > StageIconArt.Badge * 0.42f).ToList();
        if (dots.Count == 0) dots.Add((from + to) / 2);
        float minX = dots.Min(p => p.X) - Pad, maxX = dots.Max(p => p.X) + Pad, minY = dots.Min(p => p.Y) - Pad, maxY = dots.Max(p => p.Y) + Pad;
        int w = (int)MathF.Ceiling(maxX - minX), h = (int)MathF.Ceiling(maxY - minY);
        var picture = StageIconArt.Picture(name, w, h, c =>
        {
            foreach (var p in dots) Stud(c, p.X - minX, maxY - p.Y);
        });
        return new SceneryNode(name) { Position = new((minX + maxX) / 2, (minY + maxY) / 2), Size = new(w, h), Picture = picture, RaycastTarget = false };
    }

    /// <summary>A ring of sparkles around the boss stage once the island is finished.</summary>
    public static SceneryNode Finish(Vector2 boss)
    {
        const int size = 420;
        var picture = StageIconArt.Picture("trail_finish", size, size, c =>
        {
            for (int i = 0; i < 10; i++)
            {
                float a = MathF.Tau * i / 10, r = size * (i % 2 == 0 ? 0.38f : 0.32f);
                KitEmblems.Star(c, size / 2f + r * MathF.Cos(a), size / 2f + r * MathF.Sin(a) * 0.6f, i % 2 == 0 ? 18 : 12, true);
            }
        });
        return new SceneryNode("trail_finish") { Position = boss + new Vector2(0, StageIconArt.BossBadge * 0.36f), Size = new(size, size), Picture = picture, RaycastTarget = false };
    }

    /// <summary>Points every <see cref="Spacing"/> units along the polyline.</summary>
    static IEnumerable<Vector2> Dots(List<Vector2> points)
    {
        float carry = Spacing / 2;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            float len = Vector2.Distance(a, b);
            float t = carry;
            while (t < len)
            {
                yield return Vector2.Lerp(a, b, t / len);
                t += Spacing;
            }
            carry = t - len;
        }
    }

    static void Stud(SKCanvas c, float x, float y)
    {
        using var shadow = KitShapes.Fill(ArtPalette.Ink.WithAlpha(70));
        c.DrawOval(new SKRect(x - Dot, y - Dot * 0.55f + 4, x + Dot, y + Dot * 0.55f + 4), shadow);
        using var side = KitShapes.Fill(ArtPalette.Dark(StageIconArt.Gold));
        c.DrawOval(new SKRect(x - Dot, y - Dot * 0.6f + 2, x + Dot, y + Dot * 0.6f + 2), side);
        using var top = KitShapes.Fill(ArtPalette.Light(StageIconArt.Gold));
        c.DrawOval(new SKRect(x - Dot, y - Dot * 0.6f - 1, x + Dot, y + Dot * 0.6f - 1), top);
        using var rim = KitShapes.Stroke(ArtPalette.White.WithAlpha(200), 2);
        c.DrawOval(new SKRect(x - Dot, y - Dot * 0.6f - 1, x + Dot, y + Dot * 0.6f - 1), rim);
    }
}
