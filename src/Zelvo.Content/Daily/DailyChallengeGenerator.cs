using System.Globalization;
using System.Numerics;
using Zelvo.Content.Pack;
using Zelvo.Content.Render;
using Zelvo.Protocol.ModelFiles;
using Zelvo.Protocol.Pack;

namespace Zelvo.Content.Daily;

/// <summary>
/// The daily challenge of any date from <see cref="FirstDate"/> on, made on demand: the date picks
/// one model of <see cref="DailyDesigns"/> through a fixed permutation, so consecutive days differ in
/// kind and look, and no two dates within <see cref="DailyDesigns.Count"/> days share a model.
/// </summary>
public static class DailyChallengeGenerator
{
    public static readonly DateOnly FirstDate = new(2021, 1, 1);

    /// <summary>Multiplier of the permutation; coprime with the number of designs.</summary>
    static readonly int Step = FindStep(DailyDesigns.Count);

    static int FindStep(int n)
    {
        for (int a = 7919; ; a += 2)
            if (Gcd(a, n) == 1) return a;
    }

    static int Gcd(int a, int b) => b == 0 ? a : Gcd(b, a % b);

    /// <summary>Index of the design shown on a date.</summary>
    public static int DesignIndex(DateOnly date)
    {
        if (date < FirstDate) throw new ArgumentOutOfRangeException(nameof(date), "no challenge before " + FirstDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        long day = date.DayNumber - FirstDate.DayNumber;
        return (int)((day * Step + 12345) % DailyDesigns.Count);
    }

    public static BrickModel Model(DateOnly date) =>
        DailyDesigns.Build(DesignIndex(date), DailyChallengeSection.DidOf(date).ToString(CultureInfo.InvariantCulture));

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
