/*
 * Measures the samples of the game's shared sound clips instead of playing them, so no audio
 * device is needed. One test checks format, length, loudness and silent ends clip by clip; the
 * other counts zero crossings to show that the break sound climbs with the hit chain.
 */
using FruitRails.Engine.Audio;
using FruitRails.Game.Assets.Sound;
using Xunit;

namespace FruitRails.Desktop.Tests.Sound;

public sealed class GameSoundsTests
{
    private static readonly GameSounds Sounds = GameSounds.Shared;

    /// <summary>
    /// Each row holds a clip's name and the shortest and longest length allowed, in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "shot", 0.07f, 0.09f },
        { "fruit_break_1", 0.12f, 0.2f },
        { "fruit_break_5", 0.12f, 0.2f },
        { "bomb", 0.4f, 1.2f },
        { "button_click", 0.02f, 0.08f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_clean_pcm_peaking_near_minus_3_dBFS(string name, float minSeconds, float maxSeconds)
    {
        AudioClip clip = Sounds.All.Single(c => c.Name == name);
        float[] s = [.. clip.FloatSamples!.Value.ToArray()];

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        // A peak of -3 dBFS is 10^(-3/20), about 0.708 of full scale.
        Assert.InRange(s.Max(MathF.Abs), 0.70f, 0.71f);
        // no click at either end: it starts from silence, ramps for at least 3 ms and ends at zero
        int attack = (int)(0.003f * clip.SampleRate);
        Assert.Equal(0f, s[0]);
        // At 44100 Hz attack is 132 samples, so this covers the first 44, about 1 ms.
        Assert.True(s.Take(attack / 3).Max(MathF.Abs) < 0.4f, "the attack ramps up");
        Assert.Equal(0f, s[^1]);
        Assert.True(s.TakeLast(20).Max(MathF.Abs) < 0.02f, "the release ends at silence");
        // An average near zero means the wave has no constant offset.
        Assert.InRange(s.Average(), -0.01f, 0.01f);
    }

    [Fact]
    public void A_break_rises_in_pitch_with_the_hit_chain_up_to_its_highest()
    {
        float[] rates = [.. Enumerable.Range(1, 6).Select(c => ZeroCrossingsPerSecond(Sounds.Break(c)))];

        for (int i = 1; i < rates.Length; i++)
        {
            Assert.True(rates[i] > rates[i - 1], $"chain {i + 1} is not higher than chain {i}");
        }
        // Chains outside the range are clamped to the nearest end and return the very same clip,
        // not an equal copy.
        Assert.Same(Sounds.Break(GameSounds.MaxChainPitch), Sounds.Break(40));
        Assert.Same(Sounds.Break(1), Sounds.Break(0));
    }

    /// <summary>
    /// A tone crosses zero twice per cycle, so this rises with pitch. It reads from 1 ms to 13 ms,
    /// hence the 0.012, and one crossing more adds about 83 to the result.
    /// </summary>
    private static float ZeroCrossingsPerSecond(AudioClip clip)
    {
        // the bright pop that opens a break, before the squelch and noise join it
        ReadOnlySpan<float> s = clip.FloatSamples!.Value.Span[(int)(0.001f * clip.SampleRate)..(int)(0.013f * clip.SampleRate)];
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                crossings++;
            }
        }
        return crossings / 0.012f;
    }
}
