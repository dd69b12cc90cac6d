using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Logging;
using Microsoft.Xna.Framework.Audio;

namespace FruitRails.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through OpenAL (MonoGame sound effects). Calls may throw once the device goes away;
/// the engine's audio sources then switch the runtime to silence.
/// </summary>
internal sealed class OpenAlAudioDevice : IAudioDevice
{
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = [];
    private readonly List<WeakReference<OpenAlVoice>> _voices = [];
    private bool _muted;

    private OpenAlAudioDevice()
    {
    }

    public bool IsSilent => false;

    /// <summary>Silences everything (window in the background) without touching the sources' own volumes.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted != value)
            {
                _muted = value;
                SoundEffect.MasterVolume = value ? 0f : 1f;
            }
        }
    }

    /// <summary>The OpenAL device, or silence (one log line) when there is no sound hardware or it fails to start.</summary>
    public static IAudioDevice Open(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            // the first sound effect opens the device: this is where a machine without sound says so
            using var probe = new SoundEffect(new byte[64], 44100, AudioChannels.Mono);
            return new OpenAlAudioDevice();
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException
            or TypeInitializationException or InvalidOperationException or ExternalException or EntryPointNotFoundException)
        {
            string line = $"No audio device ({ex.GetType().Name}: {ex.Message.Split('\n')[0]}); running silently.";
            log.Warning(line);
            Console.Error.WriteLine(line);
            return new SilentAudioDevice();
        }
    }

    public IAudioVoice CreateVoice(AudioSource source)
    {
        var voice = new OpenAlVoice(this);
        _voices.Add(new WeakReference<OpenAlVoice>(voice));
        return voice;
    }

    /// <summary>Once per frame: releases finished one-shots and moves started-midway loops on to their full loop.</summary>
    public void Update()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].TryGetTarget(out OpenAlVoice? v) && !v.IsDisposed)
            {
                v.Update();
            }
            else
            {
                _voices.RemoveAt(i);
            }
        }
    }

    internal SoundEffect EffectOf(AudioClip clip) => _effects.GetValue(clip, Create);

    internal static SoundEffect Create(AudioClip clip) => Create(clip, 0);

    /// <summary>A sound effect of the clip from frame <paramref name="startFrame"/> to its end.</summary>
    internal static SoundEffect Create(AudioClip clip, int startFrame)
    {
        ReadOnlySpan<short> pcm = clip.Pcm16.Span[(startFrame * clip.Channels)..];
        byte[] bytes = MemoryMarshal.AsBytes(pcm).ToArray();
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < bytes.Length; i += 2)
            {
                (bytes[i], bytes[i + 1]) = (bytes[i + 1], bytes[i]);
            }
        }
        if (bytes.Length == 0)
        {
            bytes = new byte[2 * clip.Channels];
        }
        return new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }
}
