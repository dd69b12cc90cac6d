/*
 * Checks the life of the progress file on disk: built from the level list, saved, set from cloud
 * scores, and replaced when it cannot be used. Each test gets its own LevelFolder, served as the
 * streaming assets, and a HeadlessHost whose persistent data folder receives the file. Tests act
 * through Progress and then look at the file itself, its neighbours in the folder and the host's
 * log. Most start with loadlYaml, because that call creates the file.
 */
using System.Text;
using FruitRails.Engine.Hosting;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FruitRails.Protocol;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Progress;

/// <summary>The progress file: built on first use from the level list, read, saved, and rebuilt when damaged.</summary>
public sealed class ProgressFileTests : IDisposable
{
    private readonly LevelFolder _levels;
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit makes a new instance for each test and allows one public constructor, so this one
    /// fixes the default 60-level list.
    /// </summary>
    public ProgressFileTests() : this(ProgressFixtures.Levels())
    {
    }

    /// <summary>
    /// Lets a test build a second instance over a list of its own.
    /// </summary>
    private ProgressFileTests(LevelInfoDesList levels)
    {
        _levels = new LevelFolder(levels);
        _host = new HeadlessHost(options: new HeadlessOptions { StreamingAssetsFolder = _levels.Path });
    }

    private string DataFolder => _host.Runtime.Folders.PersistentDataPath;

    private string FilePath => ProgressFixtures.ProgressPath(DataFolder);

    private LevelConfigController Progress => LevelConfigController.For(_host.Runtime);

    public void Dispose()
    {
        // The host goes first, since it was given the level folder as its assets.
        _host.Dispose();
        _levels.Dispose();
    }

    /// <summary>
    /// The fixture mixes both goal kinds to exercise the star score: 10 hits give (10 + 100) × 5 =
    /// 550, 5 give 150, 15 give 1200 and 8 give 360, while score goals such as 800 and 600 pass
    /// unchanged.
    /// </summary>
    [Fact]
    public void First_use_builds_the_file_from_the_level_list_with_only_level_1_open()
    {
        Assert.False(File.Exists(FilePath));

        UILayoutYamlCfg cfg = Progress.loadlYaml();

        // 5 pages of 3 rows and 4 columns make the 60 units counted below.
        Assert.Equal((5, 3, 4), (cfg.mPartCount, cfg.mUnitRowCount, cfg.mUnitColCount));
        Assert.Equal((150f, 180f, 50, 10), (cfg.mUnitWidth, cfg.mUnitHeight, cfg.mSpanHorizontal, cfg.mSpanVertical));
        Assert.Equal(60, cfg.mLevelUnitList.Count);
        Assert.Equal([0], Enumerable.Range(0, 60).Where(i => cfg.mLevelUnitList[i].mIsFinished));
        Assert.All(cfg.mLevelUnitList, u => Assert.Equal(0, u.mUnitGetScore));
        // a score goal as it is; n continuous hits as (n + n²) × 5
        Assert.Equal([800, 550, 150, 1200, 360, 600], cfg.mLevelUnitList.Take(6).Select(u => u.mUnitGoalScore));
        // one line of cipher text: no byte-order mark, no line break
        byte[] bytes = File.ReadAllBytes(FilePath);
        // 0xEF is the first byte of the UTF-8 byte-order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain((byte)'\n', bytes);
        Assert.Equal(60, ProgressFixtures.ReadProgress(DataFolder).mLevelUnitList.Count);
    }

    [Fact]
    public void A_level_list_too_short_for_the_grid_fails_the_build_and_leaves_no_file()
    {
        // One level against 60 units; the nested instance has its own folders, so the outer one's
        // files cannot disturb the checks.
        using var shortList = new ProgressFileTests(LevelFixtures.List(LevelFixtures.Level(0, goalScore: 100)));

        var error = Assert.Throws<ConfigFileException>(() => shortList.Progress.loadlYaml());

        Assert.Contains("1 levels", error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(shortList.FilePath));
        // The wildcard also catches a partly written or temporary file with the same stem, not
        // just the final name.
        Assert.Empty(Directory.GetFiles(shortList.DataFolder, "*level_part*"));
    }

