/*
 * Renders the game's audio to WAV bytes and hands each result to ContentOutput as a file plus a
 * registered key. Build walks Names: words in UiArt.Words go through Voice, which runs espeak-ng
 * and mixes a chime under it, while the other names are synthesised by Effect. The Synth
 * instruments add samples into a float buffer that the caller has already sized, so layers are
 * mixed simply by calling them in turn. Normalize then scales the finished mix, which is why it
 * comes last, and Wav.Encode turns the floats into 16-bit PCM. Wav.Decode serves the opposite
 * direction, reading back what espeak-ng wrote.
 */
using System.Diagnostics;

namespace Pelmora.Content;

/// <summary>
/// Sound effects, the six spoken praise words and the two music loops, all 22050 Hz mono 16-bit.
/// Everything but the spoken words is synthesised here from fixed seeds.
/// </summary>
internal static class AudioGen
{
    /// <summary>
    /// Sample positions are computed as seconds times this rate and Wav.Encode writes it in the
    /// header, so speech at another rate must be resampled before it is mixed.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>
    /// Order matters: Effect seeds its random generator from the index here, so inserting a name
    /// shifts the noise of the effects after it. Each name also becomes the file name and the
    /// registered key.
    /// </summary>
    public static readonly string[] Names =
    {
        "Boo", "Change", "Select", "Cheer", "Firework", "Adorable", "Glamorous", "Pretty", "Sexy", "Sensational", "Elegant",
        "HeartBounce", "HeartHammer", "NewConcept", "TakeTheCrown",
    };

    private static readonly HashSet<string> Spoken = new(UiArt.Words);

    public static void Build(ContentOutput o)
    {
        foreach (var name in Names)
        {
            var file = $"audio/{name}.wav";
            if (Spoken.Contains(name))
            {
                // The voice is rendered only when external tools may run; otherwise null is passed
                // in place of the bytes and espeak-ng is not started.
                o.AddExternal(file, o.RunExternalTools ? Wav.Encode(Voice(name)) : null);
            }
            else
            {
                o.AddFile(file, Wav.Encode(Effect(name)));
            }
            o.Register(name, "audio", file, new[] { "Audios" });
        }
        o.AddFile("audio/Music_Normal.wav", Wav.Encode(Music.Normal()));
        o.Register("Music_Normal", "audio", "audio/Music_Normal.wav", new[] { "Music" });
        o.AddFile("audio/Music_Xmas.wav", Wav.Encode(Music.Xmas()));
        o.Register("Music_Xmas", "audio", "audio/Music_Xmas.wav", new[] { "Music" });
    }

    // ------------------------------------------------------------ voice

    private static float[] Voice(string word)
    {
        var spoken = Espeak(word);
        if (spoken == null)
        {
            Console.WriteLine($"espeak-ng not available: '{word}' gets a chime instead of a voice");
            return Chime(Array.IndexOf(UiArt.Words, word));
        }
        // a sparkle under the voice keeps it in the game's sound world
        var len = Math.Max(spoken.Length, (int)(0.9 * Rate));
        // The buffer holds the longer of the word and the 0.9 s chime, plus a quarter second of
        // tail. A 0.5 s word therefore gives about 1.15 s.
        var outBuf = new float[len + Rate / 4];
        for (var i = 0; i < spoken.Length; i++) outBuf[i] += spoken[i] * 0.95f;
        var sparkle = Chime(Array.IndexOf(UiArt.Words, word));
        for (var i = 0; i < sparkle.Length && i < outBuf.Length; i++) outBuf[i] += sparkle[i] * 0.22f;
        return Normalize(outBuf, 0.9f);
    }

