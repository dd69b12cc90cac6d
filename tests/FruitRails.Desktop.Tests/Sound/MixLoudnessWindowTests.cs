using System.Globalization;
using System.Numerics;
using System.Text.Json;
using FruitRails.Catalogue.Bot;
using FruitRails.Desktop.Tests.EndToEnd;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using FruitRails.Game.Scenes;
using Xunit;
using Xunit.Abstractions;

namespace FruitRails.Desktop.Tests.Sound;

/// <summary>
/// The mix as a player hears it: the game's real output recorded while a script plays the selection screen and
/// level 1 to its pass page (and once to its fail page), measured for loudness, true peak and clicks.
/// </summary>
[Collection(nameof(DesktopHostTests))]
public sealed class MixLoudnessWindowTests(ITestOutputHelper output)
{
    private const int Fps = 60;
    private const int GridClick = 720;
    private const int CardClick = 800;
    private const int AfterResult = 420;

    [DisplayFact]
    public void The_mix_is_loud_enough_balanced_and_never_clips()
    {
        Assert.True(MixRecording.MeterAvailable, "ffmpeg is needed to measure the mix (scripts/setup-machine.sh installs it)");
        LevelOnePlan pass = LevelOnePlan.Make(mainland: false);
        LevelOnePlan fail = LevelOnePlan.Make(mainland: false, new WastedShots(), passes: false);
        (string Name, LevelOnePlan Plan, Dictionary<string, int> Prefs)[] runs =
        [
            ("mix", pass, []),
            ("music", pass, new() { [ConstDef.SWITCH_SOUND_EFFECT] = 0 }),
            ("effects", pass, new() { [ConstDef.SWITCH_BGM] = 0 }),
            ("music-half", pass, new() { [ConstDef.SWITCH_SOUND_EFFECT] = 0, [GameOptions.KeyMusicVolume] = 50 }),
            ("fail", fail, []),
        ];
        // recorded in real time, so side by side
        Recording[] recordings = [.. runs.AsParallel().AsOrdered().WithDegreeOfParallelism(runs.Length).Select(r => Record(r.Name, r.Plan, r.Prefs))];
        string[] wavs = [.. recordings.Select(r => r.Wav)];
        MixRecording.Loudness Play(string name)
        {
            // the level from its first press to a moment before its result, in that recording's own time
            Recording r = recordings[Array.FindIndex(runs, run => run.Name == name)];
            return MixRecording.Measure(r.Wav, r.Level + Seconds(pass.Presses[0].Frame) + 0.5, r.Level + Seconds(pass.PassShown) - 1);
        }
        MixRecording.Loudness mix = Play("mix");
        MixRecording.Loudness music = Play("music");
        MixRecording.Loudness effects = Play("effects");
        MixRecording.Loudness half = Play("music-half");
        // the selection screen and the grid, after the selection screen's first second
        MixRecording.Loudness menu = MixRecording.Measure(recordings[0].Wav, recordings[0].Menu + 1, recordings[0].Level - 0.5);
        MixRecording.Loudness[] whole = [.. wavs.Select(w => MixRecording.Measure(w))];
        (float LargestStep, int Clicks)[] steps = [.. wavs.Select(MixRecording.Steps)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play mix {mix.Integrated} LUFS, music {music.Integrated}, effects {effects.Integrated}, music at 50 % {half.Integrated}, menu {menu.Integrated}"));
        for (int i = 0; i < runs.Length; i++)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{runs[i].Name}: integrated {whole[i].Integrated} LUFS, true peak {whole[i].TruePeak} dBTP, largest step {steps[i].LargestStep:0.###}, clicks {steps[i].Clicks}"));
        }

        // the scripted minute as a whole: menu, level, pass page
        Assert.InRange(whole[0].Integrated, -20.0, -16.0);
        Assert.InRange(effects.Integrated - music.Integrated, 6.0, 10.0);
        Assert.InRange(menu.Integrated - mix.Integrated, -2.0, 2.0);
        Assert.InRange(half.Integrated - music.Integrated, -7.0, -5.0);
        for (int i = 0; i < runs.Length; i++)
        {
            Assert.True(whole[i].TruePeak <= -1.0, $"{runs[i].Name} peaks at {whole[i].TruePeak} dBTP");
            Assert.True(steps[i].Clicks == 0, $"{runs[i].Name} has {steps[i].Clicks} clicks");
        }
    }

    /// <summary>A recording and where in it the selection screen and the level began, in seconds.</summary>
    private sealed record Recording(string Wav, double Menu, double Level);

    private static Recording Record(string name, LevelOnePlan plan, Dictionary<string, int> prefs)
    {
        string data = DesktopApp.NewDataDir();
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new { Ints = prefs, Strings = new Dictionary<string, string>() }));
        var script = new ScriptBuilder(data);
        script.Click(GridClick, SelectScene.LevelCardPosition);
        int release = script.Click(CardClick - 1, plan.Card);
        foreach ((int frame, Vector2 world) in plan.Presses)
        {
            script.Press(release + frame, world);
        }
        int end = release + plan.PassShown + AfterResult;
        script.Quit(end);
        string input = Path.Combine(data, "mix.txt");
        File.WriteAllText(input, script.Text);
        string wav = Path.Combine(data, name + ".wav");

        DesktopApp.Result run = MixRecording.Run(["--verbose", "--edition", "en", "--size", "640x360", "--server", "http://127.0.0.1:9/pellmark/PellmarkServlet",
            "--input", input, "--frames", (end + 10).ToString(CultureInfo.InvariantCulture)], wav, data);

        Assert.True(run.ExitCode == 0 && !run.TimedOut, $"{name}: exit {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(wav), $"{name}: nothing was recorded: {run.Errors}");
        string log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "fruitrails-*.log").Select(File.ReadAllText));
        return new Recording(wav, MixRecording.SceneStart(log, ConstDef.SCENE_SELECT_EN), MixRecording.SceneStart(log, ConstDef.SCENE_MAIN_EN));
    }

    private static double Seconds(int frame) => (double)frame / Fps;

    /// <summary>Shoots into the sky every half second until the bullets run out.</summary>
    private sealed class WastedShots : IShooter
    {
        private int _frame;

        public Vector2? Decide(LevelSession session) =>
            session.Playing && _frame++ % 30 == 0 ? new Vector2(0f, 4.5f) : null;
    }
}
