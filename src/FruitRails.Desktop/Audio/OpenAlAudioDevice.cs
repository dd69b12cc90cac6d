using System.Diagnostics;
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
    private readonly ConditionalWeakTable<AudioClip, Sound> _sounds = [];
    private readonly ConditionalWeakTable<AudioClip, float[]> _envelopes = [];
    private readonly List<WeakReference<OpenAlVoice>> _voices = [];
    private readonly long _opened = Stopwatch.GetTimestamp();
    private bool _muted;

    private OpenAlAudioDevice()
    {
    }

    public bool IsSilent => false;

    /// <summary>Seconds of output since the device opened: where a recording of the output stands now.</summary>
    public double OutputSeconds => Stopwatch.GetElapsedTime(_opened).TotalSeconds;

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

    internal Sound SoundOf(AudioClip clip) => _sounds.GetValue(clip, c => Sound.Of(c, 0));

    /// <summary>The peaks of a clip played streamed (<see cref="StreamedClip"/>), which has no whole <see cref="Sound"/>.</summary>
    internal float[] EnvelopeOf(AudioClip clip) => _envelopes.GetValue(clip, OutputStage.Envelope);

    /// <summary>The gain at which a sound of peaks <paramref name="envelope"/> starting now at <paramref name="volume"/> fits beside every voice's.</summary>
    internal float RoomFor(float[] envelope, float volume)
    {
        long now = Stopwatch.GetTimestamp();
        return OutputStage.RoomFor(envelope, volume, block =>
        {
            long at = now + (long)(block * OutputStage.BlockSeconds * Stopwatch.Frequency);
            float sum = 0f;
            foreach (WeakReference<OpenAlVoice> weak in _voices)
            {
                if (weak.TryGetTarget(out OpenAlVoice? v) && !v.IsDisposed)
                {
                    sum += v.PeakAt(at);
                }
            }
            return sum;
        });
    }

    /// <summary>A clip made playable: its sound effect through the output stage, and its peaks.</summary>
    internal sealed record Sound(SoundEffect Effect, float[] Envelope)
    {
        /// <summary>The clip from frame <paramref name="startFrame"/> to its end.</summary>
        public static Sound Of(AudioClip clip, int startFrame)
        {
            OutputStage.ShapedSound shaped = OutputStage.Stereo(clip, startFrame);
            return new Sound(new SoundEffect(shaped.Pcm, clip.SampleRate, AudioChannels.Stereo), shaped.Envelope);
        }

        /// <summary>The peak, at gain 1, <paramref name="seconds"/> into the sound (0 outside it).</summary>
        public float PeakAt(double seconds) => PeakIn(Envelope, seconds);

        /// <summary>The peak, at gain 1, <paramref name="seconds"/> into a sound of peaks <paramref name="envelope"/>.</summary>
        public static float PeakIn(float[] envelope, double seconds)
        {
            int block = (int)(seconds / OutputStage.BlockSeconds);
            return block >= 0 && block < envelope.Length ? envelope[block] : 0f;
        }
    }
}
