/*
 * Supplies the page's words in Chinese or English, chosen by one flag fixed at construction. Each
 * property picks its word when read, so a page in the other language needs a new instance. Build
 * reads most captions once, while OptionsPanel reads the state words again at each refresh.
 */
namespace FruitRails.Game.Options;

/// <summary>The "Options" page's words in one edition's language (Chinese for the mainland scenes, "_zh").</summary>
public sealed class OptionsTexts(bool mainland)
{
    /// <summary>
    /// Also decides the language of key names and which welcome scene follows the stand-alone page.
    /// </summary>
    public bool Mainland { get; } = mainland;

    public string Title => Mainland ? "选项" : "Options";

    public string MusicVolume => Mainland ? "音乐音量" : "Music volume";

    public string EffectsVolume => Mainland ? "音效音量" : "Effects volume";

    public string GameSpeed => Mainland ? "游戏速度" : "Game speed";

    public string AimLine => Mainland ? "瞄准线" : "Aim line";

    public string AimAssist => Mainland ? "瞄准辅助" : "Aim assist";

    public string ReducedMotion => Mainland ? "减少动态效果" : "Reduced motion";

    public string On => Mainland ? "开" : "On";

    public string Off => Mainland ? "关" : "Off";

    public string TextSize => Mainland ? "文字大小" : "Text size";

    public string TextNormal => Mainland ? "标准" : "Normal";

    public string TextLarge => Mainland ? "大" : "Large";

    /// <summary>
    /// Used twice: as the shot row's caption and beside the fire prompt.
    /// </summary>
    public string Shot => Mainland ? "射击" : "Shoot";

    /// <summary>
    /// Stands in place of the key's name while a control waits for its new press.
    /// </summary>
    public string PressAKey => Mainland ? "请按下新的键…" : "Press a key or button…";

    public string ControlsHint => Mainland
        ? "点击按键框，再按下新的键或鼠标键；Esc 固定为暂停和返回。"
        : "Click a control, then press a key or mouse button. Esc is always pause and back.";

    public string ReticleSpeed => Mainland ? "准星速度" : "Reticle speed";

    public string Slow => Mainland ? "慢" : "Slow";

    public string Normal => Mainland ? "标准" : "Normal";

    public string Fast => Mainland ? "快" : "Fast";

    public string Rumble => Mainland ? "手柄震动" : "Rumble";

    public string Aim => Mainland ? "瞄准" : "Aim";

    public string Press => Mainland ? "确定" : "Press";

    public string Back => Mainland ? "返回" : "Back";

    /// <summary>"{0} %" in the edition's form.</summary>
    public static string Percent(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
}
