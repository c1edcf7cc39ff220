using System.Diagnostics;
using System.Numerics;
using Zelvo.Engine;
using Zelvo.Protocol.ModelFiles;

namespace Zelvo.Bench;

/// <summary>
/// `import [--pack DIR | --resources DIR] [--rounds N]`: time to import a model package (files warm in
/// the OS cache) against the time to read the same bytes from disk, for the largest generated package
/// and for a synthetic 2000-piece package. Target: import ≤ 3 × read + mesh creation.
/// The generated package comes from the content pack (built into a temporary folder when no --pack is
/// given; meshes and sprites in its resource-server folders) or from a flat resource folder (--resources).
/// </summary>
public static class ImportBench
{
    private const int SyntheticPieces = 2000;
    private const int SyntheticShapes = 40;

    public static int Run(string[] args)
    {
        string? resources = Arg(args, "--resources");
        int rounds = int.TryParse(Arg(args, "--rounds"), out int r) && r > 0 ? r : 100;
        Log.ConsoleEnabled = false; // keep stdout/stderr for the figures; the file log still runs as in the game

        using var host = new HeadlessHost();
        var results = new List<Result>();

        string root = resources ?? Arg(args, "--pack") ?? Path.Combine(Path.GetTempPath(), "zelvo-bench-pack");
        if (resources is null) Zelvo.Content.Pack.ContentPack.EnsureBuilt(root);
        string? largest = FindLargestPackage(root);
        if (largest is null)
        {
            Console.WriteLine($"generated package: none found under {root}");
        }
        else
        {
            string meshDir = resources is null ? Path.Combine(root, "dovrin", "public", "MeshEncrypt") + "/" : Path.GetDirectoryName(largest)! + "/";
            string spriteDir = resources is null ? Path.Combine(root, "dovrin", "public", "eyes") + "/" : meshDir;
            results.Add(Measure("largest", largest, meshDir, spriteDir, rounds));
        }

        string synthetic = Directory.CreateTempSubdirectory("zelvo-bench-import").FullName + "/";
        try
        {
            string container = WriteSynthetic(synthetic);
            results.Add(Measure("synthetic2000", container, synthetic, synthetic, rounds));
        }
        finally
        {
            Directory.Delete(synthetic, true);
        }

        bool ok = results.All(x => x.Pass);
        Console.WriteLine("RESULT " + string.Join(" ", results.Select(x =>
            $"{x.Label}_import_ms={x.ImportMs:F3} {x.Label}_read_ms={x.ReadMs:F3} {x.Label}_mesh_ms={x.MeshMs:F3} {x.Label}_ratio={x.Ratio:F2}"))
            + $" target=import<=3*read+mesh pass={(ok ? "yes" : "no")}");
        return 0;
    }

    private sealed record Result(string Label, double ImportMs, double ReadMs, double MeshMs)
    {
        public double Budget => 3 * ReadMs + MeshMs;
        public double Ratio => ImportMs / Budget;
        public bool Pass => ImportMs <= Budget;
    }

    private static Result Measure(string label, string containerPath, string dir, string spriteDir, int rounds)
    {
        // The files the import touches: the container and the mesh file of every distinct mesh name.
        var container = ContainerCodec.ReadFile(containerPath).File;
        var meshNames = new HashSet<string>(StringComparer.Ordinal);
        int nodes = 0, sprites = 0;
        void Walk(ContainerNode n)
        {
            nodes++;
            if (n.MeshName is { } m) meshNames.Add(m);
            if (n.SpriteName is not null) sprites++;
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var n in container.TopLevelNodes) Walk(n);
        var files = new List<string> { containerPath };
        files.AddRange(meshNames.Select(m => dir + EncyptUtils.EncryptDES(m) + ".mesh").Where(File.Exists));
        files.AddRange(container.TopLevelNodes.SelectMany(Flatten).Where(n => n.SpriteName is not null)
            .Select(n => spriteDir + n.SpriteName + ".png").Where(File.Exists).Distinct());
        long bytes = files.Sum(p => new FileInfo(p).Length);

        var records = files.Skip(1).Where(p => p.EndsWith(".mesh")).Select(p => MeshFileCodec.ReadFile(p).Last).OfType<MeshRecord>().ToList();
        var reader = ImportUtilsV2.GetInstance();

        // The first import of the process, for the record: it includes JIT compilation.
        SceneNode? first = null;
        double firstMs = Time(() => first = reader.importModelSimXMeshConfigCacheNew(containerPath, dir, spriteDir));
        SceneNode.DestroyImmediate(first);

        // Warm the OS cache, the material library and the JIT (tiered compilation settles after a
        // few seconds of repeated calls on a busy machine): the figures are steady-state ones.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 20 || warm.ElapsedMilliseconds < 3000; i++)
        {
            ReadAll(files);
            MakeMeshes(records);
            SceneNode.DestroyImmediate(reader.importModelSimXMeshConfigCacheNew(containerPath, dir, spriteDir));
        }

        var read = new List<double>();
        var mesh = new List<double>();
        var import = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            // Interleaved, so drifts of the machine touch all three alike.
            read.Add(Time(() => ReadAll(files)));
            mesh.Add(Time(() => MakeMeshes(records)));
            SceneNode? root = null;
            import.Add(Time(() => root = reader.importModelSimXMeshConfigCacheNew(containerPath, dir, spriteDir)));
            if (root is null) throw new InvalidOperationException($"{label}: import failed");
            SceneNode.DestroyImmediate(root);
        }

