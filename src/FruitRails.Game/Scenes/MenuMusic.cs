using FruitRails.Engine;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Config;
using FruitRails.Game.Options;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The menus' music loop. Each menu scene has one; the next menu scene picks the loop up where the last one left
/// it, so moving between menus never restarts the music. It follows the music switch and volume as they change.
/// </summary>
public sealed class MenuMusic : Component
{
    public const string ObjectName = "MenuMusic";

    private AudioSource? _source;
    private bool _playing;
    private float _volume = -1f;

    /// <summary>Adds the loop to the scene being built.</summary>
    public static MenuMusic AddTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.CreateObject(ObjectName).AddComponent<MenuMusic>();
    }

    public override void Awake() =>
        _source = GameObject.AddComponent(new AudioSource { PlayOnAwake = false, Loop = true, Clip = MusicLoops.Clip(MusicLoops.Menu) });

    public override void Start() => Follow();

    public override void Update() => Follow();

    public override void OnDestroy()
    {
        if (_playing && _source is not null)
        {
            Place.Seconds = _source.Time;
        }
    }

    private LoopPlace Place => Runtime.Service(() => new LoopPlace());

    // polled once a frame, so only a change reaches the audio source
    private void Follow()
    {
        if (_source is null)
        {
            return;
        }
        bool on = Runtime.Preferences.GetInt(ConstDef.SWITCH_BGM, 1) == 1;
        float volume = GameOptions.Of(Runtime).MusicGain;
        if (on && volume != _volume)
        {
            _source.Volume = _volume = volume;
        }
        if (on == _playing)
        {
            return;
        }
        _playing = on;
        if (on)
        {
            _source.Play();
            _source.Time = Place.Seconds;
        }
        else
        {
            Place.Seconds = _source.Time;
            _source.Stop();
        }
    }

    /// <summary>Where the loop was when the last menu scene ended.</summary>
    private sealed class LoopPlace
    {
        public float Seconds { get; set; }
    }
}
