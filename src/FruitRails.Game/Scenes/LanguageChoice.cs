using FruitRails.Engine;
using FruitRails.Engine.Storage;
using FruitRails.Game.Account;
using FruitRails.Game.Config;

namespace FruitRails.Game.Scenes;

/// <summary>
/// The player's own choice of language, kept in the preferences store: a start without edition options opens that
/// edition, and the settings panel's switch reloads the game into the chosen edition's welcome scene.
/// </summary>
public static class LanguageChoice
{
    /// <summary>Preference key: "en" or "zh"; missing until the player picks one.</summary>
    public const string CFG_LANGUAGE = "cfg_language";

    public const string English = "en";
    public const string Chinese = "zh";

    /// <summary>The English edition's store: it logs in as guest and asks for no consent.</summary>
    public const PhonePlatform EnglishPlatform = PhonePlatform.EAmazon;

    /// <summary>The desktop build's own platform, which the Chinese edition keeps.</summary>
    public const PhonePlatform ChinesePlatform = PhonePlatform.EZivu;

    /// <summary>"en" or "zh" as stored; null when the player has not chosen (or the store holds something else).</summary>
    public static string? Stored(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        string stored = preferences.GetString(CFG_LANGUAGE, "");
        return stored is English or Chinese ? stored : null;
    }

    /// <summary>Whether the edition now running is the English one.</summary>
    public static bool RunningEnglish => !ConstDef._VERSION_MAINLAND_;

    /// <summary>
    /// Stores the choice, makes it the running edition (flags and platform) and loads its welcome scene. The account
    /// manager stays, renamed for the edition the host now addresses; the guest identity in the store is kept.
    /// </summary>
    public static void Switch(Runtime runtime, bool english)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Preferences.SetString(CFG_LANGUAGE, english ? English : Chinese);
        runtime.Preferences.Save();
        PlatformIdentity.Apply(runtime, english ? EnglishPlatform : ChinesePlatform);
        // set directly rather than from the region: an English choice holds on a device in CN too
        GameEdition.Of(runtime).Choose(english);
        (string from, string to) = english
            ? (LoginManager.OBJECT_NAME_ZH, LoginManager.OBJECT_NAME_US)
            : (LoginManager.OBJECT_NAME_US, LoginManager.OBJECT_NAME_ZH);
        if (runtime.FindIncludingInactive(from) is { } manager)
        {
            manager.Name = to;
        }
        string welcome = english ? ConstDef.SCENE_WELCOME_EN : ConstDef.SCENE_WELCOME_ZH;
        runtime.Log.Info($"Language: {(english ? English : Chinese)} chosen; loading {welcome}");
        runtime.Time.TimeScale = 1f;
        runtime.Scenes.LoadScene(welcome);
    }
}
