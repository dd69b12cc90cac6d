/*
 * Defines the command line of the catalogue tool: six subcommands, each an action that reads its
 * options, calls one of the tool's classes and returns the process exit code. The build command
 * settles the cipher key before it writes the level file, while bot, human and trace play levels,
 * sheet photographs them and verify checks replays. ParseLevels turns the --levels text into
 * numbers for bot, human and sheet, and BuildDesktop supplies the game for sheet when none is
 * named. In build, code 1 means that nothing was built; in bot, code 2 means that the plays
 * finished but missed their targets.
 */
using System.CommandLine;
using FruitRails.Catalogue.Bot;
using FruitRails.Game.Config;
using FruitRails.Protocol;

namespace FruitRails.Catalogue;

/// <summary>The catalogue tool: builds the shipped level file, plays every level with the bot, draws the contact sheet.</summary>
internal static class Program
{
    /// <summary>
    /// Options are declared next to the command that uses them, and each action reads its values
    /// through those same objects, so an option must also be listed in its command's braces to be
    /// accepted there.
    /// </summary>
    public static int Main(string[] args)
    {
        var output = new Option<string?>("--out") { Description = "Where to write the level file (default: the game's preset copy)." };
        var key = new Option<string?>("--key")
        {
            Description = $"Cipher key text (16 ASCII characters) to encipher the file with (default: {EncryptionHelper.KeyEnvironmentVariable}, else the game's default key).",
        };
        var settingsDir = new Option<string?>("--settings")
        {
            Description = $"Take the key as a game in this folder would ({GameSettings.FileName} there, else {EncryptionHelper.KeyEnvironmentVariable}).",
        };
        var build = new Command("build", "Build the 60 levels and write the enciphered level file.") { output, key, settingsDir };
        build.SetAction(result =>
        {
            // Without --out the target is the committed preset file, which is why the key is
            // checked against the default further down.
            string path = result.GetValue(output) ?? RepoPaths.PresetLevelFile;
            string keyText;
            try
            {
                // The first source that gives a value wins: --key, then the settings folder, then
                // the environment variable, then the default key. The settings are not loaded when
                // --key is given, and a folder whose settings hold no key falls through to the
                // environment.
                keyText = result.GetValue(key)
                    ?? (result.GetValue(settingsDir) is { } folder ? GameSettings.Load(folder).CipherKey : null)
                    ?? Environment.GetEnvironmentVariable(EncryptionHelper.KeyEnvironmentVariable)
                    ?? EncryptionHelper.DefaultKeyText;
                // Must come before the build, because CatalogueBuild.Write is passed no key. A key
                // text refused with an ArgumentException ends the command here, before any sheet
                // is read.
                EncryptionHelper.SetKeyText(keyText);
            }
            catch (Exception ex) when (ex is ArgumentException or GameSettingsException)
            {
                Console.Error.WriteLine("The catalogue was not built: " + ex.Message);
                return 1;
            }
            // Both sides are made absolute, so a relative --out that leads to the preset file is
            // recognised as well. The text of the key is compared, not its source: passing the
            // default key through --key is accepted.
            if (keyText != EncryptionHelper.DefaultKeyText && Path.GetFullPath(path) == Path.GetFullPath(RepoPaths.PresetLevelFile))
            {
                // the committed file is the default key's; a build for another key goes into a build's output
                Console.Error.WriteLine("The catalogue was not built: with a key other than the default, give --out (the committed level file keeps the default key).");
                return 1;
            }
            try
            {
                // The sheets are loaded in full before the scene is built, so a malformed sheet or
                // two sheets for one level stop the command before the level file is touched.
                CatalogueBuild.Write(CatalogueData.LoadSheets(), path);
            }
            catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException)
            {
                // a missing reference object or a bad sheet: nothing was written
                Console.Error.WriteLine("The catalogue was not built: " + ex.Message);
                return 1;
            }
            Console.WriteLine($"Wrote {path}");
            return 0;
        });
        var levelsOption = new Option<string?>("--levels") { Description = "Levels to play: 1-60, 5, 7-9 (default all)." };
        var seedsOption = new Option<int>("--seeds") { Description = "Seeds per level.", DefaultValueFactory = _ => 5 };
        var noRandom = new Option<bool>("--no-random") { Description = "Leave out the random shooter." };
        // This object and the threads option are shared by several commands; a change to the
        // description or the default shows in each of them.
        var verbose = new Option<bool>("--verbose") { Description = "Print every play as it ends." };
        // Has no default factory, so it reads as 0 when left out, and that 0 is passed on to the
        // report or replay check.
        var threads = new Option<int>("--threads") { Description = "Plays at once (default: one per core)." };
        var markdown = new Option<string?>("--markdown") { Description = "Also write the table into this Markdown file, between its bot-table markers." };
        // Switches the bot command to a separate report with its own table, markers and targets.
        var endless = new Option<bool>("--endless") { Description = "Play endless runs instead (one per seed) with the random and the human-like shooter." };
        var replays = new Option<string?>("--replays") { Description = "Write every play's replay into this folder." };
        var bot = new Command("bot", "Play the levels of the shipped file with the bot and a random shooter; print the table.")
        {
            levelsOption, seedsOption, noRandom, verbose, threads, markdown, replays, endless,
        };
        bot.SetAction(result =>
        {
            // Handled first and returns from inside, so on this path the seeds and the Markdown
            // file are the options that count; the level list, replay folder and thread count are
            // not read.
            if (result.GetValue(endless))
            {
                IReadOnlyList<EndlessReport.Row> endlessRows = EndlessReport.Run(result.GetValue(seedsOption));
                string endlessTable = EndlessReport.Table(endlessRows);
                Console.Write(endlessTable);
                if (result.GetValue(markdown) is { } endlessDoc)
                {
                    // Passes the endless markers explicitly, so this table lands in its own place
                    // in the document and leaves the bot table alone.
                    BotReport.WriteInto(endlessDoc, endlessTable, EndlessReport.TableStart, EndlessReport.TableEnd);
                }
                // the random shooter ends in wave 1 or 2, the human-like one reaches wave 5 or more in the median
                return endlessRows[0].Runs.All(r => r.Wave <= 2) && endlessRows[1].MedianWave >= 5 ? 0 : 2;
            }
            // A missing --levels arrives as null, which ParseLevels turns into the whole
            // catalogue.
            IReadOnlyList<int> levels = ParseLevels(result.GetValue(levelsOption));
            bool v = result.GetValue(verbose);
            // The random shooter is on unless --no-random is given, hence the negation. Without
            // --verbose the line callback is null.
            IReadOnlyList<BotReport.LevelRow> rows = BotReport.Run(levels, result.GetValue(seedsOption), !result.GetValue(noRandom),
                v ? line => Console.WriteLine(line) : null, result.GetValue(threads), result.GetValue(replays));
            // The table takes its level data from the committed preset file, so levels written
            // elsewhere with build --out do not show up in it.
            ConfigOperator.LevelInfoDesList file = ConfigOperator.ReadLevelFile(RepoPaths.PresetLevelFile);
            string table = BotReport.Table(rows, file);
            Console.Write(table);
            if (result.GetValue(markdown) is { } doc)
            {
                // Written before the targets are judged, so the document is updated even when the
                // command then returns 2.
                BotReport.WriteInto(doc, table);
            }
            // Returns 0 when the bot passes each played level at least once and the random shooter
            // passes those from 11 on at most once. Two random passes are accepted on level 10 but
            // give exit code 2 on level 11.
            return rows.All(r => r.BotPasses >= 1 && (r.Level < 11 || r.RandomPasses <= 1)) ? 0 : 2;
        });
        // Separate objects from those of the bot command although the names match, because the
        // defaults differ: levels 1-10 and 20 seeds here, against the full catalogue and 5 seeds
        // there.
        var humanLevels = new Option<string?>("--levels") { Description = "Levels to play (default 1-10)." };
        var humanSeeds = new Option<int>("--seeds") { Description = "Seeds per level and assist setting.", DefaultValueFactory = _ => 20 };
        var humanMarkdown = new Option<string?>("--markdown") { Description = "Also write the table into this Markdown file, between its human-table markers." };
        var human = new Command("human", "Play the levels with the human-timed shooter, aim assist off and on; print the table.")
        {
            humanLevels, humanSeeds, humanMarkdown, verbose, threads,
        };
        human.SetAction(result =>
        {
            // The default has to be filled in before the call, since ParseLevels would read null
            // as the whole catalogue.
            IReadOnlyList<int> levels = ParseLevels(result.GetValue(humanLevels) ?? "1-10");
            IReadOnlyList<HumanReport.LevelRow> rows = HumanReport.Run(levels, result.GetValue(humanSeeds),
                result.GetValue(verbose) ? line => Console.WriteLine(line) : null, result.GetValue(threads));
            string table = HumanReport.Table(rows);
            Console.Write(table);
            if (result.GetValue(humanMarkdown) is { } doc)
            {
                // Shares the writer with the bot report but names the human markers, so both
                // tables can live in one document.
                BotReport.WriteInto(doc, table, HumanReport.TableStart, HumanReport.TableEnd);
            }
            // This table is for reading and has no targets, so the pass counts do not affect the
            // exit code.
            return 0;
        });
        var traceLevel = new Option<int>("--level") { Description = "Level to trace.", DefaultValueFactory = _ => 1 };
        var traceSeed = new Option<int>("--seed") { Description = "Bot seed.", DefaultValueFactory = _ => 1 };
        var trace = new Command("trace", "Play one level with the bot and print every press and what followed.") { traceLevel, traceSeed };
        trace.SetAction(result =>
        {
            // Takes a single level number and does not go through ParseLevels, so the range check
            // made there does not apply here.
            BotTrace.Run(result.GetValue(traceLevel), result.GetValue(traceSeed), Console.Out);
            return 0;
        });
        var desktop = new Option<string?>("--desktop") { Description = "FruitRails.Desktop.dll to photograph with (default: built into /tmp/art-catalogue)." };
        var sheetOut = new Option<string?>("--out") { Description = "Folder for levels.png and levels/ (default: docs)." };
        var sheetLevels = new Option<string?>("--levels") { Description = "Levels to photograph (default all)." };
        var sheet = new Command("sheet", "Photograph every level in the window under Xvfb into docs/levels.png and docs/levels/.") { desktop, sheetOut, sheetLevels };
        sheet.SetAction(result =>
        {
            // The desktop project is built just when --desktop is left out; naming a DLL skips
            // that step.
            string dll = result.GetValue(desktop) ?? BuildDesktop();
            // The exit code is the contact sheet's own: 1 if some level gave no picture.
            return ContactSheet.Run(dll, result.GetValue(sheetOut) ?? RepoPaths.Docs, ParseLevels(result.GetValue(sheetLevels)), Console.Out);
        });
        var verifyFolder = new Argument<string>("folder") { Description = "Folder of .replay files." };
        var verify = new Command("verify", "Verify every replay of a folder headless, one per core; print one line per replay and the count matched.")
        {
            verifyFolder, threads,
        };
        // The folder is a required argument, so the parser reports its absence before this action
        // runs; that is what the null-forgiving mark relies on.
        verify.SetAction(result => ReplayFolderCheck.Run(result.GetValue(verifyFolder)!, result.GetValue(threads), Console.Out));
        var root = new RootCommand("FruitRails level catalogue") { build, bot, human, trace, sheet, verify };
        // Parsing picks the subcommand, and the number its action returns becomes the exit code of
        // the process.
        return root.Parse(args).Invoke();
    }

    /// <summary>Builds the desktop front end (with its level file) and answers its entry assembly.</summary>
    private static string BuildDesktop()
    {
        // A fixed folder lets later runs reuse earlier build output, and keeps that output apart
        // from the repository's own.
        const string artifacts = "/tmp/art-catalogue";
        var build = System.Diagnostics.Process.Start("dotnet", ["build", Path.Combine(RepoPaths.Root, "src", "FruitRails.Desktop"),
            "--artifacts-path", artifacts, "-v", "q", "-nologo"]) ?? throw new InvalidOperationException("dotnet did not start.");
        // The build's output is not redirected, so its messages appear on the console and there is
        // no pipe to drain before waiting.
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            throw new InvalidOperationException("The desktop front end did not build.");
        }
        // Follows the SDK's layout under an artifacts path: bin, project name, configuration. The
        // last folder is debug because the build names no configuration; adding one above means
        // changing it here too.
        return Path.Combine(artifacts, "bin", "FruitRails.Desktop", "debug", "FruitRails.Desktop.dll");
    }

    /// <summary>"1-60", "5", "7-9,12" into level numbers.</summary>
    internal static IReadOnlyList<int> ParseLevels(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            // Null, empty and blank text all mean the full catalogue, from 1 to
            // CatalogueLevelCount.
            return [.. Enumerable.Range(1, ConfigOperator.CatalogueLevelCount)];
        }
        // The set drops repeats and sorts, so "7-9,8,5" gives 5, 7, 8, 9 whatever the order typed.
        var levels = new SortedSet<int>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] ends = part.Split('-');
            int from = int.Parse(ends[0], System.Globalization.CultureInfo.InvariantCulture);
            // A single number is a range of one: "5" has no second end, so from and to are both 5.
            // Text that is not a number makes int.Parse throw.
            int to = ends.Length > 1 ? int.Parse(ends[1], System.Globalization.CultureInfo.InvariantCulture) : from;
            for (int level = from; level <= to; level++)
            {
                // Checked level by level inside the range, so "58-62" accepts 58 to 60 and throws
                // at 61; the exception discards the whole list, and no command starts on part of
                // it.
                if (level is < 1 or > ConfigOperator.CatalogueLevelCount)
                {
                    throw new ArgumentOutOfRangeException(nameof(text), level, "Levels are 1 to 60.");
                }
                levels.Add(level);
            }
        }
        return [.. levels];
    }
}
