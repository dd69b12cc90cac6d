using System.Numerics;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Options;

namespace FruitRails.Game.Hud;

/// <summary>
/// A brief flash on the score box whenever the score rises: a gold glow over the card that fades in a quarter of a
/// second, and (without reduced motion) a small pop of the number. Watches the HUD's score; changes nothing else.
/// </summary>
public sealed class ScoreFlash : Component
{
    public const float Seconds = 0.28f;

    public CanvasUtility? mHud;
    public Image? mGlow;
    public Transform? mNumber;

    private int _lastScore;
    private float _left;

    /// <summary>Whether a flash is showing.</summary>
    public bool Flashing => _left > 0f;

    public override void Start()
    {
        _lastScore = mHud?.mTotalScore ?? 0;
        if (mGlow is not null)
        {
            mGlow.Alpha = 0f;
        }
    }

    public override void LateUpdate()
    {
        int score = mHud?.mTotalScore ?? 0;
        if (score > _lastScore)
        {
            _left = Seconds;
        }
        _lastScore = score;
        if (_left <= 0f)
        {
            return;
        }
        // unscaled: the flash is the same length at every game speed
        _left = MathF.Max(0f, _left - Runtime.Time.UnscaledDeltaTime);
        float k = _left / Seconds;
        if (mGlow is not null)
        {
            mGlow.Alpha = 0.85f * k;
        }
        if (mNumber is not null)
        {
            bool still = GameOptions.Of(Runtime).ReducedMotion;
            mNumber.LocalScale = new Vector3(still ? 1f : 1f + (0.18f * MathF.Sin(k * MathF.PI)));
        }
    }
}
