using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Zelvo.Engine.Raylib;

/// <summary>PNG/JPEG decoding and PNG encoding through raylib's image code, which needs no window.</summary>
internal static unsafe class ImageCodec
{
    public static (int Width, int Height, byte[] Rgba)? Decode(byte[] data)
    {
        string type = SniffType(data);
        if (type.Length == 0) return null;
        RaylibLog.Quiet();
        RlImage img = Rl.LoadImageFromMemory(type, data);
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
                Rl.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[img.Width * img.Height * 4];
            Marshal.Copy((IntPtr)img.Data, pixels, 0, pixels.Length);
            return (img.Width, img.Height, pixels);
        }
        finally
        {
            Rl.UnloadImage(img);
        }
    }

    public static byte[] EncodePng(int width, int height, byte[] rgbaTopDown)
    {
        if (width <= 0 || height <= 0) throw new InvalidOperationException("Cannot encode an empty picture.");
        RaylibLog.Quiet();
        fixed (byte* p = rgbaTopDown)
        {
            var img = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            sbyte* type = (sbyte*)Marshal.StringToHGlobalAnsi(".png");
            try
            {
                byte* file = Rl.ExportImageToMemory(img, type, &size);
                if (file == null || size <= 0) throw new InvalidOperationException("PNG encoding failed.");
                var bytes = new byte[size];
                Marshal.Copy((IntPtr)file, bytes, 0, size);
                Rl.MemFree(file);
                return bytes;
            }
            finally
            {
                Marshal.FreeHGlobal((IntPtr)type);
            }
        }
    }

    /// <summary>Writes RGBA rows as a PNG file, creating the folder.</summary>
    public static void WritePng(string path, int width, int height, byte[] rgbaTopDown)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, EncodePng(width, height, rgbaTopDown));
        File.Move(tmp, path, overwrite: true);
    }

    private static string SniffType(byte[] d)
    {
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G') return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        if (d.Length >= 2 && d[0] == 'B' && d[1] == 'M') return ".bmp";
        return "";
    }
}
