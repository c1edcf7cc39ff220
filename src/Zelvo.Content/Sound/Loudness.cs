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
        // Stage 1: high shelf, +4 dB above about 1.5 kHz (the head's acoustic effect).
        var shelf = Biquad.HighShelf(rate, 1681.97, 3.99984, 0.7071752);
        // Stage 2: high pass at about 38 Hz.
        var pass = Biquad.HighPass(rate, 38.1355, 0.5003270);
        var y = new double[x.Length];
        for (var i = 0; i < x.Length; i++) y[i] = pass.Step(shelf.Step(x[i]));
        return y;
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

        public static Biquad HighShelf(int rate, double fc, double gainDb, double q)
        {
            var a = Math.Pow(10, gainDb / 40);
            var w0 = 2 * Math.PI * fc / rate;
            var alpha = Math.Sin(w0) / (2 * q);
            var cos = Math.Cos(w0);
            var sq = 2 * Math.Sqrt(a) * alpha;
            var a0 = (a + 1) - (a - 1) * cos + sq;
            return new Biquad(
                a * ((a + 1) + (a - 1) * cos + sq) / a0,
                -2 * a * ((a - 1) + (a + 1) * cos) / a0,
                a * ((a + 1) + (a - 1) * cos - sq) / a0,
                2 * ((a - 1) - (a + 1) * cos) / a0,
                ((a + 1) - (a - 1) * cos - sq) / a0);
        }

        public static Biquad HighPass(int rate, double fc, double q)
        {
            var w0 = 2 * Math.PI * fc / rate;
            var alpha = Math.Sin(w0) / (2 * q);
            var cos = Math.Cos(w0);
            var a0 = 1 + alpha;
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
    }
}
