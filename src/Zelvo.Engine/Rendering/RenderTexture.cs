namespace Zelvo.Engine;

/// <summary>An off-screen colour target with a depth buffer, drawn into by a camera.</summary>
public sealed class RenderTexture : Texture
{
    private int width;
    private int height;

    public RenderTexture(int width, int height, int depthBits = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth is 0, 16, 24 or 32 bits.");
        this.width = width;
        this.height = height;
        DepthBits = depthBits;
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>Requested depth precision; the driver may give more.</summary>
    public int DepthBits { get; }

    /// <summary>Changes the size; the next draw recreates the GPU target.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Revision++;
    }

    /// <summary>
    /// Copies what was last drawn into a new picture, the right way up. Without a GPU (headless) the
    /// picture has the target's size and is transparent black.
    /// </summary>
    public Texture2D ReadPixels() => RenderBackend.Current.ReadPixels(this);
}
