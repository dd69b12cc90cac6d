namespace FruitRails.Game.Assets.Sound;

/// <summary>
/// Small synthesis toolkit: buffers at 44.1 kHz, oscillators with pitch sweeps, filtered noise, simple FM and the
/// finishing every clip gets (an attack of at least 3 ms, a release that ends at exactly zero, peak at −3 dBFS).
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>−3 dBFS.</summary>
    public const float Peak = 0.7079458f;

    public const float MinAttackSeconds = 0.003f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];

    /// <summary>Adds a sine whose frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static void Sweep(float[] into, float from, float to, float gain, float decayPerSecond, float start = 0f, float length = float.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(into);
        int s0 = (int)(start * SampleRate);
        int n = Math.Min(into.Length - s0, (int)Math.Min(length * SampleRate, int.MaxValue));
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float k = n > 1 ? (float)i / (n - 1) : 0f;
            float f = from * MathF.Pow(to / from, k);
            phase += 2 * Math.PI * f / SampleRate;
            into[s0 + i] += gain * MathF.Exp(-decayPerSecond * t) * (float)Math.Sin(phase);
        }
    }

    /// <summary>Adds two-operator FM: carrier <paramref name="carrier"/> Hz modulated at ratio × carrier with an index that decays.</summary>
    public static void Fm(float[] into, float carrier, float ratio, float index, float indexDecay, float gain, float decayPerSecond, float start = 0f)
    {
        ArgumentNullException.ThrowIfNull(into);
        int s0 = (int)(start * SampleRate);
        for (int i = 0; s0 + i < into.Length; i++)
        {
            float t = (float)i / SampleRate;
            float mod = index * MathF.Exp(-indexDecay * t) * MathF.Sin(2f * MathF.PI * carrier * ratio * t);
            into[s0 + i] += gain * MathF.Exp(-decayPerSecond * t) * MathF.Sin((2f * MathF.PI * carrier * t) + mod);
        }
    }

    /// <summary>Adds white noise through a one-pole low-pass whose cutoff glides from <paramref name="cutoffFrom"/> to <paramref name="cutoffTo"/>.</summary>
    public static void Noise(float[] into, float cutoffFrom, float cutoffTo, float gain, float decayPerSecond, int seed, float start = 0f, float length = float.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(into);
        var rng = new Random(seed);
        int s0 = (int)(start * SampleRate);
        int n = Math.Min(into.Length - s0, (int)Math.Min(length * SampleRate, int.MaxValue));
        float y = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / SampleRate;
            float k = n > 1 ? (float)i / (n - 1) : 0f;
            float cutoff = cutoffFrom * MathF.Pow(cutoffTo / cutoffFrom, k);
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
            float white = ((float)rng.NextDouble() * 2f) - 1f;
            y += a * (white - y);
            into[s0 + i] += gain * MathF.Exp(-decayPerSecond * t) * y;
        }
    }

    /// <summary>Attack ramp, a release that ends at exactly zero, DC removed and the peak set to −3 dBFS.</summary>
    public static float[] Finish(float[] samples, float attackSeconds = 0.004f, float releaseSeconds = 0.012f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int n = samples.Length;
        float mean = 0f;
        for (int i = 0; i < n; i++)
        {
            mean += samples[i];
        }
        mean /= n;
        for (int i = 0; i < n; i++)
        {
            samples[i] -= mean;
        }
        int attack = Math.Min(n, (int)(MathF.Max(attackSeconds, MinAttackSeconds) * SampleRate));
        for (int i = 0; i < attack; i++)
        {
            samples[i] *= (float)i / attack;
        }
        int release = Math.Min(n - attack, (int)(releaseSeconds * SampleRate));
        for (int i = 0; i < release; i++)
        {
            // cosine fade reaching zero on the last sample
            float k = (float)i / Math.Max(1, release - 1);
            samples[n - release + i] *= 0.5f * (1f + MathF.Cos(MathF.PI * k));
        }
        if (n > 0)
        {
            samples[n - 1] = 0f;
        }
        float peak = 0f;
        foreach (float s in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        if (peak > 0f)
        {
            float g = Peak / peak;
            for (int i = 0; i < n; i++)
            {
                samples[i] *= g;
            }
        }
        return samples;
    }
}
