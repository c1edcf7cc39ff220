namespace Zelvo.Content.Sound;

/// <summary>The last steps every sound goes through: no DC, a common loudness, a safe peak.</summary>
public static class Mastering
{
    /// <summary>Loudness every sound and track is brought to.</summary>
    public const double TargetLufs = -20;
    /// <summary>Highest sample allowed: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>For loops: remove the mean of each channel (a constant shift keeps the loop seamless).</summary>
    public static void RemoveMean(AudioClip clip)
    {
        for (var ch = 0; ch < clip.Channels; ch++)
        {
            double sum = 0;
            for (var i = ch; i < clip.Samples.Length; i += clip.Channels) sum += clip.Samples[i];
            var mean = (float)(sum / clip.Frames);
            for (var i = ch; i < clip.Samples.Length; i += clip.Channels) clip.Samples[i] -= mean;
        }
    }

    /// <summary>For one-shot effects: a 20 Hz high pass against DC, then short fades so the clip starts and ends at silence.</summary>
    public static void PrepareOneShot(AudioClip clip, double fadeInSeconds = 0.001, double fadeOutSeconds = 0.01)
    {
        var r = 1 - 2 * Math.PI * 20 / AudioClip.Rate;
        for (var ch = 0; ch < clip.Channels; ch++)
        {
            double x1 = 0, y1 = 0;
            for (var i = ch; i < clip.Samples.Length; i += clip.Channels)
            {
                var x = clip.Samples[i];
                var y = x - x1 + r * y1;
                x1 = x;
                y1 = y;
                clip.Samples[i] = (float)y;
            }
        }
        var fadeIn = Math.Max(1, (int)(fadeInSeconds * AudioClip.Rate));
        var fadeOut = Math.Max(1, (int)(fadeOutSeconds * AudioClip.Rate));
        for (var f = 0; f < clip.Frames; f++)
        {
            var g = Math.Min(1, Math.Min(f / (float)fadeIn, (clip.Frames - 1 - f) / (float)fadeOut));
            for (var ch = 0; ch < clip.Channels; ch++) clip.Samples[f * clip.Channels + ch] *= g;
        }
    }

    /// <summary>
    /// Brings the clip to <see cref="TargetLufs"/>; peaks that would pass the ceiling are
    /// rounded off by a soft knee, and the loudness is measured again after it.
    /// </summary>
    public static void Normalise(AudioClip clip)
    {
        for (var round = 0; round < 4; round++)
        {
            var gain = (float)Math.Pow(10, (TargetLufs - Loudness.Integrated(clip)) / 20);
            if (Math.Abs(gain - 1) < 0.01 && clip.Peak() <= Ceiling) return;
            clip.Scale(gain);
            if (clip.Peak() > Ceiling) SoftLimit(clip);
        }
    }

    private static void SoftLimit(AudioClip clip)
    {
        const float knee = 0.6f;
        const float room = Ceiling - knee;
        var s = clip.Samples;
        for (var i = 0; i < s.Length; i++)
        {
            var a = Math.Abs(s[i]);
            if (a <= knee) continue;
            var shaped = knee + room * (float)Math.Tanh((a - knee) / room);
            s[i] = Math.Sign(s[i]) * shaped;
        }
    }
}
