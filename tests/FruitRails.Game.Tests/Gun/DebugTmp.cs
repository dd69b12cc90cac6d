/*
 * Runs a gun along the fixture's spline for one second and writes its path controller's spline,
 * distance, speed and position, plus the controller's spline names, to the test output; it asserts
 * nothing, so it fails only when something throws.
 */
using FruitRails.Engine.Splines;
using Xunit;
using Xunit.Abstractions;
using static FruitRails.Game.Config.ConfigOperator;
namespace FruitRails.Game.Tests.Gun;
public class GunDebugTmp(ITestOutputHelper output)
{
    [Fact]
    public void GunDbg()
    {
        using GunPlay game = GunPlay.Start(new GunInfo { mPositionInfo = "0_-4", mMotionType = EGunMotionType.ESplinePath, mMotionInfo = GunPlay.GunPath, mMoveSpeed = 2f });
        game.Play.Seconds(1f);
        var pc = game.GunObject.GetComponent<PathController>();
        output.WriteLine($"pc={pc} spline={pc?.Spline} dist={pc?.Distance} playing={pc?.Playing} speed={pc?.Speed} pos={game.GunObject.Transform.Position} len={pc?.Spline?.Length}");
        output.WriteLine(string.Join(",", game.Controller.mCSList?.Select(s => s.Name) ?? []));
    }
}
