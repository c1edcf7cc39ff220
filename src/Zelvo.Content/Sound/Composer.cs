namespace Zelvo.Content.Sound;

/// <summary>What a piece of music is made of: tempo, key, chords and which instruments play.</summary>
public sealed record SongPlan(
    string Name, double Bpm, int Root, int[] Progression, int Bars, Voice Lead, Voice Arp,
    bool Pad, Groove Groove, uint Seed, float Swing = 0);

public enum Groove { None, Shaker, Light, Full }

/// <summary>
/// Writes a song from its plan: bass on the chord roots, an arpeggio, an optional pad,
/// drums after the groove, and a lead melody built from two-bar motifs (A A' B A'') that
/// leans on chord tones. The same plan always gives the same notes.
/// </summary>
public static class Composer
{
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    private static readonly double[][] Rhythms =
    [
        [1, 0.5, 0.5, 1, 1],
        [0.5, 0.5, 1, 0.5, 0.5, 1],
        [1.5, 0.5, 1, 1],
        [1, 1, 0.5, 0.5, 1],
        [2, 1, 1],
        [0.5, 1, 0.5, 2],
    ];

    /// <summary>Midi note of scale degree <paramref name="degree"/> (0-based, may pass the octave) above <paramref name="root"/>.</summary>
    public static int Degree(int root, int degree)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return root + 12 * octave + Major[degree - 7 * octave];
    }

    public static int[] Chord(int degree) => [degree, degree + 2, degree + 4];

    public static AudioClip Render(SongPlan plan)
    {
        var notes = Write(plan);
        return Sequencer.RenderLoop(notes, plan.Bpm, plan.Bars * 4);
    }

    public static List<NoteEvent> Write(SongPlan p)
    {
        var notes = new List<NoteEvent>();
        var rng = new Noise(p.Seed);
        for (var bar = 0; bar < p.Bars; bar++)
        {
            var chord = p.Progression[bar % p.Progression.Length];
            var b0 = bar * 4.0;
            Bass(notes, p, chord, b0, bar);
            Arpeggio(notes, p, chord, b0, bar);
            if (p.Pad)
                foreach (var d in Chord(chord))
                    notes.Add(new(b0, 3.9, Degree(p.Root, d), Voice.Pad, 0.05f, d % 2 == 0 ? -0.3f : 0.3f));
            Drums(notes, p, b0, bar);
        }
        Melody(notes, p, ref rng);
        return notes;
    }

    private static double Swung(SongPlan p, double beat) => beat % 1 == 0.5 ? beat + p.Swing : beat;

    private static void Bass(List<NoteEvent> notes, SongPlan p, int chord, double b0, int bar)
    {
        var root = Degree(p.Root - 24, chord);
        var fifth = Degree(p.Root - 24, chord + 4);
        if (p.Groove is Groove.Full or Groove.Light)
        {
            double[] beats = p.Groove == Groove.Full ? [0, 1.5, 2, 3, 3.5] : [0, 2, 3];
            foreach (var b in beats)
                notes.Add(new(b0 + Swung(p, b), 0.45, b == 3 && bar % 2 == 1 ? fifth : root, Voice.Bass, 0.32f));
        }
        else
        {
            notes.Add(new(b0, 1.8, root, Voice.Bass, 0.3f));
            notes.Add(new(b0 + 2, 1.8, bar % 2 == 0 ? root : fifth, Voice.Bass, 0.26f));
        }
    }

    private static void Arpeggio(List<NoteEvent> notes, SongPlan p, int chord, double b0, int bar)
    {
        int[] order = bar % 2 == 0 ? [0, 1, 2, 3, 2, 1, 0, 1] : [0, 2, 1, 3, 1, 2, 0, 2];
        var step = p.Groove == Groove.None ? 1.0 : 0.5;
        for (var i = 0; i < 8 && i * step < 4; i++)
        {
            var tone = order[i];
            var degree = tone == 3 ? chord + 7 : chord + 2 * tone;
            var vel = (i % 2 == 0 ? 0.15f : 0.11f) * (p.Arp == Voice.Pluck ? 0.8f : 1f);
            notes.Add(new(b0 + Swung(p, i * step), step, Degree(p.Root, degree), p.Arp, vel, i % 2 == 0 ? -0.35f : 0.35f, 0.25f));
        }
    }

    private static void Drums(List<NoteEvent> notes, SongPlan p, double b0, int bar)
    {
        if (p.Groove == Groove.None) return;
        for (var i = 0; i < 8; i++)
        {
            var beat = b0 + Swung(p, i * 0.5);
            notes.Add(new(beat, 0.25, 0, Voice.Shaker, i % 2 == 0 ? 0.07f : 0.12f, 0.25f));
        }
        if (p.Groove == Groove.Shaker) return;
        notes.Add(new(b0, 0.5, 0, Voice.Kick, 0.55f));
        notes.Add(new(b0 + 2, 0.5, 0, Voice.Kick, 0.5f));
        if (p.Groove == Groove.Full && bar % 2 == 1) notes.Add(new(b0 + 2.5, 0.5, 0, Voice.Kick, 0.35f));
        notes.Add(new(b0 + 1, 0.5, 0, Voice.Snare, p.Groove == Groove.Full ? 0.28f : 0.18f, -0.1f));
        notes.Add(new(b0 + 3, 0.5, 0, Voice.Snare, p.Groove == Groove.Full ? 0.28f : 0.18f, -0.1f));
        if (p.Groove == Groove.Full)
            for (var i = 0; i < 4; i++) notes.Add(new(b0 + i + 0.5, 0.1, 0, Voice.Hat, 0.14f, -0.3f));
        // A small fill closes every four-bar phrase.
        if (bar % 4 == 3)
            for (var i = 1; i <= 3; i++) notes.Add(new(b0 + 3 + i * 0.25, 0.25, 0, Voice.Snare, 0.08f + 0.04f * i, 0.15f));
    }

    /// <summary>Two-bar motifs, each phrase of eight bars laid out A A' B A''.</summary>
    private static void Melody(List<NoteEvent> notes, SongPlan p, ref Noise rng)
    {
        var motifA = Motif(p, ref rng, 0);
        var motifB = Motif(p, ref rng, 2);
        for (var start = 0; start < p.Bars; start += 2)
        {
            var phrase = start / 2 % 4;
            var motif = phrase == 2 ? motifB : motifA;
            var shift = phrase switch { 1 => 1, 3 => -1, _ => 0 };
            var last = start + 2 >= p.Bars;
            foreach (var (beat, beats, degree) in motif)
            {
                var bar = start + (int)(beat / 4);
                if (bar >= p.Bars) break;
                var chord = p.Progression[bar % p.Progression.Length];
                var d = degree + shift;
                // Notes on a strong beat snap to the nearest chord tone, so the melody agrees with the harmony.
                if (beat % 2 == 0) d = NearestChordTone(d, chord);
                if (last && beat + beats >= 8) d = NearestChordTone(d, chord);
                notes.Add(new(start * 4 + Swung(p, beat), beats * 0.9, Degree(p.Root + 12, d), p.Lead, 0.3f, 0.1f, 0.35f));
                // The second half lifts: a quiet double an octave up in the other mallet.
                if (start >= p.Bars / 2)
                    notes.Add(new(start * 4 + Swung(p, beat), beats * 0.9, Degree(p.Root + 24, d), p.Lead == Voice.Bell ? Voice.Marimba : Voice.Bell, 0.09f, -0.2f, 0.3f));
            }
        }
    }

    private static List<(double Beat, double Beats, int Degree)> Motif(SongPlan p, ref Noise rng, int startDegree)
    {
        var result = new List<(double, double, int)>();
        var degree = startDegree;
        for (var half = 0; half < 2; half++)
        {
            var rhythm = Rhythms[(int)((rng.Next() + 1) / 2 * Rhythms.Length) % Rhythms.Length];
            var beat = half * 4.0;
            foreach (var length in rhythm)
            {
                result.Add((beat, length, degree));
                beat += length;
                var move = (int)Math.Round(rng.Next() * 2.4);
                degree = Math.Clamp(degree + (move == 0 ? 1 : move), -2, 7);
            }
        }
        // A rest at the end of the motif lets the phrase breathe.
        result.RemoveAt(result.Count - 1);
        return result;
    }

    private static int NearestChordTone(int degree, int chord)
    {
        var best = degree;
        var bestDist = int.MaxValue;
        for (var octave = -2; octave <= 2; octave++)
            foreach (var tone in Chord(chord))
            {
                var candidate = tone + 7 * octave;
                var dist = Math.Abs(candidate - degree);
                if (dist < bestDist) { best = candidate; bestDist = dist; }
            }
        return best;
    }
}
