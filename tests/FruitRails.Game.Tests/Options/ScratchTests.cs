using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Physics;
using FruitRails.Game.Assets;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using Xunit;
using Xunit.Abstractions;

namespace FruitRails.Game.Tests.Options;

public class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(47)]
    public void Scratch(int index)
    {
        using var host = new HeadlessHost(PlayScene.Register);
        host.Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, index);
        host.LoadScene(ConstDef.SCENE_MAIN_EN);
        host.Step();
        var game = host.Require("GameController").GetComponent<MainController>()!;
        OverflowDangerCue cue = game.GetComponent<OverflowDangerCue>()!;
        int i = 0;
        for (; i < 20000 && game.mGameState != MainController.EPlayState.EStop; i++)
        {
            host.Step();
            if (i % 60 == 0)
            {
                output.WriteLine($"{i + 1} c={cue.Closeness(0):F2} {cue.Closeness(1):F2} {cue.Closeness(2):F2} rails={game.mPathObjList.Count} flags=" + string.Join(",", game.mPathObjList.Select(p => p.mRailInfo.mFailFlagName + "@" + host.Runtime.Find(p.mRailInfo.mFailFlagName ?? "")?.Transform.Position)));
            }
        }
        output.WriteLine("end " + i + " " + game.mGameState);
    }
}
