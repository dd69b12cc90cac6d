/*
 * Ties a settings toggle to a stored preference, with the name of its game object deciding which
 * one. Start subscribes first and then sets the toggle from the stored value, so the change
 * handler can apply it; later changes by the player take the same path. The handler saves 1 or 0,
 * and for music also starts or stops the playback when a play scene is present.
 */
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Scenes;

/// <summary>A switch of the settings panel: music ("bg_music_item") or sound effects ("sound_effect_item"), stored in the preferences.</summary>
public sealed class ToggleListener : Component
{
    /// <summary>
    /// Matched against the object's name, so renaming the object in the scene detaches the switch
    /// from its preference.
    /// </summary>
    public const string MusicItem = "bg_music_item";
    public const string SoundEffectItem = "sound_effect_item";

    /// <summary>
    /// Stays null when the object has no Toggle; Start and OnDestroy then do nothing.
    /// </summary>
    public Toggle? mToggle;

    public override void Start()
    {
        mToggle = GetComponent<Toggle>();
        if (mToggle is null)
        {
            return;
        }
        mToggle.ValueChanged += ToggleOnValueChanged;
        string key = GameObject.Name switch
        {
            MusicItem => ConstDef.SWITCH_BGM,
            SoundEffectItem => ConstDef.SWITCH_SOUND_EFFECT,
            _ => "",
        };
        // through the event, so a stored state that differs from the scene's is applied at once
        bool on = Runtime.Preferences.GetInt(key, 1) != 0;
        mToggle.IsOn = on;
        mToggle.SetIsOnWithoutNotify(on);
    }

    public override void OnDestroy() => mToggle?.ValueChanged -= ToggleOnValueChanged;

    public void ToggleOnValueChanged(bool isOn)
    {
        Runtime.Log.Info("ToggleOnValueChanged, isOn: " + (isOn ? "True" : "False"));
        switch (GameObject.Name)
        {
            case MusicItem:
                Runtime.Preferences.SetInt(ConstDef.SWITCH_BGM, isOn ? 1 : 0);
                // Without a play scene or its audio component, the choice is only stored.
                if (PlaySceneContext.Of(Runtime)?.GameController.GetComponent<AudioUtility>() is { } audio)
                {
                    if (isOn)
                    {
                        audio.playBGMSound();
                    }
                    else
                    {
                        audio.stopBGM();
                    }
                }
                break;
            case SoundEffectItem:
                Runtime.Preferences.SetInt(ConstDef.SWITCH_SOUND_EFFECT, isOn ? 1 : 0);
                break;
        }
    }
}
