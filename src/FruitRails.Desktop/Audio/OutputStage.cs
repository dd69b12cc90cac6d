using FruitRails.Engine.Audio;

namespace FruitRails.Desktop.Audio;

/// <summary>
/// How a clip reaches the speakers: mono clips go to both channels at full level (OpenAL would pan them 4.5 dB
/// down), the whole mix is lifted by <see cref="Gain"/>, and a soft knee keeps every clip below <see cref="Ceiling"/>
/// so that one sound alone never reaches full scale. Where sounds sum, <see cref="RoomFor"/> turns a new one-shot down
/// so that its peaks and those of what already sounds stay under <see cref="SumLimit"/>.
/// </summary>
internal static class OutputStage
{
    /// <summary>+3 dB over the synthesised clips' −3 dBFS peaks.</summary>
    public const float Gain = 1.4125376f;

    /// <summary>−1.5 dBFS: under −1 dBTP once the converter's inter-sample overshoot is counted.</summary>
    public const float Ceiling = 0.8413951f;

    /// <summary>Below this level the stage is linear; above it the knee bends towards <see cref="Ceiling"/>.</summary>
    public const float Knee = 0.4f;

    /// <summary>The most that peaks sounding together may add up to (−1.7 dBFS).</summary>
    public const float SumLimit = 0.82f;

    /// <summary>A one-shot is never turned down further than this to make room.</summary>
    public const float LeastRoom = 0.25f;

    /// <summary>Seconds of one block of a <see cref="ShapedSound.Envelope"/>.</summary>
    public const double BlockSeconds = 0.01;

    /// <summary>
    /// Blocks either side in which a peak of another sound may land: the mixer starts sources at its own period
    /// boundaries (about 20 ms), not at the moment they were asked to play.
    /// </summary>
    public const int Slack = 3;

    /// <summary>The stereo samples of a clip through the stage, and their peak in every 10 ms block.</summary>
    internal sealed record ShapedSound(byte[] Pcm, float[] Envelope);

    /// <summary>
    /// The largest gain (at most 1) at which a sound of peaks <paramref name="envelope"/>, played at
    /// <paramref name="volume"/>, fits beside <paramref name="othersAt"/>, the summed peaks of what sounds already in
    /// each coming block.
    /// </summary>
    public static float RoomFor(float[] envelope, float volume, Func<int, float> othersAt)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        ArgumentNullException.ThrowIfNull(othersAt);
        var others = new float[envelope.Length + (2 * Slack)];
        for (int b = 0; b < others.Length; b++)
        {
            others[b] = othersAt(b - Slack);
        }
        float gain = 1f;
        for (int b = 0; b < envelope.Length; b++)
        {
            float nearby = 0f;
            for (int k = b; k <= b + (2 * Slack); k++)
            {
                nearby = MathF.Max(nearby, others[k]);
            }
            float peak = envelope[b] * volume;
            if (peak > 0f)
            {
                gain = MathF.Min(gain, (SumLimit - nearby) / peak);
            }
        }
        return Math.Clamp(gain, LeastRoom, 1f);
    }

    /// <summary>The clip from <paramref name="startFrame"/> as interleaved stereo 16-bit samples, little-endian.</summary>
    public static ShapedSound Stereo(AudioClip clip, int startFrame)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int frames = clip.Frames - startFrame;
        var bytes = new byte[Math.Max(1, frames) * 4];
        var envelope = new float[(frames + BlockFrames(clip) - 1) / BlockFrames(clip)];
        Fill(clip, startFrame, bytes, envelope);
        return new ShapedSound(bytes, envelope);
    }

    /// <summary>The peak of every 10 ms block of the whole clip through the stage, without keeping its samples.</summary>
    public static float[] Envelope(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int block = BlockFrames(clip);
        var envelope = new float[(clip.Frames + block - 1) / block];
        byte[] chunk = new byte[block * 100 * 4];
        for (int start = 0; start < clip.Frames; start += block * 100)
        {
            Fill(clip, start, chunk, envelope.AsSpan(start / block));
        }
        return envelope;
    }

    /// <summary>
    /// Writes the clip from <paramref name="startFrame"/> into <paramref name="into"/> as stereo 16-bit samples (as
    /// many frames as fit, or as are left), and, when <paramref name="envelope"/> is given, their peak per block
    /// counted from <paramref name="startFrame"/>; answers how many frames it wrote.
    /// </summary>
    public static int Fill(AudioClip clip, int startFrame, Span<byte> into, Span<float> envelope)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // a clip made of floats is read as floats: its 16-bit copy (Pcm16) would stay with the clip for good, beside
        // the buffer OpenAL keeps (a music loop: 3 MB more)
        bool fromFloats = clip.FloatSamples is { } all && all.Length == clip.Frames * clip.Channels && all.Length > 0;
        int start = startFrame * clip.Channels;
        ReadOnlySpan<float> floats = fromFloats ? clip.FloatSamples!.Value.Span[start..] : default;
        ReadOnlySpan<short> pcm = fromFloats ? default : clip.Pcm16.Span[start..];
        int frames = Math.Min((fromFloats ? floats.Length : pcm.Length) / clip.Channels, into.Length / 4);
        int block = BlockFrames(clip);
        for (int f = 0; f < frames; f++)
        {
            int at = f * clip.Channels;
            short left = Shape(fromFloats ? ToPcm16(floats[at]) : pcm[at]);
            short right = clip.Channels == 2 ? Shape(fromFloats ? ToPcm16(floats[at + 1]) : pcm[at + 1]) : left;
            if (!envelope.IsEmpty)
            {
                envelope[f / block] = MathF.Max(envelope[f / block], Math.Max(Math.Abs((int)left), Math.Abs((int)right)) / 32767f);
            }
            into[f * 4] = (byte)left;
            into[(f * 4) + 1] = (byte)(left >> 8);
            into[(f * 4) + 2] = (byte)right;
            into[(f * 4) + 3] = (byte)(right >> 8);
        }
        return frames;
    }

    private static int BlockFrames(AudioClip clip) => Math.Max(1, (int)(clip.SampleRate * BlockSeconds));

    /// <summary>One sample through the gain and the knee: continuous in value and slope, never past the ceiling.</summary>
    public static float Shape(float x)
    {
        float a = MathF.Abs(x * Gain);
        if (a > Knee)
        {
            const float room = Ceiling - Knee;
            a = Knee + (room * MathF.Tanh((a - Knee) / room));
        }
        return MathF.CopySign(a, x);
    }

    private static short Shape(short s) => (short)MathF.Round(Shape(s / 32768f) * 32767f);

    /// <summary>A float sample as the clip's own 16-bit conversion makes it.</summary>
    private static short ToPcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * short.MaxValue), short.MinValue, short.MaxValue);
}