    /// <summary>
    /// Returns the word as samples at Rate, or null when the program is missing, exits with an
    /// error or leaves an unreadable file. Voice answers null with a plain chime, so the build goes
    /// on without espeak-ng.
    /// </summary>
    private static float[]? Espeak(string word)
    {
        // The process id and the word in the name keep concurrent builds from writing the same
        // temporary file.
        var tmp = Path.Combine(Path.GetTempPath(), $"pelmora-voice-{Environment.ProcessId}-{word}.wav");
        try
        {
            var psi = new ProcessStartInfo("espeak-ng")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            // a bright female voice, slightly slow and high so it sounds cheerful
            foreach (var a in new[] { "-v", "en-us+f4", "-s", "135", "-p", "78", "-a", "180", "-w", tmp, word + "!" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            p.WaitForExit(20000);
            if (p.ExitCode != 0 || !File.Exists(tmp)) return null;
            var (samples, rate) = Wav.Decode(File.ReadAllBytes(tmp));
            return rate == Rate ? samples : Resample(samples, rate, Rate);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidDataException or IOException)
        {
            // Process.Start throws Win32Exception when the executable can't be found;
            // InvalidDataException comes from Wav.Decode.
            return null;
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>
    /// Linear interpolation: output sample i falls at i * from / to in the source and blends the
    /// two samples around it. From 44100 to 22050, sample 3 reads source position 6; from 16000,
    /// sample 1 reads position 0.73, which is 27% of s[0] and 73% of s[1].
    /// </summary>
    private static float[] Resample(float[] s, int from, int to)
    {
        // The product is taken as long because at 22050 it would overflow an int beyond about
        // 97,000 source samples, a little over 2 s at 44100 Hz.
        var n = (int)((long)s.Length * to / from);
        var r = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = (double)i * from / to;
            var k = (int)t;
            var f = (float)(t - k);
            // The last source sample has no right neighbour, so it is held instead of blended.
            r[i] = k + 1 < s.Length ? s[k] * (1 - f) + s[k + 1] * f : s[Math.Min(k, s.Length - 1)];
        }
        return r;
    }

    /// <summary>
    /// Plays a rising major chord with its octave, on a root chosen by the word's index. Index 1
    /// gives notes 74, 78, 81 and 86. A negative index, as IndexOf returns for an unknown word,
    /// counts as 0, and indexes past the table wrap around.
    /// </summary>
    private static float[] Chime(int i)
    {
        var roots = new[] { 72, 74, 76, 77, 79, 81 };
        var b = new float[(int)(0.9 * Rate)];
        var notes = new[] { roots[Math.Max(i, 0) % roots.Length], roots[Math.Max(i, 0) % roots.Length] + 4, roots[Math.Max(i, 0) % roots.Length] + 7, roots[Math.Max(i, 0) % roots.Length] + 12 };
        // The last bell starts at 0.27 s and lasts 0.6 s, so it ends inside the 0.9 s buffer.
        for (var k = 0; k < notes.Length; k++) Synth.Bell(b, k * 0.09, Synth.Midi(notes[k]), 0.6, 0.3f);
        return Normalize(b, 0.8f);
    }

    // ------------------------------------------------------------ effects

    public static float[] Effect(string name)
    {
        // A fixed seed per name makes the noise repeatable: Cheer, at index 3, uses 3003. The
        // draws are consumed in call order, so adding or moving a call that uses rng changes the
        // sound of the later ones in that effect.
        var rng = new Random(3000 + Array.IndexOf(Names, name));
        float[] b;
        switch (name)
        {
            case "Select":
                b = Buf(0.16);
                for (var i = 0; i < b.Length; i++)
                {
                    var t = (double)i / Rate;
                    // The frequency value climbs from 900 to 2300 over the first 50 ms and then
                    // holds; the decay below has the tone down to under 1% by the end of the
                    // buffer.
                    var f = 900 + 1400 * Math.Min(t / 0.05, 1);
                    b[i] = (float)(Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 30));
                }
                break;
            case "Change":
                b = Buf(1.1);
                foreach (var (k, n) in new[] { (0, 84), (1, 88), (2, 91), (3, 96), (4, 100) }) Synth.Bell(b, k * 0.06, Synth.Midi(n), 0.8, 0.35f);
                Synth.Noise(b, rng, 0, 0.9, 0.18f, high: true, decay: 4);
                break;
            case "Boo":
                b = Buf(1.3);
                Synth.Slide(b, 0.0, 0.5, 330, 250, 0.5f);
                Synth.Slide(b, 0.55, 0.7, 262, 165, 0.5f);
                break;
            case "Cheer":
                b = Buf(2.2);
                // With decay 0 the noise has no exponential fall, so the swell alone shapes it,
                // loudest halfway through.
                Synth.Noise(b, rng, 0, 2.2, 0.35f, high: false, decay: 0, swell: true);
                for (var k = 0; k < 6; k++)
                {
                    // Starts lie between 0.2 and 1.5 s, so a 0.35 s whistle ends by 1.85 s, before
                    // the buffer does.
                    var start = 0.2 + rng.NextDouble() * 1.3;
                    Synth.Slide(b, start, 0.35, 900 + rng.Next(500), 1500 + rng.Next(700), 0.12f, sine: true);
                }
                break;
            case "Firework":
                b = Buf(2.2);
                Synth.Slide(b, 0, 0.55, 700, 2200, 0.18f, sine: true);
                // The burst begins at 0.58 s, just after the whistle ends at 0.55 s, and the
                // crackles are scattered from 0.7 to 2.0 s.
                Synth.Kick(b, 0.58, 55, 0.9f, 0.5);
                Synth.Noise(b, rng, 0.58, 0.6, 0.5f, high: false, decay: 6);
                for (var k = 0; k < 60; k++) Synth.Click(b, 0.7 + rng.NextDouble() * 1.3, 0.25f * (float)rng.NextDouble(), rng);
                break;
            case "HeartBounce":
                b = Buf(0.5);
                for (var i = 0; i < b.Length; i++)
                {
                    var t = (double)i / Rate;
                    // The base rises from 220 to 600 along a quarter sine in 0.12 s; an 18 Hz
                    // wobble of up to 40 Hz rides on it and dies away.
                    var f = 220 + 380 * Math.Sin(Math.Min(t / 0.12, 1) * Math.PI / 2) + 40 * Math.Sin(2 * Math.PI * 18 * t) * Math.Exp(-t * 6);
                    b[i] += (float)(Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * 7) * 0.8);
                }
                break;
            case "HeartHammer":
                b = Buf(0.9);
                Synth.Kick(b, 0, 70, 1f, 0.35);
                Synth.Noise(b, rng, 0, 0.08, 0.4f, high: false, decay: 40);
                Synth.Bell(b, 0.03, 1046.5, 0.85, 0.5f);
                break;
            case "NewConcept":
                b = Buf(1.6);
                Synth.Brass(b, 0.0, 0.22, new[] { 60, 64, 67 }, 0.3f);
                Synth.Brass(b, 0.24, 0.22, new[] { 60, 65, 69 }, 0.3f);
                Synth.Brass(b, 0.48, 1.0, new[] { 60, 64, 67, 72 }, 0.35f);
                Synth.Noise(b, rng, 0.48, 1.0, 0.1f, high: true, decay: 3);
                break;
            // A name without a case of its own also lands here and gets this sound.
            default: // TakeTheCrown
                b = Buf(2.0);
                var notes = new[] { 72, 76, 79, 84, 88, 91, 96 };
                for (var k = 0; k < notes.Length; k++) Synth.Bell(b, k * 0.07, Synth.Midi(notes[k]), 0.9, 0.3f);
                Synth.Brass(b, 0.5, 1.3, new[] { 60, 67, 72, 76 }, 0.3f);
                Synth.Noise(b, rng, 0.5, 1.4, 0.12f, high: true, decay: 2);
                break;
        }
        // The final scaling sets the peak to 0.85, so the amplitudes above matter only relative to
        // each other within one effect. Doubling them all changes nothing.
        return Normalize(b, 0.85f);
    }

    private static float[] Buf(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// Works in place and returns the same array. A buffer peaking at 0.5 with a target of 0.85 is
    /// multiplied by 1.7.
    /// </summary>
    public static float[] Normalize(float[] b, float peak)
    {
        // The tiny floor avoids dividing by zero, so a silent buffer stays silent.
        var max = 1e-6f;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        var g = peak / max;
        for (var i = 0; i < b.Length; i++) b[i] *= g;
        // short fades keep clicks off both ends
        var fade = Math.Min(64, b.Length / 4);
        // Both ends ramp linearly over up to 64 samples, about 3 ms, with the outermost samples
        // set to 0. The quarter-length limit keeps the two ramps from overlapping in a short
        // buffer, and an empty one skips the loop.
        for (var i = 0; i < fade; i++) { b[i] *= (float)i / fade; b[^(i + 1)] *= (float)i / fade; }
        return b;
    }
}

/// <summary>Instruments shared by the effects and the music; each adds into a buffer, wrapping if asked.</summary>
internal static class Synth
{
    private const int Rate = AudioGen.Rate;

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: 12 steps double the frequency, so 81 is 880 Hz
    /// and 72 about 523 Hz.
    /// </summary>
    public static double Midi(double n) => 440 * Math.Pow(2, (n - 69) / 12);

    /// <summary>
    /// Adds rather than assigns, which is what lets instruments overlap. With wrap, a tail past the
    /// end continues at the start, as a seamless loop needs: index 1010 in a 1000-sample buffer
    /// lands on 10. Without it, samples past the end are dropped. The index must not be negative.
    /// </summary>
    private static void Put(float[] b, long i, float v, bool wrap)
    {
        if (wrap) b[(int)(i % b.Length)] += v;
        else if (i < b.Length) b[i] += v;
    }

    public static void Bell(float[] b, double start, double f, double length, float amp, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // The attack takes 2.5 ms, long enough to avoid a click but still heard as a strike.
            var env = Math.Exp(-t * 5.5) * Math.Min(1, t * 400);
            // The overtones at 2.76 and 5.4 times the base are not whole multiples, which gives
            // the metallic colour; they fade faster than the base, so the ring grows purer.
            var v = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t * 8) + 0.18 * Math.Sin(2 * Math.PI * f * 5.4 * t) * Math.Exp(-t * 14);
            Put(b, s0 + i, (float)(v * env * amp), wrap);
        }
    }

