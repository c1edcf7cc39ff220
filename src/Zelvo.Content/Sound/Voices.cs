namespace Zelvo.Content.Sound;

public enum Voice { Marimba, Bell, Pluck, Bass, Pad, Kick, Snare, Hat, Shaker, Whistle }

/// <summary>
/// The synthesizer's instruments. Each adds one note into a buffer at a start frame;
/// all are sums of decaying partials or filtered noise, so they are cheap and alias-free.
/// </summary>
public static class Voices
{
    private const double Rate = AudioClip.Rate;
    private const double Tau = Math.PI * 2;

    /// <summary>How long a note of <paramref name="dur"/> seconds rings, tail included.</summary>
    public static double Length(Voice v, double dur) => v switch
    {
        Voice.Marimba => 0.9,
        Voice.Bell => 1.8,
        Voice.Pluck => 1.2,
        Voice.Bass => dur + 0.08,
        Voice.Pad => dur + 0.6,
        Voice.Kick => 0.35,
        Voice.Snare => 0.25,
        Voice.Hat => 0.08,
        Voice.Shaker => 0.12,
        Voice.Whistle => dur + 0.15,
        _ => dur,
    };

    public static void Add(float[] buf, int start, Voice v, double freq, double dur, float vel, uint seed)
    {
        var n = (int)(Length(v, dur) * Rate);
        switch (v)
        {
            case Voice.Marimba: Partials(buf, start, n, freq, vel, [(1, 1, 7), (3.93, 0.22, 22), (9.7, 0.06, 45)], 0.002); break;
            case Voice.Bell: Partials(buf, start, n, freq, vel, [(1, 1, 2.6), (2.76, 0.42, 5), (5.4, 0.2, 9), (8.93, 0.08, 16)], 0.001); break;
            case Voice.Pluck: Partials(buf, start, n, freq, vel, [(1, 1, 4), (2, 0.5, 7), (3, 0.3, 11), (4, 0.16, 15), (5, 0.08, 20)], 0.003); break;
            case Voice.Bass: Bass(buf, start, n, freq, dur, vel); break;
            case Voice.Pad: Pad(buf, start, n, freq, dur, vel); break;
            case Voice.Kick: Kick(buf, start, n, vel); break;
            case Voice.Snare: Snare(buf, start, n, vel, seed); break;
            case Voice.Hat: NoiseHit(buf, start, n, vel, seed, 0.0015, 55, highPass: true); break;
            case Voice.Shaker: NoiseHit(buf, start, n, vel, seed, 0.012, 38, highPass: true); break;
            case Voice.Whistle: Whistle(buf, start, n, freq, dur, vel); break;
        }
    }

    /// <summary>A sine oscillator stepped by rotation, with an exponential decay: no Math.Sin per sample.</summary>
    private struct Rotor(double freq, double phase, double amp, double decayPerSecond)
    {
        private readonly double c = Math.Cos(Tau * freq / Rate), s = Math.Sin(Tau * freq / Rate);
        private readonly double fall = Math.Exp(-decayPerSecond / Rate);
        private double x = Math.Cos(phase) * amp, y = Math.Sin(phase) * amp;

        public double Step()
        {
            var value = y;
            var nx = x * c - y * s;
            y = (x * s + y * c) * fall;
            x = nx * fall;
            return value;
        }
    }

