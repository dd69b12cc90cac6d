/*
 * Equips the play scene's objects with sound, score animations, the HUD, the goal tip and the
 * result pages. The instance Build passes the scene's objects to the static Build, which adds the
 * components in order, and then connects the listeners to the finished canvases. Popups, the
 * flying fruit and the pass effect are templates held in the runtime's resources by path, so
 * building again on the same runtime reuses what is already there.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Sound;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Hud;

/// <summary>
/// The HUD's part of the play scene: the sound player and score animations on "GameController", the HUD on
/// "Canvas", the goal banner on "Canvas_Tip", and the badge and result pages on "PanelCanvas".
/// </summary>
public sealed partial class HudSceneParts : PlaySceneParts.IPart
{
    /// <summary>Top row of the HUD (world y of the cards' centres).</summary>
    public const float TopRow = 4.74f;

    public void Build(PlaySceneContext scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Has to run before the listeners are set: the lookups below dereference CanvasUtility and
        // CanvasTipTool without a null check, so both components must already be on their
        // canvases.
        Build(scene.Runtime, scene.GameController, scene.Canvas, scene.CanvasTip, scene.PanelCanvas);
        // handed over here, so the HUD and the tip hold the controller they report to from the start
        scene.Canvas.GetComponent<CanvasUtility>()!.mConfigListener = scene.Play;
        scene.CanvasTip.GetComponent<CanvasTipTool>()!.mListener = scene.TipListener;
    }

    public static void Build(Runtime runtime, GameObject gameController, GameObject canvas, GameObject canvasTip, GameObject panelCanvas)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(gameController);
        AddAudio(gameController);
        AddScoreAnimations(runtime, gameController);
        CanvasUtility hud = BuildHud(runtime, canvas);
        BuildTip(runtime, canvasTip);
        // The pass page belongs to a different canvas than the HUD, so the HUD is kept until the
        // panels exist and then given a direct reference.
        hud.mLevelPassPage = BuildPanels(runtime, panelCanvas);
    }

    private static void AddAudio(GameObject gameController)
    {
        // Added before the unseen check, so a lookup of AudioUtility on the game controller
        // succeeds even when the clips stay unset.
        AudioUtility audio = gameController.AddComponent<AudioUtility>();
        if (PlayPresentation.IsUnseen(gameController.Runtime))
        {
            // no sound is heard: the player plays nothing, and no clip is synthesised
            return;
        }
        GameSounds kit = GameSounds.Load(gameController.Runtime);
        audio.mShotClip = kit.Shot;
        audio.mBreakClip = kit.Break(1);
        // One clip per chain step, starting at step 1, so step n is at index n - 1 and index 0 has
        // the same pitch as mBreakClip.
        audio.mBreakClips = [.. Enumerable.Range(1, GameSounds.MaxChainPitch).Select(kit.Break)];
        audio.mBgmClip = MusicLoops.Clip(MusicLoops.Play);
        audio.mPassSuccessClip = HudSounds.Clip(HudSounds.PassSuccess);
        audio.mFailClip = HudSounds.Clip(HudSounds.Fail);
        audio.mHitWoodClip = HudSounds.Clip(HudSounds.HitWood);
        audio.mHitStoneClip = HudSounds.Clip(HudSounds.HitStone);
        // Stars 1 to 3 land at indices 0 to 2, matching the zero-based index LightenStar passes to
        // playStarSound.
        audio.mStarClips = [.. Enumerable.Range(1, 3).Select(k => HudSounds.Clip(HudSounds.StarName(k)))];
        if (audio.mBgmPlayer is not null)
        {
            audio.mBgmPlayer.Clip = audio.mBgmClip;
        }
    }

    private static void AddScoreAnimations(Runtime runtime, GameObject gameController)
    {
        AnimUIToolKit kit = gameController.AddComponent<AnimUIToolKit>();
        // Normal and high variants differ only in path and sprite; the bonus pair is also larger
        // (0.9 against 0.5) and carries a multiplier child.
        kit.mGetNormalScoreTemplate = PopupTemplate(runtime, "prefab/hud_score_normal", "UI/score_pop", 0.5f, bonus: false);
        kit.mGetHighScoreTemplate = PopupTemplate(runtime, "prefab/hud_score_high", "UI/score_pop_high", 0.5f, bonus: false);
        kit.mGetNormalBonusTemplate = PopupTemplate(runtime, "prefab/hud_bonus_normal", "UI/bonus_pop", 0.9f, bonus: true);
        kit.mGetHighBonusTemplate = PopupTemplate(runtime, "prefab/hud_bonus_high", "UI/bonus_pop_high", 0.9f, bonus: true);
        kit.mScoreFruit = FlyingFruitTemplate(runtime);
        // The material for multiplier k is at index k - 1, from bonus_x1 to bonus_x9.
        kit.mBonuxTimesMaterial = [.. Enumerable.Range(1, 9).Select(k => new Material("bonus_x" + k, Color.White))];
        if (!runtime.Resources.Has(PassEffectPath))
        {
            runtime.Resources.RegisterTemplate(PassEffectPath, PassEffectTemplate(runtime));
        }
    }

    public const string PassEffectPath = "prefab/PassEffect";

    private static GameObject PopupTemplate(Runtime runtime, string path, string sprite, float size, bool bonus)
    {
        // A path that is already present returns its template unchanged and ignores the other
        // arguments, so a different look needs its own path.
        if (runtime.Resources.Has(path))
        {
            return runtime.Resources.LoadTemplate(path)!;
        }
        GameObject popup = runtime.Resources.CreateTemplate(path, "popup");
        SpriteRenderer renderer = popup.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(runtime, sprite, new Vector2(size));
        renderer.SortingOrder = 60;
        if (bonus)
        {
            GameObject times = runtime.CreateObject("xtimes", popup.Transform);
            times.Transform.LocalPosition = new Vector3(0f, -0.05f, -0.1f);
            SpriteRenderer timesRenderer = times.AddComponent<SpriteRenderer>();
            timesRenderer.Sprite = SpriteOf(runtime, "UI/bonus_x2", new Vector2(0.8f, 0.5f));
            timesRenderer.SortingOrder = 61;
        }
        // DoAnimation_GetScore on this component sets its own starting scale and destroys the
        // popup when the sequence ends.
        popup.AddComponent<ScoreAnimMgr>();
        return popup;
    }

    private static GameObject FlyingFruitTemplate(Runtime runtime)
    {
        const string path = "prefab/hud_score_fruit";
        if (runtime.Resources.Has(path))
        {
            return runtime.Resources.LoadTemplate(path)!;
        }
        GameObject fruit = runtime.Resources.CreateTemplate(path, "score_fruit");
        // This is the scale the flight starts from: DoAnimation_MoveToTarget sets none itself and
        // only shrinks the fruit to 0.5 on the way.
        fruit.Transform.LocalScale = new Vector3(0.6f);
        SpriteRenderer renderer = fruit.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteOf(runtime, "fruit_1", new Vector2(1f));
        renderer.SortingOrder = 70;
        fruit.AddComponent<ScoreAnimMgr>();
        return fruit;
    }

    /// <summary>The burst behind the goal-reached badge: a glowing ring and a shower of sparkles, gone after a second.</summary>
    private static GameObject PassEffectTemplate(Runtime runtime)
    {
        GameObject effect = runtime.Resources.CreateTemplate(PassEffectPath, "PassEffect");
        effect.Transform.LocalPosition = new Vector3(0f, 0f, -40f);
        SpriteRenderer ring = effect.AddComponent<SpriteRenderer>();
        // PassEffectFade scales the object from 0.4 to 1.6, so a ring of size 3 grows from 1.2 to
        // 4.8.
        ring.Sprite = SpriteOf(runtime, "UI/pass_effect", new Vector2(3f));
        ring.Material = new Material("pass_effect", Color.White, additive: true);
        ring.SortingOrder = 80;
        ParticleEffect sparkles = effect.AddComponent<ParticleEffect>();
        // Without the particle sprite the effect is still built, with a null sprite.
        sparkles.Sprite = runtime.Resources.Has("Sprites/particle") ? runtime.Resources.LoadSprite("Sprites/particle") : null;
        sparkles.StartColor = Color.FromHex("#FFC83D");
        // The end colour has zero alpha so the sparkles fade by themselves; PassEffectFade fades
        // only the ring's renderer.
        sparkles.EndColor = Color.FromHex("#FFF2A8").WithAlpha(0f);
        sparkles.BurstOnStart = 40;
        sparkles.SpeedMin = 2f;
        sparkles.SpeedMax = 6f;
        sparkles.Gravity = new Vector2(0f, -4f);
        sparkles.Emitting = false;
        sparkles.Additive = true;
        sparkles.SortingOrder = 81;
        effect.AddComponent<PassEffectFade>();
        return effect;
    }
}
