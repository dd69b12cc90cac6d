using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Controls;
using FruitRails.Game.Options;

namespace FruitRails.Game.Gun;

/// <summary>
/// The reticle of keyboard and controller play: the left stick (past its dead zone), the d-pad or the arrow keys move
/// it over the field, speeding up while held; a fire button presses at it as a touch there would. It hides as soon as
/// the mouse moves or presses and comes back with the next aiming input or controller button.
/// </summary>
public sealed class AimReticle : Component
{
    public const string ObjectName = "aim_reticle";

    /// <summary>Top speed at 100 %, world units per second (the field's width in under two seconds).</summary>
    public const float TopSpeed = 13f;

    /// <summary>How fast it gathers speed, world units per second squared: a tap moves it a little, a hold sweeps.</summary>
    public const float Acceleration = 40f;

    /// <summary>How far it stays inside the field's edge.</summary>
    public const float EdgeMargin = 0.3f;

    /// <summary>Where it starts: the middle of the field, a little above the centre line.</summary>
    public static readonly Vector2 StartPosition = new(0f, 1f);

    private SpriteRenderer? _picture;
    private Vector2 _velocity;
    private Vector2 _lastPointer;

    public IPlayControl? mController;

    /// <summary>Where it is, in world units.</summary>
    public Vector2 Position { get; set; } = StartPosition;

    /// <summary>Whether it shows and aims (false while the mouse is the way of aiming).</summary>
    public bool Shown { get; private set; }

    /// <summary>Its position in window pixels, where a fire presses.</summary>
    public Vector2 ScreenPosition => Runtime.Camera.WorldToScreen(Position);

    /// <summary>The reticle of the loaded level, if any.</summary>
    public static AimReticle? Of(Engine.Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Find(ObjectName)?.GetComponent<AimReticle>();
    }

    public override void Awake()
    {
        _picture = GameObject.AddComponent(new SpriteRenderer
        {
            Sprite = Runtime.Resources.LoadSprite("Sprites/" + PromptArt.Reticle),
            SortingOrder = 900,
        });
        _lastPointer = Runtime.Pointer.Position;
        // a player who came here by keys or controller aims with the reticle from the start
        Shown = Runtime.Devices.Last is InputDevice.Keyboard or InputDevice.Controller;
    }

    /// <summary>Shows it again (a controller button was pressed).</summary>
    public void Show() => Shown = true;

    public override void Update()
    {
        if (Runtime.Pointer.Position != _lastPointer || Runtime.Pointer.Pressed)
        {
            _lastPointer = Runtime.Pointer.Position;
            Shown = false;
            _velocity = Vector2.Zero;
        }
        bool playing = mController is null || mController.IsPlaying;
        Vector2 aim = playing ? GameInput.Aim(Runtime) : Vector2.Zero;
        if (aim != Vector2.Zero)
        {
            Shown = true;
        }
        Move(aim, Runtime.Time.UnscaledDeltaTime);
        Transform.Position = new Vector3(Position, -50f);
        if (_picture is not null)
        {
            _picture.Enabled = Shown && (mController is null || mController.IsPlaying || mController.IsPaused);
        }
    }

    /// <summary>
    /// One frame of motion: the wanted velocity follows the push (the stick's deflection squared, for fine aim near
    /// rest), and the reticle's own velocity reaches it at <see cref="Acceleration"/>; letting go stops it at once.
    /// </summary>
    public void Move(Vector2 push, float seconds)
    {
        if (push == Vector2.Zero)
        {
            _velocity = Vector2.Zero;
            return;
        }
        float strength = Math.Min(1f, push.Length());
        Vector2 wanted = Vector2.Normalize(push) * (strength * strength * TopSpeed * GameOptions.Of(Runtime).ReticleSpeed / 100f);
        if (_velocity == Vector2.Zero)
        {
            // a tap still moves it a visible step
            _velocity = wanted * 0.2f;
        }
        Vector2 change = wanted - _velocity;
        float most = Acceleration * seconds * GameOptions.Of(Runtime).ReticleSpeed / 100f;
        _velocity += change.Length() > most ? Vector2.Normalize(change) * most : change;
        Vector2 half = (Camera.DesignSize / 2f) - new Vector2(EdgeMargin);
        Position = Vector2.Clamp(Position + (_velocity * seconds), -half, half);
    }
}
