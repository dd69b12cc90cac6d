using FruitRails.Engine.Scenes;

namespace FruitRails.Engine.Audio;

/// <summary>
/// Plays a clip (looped or once) and one-shots over it, through the runtime's <see cref="IAudioDevice"/>.
/// A failing device never reaches the game: the error is logged once and the runtime goes on silently.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private IAudioDevice? _voiceDevice;
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;

    public AudioClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source becomes active, if it has one.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            WithVoice(v => v.SetLoop(value), create: false);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            WithVoice(v => v.SetVolume(EffectiveVolume), create: false);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            WithVoice(v => v.SetVolume(EffectiveVolume), create: false);
        }
    }

    /// <summary>The clip or a one-shot is sounding (not while paused).</summary>
    public bool IsPlaying
    {
        get
        {
            bool playing = false;
            WithVoice(v => playing = v.IsPlaying, create: false);
            return playing;
        }
    }

    /// <summary>Position in <see cref="Clip"/> in seconds.</summary>
    public float Time
    {
        get
        {
            float t = 0;
            WithVoice(v => t = v.Time, create: false);
            return t;
        }
        set => WithVoice(v => v.Time = value, create: false);
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning (nothing without a clip).</summary>
    public void Play()
    {
        if (Clip is { } clip)
        {
            WithVoice(v => v.Play(clip), create: true);
        }
    }

    /// <summary>Plays a clip once without interrupting what the source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is not null)
        {
            WithVoice(v => v.PlayOneShot(clip, Math.Max(0f, volumeScale)), create: true);
        }
    }

    public void Stop() => WithVoice(v => v.Stop(), create: false);

    public void Pause() => WithVoice(v => v.Pause(), create: false);

    public void UnPause() => WithVoice(v => v.Resume(), create: false);

    public override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => ReleaseVoice();

    protected internal override void OnCloned(Component source)
    {
        _voice = null;
        _voiceDevice = null;
    }

    /// <summary>
    /// Runs a voice call; on a device error switches the runtime to silence (logged once) and replays a start there,
    /// so <see cref="IsPlaying"/> stays true to the clip's length.
    /// </summary>
    private void WithVoice(Action<IAudioVoice> call, bool create)
    {
        if (GameObject is null || IsDestroyed)
        {
            return;
        }
        if (!create && _voice is null)
        {
            return;
        }
        try
        {
            call(Voice());
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            IAudioDevice failed = _voiceDevice ?? Runtime.Audio;
            _voice = null;
            _voiceDevice = null;
            if (ReferenceEquals(failed, Runtime.Audio) && !failed.IsSilent)
            {
                Runtime.Log.Error($"Audio device failed ({ex.GetType().Name}: {ex.Message}); continuing without sound.");
                Runtime.Audio = new SilentAudioDevice();
            }
            if (create)
            {
                try
                {
                    call(Voice());
                }
                catch (Exception again) when (again is not OutOfMemoryException)
                {
                    _voice = null;
                    _voiceDevice = null;
                }
            }
        }
    }

    private IAudioVoice Voice()
    {
        IAudioDevice device = Runtime.Audio;
        if (_voice is not null && ReferenceEquals(_voiceDevice, device))
        {
            return _voice;
        }
        ReleaseVoice();
        _voiceDevice = device;
        IAudioVoice voice = device.CreateVoice(this);
        voice.SetVolume(EffectiveVolume);
        voice.SetLoop(_loop);
        _voice = voice;
        return voice;
    }

    private void ReleaseVoice()
    {
        IAudioVoice? voice = _voice;
        _voice = null;
        _voiceDevice = null;
        try
        {
            voice?.Dispose();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // a voice of a failed device cannot be released cleanly; it is gone either way
        }
    }
}
