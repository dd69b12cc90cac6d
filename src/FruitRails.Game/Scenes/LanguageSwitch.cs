using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The settings panel's language row: "English" and "中文", the running edition's one lit. Choosing the other
/// stores it and reloads the game into that edition's welcome scene.
/// </summary>
public sealed class LanguageSwitch : Component
{
    public const string EnglishName = "language_en";
    public const string ChineseName = "language_zh";

    /// <summary>Where the row's choices sit in the settings panel, for a pointer to find them.</summary>
    public static readonly Vector2 EnglishPosition = new(1.25f, -1.2f);
    public static readonly Vector2 ChinesePosition = new(2.85f, -1.2f);

    private static readonly Vector2 ChoiceSize = new(1.5f, 0.72f);

    public Button? mEnglishBt;
    public Button? mChineseBt;

    /// <summary>Adds the row to a settings panel; the caption names the switch in both languages so either reader finds it.</summary>
    public static LanguageSwitch Add(Runtime runtime, Transform panel)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(panel);
        GameObject row = runtime.CreateObject("language_row", panel);
        row.Transform.LocalPosition = new Vector3(0f, EnglishPosition.Y, 0f);
        Label(runtime, row.Transform, "icon", "A文", 0.34f, new Vector2(0.7f, 0.6f), new Vector2(-3.2f, 0f));
        Label(runtime, row.Transform, "caption", "语言 Language", 0.4f, new Vector2(4f, 0.6f), new Vector2(-0.8f, 0f), alignment: TextAlignment.MiddleLeft);
        bool english = LanguageChoice.RunningEnglish;
        LanguageSwitch languageSwitch = row.AddComponent<LanguageSwitch>();
        languageSwitch.mEnglishBt = Choice(runtime, row.Transform, EnglishName, "English", english, EnglishPosition.X);
        languageSwitch.mChineseBt = Choice(runtime, row.Transform, ChineseName, "中文", !english, ChinesePosition.X);
        return languageSwitch;
    }

    public override void Start()
    {
        mEnglishBt?.OnClick += ChooseEnglish;
        mChineseBt?.OnClick += ChooseChinese;
    }

    public override void OnDestroy()
    {
        mEnglishBt?.OnClick -= ChooseEnglish;
        mChineseBt?.OnClick -= ChooseChinese;
    }

    private void ChooseEnglish() => Choose(english: true);

    private void ChooseChinese() => Choose(english: false);

    private void Choose(bool english)
    {
        // the running edition's choice is already in force
        if (english != LanguageChoice.RunningEnglish)
        {
            LanguageChoice.Switch(Runtime, english);
        }
    }

    private static Button Choice(Runtime runtime, Transform row, string name, string caption, bool lit, float x)
    {
        Image image = Picture(runtime, row, name, lit ? "Menu/pill_green" : "Menu/pill_grey", ChoiceSize, new Vector2(x, 0f), raycast: true);
        Label(runtime, image.Transform, "caption", caption, 0.32f, ChoiceSize - new Vector2(0.3f, 0.2f), new Vector2(0f, 0.03f), LightText);
        return image.GameObject.AddComponent<Button>();
    }
}
