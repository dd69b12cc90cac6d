using FruitRails.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace FruitRails.Desktop.Audio;

/// <summary>
/// A long clip (a music loop) played through a queue of short buffers made from the clip as it plays, instead of
/// one OpenAL buffer of the whole clip beside the clip's own samples (several MB for a loop). About a second stays
/// queued, so a frame that takes long (a scene loading) does not starve it.
/// </summary>
internal sealed class StreamedClip : IDisposable
{
    /// <summary>Clips at least this long are streamed.</summary>
    public const float MinimumSeconds = 10f;

    private const int QueuedBuffers = 4;
    private const float BufferSeconds = 0.25f;

    private readonly AudioClip _clip;
    private readonly DynamicSoundEffectInstance _instance;
    private readonly byte[] _buffer;
    private int _next;
    private bool _ended;

    /// <summary>Starts <paramref name="clip"/> at <paramref name="startFrame"/>; a loop goes on from its start after its end.</summary>
    public StreamedClip(AudioClip clip, int startFrame, bool loop, float volume)
    {
        _clip = clip;
        Loop = loop;
        _next = Math.Clamp(startFrame, 0, clip.Frames);
        _buffer = new byte[(int)(clip.SampleRate * BufferSeconds) * 4];
        _instance = new DynamicSoundEffectInstance(clip.SampleRate, AudioChannels.Stereo) { Volume = volume };
        TopUp();
        _instance.Play();
    }

    public static bool IsLong(AudioClip clip) => clip.Length >= MinimumSeconds;

    public SoundEffectInstance Instance => _instance;

    /// <summary>Whether the clip goes on from its start after its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Once a frame: queues what is about to be played; a clip that is not looped ends once all of it has been.</summary>
    public void Update()
    {
        if (_ended)
        {
            return;
        }
        TopUp();
        if (_next >= _clip.Frames && !Loop && _instance.PendingBufferCount == 0)
        {
            _ended = true;
            _instance.Stop();
        }
    }

    private void TopUp()
    {
        while (_instance.PendingBufferCount < QueuedBuffers)
        {
            if (_next >= _clip.Frames)
            {
                if (!Loop)
                {
                    return;
                }
                _next = 0;
            }
            int frames = OutputStage.Fill(_clip, _next, _buffer, []);
            _instance.SubmitBuffer(_buffer, 0, frames * 4);
            _next += frames;
        }
    }

    public void Dispose()
    {
        _instance.Stop();
        _instance.Dispose();
    }
}
