/*
 * Runs the play scene on a headless host, once registered on its own and once with the whole
 * game's scenes, to see which records the controller is given. Both tests load the scene and then
 * step, because the scene starts inside the step and not at the load. Each declares its temporary
 * level folder before the host, so the folder is deleted only after the host has been disposed.
 */
using FruitRails.Engine.Hosting;
using FruitRails.Game.Account;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using FruitRails.Testing.Fixtures;
using Xunit;

namespace FruitRails.Game.Tests.Play;

/// <summary>Which records a play scene keeps: the game's own, and none silently.</summary>
public class PlayRecordsTests
{
    [Fact]
    public void A_play_scene_without_records_fails_at_its_start_naming_what_is_missing()
    {
        using var assets = new LevelFolder();
        using var host = new HeadlessHost(GamePlayScene.Register, new HeadlessOptions { StreamingAssetsFolder = assets.Path });
        host.LoadScene(ConstDef.SCENE_MAIN_EN);

        // LoadScene stays outside the assertion, so an exception thrown at the load would fail the
        // test.
        var failure = Assert.Throws<InvalidOperationException>(() => host.Step());

        Assert.Contains(nameof(IPlayRecords), failure.InnerException!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_game_plays_with_the_account_records()
    {
        using var assets = new LevelFolder();
        using var host = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions
        {
            StreamingAssetsFolder = assets.Path,
            HttpHandler = new Engine.Net.OfflineHttpHandler(),
        });
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        host.Step();

        MainController game = host.Require("GameController").GetComponent<MainController>()!;
        Assert.IsType<AccountPlayRecords>(game.mUICfg);
    }

    /// <summary>A preset folder with a level file of line levels, as many as the progress file holds.</summary>
    private sealed class LevelFolder : IDisposable
    {
        /// <summary>
        /// The fresh GUID keeps folders apart when tests run at the same time.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fruitrails-records-" + Guid.NewGuid().ToString("N"));

        public LevelFolder()
        {
            Directory.CreateDirectory(Path);
            LevelFixtures.WriteLevelFile(Path, LevelFixtures.List([.. Enumerable.Range(0, LevelConfigController.UnitCount).Select(i => PlayHost.LineLevel(i))]));
        }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
