using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Input;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Options;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Controls;

/// <summary>
/// Keyboard and controller focus in every scene: a step moves the focus to the nearest control in that direction,
/// Enter or A presses it, Escape or B is back, Start pauses a level. The focused control wears a ring from the art
/// kit (hidden while the mouse is in use). On the level grid a step past the page's edge turns the page and the
/// focus follows onto it; on a volume slider left and right move the slider.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const string ObjectName = "focus_navigator";
    public const string RingName = "focus_ring";

    /// <summary>Over every panel and page.</summary>
    public const int SortingOrder = 95;

    /// <summary>How far the ring stands off the control's edge, in world units.</summary>
    public const float RingMargin = 0.12f;

    private readonly List<FocusTarget> _targets = [];
    private GameObject? _focus;
    private UIRect? _ring;
    private Scenes.SettingPageFunc? _settings;
    private int _pageTurn;
    private float _pageRowY;

    /// <summary>The focused control, or null.</summary>
    public GameObject? Focused => _focus;

    /// <summary>Whether the ring shows now.</summary>
    public bool RingShown => _ring is { GameObject.ActiveSelf: true };

    /// <summary>What the ring encloses now (world units).</summary>
    public Bounds2D? RingBounds => _ring is { GameObject.ActiveSelf: true } ring ? ring.WorldRect : null;

    /// <summary>The navigator of the loaded scene, if it has one.</summary>
    public static FocusNavigator? Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Find(ObjectName)?.GetComponent<FocusNavigator>();
    }

    /// <summary>Whether a control has the focus (then arrow keys step the focus instead of what they did before).</summary>
    public static bool HasFocus(Runtime runtime) => Of(runtime)?._focus is not null;

    /// <summary>Adds the navigator and its ring to the loaded scene.</summary>
    public static FocusNavigator AddTo(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameArt.Load(runtime);
        GameObject holder = runtime.CreateObject(ObjectName);
        holder.Transform.Position = new Vector3(0f, 0f, -200f);
        holder.AddComponent(new Canvas { SortingOrder = SortingOrder });
        FocusNavigator navigator = holder.AddComponent<FocusNavigator>();
        GameObject ring = runtime.CreateObject(RingName, holder.Transform);
        navigator._ring = ring.AddComponent<UIRect>();
        // four corners and four edges, so the stroke keeps its width round a small button and a large card alike
        for (int i = 0; i < 8; i++)
        {
            GameObject piece = runtime.CreateObject(i < 4 ? "corner" : "edge", ring.Transform);
            piece.AddComponent<UIRect>().Size = new Vector2(PromptArt.RingPiece);
            piece.AddComponent(new Image
            {
                Sprite = runtime.Resources.LoadSprite("Sprites/" + (i < 4 ? PromptArt.FocusCorner : PromptArt.FocusEdge)),
                RaycastTarget = false,
            });
        }
        ring.SetActive(false);
        return navigator;
    }

    public override void Start() => _settings = Runtime.Find(Scenes.SettingPageFunc.CanvasName)?.GetComponent<Scenes.SettingPageFunc>();

    public override void Update()
    {
        if (Runtime.Pad.JustDisconnected)
        {
            SceneBack.PauseForLostController(Runtime);
        }
        if (InPlay())
        {
            // the HUD takes no focus: its buttons are reached through the pause panel
            _focus = null;
            ShowRing(null);
            // while a replay plays, Esc ends it (the replay's viewer) instead of pausing
            if ((GameInput.PausePressed(Runtime) || GameInput.BackPressed(Runtime)) && Replays.ReplayChannel.Of(Runtime).Playback is null)
            {
                SceneBack.TogglePause(Runtime);
            }
            return;
        }
        if (Runtime.Find(OptionsPage.CanvasName)?.GetComponent<OptionsPanel>() is { Capturing: not 0 })
        {
            // a shot control is being rebound: every key is the answer, none steps the focus
            ShowRing(null);
            return;
        }
        if (GameInput.PausePressed(Runtime))
        {
            SceneBack.TogglePause(Runtime);
        }
        else if (GameInput.BackPressed(Runtime))
        {
            SceneBack.Handle(Runtime);
        }
        Vector2 step = GameInput.StepPressed(Runtime);
        bool confirm = GameInput.ConfirmPressed(Runtime);
        bool ring = Runtime.Devices.Last is InputDevice.Keyboard or InputDevice.Controller;
        if (step == Vector2.Zero && !confirm && !ring && _pageTurn == 0)
        {
            // the mouse is in use and no key asks for the focus: nothing to find or draw
            ShowRing(null);
            return;
        }
        FocusTargets.Collect(Runtime, _targets);
        FocusTarget? current = Find(_focus);
        _focus = current?.Key;
        FollowPageTurn(ref current);
        if (step != Vector2.Zero)
        {
            current = Step(current, step);
            _focus = current?.Key;
        }
        if (current is not null && confirm)
        {
            Press(current);
        }
        ShowRing(ring ? current : null);
    }

    private FocusTarget? Step(FocusTarget? current, Vector2 step)
    {
        LevelControllerUI_BigIcon? grid = Grid();
        if (current is null)
        {
            // the arrow keys still turn the grid's pages until something has the focus
            bool paging = grid is not null && (Runtime.Keys.WasPressed("Left") || Runtime.Keys.WasPressed("Right"));
            return paging ? null : FocusTargets.Default(_targets, Runtime.Camera.Center);
        }
        if (current.Slider is { } slider && step.Y == 0f)
        {
            if ((step.X < 0f ? slider.mMinus : slider.mPlus) is { } end)
            {
                FocusTargets.Press(Runtime, end.GameObject);
            }
            return current;
        }
        if (FocusTargets.Nearest(_targets, current, step) is { } next)
        {
            return next;
        }
        int turnTo = grid is null ? -1 : grid.ShownPage + (step.X > 0f ? 1 : -1);
        if (grid is not null && step.Y == 0f && !grid.Sliding && turnTo >= 0 && turnTo < grid.PageCount)
        {
            int before = grid.ShownPage;
            if (step.X > 0f)
            {
                grid.OnLeftClick();
            }
            else
            {
                grid.OnRightClick();
            }
            if (grid.Sliding || grid.ShownPage != before)
            {
                _pageTurn = step.X > 0f ? 1 : -1;
                _pageRowY = current.Center.Y;
                return null;
            }
        }
        return current;
    }

    /// <summary>Once a page turned by the focus has come in, the focus takes the card at its near edge in the same row.</summary>
    private void FollowPageTurn(ref FocusTarget? current)
    {
        if (_pageTurn == 0 || Grid() is not { } grid || grid.Sliding)
        {
            return;
        }
        FocusTarget? best = null;
        float bestScore = float.MaxValue;
        foreach (FocusTarget t in _targets)
        {
            if (!grid.Cards.Contains(t.Key))
            {
                continue;
            }
            float score = (MathF.Abs(t.Center.Y - _pageRowY) * 10f) + (_pageTurn * t.Center.X);
            if (score < bestScore)
            {
                bestScore = score;
                best = t;
            }
        }
        _pageTurn = 0;
        current = best ?? current;
        _focus = current?.Key;
    }

    private void Press(FocusTarget target)
    {
        Runtime.Log.Info($"Focus: pressed '{target.Key.Name}' in {Runtime.Scenes.ActiveScene.Name}");
        FocusTargets.Press(Runtime, target.Key);
        if (_ring is not null && !GameOptions.Of(Runtime).ReducedMotion)
        {
            // the ring gives with the press, as a finger would push the button in
            Runtime.Tweens.KillTarget(_ring.Transform);
            _ring.Transform.LocalScale = new Vector3(0.94f);
            _ring.Transform.DOScale(Vector3.One, 0.18f).SetEase(Ease.OutBack).SetUpdate(unscaled: true).SetTarget(_ring.Transform);
        }
    }

    private FocusTarget? Find(GameObject? key)
    {
        if (key is null)
        {
            return null;
        }
        foreach (FocusTarget t in _targets)
        {
            if (t.Key == key)
            {
                return t;
            }
        }
        return null;
    }

    private bool InPlay()
    {
        if (!FocusTargets.IsLevel(Runtime))
        {
            return false;
        }
        return PlaySceneContext.PlayOf(Runtime) is { IsPlaying: true }
            && _settings?.mEPanelState != Scenes.SettingPageFunc.EPanelState.EShowing;
    }

    private LevelControllerUI_BigIcon? Grid() =>
        Runtime.Find(Scenes.SelectLevelScene.ControllerName)?.GetComponent<LevelControllerUI_BigIcon>();

    private void ShowRing(FocusTarget? target)
    {
        if (_ring is null)
        {
            return;
        }
        if (target is null)
        {
            _ring.GameObject.SetActive(false);
            return;
        }
        Vector2 size = target.Bounds.Size + new Vector2(2f * RingMargin);
        _ring.GameObject.SetActive(true);
        _ring.Transform.Position = new Vector3(target.Center, _ring.Transform.Parent!.Position.Z);
        _ring.Size = size;
        // corners turn a quarter each, counter-clockwise from the top left; edges are the top edge turned likewise
        float k = PromptArt.RingPiece;
        Vector2 half = (size / 2f) - new Vector2(k / 2f);
        Vector2[] corners = [new(-half.X, half.Y), new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y)];
        Vector2[] edges = [new(0f, half.Y), new(-half.X, 0f), new(0f, -half.Y), new(half.X, 0f)];
        float[] lengths = [size.X - (2f * k), size.Y - (2f * k), size.X - (2f * k), size.Y - (2f * k)];
        IReadOnlyList<Transform> pieces = _ring.Transform.Children;
        for (int i = 0; i < 4; i++)
        {
            Place(pieces[i], corners[i], i * 90f, new Vector2(k));
            Place(pieces[4 + i], edges[i], i * 90f, new Vector2(MathF.Max(0f, lengths[i]) + 0.01f, k));
        }
    }

    private static void Place(Transform piece, Vector2 at, float angle, Vector2 size)
    {
        piece.LocalPosition = new Vector3(at, 0f);
        piece.LocalAngle = angle;
        piece.GameObject.GetComponent<UIRect>()!.Size = size;
    }
}
