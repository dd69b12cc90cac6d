/*
 * Exercises audio sources on a headless host, where time moves only as the test steps frames, 60
 * to the second. Silent clips of known length make the frame on which playback ends predictable.
 * Each test creates its source through the runtime and reads the playing state after stepping. A
 * device that throws stands in for missing hardware.
 */
using FruitRails.Engine.Audio;
using FruitRails.Engine.Hosting;
using Xunit;

namespace FruitRails.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Claims not to be silent, so a silent device seen later must be another one that took its
    /// place.
    /// </summary>
    private sealed class BrokenDevice : IAudioDevice
    {
        public int Calls { get; private set; }

        public bool IsSilent => false;

        public IAudioVoice CreateVoice(AudioSource source)
        {
            // Counted before the throw, so failed attempts are included.
            Calls++;
            throw new InvalidOperationException("no audio hardware");
        }
    }

    private static AudioSource Source(HeadlessHost host) => host.Runtime.CreateObject("player").AddComponent<AudioSource>();

    /// <summary>
    /// A one-second clip lasts 60 frames; 59 and 61 sit on either side of the end and avoid the
    /// exact boundary. The row with time scale 0 ends all the same, which shows that game time
    /// plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 59, true)]
    [InlineData(false, 1f, 61, false)]
    [InlineData(false, 0f, 61, false)]
    [InlineData(true, 1f, 300, true)]
    public void A_clip_plays_for_its_length_in_unscaled_time_unless_it_loops(bool loop, float timeScale, int frames, bool playing)
    {
        using var host = new HeadlessHost();
        host.Runtime.Time.TimeScale = timeScale;
        AudioSource source = Source(host);
        source.Clip = AudioClip.Silence("jingle", 1f);
        source.Loop = loop;

        source.Play();
        host.Step(frames);

        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(host);
        source.Clip = AudioClip.Silence("bgm", 1f);
        source.Play();
        host.Step(30);

        source.Pause();
        host.Step(120);
        Assert.False(source.IsPlaying);
        // 30 frames make 0.5 s. The 120 paused frames would have run past the end had they
        // counted.
        Assert.Equal(0.5f, source.Time, 3);

        source.UnPause();
        // 30 + 29 = 59 frames played, one short of the end; two more pass it.
        host.Step(29);
        Assert.True(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_without_touching_the_clip_and_stop_ends_them_all()
    {
        using var host = new HeadlessHost();
        AudioSource shot = Source(host);
        var bang = AudioClip.Silence("shot", 0.5f);

        shot.PlayOneShot(bang, 0.75f);
        host.Step(20);
        shot.PlayOneShot(bang);
        // At frame 40 the first shot, over at frame 30, is gone, while the second lasts from frame
        // 20 to 50.
        host.Step(20);
        Assert.True(shot.IsPlaying); // the second is still sounding
        Assert.Null(shot.Clip);

        shot.Stop();
        Assert.False(shot.IsPlaying);
    }

    [Fact]
    public void A_failing_device_is_logged_once_and_the_game_goes_on_silently()
    {
        var broken = new BrokenDevice();
        using var host = new HeadlessHost();
        host.Runtime.Audio = broken;
        AudioSource music = Source(host);
        AudioSource effects = Source(host);
        music.Clip = AudioClip.Silence("bgm", 1f);

        music.Play();
        effects.PlayOneShot(AudioClip.Silence("hit", 0.2f));
        music.Volume = 0.5f;
        host.Step();

        Assert.True(host.Runtime.Audio.IsSilent);
        Assert.True(music.IsPlaying);
        // Two sources play but the device is asked once: after the first failure it is not tried
        // again.
        Assert.Equal(1, broken.Calls);
        Assert.Single(host.Log.Captured, l => l.Contains("no audio hardware", StringComparison.Ordinal));
    }

    [Fact]
    public void Float_samples_convert_to_clamped_16_bit_pcm_and_give_the_length()
    {
        var clip = new AudioClip("tone", [0f, 0.5f, -1f, 2f], sampleRate: 2, channels: 2);

        // Samples are clamped to -1..1 and scaled by 32767, so 0.5 gives 16383.5, rounded to
        // 16384, and 2 gives 32767. Four samples over two channels at 2 Hz last one second.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, clip.Pcm16.ToArray());
        Assert.Equal(1f, clip.Length);
    }
}
