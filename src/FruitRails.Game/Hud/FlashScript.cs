/*
 * Starts three endless alpha fades from a routine, after which the tweens run without further
 * calls.
 */
using System.Collections;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;

namespace FruitRails.Game.Hud;

/// <summary>Three twinkling pictures, each fading in and out at its own pace.</summary>
public sealed class FlashScript : Component
{
    public GameObject? mTwink_1;
    public GameObject? mTwink_2;
    public GameObject? mTwink_3;

    public override void Start() => StartRoutine(Twinkle());

    private IEnumerator Twinkle()
    {
        // Waits one step of the routine before the fades begin.
        yield return null;
        Fade(mTwink_1, 0.3f, 0.4f);
        Fade(mTwink_2, 0.5f, 3f);
        Fade(mTwink_3, 0.45f, 1.2f);
    }

    private static void Fade(GameObject? go, float alpha, float seconds)
    {
        if (go?.GetComponent<SpriteRenderer>() is { } renderer)
        {
            // Yoyo runs each fade there and back, so a full twinkle takes twice the seconds: 0.8,
            // 6 and 2.4.
            renderer.DOFade(alpha, seconds).SetLoops(-1, LoopType.Yoyo);
        }
    }
}
