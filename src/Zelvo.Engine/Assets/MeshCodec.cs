using System.Numerics;
using System.Text;

namespace Zelvo.Engine;

/// <summary>Binary form of a mesh inside asset archives: "ZMSH", version, name, then the arrays little-endian.</summary>
internal static class MeshCodec
{
    private const uint MAGIC = 0x48534D5A; // "ZMSH"
    private const int VERSION = 1;

    public static byte[] Write(Mesh mesh)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(MAGIC);
            w.Write(VERSION);
            w.Write(mesh.Name);
            w.Write(mesh.Vertices.Length);
            foreach (var v in mesh.Vertices) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
            w.Write(mesh.Normals.Length);
            foreach (var v in mesh.Normals) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
            w.Write(mesh.Uv.Length);
            foreach (var v in mesh.Uv) { w.Write(v.X); w.Write(v.Y); }
            w.Write(mesh.Triangles.Length);
            foreach (var i in mesh.Triangles) w.Write(i);
        }
        return ms.ToArray();
    }

    public static Mesh Read(byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
        if (r.ReadUInt32() != MAGIC) throw new InvalidDataException("Not an archive mesh.");
        int version = r.ReadInt32();
        if (version != VERSION) throw new InvalidDataException("Unknown archive mesh version " + version + ".");
        var mesh = new Mesh(r.ReadString());
        var v = new Vector3[Count(r, data.Length, 12)];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var n = new Vector3[Count(r, data.Length, 12)];
        for (int i = 0; i < n.Length; i++) n[i] = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        var uv = new Vector2[Count(r, data.Length, 8)];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(r.ReadSingle(), r.ReadSingle());
        var t = new int[Count(r, data.Length, 4)];
        for (int i = 0; i < t.Length; i++) t[i] = r.ReadInt32();
        mesh.Vertices = v;
        mesh.Normals = n;
        mesh.Uv = uv;
        mesh.Triangles = t;
        return mesh;
    }

    private static int Count(BinaryReader r, int total, int itemBytes)
    {
        int c = r.ReadInt32();
        if (c < 0 || (long)c * itemBytes > total) throw new InvalidDataException("Archive mesh array length out of range.");
        return c;
    }
}
