using System.Numerics;
using System.Text.Json;
using FruitRails.Desktop.Tests.Hud;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Desktop.Tests.Options;

/// <summary>The "Options" page, and a level with the aim line and the overflow warning, as the window draws them.</summary>
public sealed class OptionsWindowTests
{
    /// <summary>A data folder whose preferences store already holds <paramref name="ints"/> and <paramref name="strings"/>.</summary>
    private static string DataDir(Dictionary<string, int> ints, Dictionary<string, string>? strings = null)
    {
        string dir = Directory.CreateTempSubdirectory("fruitrails-options-data-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), JsonSerializer.Serialize(new { Ints = ints, Strings = strings ?? [] }));
        return dir;
    }

    [DisplayFact]
    public void The_options_page_shows_every_option_in_its_stored_state()
    {
        string plain = DesktopApp.TempFile("options.png");
        string chosen = DesktopApp.TempFile("options-chosen.png");
        DesktopApp.Result first = DesktopApp.Run(["--scene", OptionsPage.SceneName, "--size", "1280x720", "--frames", "90", "--screenshot", plain],
            dataDir: DataDir([]));
        DesktopApp.Result second = DesktopApp.Run(["--scene", OptionsPage.SceneName, "--size", "1280x720", "--frames", "90", "--screenshot", chosen],
            dataDir: DataDir(new() { [GameOptions.KeyAimLine] = 1, [GameOptions.KeyGameSpeed] = 70, [GameOptions.KeyTextSize] = 1 }));

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Errors}");
        using var off = new Picture(plain);
        using var on = new Picture(chosen);
        // the card is up, in the middle of the field
        (int R, int G, int B) card = off.AtWorld(new Vector2(5.8f, -3.1f));
        Assert.True(card.R > 220 && card.G > 205 && card.B > 160, $"no cream card: {card}");
        // the aim line's switch: grey when off, green when on
        var knobSide = new Vector2(-0.55f, 0.96f);
        (int R, int G, int B) grey = off.AtWorld(knobSide);
        (int R, int G, int B) green = on.AtWorld(knobSide);
        Assert.True(Math.Abs(grey.R - grey.G) < 30 && Math.Abs(grey.G - grey.B) < 40, $"the switch off is not grey: {grey}");
        Assert.True(green.G > green.R + 40 && green.G > green.B + 40, $"the switch on is not green: {green}");
        // the chosen speed is the filled (ribbon orange) answer: most of its pill is orange, none of the others'
        var hundred = new Vector2(-0.35f, 1.74f);
        var seventy = new Vector2(3.85f, 1.74f);
        Assert.True(RibbonShare(off, hundred) > 0.5f && RibbonShare(off, seventy) < 0.05f, "100 % is not the chosen speed");
        Assert.True(RibbonShare(on, seventy) > 0.5f && RibbonShare(on, hundred) < 0.05f, "70 % is not the chosen speed");
    }

