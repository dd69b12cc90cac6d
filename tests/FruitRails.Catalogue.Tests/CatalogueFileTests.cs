/*
 * Checks the committed level file in both directions: the build has to reproduce it byte for byte,
 * and reading it has to give sixty levels in index order whose value texts parse. Two further
 * tests damage sheets before building and expect an exception that names what is missing. Those
 * two call LoadSheets themselves instead of editing the sheets of the shared fixture, which other
 * tests read. Files are written to a temporary folder that the constructor creates and Dispose
 * removes.
 */
using FruitRails.Game.Assets.LevelEditing;
using FruitRails.Game.Config;
using Xunit;

namespace FruitRails.Catalogue.Tests;

public sealed class CatalogueFileTests : IClassFixture<CatalogueFixture>, IDisposable
{
    private readonly CatalogueFixture _catalogue;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives every test its own
    /// folder and parallel runs cannot meet in one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fruitrails-catalogue-" + Guid.NewGuid().ToString("N"));

    public CatalogueFileTests(CatalogueFixture catalogue)
    {
        _catalogue = catalogue;
        Directory.CreateDirectory(_folder);
    }

    [Fact]
    public void The_shipped_level_file_is_exactly_what_the_tool_writes()
    {
        string built = Path.Combine(_folder, ConstDef.CFG_LEVEL_PATH_1);

        CatalogueBuild.Write(_catalogue.Sheets, built);

        Assert.True(File.ReadAllBytes(RepoPaths.PresetLevelFile).AsSpan().SequenceEqual(File.ReadAllBytes(built)),
            "The committed preset differs from the catalogue: run 'dotnet run --project tools/FruitRails.Catalogue -- build'.");
    }

    [Fact]
    public void The_shipped_file_reads_back_into_sixty_levels_in_index_order()
    {
        ConfigOperator.LevelInfoDesList shipped = ConfigOperator.ReadLevelFile(RepoPaths.PresetLevelFile);

        // The comparison is by position, so levels 0 to 59 in any other order fail, as does a gap
        // or a repeat.
        Assert.Equal(Enumerable.Range(0, 60), shipped.mLevelInfoList.Select(l => l.mIndex));
        Assert.All(shipped.mLevelInfoList, l => Assert.True(l.mUnLockState && !l.mPassState && l.mScore == 0));
    }

    [Fact]
    public void Every_value_text_of_the_shipped_levels_reads_as_the_strict_value_format()
    {
        ConfigOperator.LevelInfoDesList shipped = ConfigOperator.ReadLevelFile(RepoPaths.PresetLevelFile);
        int read = 0;

        foreach (ConfigOperator.LevelInfoDes level in shipped.mLevelInfoList)
        {
            // A rail may have no image; OfType drops those nulls, where a Cast would let them
            // through to the loop below and fail on the first property read.
            IEnumerable<ConfigOperator.ConfigBase> placed = level.mRailInfoList!.Cast<ConfigOperator.ConfigBase>()
                .Concat(level.mRailInfoList!.Select(r => r.mRailImageInfo).OfType<ConfigOperator.ConfigBase>())
                .Concat(level.mMaskDecorationList!);
            foreach (ConfigOperator.ConfigBase item in placed)
            {
                // The parsed values are thrown away because the call is the check: a text the
                // parser rejects with an exception fails the test.
                _ = AlgorithmUtility.getVector3Value(item.mPosition);
                _ = AlgorithmUtility.getQuaternion(item.mRotation);
                _ = AlgorithmUtility.getVector3Value(item.mScale);
                read++;
            }
            foreach (ConfigOperator.RailInfo rail in level.mRailInfoList!)
            {
                _ = AlgorithmUtility.getVector3Value(rail.mObjScale);
                _ = AlgorithmUtility.parseWapenDescription(rail.mWapenDescription, rail.mFragmentLength);
            }
        }

        // Guards against an empty pass, since a file with no placed items would run through the
        // loops above without parsing anything.
        Assert.True(read > 900, $"only {read} placed items");
    }

    [Fact]
    public void A_missing_reference_object_stops_the_build_by_name_and_leaves_the_file_alone()
    {
        string path = Path.Combine(_folder, ConstDef.CFG_LEVEL_PATH_1);
        // Known content stands in the target beforehand, so the last assertion can tell an
        // untouched file from one that was emptied or half written.
        File.WriteAllText(path, "previous");
        IReadOnlyList<LevelSheet> sheets = CatalogueData.LoadSheets();
        sheets.Single(s => s.Level == 41).Objects.Remove("gate_end_41_1");

        var error = Assert.Throws<InvalidOperationException>(() => CatalogueBuild.Write(sheets, path));

        Assert.Contains("'gate_end_41_1'", error.Message, StringComparison.Ordinal);
        Assert.Equal("previous", File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_rail_sheet_stops_the_build_naming_level_and_rail()
    {
        IReadOnlyList<LevelSheet> sheets = CatalogueData.LoadSheets();
        LevelSheet seven = sheets.Single(s => s.Level == 7);
        seven.Rails.Clear();

        var error = Assert.Throws<InvalidOperationException>(() => CatalogueBuild.Levels(sheets));

        Assert.Contains("level 7 has no rail 1", error.Message, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so an IOException
        // during cleanup is swallowed; other exceptions still surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
