using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Hud;

/// <summary>Builds the first-play hint's card, button and ring into the play scene (hidden until a first play shows them).</summary>
public sealed class HintSceneParts : PlaySceneParts.IPart
{
    /// <summary>Over the HUD's sorting, under the settings panel (40).</summary>
    public const int SortingOrder = 35;

    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (scene.SceneName == ConstDef.SCENE_LIMITLESS)
        {
            // the hint is for a profile's first level; the endless mode opens only after level 10
            return;
        }
        var runtime = scene.Runtime;
        bool zh = scene.Mainland;
        // the button's pill is menu art
        Assets.Art.MenuArt.Load(runtime);
        GameObject canvas = runtime.CreateObject(FirstPlayHint.CanvasName);
        // in front of the field and its effects, behind the settings panel (z −100)
        canvas.Transform.Position = new Vector3(0f, 0f, -90f);
        canvas.AddComponent(new Canvas { SortingOrder = SortingOrder });

        GameObject card = runtime.CreateObject(FirstPlayHint.CardName, canvas.Transform);
        card.Transform.LocalPosition = new Vector3(FirstPlayHint.CardPosition, 0f);
        Picture(runtime, card.Transform, "banner", "UI/tip_banner", new Vector2(12.6f, 1.5f), Vector2.Zero);
        Label(runtime, card.Transform, "text", zh ? "炮管对准水果时点击：绿圈亮起，就是现在！" : "Tap when the barrel points at a fruit: a green ring says now!",
            0.34f, new Vector2(7.8f, 0.7f), new Vector2(-1.3f, 0.02f));
        Image ok = Picture(runtime, card.Transform, FirstPlayHint.DismissName, "Menu/pill_green", new Vector2(2.1f, 0.8f),
            FirstPlayHint.DismissPosition - FirstPlayHint.CardPosition, raycast: true);
        Label(runtime, ok.Transform, "caption", zh ? "知道了" : "Got it", 0.34f, new Vector2(1.8f, 0.6f), new Vector2(0f, 0.03f), LightText);
        Button dismiss = ok.GameObject.AddComponent<Button>();
        card.SetActive(false);

        Text now = Label(runtime, canvas.Transform, "now", zh ? "现在！" : "Now!", 0.42f, new Vector2(2f, 0.6f), Vector2.Zero, LightText);
        now.Color = Color.FromHex("#3FB23F");
        now.OutlineColor = Color.FromHex("#FFFFFF");
        now.GameObject.SetActive(false);

        GameObject ring = runtime.CreateObject(FirstPlayHint.RingName);
        ring.Transform.Position = new Vector3(0f, 0f, -40f);
        SpriteRenderer renderer = ring.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(runtime, "aim_hit", new Vector2(0.56f));
        ring.Transform.LocalScale = new Vector3(FirstPlayHint.RingScale);
        renderer.Color = Color.FromHex("#4CD64C");
        renderer.SortingOrder = PlaySceneContext.FruitOrder + 22;
        ring.SetActive(false);

        FirstPlayHint hint = canvas.AddComponent<FirstPlayHint>();
        hint.mController = scene.Play;
        hint.mCard = card;
        hint.mDismiss = dismiss;
        hint.mRing = renderer;
        hint.mNow = now;
    }
}
