/*
 * Builds the options page in code and opens and closes it over the running scene. Open answers
 * with a live page or builds a new canvas and starts its slide-in; Close marks the page as
 * closing, slides the panel out and destroys the canvas when the slide ends. Whether a page is up
 * is decided by finding the canvas by name. Button handlers write to GameOptions, whose Changed
 * event makes OptionsPanel redraw the controls. Register makes the stand-alone scene loadable by
 * name, and that scene opens the same page through OpenOnStart.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Options;

/// <summary>
/// The "Options" page: volumes, game speed, aim line, reduced motion, text size and the shot controls, on its own
/// canvas over whatever scene opened it. It works on unscaled time and never touches the time scale, so it can
/// open over a paused level; Escape (or its close button) closes it. Also a scene of its own ("options").
/// </summary>
public static class OptionsPage
{
    public const string SceneName = "options";
    /// <summary>
    /// Open, IsOpen and Close all look the page up by this name, so two canvases must not carry it
    /// at once.
    /// </summary>
    public const string CanvasName = "Canvas_Options";
    public const string PanelName = "options_panel";
    public const string BackdropName = "options_bg";
    /// <summary>The name of a button that opens the page.</summary>
    public const string ButtonName = "options_btn";
    public const string CloseName = "options_close";
    /// <summary>Over the settings panel (40) and the result pages.</summary>
    public const int SortingOrder = 60;

    /// <summary>World z of the page: in front of the settings panel (−100).</summary>
    public const float Depth = -120f;

    /// <summary>
    /// Centred on the panel, the card reaches 7 units to each side and 4.9 up and down; the rows,
    /// close button and prompts are placed by hand within that.
    /// </summary>
    public static readonly Vector2 CardSize = new(14f, 9.8f);

    /// <summary>
    /// The centre of a row's caption, not its edge: a box 4.6 wide spans −6.25 to −1.65 and so ends
    /// before ControlX.
    /// </summary>
    private const float CaptionX = -3.95f;
    /// <summary>
    /// The left edge of the controls: a choice 1.9 wide is centred at ControlX + 0.95 and so begins
    /// exactly here.
    /// </summary>
    private const float ControlX = -1.3f;
    /// <summary>The aim assist's switch, in the aim line's row.</summary>
    public const string AimAssistName = "aim_assist";

    /// <summary>Where the second switch of a row begins (its caption's left edge).</summary>
    private const float SecondColumnX = 1.4f;

    /// <summary>
    /// Row centres from top to bottom, 0.78 apart. Build picks them by fixed index (0 music to 8
    /// rumble), so a new row needs an entry here and the hint at −3.6 leaves no room below the
    /// last.
    /// </summary>
    private static readonly float[] RowY = [3.3f, 2.52f, 1.74f, 0.96f, 0.18f, -0.6f, -1.38f, -2.16f, -2.94f];

    /// <summary>Registers the stand-alone scene and puts the stored options into effect.</summary>
    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Of applies the text size only when it first creates the options; the explicit call
        // covers options that already existed.
        GameOptions.Of(runtime).Apply();
        runtime.Scenes.Register(SceneName, BuildScene);
    }

    /// <summary>Whether the page is up (also while it is closing).</summary>
    public static bool IsOpen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Find(CanvasName) is not null;
    }

    /// <summary>A round button named <see cref="ButtonName"/> that opens the page.</summary>
    public static Button AddButton(Runtime runtime, Transform parent, Vector2 position, float size = 1.1f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The art is loaded before the button's picture is asked for.
        GameArt.Load(runtime);
        Button button = RoundButton(runtime, parent, ButtonName, "UI/btn_options", position, size);
        // No edition is passed, so the language is worked out at each click from the scene active
        // then.
        button.OnClick += () => Open(runtime);
        return button;
    }

    /// <summary>Opens the page (or answers the one already up); the language follows the active scene's edition.</summary>
    public static OptionsPanel Open(Runtime runtime, bool? mainland = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Find(CanvasName) is { } existing)
        {
            // A page that is sliding out does not count as open, although its canvas can still be
            // found.
            if (existing.GetComponent<OptionsPanel>() is { Closing: false } open)
            {
                // The open page keeps the language it was built with; the mainland argument has no
                // effect here.
                return open;
            }
            // The closing canvas must go before the new one is built under the same name, or
            // lookups by name could meet the old one.
            runtime.DestroyImmediate(existing);
        }
        GameArt.Load(runtime);
        var texts = new OptionsTexts(mainland ?? IsMainlandScene(runtime));
        OptionsPanel page = Build(runtime, texts);
        // The animation is given names, not objects, so it can only start once Build has created
        // all three.
        AnimationOperator.showFloatingPanel(CanvasName, PanelName, BackdropName, AnimationOperator.AnimMode.EMoveVertical, null);
        return page;
    }

    /// <summary>Closes the page: it slides away and is removed. Time is left as it is.</summary>
    public static void Close(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // With no page, or one already closing, nothing happens; a second click during the slide
        // neither restarts it nor raises Closed again.
        if (runtime.Find(CanvasName) is not { } canvas || canvas.GetComponent<OptionsPanel>() is not { Closing: false } page)
        {
            return;
        }
        // Set before anything else: from now on the panel's Update ignores keys, and Open builds a
        // new page instead of returning this one.
        page.Closing = true;
        // The dimming goes at once, so the scene below is no longer covered by it during the 0.35
        // seconds of the slide.
        canvas.Transform.Find(BackdropName)?.GameObject.SetActive(false);
        if (canvas.Transform.Find(PanelName) is not { } panel)
        {
            runtime.Destroy(canvas);
            return;
        }
        // Stops a slide-in still running on the panel, which would otherwise pull against the
        // slide out.
        runtime.Tweens.KillTarget(panel);
        // Unscaled time lets the slide finish over a paused level, where the time scale is 0; the
        // canvas is destroyed only on completion.
        panel.DOMove(new Vector3(0f, AnimationOperator.ClosedY, panel.Position.Z), 0.35f).SetEase(Ease.InQuad)
            .SetUpdate(unscaled: true).SetTarget(panel)
            .OnComplete(() => runtime.Destroy(canvas));
        // Raised as the slide begins, not when it ends, so listeners run while the canvas still
        // exists.
        page.InvokeClosed();
    }

    /// <summary>
    /// The scene name's suffix decides first: "_zh" gives true and "_en" false. A name with
    /// neither, such as "options", falls back to the build's constant.
    /// </summary>
    private static bool IsMainlandScene(Runtime runtime)
    {
        string scene = runtime.Scenes.ActiveScene.Name;
        return scene.EndsWith("_zh", StringComparison.Ordinal) || (!scene.EndsWith("_en", StringComparison.Ordinal) && ConstDef._VERSION_MAINLAND_);
    }

    /// <summary>The page alone on the sky: for looking at it and for its tests.</summary>
    private static void BuildScene(Runtime runtime)
    {
        GameArt.Load(runtime);
        // Only the stand-alone scene sets the time scale, so that a pause left by an earlier scene
        // does not carry over; the page itself leaves it alone.
        runtime.Time.TimeScale = 1f;
        GameObject background = runtime.CreateObject("background");
        background.Transform.Position = new Vector3(0f, 0f, 100f);
        background.AddComponent(new SpriteRenderer { Sprite = SpriteOf(runtime, "bg_play", Camera.DesignSize), SortingOrder = -100 });
        MarginBackdrop.Extend(runtime, background, "bg_play");
        GameObject opener = runtime.CreateObject("options_opener");
        opener.AddComponent<OpenOnStart>();
    }

    /// <summary>
    /// Creates the whole page in its closed state: the backdrop inactive and the panel at ClosedY.
    /// Open then starts the animation that shows it.
    /// </summary>
    private static OptionsPanel Build(Runtime runtime, OptionsTexts texts)
    {
        GameObject canvas = runtime.CreateObject(CanvasName);
        // nearer than every other canvas and the field, so the page covers the settings panel it opens from
        canvas.Transform.Position = new Vector3(0f, 0f, Depth);
        canvas.AddComponent(new Canvas { SortingOrder = SortingOrder });
        GameObject dim = runtime.CreateObject(BackdropName, canvas.Transform);
        dim.AddComponent<UIRect>().Size = new Vector2(60f, 30f);
        // the backdrop takes every touch while the page is up
        dim.AddComponent(new Image { Sprite = Sprite.Solid("options_dim", Vector2.One), Color = new Color(0.08f, 0.05f, 0.02f, 0.5f), RaycastTarget = true, FillsMargins = true });
        dim.SetActive(false);

        GameObject panel = runtime.CreateObject(PanelName, canvas.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, AnimationOperator.ClosedY, 0f);
        Transform p = panel.Transform;
        Picture(runtime, p, "card", "UI/options_card", CardSize, Vector2.Zero, raycast: true);
        Picture(runtime, p, "ribbon", "UI/ribbon_info", new Vector2(6.6f, 1.3f), new Vector2(0f, 4.6f));
        Label(runtime, p, "title", texts.Title, 0.56f, new Vector2(5.2f, 0.8f), new Vector2(0f, 4.67f), LightText);
        Button close = RoundButton(runtime, p, CloseName, "UI/opt_close", new Vector2(6.35f, 4.25f), 0.9f);
        close.OnClick += () => Close(runtime);

        OptionsPanel page = canvas.AddComponent<OptionsPanel>();
        // Must be set before the Refresh at the end, which takes the on and off words and the key
        // names' language from it.
        page.mTexts = texts;
        GameOptions options = GameOptions.Of(runtime);
        // The slider gets a reader and a writer instead of a number, so it can read the stored
        // value afresh at each refresh.
        page.mMusic = Volume(runtime, p, "music_volume", texts.MusicVolume, RowY[0], () => options.MusicVolume, v => options.MusicVolume = v);
        page.mEffects = Volume(runtime, p, "effects_volume", texts.EffectsVolume, RowY[1], () => options.EffectsVolume, v => options.EffectsVolume = v);

        Transform speed = Row(runtime, p, "game_speed", texts.GameSpeed, RowY[2]);
        for (int i = 0; i < GameOptions.GameSpeeds.Length; i++)
        {
            // A copy for each pass: the click handler captures it, whereas capturing i would leave
            // every handler with the final index, 3.
            int value = GameOptions.GameSpeeds[i];
            OptionsPanel.Choice choice = Choice(runtime, speed, "choice_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture),
                OptionsTexts.Percent(value), ControlX + 0.95f + (i * 2.1f));
            // The value comes from GameSpeeds itself, so the setter's range check accepts it.
            // Storing it raises Changed, which redraws the choices.
            choice.Button.OnClick += () => options.GameSpeed = value;
            page.mSpeedChoices.Add((value, choice));
        }

        // Has to come before the assist's switch, which finds this row by the name "aim_line".
        // That second switch stores the opposite of what is in effect now, so the first click
        // turns an unset choice into a definite on or off.
        page.mAimLine = Switch(runtime, p, "aim_line", texts.AimLine, RowY[3], () => options.AimLine = !options.AimLine);
        // the assist shares the aim line's row: the player's choice, once made, replaces its default
        page.mAimAssist = SecondSwitch(runtime, p.Find("aim_line")!, AimAssistName, texts.AimAssist,
            () => options.AimAssistChoice = !Gun.AimAssist.Enabled(runtime));
        page.mReducedMotion = Switch(runtime, p, "reduced_motion", texts.ReducedMotion, RowY[4], () => options.ReducedMotion = !options.ReducedMotion);

        Transform textSize = Row(runtime, p, "text_size", texts.TextSize, RowY[5]);
        page.mTextNormal = Choice(runtime, textSize, "choice_normal", texts.TextNormal, ControlX + 0.95f);
        page.mTextNormal.Button.OnClick += () => options.LargeText = false;
        // ControlX + 3.05 is 0.95 + 2.1, the same column as the second game speed.
        page.mTextLarge = Choice(runtime, textSize, "choice_large", texts.TextLarge, ControlX + 3.05f);
        page.mTextLarge.Button.OnClick += () => options.LargeText = true;

        Transform shot = Row(runtime, p, "shot", texts.Shot, RowY[6]);
        page.mBinding1 = KeyCap(runtime, shot, "binding_1", ControlX + 1.55f);
        // A click only starts the wait; the panel takes the next press in its Update and stores
        // it.
        page.mBinding1.Button.OnClick += () => page.BeginCapture(1);
        page.mBinding2 = KeyCap(runtime, shot, "binding_2", ControlX + 4.85f);
        page.mBinding2.Button.OnClick += () => page.BeginCapture(2);
        Transform reticle = Row(runtime, p, "reticle_speed", texts.ReticleSpeed, RowY[7]);
        // Matched to ReticleSpeeds by position (60 slow, 100 normal, 160 fast), so the two arrays
        // must keep the same length and order.
        string[] reticleWords = [texts.Slow, texts.Normal, texts.Fast];
        for (int i = 0; i < GameOptions.ReticleSpeeds.Length; i++)
        {
            int value = GameOptions.ReticleSpeeds[i];
            OptionsPanel.Choice choice = Choice(runtime, reticle, "choice_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture),
                reticleWords[i], ControlX + 0.95f + (i * 2.1f));
            choice.Button.OnClick += () => options.ReticleSpeed = value;
            page.mReticleChoices.Add((value, choice));
        }
        page.mRumble = Switch(runtime, p, "rumble", texts.Rumble, RowY[8], () => options.Rumble = !options.Rumble);
        Text hint = Label(runtime, p, "controls_hint", texts.ControlsHint, 0.36f, new Vector2(12.6f, 0.5f), new Vector2(0f, -3.6f), bold: false);
        hint.Color = Color.FromHex("#7A5A3A");
        // the hint's glyphs are those of the device in the player's hands
        Controls.PromptStrip.Build(runtime, p, "controls_prompts", new Vector2(0f, -4.12f),
            [(PromptArt.Prompt.Fire, texts.Shot), (PromptArt.Prompt.Aim, texts.Aim), (PromptArt.Prompt.Confirm, texts.Press), (PromptArt.Prompt.Back, texts.Back)],
            0.58f);
        // Switch words, key names and on/off pictures are still empty or off here; this fills them
        // from the store before the page is shown.
        page.Refresh();
        return page;
    }

    /// <summary>
    /// The row's origin is the panel's centre line at height y, so controls added to it need only
    /// an x offset.
    /// </summary>
    private static Transform Row(Runtime runtime, Transform panel, string name, string caption, float y)
    {
        GameObject row = runtime.CreateObject(name, panel);
        row.Transform.LocalPosition = new Vector3(0f, y, 0f);
        Label(runtime, row.Transform, "caption", caption, 0.4f, new Vector2(4.6f, 0.6f), new Vector2(CaptionX, 0f), alignment: TextAlignment.MiddleLeft);
        return row.Transform;
    }

    private static VolumeSlider Volume(Runtime runtime, Transform panel, string name, string caption, float y, Func<int> get, Action<int> set)
    {
        Transform row = Row(runtime, panel, name, caption, y);
        VolumeSlider slider = row.GameObject.AddComponent<VolumeSlider>();
        slider.mGet = get;
        slider.mSet = set;
        slider.mOnSprite = SpriteOf(runtime, "UI/opt_step_on", new Vector2(0.3f, 0.56f));
        slider.mOffSprite = SpriteOf(runtime, "UI/opt_step_off", new Vector2(0.3f, 0.56f));
        slider.mMinus = RoundButton(runtime, row, "minus", "UI/opt_minus", new Vector2(ControlX + 0.3f, 0f), 0.6f);
        // Steps are added from lowest to highest, so an index in mSteps equals the loop's i, while
        // object names count from 1.
        for (int i = 0; i < VolumeSlider.Steps; i++)
        {
            Vector2 at = new Vector2(ControlX + 1.1f, 0f) + VolumeSlider.StepPosition(i);
            Image step = Picture(runtime, row, "step_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "UI/opt_step_off",
                new Vector2(0.34f, 0.6f), at, raycast: true);
            step.GameObject.AddComponent<Button>();
            slider.mSteps.Add(step);
        }
        slider.mPlus = RoundButton(runtime, row, "plus", "UI/opt_plus", new Vector2(ControlX + 4.5f, 0f), 0.6f);
        slider.mValueText = Label(runtime, row, "value", "", 0.4f, new Vector2(1.8f, 0.6f), new Vector2(ControlX + 5.85f, 0f),
            alignment: TextAlignment.MiddleLeft);
        return slider;
    }

    /// <summary>
    /// The picture starts as off and the word empty; the panel's Refresh sets both. The toggle
    /// changes only the option.
    /// </summary>
    private static OptionsPanel.Switch Switch(Runtime runtime, Transform panel, string name, string caption, float y, Action toggle)
    {
        Transform row = Row(runtime, panel, name, caption, y);
        Image image = Picture(runtime, row, "switch", "UI/opt_switch_off", new Vector2(1.3f, 0.66f), new Vector2(ControlX + 0.75f, 0f), raycast: true);
        Button button = image.GameObject.AddComponent<Button>();
        button.OnClick += toggle;
        Text state = Label(runtime, row, "state", "", 0.36f, new Vector2(1.6f, 0.6f), new Vector2(ControlX + 2.3f, 0f), alignment: TextAlignment.MiddleLeft, bold: false);
        return new OptionsPanel.Switch(image, button, state);
    }

    /// <summary>A second, compact switch in the right half of a row.</summary>
    private static OptionsPanel.Switch SecondSwitch(Runtime runtime, Transform row, string name, string caption, Action toggle)
    {
        GameObject part = runtime.CreateObject(name, row);
        Transform t = part.Transform;
        // Position is the centre, so half the width of 2.2 is added to put the left edge at
        // SecondColumnX.
        Label(runtime, t, "caption", caption, 0.4f, new Vector2(2.2f, 0.6f), new Vector2(SecondColumnX + 1.1f, 0f), alignment: TextAlignment.MiddleLeft);
        Image image = Picture(runtime, t, "switch", "UI/opt_switch_off", new Vector2(1.3f, 0.66f), new Vector2(SecondColumnX + 2.95f, 0f), raycast: true);
        Button button = image.GameObject.AddComponent<Button>();
        button.OnClick += toggle;
        Text state = Label(runtime, t, "state", "", 0.34f, new Vector2(1f, 0.6f), new Vector2(SecondColumnX + 4.2f, 0f), alignment: TextAlignment.MiddleLeft, bold: false);
        return new OptionsPanel.Switch(image, button, state);
    }

    /// <summary>
    /// The caption hangs under the picture and sits 0.26 right of its centre; Refresh swaps the
    /// picture and the caption's colours.
    /// </summary>
    private static OptionsPanel.Choice Choice(Runtime runtime, Transform row, string name, string caption, float x)
    {
        Image image = Picture(runtime, row, name, "UI/opt_choice_off", new Vector2(1.9f, 0.66f), new Vector2(x, 0f), raycast: true);
        Text text = Label(runtime, image.Transform, "caption", caption, 0.36f, new Vector2(1.15f, 0.5f), new Vector2(0.26f, 0.02f));
        return new OptionsPanel.Choice(image, image.GameObject.AddComponent<Button>(), text);
    }

    /// <summary>
    /// Reuses the Choice record for its three parts, but ShowBinding draws it, not Show. Caps 3.1
    /// wide at offsets 1.55 and 4.85 leave a gap of 0.2.
    /// </summary>
    private static OptionsPanel.Choice KeyCap(Runtime runtime, Transform row, string name, float x)
    {
        Image image = Picture(runtime, row, name, "UI/opt_key", new Vector2(3.1f, 0.66f), new Vector2(x, 0f), raycast: true);
        Text text = Label(runtime, image.Transform, "caption", "", 0.36f, new Vector2(2.8f, 0.5f), new Vector2(0f, 0.03f));
        return new OptionsPanel.Choice(image, image.GameObject.AddComponent<Button>(), text);
    }

    /// <summary>Opens the page when the stand-alone scene starts.</summary>
    private sealed class OpenOnStart : Component
    {
        public override void Start()
        {
            // This scene's name has no edition suffix, so the language comes from the build's
            // constant.
            OptionsPanel page = Open(Runtime);
            // leaving the stand-alone page leads to the welcome scene of the edition, when the game has one
            page.Closed += () =>
            {
                string welcome = page.mTexts.Mainland ? ConstDef.SCENE_WELCOME_ZH : ConstDef.SCENE_WELCOME_EN;
                // Without a welcome scene nothing is loaded, and the background stays after the
                // page has slid away.
                if (Runtime.Scenes.Exists(welcome))
                {
                    Runtime.Scenes.LoadScene(welcome);
                }
            };
        }
    }
}
