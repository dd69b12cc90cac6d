using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Gun;

namespace FruitRails.Game.Hud;

/// <summary>
/// The first-play hint: on a profile's first level, a card along the bottom says when to press, and while it shows
/// a green ring marks the fruit a press would break at this moment (with the aim assist's bend when it is on).
/// Shown once per profile (remembered in the preferences store as soon as it shows); "Got it" dismisses it, and it
/// leaves with the level.
/// </summary>
public sealed class FirstPlayHint : Component
{
    public const string CanvasName = "Canvas_Hint";
    public const string CardName = "first_play_hint";
    public const string DismissName = "first_play_hint_ok";
    public const string RingName = "first_play_now";

    /// <summary>Preference key prefix; the profile's player id completes it.</summary>
    public const string SeenKeyPrefix = "hint_first_play_";

    /// <summary>The ring's scale: its circle stands just outside a fruit.</summary>
    public const float RingScale = 3.4f;

    public static readonly Vector2 CardPosition = new(0f, -4.35f);
    public static readonly Vector2 DismissPosition = new(4.1f, -4.35f);

    public IPlayControl? mController;
    public GameObject? mCard;
    public Button? mDismiss;
    public SpriteRenderer? mRing;
    public Text? mNow;

    private bool _shown;
    private bool _done;

    /// <summary>Whether the card is up now.</summary>
    public bool Showing => _shown && !_done;

    /// <summary>The key under which this profile's seen mark is kept.</summary>
    public string SeenKey => SeenKeyPrefix + Runtime.Preferences.GetString(ConstDef.CFG_LOGIN_USER_ID, "");

    public override void Start() => mDismiss?.OnClick += Dismiss;

    public override void OnDestroy() => mDismiss?.OnClick -= Dismiss;

    public override void LateUpdate()
    {
        // a replay shows what was played, not this profile's hint
        if (_done || mController is null || Replays.ReplayChannel.Of(Runtime).Playback is not null)
        {
            return;
        }
        bool playing = mController.IsPlaying;
        if (!_shown)
        {
            if (!playing)
            {
                return;
            }
            if (Runtime.Preferences.GetInt(SeenKey, 0) == 1)
            {
                _done = true;
                return;
            }
            Runtime.Preferences.SetInt(SeenKey, 1);
            _shown = true;
            mCard?.SetActive(true);
        }
        if (mController.IsStopped)
        {
            Dismiss();
            return;
        }
        Cue(playing ? NowTarget() : null);
    }

    /// <summary>Hides the card and the ring for good.</summary>
    public void Dismiss()
    {
        _done = true;
        mCard?.SetActive(false);
        Cue(null);
    }

    /// <summary>The fruit a press now would break: where the barrel points, within the aim assist's bend when it is on.</summary>
    private GameObject? NowTarget()
    {
        if (mController?.Gun is not { IsDestroyed: false } gun
            || gun.Transform.FindDeep("bullet_pos1") is not { } muzzle || gun.Transform.FindDeep("bullet_pos2") is not { } breech)
        {
            return null;
        }
        var start = new Vector2(breech.Position.X, breech.Position.Y);
        Vector2 direction = new Vector2(muzzle.Position.X, muzzle.Position.Y) - start;
        float cone = AimAssist.Enabled(Runtime) ? AimAssist.ConeDegrees(Runtime) : AimAssist.MinConeDegrees;
        return AimAssist.Target(Runtime, start, direction, cone);
    }

    private void Cue(GameObject? fruit)
    {
        if (mRing is null)
        {
            return;
        }
        bool on = fruit is not null;
        if (on)
        {
            Vector3 at = fruit!.Transform.Position;
            mRing.Transform.Position = new Vector3(at.X, at.Y, mRing.Transform.Position.Z);
            if (mNow is not null)
            {
                mNow.Transform.Position = new Vector3(at.X, at.Y + 1.2f, mNow.Transform.Position.Z);
            }
        }
        if (mRing.GameObject.ActiveSelf != on)
        {
            mRing.GameObject.SetActive(on);
            mNow?.GameObject.SetActive(on);
            if (on)
            {
                // a short pop each time a fruit comes into line
                Runtime.Tweens.KillTarget(mRing.Transform);
                mRing.Transform.LocalScale = new Vector3(RingScale * 1.5f);
                mRing.Transform.DOScale(RingScale, 0.12f).SetTarget(mRing.Transform);
            }
        }
    }
}
