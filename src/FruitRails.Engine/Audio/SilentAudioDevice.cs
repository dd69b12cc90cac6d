namespace FruitRails.Engine.Audio;

/// <summary>Plays nothing, but keeps time like a real device: a clip that does not loop ends after its length.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Time.GameTime time = source.Runtime.Time;
        return new SilentVoice(() => time.UnscaledTime);
    }
}
