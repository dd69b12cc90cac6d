/*
 * Covers how ConfigOperator loads and saves the enciphered level file. A preset in the streaming
 * folder is copied over the working copy in the data folder and then read; without a usable
 * preset, the working copy is read as it stands. Most tests use the operator built in the
 * constructor on temporary folders, while the later ones start a HeadlessHost and go through
 * ConfigOperator.Instance. Failures must arrive as a ConfigFileException that names the file and
 * the cause.
 */
using System.Text;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Storage;
using FruitRails.Game.Config;
using FruitRails.Protocol;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Config;

public sealed class ConfigOperatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets a folder of its own
    /// and tests running side by side cannot see each other's level files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fruitrails-config-" + Guid.NewGuid().ToString("N"));
    private readonly AppFolders _folders;
    private readonly ConfigOperator _operator;

    public ConfigOperatorTests()
    {
        // Tests write presets straight into this folder, so it has to exist before they run.
        Directory.CreateDirectory(Path.Combine(_root, "streaming"));
        _folders = new AppFolders(Path.Combine(_root, "data"), Path.Combine(_root, "streaming"));
        _operator = new ConfigOperator(_folders);
    }

    /// <summary>
    /// Must match the path that the operator builds itself, because tests both plant files here and
    /// compare it with the path in error messages.
    /// </summary>
    private string WorkingPath => Path.Combine(_folders.PersistentDataPath, "l_level_cfg.dat");

    private string PresetPath => Path.Combine(_folders.StreamingAssetsPath, "l_level_cfg.dat");

    /// <summary>
    /// Runs after each test, also after a failed one, and removes both folders with all they hold.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_preset_replaces_a_longer_working_copy_byte_for_byte()
    {
        LevelFixtures.WriteLevelFile(_folders.StreamingAssetsPath, LevelFixtures.OneRail());
        ConfigOperator.WriteLevelFile(WorkingPath, LevelFixtures.SeveralRails(6));
        // The working copy has to be the longer file for this test to mean anything: only then
        // would a copy that overwrites without cutting off the rest leave old bytes at the end.
        Assert.True(new FileInfo(WorkingPath).Length > new FileInfo(PresetPath).Length);

        LevelInfoDesList loaded = _operator.loadYaml();

        Assert.Equal(File.ReadAllBytes(PresetPath), File.ReadAllBytes(WorkingPath));
        DeepEqual.Assert(LevelFixtures.OneRail(), loaded);
    }

    [Fact]
    public void Without_a_readable_preset_the_working_copy_is_loaded()
    {
        // No preset is written in this test, so loadYaml can only get the chain from the file
        // saved here.
        _operator.saveYaml(LevelFixtures.Chain());

        DeepEqual.Assert(LevelFixtures.Chain(), _operator.loadYaml());
    }

    [Fact]
    public void An_empty_preset_leaves_the_working_copy_as_it_was()
    {
        // A preset of zero bytes exists but holds no levels. Copying it would wipe the saved
        // working copy, so loadYaml has to pass it over.
        File.WriteAllBytes(PresetPath, []);
        _operator.saveYaml(LevelFixtures.Chain());

        DeepEqual.Assert(LevelFixtures.Chain(), _operator.loadYaml());
    }

    [Fact]
    public void Without_preset_or_working_copy_loading_fails_naming_both_files()
    {
        var error = Assert.Throws<ConfigFileException>(() => _operator.loadYaml());

        // FilePath names the working copy, the file that is finally read, while the message
        // mentions the preset as well, so that a reader sees both places that were tried.
        Assert.Equal(WorkingPath, error.FilePath);
        Assert.Contains(WorkingPath, error.Message, StringComparison.Ordinal);
        Assert.Contains(PresetPath, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("  \n\n")]
    public void A_working_copy_with_white_space_around_it_still_loads(string around)
    {
        string text = EncipheredYamlFile.Encode(LevelFixtures.OneRail());
        // The white space goes around the cipher text, not into the YAML, so it has to be trimmed
        // before the text is decoded.
        File.WriteAllText(WorkingPath, around + text + around);

        DeepEqual.Assert(LevelFixtures.OneRail(), _operator.loadYaml());
    }

    [Fact]
    public void A_saved_level_file_is_one_line_of_cipher_text_and_leaves_no_temporary_file()
    {
        _operator.saveYaml(LevelFixtures.OneRail());

        byte[] bytes = File.ReadAllBytes(WorkingPath);
        string text = Encoding.UTF8.GetString(bytes);
        // 0xEF is the first byte of a UTF-8 byte order mark, which would stand in front of the
        // cipher text.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith("mLevelInfoList:\n- mIndex: 0\n", EncryptionHelper.Decrypt(text), StringComparison.Ordinal);
        // The working copy must be the only file in the folder, so a temporary file left behind by
        // the save would show up here.
        Assert.Equal([WorkingPath], Directory.GetFiles(_folders.PersistentDataPath));
    }

    /// <summary>
    /// Each row pairs the content of a working copy with a piece of the expected message, going
    /// from an empty file through Base64 and decryption to YAML. Places in the YAML count from 1:
    /// in "    mMotionType: EFly" four spaces, twelve characters and one more space come first, so
    /// the bad value starts at column 18.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "", "the file is empty" },
        { " \n", "the file is empty" },
        { "this is not base64!", "not valid Base64" },
        { EncryptionHelper.Encrypt("mIndex: 0", Encoding.ASCII.GetBytes("0123456789abcdef")), "wrong key" },
        { "YpmeSj2hSTrGMMuEm2Sn", "wrong key, or a damaged length or padding" },
        { EncryptionHelper.Encrypt("mLevelInfoList:\n- mIndex: 0\n  mBogus: 1\n"), "YAML error at line 3, column 3: Property 'mBogus' not found" },
        { EncryptionHelper.Encrypt("mLevelInfoList:\n- mGunInfo:\n    mMotionType: EFly\n"), "YAML error at line 3, column 18: 'EFly' is not a member of EGunMotionType" },
        { EncryptionHelper.Encrypt("mLevelInfoList:\n- mIndex: 1.5\n"), "YAML error at line 2, column 11: The input string '1.5' was not in a correct format." },
        { EncryptionHelper.Encrypt("mLevelInfoList: [\n"), "YAML error at line" },
        { EncryptionHelper.Encrypt(""), "The document is empty." },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_working_copy_fails_naming_the_file_and_the_cause(string content, string cause)
    {
        // With no preset in the streaming folder, the damaged file stays in place and is the one
        // that loadYaml reads.
        File.WriteAllText(WorkingPath, content);

        var error = Assert.Throws<ConfigFileException>(() => _operator.loadYaml());

        Assert.StartsWith($"Cannot read '{WorkingPath}': ", error.Message, StringComparison.Ordinal);
        Assert.Contains(cause, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_file_written_for_a_fixture_reads_back_anywhere()
    {
        string path = LevelFixtures.WriteLevelFile(_root, LevelFixtures.SeveralRails(3));

        // ReadLevelFile is static and takes any path, so this needs neither the operator nor the
        // two folders.
        LevelInfoDesList list = ConfigOperator.ReadLevelFile(path);

        Assert.Equal(3, list.mLevelInfoList[0].mRailInfoList!.Count);
        Assert.Equal(["overlay_judger_1_1", "overlay_judger_1_2", "overlay_judger_1_3"],
            list.mLevelInfoList[0].mRailInfoList!.Select(r => r.mPlaceHolderName));
    }

    [Fact]
    public void Each_runtime_has_its_own_instance_on_its_own_folders()
    {
        using var first = new HeadlessHost(options: new HeadlessOptions { StreamingAssetsFolder = _folders.StreamingAssetsPath });
        ConfigOperator a = ConfigOperator.Instance;
        Assert.Same(a, ConfigOperator.Instance);
        string firstPath = a.getFilePath();

        // Starting a second host makes its runtime the current one, so ConfigOperator.Instance now
        // gives another object. The first one stays reachable only through the variable a, and its
        // path was taken before the switch for the comparison below.
        using var second = new HeadlessHost();

        Assert.NotSame(a, ConfigOperator.Instance);
        Assert.NotEqual(firstPath, ConfigOperator.Instance.getFilePath());
        Assert.Equal(Path.Combine(second.Runtime.Folders.PersistentDataPath, "l_level_cfg.dat"), ConfigOperator.Instance.getFilePath());
    }

    [Fact]
    public void A_play_runtime_loads_the_preset_from_its_streaming_assets()
    {
        // The host gets the preset folder through its options, and loadYaml is called on the
        // shared instance, so this follows the path of a running game from the preset to the
        // loaded list.
        using var levels = new LevelFolder(LevelFixtures.Chain());
        using var host = new HeadlessHost(options: new HeadlessOptions { StreamingAssetsFolder = levels.Path });

        LevelInfoDesList list = ConfigOperator.Instance.loadYaml();

        RailInfo feeder = list.mLevelInfoList[0].mRailInfoList![0];
        Assert.Equal((ERailEndType.ESwitchToOther, "_CS_1_2_obj_"), (feeder.mEndType, feeder.mToBeConnectedRailName));
        Assert.Contains(host.Log.Captured, line => line.StartsWith("Debug: streamPath is : ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_catalogue_constructors_set_the_documented_defaults()
    {
        // The constructor is handed a list with one rail, yet the assertion below expects an empty
        // mRailInfoList: rails have to be added after construction. mGoalContinuousCount starts at
        // -1.
        var level = new LevelInfoDes(4, true, false, 10, 0, 12, [new RailInfo()], "0.43_-0.57", 1);
        var rail = new RailInfo(2, "_CS_5_3_obj_", "1_2_0", "0_0_0_1", "1_1_1", "", "path", 7);
        // The last argument is a prefix for the parent name: "rail_" and "_CS_3_2_uc_ref_" join to
        // "rail__CS_3_2_uc_ref_", with two underscores in the middle.
        rail.setRailControlInfo("_CS_3_2_uc_ref_", ERailProduceType.EProduce, ERailEndType.EDerail, null, "", 8,
            MoveDirection.Backward, 6, 2, 1.5f, "rail_");
        // mMotionInfo stays null for a gun built this way, while the gun built by the level
        // constructor has an empty text. The two are written differently in YAML.
        var gun = new GunInfo("1_2", "-90", null, true, EGunMotionType.ESplinePath);

        Assert.Equal((0, -1, 0, "0.43_-0.57"), (level.mRailInfoList!.Count, level.mGoalContinuousCount, level.mTimeLeft, level.mGunInfo!.mPositionInfo));
        Assert.Equal("", level.mGunInfo.mMotionInfo);
        Assert.Equal(("rail__CS_3_2_uc_ref_", "0.9_0.9_1", "", ""), (rail.mParentName, rail.mObjScale, rail.mPlaceHolderName, rail.mOverflowObjName));
        Assert.Empty(rail.mTransformList!);
        Assert.Null(gun.mMotionInfo);
        Assert.Equal((1f, 1f, LoopKind.Yoyo), (gun.mMoveSpeed, gun.mRotateDuration, gun.mLoopType));
    }
}
