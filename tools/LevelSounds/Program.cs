/*
 * Builds each sound as a float array, collects them in a dictionary keyed by file name, and writes
 * them out once all are made. A sound method mixes noise, tones and filtered copies, shapes them
 * with the Decay or Window envelopes or its own curve, and ends in Normal, which sets the final
 * peak. Some sounds are built from others, such as Slam from Thud and Thud from Click. The Random
 * passed along is shared state: adding, removing or reordering draws changes whatever is generated
 * from it afterwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Platform.Audio;

namespace Tools.LevelSounds;

/// <summary>
/// Synthesises every sound of the horror level (steps on six surfaces, doors, pick-ups, clicks, the
/// scares, the enemy's knife, the chase music and the ambience) from noise, oscillators and filters,
/// and writes them as 16-bit mono WAVE files. Deterministic: the same run writes the same bytes.
/// Run by hand from the repository root: dotnet run --project tools/LevelSounds [output folder]
/// </summary>
public static class Program
{
    /// <summary>
    /// Samples per second for all synthesis and for the files. Nothing above half of it, 11025 Hz,
    /// can be represented.
    /// </summary>
    private const int Rate = 22050;

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : Path.Combine("game", "content", "Sounds");
        Directory.CreateDirectory(folder);
        var sounds = new Dictionary<string, float[]>();
        for (int v = 1; v <= 4; v++)
        {
            // One generator per variant, seeded 101 to 104, so variants differ and a change to one
            // leaves the others alone. Within a variant the six surfaces draw from it in turn.
            var r = new Random(100 + v);
            sounds[$"step_wood_{v}"] = StepWood(r);
            sounds[$"step_concrete_{v}"] = StepConcrete(r);
            sounds[$"step_tile_{v}"] = StepTile(r);
            sounds[$"step_metal_{v}"] = StepMetal(r);
            sounds[$"step_grass_{v}"] = StepGrass(r);
            sounds[$"step_gravel_{v}"] = StepGravel(r);
        }
        // The remaining sounds share this generator, so a new one placed in the middle alters
        // those after it; placed last, it leaves them unchanged.
        var rng = new Random(7);
        sounds["door_open"] = Creak(rng, 1.1f, 260f, 520f, 0.8f);
        sounds["door_close"] = Thud(rng, 0.6f, 70f, 0.9f);
        sounds["door_locked"] = Rattle(rng);
        sounds["door_special_open"] = Creak(rng, 2.2f, 140f, 330f, 1f);
        sounds["door_special_close"] = Slam(rng);
        sounds["key_pickup"] = Jingle(rng);
        sounds["item_pickup"] = Rustle(rng, 0.35f, 1800f);
        sounds["battery_insert"] = ClickClack(rng);
        sounds["flashlight_click"] = Click(rng, 0.06f, 3200f);
        sounds["switch_click"] = Click(rng, 0.1f, 1500f);
        sounds["note_show"] = Rustle(rng, 0.5f, 2600f);
        sounds["note_close"] = Rustle(rng, 0.3f, 2000f);
        sounds["kit_pickup"] = Rustle(rng, 0.3f, 1200f);
        sounds["treatment"] = Tear(rng);
        sounds["machete_draw"] = Scrape(rng, 0.45f);
        sounds["machete_swing"] = Whoosh(rng, 0.3f, 700f, 2400f);
        sounds["knife_swing"] = Whoosh(rng, 0.25f, 900f, 3000f);
        sounds["screamer"] = Scream(rng);
        // Loop takes a quarter second off, so 2 seconds of buzz become a file of about 1.75.
        sounds["lamp_buzz"] = Loop(Buzz(rng, 2f));
        sounds["tv_static"] = Loop(Static(rng, 2f));
        sounds["chase_music"] = Loop(Chase(rng, 8f));
        sounds["ambience"] = Loop(Ambience(rng, 10f));
        foreach (var (name, samples) in sounds) Write(Path.Combine(folder, name + ".wav"), samples);
        Console.WriteLine($"wrote {sounds.Count} sounds to {folder}");
        return 0;
    }

    // ---------------------------------------------------------------- sounds

    private static float[] StepWood(Random r)
    {
        // Dull noise over a body tone of 95 to 120 Hz. The random cutoff and pitch keep the four
        // variants apart.
        var s = Noise(r, 0.16f);
        s = Lowpass(s, 700f + (float)r.NextDouble() * 200f);
        var body = Tone(0.16f, 95f + (float)r.NextDouble() * 25f);
        for (int i = 0; i < s.Length; i++) s[i] = (s[i] * 1.5f + body[i] * 0.6f) * Decay(i, 0.002f, 0.045f);
        return Normal(s, 0.55f);
    }

    /// <summary>
    /// Mid-range noise makes the knock, and a quieter layer above 3000 Hz adds grit that fades
    /// twice as fast.
    /// </summary>
    private static float[] StepConcrete(Random r)
    {
        var s = Bandpass(Noise(r, 0.12f), 1400f + (float)r.NextDouble() * 400f, 0.8f);
        for (int i = 0; i < s.Length; i++) s[i] *= Decay(i, 0.001f, 0.025f);
        var grit = Highpass(Noise(r, 0.12f), 3000f);
        for (int i = 0; i < s.Length; i++) s[i] += grit[i] * 0.15f * Decay(i, 0.001f, 0.012f);
        return Normal(s, 0.5f);
    }

    /// <summary>
    /// The tap is gone within a few hundredths of a second, while the faint 2500 to 2800 Hz ring
    /// lasts about three times as long.
    /// </summary>
    private static float[] StepTile(Random r)
    {
        var s = Bandpass(Noise(r, 0.2f), 2200f, 1.2f);
        var ring = Tone(0.2f, 2500f + (float)r.NextDouble() * 300f);
        for (int i = 0; i < s.Length; i++) s[i] = s[i] * Decay(i, 0.0005f, 0.015f) + ring[i] * 0.25f * Decay(i, 0.0005f, 0.05f);
        return Normal(s, 0.5f);
    }

    /// <summary>
    /// Four partials that are not whole multiples of each other give the metallic colour. One
    /// random factor of 0.9 to 1.1 scales them all, keeping their proportions.
    /// </summary>
    private static float[] StepMetal(Random r)
    {
        int n = Samples(0.45f);
        var s = new float[n];
        float pitch = 0.9f + (float)r.NextDouble() * 0.2f;
        float[] partials = { 420f, 1130f, 1870f, 2710f };
        for (int p = 0; p < partials.Length; p++)
        {
            var tone = Tone(0.45f, partials[p] * pitch);
            // Higher partials are quieter and die sooner: the fourth has a quarter of the level
            // and a 30 ms fall against 120 ms for the first.
            for (int i = 0; i < n; i++) s[i] += tone[i] * Decay(i, 0.0005f, 0.12f / (p + 1)) / (p + 1);
        }
        var tap = Lowpass(Noise(r, 0.45f), 2500f);
        for (int i = 0; i < n; i++) s[i] += tap[i] * Decay(i, 0.0005f, 0.01f);
        return Normal(s, 0.5f);
    }

    private static float[] StepGrass(Random r)
    {
        var s = Bandpass(Noise(r, 0.22f), 3500f, 0.6f);
        // A 30 ms rise, far slower than on the hard surfaces, leaves no sharp impact.
        for (int i = 0; i < s.Length; i++) s[i] *= Decay(i, 0.03f, 0.06f);
        return Normal(s, 0.35f);
    }

    private static float[] StepGravel(Random r)
    {
        int n = Samples(0.22f);
        var s = new float[n];
        // Many small stones knocking together: short clicks at random moments under a soft envelope.
        for (int k = 0; k < 60; k++)
        {
            // The power crowds the clicks towards the start: a draw of 0.5 gives about 0.33, or
            // sample 1280 of 4851. The factor 0.8 leaves room for the last click.
            int at = (int)(n * 0.8 * Math.Pow(r.NextDouble(), 1.6));
            float amp = (float)(0.3 + r.NextDouble());
            for (int j = 0; j < 60 && at + j < n; j++) s[at + j] += amp * (float)(r.NextDouble() * 2 - 1) * MathF.Exp(-j / 8f);
        }
        s = Bandpass(s, 2500f, 0.7f);
        for (int i = 0; i < n; i++) s[i] *= Decay(i, 0.004f, 0.07f);
        return Normal(s, 0.45f);
    }

    /// <summary>
    /// Here t runs from 0 to 1 over the whole sound, so a longer creak wanders more slowly. Pitch
    /// stays between low - 30 and high + 30 Hz.
    /// </summary>
    private static float[] Creak(Random r, float seconds, float low, float high, float level)
    {
        int n = Samples(seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // A stick-slip hinge: the pitch wanders and pulses like friction catching and letting go.
            float f = low + (high - low) * (0.5f + 0.5f * MathF.Sin(t * 5.3f + MathF.Sin(t * 17f))) + 30f * MathF.Sin(t * 90f);
            // Adding up phase in cycles keeps the wave continuous while the pitch changes;
            // computing it from pitch times time would make it jump.
            phase += f / Rate;
            float saw = (float)(2 * (phase - Math.Floor(phase)) - 1);
            // Pulses the level between 0.2 and 1, 23 times a second.
            float grain = 0.6f + 0.4f * MathF.Sin(i * 2f * MathF.PI * 23f / Rate);
            s[i] = saw * grain * Window(i, n, 0.08f, 0.25f);
        }
        s = Bandpass(s, (low + high), 1.5f);
        var noise = Bandpass(Noise(r, seconds), 900f, 1f);
        for (int i = 0; i < n; i++) s[i] += noise[i] * 0.1f * Window(i, n, 0.05f, 0.2f);
        return Normal(s, level);
    }

    /// <summary>
    /// A short burst of dull noise over a tone that drops from 1.6 times the pitch to the pitch
    /// itself, 112 to 70 Hz for door_close.
    /// </summary>
    private static float[] Thud(Random r, float seconds, float pitch, float level)
    {
        int n = Samples(seconds);
        var s = Lowpass(Noise(r, seconds), 400f);
        var low = Sweep(seconds, pitch * 1.6f, pitch);
        for (int i = 0; i < n; i++) s[i] = (s[i] * 2f * Decay(i, 0.001f, 0.04f) + low[i] * Decay(i, 0.002f, 0.15f));
        // The click is asked for at full length so that latch has as many samples as s; it is
        // silent for nearly all of that.
        var latch = Click(r, seconds, 2500f);
        for (int i = 0; i < n; i++) s[i] += 0.3f * latch[i];
        return Normal(s, level);
    }

    private static float[] Rattle(Random r)
    {
        int n = Samples(0.7f);
        var s = new float[n];
        foreach (float at in new[] { 0f, 0.09f, 0.21f, 0.3f, 0.43f })
        {
            // Generated afresh for every knock, so the five differ. The bounds check below cuts
            // off tails that run past 0.7 seconds.
            var hit = StepMetal(r);
            int start = Samples(at);
            for (int i = 0; i < hit.Length && start + i < n; i++) s[start + i] += hit[i] * 0.6f * Decay(i, 0.0005f, 0.05f);
            var knock = Thud(r, 0.2f, 110f, 0.5f);
            for (int i = 0; i < knock.Length && start + i < n; i++) s[start + i] += knock[i] * 0.7f;
        }
        return Normal(s, 0.75f);
    }

    private static float[] Slam(Random r)
    {
        int n = Samples(1.8f);
        var s = new float[n];
        var hit = Thud(r, 0.8f, 55f, 1f);
        for (int i = 0; i < hit.Length; i++) s[i] += hit[i];
        // A hallway's echo: a few fading copies of the hit.
        for (int e = 1; e <= 4; e++)
        {
            int delay = Samples(0.17f * e);
            // Echoes fall to 0.4, 0.16, 0.064 and 0.026 of the hit. The last ends at about 0.68 +
            // 0.8 = 1.48 seconds, inside the 1.8.
            for (int i = 0; i < hit.Length && i + delay < n; i++) s[i + delay] += hit[i] * MathF.Pow(0.4f, e);
        }
        return Normal(Lowpass(s, 3000f), 0.95f);
    }

    private static float[] Jingle(Random r)
    {
        int n = Samples(0.6f);
        var s = new float[n];
        for (int k = 0; k < 6; k++)
        {
            // Strikes come about 70 ms apart with up to 30 ms of jitter, the last by 0.41 seconds.
            // They overlap because each rings on to the end.
            int start = Samples(0.03f + 0.07f * k + (float)r.NextDouble() * 0.03f);
            float f = 3000f + (float)r.NextDouble() * 2500f;
            for (int i = start; i < n; i++)
            {
                int j = i - start;
                // The overtone at 1.51 times the pitch reaches at most about 8300 Hz, below the
                // 11025 Hz limit.
                s[i] += MathF.Sin(2 * MathF.PI * f * j / Rate) * Decay(j, 0.0005f, 0.06f) + 0.5f * MathF.Sin(2 * MathF.PI * f * 1.51f * j / Rate) * Decay(j, 0.0005f, 0.03f);
            }
        }
        return Normal(s, 0.45f);
    }

    private static float[] Rustle(Random r, float seconds, float centre)
    {
        int n = Samples(seconds);
        var s = Bandpass(Noise(r, seconds), centre, 0.7f);
        // Paper and cloth crackle in bursts.
        float gate = 0f;
        for (int i = 0; i < n; i++)
        {
            // A new level every 200 samples, about 9 ms. Sample 0 also draws one, so gate is set
            // before its first use.
            if (i % 200 == 0) gate = (float)r.NextDouble();
            s[i] *= (0.3f + gate) * Window(i, n, 0.05f, 0.4f);
        }
        return Normal(s, 0.45f);
    }

    /// <summary>
    /// The burst has a 6 ms fall whatever the length asked for; more seconds only add near silence.
    /// </summary>
    private static float[] Click(Random r, float seconds, float centre)
    {
        int n = Samples(seconds);
        var s = Bandpass(Noise(r, seconds), centre, 2f);
        for (int i = 0; i < n; i++) s[i] *= Decay(i, 0.0002f, 0.006f);
        return Normal(s, 0.6f);
    }

    private static float[] ClickClack(Random r)
    {
        int n = Samples(0.4f);
        var s = new float[n];
        var a = Click(r, 0.1f, 2200f);
        var b = Click(r, 0.1f, 1500f);
        for (int i = 0; i < a.Length; i++) s[i] += a[i];
        int at = Samples(0.18f);
        // No bounds check is needed: the second click starts at 0.18 seconds and lasts 0.1, within
        // the 0.4 of the buffer. Keep that true when changing the times.
        for (int i = 0; i < b.Length; i++) s[at + i] += b[i];
        return Normal(s, 0.6f);
    }

    private static float[] Tear(Random r)
    {
        int n = Samples(0.7f);
        var s = Highpass(Noise(r, 0.7f), 1500f);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // The flutter climbs from 40 to 160 Hz, not to 100: the phase grows with 40i + 60i²/n,
            // whose slope is 40 + 120t.
            float buzz = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * (40f + 60f * t) * i / Rate);
            s[i] *= buzz * Window(i, n, 0.1f, 0.2f);
        }
        return Normal(s, 0.5f);
    }

    private static float[] Scrape(Random r, float seconds)
    {
        int n = Samples(seconds);
        // A high q keeps the noise narrow, close to a pitch, and the faint tone adds the ring of a
        // blade.
        var s = Bandpass(Noise(r, seconds), 4200f, 4f);
        var ring = Tone(seconds, 3100f);
        for (int i = 0; i < n; i++) s[i] = (s[i] + ring[i] * 0.15f) * Window(i, n, 0.15f, 0.35f);
        return Normal(s, 0.5f);
    }

    private static float[] Whoosh(Random r, float seconds, float from, float to)
    {
        int n = Samples(seconds);
        var noise = Noise(r, seconds);
        var s = new float[n];
        var f = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Retuned on every sample: the centre climbs to the second frequency at the middle and
            // returns, with loudness on the same arch. Only coefficients change, so the filter's
            // history carries on smoothly.
            f.SetBandpass(from + (to - from) * MathF.Sin(t * MathF.PI), 1.2f);
            s[i] = f.Run(noise[i]) * MathF.Sin(t * MathF.PI);
        }
        return Normal(s, 0.55f);
    }

    private static float[] Scream(Random r)
    {
        int n = Samples(1.6f);
        var s = new float[n];
        double phase = 0, mod = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            // Pitch rises from 700 to 1200 Hz, with a 7 Hz vibrato of 60 Hz either way and random
            // jitter of up to 20.
            float f = 700f + 500f * t + 60f * MathF.Sin(i * 2 * MathF.PI * 7f / Rate) + 40f * (float)(r.NextDouble() - 0.5);
            mod += 3.1 * f / Rate;
            // The second oscillator bends the pitch by up to 0.004 cycles per sample, about 88 Hz,
            // which roughens the voice. It reads mod, so mod is advanced first.
            phase += f / Rate + 0.004 * Math.Sin(2 * Math.PI * mod);
            float v = MathF.Sin((float)(2 * Math.PI * phase)) + 0.6f * MathF.Sin((float)(2 * Math.PI * phase * 2.01)) + 0.4f * (float)(r.NextDouble() * 2 - 1);
            // Tanh squashes the mix into -1 to 1 and adds harsh overtones; the band-pass at the
            // end tames them.
            s[i] = MathF.Tanh(2.5f * v) * Window(i, n, 0.02f, 0.35f);
        }
        var hit = Thud(r, 0.5f, 60f, 1f);
        for (int i = 0; i < hit.Length; i++) s[i] += hit[i] * 0.8f;
        return Normal(Bandpass(s, 1500f, 0.5f), 0.95f);
    }

    private static float[] Buzz(Random r, float seconds)
    {
        int n = Samples(seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Here t is in seconds, unlike the 0 to 1 of other sounds. The sign term is a square
            // wave that gives the hum its edge.
            s[i] = 0.4f * MathF.Sin(2 * MathF.PI * 100f * t) + 0.25f * MathF.Sin(2 * MathF.PI * 200f * t) + 0.15f * MathF.Sign(MathF.Sin(2 * MathF.PI * 100f * t));
        }
        // Sparks: short crackles at random moments.
        for (int k = 0; k < 14; k++)
        {
            int at = r.Next(n);
            float amp = (float)(0.5 + r.NextDouble());
            // A spark starting near the end is cut at the buffer's edge.
            for (int j = 0; j < 300 && at + j < n; j++) s[at + j] += amp * (float)(r.NextDouble() * 2 - 1) * MathF.Exp(-j / 60f);
        }
        return Normal(Lowpass(s, 5000f), 0.5f);
    }

    /// <summary>
    /// Noise with the very top softened, plus a faint 60 Hz hum.
    /// </summary>
    private static float[] Static(Random r, float seconds)
    {
        int n = Samples(seconds);
        var s = Lowpass(Noise(r, seconds), 7000f);
        for (int i = 0; i < n; i++) s[i] += 0.05f * MathF.Sin(2 * MathF.PI * 60f * i / Rate);
        return Normal(s, 0.45f);
    }

    private static float[] Chase(Random r, float seconds)
    {
        int n = Samples(seconds);
        var s = new float[n];
        // A low drone, a heartbeat at 120 a minute and a high, beating dissonance.
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            s[i] = 0.35f * MathF.Sin(2 * MathF.PI * 55f * t) + 0.2f * MathF.Sin(2 * MathF.PI * 82.4f * t)
                + 0.05f * MathF.Sin(2 * MathF.PI * 880f * t) + 0.05f * MathF.Sin(2 * MathF.PI * 932f * t);
        }
        // One thud is made and reused for every beat, so they sound alike and draw random numbers
        // only once.
        var beat = Thud(r, 0.3f, 50f, 1f);
        for (float at = 0f; at < seconds - 0.3f; at += 0.5f)
        {
            int start = Samples(at);
            float gain = ((int)(at / 0.25f) % 2 == 0) ? 0.9f : 0.6f;
            for (int i = 0; i < beat.Length && start + i < n; i++) s[start + i] += beat[i] * gain;
            // The weaker second stroke follows 0.16 seconds after the first and makes the pair a
            // heartbeat.
            int second = Samples(at + 0.16f);
            for (int i = 0; i < beat.Length && second + i < n; i++) s[second + i] += beat[i] * gain * 0.55f;
        }
        var hiss = Bandpass(Noise(r, seconds), 5000f, 1f);
        // The hiss swells and fades four times over the sound, from silence to 0.04.
        for (int i = 0; i < n; i++) s[i] += hiss[i] * 0.04f * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * i / (float)n * 4f));
        return Normal(s, 0.6f);
    }

    private static float[] Ambience(Random r, float seconds)
    {
        int n = Samples(seconds);
        var wind = Lowpass(Noise(r, seconds), 500f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Two slow waves multiplied give uneven gusts between 0.2 and about 0.83. Both
            // complete whole cycles over the sound.
            float gust = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * t / seconds * 3f) * MathF.Sin(2 * MathF.PI * t / seconds);
            s[i] = wind[i] * gust * 1.5f + 0.12f * MathF.Sin(2 * MathF.PI * 41f * t) + 0.05f * MathF.Sin(2 * MathF.PI * 61.7f * t);
        }
        return Normal(s, 0.4f);
    }

    // ---------------------------------------------------------------- building blocks

    private static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>
    /// Uniform values from -1 to 1, one draw per sample, so changing a length also shifts the
    /// random numbers of later sounds.
    /// </summary>
    private static float[] Noise(Random r, float seconds)
    {
        // Samples drops any fraction, but the same seconds give the same count, which lets callers
        // mix such buffers index by index.
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(r.NextDouble() * 2 - 1);
        return s;
    }

    private static float[] Tone(float seconds, float hz)
    {
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return s;
    }

    private static float[] Sweep(float seconds, float from, float to)
    {
        var s = new float[Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // The pitch moves evenly between the two frequencies, and phase is summed so that the
            // wave never jumps.
            phase += (from + (to - from) * i / (double)s.Length) / Rate;
            s[i] = MathF.Sin((float)(2 * Math.PI * phase));
        }
        return s;
    }

    /// <summary>A quick rise over <paramref name="attack"/> seconds, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    private static float Decay(int i, float attack, float decay)
    {
        float t = (float)i / Rate;
        // Both branches meet at 1 when t equals attack. With 0.002 and 0.045, the level is about
        // 0.5 at 1 ms and 0.37 at 47 ms.
        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>Fades in over the first and out over the last fraction of the sound.</summary>
    private static float Window(int i, int n, float fadeIn, float fadeOut)
    {
        float t = (float)i / n;
        // With fades of 0.1 and 0.2 over 1000 samples, samples 50 and 900 both get 0.5. Both
        // fractions must be above zero, as they are divisors.
        return MathF.Min(MathF.Min(1f, t / fadeIn), MathF.Min(1f, (1f - t) / fadeOut));
    }

    /// <summary>
    /// A one-pole filter: z moves a fraction a of the way towards each input, about 0.13 at 500 Hz.
    /// It starts from zero and leaves x untouched.
    /// </summary>
    private static float[] Lowpass(float[] x, float cutoff)
    {
        var y = new float[x.Length];
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate), z = 0f;
        for (int i = 0; i < x.Length; i++) y[i] = z += a * (x[i] - z);
        return y;
    }

    private static float[] Highpass(float[] x, float cutoff)
    {
        // Subtracting the low part leaves the high part. The result reuses the array Lowpass made,
        // not the caller's.
        var low = Lowpass(x, cutoff);
        for (int i = 0; i < x.Length; i++) low[i] = x[i] - low[i];
        return low;
    }

    private static float[] Bandpass(float[] x, float centre, float q)
    {
        // A fresh filter for each call, so no history leaks from one sound to the next.
        var f = new Biquad();
        f.SetBandpass(centre, q);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = f.Run(x[i]);
        return y;
    }

    /// <summary>Cross-fades the last quarter second into the start, so the sound repeats without a click.</summary>
    private static float[] Loop(float[] s)
    {
        int fade = Samples(0.25f);
        // The input must hold at least two fades, about half a second, or the indexing below
        // fails.
        var y = new float[s.Length - fade];
        Array.Copy(s, y, y.Length);
        for (int i = 0; i < fade; i++)
        {
            float w = (float)i / fade;
            // The first output sample is the one that followed the last output sample in s, so the
            // seam is continuous. By the end of the fade, y has moved over to s's own start.
            y[i] = s[i] * w + s[y.Length + i] * (1f - w);
        }
        return y;
    }

    /// <summary>
    /// Scales a copy so that its loudest sample equals peak. Sounds used inside others are scaled
    /// here first, so the mixing factors work on known levels.
    /// </summary>
    private static float[] Normal(float[] s, float peak)
    {
        // The tiny starting value keeps a silent buffer from being divided by zero.
        float max = 1e-6f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        var y = new float[s.Length];
        for (int i = 0; i < s.Length; i++) y[i] = s[i] / max * peak;
        return y;
    }

    private static void Write(string path, float[] samples) => File.WriteAllBytes(path, WaveWriter.Pcm16(samples, 1, Rate));

    /// <summary>A second-order band-pass section (constant peak gain).</summary>
    private sealed class Biquad
    {
        /// <summary>
        /// Coefficients, then the last two inputs and outputs. There is no _b1 because that term is
        /// zero for this band-pass.
        /// </summary>
        private float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void SetBandpass(float centre, float q)
        {
            // Keeps the centre between 20 and about 9922 Hz, clear of zero and of half the sample
            // rate.
            float w = 2f * MathF.PI * Math.Clamp(centre, 20f, Rate * 0.45f) / Rate;
            float alpha = MathF.Sin(w) / (2f * q);
            float a0 = 1f + alpha;
            // Dividing by a0 here saves doing it for every sample in Run. The history fields are
            // left alone, so retuning mid-sound is possible.
            _b0 = alpha / a0;
            _b2 = -alpha / a0;
            _a1 = -2f * MathF.Cos(w) / a0;
            _a2 = (1f - alpha) / a0;
        }

        /// <summary>
        /// Call once per sample, in order, since each result depends on the two before it. The
        /// older history slots are filled first; otherwise the previous values would be lost.
        /// </summary>
        public float Run(float x)
        {
            float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1;
            _x1 = x;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
