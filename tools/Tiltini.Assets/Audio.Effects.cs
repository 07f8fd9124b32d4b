/*
 * Synthesises the game's sound effects, one method per sound, each returning a new array of
 * samples. A method makes a buffer with Buf, whose length is in seconds, then layers Tone calls
 * and filtered noise added by Mix at given start times, and some finish with Reverb. The functions
 * passed to Tone, Mix and the filters take the time in seconds, counted from the start of that
 * layer, and give its pitch, level or cutoff. The tones are timed to end inside the buffer, so a
 * longer tone or later start needs a longer Buf. The methods share no state and can run in any
 * order.
 */
namespace Tiltini.Assets;

public static partial class Audio
{
    // ---- effects ----

    private static float[] DoneDrink()
    {
        // The last note starts at 0.32 s and lasts 1 s, so it ends at 1.32 s and leaves a little
        // room for the reverb.
        var b = Buf(1.4f);
        int[] notes = [72, 76, 79, 84, 88];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Midi(notes[i]);
            Tone(b, i * 0.08f, 1.0f, _ => f, t => 0.3f * Env(t, 0.003f, 0.35f));
            // A quiet partial at three times the pitch, with a shorter decay, brightens only the
            // start of each note.
            Tone(b, i * 0.08f, 1.0f, _ => f * 3, t => 0.06f * Env(t, 0.002f, 0.12f));
        }
        Tone(b, 0.42f, 0.9f, _ => Midi(96), t => 0.08f * Env(t, 0.002f, 0.2f));
        return Reverb(b, 0.3f);
    }

    private static float[] Gulp()
    {
        var b = Buf(0.42f);
        // The pitch climbs with the square of time, from 170 Hz to about 670 Hz at 0.22 s. The
        // half sine brings the level back to zero at 0.2 s, and Math.Min holds it there so the
        // sine does not turn negative.
        Tone(b, 0.02f, 0.22f, t => 170 + 520 * t * t * 20, t => 0.6f * MathF.Sin(MathF.PI * Math.Min(1, t / 0.2f)) * MathF.Exp(-t / 0.15f));
        var n = BandPass(NoiseBuf(b.Length, 3), t => 400 + 900 * t, 3f);
        // Noise swells for 0.04 s and then dies away; both branches give 1 at the switch, so the
        // level does not jump.
        Mix(b, n, 0, 0.5f, t => t < 0.04f ? t / 0.04f : MathF.Exp(-(t - 0.04f) / 0.06f));
        Tone(b, 0.2f, 0.18f, t => 260 + 300 * t * 5, t => 0.25f * MathF.Sin(MathF.PI * Math.Min(1, t / 0.16f)));
        return b;
    }

    private static float[] Plop()
    {
        var b = Buf(0.4f);
        // The pitch shoots up from 280 Hz towards 1180 Hz and has covered about 63% of the way
        // after 0.03 s.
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
        // Three factors multiply: a fade-in over 0.15 s, a fade-out over the last 0.4 s, and a
        // flutter between 0.6 and 1 about six times a second. The 2.2 must stay equal to the
        // buffer length, or the fade-out misses the end.
        Mix(b, pour, 0, 0.9f, t => MathF.Min(1, t / 0.15f) * MathF.Min(1, (2.2f - t) / 0.4f) * (0.8f + 0.2f * MathF.Sin(t * 37)));
        var hiss = BandPass(n, _ => 5500, 0.7f);
        Mix(b, hiss, 0, 0.12f, t => MathF.Min(1, t / 0.3f) * MathF.Min(1, (2.2f - t) / 0.5f));
        // Fizz: many tiny bubble pops at random times.
        var r = new Rng(21);
        for (int i = 0; i < 90; i++)
        {
            // The latest pop starts at 2.0 s and ends at 2.03 s. The three values are drawn in
            // this order, so swapping the draws changes the sound.
            float t0 = r.Range(0.1f, 2.0f), f = r.Range(1800, 4200), a = r.Range(0.02f, 0.06f);
            Tone(b, t0, 0.03f, t => f + 3000 * t, t => a * Env(t, 0.001f, 0.006f));
        }
        return b;
    }

    /// <summary>
    /// A stream of drink running into a glass, for as long as a fill lasts: a gurgling resonance over soft
    /// hiss, with no start or end of its own. The last quarter second is faded into the first, so it loops
    /// without a click.
    /// </summary>
    private static float[] PourLoop()
    {
        // The buffer is made longer than the loop by the seam, and that extra part is the material
        // for the crossfade. The seam must not be longer than the loop.
        const float len = 2f, seam = 0.25f;
        var b = Buf(len + seam);
        var n = NoiseBuf(b.Length, 17);
        // The gurgle's pitch wanders with periods that divide the loop, so the seam does not jump.
        var pour = BandPass(n, t => 650 + 120 * MathF.Sin(Tau * t * 3 / len) + 60 * MathF.Sin(Tau * t * 7 / len), 5f);
        // Eleven whole cycles fit into the loop, as do the 3 and 7 above, so the level and pitch
        // curves continue smoothly from its end to its start.
        Mix(b, pour, 0, 0.9f, t => 0.75f + 0.25f * MathF.Sin(Tau * t * 11 / len));
        var splash = BandPass(n, _ => 2600, 0.9f);
        Mix(b, splash, 0, 0.25f);
        var hiss = BandPass(n, _ => 6000, 0.7f);
        Mix(b, hiss, 0, 0.1f);
        // L is the loop's length in samples and S the rest, the quarter second past its end.
        int L = (int)(len * Rate), S = b.Length - L;
        var loop = new float[L];
        Array.Copy(b, loop, L);
        for (int i = 0; i < S; i++)
        {
            float w = i / (float)S;
            // At i = 0 the weight w is 0, so the loop opens with b[L], the very sample that
            // follows its last one, b[L - 1]. Halfway through the seam both parts count half, and
            // after it the loop is the plain recording.
            loop[i] = loop[i] * w + b[L + i] * (1 - w);
        }
        return loop;
    }

    private static float[] Whoosh()
    {
        var b = Buf(0.42f);
        var n = NoiseBuf(b.Length, 11);
        // The band sweeps from 600 Hz up to 3200 Hz and back down within 0.38 s.
        var w = BandPass(n, t => 600 + 2600 * MathF.Sin(MathF.PI * Math.Min(1, t / 0.38f)), 1.6f);
        // MathF.Max is needed because the float sine of pi comes out just below zero, and a
        // negative number raised to 1.5 is NaN.
        Mix(b, w, 0, 1f, t => MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * Math.Min(1, t / 0.4f))), 1.5f));
        return b;
    }

    private static float[] Ting()
    {
        var b = Buf(0.9f);
        // The partials are not whole multiples of the lowest one, which makes the tone metallic.
        // Each needs an entry at the same index in amps.
        float[] partials = [2093, 5370, 8120, 11200];
        float[] amps = [0.5f, 0.22f, 0.12f, 0.05f];
        for (int i = 0; i < partials.Length; i++)
        {
            // Higher partials fade sooner: 0.45, 0.225, 0.15 and about 0.11.
            float f = partials[i], a = amps[i], d = 0.45f / (i + 1);
            Tone(b, 0, 0.9f, t => f * (1 + 0.002f * MathF.Sin(t * 30)), t => a * Env(t, 0.002f, d));
        }
        return b;
    }

    private static float[] Thunk()
    {
        var b = Buf(0.35f);
        // The pitch drops from 230 Hz towards 90 Hz, most of it in the first few hundredths of a
        // second, which gives the knock its weight.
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
            // Each droplet falls by 240 Hz in its 0.04 s; as the lowest start is 900 Hz, the pitch
            // stays well above zero.
            Tone(b, t0, 0.04f, t => f - 6000 * t, t => 0.06f * Env(t, 0.001f, 0.01f));
        }
        return b;
    }

    private static float[] Bomb()
    {
        var b = Buf(1.5f);
        var n = NoiseBuf(b.Length, 17);
        // The cutoff closes from 2650 Hz towards 150 Hz, so the blast starts bright and ends as a
        // rumble.
        var rumble = LowPass(n, t => 2500 * MathF.Exp(-t / 0.25f) + 150);
        Mix(b, rumble, 0, 2.2f, t => Env(t, 0.003f, 0.35f));
        // A body tone sinks from 120 Hz towards 30 Hz beneath the noise.
        Tone(b, 0, 1.2f, t => 30 + 90 * MathF.Exp(-t / 0.12f), t => 0.8f * Env(t, 0.002f, 0.3f));
        var crack = HighPass(n, 3000);
        Mix(b, crack, 0, 0.5f, t => Env(t, 0.001f, 0.03f));
        return Reverb(b, 0.25f, 0.8f);
    }

    private static float[] Coin()
    {
        var b = Buf(0.55f);
        Tone(b, 0, 0.09f, _ => Midi(83), t => 0.3f * Env(t, 0.002f, 0.2f), SoftSquare);
        // Five semitones above the first note, which it overlaps by 0.01 s so that no gap is
        // heard.
        Tone(b, 0.08f, 0.47f, _ => Midi(88), t => 0.3f * Env(t, 0.002f, 0.14f), SoftSquare);
        Tone(b, 0.08f, 0.47f, _ => Midi(100), t => 0.05f * Env(t, 0.002f, 0.08f));
        return Reverb(b, 0.15f);
    }

    /// <summary>Ten seconds of tick-tock for the last seconds of the level timer, with beeps over the final three.</summary>
    private static float[] TimeWarning()
    {
        var b = Buf(10f);
        // A tenth of a second of noise is enough for these short clicks, and the two filtered
        // copies are reused for all ten seconds.
        var n = NoiseBuf(Rate / 10, 19);
        var tick = BandPass(n, _ => 3200, 4f);
        var tock = BandPass(n, _ => 1900, 4f);
        for (int s = 0; s < 10; s++)
        {
            Mix(b, tick, s, 0.7f, t => Env(t, 0.0008f, 0.012f));
            Tone(b, s, 0.06f, _ => 2400, t => 0.12f * Env(t, 0.001f, 0.012f));
            Mix(b, tock, s + 0.5f, 0.7f, t => Env(t, 0.0008f, 0.014f));
            Tone(b, s + 0.5f, 0.06f, _ => 1500, t => 0.12f * Env(t, 0.001f, 0.014f));
            // Adds beeps at 7.02, 8.02 and 9.02 s.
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
                // Twelve semitones double the frequency, so each note gets a quieter copy an
                // octave higher. At 0 the factor is 1.
                float fd = f * MathF.Pow(2, d / 12);
                float g = d == 0 ? 0.18f : 0.05f;
                // The vibrato, 0.6% either way, grows in over 0.2 s, so short notes stay almost
                // straight. The extra 0.25 s is the release, and with it the last note ends at
                // 0.95 + 1.2 + 0.25 = 2.4 s, the end of the buffer.
                Tone(b, at, len + 0.25f, t => fd * (1 + 0.006f * MathF.Sin(t * 34) * MathF.Min(1, t / 0.2f)),
                    t => g * MathF.Min(1, t / 0.02f) * (t < len ? 1 - 0.2f * t / Math.Max(len, 0.01f) : MathF.Max(0, 1 - (t - len) / 0.25f)), Brass);
            }
        }
        // A final chord and a snare roll underneath to make it celebratory.
        foreach (int n in new[] { 60, 64, 67 })
            Tone(b, 0.95f, 1.45f, _ => Midi(n), t => 0.07f * MathF.Min(1, t / 0.05f) * MathF.Max(0, 1 - t / 1.45f), Brass);
        var sn = BandPass(NoiseBuf(Rate, 23), _ => 2000, 0.9f);
        // Twelve hits, 0.04 s apart, grow from 0.08 to 0.19 and end just before the accent at 0.95
        // s, where the long note and the chord come in.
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
            // Integer division spreads 14 notes over 9 scale steps: i = 1 gives 0, i = 2 gives 1,
            // and i = 13 gives 8, the last entry. A draw below 0.3 lifts the note by an octave.
            float f = Midi(scale[Math.Min(scale.Length - 1, i * scale.Length / 14)] + (r.Next() < 0.3f ? 12 : 0));
            float t0 = i * 0.045f + r.Range(0, 0.01f);
            Tone(b, t0, 0.7f, _ => f, t => 0.14f * Env(t, 0.002f, 0.18f));
            // A factor of 2.01 is slightly off the octave, so the overtone beats against the note
            // and shimmers.
            Tone(b, t0, 0.4f, _ => f * 2.01f, t => 0.04f * Env(t, 0.002f, 0.08f));
        }
        foreach (int n in new[] { 72, 76, 79, 84 })
            Tone(b, 0.6f, 0.8f, _ => Midi(n), t => 0.08f * Env(t, 0.02f, 0.3f));
        return Reverb(b, 0.35f);
    }

    private static float[] Click()
    {
        var b = Buf(0.12f);
        // Falls from 1400 Hz to 800 Hz over its 0.1 s.
        Tone(b, 0, 0.1f, t => 1400 - 600 * t * 10, t => 0.5f * Env(t, 0.001f, 0.018f));
        var n = BandPass(NoiseBuf(b.Length, 31), _ => 4000, 1f);
        Mix(b, n, 0, 0.3f, t => Env(t, 0.0005f, 0.004f));
        return b;
    }

    /// <summary>A camera's shutter: the blade opening and, a moment later, closing, each a short clack of filtered noise.</summary>
    private static float[] Shutter()
    {
        var b = Buf(0.22f);
        var open = BandPass(NoiseBuf(b.Length, 53), _ => 2600, 1.2f);
        Mix(b, open, 0, 0.8f, t => Env(t, 0.0008f, 0.012f));
        var close = BandPass(NoiseBuf(b.Length, 59), _ => 1900, 1.2f);
        Mix(b, close, 0.075f, 0.65f, t => Env(t, 0.0008f, 0.02f));
        // Gives the closing clack some body, so it starts at the same 0.075 s and has to move
        // together with it.
        Tone(b, 0.075f, 0.05f, t => 420 - 1500 * t, t => 0.25f * Env(t, 0.001f, 0.012f));
        return b;
    }

    private static float[] PopupOpen()
    {
        var b = Buf(0.35f);
        // The exponent below 1 makes the pitch rise fastest at the start, from 380 to 1280 Hz. The
        // half sine starts and ends in silence, so the tone does not click.
        Tone(b, 0, 0.3f, t => 380 + 900 * MathF.Pow(t / 0.3f, 0.7f), t => 0.4f * MathF.Sin(MathF.PI * Math.Min(1, t / 0.3f)));
        Tone(b, 0.1f, 0.25f, _ => Midi(84), t => 0.1f * Env(t, 0.005f, 0.08f));
        return Reverb(b, 0.15f);
    }

    private static float[] Unlock()
    {
        var b = Buf(1.2f);
        // A short falling tick comes first, and the notes follow from 0.08 s on.
        Tone(b, 0, 0.06f, t => 1800 - 8000 * t, t => 0.3f * Env(t, 0.001f, 0.01f));
        Tone(b, 0.08f, 0.8f, _ => Midi(79), t => 0.25f * Env(t, 0.003f, 0.25f));
        Tone(b, 0.2f, 0.9f, _ => Midi(84), t => 0.25f * Env(t, 0.003f, 0.3f));
        Tone(b, 0.2f, 0.9f, _ => Midi(88), t => 0.1f * Env(t, 0.003f, 0.3f));
        var r = new Rng(37);
        for (int i = 0; i < 8; i++)
        {
            // Eight random notes from 96 upwards, 0.05 s apart; the last starts at 0.65 s.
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
            // Only the note at 1.05 s passes this test. It alone gets the wobble and the sagging
            // pitch, so shifting the start times can change which notes do.
            bool last = at > 1;
            // The last note wobbles by 2% either way and sinks 3% a second, nearly 3% over its
            // 0.95 s.
            Tone(b, at, len + 0.1f, t => f * (1 + (last ? 0.02f * MathF.Sin(t * 36) : 0) - (last ? 0.03f * t : 0)),
                t => 0.25f * MathF.Min(1, t / 0.03f) * (t < len ? 1 : MathF.Max(0, 1 - (t - len) / 0.1f)) * (0.7f + 0.3f * MathF.Sin(MathF.PI * Math.Min(1, t / len))),
                ph => Brass(ph) * 0.8f);
        }
        // Filtering after the reverb dulls the echoes along with the notes.
        return LowPass(Reverb(b, 0.2f), _ => 3000);
    }

    /// <summary>
    /// Picks one of three runs; kind must be 0, 1 or 2, as any other value throws on the array
    /// access. Kind 1 uses a different waveform, and kind 2 has more notes, played faster.
    /// </summary>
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
        // The closing chord comes one note gap after the last note of the run: at 0.4 s for kinds
        // 0 and 1, and at 5 * 0.06 = 0.3 s for kind 2.
        float last = run.Length * (kind == 2 ? 0.06f : 0.1f);
        foreach (int n in new[] { run[0], run[1], run[2] })
            Tone(b, last, 0.8f, _ => Midi(n), t => 0.08f * Env(t, 0.01f, 0.3f), Brass);
        return Reverb(b, 0.3f);
    }

    private static float[] Blender()
    {
        var b = Buf(1.4f);
        // The motor spins up from 90 to 150 Hz in 0.3 s with a slight waver. The 1.4 in the
        // fade-out here and in the noise below must match the buffer length.
        Tone(b, 0, 1.4f, t => 90 + 60 * MathF.Min(1, t / 0.3f) + 4 * MathF.Sin(t * 40), t => 0.25f * MathF.Min(1, t / 0.15f) * MathF.Min(1, (1.4f - t) / 0.3f), Brass);
        var n = BandPass(NoiseBuf(b.Length, 41), t => 1200 + 400 * MathF.Sin(t * 9), 1.2f);
        Mix(b, n, 0, 0.5f, t => MathF.Min(1, t / 0.2f) * MathF.Min(1, (1.4f - t) / 0.3f));
        return b;
    }
}
