namespace Tiltini.Assets;

/// <summary>Synthesises the game's sounds: 44.1 kHz mono 16-bit, faded ends, loudness evened out.</summary>
public static class Audio
{
    public const int Rate = 44100;
    private const float Tau = MathF.PI * 2;

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var jobs = new (string name, Func<float[]> make, float target)[]
        {
            ("music_loop", Music, 0.11f),
            ("done_drink", DoneDrink, 0.16f),
            ("drink", Gulp, 0.16f),
            ("drop_topping", Plop, 0.16f),
            ("fill_drink", Fill, 0.13f),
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
        };
        Parallel.ForEach(jobs, j =>
        {
            var s = j.make();
            bool loop = j.name == "music_loop";
            Finish(s, j.target, loop);
            WriteWav(System.IO.Path.Combine(dir, j.name + ".wav"), s);
        });
    }

    public static IEnumerable<string> Names =>
    [
        "music_loop", "done_drink", "drink", "drop_topping", "fill_drink", "knife_throw", "knife_idle", "knife_hit_wood",
        "cut", "bomb", "coin", "time_warning", "celebrate", "new_weapon", "button_click", "popup_open", "unlock", "lose",
        "wow_1", "wow_2", "wow_3", "blender_mix",
    ];

    // ---- helpers ----

    private static float[] Buf(float sec) => new float[(int)(sec * Rate)];
    private static float Midi(float n) => 440f * MathF.Pow(2, (n - 69) / 12f);

    /// <summary>Adds a tone whose frequency and amplitude follow functions of time; phase is integrated so sweeps stay smooth.</summary>
    private static void Tone(float[] b, float start, float dur, Func<float, float> freq, Func<float, float> amp, Func<float, float>? wave = null, bool wrap = false)
    {
        wave ??= MathF.Sin;
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int idx = s0 + i;
            if (wrap) idx %= b.Length;
            else if (idx >= b.Length) break;
            if (idx < 0) continue;
            // A 6 ms release at the end of every note, so cutting a tail never clicks.
            float rel = Math.Min(1f, (n - i) / (0.006f * Rate));
            b[idx] += wave((float)ph) * amp(t) * rel;
            ph += Tau * freq(t) / Rate;
            if (ph > Tau * 1000) ph -= Tau * 1000;
        }
    }

    private static float Env(float t, float a, float d) => t < a ? t / a : MathF.Exp(-(t - a) / d);

    private static float Tri(float ph) => 2 / MathF.PI * MathF.Asin(MathF.Sin(ph));

    /// <summary>A few odd harmonics: a soft square that does not alias.</summary>
    private static float SoftSquare(float ph) => MathF.Sin(ph) + MathF.Sin(3 * ph) / 3 * 0.7f + MathF.Sin(5 * ph) / 5 * 0.4f;

    private static float Brass(float ph) => MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.33f * MathF.Sin(3 * ph) + 0.2f * MathF.Sin(4 * ph) + 0.1f * MathF.Sin(5 * ph);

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
            float w0 = Tau * Math.Clamp(fc(i / (float)Rate), 20, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w0) / (2 * q), cs = MathF.Cos(w0), a0 = 1 + alpha;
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
            float a = 1 - MathF.Exp(-Tau * fc(i / (float)Rate) / Rate);
            s += (x[i] - s) * a;
            y[i] = s;
        }
        return y;
    }

    private static float[] HighPass(float[] x, float fc)
    {
        var lp = LowPass(x, _ => fc);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = x[i] - lp[i];
        return y;
    }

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
                lp = o * 0.7f + lp * 0.3f;
                line[p] = input[i] + lp * room;
                outp[i] += o * 0.25f;
                p = (p + 1) % d;
            }
        }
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
        double mean = s.Average(v => (double)v);
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        if (!loop)
        {
            int fin = Math.Min(s.Length / 4, (int)(0.004f * Rate)), fout = Math.Min(s.Length / 3, (int)(0.03f * Rate));
            for (int i = 0; i < fin; i++) s[i] *= i / (float)fin;
            for (int i = 0; i < fout; i++) s[s.Length - 1 - i] *= i / (float)fout;
        }
        int win = Math.Min(s.Length, (int)(0.2f * Rate));
        float loud = 0;
        for (int i = 0; i + win <= s.Length; i += win / 4) loud = Math.Max(loud, Rms(s, i, win));
        float peak = s.Max(MathF.Abs);
        if (peak <= 0) return;
        float g = Math.Min(targetRms / Math.Max(loud, 1e-6f), 0.89f / peak);
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    private static void WriteWav(string file, float[] s)
    {
        using var fs = File.Create(file);
        using var w = new BinaryWriter(fs);
        int bytes = s.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in s) w.Write((short)Math.Clamp((int)MathF.Round(v * 32767), -32768, 32767));
    }

    // ---- music: 12 bars at 120 bpm in C major, 24 s, every tail wraps into the start ----

    private static float[] Music()
    {
        const float beat = 0.5f, bar = 2f;
        var b = Buf(12 * bar);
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
                    Tone(chordsBus, t0, bar + 0.5f, _ => fd, t => 0.035f * MathF.Min(1, t / 0.35f) * (t < bar ? 1 : MathF.Max(0, 1 - (t - bar) / 0.5f)), Tri, wrap: true);
                }
            }
            // Arpeggio of soft bells on the eighths.
            int[] pat = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int k = 0; k < 8; k++)
            {
                float f = Midi(ch[pat[k]] + 12 + (k == 2 || k == 6 ? 12 : 0));
                float acc = k % 2 == 0 ? 1f : 0.7f;
                Tone(chordsBus, t0 + k * beat / 2, 0.6f, _ => f, t => 0.045f * acc * Env(t, 0.003f, 0.16f), wrap: true);
            }
            // Bass: root on 1 and 3, fifth on the "and" of 4.
            float fr = Midi(ch[0] - 24);
            float f5 = Midi(ch[2] - 24);
            foreach (var (at, f, l) in new[] { (0f, fr, 0.9f), (1f, fr, 0.45f), (1.5f, fr, 0.3f), (1.75f, f5, 0.25f) })
                Tone(chordsBus, t0 + at, l + 0.1f, _ => f, t => 0.2f * MathF.Min(1, t / 0.01f) * MathF.Exp(-t / 0.5f) * (t < l ? 1 : MathF.Max(0, 1 - (t - l) / 0.1f)), ph => MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph), wrap: true);
        }
        var drums = new float[b.Length];
        var noise = NoiseBuf(Rate / 4, 77);
        var hat = HighPass(noise, 7000);
        var snare = BandPass(noise, _ => 1800, 0.8f);
        for (int i = 0; i < 24; i++)
        {
            float t0 = i * beat;
            if (i % 2 == 0) Tone(drums, t0, 0.3f, t => 48 + 110 * MathF.Exp(-t / 0.03f), t => 0.45f * Env(t, 0.002f, 0.12f), wrap: true);
            else Mix(drums, snare, t0, 0.22f, t => Env(t, 0.001f, 0.07f), true);
        }
        for (int i = 0; i < 48; i++)
            Mix(drums, hat, i * beat / 2, i % 2 == 1 ? 0.16f : 0.08f, t => Env(t, 0.001f, 0.025f), true);

        for (int i = 0; i < b.Length; i++) b[i] = lead[i] + chordsBus[i] * 0.9f + drums[i] * 0.7f;
        return Reverb(b, 0.22f, 0.8f, loop: true);
    }

    // ---- effects ----

    private static float[] DoneDrink()
    {
        var b = Buf(1.4f);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Midi(notes[i]);
            Tone(b, i * 0.08f, 1.0f, _ => f, t => 0.3f * Env(t, 0.003f, 0.35f));
            Tone(b, i * 0.08f, 1.0f, _ => f * 3, t => 0.06f * Env(t, 0.002f, 0.12f));
        }
        Tone(b, 0.42f, 0.9f, _ => Midi(96), t => 0.08f * Env(t, 0.002f, 0.2f));
        return Reverb(b, 0.3f);
    }

    private static float[] Gulp()
    {
        var b = Buf(0.42f);
        Tone(b, 0.02f, 0.22f, t => 170 + 520 * t * t * 20, t => 0.6f * MathF.Sin(MathF.PI * Math.Min(1, t / 0.2f)) * MathF.Exp(-t / 0.15f));
        var n = BandPass(NoiseBuf(b.Length, 3), t => 400 + 900 * t, 3f);
        Mix(b, n, 0, 0.5f, t => t < 0.04f ? t / 0.04f : MathF.Exp(-(t - 0.04f) / 0.06f));
        Tone(b, 0.2f, 0.18f, t => 260 + 300 * t * 5, t => 0.25f * MathF.Sin(MathF.PI * Math.Min(1, t / 0.16f)));
        return b;
    }

    private static float[] Plop()
    {
        var b = Buf(0.4f);
        Tone(b, 0, 0.25f, t => 280 + 900 * (1 - MathF.Exp(-t / 0.03f)), t => 0.7f * Env(t, 0.002f, 0.06f));
        var n = BandPass(NoiseBuf(b.Length, 5), _ => 2500, 1.5f);
        Mix(b, n, 0.01f, 0.25f, t => Env(t, 0.002f, 0.03f));
        Tone(b, 0.05f, 0.3f, t => 900 + 400 * t, t => 0.12f * Env(t, 0.01f, 0.06f));
        return b;
    }

    private static float[] Fill()
    {
        var b = Buf(2.2f);
        var n = NoiseBuf(b.Length, 9);
        // Pouring: a resonance that rises as the glass fills, over a bed of soft hiss.
        var pour = BandPass(n, t => 500 + 700 * t / 2.2f, 4f);
        Mix(b, pour, 0, 0.9f, t => MathF.Min(1, t / 0.15f) * MathF.Min(1, (2.2f - t) / 0.4f) * (0.8f + 0.2f * MathF.Sin(t * 37)));
        var hiss = BandPass(n, _ => 5500, 0.7f);
        Mix(b, hiss, 0, 0.12f, t => MathF.Min(1, t / 0.3f) * MathF.Min(1, (2.2f - t) / 0.5f));
        // Fizz: many tiny bubble pops at random times.
        var r = new Rng(21);
        for (int i = 0; i < 90; i++)
        {
            float t0 = r.Range(0.1f, 2.0f), f = r.Range(1800, 4200), a = r.Range(0.02f, 0.06f);
            Tone(b, t0, 0.03f, t => f + 3000 * t, t => a * Env(t, 0.001f, 0.006f));
        }
        return b;
    }

    private static float[] Whoosh()
    {
        var b = Buf(0.42f);
        var n = NoiseBuf(b.Length, 11);
        var w = BandPass(n, t => 600 + 2600 * MathF.Sin(MathF.PI * Math.Min(1, t / 0.38f)), 1.6f);
        Mix(b, w, 0, 1f, t => MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * Math.Min(1, t / 0.4f))), 1.5f));
        return b;
    }

    private static float[] Ting()
    {
        var b = Buf(0.9f);
        float[] partials = [2093, 5370, 8120, 11200];
        float[] amps = [0.5f, 0.22f, 0.12f, 0.05f];
        for (int i = 0; i < partials.Length; i++)
        {
            float f = partials[i], a = amps[i], d = 0.45f / (i + 1);
            Tone(b, 0, 0.9f, t => f * (1 + 0.002f * MathF.Sin(t * 30)), t => a * Env(t, 0.002f, d));
        }
        return b;
    }

    private static float[] Thunk()
    {
        var b = Buf(0.35f);
        Tone(b, 0, 0.3f, t => 90 + 140 * MathF.Exp(-t / 0.02f), t => 0.8f * Env(t, 0.001f, 0.07f));
        Tone(b, 0, 0.15f, _ => 620, t => 0.25f * Env(t, 0.001f, 0.025f));
        var n = LowPass(NoiseBuf(b.Length, 13), _ => 1800);
        Mix(b, n, 0, 0.9f, t => Env(t, 0.001f, 0.02f));
        return b;
    }

    private static float[] Cut()
    {
        var b = Buf(0.45f);
        var n = NoiseBuf(b.Length, 15);
        var swish = BandPass(n, t => 5000 - 2500 * t, 1.2f);
        Mix(b, swish, 0, 0.8f, t => Env(t, 0.005f, 0.05f));
        // The juicy part: a wet squelch of band-passed noise wobbling in pitch.
        var wet = BandPass(n, t => 900 + 500 * MathF.Sin(t * 70), 3f);
        Mix(b, wet, 0.03f, 1.0f, t => Env(t, 0.01f, 0.1f));
        var r = new Rng(16);
        for (int i = 0; i < 14; i++)
        {
            float t0 = r.Range(0.05f, 0.3f), f = r.Range(900, 2600);
            Tone(b, t0, 0.04f, t => f - 6000 * t, t => 0.06f * Env(t, 0.001f, 0.01f));
        }
        return b;
    }

    private static float[] Bomb()
    {
        var b = Buf(1.5f);
        var n = NoiseBuf(b.Length, 17);
        var rumble = LowPass(n, t => 2500 * MathF.Exp(-t / 0.25f) + 150);
        Mix(b, rumble, 0, 2.2f, t => Env(t, 0.003f, 0.35f));
        Tone(b, 0, 1.2f, t => 30 + 90 * MathF.Exp(-t / 0.12f), t => 0.8f * Env(t, 0.002f, 0.3f));
        var crack = HighPass(n, 3000);
        Mix(b, crack, 0, 0.5f, t => Env(t, 0.001f, 0.03f));
        return Reverb(b, 0.25f, 0.8f);
    }

    private static float[] Coin()
    {
        var b = Buf(0.55f);
        Tone(b, 0, 0.09f, _ => Midi(83), t => 0.3f * Env(t, 0.002f, 0.2f), SoftSquare);
        Tone(b, 0.08f, 0.47f, _ => Midi(88), t => 0.3f * Env(t, 0.002f, 0.14f), SoftSquare);
        Tone(b, 0.08f, 0.47f, _ => Midi(100), t => 0.05f * Env(t, 0.002f, 0.08f));
        return Reverb(b, 0.15f);
    }

    /// <summary>Ten seconds of tick-tock for the last seconds of the level timer, with beeps over the final three.</summary>
    private static float[] TimeWarning()
    {
        var b = Buf(10f);
        var n = NoiseBuf(Rate / 10, 19);
        var tick = BandPass(n, _ => 3200, 4f);
        var tock = BandPass(n, _ => 1900, 4f);
        for (int s = 0; s < 10; s++)
        {
            Mix(b, tick, s, 0.7f, t => Env(t, 0.0008f, 0.012f));
            Tone(b, s, 0.06f, _ => 2400, t => 0.12f * Env(t, 0.001f, 0.012f));
            Mix(b, tock, s + 0.5f, 0.7f, t => Env(t, 0.0008f, 0.014f));
            Tone(b, s + 0.5f, 0.06f, _ => 1500, t => 0.12f * Env(t, 0.001f, 0.014f));
            if (s >= 7)
                Tone(b, s + 0.02f, 0.22f, _ => 1320, t => 0.16f * MathF.Min(1, t / 0.005f) * MathF.Min(1, (0.2f - t) / 0.02f) * (t < 0.2f ? 1 : 0), SoftSquare);
        }
        return b;
    }

    private static float[] Fanfare()
    {
        var b = Buf(2.4f);
        (float at, int n, float len)[] notes = [(0, 67, 0.14f), (0.15f, 72, 0.14f), (0.3f, 76, 0.14f), (0.45f, 79, 0.3f), (0.8f, 76, 0.14f), (0.95f, 79, 1.2f)];
        foreach (var (at, n, len) in notes)
        {
            float f = Midi(n);
            foreach (float d in new[] { 0f, 12f })
            {
                float fd = f * MathF.Pow(2, d / 12);
                float g = d == 0 ? 0.18f : 0.05f;
                Tone(b, at, len + 0.25f, t => fd * (1 + 0.006f * MathF.Sin(t * 34) * MathF.Min(1, t / 0.2f)),
                    t => g * MathF.Min(1, t / 0.02f) * (t < len ? 1 - 0.2f * t / Math.Max(len, 0.01f) : MathF.Max(0, 1 - (t - len) / 0.25f)), Brass);
            }
        }
        // A final chord and a snare roll underneath to make it celebratory.
        foreach (int n in new[] { 60, 64, 67 })
            Tone(b, 0.95f, 1.45f, _ => Midi(n), t => 0.07f * MathF.Min(1, t / 0.05f) * MathF.Max(0, 1 - t / 1.45f), Brass);
        var sn = BandPass(NoiseBuf(Rate, 23), _ => 2000, 0.9f);
        for (int i = 0; i < 12; i++) Mix(b, sn, 0.45f + i * 0.04f, 0.08f + i * 0.01f, t => Env(t, 0.001f, 0.03f));
        Mix(b, sn, 0.95f, 0.3f, t => Env(t, 0.001f, 0.12f));
        return Reverb(b, 0.25f);
    }

    private static float[] Sparkle()
    {
        var b = Buf(1.4f);
        var r = new Rng(29);
        int[] scale = [84, 86, 88, 91, 93, 96, 98, 100, 103];
        for (int i = 0; i < 14; i++)
        {
            float f = Midi(scale[Math.Min(scale.Length - 1, i * scale.Length / 14)] + (r.Next() < 0.3f ? 12 : 0));
            float t0 = i * 0.045f + r.Range(0, 0.01f);
            Tone(b, t0, 0.7f, _ => f, t => 0.14f * Env(t, 0.002f, 0.18f));
            Tone(b, t0, 0.4f, _ => f * 2.01f, t => 0.04f * Env(t, 0.002f, 0.08f));
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
            Tone(b, 0.6f, 0.8f, _ => Midi(n), t => 0.08f * Env(t, 0.02f, 0.3f));
        return Reverb(b, 0.35f);
    }

    private static float[] Click()
    {
        var b = Buf(0.12f);
        Tone(b, 0, 0.1f, t => 1400 - 600 * t * 10, t => 0.5f * Env(t, 0.001f, 0.018f));
        var n = BandPass(NoiseBuf(b.Length, 31), _ => 4000, 1f);
        Mix(b, n, 0, 0.3f, t => Env(t, 0.0005f, 0.004f));
        return b;
    }

    private static float[] PopupOpen()
    {
        var b = Buf(0.35f);
        Tone(b, 0, 0.3f, t => 380 + 900 * MathF.Pow(t / 0.3f, 0.7f), t => 0.4f * MathF.Sin(MathF.PI * Math.Min(1, t / 0.3f)));
        Tone(b, 0.1f, 0.25f, _ => Midi(84), t => 0.1f * Env(t, 0.005f, 0.08f));
        return Reverb(b, 0.15f);
    }

    private static float[] Unlock()
    {
        var b = Buf(1.2f);
        Tone(b, 0, 0.06f, t => 1800 - 8000 * t, t => 0.3f * Env(t, 0.001f, 0.01f));
        Tone(b, 0.08f, 0.8f, _ => Midi(79), t => 0.25f * Env(t, 0.003f, 0.25f));
        Tone(b, 0.2f, 0.9f, _ => Midi(84), t => 0.25f * Env(t, 0.003f, 0.3f));
        Tone(b, 0.2f, 0.9f, _ => Midi(88), t => 0.1f * Env(t, 0.003f, 0.3f));
        var r = new Rng(37);
        for (int i = 0; i < 8; i++)
        {
            float f = Midi(96 + r.Int(0, 8)), t0 = 0.3f + i * 0.05f;
            Tone(b, t0, 0.3f, _ => f, t => 0.05f * Env(t, 0.002f, 0.06f));
        }
        return Reverb(b, 0.3f);
    }

    private static float[] Lose()
    {
        var b = Buf(2.0f);
        (float at, int n, float len)[] notes = [(0, 67, 0.32f), (0.35f, 66, 0.32f), (0.7f, 65, 0.32f), (1.05f, 64, 0.85f)];
        foreach (var (at, n, len) in notes)
        {
            float f = Midi(n - 12);
            bool last = at > 1;
            Tone(b, at, len + 0.1f, t => f * (1 + (last ? 0.02f * MathF.Sin(t * 36) : 0) - (last ? 0.03f * t : 0)),
                t => 0.25f * MathF.Min(1, t / 0.03f) * (t < len ? 1 : MathF.Max(0, 1 - (t - len) / 0.1f)) * (0.7f + 0.3f * MathF.Sin(MathF.PI * Math.Min(1, t / len))),
                ph => Brass(ph) * 0.8f);
        }
        return LowPass(Reverb(b, 0.2f), _ => 3000);
    }

    private static float[] Wow(int kind)
    {
        var b = Buf(1.3f);
        int[][] runs = [[72, 76, 79, 84], [79, 83, 86, 91], [76, 79, 84, 88, 91]];
        var run = runs[kind];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Midi(run[i]);
            float t0 = i * (kind == 2 ? 0.06f : 0.1f);
            Tone(b, t0, 0.9f, _ => f, t => 0.2f * Env(t, 0.003f, 0.28f), kind == 1 ? SoftSquare : MathF.Sin);
            Tone(b, t0, 0.5f, _ => f * 2, t => 0.05f * Env(t, 0.002f, 0.1f));
        }
        float last = run.Length * (kind == 2 ? 0.06f : 0.1f);
        foreach (int n in new[] { run[0], run[1], run[2] })
            Tone(b, last, 0.8f, _ => Midi(n), t => 0.08f * Env(t, 0.01f, 0.3f), Brass);
        return Reverb(b, 0.3f);
    }

    private static float[] Blender()
    {
        var b = Buf(1.4f);
        Tone(b, 0, 1.4f, t => 90 + 60 * MathF.Min(1, t / 0.3f) + 4 * MathF.Sin(t * 40), t => 0.25f * MathF.Min(1, t / 0.15f) * MathF.Min(1, (1.4f - t) / 0.3f), Brass);
        var n = BandPass(NoiseBuf(b.Length, 41), t => 1200 + 400 * MathF.Sin(t * 9), 1.2f);
        Mix(b, n, 0, 0.5f, t => MathF.Min(1, t / 0.2f) * MathF.Min(1, (1.4f - t) / 0.3f));
        return b;
    }
}
