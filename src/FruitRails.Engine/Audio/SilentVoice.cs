/*
 * Imitates playback with clock arithmetic alone: no sound is made, and every position follows from
 * the current time and a few stored moments. The main clip is held as its start time, each
 * one-shot as the time it ends. Pausing freezes the clock reading, and Resume moves the stored
 * moments forward by the length of the pause.
 */
namespace FruitRails.Engine.Audio;

/// <summary>A voice of the <see cref="SilentAudioDevice"/>: positions follow the unscaled clock.</summary>
internal sealed class SilentVoice(Func<double> now) : IAudioVoice
{
    private readonly List<double> _oneShotEnds = [];
    private AudioClip? _clip;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private double _startedAt;
    private double _pausedAt;

    public bool IsPlaying
    {
        get
        {
            if (_paused)
            {
                return false;
            }
            double t = now();
            // Finished one-shots leave the list when this is read, as no timer removes them.
            _oneShotEnds.RemoveAll(end => end <= t);
            return MainPlaying(t) || _oneShotEnds.Count > 0;
        }
    }

    public float Time
    {
        get
        {
            if (_clip is null || !_playing)
            {
                return 0;
            }
            double elapsed = (_paused ? _pausedAt : now()) - _startedAt;
            if (_loop)
            {
                return _clip.Length > 0 ? (float)(elapsed % _clip.Length) : 0;
            }
            return (float)Math.Min(elapsed, _clip.Length);
        }
        // Seeking moves the start time back, so that elapsed time equals the wanted position.
        set => _startedAt = (_paused ? _pausedAt : now()) - value;
    }

    public void SetVolume(float volume)
    {
    }

    public void SetLoop(bool loop)
    {
        if (_loop && !loop && _playing)
        {
            // Must run before _loop changes, because Time wraps only while looping. With a 2 s
            // clip started at 10 and the clock at 15, Time is 1 and the start becomes 14, leaving
            // one second to play.
            _startedAt = (_paused ? _pausedAt : now()) - Time; // go on from the position in the current pass
        }
        _loop = loop;
    }

    public void Play(AudioClip clip)
    {
        _clip = clip;
        _playing = true;
        _paused = false;
        _startedAt = now();
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        if (_paused)
        {
            return;
        }
        _oneShotEnds.Add(now() + clip.Length);
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _oneShotEnds.Clear();
    }

    public void Pause()
    {
        if (!_paused && (_playing || _oneShotEnds.Count > 0))
        {
            _paused = true;
            _pausedAt = now();
        }
    }

    public void Resume()
    {
        if (_paused)
        {
            // Paused at 12 and resumed at 15, a start of 10 becomes 13, so the position is still
            // 2.
            double shift = now() - _pausedAt;
            _startedAt += shift;
            for (int i = 0; i < _oneShotEnds.Count; i++)
            {
                _oneShotEnds[i] += shift;
            }
            _paused = false;
        }
    }

    public void Dispose() => Stop();

    /// <summary>
    /// _playing stays set when a clip runs out; its end shows only in this comparison.
    /// </summary>
    private bool MainPlaying(double t) => _clip is not null && _playing && (_loop || t - _startedAt < _clip.Length);
}
