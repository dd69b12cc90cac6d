/*
 * Lets a test read back what the game sent to its audio sources. CreateVoice makes and keeps a
 * Voice for each source, the Voice stores the values it is called with, and Of hands it to the
 * test.
 */
using FruitRails.Engine.Audio;

namespace FruitRails.Game.Tests.Options;

/// <summary>An audio device that plays nothing and remembers, per source, the last volume and every one-shot's scale.</summary>
internal sealed class RecordingAudio : IAudioDevice
{
    public Dictionary<AudioSource, Voice> Voices { get; } = [];

    public bool IsSilent => false;

    public IAudioVoice CreateVoice(AudioSource source)
    {
        var voice = new Voice();
        // A second voice for the same source replaces the first, so Of returns the latest.
        Voices[source] = voice;
        return voice;
    }

    /// <summary>
    /// Throws KeyNotFoundException for a source that has had no voice made.
    /// </summary>
    public Voice Of(AudioSource source) => Voices[source];

    internal sealed class Voice : IAudioVoice
    {
        public float Volume { get; private set; } = 1f;

        public List<float> OneShotScales { get; } = [];

        /// <summary>
        /// Follows the last call to Play, Resume, Stop or Pause; a one-shot leaves it unchanged.
        /// </summary>
        public bool IsPlaying { get; private set; }

        public float Time { get; set; }

        public void SetVolume(float volume) => Volume = volume;

        public void SetLoop(bool loop)
        {
        }

        public void Play(AudioClip clip) => IsPlaying = true;

        public void PlayOneShot(AudioClip clip, float volumeScale) => OneShotScales.Add(volumeScale);

        public void Stop() => IsPlaying = false;

        public void Pause() => IsPlaying = false;

        public void Resume() => IsPlaying = true;

        public void Dispose()
        {
        }
    }
}
