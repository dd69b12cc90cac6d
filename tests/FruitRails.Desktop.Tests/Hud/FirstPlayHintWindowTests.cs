using System.Globalization;
using System.Numerics;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Hud;
using Xunit;

namespace FruitRails.Desktop.Tests.Hud;

/// <summary>
/// The first-play hint in the window: a new player's level 1 shows the card and the ring at the fruit in line,
/// "Got it" puts it away, and the next start of the same profile has none.
/// </summary>
public sealed class FirstPlayHintWindowTests
{
    // the barrel meets the first fruit here on the fixed clock (looked at: the ring and "Now!" over the kiwi)
    private const int RingFrame = 375;

    [DisplayFact]
    public void A_new_player_sees_the_hint_once_and_got_it_puts_it_away()
    {
        string data = Directory.CreateTempSubdirectory("fruitrails-hint-").FullName;
        string shots = Directory.CreateTempSubdirectory("fruitrails-hint-shots-").FullName;
        string first = Path.Combine(shots, "hint.png");
        string dismissed = Path.Combine(shots, "hint-dismissed.png");
        string again = Path.Combine(shots, "hint-again.png");
        Vector2 ok = FirstPlayHint.DismissPosition;
        string script = Path.Combine(data, "hint.txt");
        File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture,
            $"frame {RingFrame} screenshot {first}\nframe {RingFrame + 5} press world {ok.X} {ok.Y}\nframe {RingFrame + 6} release world {ok.X} {ok.Y}\n"
            + $"frame {RingFrame + 40} screenshot {dismissed}\n"));
        string[] level1 = ["--scene", ConstDef.SCENE_MAIN_EN, "--level", "1", "--size", "1280x720"];

        DesktopApp.Result run = DesktopApp.Run([.. level1, "--input", script, "--frames", (RingFrame + 45).ToString(CultureInfo.InvariantCulture)], dataDir: data);
        DesktopApp.Result second = DesktopApp.Run([.. level1, "--frames", RingFrame.ToString(CultureInfo.InvariantCulture), "--screenshot", again], dataDir: data);

        Assert.True(run.ExitCode == 0 && second.ExitCode == 0, $"exit {run.ExitCode}/{second.ExitCode}: {run.Errors}{second.Errors}");
        using (var shot = new Picture(first))
        {
            Assert.True(IsCard(shot), $"no hint card on the first play: {shot.AtWorld(CardSample)}");
            Assert.True(GreenNear(shot, new Vector2(0f, 0f), 7f) > 20, "no green ring or Now! over a fruit in line");
        }
        using (var shot = new Picture(dismissed))
        {
            Assert.False(IsCard(shot), "the card stayed after Got it");
        }
        using (var shot = new Picture(again))
        {
            Assert.False(IsCard(shot), "the hint came back on the profile's next play");
        }
    }

    /// <summary>A point of the card's salmon frame, left of its text.</summary>
    private static readonly Vector2 CardSample = FirstPlayHint.CardPosition + new Vector2(-5.4f, 0f);

    private static bool IsCard(Picture shot)
    {
        (int r, int g, int b) = shot.AtWorld(CardSample);
        // the banner's salmon frame, not the brown ground under it
        return r > 220 && g is > 100 and < 170 && b < 130;
    }

    private static int GreenNear(Picture shot, Vector2 centre, float radius)
    {
        int count = 0;
        for (float x = centre.X - radius; x <= centre.X + radius; x += 0.05f)
        {
            for (float y = -4f; y <= 4f; y += 0.05f)
            {
                (int r, int g, int b) = shot.AtWorld(new Vector2(x, y));
                if (g > 170 && r < 120 && b < 120)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