    [Fact]
    public void Saves_replace_the_file_whole_and_recreate_it_when_it_was_deleted()
    {
        UILayoutYamlCfg cfg = Progress.loadlYaml();
        cfg.mLevelUnitList[0].mUnitGetScore = 900;
        cfg.mLevelUnitList[1].mIsFinished = true;
        cfg.mPassedLevel = 1;
        Progress.saveYaml(cfg);
        // Deleted between two saves, so the second has no file to replace and must create one with
        // the whole record, earlier changes included.
        File.Delete(FilePath);
        cfg.mLevelUnitList[1].mUnitGetScore = 600;

        Progress.saveYaml(cfg);

        UILayoutYamlCfg read = Progress.loadlYaml();
        Assert.Equal((900, true, 600, 1), (read.mLevelUnitList[0].mUnitGetScore, read.mLevelUnitList[1].mIsFinished,
            read.mLevelUnitList[1].mUnitGetScore, read.mPassedLevel));
        // Exactly one match: saving leaves no temporary or backup file beside the real one.
        Assert.Equal([FilePath], Directory.GetFiles(DataFolder, "*level_part*"));
    }

    /// <summary>
    /// Each entry pairs a label with a function that takes the current file text and returns what
    /// replaces it. The last two are encoded the normal way, so they decipher and must be rejected
    /// for their content: one holds a level list, the other claims 5 × 3 × 4 = 60 units but lists
    /// none.
    /// </summary>
    public static TheoryData<string, Func<string, string>> DamagedFiles => new()
    {
        { "truncated", text => text[..(text.Length / 2)] },
        { "enciphered under another key", _ => EncryptionHelper.Encrypt(YamlLayout.Serialize(ProgressFixtures.Record()), EncryptionHelper.ValidateKey("another-key-16ch")) },
        { "empty", _ => "" },
        { "the level file in its place", _ => EncipheredYamlFile.Encode(ProgressFixtures.Levels()) },
        { "a record with too few levels", _ => EncipheredYamlFile.Encode(new UILayoutYamlCfg { mPartCount = 5, mUnitRowCount = 3, mUnitColCount = 4 }) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_is_moved_aside_with_a_warning_and_built_afresh(string kind, Func<string, string> damage)
    {
        UILayoutYamlCfg played = Progress.loadlYaml();
        // A score of 500 tells the old record from a rebuilt one, where it is 0 again.
        played.mLevelUnitList[0].mUnitGetScore = 500;
        Progress.saveYaml(played);
        string damaged = damage(File.ReadAllText(FilePath));
        File.WriteAllText(FilePath, damaged, new UTF8Encoding(false));

        UILayoutYamlCfg cfg = Progress.loadlYaml();

        Assert.Equal(60, cfg.mLevelUnitList.Count);
        Assert.True(cfg.mLevelUnitList[0].mIsFinished, kind);
        Assert.Equal(0, cfg.mLevelUnitList[0].mUnitGetScore);
        // The unusable text is kept unchanged under the added suffix, so nothing the player had is
        // thrown away.
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(_host.Log.Captured, line => line.StartsWith("Warning:", StringComparison.Ordinal)
            && line.Contains(FilePath + ".bad", StringComparison.Ordinal));
        // the fresh file reads back without another move
        Progress.loadlYaml();
        // Still one warning after another load: a second would mean the rebuilt file had been
        // rejected too.
        Assert.Single(_host.Log.Captured, line => line.StartsWith("Warning:", StringComparison.Ordinal) && line.Contains(".bad", StringComparison.Ordinal));
    }

    [Fact]
    public void Cloud_scores_set_every_level_and_open_the_one_after_the_scored_count_but_a_short_list_changes_nothing()
    {
        Progress.loadlYaml();
        byte[] before = File.ReadAllBytes(FilePath);

        // 59 scores are one short of the grid, so the call returns false and the file must stay
        // the same byte for byte.
        Assert.False(Progress.ApplyLevelScores([.. Enumerable.Repeat(100, 59)]));
        Assert.Equal(before, File.ReadAllBytes(FilePath));

        int[] scores = new int[60];
        scores[0] = 900;
        scores[1] = 700;
        scores[2] = 300;
        Assert.True(Progress.ApplyLevelScores(scores));

        UILayoutYamlCfg cfg = ProgressFixtures.ReadProgress(DataFolder);
        Assert.Equal([900, 700, 300, 0], cfg.mLevelUnitList.Take(4).Select(u => u.mUnitGetScore));
        // Three levels have scores, so indices 0 to 2 are finished and index 3, the one after
        // them, is opened with score 0.
        Assert.Equal([0, 1, 2, 3], Enumerable.Range(0, 60).Where(i => cfg.mLevelUnitList[i].mIsFinished));
    }
}
