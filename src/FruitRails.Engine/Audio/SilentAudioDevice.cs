namespace FruitRails.Engine.Audio;

/// <summary>Plays nothing.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsSilent => true;
}
