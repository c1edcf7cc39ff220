using System.Numerics;
using Zelvo.Content.Bricks;
using Zelvo.Content.Models;

namespace Zelvo.Content.Render;

/// <summary>Turns a model into what the rasterizer draws, and renders its pictures.</summary>
public static class ModelPictures
{
    /// <summary>Size of a decal in brick-space units per sprite pixel: 100 pixels to a unit, shown 18 times larger.</summary>
    public const float DecalUnitsPerPixel = 18f / 100f;

    public static List<RenderItem> Items(BrickModel model) =>
        model.AllBricks.Select(b => new RenderItem(b.Shape.Mesh, b.Transform,
            new Vector4(b.Colour.R, b.Colour.G, b.Colour.B, b.Colour.A) / 255f)).ToList();

    public static List<RenderDecal> Decals(BrickModel model, Func<string, RgbaImage> sprite)
    {
        var list = new List<RenderDecal>();
        foreach (var d in model.Pieces.SelectMany(p => p.Decals))
        {
            var img = sprite(d.Sprite);
            var right = Vector3.Cross(d.Normal, d.Up);
            float hw = img.Width * DecalUnitsPerPixel / 2, hh = img.Height * DecalUnitsPerPixel / 2;
            var c = d.Position + d.Normal * 0.3f;
            list.Add(new RenderDecal([c - right * hw + d.Up * hh, c + right * hw + d.Up * hh, c + right * hw - d.Up * hh, c - right * hw - d.Up * hh], img));
        }
        return list;
    }

    public static RgbaImage Render(BrickModel model, Func<string, RgbaImage> sprite, int size, Vector4 background = default, float yaw = -35, float pitch = 28)
    {
        var r = new SoftwareRasterizer { Width = size, Height = size, Background = background, Yaw = yaw, Pitch = pitch };
        return r.Render(Items(model), Decals(model, sprite));
    }
}
