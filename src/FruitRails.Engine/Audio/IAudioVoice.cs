namespace FruitRails.Engine.Audio;

/// <summary>
/// The device side of one <see cref="AudioSource"/>: a main clip (played, paused, stopped, looped) and any number
/// of overlapping one-shots. Volumes are 0 to 1, mute already applied.
/// </summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>The main clip is playing, or a one-shot still sounds (paused counts as not playing).</summary>
    bool IsPlaying { get; }

    /// <summary>Playback position of the main clip in seconds.</summary>
    float Time { get; set; }

    void SetVolume(float volume);

    void SetLoop(bool loop);

    /// <summary>Starts <paramref name="clip"/> from the beginning, replacing the main clip.</summary>
    void Play(AudioClip clip);

    /// <summary>Plays a clip once over whatever this voice plays, at the voice's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);

    /// <summary>Stops the main clip and every one-shot.</summary>
    void Stop();

    void Pause();

    void Resume();
}