    private static void Partials(float[] buf, int start, int n, double f, float vel, (double Ratio, double Amp, double Decay)[] parts, double attack)
    {
        var end = Math.Min(buf.Length, start + n);
        var fade = (int)(0.02 * Rate);
        var rotors = parts.Where(p => f * p.Ratio < Rate * 0.45).Select(p => new Rotor(f * p.Ratio, 0, p.Amp, p.Decay)).ToArray();
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            double s = 0;
            for (var k = 0; k < rotors.Length; k++) s += rotors[k].Step();
            var env = Math.Min(1, t / attack) * Math.Min(1, (start + n - i) / (double)fade);
            buf[i] += (float)(s * env * vel);
        }
    }

    private static void Bass(float[] buf, int start, int n, double f, double dur, float vel)
    {
        var end = Math.Min(buf.Length, start + n);
        var one = new Rotor(f, 0, 1, 0);
        var two = new Rotor(2 * f, 0, 0.28, 0);
        var three = new Rotor(3 * f, 0, 0.1, 8);
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            var env = Math.Min(1, t / 0.006) * (0.55 + 0.45 * Math.Exp(-6 * t)) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.08));
            buf[i] += (float)((one.Step() + two.Step() + three.Step()) * env * vel);
        }
    }

    private static void Pad(float[] buf, int start, int n, double f, double dur, float vel)
    {
        var end = Math.Min(buf.Length, start + n);
        var rotors = new List<Rotor>();
        foreach (var d in new[] { 0.996, 1, 1.004 })
            for (var k = 1; k <= 4; k++)
                rotors.Add(new Rotor(f * d * k, k, 1.0 / (k * k) / 3, 0));
        var osc = rotors.ToArray();
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            var env = Math.Min(1, t / 0.35) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.6));
            double s = 0;
            for (var k = 0; k < osc.Length; k++) s += osc[k].Step();
            buf[i] += (float)(s * env * vel);
        }
    }

    private static void Kick(float[] buf, int start, int n, float vel)
    {
        var end = Math.Min(buf.Length, start + n);
        double phase = 0;
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            var f = 48 + 110 * Math.Exp(-t / 0.03);
            phase += Tau * f / Rate;
            var env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.09) * Math.Min(1, (start + n - i) / (0.02 * Rate));
            buf[i] += (float)(Math.Sin(phase) * env * vel);
        }
    }

    private static void Snare(float[] buf, int start, int n, float vel, uint seed)
    {
        var noise = new Noise(seed);
        var end = Math.Min(buf.Length, start + n);
        double low = 0;
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            var w = noise.Next();
            low += (w - low) * 0.35;
            var band = w - low;
            var env = Math.Min(1, t / 0.001) * Math.Exp(-t / 0.055);
            var tone = Math.Sin(Tau * 190 * t) * Math.Exp(-t / 0.03);
            buf[i] += (float)((0.7 * band + 0.5 * tone) * env * vel * Math.Min(1, (start + n - i) / (0.01 * Rate)));
        }
    }

    private static void NoiseHit(float[] buf, int start, int n, float vel, uint seed, double attack, double decay, bool highPass)
    {
        var noise = new Noise(seed);
        var end = Math.Min(buf.Length, start + n);
        double prev = 0;
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            var w = noise.Next();
            var s = highPass ? (w - prev) * 0.5 : w;
            prev = w;
            var env = Math.Min(1, t / attack) * Math.Exp(-decay * t) * Math.Min(1, (start + n - i) / (0.005 * Rate));
            buf[i] += (float)(s * env * vel);
        }
    }

    private static void Whistle(float[] buf, int start, int n, double f, double dur, float vel)
    {
        var end = Math.Min(buf.Length, start + n);
        double phase = 0;
        for (var i = Math.Max(0, start); i < end; i++)
        {
            var t = (i - start) / Rate;
            var vib = 1 + 0.006 * Math.Sin(Tau * 5.5 * t);
            phase += Tau * f * vib / Rate;
            var env = Math.Min(1, t / 0.04) * (t < dur ? 1 : Math.Max(0, 1 - (t - dur) / 0.15));
            var s = Math.Sin(phase) + 0.35 * Math.Sin(2 * phase) + 0.18 * Math.Sin(3 * phase);
            buf[i] += (float)(s * env * vel);
        }
    }
}

/// <summary>Deterministic white noise in [-1, 1) (xorshift).</summary>
public struct Noise(uint seed)
{
    private uint state = seed == 0 ? 0x2545F491u : seed;

    public double Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 2147483648.0 - 1;
    }
}
