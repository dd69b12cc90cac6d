/*
 * Feeds FocusPause seven focus states in turn: Update answers whether the game runs, and the
 * callback records each mute or unmute, with no call for the first true.
 */
using FruitRails.Desktop.Windowing;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

public sealed class FocusPauseTests
{
    [Fact]
    public void The_game_stops_and_goes_quiet_in_the_background_and_resumes_in_front()
    {
        var mutes = new List<bool>();
        var pause = new FocusPause(mutes.Add);

        bool[] steps = [.. new[] { true, false, false, true, true, false, true }.Select(pause.Update)];

        Assert.Equal([true, false, false, true, true, false, true], steps);
        // the sound changes only when the focus does
        Assert.Equal([true, false, true, false], mutes);
        Assert.False(pause.IsPaused);
    }
}
