using System.Numerics;
using Zelvo.Engine;

namespace Zelvo.Bench;

/// <summary>
/// The cheapest form of a model the building screen could draw: every visible piece under a node baked
/// into one mesh per material in world space, with the studs cut away. The pieces' own renderers are
/// turned off, so the same camera, tray and drags then measure what drawing costs at its least. Given the
/// model's static batch, each body keeps only the triangles the batch's merged meshes draw of it (pieces and
/// faces no one can see left out), so it measures the same bodies the game draws.
/// </summary>
public sealed class MergedLowerBound
{
    /// <summary>Stud height in mesh units; mesh files keep brick units with y pointing down, so studs stand below the top face.</summary>
    const float StudHeight = 4f;

    public int Pieces { get; private set; }
    public long TrianglesBefore { get; private set; }
    public long TrianglesAfter { get; private set; }
    public int Meshes { get; private set; }

    private readonly List<SceneNode> nodes = new();

    /// <summary>Takes the merged meshes away again, so the next model's frames draw only that model.</summary>
    public void Remove()
    {
        foreach (var node in nodes)
        {
            node.GetComponent<MeshFilter>()?.Mesh?.Release();
            SceneNode.Destroy(node);
        }
        nodes.Clear();
    }

    /// <summary>The pieces' renderers drawn now under <paramref name="root"/>, for <see cref="Apply"/>.</summary>
    public static List<MeshRenderer> Drawn(SceneNode root) =>
        root.GetComponentsInChildren<MeshRenderer>(false).Where(r => r.Enabled && r.SharedMaterial != null).ToList();

    /// <summary>
    /// Bakes <paramref name="renderers"/> and turns them off; with <paramref name="sameAs"/>, only what that batch
    /// draws of each merged body.
    /// </summary>
    public static MergedLowerBound Apply(IReadOnlyList<MeshRenderer> renderers, StaticBatch? sameAs = null)
    {
        var result = new MergedLowerBound();
        var parts = new Dictionary<Material, (List<Vector3> V, List<Vector3> N, List<int> T, int Layer)>();
        // What the batch draws is read before any renderer is turned off (turning one off takes it out).
        var drawn = renderers.Select(r => r.Node.GetComponent<MeshFilter>()?.Mesh is { } mesh && sameAs != null
            ? sameAs.DrawnTriangles(r, Studless(mesh) ?? mesh) : null).ToList();
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.SharedMaterial is not { } material) continue;
            var mesh = renderer.Node.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            // The shape's own studless form, when its file holds one: flat tops without holes.
            var studless = Studless(mesh);
            if (!parts.TryGetValue(material, out var part)) parts[material] = part = ([], [], [], renderer.Node.Layer);
            result.Pieces++;
            result.TrianglesBefore += mesh.Triangles.Length / 3;
            result.TrianglesAfter += studless != null
                ? Bake(studless, renderer.Node.LocalToWorldMatrix, part.V, part.N, part.T, cutStuds: false, drawn[i])
                : Bake(mesh, renderer.Node.LocalToWorldMatrix, part.V, part.N, part.T, cutStuds: true, drawn[i]);
            renderer.Enabled = false;
        }
        foreach (var (material, part) in parts)
        {
            var node = new SceneNode("Merged " + material.Name) { Layer = part.Layer };
            var mesh = new Mesh("merged") { Vertices = part.V.ToArray(), Normals = part.N.ToArray(), Triangles = part.T.ToArray() };
            node.AddComponent<MeshFilter>().Mesh = mesh;
            node.AddComponent<MeshRenderer>().SharedMaterial = material;
            result.nodes.Add(node);
            result.Meshes++;
        }
        return result;
    }

    static Mesh? Studless(Mesh mesh) => mesh.StudLevels?.Forms.FirstOrDefault(f => f.Segments == 0).Mesh;

    /// <summary>Appends the mesh's triangles (with <paramref name="cutStuds"/>, those not part of a stud; with <paramref name="only"/>, those it marks), moved to world space; returns how many.</summary>
    static int Bake(Mesh mesh, Matrix4x4 toWorld, List<Vector3> v, List<Vector3> n, List<int> t, bool cutStuds, bool[]? only)
    {
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var triangles = mesh.Triangles;
        float top = float.MaxValue;
        foreach (var p in vertices) top = MathF.Min(top, p.Y);
        // Only studded bricks have geometry this far above the top face (smaller y is higher).
        float face = cutStuds ? top + StudHeight - 0.01f : float.MinValue;
        bool mirrored = toWorld.GetDeterminant() < 0;
        Matrix4x4.Invert(toWorld, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        int start = v.Count;
        for (int i = 0; i < vertices.Length; i++)
        {
            v.Add(Vector3.Transform(vertices[i], toWorld));
            n.Add(normals.Length == vertices.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY);
        }
        int kept = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (only != null && !only[i / 3]) continue;
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (vertices[a].Y < face || vertices[b].Y < face || vertices[c].Y < face) continue;
            // A mirroring transform turns the winding over; keep the faces facing out.
            if (mirrored) (b, c) = (c, b);
            t.Add(start + a);
            t.Add(start + b);
            t.Add(start + c);
            kept++;
        }
        return kept;
    }
}
