using System.Numerics;

namespace Zelvo.Engine;

/// <summary>
/// Shows a sprite as a flat quad in the node's x-y plane, facing −z, sized rectangle / pixels-per-unit
/// and placed by the sprite's pivot. Drawn unlit and blended.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly Material defaultMaterial = new(Shaders.SPRITE) { Name = "Sprites-Default", RenderQueueOverride = true };
    private Sprite? sprite;
    private Mesh? quad;
    private (Sprite? Sprite, bool FlipX, bool FlipY) quadFor;

    public SpriteRenderer() { SharedMaterial = defaultMaterial; }

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    /// <summary>Tint multiplied with the picture.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    internal override Mesh? DrawMesh
    {
        get
        {
            if (sprite is null) return null;
            if (quad is null || quadFor != (sprite, FlipX, FlipY))
            {
                quad?.Release();
                quad = BuildQuad(sprite, FlipX, FlipY);
                quadFor = (sprite, FlipX, FlipY);
            }
            return quad;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var m = DrawMesh;
            return m is null ? new Bounds(Node.Position, Vector3.Zero) : TransformBounds(m.Bounds, Node.LocalToWorldMatrix);
        }
    }

    public override void OnCloned(Component original, CloneMap map)
    {
        // The quad belongs to the original; the copy builds its own.
        quad = null;
        quadFor = default;
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        quad?.Release();
        quad = null;
    }

    internal static Mesh BuildQuad(Sprite s, bool flipX = false, bool flipY = false)
    {
        var size = s.Size;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var uv = s.UvRect;
        if (flipX) uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (flipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        var mesh = new Mesh("Sprite " + s.Name)
        {
            Vertices = [new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y)],
            // Clockwise seen from −z, so the face looks at a default camera.
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        return mesh;
    }
}
