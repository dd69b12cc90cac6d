using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Game.Assets.Templates;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Game.Tests.Play;
using FruitRails.Testing.Fixtures;
using Xunit;
using Xunit.Abstractions;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Options;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        LevelInfoDes chain = LevelFixtures.Level(0, goalHits: 5, bullets: 30);
        chain.mGunInfo = new GunInfo { mPositionInfo = "0_-4.2", mRotationInfo = "-35", mMotionType = EGunMotionType.EAutoShot };
        RailInfo upper = LevelFixtures.Rail(0, 0, 1.2f, SampleRailTemplates.ChainUpper, "0_0_0", "", 30, 6, 1, ERailProduceType.EProduce, ERailEndType.ESwitchToOther, imageName: null);
        RailInfo lower = LevelFixtures.Rail(0, 1, 1.2f, SampleRailTemplates.ChainLower, "0_0_0", "", 30, 8, 1, ERailProduceType.ENotProduce, ERailEndType.EDerail, imageName: null);
        LevelFixtures.AddRail(chain, upper, false);
        LevelFixtures.AddRail(chain, lower, false);
        upper.mToBeConnectedRailName = lower.mName;
        lower.mLayerId = ConstDef.LAYER_FRUIT_H;
        lower.mFailFlagName = "gate_1_1";
        var j = LevelFixtures.Judger(0, 1, "10.4_3.6_0");
        upper.mPlaceHolderName = j.mName;
        chain.mMaskDecorationList!.Add(j);
        chain.mMaskDecorationList.Add(new MaskDecorationInfo("cup_1_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "cup", "8.4_-3_0", "", "", "", "", EFlagType.ENull));
        chain.mMaskDecorationList.Add(new MaskDecorationInfo("gate_1_1", ConstDef.TAG_TEMPLATE, ConstDef.LAYER_DECORATION, "gate", "10.2_-2.6_0", "", "", "", "", EFlagType.ENull));
        using var play = new PlayHost(LevelFixtures.List(chain));
        OverflowDangerCue cue = play.Controller.GetComponent<OverflowDangerCue>()!;
        int i = 0;
        for (; i < 6000 && play.Controller.mGameState != MainController.EPlayState.EStop; i++)
        {
            play.Step();
            if (i % 30 == 0)
            {
                var fr = play.Rail(1).mAllObsList.Where(f => !f.IsDestroyed && f.Layer != 17).Select(f => $"{f.Transform.Position.X:F1},{f.Transform.Position.Y:F2},L{f.Layer},v{f.GetComponent<Rigidbody2D>()?.Velocity.Length():F1}");
                output.WriteLine($"{i + 1} c={cue.Closeness(1):F2} state={play.Controller.mGameState} " + string.Join(" ", fr));
            }
        }
        output.WriteLine("end " + i + " " + play.Controller.mGameState);
    }
}
