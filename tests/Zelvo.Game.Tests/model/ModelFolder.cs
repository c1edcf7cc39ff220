using System.Numerics;
using Zelvo.Engine;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Game.Tests.model;

/// <summary>Readers share process-wide state (the reader instance, the material library): run their tests one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ModelReaderCollection
{
    public const string Name = "model readers";
}

/// <summary>A temporary resource folder with a headless engine, filled with files written by the codecs.</summary>
public sealed class ModelFolder : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly string Dir = Directory.CreateTempSubdirectory("zelvo-models").FullName + "/";

    public ModelFolder()
    {
        MaterialLibrary.Reset();
        foreach (var name in new[] { "red", "blue", "4", "5" })
            MaterialLibrary.Register("Materials/" + name, new Material(Shaders.STANDARD) { Name = name, Color = new Color(0.8f, 0.1f, 0.1f) });
    }

    public void Dispose()
    {
        MaterialLibrary.Reset();
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }

    public static float[] At(float x, float y, float z) => ModelMatrix.FromTransform(new Vector3(x, y, z), Quaternion.Identity);

    public static float[] Posed(Vector3 p, Quaternion r, float scale = 1) => ModelMatrix.FromTransform(p, r, new Vector3(scale));

    public static MeshRecord Tri(string name, params int[] indices) => new()
    {
        Name = name,
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        Indices = indices.Length > 0 ? indices : [0, 1, 2],
    };

    /// <summary>Writes the mesh file of a mesh name under its enciphered file name.</summary>
    public string WriteMesh(string meshName, params MeshRecord[] records)
    {
        string path = Dir + EncyptUtils.EncryptDES(meshName) + ".mesh";
        MeshFileCodec.WriteFile(path, records.Length > 0 ? records : [Tri(meshName)]);
        return path;
    }

    public string WritePng(string spriteName, int width, int height)
    {
        string path = Dir + spriteName + ".png";
        File.WriteAllBytes(path, new Texture2D(width, height).EncodeToPng());
        return path;
    }

    public string WriteContainer(string fileName, string version, params ContainerNode[][] groups)
    {
        var file = new ContainerFile { ModelName = fileName, Version = version };
        foreach (var g in groups) file.Groups.Add([.. g]);
        string path = Dir + fileName;
        ContainerCodec.WriteFile(path, file);
        return path;
    }

    public SceneNode? Import(string containerPath) =>
        ImportUtilsV2.GetInstance().importModelSimXMeshConfigCacheNew(containerPath, Dir, Dir);

    /// <summary>Collects log lines written while it lives.</summary>
    public sealed class LogCapture : IDisposable
    {
        public readonly List<string> Lines = [];
        private readonly Action<LogLevel, string> handler;

        public LogCapture()
        {
            handler = (_, line) => { lock (Lines) Lines.Add(line); };
            Log.Written += handler;
        }

        public void Dispose() => Log.Written -= handler;
    }
}

internal static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and −q are the same turn).</summary>
    public static void Near(Quaternion expected, Quaternion actual, float eps = 1e-4f) =>
        Assert.True(1 - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) < eps, $"expected {expected}, got {actual}");
}
