/*
 * Drives the language switch in the settings panel from a full game launch in each edition, and
 * checks what the reload leaves behind: the scene, the static edition and platform values, the
 * stored choice and the player's id. The id is noted before the switch and compared afterwards,
 * because the reload must not make a new guest. The Chinese welcome stops at the consent dialog,
 * while the English one signs the guest in without a click.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using Xunit;

namespace FruitRails.Game.Tests.Scenes;

/// <summary>The selection screen's language switch: stored, and the game reloaded into the other edition with the same player.</summary>
public class LanguageSwitchTests
{
    [Fact]
    public void Choosing_chinese_in_the_english_edition_reloads_into_the_chinese_welcome_with_the_same_player()
    {
        using ScenesHost game = new ScenesHost("US", PhonePlatform.EAmazon).Launch();
        Assert.True(game.Until(() => game.Scene == ConstDef.SCENE_SELECT_EN), "the English guest never reached the selection scene");
        string player = game.UserId;
        game.Click(SettingsPanel.GearName);
        game.Seconds(1f);

        game.Click(LanguageSwitch.ChineseName);

        Assert.Equal(ConstDef.SCENE_WELCOME_ZH, game.Scene);
        Assert.Equal((true, false, false), (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef._VERSION_HK_));
        Assert.Equal((PhonePlatform.EZivu, "zivu"), (ConstDef.platformId, ConstDef.ANDROID_PLATFORM));
        Assert.Equal(LanguageChoice.Chinese, LanguageChoice.Stored(game.Runtime.Preferences));
        // the host now addresses the account manager by the Chinese edition's name
        Assert.NotNull(game.Runtime.Find(LoginManager.OBJECT_NAME_ZH));
        Assert.Null(game.Runtime.Find(LoginManager.OBJECT_NAME_US));
        Assert.Equal(player, game.UserId);
        // the Chinese flow: consent first, as on a first Chinese start
        game.Seconds(1f);
        Assert.True(game.IsOpen(WelcomeSceneController.PrivacyDialogName));
    }

    [Fact]
    public void Choosing_english_in_the_chinese_edition_signs_the_same_guest_in_to_the_english_selection_screen()
    {
        using var game = new ScenesHost("CN", PhonePlatform.EZivu);
        // With this stored before launch, the guest reaches the selection scene with no click on
        // the consent dialog.
        game.Runtime.Preferences.SetInt(ConstDef.CFG_PRIVACY_USER_AGREED, 0);
        game.Launch();
        game.Seconds(21f);
        Assert.True(game.Until(() => game.Scene == ConstDef.SCENE_SELECT_ZH), "the Chinese guest never reached the selection scene");
        string player = game.UserId;
        game.Click(SettingsPanel.GearName);
        game.Seconds(1f);
        // the running edition's own choice changes nothing
        game.Click(LanguageSwitch.ChineseName);
        Assert.Equal(ConstDef.SCENE_SELECT_ZH, game.Scene);
        // Null means no choice is stored, so picking the running edition's language leaves the
        // preference untouched as well as the scene.
        Assert.Null(LanguageChoice.Stored(game.Runtime.Preferences));

        game.Click(LanguageSwitch.EnglishName);

        Assert.True(game.Until(() => game.Scene == ConstDef.SCENE_SELECT_EN), "the English edition did not sign the guest in");
        Assert.Equal((false, true, PhonePlatform.EAmazon), (ConstDef._VERSION_MAINLAND_, ConstDef._VERSION_US_, ConstDef.platformId));
        Assert.Equal(LanguageChoice.English, LanguageChoice.Stored(game.Runtime.Preferences));
        Assert.Equal(player, game.UserId);
        // The welcome scene is passed through too quickly to be caught as the current one, so the
        // list of loaded scenes is searched.
        Assert.Contains(ConstDef.SCENE_WELCOME_EN, game.LoadedScenes);
    }
}
