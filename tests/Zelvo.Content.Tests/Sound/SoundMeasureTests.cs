using Zelvo.Content.Sound;

namespace Zelvo.Content.Tests.Sound;

/// <summary>Measured qualities of every shipped sound, read back from its WAV bytes.</summary>
public class SoundMeasureTests
{
    private static readonly Lazy<Dictionary<string, (int Rate, int Channels, int Bits, float[] Samples)>> decoded = new(() =>
        SoundCatalog.All.AsParallel().ToDictionary(s => s.Name, s => WavFile.Decode(s.RenderWav())));

    public static TheoryData<string> Names() => [.. SoundCatalog.All.Select(s => s.Name)];
    public static TheoryData<string> Loops() => [.. SoundCatalog.All.Where(s => s.Loop).Select(s => s.Name)];
    public static TheoryData<string> OneShots() => [.. SoundCatalog.All.Where(s => !s.Loop).Select(s => s.Name)];

    private static AudioClip Clip(string name)
    {
        var (_, channels, _, samples) = decoded.Value[name];
        return new AudioClip(channels, samples);
    }

    [Theory, MemberData(nameof(Names))]
    public void Is16BitPcmAt44100WithHeadroomAndNoDc(string name)
    {
        var (rate, channels, bits, samples) = decoded.Value[name];
        Assert.Equal(44100, rate);
        Assert.Equal(16, bits);
        Assert.InRange(channels, 1, 2);
        var clip = new AudioClip(channels, samples);
        Assert.InRange(clip.Peak(), 0.05f, Mastering.Ceiling + 1 / 32767f);
        for (var ch = 0; ch < channels; ch++)
            Assert.InRange(clip.Channel(ch).Average(), -0.002, 0.002);
    }

    [Theory, MemberData(nameof(Names))]
    public void DurationFitsItsKind(string name)
    {
        var art = SoundCatalog.All.Single(s => s.Name == name);
        var seconds = Clip(name).Seconds;
        if (art.Loop) Assert.InRange(seconds, 30, 90);
        else Assert.InRange(seconds, 0.05, 3);
    }

    [Fact]
    public void LoudnessIsTheSameAcrossEffectsAndMusic()
    {
        var levels = SoundCatalog.All.ToDictionary(s => s.Name, s => Loudness.Integrated(Clip(s.Name)));
        foreach (var (name, lufs) in levels)
            Assert.True(Math.Abs(lufs - Mastering.TargetLufs) < 1, $"{name} measures {lufs:0.00} LUFS");
        Assert.True(levels.Values.Max() - levels.Values.Min() < 1.5);
    }

    [Theory, MemberData(nameof(OneShots))]
    public void OneShotStartsAndEndsInSilence(string name)
    {
        var s = Clip(name).Samples;
        Assert.True(Math.Abs(s[0]) < 0.002 && Math.Abs(s[^1]) < 0.002, $"first {s[0]}, last {s[^1]}");
    }

    [Theory, MemberData(nameof(Loops))]
    public void LoopEndMeetsItsStart(string name)
    {
        var clip = Clip(name);
        var rate = AudioClip.Rate;
        for (var ch = 0; ch < clip.Channels; ch++)
        {
            var x = clip.Channel(ch);
            // The step across the seam must look like any other step of the track, not a click.
            double sumSq = 0;
            for (var i = 1; i < x.Length; i++) sumSq += (x[i] - x[i - 1]) * (x[i] - x[i - 1]);
            var stepRms = Math.Sqrt(sumSq / (x.Length - 1));
            Assert.True(Math.Abs(x[0] - x[^1]) < 6 * stepRms, $"seam step {Math.Abs(x[0] - x[^1])} vs typical {stepRms}");
            // And the music plays through the seam: no fade-out before it, no fade-in after it.
            var window = rate;
            var before = Rms(x, x.Length - window, window);
            var after = Rms(x, 0, window);
            var whole = Rms(x, 0, x.Length);
            Assert.True(before > 0.2 * whole && after > 0.2 * whole, $"rms before {before}, after {after}, track {whole}");
        }
    }

    [Theory, MemberData(nameof(Loops))]
    public void MusicPlaysThroughoutWithoutDropouts(string name)
    {
        var x = Clip(name).Channel(0);
        var whole = Rms(x, 0, x.Length);
        var window = AudioClip.Rate;
        for (var start = 0; start + window <= x.Length; start += window / 2)
        {
            var level = 20 * Math.Log10(Rms(x, start, window) / whole);
            Assert.True(level > -10, $"{name} drops to {level:0.0} dB at {start / (double)AudioClip.Rate:0.0} s");
        }
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        var art = SoundCatalog.All.First(s => s.Loop);
        Assert.Equal(art.RenderWav(), art.RenderWav());
        Assert.Equal(SoundCatalog.All[0].RenderWav(), SoundCatalog.All[0].RenderWav());
    }

    private static double Rms(float[] x, int start, int count)
    {
        double sum = 0;
        for (var i = start; i < start + count; i++) sum += x[i] * x[i];
        return Math.Sqrt(sum / count);
    }
}
