using System.Numerics;
using System.Text.Json.Nodes;

namespace Zelvo.Content.Scenery;

/// <summary>
/// A picture stored once in an archive however many nodes show it. A drawn picture is drawn on the thread
/// pool from the moment it is made, so the pictures of a template draw side by side while it is laid out.
/// </summary>
public sealed class ScenePicture
{
    readonly Task<byte[]> png;

    public ScenePicture(string name, byte[] png, int width, int height) : this(name, Task.FromResult(png), width, height) { }

    public ScenePicture(string name, int width, int height, Func<byte[]> draw) : this(name, Task.Run(draw), width, height) { }

    ScenePicture(string name, Task<byte[]> png, int width, int height)
    {
        Name = name;
        this.png = png;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Png => png.GetAwaiter().GetResult();

    /// <summary>PNG bytes of a bitmap, at a quicker compression than the default (these pictures are large).</summary>
    public static byte[] Encode(SkiaSharp.SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SkiaSharp.SKPngEncoderOptions(SkiaSharp.SKPngEncoderFilterFlags.AllFilters, 6))
            ?? throw new InvalidOperationException("the picture could not be encoded");
        return data.ToArray();
    }
}

/// <summary>
/// One node of a scenery template as plain data: name, active flag, UI layer, rect transform and the
/// widgets the engine's archive codecs read (image, button, text). Positions are canvas units, y up.
/// </summary>
public sealed class SceneryNode(string name)
{
    public const int UiLayer = 5;

    public string Name { get; } = name;
    public bool Active { get; set; } = true;
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; }
    public List<SceneryNode> Children { get; } = [];

    public ScenePicture? Picture { get; set; }
    public Vector4 Colour { get; set; } = Vector4.One;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Adds a button; with a pressed picture it swaps to it while held.</summary>
    public bool Button { get; set; }
    public bool Interactable { get; set; } = true;
    public ScenePicture? PressedPicture { get; set; }
    public SceneText? Text { get; set; }

    public SceneryNode Add(SceneryNode child) { Children.Add(child); return child; }

    public SceneryNode Add(string name, Vector2 position, Vector2 size, ScenePicture? picture = null)
    {
        var n = new SceneryNode(name) { Position = position, Size = size, Picture = picture };
        if (picture == null) n.RaycastTarget = false;
        return Add(n);
    }

    /// <summary>Stretches the node over its parent.</summary>
    public SceneryNode Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Position = Vector2.Zero;
        Size = Vector2.Zero;
        return this;
    }

    public SceneryNode? Find(string name) =>
        Name == name ? this : Children.Select(c => c.Find(name)).FirstOrDefault(n => n != null);
}

/// <summary>A label: content, size and colour; centred unless told otherwise.</summary>
public sealed record SceneText(string Content, int FontSize, Vector4 Colour, bool Bold = true, string Alignment = "MiddleCenter");
