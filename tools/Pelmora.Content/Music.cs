namespace Pelmora.Content;

/// <summary>
/// The two music loops. Every note is written into one circular buffer of exactly the loop's length,
/// so tails that run past the end sound at the start and the loop point is sample-exact.
/// </summary>
internal static class Music
{
    private const int Rate = AudioGen.Rate;

    private sealed record Song(int Bpm, int Bars, string[] Chords, int[] Scale, int Seed, bool Sleigh, float LeadAmp);

    private static readonly Dictionary<string, int[]> ChordNotes = new()
    {
        ["C"] = new[] { 60, 64, 67 }, ["G"] = new[] { 59, 62, 67 }, ["Am"] = new[] { 60, 64, 69 }, ["F"] = new[] { 60, 65, 69 },
        ["Dm"] = new[] { 62, 65, 69 }, ["Bb"] = new[] { 62, 65, 70 }, ["Gm"] = new[] { 62, 67, 70 }, ["Em"] = new[] { 59, 64, 67 },
    };

    private static readonly Dictionary<string, int> Roots = new()
    {
        ["C"] = 36, ["G"] = 43, ["Am"] = 45, ["F"] = 41, ["Dm"] = 38, ["Bb"] = 46, ["Gm"] = 43, ["Em"] = 40,
    };

    public static float[] Normal() => Render(new Song(120, 32,
        Repeat(new[] { "C", "G", "Am", "F", "C", "G", "F", "G", "Am", "F", "C", "G", "Am", "F", "G", "G" }, 2),
        new[] { 60, 62, 64, 65, 67, 69, 71 }, 61, false, 0.32f));

    public static float[] Xmas() => Render(new Song(126, 32,
        Repeat(new[] { "F", "Dm", "Bb", "C", "F", "Dm", "Gm", "C", "Bb", "C", "Am", "Dm", "Gm", "C", "F", "C" }, 2),
        new[] { 65, 67, 69, 70, 72, 74, 76 }, 62, true, 0.3f));

    private static string[] Repeat(string[] a, int n) => Enumerable.Repeat(a, n).SelectMany(x => x).ToArray();

    /// <summary>Samples per beat must be whole so bars line up with the loop end exactly.</summary>
    public static int SamplesPerBeat(int bpm) => Rate * 60 % bpm == 0 ? Rate * 60 / bpm : throw new ArgumentException("tempo must divide the sample rate evenly");

    private static float[] Render(Song s)
    {
        var spb = SamplesPerBeat(s.Bpm);
        var beat = (double)spb / Rate;
        var bar = beat * 4;
        var buf = new float[spb * 4 * s.Bars];
        var rng = new Random(s.Seed);
        var melody = Compose(s, rng);

        for (var b = 0; b < s.Bars; b++)
        {
            var chord = s.Chords[b];
            var t0 = b * bar;
            var section = b / 8 % 2; // 0 verse, 1 chorus
            Synth.Pad(buf, t0, bar * 1.02, ChordNotes[chord], 0.16f, wrap: true);
            var root = Synth.Midi(Roots[chord]);
            // bass: root on 1, fifth on the and of 2, root on 3, octave pickup
            Synth.Bass(buf, t0, root, beat * 1.4, 0.34f, true);
            Synth.Bass(buf, t0 + beat * 1.5, root * 1.5, beat * 0.5, 0.22f, true);
            Synth.Bass(buf, t0 + beat * 2, root, beat * 1.4, 0.3f, true);
            Synth.Bass(buf, t0 + beat * 3.5, root * 2, beat * 0.5, 0.2f, true);
            if (section == 1)
            {
                var notes = ChordNotes[chord];
                for (var k = 0; k < 16; k++)
                    Synth.Pluck(buf, t0 + k * beat / 4, Synth.Midi(notes[k % 3] + 12 + (k % 6 == 5 ? 12 : 0)), beat * 0.5, 0.07f, true);
            }
            // soft drums
            for (var q = 0; q < 4; q++)
            {
                var tq = t0 + q * beat;
                if (q % 2 == 0) Synth.Kick(buf, tq, 52, 0.45f, 0.3, true);
                else
                {
                    Synth.Noise(buf, rng, tq, 0.14, 0.16f, high: false, decay: 22, wrap: true);
                    Synth.Kick(buf, tq, 180, 0.08f, 0.08, true);
                }
                for (var e = 0; e < 2; e++)
                    Synth.Noise(buf, rng, tq + e * beat / 2, 0.04, e == 0 ? 0.05f : 0.035f, high: true, decay: 70, wrap: true);
                if (s.Sleigh)
                    for (var e = 0; e < 4; e++)
                        Synth.Noise(buf, rng, tq + e * beat / 4, 0.07, e % 2 == 0 ? 0.07f : 0.04f, high: true, decay: 35, wrap: true);
            }
            if (section == 1 && b % 2 == 1) Synth.Kick(buf, t0 + beat * 3.5, 52, 0.3f, 0.25, true);
        }
        foreach (var (start, midi, len) in melody)
        {
            var f = Synth.Midi(midi);
            if (s.Sleigh) Synth.Bell(buf, start, f, Math.Max(len * 1.5, 0.5), s.LeadAmp * 0.8f, true);
            else Synth.Lead(buf, start, f, len * 0.95, s.LeadAmp, true);
            // a quiet octave-up bell doubles the tune in both tracks
            Synth.Bell(buf, start, f * 2, Math.Max(len, 0.3), s.LeadAmp * 0.18f, true);
        }
        return Master(buf);
    }

