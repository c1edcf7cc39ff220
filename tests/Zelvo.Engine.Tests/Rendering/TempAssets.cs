namespace Zelvo.Engine.Tests.Rendering;

/// <summary>A throw-away assets folder that Resources and the material library read while it lives.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "zelvo-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.RootFolder = Root;
        MaterialLibrary.Reset();
    }

    public string Root { get; }

    public string Write(string relativePath, byte[] data)
    {
        var p = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, data);
        return p;
    }

    public string Write(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public static byte[] Png(int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, pixel(x, y));
        return t.EncodeToPng();
    }

    public void Dispose()
    {
        Resources.RootFolder = null;
        MaterialLibrary.Reset();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
