/*
 * Plays one main clip and any number of overlapping one-shots for a source. Play and the Time
 * setter both go through StartMain, which ends the former main sound and picks one of three ways
 * to play: a stream for long clips, the device's whole-clip sound, or a copy of the clip's rest
 * where seeking is not available. Position and coming peaks are worked out from _offset, _clock
 * and the one-shots' start stamps. Update has to be called regularly: it refills the stream,
 * disposes finished one-shots and restarts a looped copy.
 */
using System.Diagnostics;
using FruitRails.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace FruitRails.Desktop.Audio;

/// <summary>
/// One source's voice: a main instance and overlapping one-shots. OpenAL through MonoGame does not report the
/// play position, so it is kept here from a stopwatch; so is when each one-shot started, for the peaks still to come.
/// </summary>
internal sealed class OpenAlVoice(OpenAlAudioDevice device) : IAudioVoice
{
    private readonly List<OneShot> _oneShots = [];
    private readonly Stopwatch _clock = new();
    private SoundEffectInstance? _main;
    /// <summary>
    /// Peaks of the whole clip even while _slice plays only its rest, because PeakAt looks them up
    /// by position in the clip.
    /// </summary>
    private float[]? _mainEnvelope;
    /// <summary>
    /// Set only while a copy of the clip's rest is playing. This voice made the copy and disposes
    /// its effect; effects that come from device.SoundOf are not disposed here.
    /// </summary>
    private OpenAlAudioDevice.Sound? _slice;
    /// <summary>
    /// Set only for long clips. It owns the instance that _main then points to, so that instance is
    /// disposed through the stream.
    /// </summary>
    private StreamedClip? _stream;
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _loop;
    private bool _paused;
    /// <summary>
    /// Seconds into the clip at which _clock was started; the position is this plus the clock's
    /// time.
    /// </summary>
    private double _offset;

    public bool IsDisposed { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (_paused)
            {
                return false;
            }
            // A looped copy stops at the clip's end and stays stopped until Update restarts it;
            // that gap still counts as playing.
            if (_main is { State: SoundState.Playing } || (_slice is not null && _loop))
            {
                return true;
            }
            foreach (OneShot shot in _oneShots)
            {
                if (shot.Instance.State == SoundState.Playing)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public float Time
    {
        get
        {
            if (_clip is null || _main is null)
            {
                return 0f;
            }
            double t = _offset + _clock.Elapsed.TotalSeconds;
            // With an offset of 8 s, 5 s on the clock and a 10 s clip, a loop is at 3 s and a
            // single play stays at 10 s. The small minimum keeps an empty clip from giving NaN.
            return _loop ? (float)(t % Math.Max(_clip.Length, 1e-6)) : (float)Math.Min(t, _clip.Length);
        }
        set
        {
            if (_clip is not { } clip)
            {
                return;
            }
            float at = Math.Clamp(value, 0f, clip.Length);
            // StartMain clears _paused, so the state is read first and the pause put back
            // afterwards.
            bool wasPaused = _paused;
            StartMain(clip, (int)(at * clip.SampleRate));
            if (wasPaused)
            {
                Pause();
            }
        }
    }

    public void SetVolume(float volume)
    {
        _volume = Math.Clamp(volume, 0f, 1f);
        if (_main is not null)
        {
            _main.Volume = _volume;
        }
    }

    public void SetLoop(bool loop)
    {
        _loop = loop;
        if (_stream is not null)
        {
            _stream.Loop = loop;
        }
        else if (_main is not null && _slice is null)
        {
            _main.IsLooped = loop;
        }
    }

    public void Play(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        StartMain(clip, 0);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // While paused a one-shot is dropped, not kept for Resume.
        if (_paused)
        {
            return;
        }
        OpenAlAudioDevice.Sound sound = device.SoundOf(clip);
        float volume = Math.Clamp(_volume * volumeScale, 0f, 1f);
        // what already sounds keeps its level; the newcomer takes the room that is left
        volume *= device.RoomFor(sound.Envelope, volume);
        SoundEffectInstance shot = sound.Effect.CreateInstance();
        shot.Volume = volume;
        shot.Play();
        // Added only after its room was measured, so that PeakAt does not count the newcomer among
        // the sounds it must fit beside.
        _oneShots.Add(new OneShot(shot, sound, Stopwatch.GetTimestamp()));
    }

    /// <summary>The summed peak, at their volumes, of what this voice plays at <paramref name="timestamp"/>.</summary>
    public float PeakAt(long timestamp)
    {
        if (_paused)
        {
            return 0f;
        }
        float sum = 0f;
        foreach (OneShot shot in _oneShots)
        {
            if (shot.Instance.State == SoundState.Playing)
            {
                sum += shot.Instance.Volume * shot.Sound.PeakAt(Stopwatch.GetElapsedTime(shot.Started, timestamp).TotalSeconds);
            }
        }
        if (_main is { State: SoundState.Playing } main && _clip is { } clip && _mainEnvelope is { } full)
        {
            // The clock gives the position now; the last term moves it to the timestamp. Offset 2
            // s, clock 1.5 s and a timestamp 0.03 s ahead give 3.53 s.
            double t = _offset + _clock.Elapsed.TotalSeconds + Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp).TotalSeconds;
            sum += main.Volume * OpenAlAudioDevice.Sound.PeakIn(full, _loop ? t % Math.Max(clip.Length, 1e-6) : t);
        }
        return sum;
    }


    public void Stop()
    {
        StopMain();
        foreach (OneShot shot in _oneShots)
        {
            shot.Instance.Stop();
            shot.Instance.Dispose();
        }
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_paused)
        {
            return;
        }
        _paused = true;
        _clock.Stop();
        _main?.Pause();
        foreach (OneShot shot in _oneShots)
        {
            shot.Instance.Pause();
        }
    }

