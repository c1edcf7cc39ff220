using SkiaSharp;
using Zelvo.Content.Art;
using Zelvo.Content.Render;
using Palette = Zelvo.Content.Art.Palette;

namespace Zelvo.Content.Pack;

/// <summary>The pictures of the current activity's dialog: a poster and the button laid over its foot.</summary>
public static class ActivityPictures
{
    public const int PosterW = 820, PosterH = 1100, ButtonW = 420, ButtonH = 180;

    /// <summary>A bright card: the title, a row of island models, the invitation; its foot is left free for the button.</summary>
    public static byte[] Poster(IReadOnlyList<RgbaImage> models, string title, string line)
    {
        return PictureCards.Draw(PosterW, PosterH, c =>
        {
            using var sky = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, PosterH),
                    [new SKColor(0x7C, 0xC8, 0xF8), new SKColor(0xCD, 0xEB, 0xFF), Palette.Cream], SKShaderTileMode.Clamp),
                IsAntialias = true,
            };
            c.DrawRoundRect(0, 0, PosterW, PosterH, 40, 40, sky);
            KitText.Label(c, title, PosterW / 2f, 120, 96, SKColors.White, PosterW - 80, drop: Palette.Shadow);
            using var card = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(235) };
            c.DrawRoundRect(50, 220, PosterW - 100, 520, 36, 36, card);
            int n = models.Count;
            float cell = MathF.Min((PosterW - 140f) / Math.Max(n, 1), 440);
            float x0 = (PosterW - cell * n) / 2, y0 = 220 + (520 - cell) / 2;
            for (int i = 0; i < n; i++)
            {
                using var bmp = PngWriter.ToBitmap(models[i]);
                c.DrawBitmap(bmp, new SKRect(x0 + i * cell, y0, x0 + (i + 1) * cell, y0 + cell));
            }
            KitText.Label(c, line, PosterW / 2f, 810, 54, Palette.Ink, PosterW - 100);
            // A row of bricks under the text, in the game's six brick colours.
            for (int i = 0; i < Palette.Bricks.Length; i++)
            {
                using var brick = new SKPaint { IsAntialias = true, Color = Palette.Bricks[i] };
                float bx = 95 + i * 110;
                c.DrawRoundRect(bx, 880, 90, 40, 8, 8, brick);
                c.DrawRoundRect(bx + 14, 868, 24, 14, 5, 5, brick);
                c.DrawRoundRect(bx + 52, 868, 24, 14, 5, 5, brick);
            }
        });
    }

    /// <summary>The dialog's button: a green toy brick saying where it leads.</summary>
    public static byte[] Button(string label) =>
        PictureCards.Draw(ButtonW, ButtonH, c => KitWidgets.LabelButton(c, ButtonW, ButtonH, Palette.Green, label, pressed: false, Icon.Play));
}