    public static void Pluck(float[] b, double start, double f, double length, float amp, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var env = Math.Exp(-t * 7) * Math.Min(1, t * 300) * Release(i, n);
            // Tri takes its phase in cycles, not radians, so this adds a triangle one octave above
            // the sine.
            var v = Math.Sin(2 * Math.PI * f * t) * 0.7 + 0.3 * Tri(f * 2 * t);
            Put(b, s0 + i, (float)(v * env * amp), wrap);
        }
    }

    public static void Lead(float[] b, double start, double f, double length, float amp, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // Vibrato of 0.4% at 5.5 Hz, faded in over the first third of a second so that short
            // notes stay nearly steady.
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3);
            // The level settles from full towards 75% and holds there until Release closes the
            // note.
            var env = Math.Min(1, t * 60) * (0.75 + 0.25 * Math.Exp(-t * 6)) * Release(i, n);
            var ph = f * vib * t;
            var v = 0.6 * Tri(ph) + 0.3 * Math.Sin(2 * Math.PI * ph) + 0.1 * Math.Sin(4 * Math.PI * ph);
            Put(b, s0 + i, (float)(v * env * amp), wrap);
        }
    }

    public static void Pad(float[] b, double start, double length, int[] notes, float amp, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        foreach (var note in notes)
        {
            // The two voices, 0.3% above and below the note, drift against each other; at middle C
            // they beat about 1.6 times a second.
            var f = Midi(note);
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / Rate;
                var env = Math.Min(1, t * 6) * Release(i, n, 0.25);
                // two detuned soft voices: warm, never buzzy
                var v = Math.Sin(2 * Math.PI * f * 1.003 * t) + Math.Sin(2 * Math.PI * f * 0.997 * t) + 0.25 * Math.Sin(2 * Math.PI * f * 2 * t);
                // Dividing by the note count keeps a large chord about as loud as a small one.
                Put(b, s0 + i, (float)(v * env * amp / notes.Length), wrap);
            }
        }
    }

    public static void Bass(float[] b, double start, double f, double length, float amp, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var env = Math.Min(1, t * 200) * Math.Exp(-t * 2.5) * Release(i, n);
            var v = Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(4 * Math.PI * f * t);
            Put(b, s0 + i, (float)(v * env * amp), wrap);
        }
    }

    public static void Brass(float[] b, double start, double length, int[] notes, float amp)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        foreach (var note in notes)
        {
            var f = Midi(note);
            for (var i = 0; i < n; i++)
            {
                var t = (double)i / Rate;
                var env = Math.Min(1, t * 30) * Release(i, n, 0.2);
                double v = 0;
                // Six harmonics at 1/h, softened further with height: the first has weight 0.78,
                // the sixth about 0.04.
                for (var h = 1; h <= 6; h++) v += Math.Sin(2 * Math.PI * f * h * t) / h * Math.Exp(-h * 0.25);
                Put(b, s0 + i, (float)(v * env * amp / notes.Length * 1.6), false);
            }
        }
    }

    public static void Slide(float[] b, double start, double length, double f0, double f1, float amp, bool sine = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var k = (double)i / n;
            var f = f0 + (f1 - f0) * k;
            // The phase is accumulated in cycles because the frequency changes at each sample;
            // summing the steps keeps the wave continuous.
            ph += f / Rate;
            // k is the fraction of the slide, not seconds, so the fades scale with its length: a
            // 0.5 s slide fades in over 25 ms and out over 62.5 ms.
            var env = Math.Min(1, k * 20) * Math.Min(1, (1 - k) * 8);
            double v;
            if (sine) v = Math.Sin(2 * Math.PI * ph);
            else { v = 0; for (var h = 1; h <= 5; h++) v += Math.Sin(2 * Math.PI * ph * h) / h; }
            Put(b, s0 + i, (float)(v * env * amp), false);
        }
    }

    public static void Kick(float[] b, double start, double f, float amp, double length, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            // The pitch starts at 3.5 times f and drops quickly to f, which makes the thump: with
            // f at 55 it falls from 192.5 Hz to about 59 Hz within 0.1 s.
            ph += (f + f * 2.5 * Math.Exp(-t * 35)) / Rate;
            Put(b, s0 + i, (float)(Math.Sin(2 * Math.PI * ph) * Math.Exp(-t * 9) * amp), wrap);
        }
    }

    public static void Noise(float[] b, Random rng, double start, double length, float amp, bool high, double decay, bool swell = false, bool wrap = false)
    {
        var s0 = (long)(start * Rate);
        var n = (int)(length * Rate);
        double lp = 0, prev = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var w = rng.NextDouble() * 2 - 1;
            // A simple low-pass: the value moves a quarter of the way to each new random sample,
            // which dulls the noise. The high variant takes the difference between neighbouring
            // samples instead, which removes the lows.
            lp += (w - lp) * 0.25;
            var v = high ? w - prev : lp;
            prev = w;
            // A decay of zero or less means a constant level.
            var env = decay > 0 ? Math.Exp(-t * decay) : 1;
            if (swell) env *= Math.Sin(Math.PI * Math.Min(1, t / length));
            env *= Math.Min(1, t * 500) * Release(i, n, 0.01);
            Put(b, s0 + i, (float)(v * env * amp), wrap);
        }
    }

    public static void Click(float[] b, double start, float amp, Random rng)
    {
        var s0 = (long)(start * Rate);
        // Sixty samples last under 3 ms and have decayed to about 0.3% by the end, so no release
        // is needed.
        for (var i = 0; i < 60; i++) Put(b, s0 + i, (float)((rng.NextDouble() * 2 - 1) * Math.Exp(-i / 10.0) * amp), false);
    }

    /// <summary>
    /// Triangle wave over a phase in cycles, using only its fractional part: 0 gives 1, 0.25 gives
    /// 0 and 0.5 gives -1.
    /// </summary>
    private static double Tri(double phase)
    {
        var x = phase - Math.Floor(phase);
        return 4 * Math.Abs(x - 0.5) - 1;
    }

    /// <summary>
    /// Gain for sample i of n: 1 until the last stretch, then a straight line towards 0, so a note
    /// doesn't stop with a click. By default the stretch is 661 samples; in a note of 2205, sample
    /// 2000 gets 205/661, about 0.31. A note shorter than the stretch starts below full level.
    /// </summary>
    private static double Release(int i, int n, double seconds = 0.03)
    {
        var r = (int)(seconds * Rate);
        return i > n - r ? Math.Max(0, (double)(n - i) / r) : 1;
    }
}

