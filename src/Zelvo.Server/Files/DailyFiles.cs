using System.Collections.Concurrent;
using Zelvo.Protocol.Pack;
using Zelvo.Server.Content;

namespace Zelvo.Server.Files;

/// <summary>Writes all files of one date's daily challenge (manifest, container, two pictures) at their pack paths under a folder.</summary>
public delegate Task DailyGenerator(DateOnly date, string outputRoot, CancellationToken ct);

/// <summary>
/// The files of daily challenges: taken from the pack when it has them, otherwise generated on first request
/// into a cache folder and served from there afterwards.
/// </summary>
public sealed class DailyFiles(DailyChallenges daily, PackFiles pack, string cacheDir, DailyGenerator? generator)
{
    readonly PackFiles cache = new(Directory.CreateDirectory(cacheDir).FullName);
    readonly ConcurrentDictionary<DateOnly, Lazy<Task>> running = new();

    /// <summary>The full path of a daily-challenge file named by a pack path, or null when the path names none.</summary>
    public async Task<string?> ResolveAsync(string packPath, CancellationToken ct)
    {
        if (!daily.TryMatchFile(packPath, out _, out var date)) return null;
        if (pack.Resolve(packPath) is string packed) return packed;
        if (cache.Resolve(packPath) is string cached) return cached;
        if (generator == null) return null;
        var work = running.GetOrAdd(date, d => new Lazy<Task>(() => GenerateAsync(d)));
        try { await work.Value.WaitAsync(ct); }
        finally { running.TryRemove(new KeyValuePair<DateOnly, Lazy<Task>>(date, work)); }
        return cache.Resolve(packPath);
    }

    async Task GenerateAsync(DateOnly date)
    {
        // Generated into a fresh folder and moved file by file, so a reader never sees half a file.
        string staging = Path.Combine(cacheDir, ".staging-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            await generator!(date, staging, CancellationToken.None);
            foreach (var file in Directory.EnumerateFiles(staging, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(cacheDir, Path.GetRelativePath(staging, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Move(file, target, overwrite: true);
            }
        }
        finally
        {
            Directory.Delete(staging, recursive: true);
        }
    }

    /// <summary>Pack paths of every file of a date's challenge.</summary>
    public IEnumerable<string> PathsOf(DateOnly date) =>
    [
        DailyChallengeSection.Fill(daily.ManifestPattern, date), DailyChallengeSection.Fill(daily.ContainerPattern, date),
        DailyChallengeSection.Fill(daily.FinishedPicturePattern, date), DailyChallengeSection.Fill(daily.OpenPicturePattern, date),
    ];
}
