namespace Zelvo.Content.Sound;

/// <summary>One note of a sequence, timed in beats. <see cref="Pan"/> runs from −1 (left) to 1 (right).</summary>
public readonly record struct NoteEvent(double Beat, double Beats, int Midi, Voice Voice, float Velocity, float Pan = 0, float Echo = 0);

/// <summary>
/// Renders a sequence as a seamless stereo loop: tails that run past the end are wrapped
/// to the start, and the echo runs over the loop twice so its state at the end feeds the
/// start; the result is exactly periodic, so playing it on repeat has no seam.
/// </summary>
public static class Sequencer
{
    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static AudioClip RenderLoop(IReadOnlyList<NoteEvent> notes, double bpm, double lengthBeats)
    {
        var secondsPerBeat = 60 / bpm;
        var frames = (int)Math.Round(lengthBeats * secondsPerBeat * AudioClip.Rate);
        var left = new float[frames];
        var right = new float[frames];
        var send = new float[frames];
        var scratch = new float[(int)(4 * AudioClip.Rate)];
        uint seed = 1;
        foreach (var n in notes)
        {
            var dur = n.Beats * secondsPerBeat;
            var len = Math.Min(scratch.Length, (int)(Voices.Length(n.Voice, dur) * AudioClip.Rate));
            Array.Clear(scratch, 0, len);
            Voices.Add(scratch, 0, n.Voice, Frequency(n.Midi), dur, n.Velocity, seed++ * 2654435761u);
            var angle = (n.Pan + 1) * Math.PI / 4;
            var gl = (float)Math.Cos(angle);
            var gr = (float)Math.Sin(angle);
            var start = (int)Math.Round(n.Beat * secondsPerBeat * AudioClip.Rate);
            for (var i = 0; i < len; i++)
            {
                var at = (start + i) % frames;
                var s = scratch[i];
                left[at] += s * gl;
                right[at] += s * gr;
                if (n.Echo > 0) send[at] += s * n.Echo;
            }
        }
        Echo(send, left, right, (int)(0.75 * secondsPerBeat * AudioClip.Rate));
        return AudioClip.Stereo(left, right);
    }

    /// <summary>Ping-pong echo with a darkening feedback path, run over the loop twice and kept from the second pass.</summary>
    private static void Echo(float[] send, float[] left, float[] right, int delay)
    {
        var frames = send.Length;
        var lineL = new float[delay];
        var lineR = new float[delay];
        var pos = 0;
        double lowL = 0, lowR = 0;
        const float feedback = 0.42f;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < frames; i++)
            {
                var outL = lineL[pos];
                var outR = lineR[pos];
                lowL += (outL - lowL) * 0.45;
                lowR += (outR - lowR) * 0.45;
                lineL[pos] = send[i] + (float)lowR * feedback;
                lineR[pos] = (float)lowL * feedback;
                pos = (pos + 1) % delay;
                if (pass == 1)
                {
                    left[i] += outL;
                    right[i] += outR;
                }
            }
    }
}
