namespace Zelvo.Content.Sound;

/// <summary>
/// Integrated loudness in LUFS after the ITU-R BS.1770 recipe: K-weighting (a high shelf
/// and a high pass), mean square over 400 ms blocks with 75 % overlap, an absolute gate
/// at −70 LUFS and a relative gate 10 LU below the ungated mean. Clips shorter than one
/// block are measured as a single block, so short effects and long music compare.
/// </summary>
public static class Loudness
{
    public static double Integrated(AudioClip clip)
    {
        var rate = AudioClip.Rate;
        var weighted = new double[clip.Channels][];
        for (var ch = 0; ch < clip.Channels; ch++) weighted[ch] = KWeight(clip.Channel(ch), rate);
        var frames = clip.Frames;
        var block = Math.Min(frames, (int)(0.4 * rate));
        var hop = Math.Max(1, block / 4);
        var powers = new List<double>();
        for (var start = 0; start + block <= frames; start += hop)
        {
            double sum = 0;
            foreach (var w in weighted)
            {
                double ms = 0;
                for (var i = start; i < start + block; i++) ms += w[i] * w[i];
                sum += ms / block;
            }
            powers.Add(sum);
        }
        static double Lufs(double power) => -0.691 + 10 * Math.Log10(Math.Max(power, 1e-20));
        var absolute = powers.Where(p => Lufs(p) > -70).ToList();
        if (absolute.Count == 0) return -70;
        var relativeGate = Lufs(absolute.Average()) - 10;
        var gated = absolute.Where(p => Lufs(p) > relativeGate).ToList();
        return Lufs(gated.Average());
    }

    private static double[] KWeight(float[] x, int rate)
    {
        // The standard's two stages, from their analog prototypes by the bilinear transform
        // so that any sample rate gets the 48 kHz reference response.
        var y = new double[x.Length];
        var shelf = Shelf(rate);
        var pass = HighPass(rate);
        for (var i = 0; i < x.Length; i++) y[i] = pass.Step(shelf.Step(x[i]));
        return y;
    }

    /// <summary>Stage 1: a high shelf of about +4 dB above 1.5 kHz, the head's acoustic effect.</summary>
    private static Biquad Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * f0 / rate);
        var vh = Math.Pow(10, gain / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>Stage 2: a high pass at about 38 Hz.</summary>
    private static Biquad HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        var k = Math.Tan(Math.PI * f0 / rate);
        var a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double x1, x2, y1, y2;

        public double Step(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
