using System.Numerics;
using SkiaSharp;
using Zelvo.Content.Render;
using Zelvo.Content.Sprites;

namespace Zelvo.Content.Scenery;

/// <summary>
/// The island drawn from its bricks: the terrain rendered from above and in front, over a ring of shallow
/// water and foam at its waterline, with glows at night. Knows where each brick-space point lands in it.
/// </summary>
public sealed class IslandPicture
{
    public const int W = 1080, H = 1200;
    public const float Yaw = -18, Pitch = 44;

    readonly Func<Vector3, Vector2> project;

    public IslandTerrain Terrain { get; }
    public SKBitmap Bitmap { get; }

    public IslandPicture(IslandPlan plan)
    {
        Terrain = new IslandTerrain(plan);
        var model = new BrickModel { Name = "island" };
        var piece = new Piece();
        piece.Bricks.AddRange(Terrain.Bricks);
        piece.Decals.AddRange(Terrain.Decals);
        model.Pieces.Add(piece);
        var tint = new Vector4(plan.Tint.R, plan.Tint.G, plan.Tint.B, 1);
        var items = ModelPictures.Items(model)
            .Select(i => i with { Colour = IsGlowing(i.Colour) ? i.Colour : i.Colour * tint }).ToList();
        var rasterizer = new SoftwareRasterizer { Width = W, Height = H, Yaw = Yaw, Pitch = Pitch, Fill = 0.96f };
        project = rasterizer.Projection(items);
        var render = rasterizer.Render(items, ModelPictures.Decals(model, SpriteArt.Image));
        Bitmap = Compose(plan, render);
    }

    /// <summary>See-through bricks keep their colour at night: they are the lamps and crystals.</summary>
    static bool IsGlowing(Vector4 colour) => colour.W < 0.999f;

    /// <summary>Where a brick-space point lands in the picture, in pixels from the top-left corner.</summary>
    public Vector2 Project(Vector3 p) => project(p);

    SKBitmap Compose(IslandPlan plan, RgbaImage render)
    {
        var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var footprint = Footprint();
        var shallow = Art.Palette.Mix(plan.Backdrop.Sea, SKColors.White, plan.Backdrop.Night ? 0.25f : 0.45f);
        // Blurred fills of the waterline's outline: what shows beyond the island is shallow water, then foam.
        foreach (var (colour, sigma) in new[] { (shallow.WithAlpha(110), 26f), (shallow.WithAlpha(170), 11f), (SKColors.White.WithAlpha(plan.Backdrop.Night ? (byte)110 : (byte)200), 3.5f) })
        {
            using var p = new SKPaint { IsAntialias = true, Color = colour, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, sigma) };
            c.DrawPath(footprint, p);
        }
        using (var island = PngWriter.ToBitmap(render))
            c.DrawBitmap(island, 0, 0);
        foreach (var g in GlowPoints(plan))
        {
            var p = Project(g);
            using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE8, 0x9A, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14), BlendMode = SKBlendMode.Plus };
            c.DrawCircle(p.X, p.Y, 22, glow);
        }
        c.Flush();
        return bmp;
    }

    List<Vector3> GlowPoints(IslandPlan plan) => plan.Backdrop.Night ? Terrain.Glows : [];

    /// <summary>The island's outline at sea level, as seen by the camera.</summary>
    SKPath Footprint()
    {
        var path = new SKPath { FillType = SKPathFillType.Winding };
        for (int x = 0; x < Terrain.Width; x++)
            for (int z = 0; z < Terrain.Depth; z++)
            {
                if (!Terrain.IsLand(x, z)) continue;
                var a = Project(new Vector3(x * BrickUnits.Stud, 0, z * BrickUnits.Stud));
                var b = Project(new Vector3((x + 1) * BrickUnits.Stud, 0, z * BrickUnits.Stud));
                var cc = Project(new Vector3((x + 1) * BrickUnits.Stud, 0, (z + 1) * BrickUnits.Stud));
                var d = Project(new Vector3(x * BrickUnits.Stud, 0, (z + 1) * BrickUnits.Stud));
                path.MoveTo(a.X, a.Y);
                path.LineTo(b.X, b.Y);
                path.LineTo(cc.X, cc.Y);
                path.LineTo(d.X, d.Y);
                path.Close();
            }
        return path;
    }
}
