using System.Numerics;

namespace Zelvo.Engine;

/// <summary>Base of everything drawn in 3D. Active, enabled renderers are listed for the cameras.</summary>
public abstract class Renderer : Component
{
    private Material[] materials = [];

    /// <summary>Where a <see cref="StaticBatch"/> has merged this renderer, or null: drawn on its own.</summary>
    internal StaticBatchEntry? batch;

    /// <summary>Renderers of the current loop on active nodes whose component is enabled, in the order they became so.</summary>
    public static IReadOnlyList<Renderer> Active
    {
        get
        {
            var live = GameLoop.Current.Services.Renderers;
            live.DropDestroyed();
            return live.Items;
        }
    }

    /// <summary>The material list. The array is shared, not copied: assign a new array to change the look.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? [];
    }

    /// <summary>The first material (setting it makes the list that one material).</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => materials = value is null ? [] : [value];
    }

    /// <summary>Same as <see cref="SharedMaterial"/>.</summary>
    public Material? Material
    {
        get => SharedMaterial;
        set => SharedMaterial = value;
    }

    /// <summary>World-space axis-aligned box of what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The mesh in local space, or null when there is nothing to draw.</summary>
    internal abstract Mesh? DrawMesh { get; }

    public override void OnEnable()
    {
        Node.loop.Services.Renderers.Add(this);
    }

    public override void OnDisable() => Unlist();

    public override void OnDestroy() => Unlist();

    private void Unlist()
    {
        Node.loop.Services.Renderers.Remove(this);
    }

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        // Transformed box of the eight corners, done with the absolute matrix for speed.
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2);
    }

}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Same as <see cref="Mesh"/>: meshes are shared between nodes, never copied.</summary>
    public Mesh? SharedMesh
    {
        get => Mesh;
        set => Mesh = value;
    }
}

/// <summary>Draws the node's <see cref="MeshFilter"/> mesh with each material of the list.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    internal override Mesh? DrawMesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed || filter.Node != Node) filter = Node.GetComponent<MeshFilter>();
            var m = filter?.Mesh;
            // A merged mesh is baked when drawn: empty until then, it still draws.
            return m is null || m.IsReleased || (m.VertexCount == 0 && m.StudLevels?.Prepare is null) ? null : m;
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
}
