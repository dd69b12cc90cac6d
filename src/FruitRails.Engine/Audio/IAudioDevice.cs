namespace FruitRails.Engine.Audio;

/// <summary>Where audio sources play. The default is silence; the desktop front end plays through OpenAL.</summary>
public interface IAudioDevice
{
    bool IsSilent { get; }
}
