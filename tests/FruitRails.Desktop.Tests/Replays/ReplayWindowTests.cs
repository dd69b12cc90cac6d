using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.EndToEnd;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Engine.Rendering;
using FruitRails.Game.Config;
using FruitRails.Game.Replays;
using Xunit;

namespace FruitRails.Desktop.Tests.Replays;

/// <summary>
/// Level 1 passed in the real window, then watched again from its pass page: the replay plays with the HUD and a
/// progress bar along the bottom, and its end brings the pass page back. Screenshots of its start, middle and end go
/// to FRUITRAILS_SCREENS_OUT when set.
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class ReplayWindowTests
{
    private static readonly Vector2 BarLeft = new(-Camera.DesignSize.X / 2f, (-Camera.DesignSize.Y / 2f) + 0.12f);

    [DisplayFact]
    public void A_passed_level_is_watched_again_from_its_pass_page_and_the_page_comes_back()
    {
        LevelOnePlan plan = LevelOnePlan.Make(mainland: false);
        string data = DesktopApp.NewDataDir();
        string shots = Environment.GetEnvironmentVariable("FRUITRAILS_SCREENS_OUT") is { Length: > 0 } outDir
            ? Directory.CreateDirectory(outDir).FullName
            : Directory.CreateTempSubdirectory("fruitrails-screens-").FullName;
        var script = new ScriptBuilder(shots);
        int release = script.Click(60, plan.Card);
        foreach ((int frame, Vector2 world) in plan.Presses)
        {
            script.Press(release + frame, world);
        }
        int watch = script.Click(release + plan.PassShown + 150, WatchReplayButton.Position);
        // the page closes in half a second; then the level starts again as it did from the card, and plays the same
        int again = watch + 30;
        int firstShot = again + plan.Presses[0].Frame;
        int end = again + plan.PassShown;
        script.Shot(firstShot + 20, "replay-start");
        script.Shot((firstShot + end) / 2, "replay-middle");
        script.Shot(end - 90, "replay-end");
        script.Shot(end + 150, "replay-back");
        script.Quit(end + 160);
        string input = Path.Combine(data, "watch.txt");
        File.WriteAllText(input, script.Text);

        DesktopApp.Result run = DesktopApp.Run(["--verbose", "--edition", "en", "--scene", ConstDef.SCENE_SELECT_LEVEL_EN, "--size", "1280x720",
            "--server", "http://127.0.0.1:9/pellmark/PellmarkServlet", "--input", input, "--frames", (end + 170).ToString(CultureInfo.InvariantCulture)],
            dataDir: data, timeoutSeconds: 300, environment: DesktopApp.Locale("en_US.UTF-8"));

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"exit {run.ExitCode}: {run.Errors}");
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
        Assert.DoesNotContain("[ERR]", log, StringComparison.Ordinal);
        // the pass was kept once, and sent once; watching it wrote nothing
        string[] kept = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName), "*" + ReplayFile.Extension);
        Assert.Single(kept);
        Assert.Single(Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName, ReplayStore.OutboxName)));
        Replay replay = ReplayFile.Read(File.ReadAllBytes(kept[0]));
        Assert.True(replay.Result.Passed);
        Assert.Equal(ReplayOutcome.Matched, ReplayVerifier.Verify(replay).Outcome);
        float start = Played(Path.Combine(shots, "replay-start.png"));
        float middle = Played(Path.Combine(shots, "replay-middle.png"));
        float late = Played(Path.Combine(shots, "replay-end.png"));
        Assert.True(start is > 0f and < 0.35f && middle > start + 0.2f && late > middle + 0.2f && late < 1f,
            $"the bar does not advance with the replay: {start:0.00}, {middle:0.00}, {late:0.00}");
        using var back = new Picture(Path.Combine(shots, "replay-back.png"));
        // the pass page again, with its first star, and no bar
        (int r, int g, int b) = back.AtWorld(new Vector2(-2.3f, 1.35f));
        Assert.True(r > 200 && g > 150 && b < 120, $"no gold first star on the pass page after the replay: {(r, g, b)}");
        Assert.False(IsGold(back.AtWorld(BarLeft + new Vector2(0.3f, 0f))), "the progress bar stays after the replay");
    }

    /// <summary>How much of the bar along the bottom is gold (the part played).</summary>
    private static float Played(string png)
    {
        using var shot = new Picture(png);
        const int Steps = 200;
        int gold = 0;
        for (int i = 0; i < Steps; i++)
        {
            if (IsGold(shot.AtWorld(BarLeft + new Vector2((i + 0.5f) * Camera.DesignSize.X / Steps, 0f))))
            {
                gold++;
            }
        }
        return gold / (float)Steps;
    }

    private static bool IsGold((int R, int G, int B) c) => c.R > 220 && c.G is > 160 and < 205 && c.B < 40;
}
