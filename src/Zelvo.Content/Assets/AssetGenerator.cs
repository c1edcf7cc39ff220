using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Zelvo.Content.Art;
using Zelvo.Content.Sound;

namespace Zelvo.Content.Assets;

/// <summary>One file the generator writes under the assets folder.</summary>
public sealed record GeneratedAsset(string RelativePath, Func<byte[]> Make);

public enum GenerationOutcome { UpToDate, Generated }

/// <summary>
/// Writes the game's pictures and sounds into its packaged assets folder, once per generator
/// version. A stamp file records the hash of the generator's inputs (this assembly's module
/// id, which a deterministic build changes exactly when the code changes, and the bundled
/// fonts) and the files written; when it matches and every file is present nothing is done.
/// Files are made in a temporary folder beside the target and renamed into place one by
/// one, and the stamp is written last, so an interrupted run is simply redone next time.
/// </summary>
public static class AssetGenerator
{
    public const string StampFile = ".zelvo-art.stamp";
    private const string LockFile = ".zelvo-art.lock";
    /// <summary>Raise when the output format changes without a code change (say, a new WAV layout).</summary>
    private const string FormatVersion = "art-sound/1";

    /// <summary>Everything generated: sounds first, because the music takes longest.</summary>
    public static IReadOnlyList<GeneratedAsset> Assets { get; } =
    [
        .. SoundCatalog.All.Select(s => new GeneratedAsset(s.RelativePath, s.RenderWav)),
        .. ArtCatalog.All.Select(s => new GeneratedAsset(s.RelativePath, s.RenderPng)),
    ];

    public static string InputHash()
    {
        using var sha = SHA256.Create();
        var header = Encoding.UTF8.GetBytes(FormatVersion + "\n" + typeof(AssetGenerator).Assembly.ManifestModule.ModuleVersionId + "\n");
        sha.TransformBlock(header, 0, header.Length, null, 0);
        foreach (var font in ArtFonts.Files)
        {
            var bytes = File.ReadAllBytes(font);
            sha.TransformBlock(bytes, 0, bytes.Length, null, 0);
        }
        sha.TransformFinalBlock([], 0, 0);
        return Convert.ToHexStringLower(sha.Hash!);
    }

    /// <summary>Generates into <paramref name="assetsDir"/> unless its stamp says the files are current.</summary>
    public static GenerationOutcome EnsureGenerated(string assetsDir, Action<string>? log = null)
    {
        Directory.CreateDirectory(assetsDir);
        using var _ = AcquireLock(Path.Combine(assetsDir, LockFile));
        var hash = InputHash();
        var stampPath = Path.Combine(assetsDir, StampFile);
        var previous = ReadStamp(stampPath);
        if (previous is { } p && p.Hash == hash && p.Files.All(f => File.Exists(Path.Combine(assetsDir, f))))
        {
            log?.Invoke($"assets up to date in {assetsDir}");
            return GenerationOutcome.UpToDate;
        }
        var clock = Stopwatch.StartNew();
        var temp = Path.Combine(assetsDir, ".gen-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteAll(temp);
            foreach (var asset in Assets)
            {
                var target = Path.Combine(assetsDir, asset.RelativePath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(Path.Combine(temp, asset.RelativePath), target, overwrite: true);
            }
            var current = Assets.Select(a => a.RelativePath).ToHashSet();
            foreach (var stale in previous?.Files ?? [])
                if (!current.Contains(stale)) File.Delete(Path.Combine(assetsDir, stale));
            var stampTemp = Path.Combine(temp, StampFile);
            File.WriteAllLines(stampTemp, [hash, .. current.Order(StringComparer.Ordinal)]);
            File.Move(stampTemp, stampPath, overwrite: true);
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
        log?.Invoke($"generated {Assets.Count} assets into {assetsDir} in {clock.Elapsed.TotalSeconds:0.0} s");
        return GenerationOutcome.Generated;
    }

    /// <summary>Writes every asset under <paramref name="dir"/>, in parallel; each asset depends on nothing but its own code.</summary>
    public static void WriteAll(string dir)
    {
        Parallel.ForEach(Assets, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, asset =>
        {
            var path = Path.Combine(dir, asset.RelativePath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, asset.Make());
        });
    }

    private static (string Hash, string[] Files)? ReadStamp(string path)
    {
        if (!File.Exists(path)) return null;
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) return null;
        // Only paths the generator itself could have written are trusted, so a damaged stamp cannot delete outside the folder.
        var files = lines.Skip(1).Where(l => l.Length > 0 && !Path.IsPathRooted(l) && !l.Split('/', '\\').Contains("..")).ToArray();
        return (lines[0], files);
    }

    /// <summary>
    /// Serialises generators of the same folder (two builds at once); waits up to five minutes.
    /// The lock file stays: deleting it on close would let a waiter lock the unlinked file while a
    /// newcomer locks a fresh one.
    /// </summary>
    private static FileStream AcquireLock(string path)
    {
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(200);
            }
        }
    }
}
