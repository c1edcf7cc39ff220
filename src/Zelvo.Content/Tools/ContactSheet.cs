using System.Numerics;
using SkiaSharp;
using Zelvo.Content.Models;
using Zelvo.Content.Render;
using Zelvo.Content.Sprites;

namespace Zelvo.Content.Tools;

/// <summary>One picture with every model of a set, labelled, to look at them all at once.</summary>
public static class ContactSheet
{
    public static byte[] Render(IReadOnlyList<(string Label, BrickModel Model)> models, int cell = 220, int columns = 6)
    {
        int rows = (models.Count + columns - 1) / columns;
        var pictures = new RgbaImage[models.Count];
        Parallel.For(0, models.Count, i => pictures[i] = ModelPictures.Render(models[i].Model, SpriteArt.Image, cell, new Vector4(0.93f, 0.94f, 0.96f, 1)));
        using var sheet = new SKBitmap(columns * cell, rows * (cell + 18));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColors.White);
        using var font = new SKFont(SKTypeface.Default, 13);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        for (int i = 0; i < models.Count; i++)
        {
            int x = i % columns * cell, y = i / columns * (cell + 18);
            using var bmp = PngWriter.ToBitmap(pictures[i]);
            canvas.DrawBitmap(bmp, x, y);
            canvas.DrawText($"{models[i].Label} ({models[i].Model.Pieces.Count})", x + 4, y + cell + 13, font, ink);
        }
        canvas.Flush();
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
