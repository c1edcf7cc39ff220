using System.Numerics;

namespace Zelvo.Engine;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or, without one, a plain colour) stretched over the rectangle. Filled images show
/// <see cref="FillAmount"/> of the picture from <see cref="FillOrigin"/> (0: left/bottom, 1:
/// right/top); sliced images keep the sprite's border unscaled.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>Shown instead of <see cref="Sprite"/> while set (a pressed button's sprite).</summary>
    public Sprite? OverrideSprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    public bool FillCenter { get; set; } = true;

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>Sizes the rectangle to the sprite's pixels at the canvas' reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is not { } s) return;
        var size = new Vector2(s.Rect.Width, s.Rect.Height) * (Canvas.ReferencePixelsPerUnit / s.PixelsPerUnit);
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = size;
    }

    protected override void Populate(UiMesh mesh)
    {
        var sprite = ActiveSprite;
        var rect = RectTransform.Rect;
        var uv = sprite?.UvRect ?? new Vector4(0, 0, 1, 1);
        object? texture = sprite?.Texture;
        var color = DrawColor;
        if (sprite != null && PreserveAspect) rect = FitAspect(rect, sprite.Rect.Width / sprite.Rect.Height);

        switch (Type)
        {
            case ImageType.Filled:
                (rect, uv) = Fill(rect, uv);
                AddShape(mesh, texture, rect, uv, color);
                break;
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                AddSliced(mesh, sprite, rect, uv, color);
                break;
            default:
                AddShape(mesh, texture, rect, uv, color);
                break;
        }
    }

    private (Rect, Vector4) Fill(Rect r, Vector4 uv)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, du = (uv.Z - uv.X) * f;
            return FillOrigin == 1
                ? (new Rect(r.XMax - w, r.Y, w, r.Height), new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W))
                : (new Rect(r.X, r.Y, w, r.Height), new Vector4(uv.X, uv.Y, uv.X + du, uv.W));
        }
        float h = r.Height * f, dv = (uv.W - uv.Y) * f;
        return FillOrigin == 1
            ? (new Rect(r.X, r.YMax - h, r.Width, h), new Vector4(uv.X, uv.W - dv, uv.Z, uv.W))
            : (new Rect(r.X, r.Y, r.Width, h), new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv));
    }

    private void AddSliced(UiMesh mesh, Sprite sprite, Rect r, Vector4 uv, Color color)
    {
        // Border in pixels: left, bottom, right, top; on screen at the reference pixels per unit.
        var b = sprite.Border;
        float k = Canvas.ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        var edge = new Vector4(b.X, b.Y, b.Z, b.W) * k;
        float sx = edge.X + edge.Z > r.Width ? r.Width / (edge.X + edge.Z) : 1f;
        float sy = edge.Y + edge.W > r.Height ? r.Height / (edge.Y + edge.W) : 1f;
        Span<float> xs = [r.XMin, r.XMin + edge.X * sx, r.XMax - edge.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + edge.Y * sy, r.YMax - edge.W * sy, r.YMax];
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = [uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z];
        Span<float> vs = [uv.Y, uv.Y + b.Y / th, uv.W - b.W / th, uv.W];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                mesh.AddQuad(sprite.Texture, Rect.FromMinMax(new(xs[ix], ys[iy]), new(xs[ix + 1], ys[iy + 1])),
                    new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), color);
            }
    }

    private Rect FitAspect(Rect r, float aspect)
    {
        if (aspect <= 0 || r.Height <= 0) return r;
        var pivot = RectTransform.Pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }
}

/// <summary>A texture (a picture or a render texture) shown over the rectangle through <see cref="UvRect"/>.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    /// <summary>Its colour tints the image; its shader is not used by the UI pass.</summary>
    public Material? Material { get; set; }
    /// <summary>The part of the texture shown, in 0..1 texture coordinates with v = 0 at the bottom.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public void SetNativeSize()
    {
        if (Texture == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    protected override void Populate(UiMesh mesh)
    {
        var color = DrawColor;
        if (Material != null) color *= Material.Color;
        var uv = new Vector4(UvRect.XMin, UvRect.YMin, UvRect.XMax, UvRect.YMax);
        AddShape(mesh, Texture, RectTransform.Rect, uv, color);
    }
}
