namespace Zelvo.Engine;

/// <summary>
/// Size in pixels of the game's canvas (the 9:16 picture inside the window, without letterbox bars).
/// Cameras without a render texture draw into it; screen coordinates are measured in it from the bottom-left.
/// </summary>
public static class RenderView
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    public static int Width { get; private set; } = DEFAULT_WIDTH;
    public static int Height { get; private set; } = DEFAULT_HEIGHT;

    /// <summary>Where the canvas sits in the window, in window pixels from the top-left.</summary>
    public static Rect WindowRect { get; private set; } = new(0, 0, DEFAULT_WIDTH, DEFAULT_HEIGHT);

    /// <summary>Raised after the canvas size changed.</summary>
    public static event Action? Resized;

    /// <summary>Sets the canvas size (the host on window changes, tests at will).</summary>
    public static void SetSize(int width, int height) => SetLayout(width, height, new Rect(0, 0, width, height));

    internal static void SetLayout(int width, int height, Rect windowRect)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        bool changed = width != Width || height != Height;
        Width = width;
        Height = height;
        WindowRect = windowRect;
        if (changed) Resized?.Invoke();
    }

    /// <summary>A window position (pixels, top-left origin) as a screen point (canvas pixels, bottom-left origin).</summary>
    public static System.Numerics.Vector2 WindowToScreen(System.Numerics.Vector2 window)
    {
        var r = WindowRect;
        float sx = r.Width > 0 ? Width / r.Width : 1f;
        float sy = r.Height > 0 ? Height / r.Height : 1f;
        return new((window.X - r.X) * sx, Height - (window.Y - r.Y) * sy);
    }

    /// <summary>The largest rectangle of the given aspect (width / height) centred in a window.</summary>
    public static Rect Letterbox(int windowWidth, int windowHeight, float aspect)
    {
        float w = windowWidth, h = windowWidth / aspect;
        if (h > windowHeight) { h = windowHeight; w = windowHeight * aspect; }
        w = MathF.Max(1, MathF.Round(w));
        h = MathF.Max(1, MathF.Round(h));
        return new Rect(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h);
    }
}