    /// <summary>
    /// The first shipped level whose rails all overflow at a flag, as level 1 of a preset file of its own, with the
    /// exact-aim gun standing left of the field's middle, so the aim line runs from it towards the pointer.
    /// </summary>
    private static (string Assets, LevelInfoDes Level) OverflowLevel()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", ConstDef.CFG_LEVEL_PATH_1);
        Assert.True(File.Exists(shipped), $"the shipped level file is not beside the app: {shipped}");
        LevelInfoDesList list = ReadLevelFile(shipped);
        // a level whose every rail drops its fruits at a flag: its piles grow within half a minute
        LevelInfoDes? level = list.mLevelInfoList.FirstOrDefault(l => l.mRailInfoList is { Count: > 0 } rails
            && rails.All(r => !string.IsNullOrEmpty(r.mFailFlagName)));
        Assert.True(level is not null, "no shipped level has every rail overflowing at a flag");
        level!.mGunInfo = new GunInfo { mPositionInfo = "-4.5_-4.2", mMotionType = EGunMotionType.EExactlyShot };
        var preset = new LevelInfoDesList();
        for (int i = 0; i < list.mLevelInfoList.Count; i++)
        {
            preset.mLevelInfoList.Add(i == 0 ? level : list.mLevelInfoList[i]);
        }
        string dir = Directory.CreateTempSubdirectory("fruitrails-overflow-level-").FullName;
        WriteLevelFile(Path.Combine(dir, ConstDef.CFG_LEVEL_PATH_1), preset);
        return (dir, level);
    }

    [PlaySceneFact]
    public void A_level_shows_the_aim_line_up_the_barrel_and_the_warning_over_a_filling_gate()
    {
        (string assets, LevelInfoDes level) = OverflowLevel();
        Vector2[] flags = [.. level.mRailInfoList!.Select(r => r.mFailFlagName).Where(n => !string.IsNullOrEmpty(n))
            .Select(n => level.mMaskDecorationList!.First(d => d.mName == n).mPosition!.Split('_'))
            .Select(p => new Vector2(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture)))];
        // the pointer rests over the first flag's pile: the line points there from the gun
        var gun = new Vector2(-4.5f, -4.2f);
        Vector2 pointer = flags[0] + new Vector2(0f, 0.4f);
        Vector2 towards = Vector2.Normalize(pointer - gun);
        int[] frames = [.. Enumerable.Range(0, 16).Select(i => 1000 + (i * 40))];
        string folder = Directory.CreateTempSubdirectory("fruitrails-aim-shots-").FullName;
        string script = Path.Combine(folder, "input.txt");
        File.WriteAllLines(script, [$"frame 5 move world {Invariant(pointer.X)} {Invariant(pointer.Y)}",
            .. frames.Select(f => $"frame {f} screenshot {Path.Combine(folder, $"f{f}.png")}")]);

        DesktopApp.Result run = DesktopApp.Run(["--scene", ConstDef.SCENE_MAIN_EN, "--size", "1280x720", "--frames", "1620", "--input", script],
            dataDir: DataDir(new() { [GameOptions.KeyAimLine] = 1 }), streamingAssetsDir: assets, timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Vector2[] signs = [.. flags.Select(f => f + new Vector2(0f, 1.1f))];
        bool warned = false;
        foreach (int f in frames)
        {
            string shot = Path.Combine(folder, $"f{f}.png");
            Assert.True(File.Exists(shot), $"no screenshot of frame {f}");
            using var pic = new Picture(shot);
            // the dots run from the muzzle (0.7 from the gun's centre) towards the pointer: some pixel of that strip is a dot
            Assert.True(Enumerable.Range(0, 30).Any(k => IsDot(pic, gun + (towards * (0.8f + (k * 0.03f))))), $"no aim line at frame {f}");
            warned |= signs.Any(s => IsWarningSign(pic, s));
        }
        Assert.True(warned, "no overflow warning over any flag while the pile grew");
    }

    /// <summary>The share of ribbon-orange pixels over the middle of a choice's pill.</summary>
    private static float RibbonShare(Picture pic, Vector2 centre)
    {
        int hits = 0;
        int all = 0;
        for (float x = -0.7f; x <= 0.7f; x += 0.05f)
        {
            for (float y = -0.18f; y <= 0.18f; y += 0.06f)
            {
                (int r, int g, int b) = pic.AtWorld(centre + new Vector2(x, y));
                hits += r > 200 && g is > 80 and < 170 && b < 140 ? 1 : 0;
                all++;
            }
        }
        return hits / (float)all;
    }

    /// <summary>The warning sign: a white mark in its middle, red in the triangle's lower corners.</summary>
    private static bool IsWarningSign(Picture pic, Vector2 sign)
    {
        static bool Red((int R, int G, int B) c) => c.R > 170 && c.G < 120 && c.B < 120;
        (int R, int G, int B) mark = pic.AtWorld(sign + new Vector2(0f, 0.02f));
        return mark.R > 220 && mark.G > 210 && mark.B > 210
            && Red(pic.AtWorld(sign + new Vector2(-0.17f, -0.18f))) && Red(pic.AtWorld(sign + new Vector2(0.17f, -0.18f)));
    }

    private static string Invariant(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static bool IsDot(Picture pic, Vector2 at)
    {
        (int r, int g, int b) = pic.AtWorld(at);
        bool cream = r > 235 && g > 225 && b is > 130 and < 200;
        bool rim = r is > 60 and < 140 && g is > 40 and < 110 && b < 80;
        return cream || rim;
    }
}
