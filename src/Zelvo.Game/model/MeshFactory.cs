using System.Numerics;
using Zelvo.Engine;

/// <summary>Engine meshes from the lists read out of model files.</summary>
internal static class MeshFactory
{
    public static Mesh Create(string name, Vector3[] vertices, Vector3[] normals, int[] triangles, Vector2[]? uv = null)
    {
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Triangles = triangles };
        if (uv is not null) mesh.Uv = uv;
        return mesh;
    }

    /// <summary>MCD files store no texture coordinates: u = (x + y) / 2, v = (y + z) / 2 of each vertex.</summary>
    public static Vector2[] PositionUv(Vector3[] vertices)
    {
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = vertices[i];
            uv[i] = new Vector2((p.X + p.Y) / 2f, (p.Y + p.Z) / 2f);
        }
        return uv;
    }
}
