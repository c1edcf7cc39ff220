using Zelvo.Content.Sound;

namespace Zelvo.Content.Tests.Sound;

public class SynthTests
{
    private static AudioClip Sine(double amplitude, double seconds, double silenceSeconds = 0)
    {
        var n = (int)(seconds * AudioClip.Rate);
        var samples = new float[n + (int)(silenceSeconds * AudioClip.Rate)];
        for (var i = 0; i < n; i++) samples[i] = (float)(amplitude * Math.Sin(2 * Math.PI * 997 * i / AudioClip.Rate));
        return new AudioClip(1, samples);
    }

    [Theory]
    [InlineData(1.0, -3.01)]
    [InlineData(0.1, -23.01)]
    [InlineData(0.01, -43.01)]
    public void LoudnessOfAReferenceSineMatchesTheStandard(double amplitude, double expected) =>
        Assert.Equal(expected, Loudness.Integrated(Sine(amplitude, 3)), 1);

    [Fact]
    public void SilenceIsGatedOutOfTheLoudness()
    {
        var plain = Loudness.Integrated(Sine(0.1, 3));
        var withSilence = Loudness.Integrated(Sine(0.1, 3, silenceSeconds: 3));
        // Ungated, three seconds of silence would lower the level by 3 LU; only the blocks across the edge may count.
        Assert.Equal(plain, withSilence, 0.4);
    }

    [Fact]
    public void NormaliseReachesTheTargetWithoutPassingTheCeiling()
    {
        var loud = Sine(0.9, 2);
        Mastering.Normalise(loud);
        Assert.Equal(Mastering.TargetLufs, Loudness.Integrated(loud), 0.5);
        // A spiky clip: a quiet tone with one full-scale click must be limited, not clipped.
        var spiky = Sine(0.02, 2);
        spiky.Samples[1000] = 1;
        Mastering.Normalise(spiky);
        Assert.True(spiky.Peak() <= Mastering.Ceiling);
        Assert.Equal(Mastering.TargetLufs, Loudness.Integrated(spiky), 0.5);
    }

    [Fact]
    public void WavRoundTripKeepsHeaderAndSamples()
    {
        var clip = AudioClip.Stereo([0f, 0.5f, -0.5f, 1f], [0.25f, -1f, 0f, -0.25f]);
        var bytes = WavFile.Encode(clip);
        Assert.Equal(44 + 16, bytes.Length);
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(44100 * 4, BitConverter.ToInt32(bytes, 28));
        var (rate, channels, bits, samples) = WavFile.Decode(bytes);
        Assert.Equal((44100, 2, 16), (rate, channels, bits));
        for (var i = 0; i < samples.Length; i++) Assert.Equal(clip.Samples[i], samples[i], 4);
    }

    [Fact]
    public void ALoopsTailWrapsToItsStart()
    {
        // One bell on the last beat of a one-bar loop at 120 bpm: its ring must continue at the loop's start.
        var loop = Sequencer.RenderLoop([new NoteEvent(3.5, 0.5, 81, Voice.Bell, 0.5f)], 120, 4);
        Assert.Equal(2 * AudioClip.Rate, loop.Frames);
        var start = loop.Channel(0).Take(AudioClip.Rate / 10).Max(Math.Abs);
        Assert.True(start > 0.01, $"start of loop peaks at {start}");
        var beforeNote = loop.Channel(0).Skip(AudioClip.Rate / 2).Take(AudioClip.Rate / 10).Max(Math.Abs);
        Assert.True(beforeNote < start);
    }

    [Theory]
    [InlineData(60, 0, 60)]
    [InlineData(60, 2, 64)]
    [InlineData(60, 7, 72)]
    [InlineData(60, -1, 59)]
    [InlineData(57, 4, 64)]
    public void ScaleDegreesAreMajorScaleNotes(int root, int degree, int midi) => Assert.Equal(midi, Composer.Degree(root, degree));

    public static TheoryData<string> Songs() => [.. SoundCatalog.Songs.Select(s => s.Name)];

    [Theory, MemberData(nameof(Songs))]
    public void MelodyLandsOnChordTonesOnStrongBeats(string name)
    {
        var plan = SoundCatalog.Songs.Single(s => s.Name == name);
        var lead = Composer.Write(plan).Where(n => n.Voice == plan.Lead && n.Beat % 2 == 0).ToList();
        Assert.NotEmpty(lead);
        foreach (var n in lead)
        {
            var bar = (int)(n.Beat / 4);
            var chord = plan.Progression[bar % plan.Progression.Length];
            var pitchClasses = Composer.Chord(chord).Select(d => (Composer.Degree(plan.Root, d) % 12 + 12) % 12);
            Assert.Contains((n.Midi % 12 + 12) % 12, pitchClasses);
        }
    }
}
