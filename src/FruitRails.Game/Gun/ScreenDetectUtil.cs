using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using FruitRails.Game.Replays;

namespace FruitRails.Game.Gun;

/// <summary>
/// Watches the shot controls (the pointer by default, or the buttons and keys the player bound, and the controller's
/// fire buttons) and hands presses to the gun, aimed at the pointer or, while it shows, the reticle.
/// </summary>
public sealed class ScreenDetectUtil : Component
{
    /// <summary>Tag of interface elements that a touch fires through (the grass strip).</summary>
    public const string TagGrass = "grass";

    private IPlayControl? _controller;
    private AimReticle? _reticle;

    public override void Update()
    {
        ReplayChannel replays = ReplayChannel.Of(Runtime);
        if (replays.Playback is { } playback)
        {
            // a replay plays: its shots fire, the player's presses do not; a shot reaches the gun only while the run plays
            _controller ??= PlaySceneContext.PlayOf(Runtime);
            while (_controller is { IsPlaying: true } && replays.Recorder is { Recording: true }
                && playback.TryTake(Runtime.Run.Frame, ReplayInputKind.Shot, out ReplayInput shot))
            {
                Runtime.Find(ConstDef.NAME_GB_GUN)?.GetComponent<GunForShot>()?.shot(new Vector2(shot.X, shot.Y));
            }
            return;
        }
        bool pad = Controls.GameInput.PadFirePressed(Runtime);
        bool bound = ControlBindings.ShotPressed(Runtime, out bool byMouse);
        if (!pad && !bound)
        {
            return;
        }
        _reticle ??= AimReticle.Of(Runtime);
        if (pad)
        {
            _reticle?.Show();
        }
        // the reticle, while it aims, takes the press of every control that is not the mouse, as a touch where it is
        bool atReticle = _reticle is { Shown: true } && (pad || !byMouse);
        Vector2 position = atReticle ? _reticle!.ScreenPosition : Runtime.Pointer.Position;
        bool asTouch = atReticle || byMouse;
        Runtime.Log.Debug("ScreenDetectUtil : 检测到屏幕输入");
        _controller ??= PlaySceneContext.PlayOf(Runtime);
        if (_controller is null)
        {
            return;
        }
        Runtime.Log.Debug("playState is : " + (_controller.IsPlaying ? "playing" : "not playing"));
        if (!_controller.IsPlaying)
        {
            return;
        }
        // without the reticle a key fires wherever the pointer rests; a touch over a button or panel belongs to it
        if (asTouch && Runtime.UI.IsPointerOverUI(position))
        {
            GameObject? e = TopmostAt(position);
            if (e?.Tag != TagGrass)
            {
                return;
            }
            Runtime.Log.Debug("touch ui, pass");
        }
        // no gun (after a bomb, or between a level's end and its panel): the touch is ignored
        if (Runtime.Find(ConstDef.NAME_GB_GUN)?.GetComponent<GunForShot>() is not { } gun)
        {
            return;
        }
        // play takes the press as a point of the field, the same in every window
        Vector2 world = Runtime.Camera.ScreenToWorld(position);
        GameOptions options = GameOptions.Of(Runtime);
        replays.Recorder?.Shot(ReplayInput.Shot(Runtime.Run.Frame, world.X, world.Y,
                pad ? ShotControl.Pad : ControlBindings.WasPressed(Runtime, options.ShotBinding) ? ShotControl.FirstBinding : ShotControl.SecondBinding),
            options.GameSpeed, AimAssist.Enabled(Runtime));
        gun.shot(world);
    }

    /// <summary>
    /// The interface element under the pointer that decides the touch: the topmost one, so that a button lying
    /// over the grass strip catches its touch instead of firing.
    /// </summary>
    public GameObject? Dozid_GetCurrentSelect() => TopmostAt(Runtime.Pointer.Position);

    private GameObject? TopmostAt(Vector2 screen)
    {
        IReadOnlyList<Graphic> hits = Runtime.UI.RaycastAll(screen);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
    }
}
