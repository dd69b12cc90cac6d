namespace FruitRails.Engine.Audio;

/// <summary>A sound: PCM samples (interleaved by channel, 32-bit float or 16-bit), with its sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[]? _floats;
    private readonly short[]? _shorts;
    private short[]? _pcm16;

    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels, samples?.Length ?? throw new ArgumentNullException(nameof(samples))) => _floats = samples;

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
        : this(name, sampleRate, channels, samples?.Length ?? throw new ArgumentNullException(nameof(samples))) => _shorts = samples;

    private AudioClip(string name, int sampleRate, int channels, int sampleCount)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 2);
        if (sampleCount % channels != 0)
        {
            throw new ArgumentException($"{sampleCount} samples do not split into {channels} channels.", nameof(channels));
        }
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = sampleCount / channels;
    }

    /// <summary>A clip of silence of a given length (tests and stand-ins).</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 22050) =>
        new(name, new short[(int)MathF.Round(seconds * sampleRate)], sampleRate);

    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples as given when they were floats (−1 to 1), else null.</summary>
    public ReadOnlyMemory<float>? FloatSamples => _floats;

    /// <summary>The samples as 16-bit PCM (converted once from floats), interleaved by channel.</summary>
    public ReadOnlyMemory<short> Pcm16 => _shorts ?? (_pcm16 ??= ToPcm16(_floats!));

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * short.MaxValue), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
