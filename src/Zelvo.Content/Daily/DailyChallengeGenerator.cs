using System.Globalization;
using System.Numerics;
using Zelvo.Content.Pack;
using Zelvo.Content.Render;
using Zelvo.Protocol.ModelFiles;
using Zelvo.Protocol.Pack;

namespace Zelvo.Content.Daily;

/// <summary>
/// The daily challenge of any date from <see cref="FirstDate"/> on, made on demand. Days take the
/// design templates in turn (a house, then a car, then a lighthouse, …) and each template steps
/// through its variants in a scrambled order (<see cref="Scramble"/>), so neighbouring days differ in kind and look and no
/// model repeats within <see cref="DailyDesigns.DistinctDays"/> days.
/// </summary>
public static class DailyChallengeGenerator
{
    public static readonly DateOnly FirstDate = new(2021, 1, 1);

    /// <summary>The template and variant shown on a date.</summary>
    public static (int Template, int Variant) Design(DateOnly date)
    {
        if (date < FirstDate) throw new ArgumentOutOfRangeException(nameof(date), "no challenge before " + FirstDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        long day = date.DayNumber - FirstDate.DayNumber;
        int template = (int)(day % DailyDesigns.TemplateCount);
        long turn = day / DailyDesigns.TemplateCount;
        int n = DailyDesigns.VariantCount(template);
        return (template, Scramble((int)(turn % n), n, template));
    }

    /// <summary>
    /// A fixed permutation of 0..n−1 that stirs every digit of the variant index: a bijection on the
    /// next power of two (multiplications by odd numbers and xor-shifts), repeated until the value
    /// falls below n, which keeps it a bijection on 0..n−1.
    /// </summary>
    internal static int Scramble(int x, int n, int key)
    {
        int bits = 1;
        while ((1 << bits) < n) bits++;
        uint mask = (1u << bits) - 1;
        uint v = (uint)x;
        do
        {
            v = (v * 0x9E3779B1u) & mask;
            v ^= v >> ((bits + 1) / 2);
            v = (v * 0x85EBCA6Bu) & mask;
            v ^= v >> (bits / 3 + 1);
            v = (v + (uint)key * 0x27D4EB2Fu + 0x165667B1u) & mask;
        }
        while (v >= n);
        return (int)v;
    }

    public static BrickModel Model(DateOnly date)
    {
        var (template, variant) = Design(date);
        return DailyDesigns.Build(template, variant, DailyChallengeSection.DidOf(date).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The section of the catalogue that tells the server how to find a date's files.</summary>
    public static DailyChallengeSection Section() => new()
    {
        FirstDate = FirstDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        DidFormat = "yyyyMMdd",
        ManifestPattern = PackPaths.DailyManifest,
        ContainerPattern = PackPaths.DailyContainer,
        FinishedPicturePattern = PackPaths.DailyFinishedPicture,
        OpenPicturePattern = PackPaths.DailyOpenPicture,
    };

    /// <summary>Writes the date's manifest, container and both pictures under <paramref name="outDir"/> at their pack paths.</summary>
    public static void Build(DateOnly date, string outDir) => Build(date, outDir, MeshNameSettings.Load().CreateCipher());

    public static void Build(DateOnly date, string outDir, MeshNameCipher cipher)
    {
        var model = Model(date);
        var output = new PackOutput(outDir);
        var writer = new PackageWriter(cipher);
        string did = DailyChallengeSection.DidOf(date).ToString(CultureInfo.InvariantCulture);
        output.Write(DailyChallengeSection.Fill(PackPaths.DailyManifest, date), writer.Manifest(model));
        output.Write(DailyChallengeSection.Fill(PackPaths.DailyContainer, date), PackageWriter.Container(model, did + ".simx"));
        var picture = ModelPictures.Render(model, Sprites.SpriteArt.Image, 256);
        output.Write(DailyChallengeSection.Fill(PackPaths.DailyFinishedPicture, date), PngWriter.Encode(picture));
        output.Write(DailyChallengeSection.Fill(PackPaths.DailyOpenPicture, date), PngWriter.Encode(PictureCards.Silhouette(picture)));
    }

    /// <summary>The same as <see cref="Build(DateOnly, string)"/>, off the caller's thread (the server's generator hook).</summary>
    public static Task BuildAsync(DateOnly date, string outDir, CancellationToken ct) =>
        Task.Run(() => Build(date, outDir), ct);
}
