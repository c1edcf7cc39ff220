using System.Numerics;
using Zelvo.Engine;
using Zelvo.Protocol.ModelFiles;

/// <summary>
/// Reads an MCD model file (catalogue models, the floor tile) into a root, one node per top-level
/// part and sub-part nodes below them, each with its mesh and one material. Any fault fails the read.
/// </summary>
public sealed class McdToSceneNode
{
    public const string TAG = "Dovrin---:McdToSceneNode------------------:";
    public const string MATERIAL_PREFIX = "Materials/";
    public static readonly Vector3 ROOT_SCALE = new(0.5f, 0.5f, -0.5f);

    private static McdToSceneNode? instance;

    private McdToSceneNode() { }

    public static McdToSceneNode GetInstance() => instance ??= new McdToSceneNode();

    /// <summary>The root of the model in the MCD file at <paramref name="filePath"/> (owned by the caller), or null when the read fails.</summary>
    public SceneNode? GetDuroSceneNode(string filePath)
    {
        McdFile file;
        try
        {
            file = McdCodec.ReadFile(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ModelFormatException or ArgumentException or NotSupportedException)
        {
            Log.Error(TAG + "GetDuroSceneNode---path:" + filePath + "---error:" + e.Message);
            return null;
        }

        var root = new SceneNode(file.Header.Replace(".mcd", ""));
        var scratch = SceneNode.CreateDetached("mcd sub-parts without a part");
        try
        {
            Build(file, root, scratch);
        }
        catch (McdLinkException e)
        {
            Log.Error(TAG + "GetDuroSceneNode---path:" + filePath + "---error:" + e.Message);
            ReleaseMeshes(root);
            ReleaseMeshes(scratch);
            SceneNode.DestroyImmediate(scratch);
            SceneNode.DestroyImmediate(root);
            return null;
        }
        if (scratch.ChildCount > 0) ReleaseMeshes(scratch, keep: root);
        SceneNode.DestroyImmediate(scratch);
        root.LocalScale = ROOT_SCALE;
        return root;
    }

    private static void Build(McdFile file, SceneNode root, SceneNode scratch)
    {
        var topLevel = new List<(SceneNode Node, McdPart Part)>();
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var materials = new Dictionary<short, Material>();
        SceneNode? current = null;

        foreach (var part in file.Parts)
        {
            SceneNode node;
            if (part.IsTopLevel)
            {
                node = new SceneNode(part.Id + "_" + part.Name, root);
                node.Position = ModelMatrix.Position(part.Matrix);
                node.Rotation = ModelMatrix.Rotation(part.Matrix);
                topLevel.Add((node, part));
                current = node;
            }
            else
            {
                var owner = current ?? scratch;
                node = new SceneNode(part.Id + "_" + part.Name, owner);
                node.Position = owner.Position;
                node.Rotation = owner.Rotation;
            }

            if (!materials.TryGetValue(part.MaterialId, out var material))
            {
                material = MaterialLibrary.Get(MATERIAL_PREFIX + part.MaterialId).Clone();
                material.ShaderName = Shaders.SIMPLE;
                materials[part.MaterialId] = material;
            }
            if (!meshes.TryGetValue(part.Name, out var mesh))
            {
                mesh = MeshFactory.Create(part.Name, part.Vertices, part.Normals, part.Indices, MeshFactory.PositionUv(part.Vertices));
                meshes[part.Name] = mesh;
            }
            node.AddComponent<MeshFilter>().SharedMesh = mesh;
            node.AddComponent<MeshRenderer>().Materials = [material];
        }

        // A parent id names the first top-level part with that id.
        var byId = new Dictionary<short, SceneNode>();
        foreach (var (node, part) in topLevel) byId.TryAdd(part.Id, node);
        foreach (var (node, part) in topLevel)
        {
            if (part.ParentId == McdPart.NoParent) continue;
            var parent = byId.GetValueOrDefault(part.ParentId)
                ?? throw new McdLinkException($"part {node.Name}: parent id {part.ParentId} names no top-level part");
            if (parent.IsChildOf(node))
                throw new McdLinkException($"part {node.Name}: parent id {part.ParentId} makes a cycle");
            node.SetParent(parent, worldPositionStays: true);
        }
    }

    /// <summary>Frees the meshes shown in <paramref name="tree"/>, except those also shown in <paramref name="keep"/>.</summary>
    private static void ReleaseMeshes(SceneNode tree, SceneNode? keep = null)
    {
        var kept = keep?.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh).ToHashSet();
        foreach (var filter in tree.GetComponentsInChildren<MeshFilter>(true))
            if (filter.SharedMesh is { } m && kept?.Contains(m) != true)
                m.Release();
    }

    private sealed class McdLinkException(string message) : Exception(message);
}