/// <summary>
/// Writes mono 16-bit PCM at AudioGen.Rate and reads 16-bit PCM at whatever rate the header gives,
/// returning that rate so the caller can resample.
/// </summary>
internal static class Wav
{
    public static byte[] Encode(float[] samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var dataLen = samples.Length * 2;
        // The RIFF size counts what follows it: 36 bytes of headers plus the data. One second is
        // 44100 data bytes, so 44136 is written.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + dataLen); w.Write("WAVE"u8.ToArray());
        // In order: chunk size, PCM, one channel, sample rate, bytes per second, bytes per frame,
        // bits per sample. These depend on each other, so a change of channels or depth must touch
        // them all, and dataLen too.
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(AudioGen.Rate); w.Write(AudioGen.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(dataLen);
        // Clamping before the cast makes an overshoot flatten instead of wrapping to the opposite
        // sign: 1.2 becomes 32767.
        foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads 16-bit PCM (any channel count, first channel kept).</summary>
    public static (float[] Samples, int Rate) Decode(byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("not a WAVE file");
        int channels = 1, rate = 22050, bits = 16;
        // A chunk header takes 8 bytes, so a shorter remainder ends the search.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            var len = r.ReadInt32();
            if (id == "fmt ")
            {
                r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                // Skips any extension after the 16 bytes just read; a format chunk of 18 leaves 2
                // to pass over.
                r.BaseStream.Position += len - 16;
            }
            else if (id == "data")
            {
                if (bits != 16) throw new InvalidDataException("only 16-bit PCM is read");
                // espeak-ng streams to a file and may leave the length unset
                var avail = (int)(r.BaseStream.Length - r.BaseStream.Position);
                // A length that is zero, negative when read as signed, or larger than the rest of
                // the file is replaced by what is left.
                if (len <= 0 || len > avail) len = avail;
                // Counts frames, not single values: 8 bytes of stereo make 2 frames.
                var n = len / 2 / channels;
                var s = new float[n];
                for (var i = 0; i < n; i++)
                {
                    // Dividing by 32768 maps the samples into -1 up to just under 1, so 16384
                    // becomes 0.5.
                    s[i] = r.ReadInt16() / 32768f;
                    for (var c = 1; c < channels; c++) r.ReadInt16();
                }
                return (s, rate);
            }
            else r.BaseStream.Position += len + (len & 1);
        }
        throw new InvalidDataException("no data chunk");
    }
}