        var result = new Result(label, Median(import), Median(read), Median(mesh));
        Console.WriteLine($"{label}: {containerPath}, {nodes} nodes, {meshNames.Count} mesh files, {sprites} sprites, {files.Count} files, {bytes / 1024.0:F1} KiB, {rounds} rounds (medians)");
        Console.WriteLine($"  read bytes from disk   {result.ReadMs,9:F3} ms");
        Console.WriteLine($"  mesh creation          {result.MeshMs,9:F3} ms");
        Console.WriteLine($"  import                 {result.ImportMs,9:F3} ms  (first import of the process, JIT included: {firstMs:F3} ms)");
        Console.WriteLine($"  budget 3*read+mesh     {result.Budget,9:F3} ms  -> import/budget {result.Ratio:F2} {(result.Pass ? "within target" : "OVER target")}");
        return result;
    }

    private static IEnumerable<ContainerNode> Flatten(ContainerNode n) => n.Children.SelectMany(Flatten).Prepend(n);

    private static long sink;

    private static void ReadAll(List<string> files)
    {
        foreach (var p in files) sink += File.ReadAllBytes(p).Length;
    }

    private static void MakeMeshes(List<MeshRecord> records)
    {
        foreach (var m in records)
        {
            var mesh = new Mesh(m.Name) { Vertices = m.Vertices, Normals = m.Normals, Triangles = m.Indices };
            sink += mesh.VertexCount;
        }
    }

    private static double Time(Action a)
    {
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static string? FindLargestPackage(string root)
    {
        if (!Directory.Exists(root)) return null;
        return Directory.EnumerateFiles(root, "*.simx", SearchOption.AllDirectories)
            .OrderByDescending(p => new FileInfo(p).Length)
            .FirstOrDefault();
    }

    /// <summary>2000 pieces over 40 brick-sized shapes (about 600 vertices each); every tenth piece has two sub-pieces.</summary>
    private static string WriteSynthetic(string dir)
    {
        var rng = new Random(2000);
        for (int s = 0; s < SyntheticShapes; s++)
        {
            int vertices = 400 + rng.Next(400);
            var v = new Vector3[vertices];
            var n = new Vector3[vertices];
            for (int i = 0; i < vertices; i++)
            {
                v[i] = new Vector3(rng.NextSingle() * 4, rng.NextSingle() * 1.2f, rng.NextSingle() * 2);
                n[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) + new Vector3(0, 0.01f, 0));
            }
            var idx = new int[(vertices - 2) * 3];
            for (int t = 0; t < vertices - 2; t++) { idx[t * 3] = t; idx[t * 3 + 1] = t + 1; idx[t * 3 + 2] = t + 2; }
            string name = "shape_" + s;
            MeshFileCodec.WriteFile(dir + EncyptUtils.EncryptDES(name) + ".mesh", new MeshRecord { Name = name, Vertices = v, Normals = n, Indices = idx });
        }

        string[] materials = ["red", "blue", "yellow", "white", "black", "green"];
        foreach (var m in materials)
            MaterialLibrary.Register("Materials/" + m, new Material(Shaders.STANDARD) { Name = m });

        float[] Place() => ModelMatrix.FromTransform(
            new Vector3(rng.Next(-40, 40), rng.Next(0, 60) * 1.2f, rng.Next(-40, 40)),
            Quaternion.CreateFromYawPitchRoll(rng.Next(4) * MathF.PI / 2, 0, 0));
        ContainerNode Piece(int i, params ContainerNode[] children) =>
            ContainerNode.MeshNode("piece_" + i, Place(), "shape_" + rng.Next(SyntheticShapes), materials[rng.Next(materials.Length)], children);

        var file = new ContainerFile { ModelName = "synthetic2000.simx", Version = "101" };
        for (int g = 0; g < SyntheticPieces / 100; g++)
        {
            var group = new List<ContainerNode>();
            for (int i = g * 100; i < (g + 1) * 100; i++)
                group.Add(i % 10 == 0 ? Piece(i, Piece(i * 10 + 1), Piece(i * 10 + 2)) : Piece(i));
            file.Groups.Add(group);
        }
        string path = dir + "synthetic2000.simx";
        ContainerCodec.WriteFile(path, file);
        return path;
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
