using System.Numerics;
using FruitRails.Catalogue.Bot;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Progress;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.EndToEnd;

/// <summary>
/// How level 1 is played to a pass by the catalogue's bot, as presses a script can replay: frames counted from the
/// release of the click on the level's card in the grid. The plan is proved headless first, from that same click in
/// the real scenes, so the window replays presses that are known to pass.
/// </summary>
internal sealed record LevelOnePlan(Vector2 Card, IReadOnlyList<(int Frame, Vector2 World)> Presses, int PassShown, Vector2 NextCard)
{
    /// <summary>Plays level 1 with the bot, then replays its presses from the grid and checks the pass.</summary>
    public static LevelOnePlan Make(bool mainland) => Make(mainland, new LevelBot(31), passes: true);

    /// <summary>
    /// Plays level 1 with <paramref name="shooter"/>, then replays its presses from the grid; <see cref="PassShown"/> is
    /// the frame its result page shows, which must be the pass page when <paramref name="passes"/>, else the fail page.
    /// </summary>
    public static LevelOnePlan Make(bool mainland, IShooter shooter, bool passes)
    {
        var presses = new List<LevelPlayer.Press>();
        using (var session = new LevelSession(0, prepare: runtime => GameEdition.Of(runtime).Choose(!mainland)))
        {
            PlayResult bot = LevelPlayer.Play(session, shooter, presses);
            Assert.True(bot.Passed == passes, $"the shooter's result on level 1 is not the planned one: {bot}");
        }
        return Replay(mainland, presses, passes);
    }

    private static LevelOnePlan Replay(bool mainland, List<LevelPlayer.Press> presses, bool passes)
    {
        using var host = new HeadlessHost(GameScenes.RegisterAll, new HeadlessOptions
        {
            ThrowOnComponentError = false,
            HttpHandler = new OfflineServer(),
        });
        GameEdition.Of(host.Runtime).Choose(!mainland);
        host.LoadScene(mainland ? ConstDef.SCENE_SELECT_LEVEL_ZH : ConstDef.SCENE_SELECT_LEVEL_EN);
        host.Step();
        LevelControllerUI_BigIcon grid = host.Require(SelectLevelScene.ControllerName).GetComponent<LevelControllerUI_BigIcon>()!;
        Vector2 card = grid.Cards[0].GetComponent<UIRect>()!.WorldRect.Center;
        Vector2 nextCard = grid.Cards[1].GetComponent<UIRect>()!.WorldRect.Center;
        Vector2 screen = host.Runtime.Camera.WorldToScreen(card);
        host.Press(screen);
        host.Step();
        host.Release(screen);
        host.Step();
        // frame 0 is the release's frame; the level plays after its goal tip
        int frame = 0;
        MainController Level() => host.Require("GameController").GetComponent<MainController>()!;
        while (Level().mGameState != MainController.EPlayState.EPlaying)
        {
            host.Step();
            frame++;
            Assert.True(frame < 900, "level 1 never started after the card was clicked");
        }
        int playing = frame;
        var planned = presses.Select(p => (Frame: playing + p.Frame + 1, p.World)).ToList();
        var byFrame = planned.ToDictionary(p => p.Frame, p => p.World);
        int passShown = -1;
        for (int f = frame + 1; f < playing + (LevelPlayer.MaxSeconds * 60); f++)
        {
            if (byFrame.TryGetValue(f, out Vector2 at))
            {
                host.Press(host.Runtime.Camera.WorldToScreen(at));
            }
            else if (byFrame.ContainsKey(f - 1))
            {
                host.Release(host.Runtime.Camera.WorldToScreen(byFrame[f - 1]));
            }
            host.Step();
            if (host.Runtime.FindIncludingInactive(passes ? ConstDef.UI_PASS_PAGE : ConstDef.UI_FAIL_PAGE) is { ActiveInHierarchy: true })
            {
                passShown = f;
                break;
            }
            Assert.False(host.Runtime.FindIncludingInactive(passes ? ConstDef.UI_FAIL_PAGE : ConstDef.UI_PASS_PAGE) is { ActiveInHierarchy: true },
                "the replayed presses did not end level 1 as planned");
        }
        Assert.True(passShown > 0, "the replayed presses never ended level 1 as planned");
        return new LevelOnePlan(card, planned, passShown, nextCard);
    }
}
