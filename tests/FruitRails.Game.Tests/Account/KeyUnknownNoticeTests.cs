/*
 * Starts the game in each edition with a player id that the server already holds under another
 * key, and waits for that edition's selection scene to show the notice in its own language. The id
 * is claimed at the server first and only then given to the login manager; the test polls until
 * scene and notice are both there.
 */
using FruitRails.Engine.UI;
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Net;
using FruitRails.Game.Tests.Scenes;
using Xunit;

namespace FruitRails.Game.Tests.Account;

/// <summary>The selection screen of each edition when the server holds the player's id under a key this device does not have.</summary>
public class KeyUnknownNoticeTests(GameServer server) : IClassFixture<GameServer>
{
    [Theory]
    [InlineData("US", ConstDef.SCENE_SELECT_EN, KeyUnknownNotice.TextEn)]
    [InlineData("CN", ConstDef.SCENE_SELECT_ZH, KeyUnknownNotice.TextZh)]
    public void The_selection_screen_says_in_the_editions_language_that_the_server_does_not_know_the_key(string region, string scene, string text)
    {
        string id = "platform-" + Guid.NewGuid().ToString("N");
        // Has to come before setPlayerId, or the device would claim the fresh id with its own key
        // and no notice would appear.
        server.Claim(id);
        using var game = new ScenesHost(region, region == "US" ? PhonePlatform.EAmazon : PhonePlatform.EZivu, server: server.NewWire()).Launch();

        LoginManager.Instance.setPlayerId(id);

        Assert.True(game.Host.UntilRealTime(() => game.Scene == scene && game.Host.Find(KeyUnknownNotice.ObjectName) is not null, 15),
            "no notice on the selection screen " + game.Scene);
        Assert.Equal(text, game.Host.Require(KeyUnknownNotice.ObjectName).GetComponent<Text>()!.Value);
    }
}
