using FruitRails.Desktop.Audio;
using FruitRails.Engine.Audio;
using Xunit;

namespace FruitRails.Desktop.Tests.Sound;

public sealed class OutputStageTests
{
    [Fact]
    public void The_stage_lifts_quiet_samples_evenly_and_bends_loud_ones_smoothly_under_the_ceiling()
    {
        Assert.Equal(0.2f * OutputStage.Gain, OutputStage.Shape(0.2f), 5);
        Assert.Equal(-0.2f * OutputStage.Gain, OutputStage.Shape(-0.2f), 5);
        float previous = 0f;
        for (float x = 0f; x <= 1f; x += 0.001f)
        {
            float y = OutputStage.Shape(x);
            Assert.True(y >= previous && y < OutputStage.Ceiling, $"{x} → {y}");
            // no corner at the knee: a step of the input never moves the output by more than the gain would
            Assert.True(y - previous <= (0.001f * OutputStage.Gain) + 1e-4f, $"a jump at {x}");
            previous = y;
        }
    }

    [Fact]
    public void A_mono_clip_reaches_both_channels_alike_with_its_peak_per_block()
    {
        float[] samples = new float[882];
        samples[100] = 0.25f;
        samples[500] = -0.5f;
        var clip = new AudioClip("two clicks", samples, 44100);

        OutputStage.ShapedSound sound = OutputStage.Stereo(clip, 0);

        Assert.Equal(882 * 4, sound.Pcm.Length);
        short Left(int frame) => BitConverter.ToInt16(sound.Pcm, frame * 4);
        short Right(int frame) => BitConverter.ToInt16(sound.Pcm, (frame * 4) + 2);
        Assert.Equal(Left(500), Right(500));
        Assert.True(Left(500) < -0.5f * 32767f, "the stage lifts the clip");
        Assert.Equal(2, sound.Envelope.Length);
        Assert.Equal(OutputStage.Shape(0.25f), sound.Envelope[0], 3);
        Assert.Equal(-OutputStage.Shape(-0.5f), sound.Envelope[1], 3);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 300)]
    [InlineData(2, 0)]
    [InlineData(2, 123)]
    public void A_clip_of_floats_reaches_the_speakers_as_its_16_bit_samples_would(int channels, int startFrame)
    {
        // every rounding edge, and samples past full scale that clamp
        var random = new Random(5);
        float[] samples = [.. Enumerable.Range(0, 2000 * channels).Select(i => i % 97 == 0 ? 1.5f * (i % 2 == 0 ? 1 : -1)
            : i % 89 == 0 ? (i / 89 + 0.5f) / short.MaxValue : (float)((random.NextDouble() * 2) - 1))];
        var floats = new AudioClip("floats", samples, 44100, channels);
        var shorts = new AudioClip("shorts", floats.Pcm16.ToArray(), 44100, channels);

        OutputStage.ShapedSound fromFloats = OutputStage.Stereo(new AudioClip("floats", samples, 44100, channels), startFrame);
        Assert.Equal((2000 - startFrame) * 4, fromFloats.Pcm.Length);
        OutputStage.ShapedSound fromShorts = OutputStage.Stereo(shorts, startFrame);

        Assert.Equal(fromShorts.Pcm, fromFloats.Pcm);
        Assert.Equal(fromShorts.Envelope, fromFloats.Envelope);
    }

    public static TheoryData<float[], float, int, float> Rooms => new()
    {
        // a newcomer's peaks, what already sounds (level, in which block), the gain it may take
        { [0.8f, 0.4f], 0f, 0, 1f },
        { [0.8f, 0.4f], 0.5f, 0, (OutputStage.SumLimit - 0.5f) / 0.8f },
        // a peak of another sound a few blocks off still counts: the mixer may start them together
        { [0.8f], 0.5f, OutputStage.Slack, (OutputStage.SumLimit - 0.5f) / 0.8f },
        { [0.8f], 0.5f, OutputStage.Slack + 1, 1f },
        // never turned down to nothing, even beside a full mix
        { [0.8f], 0.9f, 0, OutputStage.LeastRoom },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_one_shot_takes_the_room_left_beside_what_sounds(float[] envelope, float other, int otherBlock, float gain) =>
        Assert.Equal(gain, OutputStage.RoomFor(envelope, 1f, b => b == otherBlock ? other : 0f), 4);
}
