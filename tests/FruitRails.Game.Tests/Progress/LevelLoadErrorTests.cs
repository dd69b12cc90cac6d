/*
 * Spoils the game's level file in one of two ways and checks that the player ends up on the level
 * grid with an error panel. Each test starts a ScenesHost, calls Spoil for the path the message
 * must name, drives the game by scene loads and clicks, then reads the panel through Message. The
 * tests differ in when the damage is met: on choosing a card, on starting the play scene directly,
 * or on the first load of the grid. Spoil needs a running host, since it takes both data folders
 * from it.
 */
using System.Numerics;
using System.Text;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Scenes;
using FruitRails.Protocol;
using Xunit;

namespace FruitRails.Game.Tests.Progress;

/// <summary>A level file that cannot be read is said on the grid, naming the file and the cause, and no level starts.</summary>
public class LevelLoadErrorTests
{
    public enum Damage
    {
        /// <summary>
        /// A directory at the file's path, so opening it as a file fails before any deciphering.
        /// </summary>
        FolderInItsPlace,
        /// <summary>
        /// Readable text enciphered under a key the game does not hold, so the failure comes at
        /// deciphering.
        /// </summary>
        OtherKey,
    }

    [Theory]
    [InlineData(Damage.FolderInItsPlace, false, "a folder stands where the file should be")]
    [InlineData(Damage.OtherKey, false, "does not decipher with the configured key")]
    [InlineData(Damage.FolderInItsPlace, true, "a folder stands where the file should be")]
    public void Choosing_a_level_over_an_unreadable_level_file_shows_why_and_stays_on_the_grid(Damage damage, bool mainland, string cause)
    {
        using var game = new ScenesHost();
        // The flag is static; the grid's scene name and the language of the expected message both
        // follow it.
        ConstDef._VERSION_MAINLAND_ = mainland;
        string grid = mainland ? ConstDef.SCENE_SELECT_LEVEL_ZH : ConstDef.SCENE_SELECT_LEVEL_EN;
        game.Load(grid);
        // Spoiled only after the grid has loaded, so the grid comes up over an intact file and the
        // click is what meets the damage.
        string file = Spoil(game, damage);

        game.Host.ClickWorld(Card(game, 0));
        game.Seconds(1f);

        Assert.Equal(grid, game.Scene);
        Assert.True(game.IsOpen(LevelLoadErrorPanel.PanelName), "no error on screen");
        string message = Message(game);
        Assert.Contains(file, message, StringComparison.Ordinal);
        Assert.Contains(cause, message, StringComparison.Ordinal);
        Assert.StartsWith(mainland ? "无法读取关卡文件" : "The level file", message, StringComparison.Ordinal);

        game.Click(LevelLoadErrorPanel.CloseButtonName);
        game.Host.Step();
        Assert.Null(game.Runtime.Find(LevelLoadErrorPanel.PanelName));
        Assert.Equal(grid, game.Scene);
    }

    [Theory]
    [InlineData(Damage.FolderInItsPlace)]
    [InlineData(Damage.OtherKey)]
    public void A_play_scene_started_over_an_unreadable_level_file_goes_back_to_the_grid_with_the_error(Damage damage)
    {
        using var game = new ScenesHost();
        game.Load(ConstDef.SCENE_SELECT_LEVEL_EN);
        string file = Spoil(game, damage);

        game.Load(ConstDef.SCENE_MAIN_EN);
        game.Seconds(1f);

        Assert.Equal(ConstDef.SCENE_SELECT_LEVEL_EN, game.Scene);
        Assert.True(game.IsOpen(LevelLoadErrorPanel.PanelName));
        Assert.Contains(file, Message(game), StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_start_with_no_progress_and_an_unreadable_level_file_shows_the_error_over_the_empty_grid()
    {
        using var game = new ScenesHost();
        string file = Spoil(game, Damage.OtherKey);

        game.Load(ConstDef.SCENE_SELECT_LEVEL_EN);
        game.Seconds(1f);

        Assert.True(game.IsOpen(LevelLoadErrorPanel.PanelName));
        Assert.Contains(file, Message(game), StringComparison.Ordinal);
    }

    /// <summary>Damages the level file the game reads and returns the path the error must name.</summary>
    private static string Spoil(ScenesHost game, Damage damage)
    {
        string working = Path.Combine(game.Runtime.Folders.PersistentDataPath, ConstDef.CFG_LEVEL_PATH_1);
        if (damage == Damage.FolderInItsPlace)
        {
            // File.Delete ignores a missing file, so this works whether or not a copy is there
            // yet; with a file left in place CreateDirectory would throw.
            File.Delete(working);
            Directory.CreateDirectory(working);
        }
        else
        {
            // the shipped copy written with a key the game was not given
            string preset = Path.Combine(game.Runtime.Folders.StreamingAssetsPath, ConstDef.CFG_LEVEL_PATH_1);
            string yaml = EncryptionHelper.Decrypt(File.ReadAllText(preset).Trim());
            File.WriteAllText(preset, EncryptionHelper.Encrypt(yaml, Encoding.ASCII.GetBytes("0123456789abcdef")));
        }
        // Returned in both cases, even when the preset was the file rewritten: the error must
        // point to the path in the persistent data folder.
        return working;
    }

    private static Vector2 Card(ScenesHost game, int level) =>
        game.Runtime.Find(SelectLevelScene.ControllerName)!.GetComponent<LevelControllerUI_BigIcon>()!.Cards[level].GetComponent<UIRect>()!.WorldRect.Center;

    /// <summary>
    /// The lookups throw if the panel is missing, so tests assert IsOpen first.
    /// </summary>
    private static string Message(ScenesHost game) =>
        game.Runtime.Find(LevelLoadErrorPanel.PanelName)!.Transform.Find("message")!.GameObject.GetComponent<Text>()!.Value;
}