    /// <summary>
    /// A phrase-built tune: bars 1-4 set a rhythm, bars 5-8 answer it; chord tones on the beat,
    /// steps between, the last note of each phrase held on a chord tone.
    /// </summary>
    private static List<(double Start, int Midi, double Len)> Compose(Song s, Random rng)
    {
        var patterns = new[]
        {
            new[] { 2, 2, 2, 2 }, new[] { 3, 1, 2, 2 }, new[] { 2, 1, 1, 2, 2 }, new[] { 4, 2, 2 }, new[] { 1, 1, 2, 1, 1, 2 },
            new[] { 2, 2, 4 }, new[] { 3, 3, 2 }, new[] { 2, 2, 1, 1, 2 },
        };
        var spb = SamplesPerBeat(s.Bpm);
        var eighth = (double)spb / Rate / 2;
        var notes = new List<(double, int, double)>();
        var scale = s.Scale.Concat(s.Scale.Select(n => n + 12)).Concat(new[] { s.Scale[0] + 24 }).ToArray();
        var pos = 7; // index into the two-octave scale: start around the fifth
        for (var phrase = 0; phrase < s.Bars / 4; phrase++)
        {
            var rhythms = new int[4][];
            if (phrase % 2 == 0)
                for (var k = 0; k < 4; k++) rhythms[k] = patterns[rng.Next(patterns.Length)];
            else
            {
                var prev = notes.Count; // answer: same first three rhythms as the question
                for (var k = 0; k < 3; k++) rhythms[k] = patterns[(phrase * 3 + k * 5 + s.Seed) % patterns.Length];
                rhythms[3] = new[] { 2, 6 };
                _ = prev;
            }
            for (var k = 0; k < 4; k++)
            {
                var barIndex = phrase * 4 + k;
                var chord = ChordNotes[s.Chords[barIndex]];
                var t = barIndex * 8 * eighth;
                var step = 0;
                var rh = rhythms[k];
                for (var i = 0; i < rh.Length; i++)
                {
                    var strong = step % 4 == 0;
                    if (strong)
                    {
                        // nearest scale position whose pitch class is in the chord
                        var best = pos; var bestD = int.MaxValue;
                        for (var j = 3; j < scale.Length - 1; j++)
                        {
                            if (!chord.Any(c => (c - scale[j]) % 12 == 0)) continue;
                            var d = Math.Abs(j - pos) + (rng.Next(3) == 0 ? 1 : 0);
                            if (d < bestD) { bestD = d; best = j; }
                        }
                        pos = best;
                    }
                    else
                    {
                        pos += rng.Next(2) == 0 ? -1 : 1;
                        if (rng.Next(5) == 0) pos += pos > 9 ? -1 : 1;
                    }
                    pos = Math.Clamp(pos, 3, scale.Length - 2);
                    // a rest now and then lets the tune breathe
                    if (!(i == rh.Length - 1 && k == 3) && rh[i] <= 1 && rng.Next(7) == 0) { step += rh[i]; continue; }
                    notes.Add((t + step * eighth, scale[pos], rh[i] * eighth));
                    step += rh[i];
                }
            }
        }
        return notes;
    }

    private static float[] Master(float[] b)
    {
        // gentle soft clip, then peak to a comfortable level; no fades: the loop must stay seamless
        var max = 1e-6f;
        for (var i = 0; i < b.Length; i++) { b[i] = MathF.Tanh(b[i] * 1.2f); max = Math.Max(max, Math.Abs(b[i])); }
        var g = 0.8f / max;
        for (var i = 0; i < b.Length; i++) b[i] *= g;
        return b;
    }
}
