namespace Zelvo.Content.Sound;

/// <summary>A rendered sound: interleaved float samples in [-1, 1] at <see cref="Rate"/>.</summary>
public sealed class AudioClip(int channels, float[] samples)
{
    public const int Rate = 44100;

    public int Channels { get; } = channels;
    public float[] Samples { get; } = samples;
    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)Rate;

    public static AudioClip Stereo(float[] left, float[] right)
    {
        var data = new float[left.Length * 2];
        for (var i = 0; i < left.Length; i++)
        {
            data[2 * i] = left[i];
            data[2 * i + 1] = right[i];
        }
        return new AudioClip(2, data);
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void Scale(float gain)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= gain;
    }

    /// <summary>Samples of one channel.</summary>
    public float[] Channel(int ch)
    {
        var result = new float[Frames];
        for (var i = 0; i < result.Length; i++) result[i] = Samples[i * Channels + ch];
        return result;
    }
}