    public void Resume()
    {
        if (!_paused)
        {
            return;
        }
        _paused = false;
        // Without a main sound the clock must stay at zero, so it is started only together with
        // one.
        if (_main is not null)
        {
            _clock.Start();
            _main.Resume();
        }
        foreach (OneShot shot in _oneShots)
        {
            shot.Instance.Resume();
        }
    }

    public void Update()
    {
        if (!_paused)
        {
            // The stream queues four buffers of a quarter second, so about a second without this
            // call lets it run dry.
            _stream?.Update();
        }
        // Goes backwards so that RemoveAt does not shift entries still to be visited. Paused
        // one-shots are not Stopped and stay.
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (_oneShots[i].Instance.State == SoundState.Stopped)
            {
                _oneShots[i].Instance.Dispose();
                _oneShots.RemoveAt(i);
            }
        }
        // a loop started midway plays the rest of the clip once, then the whole clip looped
        if (_slice is not null && _main is { State: SoundState.Stopped } && !_paused && _clip is { } clip)
        {
            if (_loop)
            {
                StartMain(clip, 0);
            }
            else
            {
                DisposeSlice();
            }
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        Stop();
        IsDisposed = true;
    }

    private void StartMain(AudioClip clip, int startFrame)
    {
        // Must come before the fields are set: it disposes the former sound and resets the clock
        // and _offset.
        StopMain();
        _clip = clip;
        bool midway = startFrame > 0 && startFrame < clip.Frames;
        if (StreamedClip.IsLong(clip))
        {
            // The constructor takes start, loop and volume and begins playing, so none of the
            // steps of the other branch are needed.
            _stream = new StreamedClip(clip, midway ? startFrame : 0, _loop, _volume);
            _main = _stream.Instance;
            _mainEnvelope = device.EnvelopeOf(clip);
        }
        else
        {
            OpenAlAudioDevice.Sound sound = device.SoundOf(clip);
            _mainEnvelope = sound.Envelope;
            SoundEffect effect = sound.Effect;
            if (midway && !SourceSeek.Available)
            {
                _slice = OpenAlAudioDevice.Sound.Of(clip, startFrame);
                effect = _slice.Effect;
            }
            _main = effect.CreateInstance();
            _main.Volume = _volume;
            _main.IsLooped = _loop && _slice is null;
            _main.Play();
            if (midway && _slice is null)
            {
                // Comes after Play because the seek needs a playing instance that has its OpenAL
                // source.
                SourceSeek.To(_main, startFrame);
            }
        }
        _paused = false;
        // Frame 66150 at 44100 Hz gives 1.5 s.
        _offset = (double)startFrame / clip.SampleRate;
        _clock.Restart();
    }

    private void StopMain()
    {
        if (_stream is not null)
        {
            _stream.Dispose();
            _stream = null;
        }
        else if (_main is not null)
        {
            // The instance goes before DisposeSlice frees the effect it may have been made from.
            _main.Stop();
            _main.Dispose();
        }
        _main = null;
        DisposeSlice();
        _clock.Reset();
        _offset = 0;
    }

    private void DisposeSlice()
    {
        _slice?.Effect.Dispose();
        _slice = null;
    }

    /// <summary>A one-shot playing, the sound it plays and when it started.</summary>
    private readonly record struct OneShot(SoundEffectInstance Instance, OpenAlAudioDevice.Sound Sound, long Started);
}
