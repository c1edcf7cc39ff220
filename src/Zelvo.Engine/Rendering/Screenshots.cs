namespace Zelvo.Engine;

/// <summary>Captures of the game canvas (the picture inside the window, without letterbox bars).</summary>
public static class Screenshots
{
    /// <summary>
    /// The canvas as last drawn, right way up; taken after the render step (for instance from an end-of-frame wait)
    /// it holds the current frame. Null without a window.
    /// </summary>
    public static Texture2D? CaptureTexture() => RenderBackend.Current.CaptureScreen();

    /// <summary>Writes the canvas as a PNG at the path, creating its folder. False without a window.</summary>
    public static bool Capture(string path)
    {
        var tex = CaptureTexture();
        if (tex is null)
        {
            Log.Warn("Screenshots----------------no window to capture---path:" + path);
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, tex.EncodeToPng());
        return true;
    }
}
