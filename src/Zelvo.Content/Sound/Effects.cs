namespace Zelvo.Content.Sound;

/// <summary>The one-shot sound effects, each a few short layers of tones and shaped noise.</summary>
public static class Effects
{
    private const int Rate = AudioClip.Rate;
    private const double Tau = Math.PI * 2;

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];
    private static int At(double seconds) => (int)(seconds * Rate);

    /// <summary>A button tap: a round wooden pop.</summary>
    public static float[] Click()
    {
        var b = Buffer(0.09);
        Glide(b, 0, 0.08, 1400, 820, 0.0015, 0.018, 0.8, [1, 0.25]);
        Hiss(b, 0, 0.004, 0.25, 0.0005, 0.0015, 0.6, 7);
        return b;
    }

    /// <summary>Lifting a piece out of the tray: a soft rising blip.</summary>
    public static float[] Drag()
    {
        var b = Buffer(0.2);
        Glide(b, 0, 0.18, 480, 920, 0.015, 0.07, 0.6, [1, 0.3, 0.1]);
        Hiss(b, 0, 0.15, 0.08, 0.03, 0.05, 0.15, 3);
        return b;
    }

    /// <summary>A piece snapping into place: a brick click and a bright two-note tick.</summary>
    public static float[] Done()
    {
        var b = Buffer(0.45);
        Hiss(b, 0, 0.006, 0.5, 0.0003, 0.002, 0.7, 11);
        Voices.Add(b, At(0.004), Voice.Marimba, 1046.5, 0.2, 0.5f, 1);
        Voices.Add(b, At(0.07), Voice.Marimba, 1568, 0.2, 0.4f, 2);
        Fade(b, 0.3);
        return b;
    }

    /// <summary>A model finished: a rising bell arpeggio into a sparkling chord.</summary>
    public static float[] Complete()
    {
        var b = Buffer(2.2);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            Voices.Add(b, At(i * 0.11), Voice.Bell, Sequencer.Frequency(notes[i]), 0.3, 0.32f, (uint)i + 1);
            Voices.Add(b, At(i * 0.11), Voice.Marimba, Sequencer.Frequency(notes[i] - 12), 0.3, 0.22f, (uint)i + 9);
        }
        foreach (var m in new[] { 72, 76, 79, 84, 88 })
            Voices.Add(b, At(0.46), Voice.Bell, Sequencer.Frequency(m), 0.5, 0.16f, (uint)m);
        for (var i = 0; i < 10; i++)
            Voices.Add(b, At(0.46 + i * 0.07), Voice.Bell, Sequencer.Frequency(96 + (i * 5 % 7)), 0.1, 0.05f * (1 - i / 12f), (uint)(40 + i));
        Fade(b, 0.4);
        return b;
    }

    /// <summary>An island icon swapping: an airy whoosh that lands on a chime.</summary>
    public static float[] Swap()
    {
        var b = Buffer(0.9);
        Whoosh(b, 0, 0.35, 300, 3200, 0.5, 5);
        Voices.Add(b, At(0.3), Voice.Bell, Sequencer.Frequency(88), 0.2, 0.3f, 3);
        Voices.Add(b, At(0.3), Voice.Bell, Sequencer.Frequency(81), 0.2, 0.2f, 4);
        Fade(b, 0.25);
        return b;
    }

    /// <summary>Not allowed: two soft, falling low notes.</summary>
    public static float[] Refuse()
    {
        var b = Buffer(0.38);
        Glide(b, 0, 0.13, 330, 320, 0.004, 0.09, 0.55, [1, 0, 0.3, 0, 0.12]);
        Glide(b, At(0.15), 0.2, 262, 247, 0.004, 0.1, 0.55, [1, 0, 0.3, 0, 0.12]);
        return b;
    }

    /// <summary>The train leaving: a two-tone whistle, then chuffs that speed up and fade away.</summary>
    public static float[] TrainLeave()
    {
        var b = Buffer(2.6);
        Voices.Add(b, 0, Voice.Whistle, 622, 0.45, 0.11f, 1);
        Voices.Add(b, 0, Voice.Whistle, 740, 0.45, 0.09f, 2);
        var t = 0.35;
        for (var i = 0; t < 2.4; i++)
        {
            var gain = 0.7 * (1 - (t - 0.35) / 2.2);
            Chuff(b, At(t), gain, (uint)(100 + i));
            t += Math.Max(0.09, 0.3 * Math.Pow(0.86, i));
        }
        Fade(b, 0.2);
        return b;
    }

    /// <summary>The train arriving: chuffs that grow and slow down, a brake hiss and two bell dings.</summary>
    public static float[] TrainArrive()
    {
        var b = Buffer(2.6);
        var t = 0.0;
        for (var i = 0; t < 1.7; i++)
        {
            var gain = 0.15 + 0.4 * Math.Min(1, t / 1.2);
            Chuff(b, At(t), gain, (uint)(200 + i));
            t += 0.12 + i * 0.022;
        }
        Hiss(b, At(1.6), 0.5, 0.09, 0.05, 0.2, 0.2, 17);
        Voices.Add(b, At(1.75), Voice.Bell, Sequencer.Frequency(84), 0.2, 0.3f, 5);
        Voices.Add(b, At(2.0), Voice.Bell, Sequencer.Frequency(84), 0.2, 0.26f, 6);
        Fade(b, 0.3);
        return b;
    }

    /// <summary>A picture taken: the two clicks of a shutter.</summary>
    public static float[] Capture()
    {
        var b = Buffer(0.32);
        Hiss(b, 0, 0.02, 0.6, 0.0005, 0.008, 0.9, 21);
        Glide(b, 0, 0.03, 2200, 1600, 0.001, 0.008, 0.25, [1]);
        Hiss(b, At(0.1), 0.03, 0.45, 0.0005, 0.012, 0.8, 22);
        Glide(b, At(0.1), 0.04, 1500, 1100, 0.001, 0.01, 0.2, [1]);
        return b;
    }

    /// <summary>A tone gliding exponentially from f0 to f1 with a fast attack and exponential decay.</summary>
    private static void Glide(float[] b, int start, double dur, double f0, double f1, double attack, double decay, double amp, double[] harmonics)
    {
        var n = Math.Min(b.Length - start, At(dur));
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var f = f0 * Math.Pow(f1 / f0, t / dur);
            phase += Tau * f / Rate;
            double s = 0;
            for (var k = 0; k < harmonics.Length; k++) s += harmonics[k] * Math.Sin((k + 1) * phase);
            var env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (n - i) / (0.004 * Rate));
            b[start + i] += (float)(s * env * amp);
        }
    }

    /// <summary>A burst of noise; <paramref name="bright"/> near 1 keeps the highs, near 0 keeps the lows.</summary>
    private static void Hiss(float[] b, int start, double dur, double amp, double attack, double decay, double bright, uint seed)
    {
        var noise = new Noise(seed);
        var n = Math.Min(b.Length - start, At(dur));
        double low = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var w = noise.Next();
            low += (w - low) * (1 - bright) * 0.5 + (w - low) * 0.02;
            var s = bright * (w - low) + (1 - bright) * low;
            var env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (n - i) / (0.003 * Rate));
            b[start + i] += (float)(s * env * amp);
        }
    }

    /// <summary>Noise through a low pass that sweeps from <paramref name="fLow"/> to <paramref name="fHigh"/> and back, swelling and fading.</summary>
    private static void Whoosh(float[] b, int start, double dur, double fLow, double fHigh, double amp, uint seed)
    {
        var noise = new Noise(seed);
        var n = Math.Min(b.Length - start, At(dur));
        double y1 = 0, y2 = 0;
        for (var i = 0; i < n; i++)
        {
            var x = i / (double)n;
            var f = fLow + (fHigh - fLow) * Math.Sin(Math.PI * x);
            var a = 1 - Math.Exp(-Tau * f / Rate);
            y1 += (noise.Next() - y1) * a;
            y2 += (y1 - y2) * a;
            var env = Math.Pow(Math.Sin(Math.PI * x), 1.5);
            b[start + i] += (float)(y2 * env * amp * 1.6);
        }
    }

    /// <summary>One steam chuff: dark noise with a quick attack and a 60 ms fall.</summary>
    private static void Chuff(float[] b, int start, double amp, uint seed)
    {
        if (start >= b.Length) return;
        var noise = new Noise(seed);
        var n = Math.Min(b.Length - start, At(0.16));
        double y1 = 0, y2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var w = noise.Next();
            y1 += (w - y1) * 0.25;
            y2 += (y1 - y2) * 0.25;
            var env = Math.Min(1, t / 0.008) * Math.Exp(-t / 0.05);
            b[start + i] += (float)((0.6 * y2 + 0.4 * (w - y1) * 0.4) * env * amp * 2.2);
        }
    }

    /// <summary>Fades the last <paramref name="seconds"/> of a buffer to silence.</summary>
    private static void Fade(float[] b, double seconds)
    {
        var n = Math.Min(b.Length, At(seconds));
        for (var i = 0; i < n; i++) b[b.Length - 1 - i] *= i / (float)n;
    }
}
