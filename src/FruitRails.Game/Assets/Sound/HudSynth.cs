namespace FruitRails.Game.Assets.Sound;

/// <summary>
/// Small synthesis strokes for the game's clips: tones with clean envelopes (an attack of at least 3 ms and a
/// release that ends at zero, so nothing clicks), noise through simple filters, and peak normalisation.
/// </summary>
public static class HudSynth
{
    public const int SampleRate = 44100;

    /// <summary>Shortest attack, seconds: anything faster clicks.</summary>
    public const float MinAttack = 0.003f;

    /// <summary>−3 dBFS.</summary>
    public const float EffectPeak = 0.708f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate))];

    public static int Index(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Attack–exponential decay envelope that is exactly 0 at both ends.</summary>
    public static float Envelope(float t, float length, float attack, float decayRate, float release = 0.02f)
    {
        if (t <= 0f || t >= length)
        {
            return 0f;
        }
        attack = MathF.Max(attack, MinAttack);
        float a = t < attack ? SmoothStep(t / attack) : 1f;
        float d = MathF.Exp(-decayRate * MathF.Max(0f, t - attack));
        // a short cosine release into zero at the end
        release = MathF.Min(release, length * 0.5f);
        float r = t > length - release ? 0.5f + (0.5f * MathF.Cos(MathF.PI * (1f - ((length - t) / release)))) : 1f;
        return a * d * r;
    }

    /// <summary>Adds a tone whose pitch slides from <paramref name="f0"/> to <paramref name="f1"/>, with harmonics (amplitude per partial).</summary>
    public static void Tone(float[] into, float start, float length, float f0, float f1, float gain, float attack, float decay,
        params float[] partials) => Tone(into, start, length, f0, f1, gain, attack, decay, 0.02f, partials);

    /// <summary>Like the other overload, with a release of <paramref name="release"/> seconds into zero.</summary>
    public static void Tone(float[] into, float start, float length, float f0, float f1, float gain, float attack, float decay,
        float release, float[] partials)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (partials.Length == 0)
        {
            partials = [1f];
        }
        int i0 = Index(start);
        int n = Index(length);
        double phase = 0;
        for (int i = 0; i < n && i0 + i < into.Length; i++)
        {
            if (i0 + i < 0)
            {
                continue;
            }
            float t = (float)i / SampleRate;
            float k = t / length;
            // exponential glide sounds even
            double f = f0 * Math.Pow(f1 / f0, k);
            phase += 2 * Math.PI * f / SampleRate;
            double v = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                v += partials[p] * Math.Sin(phase * (p + 1));
            }
            into[i0 + i] += (float)v * gain * Envelope(t, length, attack, decay, release);
        }
    }

    /// <summary>Adds a bell: inharmonic partials that die away at their own rates.</summary>
    public static void Bell(float[] into, float start, float length, float f, float gain)
    {
        Tone(into, start, length, f, f, gain, 0.004f, 3.2f, 1f);
        Tone(into, start, length * 0.7f, f * 2.76f, f * 2.76f, gain * 0.35f, 0.004f, 6f, 1f);
        Tone(into, start, length * 0.5f, f * 5.4f, f * 5.4f, gain * 0.12f, 0.004f, 9f, 1f);
    }

    /// <summary>Adds a plucked string (Karplus–Strong), faded in and out so it cannot click.</summary>
    public static void Pluck(float[] into, float start, float length, float f, float gain, int seed, float damping = 0.996f)
    {
        ArgumentNullException.ThrowIfNull(into);
        int period = Math.Max(2, (int)MathF.Round(SampleRate / f));
        var line = new float[period];
        var rng = new Random(seed);
        for (int i = 0; i < period; i++)
        {
            line[i] = (float)((rng.NextDouble() * 2) - 1);
        }
        // soften the excitation so the pluck is warm rather than buzzy; around the ring, so that the line has no
        // step where it wraps (which would sound once a period as a click in the attack)
        for (int pass = 0; pass < 3; pass++)
        {
            float previous = line[period - 1];
            for (int i = 0; i < period; i++)
            {
                float current = line[i];
                line[i] = 0.5f * (current + previous);
                previous = current;
            }
        }
        int i0 = Index(start);
        int n = Index(length);
        int pos = 0;
        for (int i = 0; i < n && i0 + i < into.Length; i++)
        {
            int next = (pos + 1) % period;
            float v = line[pos];
            line[pos] = damping * 0.5f * (line[pos] + line[next]);
            pos = next;
            if (i0 + i < 0)
            {
                continue;
            }
            float t = (float)i / SampleRate;
            into[i0 + i] += v * gain * Envelope(t, length, 0.004f, 0f);
        }
    }

    /// <summary>Adds noise through a one-pole low-pass whose cutoff slides from <paramref name="cut0"/> to <paramref name="cut1"/> Hz; <paramref name="highPass"/> keeps only what lies above it.</summary>
    public static void Noise(float[] into, float start, float length, float cut0, float cut1, float gain, float attack, float decay,
        int seed, bool highPass = false)
    {
        ArgumentNullException.ThrowIfNull(into);
        var rng = new Random(seed);
        int i0 = Index(start);
        int n = Index(length);
        float low = 0f;
        for (int i = 0; i < n && i0 + i < into.Length; i++)
        {
            float t = (float)i / SampleRate;
            float cut = cut0 * MathF.Pow(cut1 / cut0, t / length);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cut / SampleRate);
            float x = (float)((rng.NextDouble() * 2) - 1);
            low += a * (x - low);
            float v = highPass ? x - low : low;
            if (i0 + i >= 0)
            {
                into[i0 + i] += v * gain * Envelope(t, length, attack, decay);
            }
        }
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>, then forces the ends to exact zero.</summary>
    /// <summary>
    /// Bends everything above <paramref name="knee"/> of the loudest sample smoothly towards a shelf
    /// <paramref name="room"/> above it: the drum hits stop standing out, so the bed can sit louder for its peaks.
    /// </summary>
    public static float[] SoftLimit(float[] samples, float knee, float room)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        float k = knee * max, r = room * max;
        for (int i = 0; i < samples.Length && r > 0f; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > k)
            {
                samples[i] = MathF.CopySign(k + (r * MathF.Tanh((a - k) / r)), samples[i]);
            }
        }
        return samples;
    }

    public static float[] Normalize(float[] samples, float peak)
    {
        ArgumentNullException.ThrowIfNull(samples);
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }
        samples[0] = 0f;
        samples[^1] = 0f;
        return samples;
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float SmoothStep(float x) => x * x * (3f - (2f * x));
}
