/*
 * Prints the rails of each level that carry a fail flag, with layer and end type; it asserts
 * nothing and fails only if something throws.
 */
using FruitRails.Game.Config;
using Xunit;
using Xunit.Abstractions;

namespace FruitRails.Game.Tests.Options;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Scratch()
    {
        var list = ConfigOperator.ReadLevelFile(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1));
        foreach (var l in list.mLevelInfoList)
        {
            // A level without a rail list counts as having none flagged, so the list is not null
            // where it is printed below.
            var flagged = l.mRailInfoList?.Where(r => !string.IsNullOrEmpty(r.mFailFlagName)).ToList() ?? [];
            if (flagged.Count > 0)
            {
                output.WriteLine($"level {l.mIndex}: rails {l.mRailInfoList!.Count} flagged {flagged.Count} " + string.Join(",", flagged.Select(r => r.mFailFlagName + ":" + r.mLayerId + ":" + r.mEndType)));
            }
        }
    }
}
