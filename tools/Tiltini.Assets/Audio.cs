/*
 * Builds sounds as arrays of float samples, levels them and saves them as WAV files. WriteAll
 * drives it: a job's make function returns a buffer, Finish rescales that buffer in place, and
 * WriteWav converts it to 16-bit. Music shows how a sound is put together: Tone adds oscillator
 * notes, NoiseBuf and the filters supply drum sources for Mix to place, and Reverb comes last.
 * Levels inside a generator are only relative, because Finish sets the final loudness. Functions
 * of time passed to the helpers take seconds, counted from the start of the note or source, not of
 * the buffer.
 */
namespace Tiltini.Assets;

/// <summary>Synthesises the game's sounds: 44.1 kHz mono 16-bit, faded ends, loudness evened out.</summary>
public static partial class Audio
{
    /// <summary>
    /// Turns seconds into sample counts and also goes into the WAV header, so the two agree if it
    /// changes. Reverb's delays are plain sample counts, so their length in seconds would shift
    /// with it.
    /// </summary>
    public const int Rate = 44100;
    private const float Tau = MathF.PI * 2;

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        // The name becomes the file name, and target is the RMS level that Finish aims for. Names
        // repeats these names by hand, so an entry added here has to be added there too.
        var jobs = new (string name, Func<float[]> make, float target)[]
        {
            ("music_loop", Music, 0.11f),
            ("done_drink", DoneDrink, 0.16f),
            ("drink", Gulp, 0.16f),
            ("drop_topping", Plop, 0.16f),
            ("fill_drink", Fill, 0.13f),
            ("pour_loop", PourLoop, 0.08f),
            ("knife_throw", Whoosh, 0.15f),
            ("knife_idle", Ting, 0.1f),
            ("knife_hit_wood", Thunk, 0.18f),
            ("cut", Cut, 0.16f),
            ("bomb", Bomb, 0.2f),
            ("coin", Coin, 0.15f),
            ("time_warning", TimeWarning, 0.13f),
            ("celebrate", Fanfare, 0.16f),
            ("new_weapon", Sparkle, 0.14f),
            ("button_click", Click, 0.14f),
            ("popup_open", PopupOpen, 0.14f),
            ("unlock", Unlock, 0.15f),
            ("lose", Lose, 0.15f),
            ("wow_1", () => Wow(0), 0.16f),
            ("wow_2", () => Wow(1), 0.16f),
            ("wow_3", () => Wow(2), 0.16f),
            ("blender_mix", Blender, 0.15f),
            ("shutter", Shutter, 0.15f),
        };
        // Jobs run at the same time, so a make function must return a buffer of its own and must
        // not write to shared state. The call returns only when the jobs have ended, and a failure
        // in one comes out as an AggregateException.
        Parallel.ForEach(jobs, j =>
        {
            var s = j.make();
            // Loops are recognised by name. A new looping sound must be listed here, or Finish
            // will fade its ends and leave a dip at the seam.
            bool loop = j.name is "music_loop" or "pour_loop";
            Finish(s, j.target, loop);
            WriteWav(System.IO.Path.Combine(dir, j.name + ".wav"), s);
        });
    }

    public static IEnumerable<string> Names =>
    [
        "music_loop", "done_drink", "drink", "drop_topping", "fill_drink", "pour_loop", "knife_throw", "knife_idle", "knife_hit_wood",
        "cut", "bomb", "coin", "time_warning", "celebrate", "new_weapon", "button_click", "popup_open", "unlock", "lose",
        "wow_1", "wow_2", "wow_3", "blender_mix", "shutter",
    ];

    // ---- helpers ----

    private static float[] Buf(float sec) => new float[(int)(sec * Rate)];
    /// <summary>
    /// Equal temperament from A4: 69 gives 440 Hz, 12 more doubles it, and 60 gives about 261.6 Hz.
    /// Fractional notes work too.
    /// </summary>
    private static float Midi(float n) => 440f * MathF.Pow(2, (n - 69) / 12f);

    /// <summary>Adds a tone whose frequency and amplitude follow functions of time; phase is integrated so sweeps stay smooth.</summary>
    private static void Tone(float[] b, float start, float dur, Func<float, float> freq, Func<float, float> amp, Func<float, float>? wave = null, bool wrap = false)
    {
        // A wave function receives the phase in radians and must repeat every 2π, because the
        // phase is wrapped below.
        wave ??= MathF.Sin;
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int idx = s0 + i;
            // With wrap, a note that runs past the end continues at the start of the buffer, which
            // is how loop tails join up. Without it, the rest is dropped.
            if (wrap) idx %= b.Length;
            else if (idx >= b.Length) break;
            // Samples before the buffer's start are skipped without advancing the phase, while t
            // keeps counting. Such a note enters partway through its envelope but at phase zero.
            if (idx < 0) continue;
            // A 6 ms release at the end of every note, so cutting a tail never clicks.
            float rel = Math.Min(1f, (n - i) / (0.006f * Rate));
            b[idx] += wave((float)ph) * amp(t) * rel;
            // The phase moves on by the current frequency after the sample is written, so a
            // changing pitch never makes the waveform jump.
            ph += Tau * freq(t) / Rate;
            // Drops 1000 whole turns at a time, about every 2.3 s at 440 Hz, so the phase stays
            // small enough to keep its precision when cast to float.
            if (ph > Tau * 1000) ph -= Tau * 1000;
        }
    }

    /// <summary>
    /// Linear rise to 1 over a seconds, then exponential decay with time constant d: at t = a + d
    /// the level is about 0.37. With a = 0 the first branch is not taken for t = 0, so nothing is
    /// divided by zero.
    /// </summary>
    private static float Env(float t, float a, float d) => t < a ? t / a : MathF.Exp(-(t - a) / d);

    /// <summary>
    /// The arcsine folds the sine back into straight lines between -π/2 and π/2, and the factor
    /// scales them to ±1.
    /// </summary>
    private static float Tri(float ph) => 2 / MathF.PI * MathF.Asin(MathF.Sin(ph));

    /// <summary>A few odd harmonics: a soft square that does not alias.</summary>
    private static float SoftSquare(float ph) => MathF.Sin(ph) + MathF.Sin(3 * ph) / 3 * 0.7f + MathF.Sin(5 * ph) / 5 * 0.4f;

    /// <summary>
    /// The weights add up to 2.13, so the wave can go beyond ±1. Allow for that when choosing an
    /// amplitude next to a plain sine.
    /// </summary>
    private static float Brass(float ph) => MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.33f * MathF.Sin(3 * ph) + 0.2f * MathF.Sin(4 * ph) + 0.1f * MathF.Sin(5 * ph);

    /// <summary>
    /// Makes its own generator from the seed, so parallel jobs do not share one.
    /// </summary>
    private static float[] NoiseBuf(int n, ulong seed)
    {
        var r = new Rng(seed);
        var o = new float[n];
        for (int i = 0; i < n; i++) o[i] = r.Next() * 2 - 1;
        return o;
    }

    /// <summary>Band-pass (RBJ biquad) with a centre frequency that may move over time.</summary>
    private static float[] BandPass(float[] x, Func<float, float> fc, float q)
    {
        var y = new float[x.Length];
        float x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // The upper limit, 19845 Hz, keeps w0 below π. The sine and alpha then stay positive
            // for a positive q, which keeps the filter stable however far fc sweeps.
            float w0 = Tau * Math.Clamp(fc(i / (float)Rate), 20, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w0) / (2 * q), cs = MathF.Cos(w0), a0 = 1 + alpha;
            // The middle input coefficient of this band-pass is zero, hence no x1 term below. The
            // gain at the centre frequency is 1, and a larger q narrows the band.
            float b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * cs / a0, a2 = (1 - alpha) / a0;
            float v = b0 * x[i] + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = v;
            y[i] = v;
        }
        return y;
    }

    private static float[] LowPass(float[] x, Func<float, float> fc)
    {
        var y = new float[x.Length];
        float s = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // One-pole smoothing: a is the share of the gap to the input closed per sample. At
            // 7000 Hz it is about 0.63; at 0 Hz it is 0 and the output holds still.
            float a = 1 - MathF.Exp(-Tau * fc(i / (float)Rate) / Rate);
            s += (x[i] - s) * a;
            y[i] = s;
        }
        return y;
    }

    /// <summary>
    /// Subtracts the low-passed signal from the input, so what remains is the part above the
    /// cutoff, with the same gentle slope as LowPass.
    /// </summary>
    private static float[] HighPass(float[] x, float fc)
    {
        var lp = LowPass(x, _ => fc);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] - lp[i];
        return y;
    }

    /// <summary>
    /// Adds src to dst from start, which must not be negative, as there is no lower bound check
    /// like the one in Tone. The env function gets seconds since the start of src; without one the
    /// level is constant.
    /// </summary>
    private static void Mix(float[] dst, float[] src, float start, float gain, Func<float, float>? env = null, bool wrap = false)
    {
        int s0 = (int)(start * Rate);
        for (int i = 0; i < src.Length; i++)
        {
            int idx = s0 + i;
            if (wrap) idx %= dst.Length;
            else if (idx >= dst.Length) break;
            float rel = Math.Min(1f, (src.Length - i) / (0.006f * Rate));
            dst[idx] += src[i] * gain * rel * (env?.Invoke(i / (float)Rate) ?? 1);
        }
    }

    /// <summary>Small Schroeder reverb; with loop set it runs over two periods so the tail wraps seamlessly.</summary>
    private static float[] Reverb(float[] x, float wet, float room = 0.78f, bool loop = false)
    {
        int n = x.Length;
        // For a loop the input is played twice. The first pass fills the delay lines, and the
        // second, the one returned, begins with the tail of the end already sounding. Otherwise
        // the tail is cut at the buffer's length.
        int total = loop ? n * 2 : n;
        var input = new float[total];
        for (int i = 0; i < total; i++) input[i] = x[i % n];
        int[] combs = [1557, 1617, 1491, 1422];
        int[] alls = [225, 556];
        var outp = new float[total];
        foreach (int d in combs)
        {
            var line = new float[d];
            int p = 0;
            float lp = 0;
            for (int i = 0; i < total; i++)
            {
                float o = line[p];
                // Smoothing inside the feedback path makes high frequencies die away sooner than
                // low ones.
                lp = o * 0.7f + lp * 0.3f;
                // room is the feedback gain and has to stay below 1, or the echoes would grow
                // instead of fading.
                line[p] = input[i] + lp * room;
                outp[i] += o * 0.25f;
                p = (p + 1) % d;
            }
        }
        // These run in series and in place, the second reading what the first wrote, and smear the
        // comb echoes into a denser tail.
        foreach (int d in alls)
        {
            var line = new float[d];
            int p = 0;
            for (int i = 0; i < total; i++)
            {
                float bufOut = line[p];
                float v = -outp[i] + bufOut;
                line[p] = outp[i] + bufOut * 0.5f;
                outp[i] = v;
                p = (p + 1) % d;
            }
        }
        var y = new float[n];
        int off = loop ? n : 0;
        for (int i = 0; i < n; i++) y[i] = x[i] + outp[i + off] * wet;
        return y;
    }

    /// <summary>
    /// Divides by len even if the window runs past the end, so missing samples count as silence.
    /// </summary>
    private static float Rms(float[] s, int from, int len)
    {
        double sum = 0;
        for (int i = from; i < from + len && i < s.Length; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, len));
    }

    /// <summary>Removes DC, fades both ends (not loops), and scales so the loudest 200 ms sits at the target RMS without exceeding the peak ceiling.</summary>
    private static void Finish(float[] s, float targetRms, bool loop)
    {
        // A NaN anywhere would silently turn the whole file into zeros after scaling.
        if (s.Any(v => !float.IsFinite(v))) throw new InvalidOperationException("sound contains a non-finite sample");
        // The offset has to go before the fades: subtracting it afterwards would move the faded
        // ends away from zero and bring back a click.
        double mean = s.Average(v => (double)v);
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        if (!loop)
        {
            // About 4 ms in and 30 ms out. The limits of a quarter and a third of the length keep
            // the two fades from overlapping in very short sounds.
            int fin = Math.Min(s.Length / 4, (int)(0.004f * Rate)), fout = Math.Min(s.Length / 3, (int)(0.03f * Rate));
            for (int i = 0; i < fin; i++) s[i] *= i / (float)fin;
            for (int i = 0; i < fout; i++) s[s.Length - 1 - i] *= i / (float)fout;
        }
        // Windows of 8820 samples, or the whole sound if shorter, advance by a quarter of their
        // length. The loudest one counts, so a long quiet tail does not make a sound come out too
        // loud.
        int win = Math.Min(s.Length, (int)(0.2f * Rate));
        float loud = 0;
        for (int i = 0; i + win <= s.Length; i += win / 4) loud = Math.Max(loud, Rms(s, i, win));
        float peak = s.Max(MathF.Abs);
        if (peak <= 0) return;
        // The smaller gain wins. With target 0.16, loudness 0.08 and peak 0.6, the target asks for
        // 2 but the ceiling allows about 1.48, so the sound ends near 0.12 RMS.
        float g = Math.Min(targetRms / Math.Max(loud, 1e-6f), 0.89f / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    private static void WriteWav(string file, float[] s)
    {
        using var fs = File.Create(file);
        using var w = new BinaryWriter(fs);
        int bytes = s.Length * 2;
        // The RIFF size leaves out its own first 8 bytes of the 44-byte header: one second is
        // 88200 data bytes, written as 88236.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // The casts set the field widths, two bytes for short and four for int, so they must stay.
        // In order: chunk size, PCM, one channel, sample rate, bytes per second, bytes per frame,
        // bits.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamped while still an int, since casting an out-of-range value to short would wrap it
        // to the opposite sign.
        foreach (var v in s) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767), -32768, 32767));
    }

    // ---- music: 12 bars at 120 bpm in C major, 24 s, every tail wraps into the start ----

    private static float[] Music()
    {
        const float beat = 0.5f, bar = 2f;
        var b = Buf(12 * bar);
        // Each chord is listed as root, third, fifth. The bass below relies on that order when it
        // takes ch[0] and ch[2].
        int[][] chords =
        [
            [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
            [60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62],
            [53, 57, 60], [55, 59, 62], [52, 55, 59], [55, 59, 62],
        ];
        // Melody: (bar, eighth, midi, eighths long).
        (int bar, int at, int n, int len)[] mel =
        [
            (0, 0, 76, 2), (0, 2, 79, 2), (0, 4, 81, 1), (0, 5, 79, 1), (0, 6, 76, 2),
            (1, 0, 72, 2), (1, 2, 76, 1), (1, 3, 74, 1), (1, 4, 72, 2), (1, 6, 69, 2),
            (2, 0, 69, 1), (2, 1, 72, 1), (2, 2, 77, 2), (2, 4, 76, 1), (2, 5, 74, 1), (2, 6, 72, 2),
            (3, 0, 74, 2), (3, 2, 71, 2), (3, 4, 67, 2), (3, 7, 74, 1),
            (4, 0, 76, 1), (4, 1, 79, 1), (4, 2, 84, 2), (4, 4, 83, 1), (4, 5, 79, 1), (4, 6, 76, 2),
            (5, 0, 81, 2), (5, 2, 79, 1), (5, 3, 76, 1), (5, 4, 72, 2), (5, 6, 74, 1), (5, 7, 76, 1),
            (6, 0, 77, 2), (6, 2, 81, 2), (6, 4, 79, 1), (6, 5, 77, 1), (6, 6, 76, 1), (6, 7, 74, 1),
            (7, 0, 74, 3), (7, 4, 79, 2), (7, 6, 71, 2),
            (8, 0, 72, 1), (8, 1, 77, 1), (8, 2, 81, 2), (8, 4, 79, 2), (8, 6, 77, 2),
            (9, 0, 74, 1), (9, 1, 79, 1), (9, 2, 83, 2), (9, 4, 81, 2), (9, 6, 79, 2),
            (10, 0, 76, 2), (10, 2, 79, 1), (10, 3, 83, 1), (10, 4, 79, 2), (10, 6, 76, 2),
            (11, 0, 74, 2), (11, 2, 71, 1), (11, 3, 74, 1), (11, 4, 79, 3),
        ];
        var lead = new float[b.Length];
        foreach (var (br, at, n, len) in mel)
        {
            // An eighth lasts 0.25 s, and 0.6 s is added for ringing. The last melody note starts
            // at 23 s and lasts 1.35 s, so 0.35 s of it wraps into the start.
            float t0 = br * bar + at * beat / 2, f = Midi(n), dur = len * beat / 2 + 0.6f;
            Tone(lead, t0, dur, _ => f, t => 0.22f * Env(t, 0.004f, 0.32f), wrap: true);
            Tone(lead, t0, dur, _ => f * 4.0f, t => 0.05f * Env(t, 0.002f, 0.05f), wrap: true);
            Tone(lead, t0, dur, _ => f * 2.0f, t => 0.05f * Env(t, 0.003f, 0.18f), wrap: true);
        }
        var chordsBus = new float[b.Length];
        for (int i = 0; i < 12; i++)
        {
            var ch = chords[i];
            float t0 = i * bar;
            // Warm pad: detuned pairs with a slow swell that overlaps the next bar.
            foreach (int n in ch)
            {
                float f = Midi(n);
                foreach (float det in new[] { -0.18f, 0.18f })
                {
                    float fd = f * MathF.Pow(2, det / 12f);
                    // Rises over 0.35 s, holds to the end of the bar, then falls to zero over the
                    // extra 0.5 s while the next chord swells.
                    Tone(chordsBus, t0, bar + 0.5f, _ => fd, t => 0.035f * MathF.Min(1, t / 0.35f) * (t < bar ? 1 : MathF.Max(0, 1 - (t - bar) / 0.5f)), Tri, wrap: true);
                }
            }
            // Arpeggio of soft bells on the eighths.
            int[] pat = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int k = 0; k < 8; k++)
            {
                // Bells sit an octave above the chord, and the third and seventh eighths another
                // octave up: in the first bar that is 67 + 24 = 91.
                float f = Midi(ch[pat[k]] + 12 + (k == 2 || k == 6 ? 12 : 0));
                float acc = k % 2 == 0 ? 1f : 0.7f;
                Tone(chordsBus, t0 + k * beat / 2, 0.6f, _ => f, t => 0.045f * acc * Env(t, 0.003f, 0.16f), wrap: true);
            }
            // Bass: root on 1 and 3, fifth on the "and" of 4.
            float fr = Midi(ch[0] - 24);
            float f5 = Midi(ch[2] - 24);
            // Offsets and lengths are in seconds, not beats, so 1 is beat three and 1.75 the last
            // eighth of the bar.
            foreach (var (at, f, l) in new[] { (0f, fr, 0.9f), (1f, fr, 0.45f), (1.5f, fr, 0.3f), (1.75f, f5, 0.25f) })
                Tone(chordsBus, t0 + at, l + 0.1f, _ => f, t => 0.2f * MathF.Min(1, t / 0.01f) * MathF.Exp(-t / 0.5f) * (t < l ? 1 : MathF.Max(0, 1 - (t - l) / 0.1f)), ph => MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph), wrap: true);
        }
        var drums = new float[b.Length];
        // Hat and snare can share this quarter second of noise because the filters return new
        // arrays.
        var noise = NoiseBuf(Rate / 4, 77);
        var hat = HighPass(noise, 7000);
        var snare = BandPass(noise, _ => 1800, 0.8f);
        for (int i = 0; i < 24; i++)
        {
            float t0 = i * beat;
            // Even beats get a kick that drops quickly from 158 Hz towards 48 Hz, odd beats the
            // snare.
            if (i % 2 == 0) Tone(drums, t0, 0.3f, t => 48 + 110 * MathF.Exp(-t / 0.03f), t => 0.45f * Env(t, 0.002f, 0.12f), wrap: true);
            else Mix(drums, snare, t0, 0.22f, t => Env(t, 0.001f, 0.07f), true);
        }
        for (int i = 0; i < 48; i++)
            Mix(drums, hat, i * beat / 2, i % 2 == 1 ? 0.16f : 0.08f, t => Env(t, 0.001f, 0.025f), true);

        // The buses are summed before the reverb, so they share one room.
        for (int i = 0; i < b.Length; i++) b[i] = lead[i] + chordsBus[i] * 0.9f + drums[i] * 0.7f;
        return Reverb(b, 0.22f, 0.8f, loop: true);
    }
}
