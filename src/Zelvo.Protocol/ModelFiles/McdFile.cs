using System.Numerics;

namespace Zelvo.Protocol.ModelFiles;

/// <summary>An MCD model file (".mcd"): a header string and part records in file order.</summary>
public sealed class McdFile
{
    /// <summary>The model's file name; the root is named after it without ".mcd".</summary>
    public string Header { get; set; } = "";
    public List<McdPart> Parts { get; } = [];
}

/// <summary>One part record. Parent id and matrix exist for top-level parts only.</summary>
public sealed class McdPart
{
    public const short NoParent = -1;

    /// <summary>A name ending in "x0" marks a top-level part; any other name a sub-part of the last top-level part before it.</summary>
    public string Name { get; set; } = "";
    public short Id { get; set; }
    public short ParentId { get; set; } = NoParent;

    /// <summary>16 values, column by column (see <see cref="ModelMatrix"/>); top-level parts only.</summary>
    public float[] Matrix { get; set; } = ModelMatrix.FromTransform(Vector3.Zero, Quaternion.Identity);

    public short MaterialId { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];

    /// <summary>Triangle corner indices, stored as signed 16-bit (the pattern of 65535 is −1).</summary>
    public int[] Indices { get; set; } = [];

    public bool IsTopLevel => IsTopLevelName(Name);

    public static bool IsTopLevelName(string name) => name.EndsWith("x0", StringComparison.Ordinal);
}

/// <summary>Reader and writer of MCD files. Any fault fails the whole read.</summary>
public static class McdCodec
{
    /// <summary>Reads the whole file or throws <see cref="ModelFormatException"/>.</summary>
    public static McdFile Read(ReadOnlySpan<byte> data)
    {
        var r = new ModelBinaryReader(data);
        var file = new McdFile { Header = r.ReadString() };
        while (!r.AtEnd)
        {
            var p = new McdPart { Name = r.ReadString(), Id = r.ReadInt16() };
            if (p.IsTopLevel)
            {
                p.ParentId = r.ReadInt16();
                p.Matrix = r.ReadMatrix();
            }
            p.MaterialId = r.ReadInt16();
            p.Vertices = r.ReadVector3Array(r.ReadCount(12, "vertex count"));
            p.Normals = r.ReadVector3Array(r.ReadCount(12, "normal count"));
            p.Indices = r.ReadInt16Indices(r.ReadCount(2, "index count"));
            file.Parts.Add(p);
        }
        return file;
    }

    public static McdFile ReadFile(string path) => ModelFileBytes.Parse(path, Read);

    public static void Write(Stream output, McdFile file)
    {
        using var w = new ModelBinaryWriter(output);
        w.Write(file.Header);
        foreach (var p in file.Parts)
        {
            w.Write(p.Name);
            w.Write(p.Id);
            if (p.IsTopLevel)
            {
                w.Write(p.ParentId);
                w.WriteMatrix(p.Matrix);
            }
            w.Write(p.MaterialId);
            w.WriteCounted(p.Vertices);
            w.WriteCounted(p.Normals);
            w.WriteInt16Indices(p.Indices);
        }
        w.Flush();
    }

    public static byte[] ToBytes(McdFile file)
    {
        using var ms = new MemoryStream();
        Write(ms, file);
        return ms.ToArray();
    }

    public static void WriteFile(string path, McdFile file)
    {
        using var fs = File.Create(path);
        Write(fs, file);
    }
}
