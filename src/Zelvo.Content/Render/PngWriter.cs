using SkiaSharp;

namespace Zelvo.Content.Render;

/// <summary>Encodes pictures as PNG through SkiaSharp.</summary>
public static class PngWriter
{
    public static byte[] Encode(RgbaImage img)
    {
        using var bmp = ToBitmap(img);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap ToBitmap(RgbaImage img)
    {
        var bmp = new SKBitmap(new SKImageInfo(img.Width, img.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var bytes = new byte[img.Width * img.Height * 4];
        for (int i = 0; i < img.Pixels.Length; i++)
        {
            var p = img.Pixels[i];
            bytes[i * 4] = ToByte(p.X); bytes[i * 4 + 1] = ToByte(p.Y); bytes[i * 4 + 2] = ToByte(p.Z); bytes[i * 4 + 3] = ToByte(p.W);
        }
        System.Runtime.InteropServices.Marshal.Copy(bytes, 0, bmp.GetPixels(), bytes.Length);
        return bmp;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
