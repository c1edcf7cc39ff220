namespace Zelvo.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>Anything a material or a raw image can show: a picture or a render target.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";
    public abstract int Width { get; }
    public abstract int Height { get; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set { filterMode = value; Revision++; }
    }

    private FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Grows when the content changes; the backend re-uploads when it differs.</summary>
    public int Revision { get; protected set; }

    /// <summary>Called by the backend with the texture being released.</summary>
    internal static Action<Texture>? ReleaseHook;

    public bool IsReleased { get; private set; }

    public virtual void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        ReleaseHook?.Invoke(this);
    }
}
