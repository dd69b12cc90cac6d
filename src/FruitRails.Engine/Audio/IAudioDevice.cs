namespace FruitRails.Engine.Audio;

/// <summary>
/// Where audio sources play. The default is silence; the desktop front end plays through OpenAL. Any call may
/// throw: sources then log once and carry on silently.
/// </summary>
public interface IAudioDevice
{
    bool IsSilent { get; }

    /// <summary>A voice for one <see cref="AudioSource"/>: its main clip and its one-shots.</summary>
    IAudioVoice CreateVoice(AudioSource source);
}
