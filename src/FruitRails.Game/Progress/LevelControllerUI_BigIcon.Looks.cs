using System.Numerics;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Config;
using FruitRails.Game.Options;

namespace FruitRails.Game.Progress;

public sealed partial class LevelControllerUI_BigIcon
{
    public const string DotOnSprite = "Sprites/SelectLevel/dot_on";
    public const string DotOffSprite = "Sprites/SelectLevel/dot_off";

    /// <summary>Seconds a locked level shakes when clicked.</summary>
    public const float ShakeSeconds = 0.45f;

    /// <summary>One dot per page under the board; the page shown is lit.</summary>
    public IReadOnlyList<Image> PageDots { get; set; } = [];

    /// <summary>The page the dots show: the one nearest to the middle of the board.</summary>
    public int ShownPage => PageAt(CurrentX);

    public override void LateUpdate()
    {
        FadeCardsAtTheBoardEdge();
        LightDots();
        DimArrow(mLeftButton);
        DimArrow(mRightButton);
    }

    // Cards of the neighbouring pages wait beside the board: they fade in and out as they cross its edge, and
    // only cards on the board take the pointer.
    private void FadeCardsAtTheBoardEdge()
    {
        if (DragArea is null)
        {
            return;
        }
        Bounds2D board = DragArea.WorldRect;
        float edge = board.Extents.X;
        foreach (GameObject card in _cards)
        {
            if (card.GetComponent<CanvasGroup>() is not { } group || card.GetComponent<UIRect>() is not { } rect)
            {
                continue;
            }
            Bounds2D box = rect.WorldRect;
            float half = MathF.Max(box.Extents.X, 1e-3f);
            float away = MathF.Abs(box.Center.X - board.Center.X);
            float alpha = Math.Clamp((edge + half - away) / (2f * half), 0f, 1f);
            group.Alpha = alpha;
            group.BlocksRaycasts = alpha > 0.5f;
            group.Interactable = alpha > 0.5f;
        }
    }

    private void LightDots()
    {
        if (PageDots.Count == 0)
        {
            return;
        }
        Sprite? on = Runtime.Resources.Has(DotOnSprite) ? Runtime.Resources.LoadSprite(DotOnSprite) : null;
        Sprite? off = Runtime.Resources.Has(DotOffSprite) ? Runtime.Resources.LoadSprite(DotOffSprite) : null;
        int shown = ShownPage;
        for (int i = 0; i < PageDots.Count; i++)
        {
            Image dot = PageDots[i];
            dot.Sprite = i == shown ? on ?? dot.Sprite : off ?? dot.Sprite;
            float s = i == shown ? 1.25f : 1f;
            dot.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static void DimArrow(Button? arrow)
    {
        if (arrow?.GetComponent<Image>() is { } image)
        {
            image.Alpha = arrow.Interactable ? 1f : 0.35f;
        }
    }

    /// <summary>A locked level refuses the click: it shakes, and nothing else happens.</summary>
    private void Refuse(int index)
    {
        PlayEffect(chosen: false);
        if (index < 0 || index >= _cards.Count)
        {
            return;
        }
        Transform card = _cards[index].Transform;
        card.DOKill(complete: true);
        // reduced motion keeps the refusal visible, only smaller
        float strength = GameOptions.Of(Runtime).ReducedMotion ? 4f : 14f;
        card.DOShakeRotation(ShakeSeconds, strength, 18, 0f);
    }

    private void PlayEffect(bool chosen)
    {
        if (GetComponent<AudioSource>() is not { } source || Runtime.Preferences.GetInt(ConstDef.SWITCH_SOUND_EFFECT, 1) != 1)
        {
            return;
        }
        AudioClip clip = chosen ? GameSounds.Load(Runtime).Click : HudSounds.Clip(HudSounds.HitStone);
        source.PlayOneShot(clip);
    }
}
