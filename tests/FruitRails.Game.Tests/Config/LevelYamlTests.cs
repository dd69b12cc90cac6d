/*
 * Tests the YAML form of level lists: what YamlLayout writes, and that its full reader and the
 * faster-path LevelYamlReader give the same result. Full and Distinct build lists with all fields
 * filled, RoundTrip writes a list and reads it with both readers, and DeepEqual compares the
 * results. LevelYamlReader.Read may pass a document on to the full reader, whereas TryReadLayout
 * tells by its result whether the direct way worked. Further tests cover the exact text written,
 * defaults for missing keys, documents by other writers and errors.
 */
using FruitRails.Game.Config;
using FruitRails.Testing.Fixtures;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Config;

public class LevelYamlTests
{
    /// <summary>A level with every field set; every text field holds <paramref name="text"/>.</summary>
    private static LevelInfoDesList Full(string? text, int number = 7, float real = 0.5f)
    {
        // The constructor takes one number, so mIndex and mName are set afterwards to make sure
        // that they hold the values of this case.
        var image = new RailImageInfo(text, text, text, text, text, text, number) { mIndex = number, mName = text };
        var rail = new RailInfo(number, text, text, text, text, text, text, number)
        {
            mRailImageInfo = image,
            mProduceType = ERailProduceType.ENotProduce,
            mEndType = ERailEndType.ESwitchToOther,
            mOnlineFruitCount = number,
            mTransformList = [new TransformVector(number, ERailActionType.ERotate, text, real)],
            mRailSrcName = text,
            mMoveDirection = MoveDirection.Backward,
            mWapenDescription = text,
            mFragmentLength = number,
            mCtrlCount = number,
            mRailSpeed = real,
            mParentName = text,
            mObjScale = text,
            mCanSpeedUp = false,
            mCanSlowDown = false,
            mToBeConnectedRailName = text,
            mFailFlagName = text,
            mOverflowObjName = text,
            mPlaceHolderName = text,
        };
        // The empty TransformVector after the filled one puts an item with default values into the
        // same list, so both kinds are written next to each other.
        var decoration = new MaskDecorationInfo(text, text, number, text, text, text, text, text, text, EFlagType.EFlagFail)
        {
            mIndex = number,
            mTransformList = [new TransformVector(0, ERailActionType.EScale, text, real), new TransformVector()],
        };
        // The parameterless constructor is used because the catalogue constructor brings values of
        // its own, such as -1 for mGoalContinuousCount. The rail list also ends with an untouched
        // RailInfo.
        var level = new LevelInfoDes
        {
            mIndex = number,
            mUnLockState = true,
            mPassState = true,
            mGoalScore = number,
            mScore = number,
            mTotalBulletCount = number,
            mRailInfoList = [rail, new RailInfo()],
            mGunInfo = new GunInfo
            {
                mPositionInfo = text,
                mRotationInfo = text,
                mIsRotate = true,
                mMotionInfo = text,
                mScaleInfo = text,
                mMoveSpeed = real,
                mRotateDuration = real,
                mLoopType = LoopKind.Incremental,
                mMotionType = EGunMotionType.ESplinePath,
            },
            mRailImageCount = number,
            mMaskDecorationList = [decoration],
            mTimeLeft = number,
            mGoalContinuousCount = number,
        };
        // The second level keeps its defaults, among them a null mRailInfoList, so each document
        // holds null lists as well as filled ones.
        return new LevelInfoDesList { mLevelInfoList = [level, new LevelInfoDes()], mTotalBlock = number };
    }

    /// <summary>Reads the written text with the full reader and with the layout reader; both must agree.</summary>
    private static LevelInfoDesList RoundTrip(LevelInfoDesList document)
    {
        string yaml = YamlLayout.Serialize(document);
        LevelInfoDesList full = YamlLayout.Deserialize<LevelInfoDesList>(yaml);
        // Agreement does not show which way Read took, as it may hand the text to the full reader.
        // Tests that need the direct way call TryReadLayout themselves.
        DeepEqual.Assert(full, LevelYamlReader.Read(yaml));
        return full;
    }

    /// <summary>
    /// Most of these texts mean something else when written plainly in YAML: null and ~ stand for
    /// nothing, true and 1 are not texts, and # or - opens a comment or a list item. The writer has
    /// to quote them. An empty text and a null must also stay apart, as '' and as an empty value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("0.9_0.9_1")]
    [InlineData("关卡 1 第 2 关")]
    [InlineData("null")]
    [InlineData("~")]
    [InlineData("Null")]
    [InlineData("true")]
    [InlineData("no")]
    [InlineData("1")]
    [InlineData("-10000")]
    [InlineData("1e5")]
    [InlineData(".inf")]
    [InlineData("0x1F")]
    [InlineData("a: b")]
    [InlineData("#not a comment")]
    [InlineData("- dash")]
    [InlineData("[x], {y}")]
    [InlineData("*alias &anchor !tag %pct @at `tick")]
    [InlineData(" leading and trailing ")]
    [InlineData("two\nlines\n")]
    [InlineData("it's \"quoted\"")]
    [InlineData("tab\tand back\\slash")]
    [InlineData("🍓 fruit")]
    public void Every_text_reads_back_as_written(string? text)
    {
        LevelInfoDesList original = Full(text);

        // RoundTrip has already compared the two readers with each other; this compares their
        // common result with what was written.
        DeepEqual.Assert(original, RoundTrip(original));
    }

    /// <summary>
    /// The floats sit at the edges of the format: -0 must keep its sign, 1/3 needs enough digits to
    /// give the same bits again, and infinity and NaN have spellings of their own in YAML.
    /// DeepEqual compares bits, so a rounded value fails.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-1, -0.57f)]
    [InlineData(ConstDef.BULLET_INIFINITE, 10.88f)]
    [InlineData(int.MinValue, -0f)]
    [InlineData(int.MaxValue, float.MaxValue)]
    [InlineData(42, 1f / 3f)]
    [InlineData(3, 1e-8f)]
    [InlineData(3, float.Epsilon)]
    [InlineData(3, float.NegativeInfinity)]
    [InlineData(3, float.NaN)]
    public void Every_number_reads_back_as_written(int number, float real)
    {
        LevelInfoDesList original = Full("x", number, real);

        DeepEqual.Assert(original, RoundTrip(original));
    }

    [Fact]
    public void Every_enumeration_member_reads_back_by_name()
    {
        var list = new LevelInfoDesList();
        // One level is made per motion type, and each level gets a rail for each pair of produce
        // and end type, so all pairs are written.
        foreach (EGunMotionType motion in Enum.GetValues<EGunMotionType>())
        {
            var level = new LevelInfoDes { mGunInfo = new GunInfo { mMotionType = motion }, mRailInfoList = [], mMaskDecorationList = [] };
            foreach (ERailProduceType produce in Enum.GetValues<ERailProduceType>())
            {
                foreach (ERailEndType end in Enum.GetValues<ERailEndType>())
                {
                    // The count is read before the new rail is added, so it equals the rail's
                    // index: even rails get direction 0 and odd ones 1.
                    level.mRailInfoList.Add(new RailInfo { mProduceType = produce, mEndType = end, mMoveDirection = (MoveDirection)(level.mRailInfoList.Count % 2) });
                }
            }
            // The remaining enumerations need no pairs, so one transform per action type on the
            // first rail and one decoration per flag type are enough.
            level.mRailInfoList[0].mTransformList = [.. Enum.GetValues<ERailActionType>().Select(t => new TransformVector(0, t, "1_2_3", 1))];
            level.mMaskDecorationList.AddRange(Enum.GetValues<EFlagType>().Select(f => new MaskDecorationInfo { mFlagType = f }));
            list.mLevelInfoList.Add(level);
        }
        // Levels after these two keep the default loop type, Yoyo, so that value is written as
        // well.
        list.mLevelInfoList[0].mGunInfo!.mLoopType = LoopKind.Restart;
        list.mLevelInfoList[1].mGunInfo!.mLoopType = LoopKind.Incremental;

        string yaml = YamlLayout.Serialize(list);

        DeepEqual.Assert(list, RoundTrip(list));
        // A true result shows that the layout reader itself understood all the names, without help
        // from the full reader.
        Assert.True(LevelYamlReader.TryReadLayout(yaml, out _));
        // Member names are part of the file format exactly as spelled, EGunRoate included.
        // Renaming a member changes what is written and makes files with the old name unreadable.
        Assert.Contains("mMotionType: EGunRoate\n", yaml, StringComparison.Ordinal);
        Assert.Contains("mEndType: ESwitchToOther\n", yaml, StringComparison.Ordinal);
        Assert.Contains("mMoveDirection: Backward\n", yaml, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_field_reads_into_its_own_place()
    {
        // Each field gets a value no other field has, so a field read into the wrong place shows.
        int counter = 0;
        // Both levels draw on the same counter, so numbers from the first level do not come back
        // in the second, and a mix-up between levels shows too.
        var list = new LevelInfoDesList { mLevelInfoList = [Distinct<LevelInfoDes>(ref counter), Distinct<LevelInfoDes>(ref counter)] };
        list.mTotalBlock = ++counter;

        // Calling TryReadLayout directly matters here: through Read, a field the layout reader
        // cannot handle could be read correctly by the full reader and the gap would not show.
        Assert.True(LevelYamlReader.TryReadLayout(YamlLayout.Serialize(list), out LevelInfoDesList? direct));
        DeepEqual.Assert(list, direct);
        DeepEqual.Assert(list, YamlLayout.Deserialize<LevelInfoDesList>(YamlLayout.Serialize(list)));
    }

    /// <summary>
    /// Fills a new record by reflection, so a field added to a record later is covered without a
    /// change here. With the counter at 5 on the way in, a float field gets 6.25 and a text field
    /// its name followed by "_6". T has to be a class, since SetValue on a struct would change only
    /// a boxed copy.
    /// </summary>
    private static T Distinct<T>(ref int counter) where T : new()
    {
        var record = new T();
        foreach (var field in typeof(T).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // The number is taken before any nested record is built, so the nested fields go on
            // from the next number.
            int n = ++counter;
            Type type = field.FieldType;
            // A bool has only two values and cannot be unique, so it gets the opposite of its
            // default; a reader that skips it is then noticed. Enumerations go round their members
            // by remainder, so they can repeat. A field of a type not listed here throws, and its
            // type then needs a case of its own.
            object? value = type switch
            {
                _ when type == typeof(int) => n,
                _ when type == typeof(float) => n + 0.25f,
                _ when type == typeof(bool) => !(bool)field.GetValue(record)!,
                _ when type == typeof(string) => $"{field.Name}_{n}",
                _ when type.IsEnum => Enum.GetValues(type).GetValue(n % Enum.GetValues(type).Length),
                _ when type == typeof(RailImageInfo) => Distinct<RailImageInfo>(ref counter),
                _ when type == typeof(GunInfo) => Distinct<GunInfo>(ref counter),
                _ when type == typeof(List<RailInfo>) => new List<RailInfo> { Distinct<RailInfo>(ref counter), Distinct<RailInfo>(ref counter) },
                _ when type == typeof(List<MaskDecorationInfo>) => new List<MaskDecorationInfo> { Distinct<MaskDecorationInfo>(ref counter) },
                _ when type == typeof(List<TransformVector>) => new List<TransformVector> { Distinct<TransformVector>(ref counter), Distinct<TransformVector>(ref counter) },
                _ => throw new InvalidOperationException($"no distinct value for {type.Name}"),
            };
            field.SetValue(record, value);
        }
        return record;
    }

    [Fact]
    public void Fixture_levels_read_back_unchanged()
    {
        // Other tests build their levels from these fixtures. If the layout reader turned one
        // down, those tests would still pass through the full reader, so the direct way is checked
        // here.
        foreach (LevelInfoDesList list in new[] { LevelFixtures.OneRail(), LevelFixtures.SeveralRails(4), LevelFixtures.Chain(), Full("0.9_0.9_1") })
        {
            Assert.True(LevelYamlReader.TryReadLayout(YamlLayout.Serialize(list), out LevelInfoDesList? direct));
            DeepEqual.Assert(list, direct);
        }
    }

    [Fact]
    public void A_small_level_list_is_written_in_the_file_layout()
    {
        var level = new LevelInfoDes(0, false, false, 0, 0, 0, null, "0.43_-0.57", 1);
        // In the expected text these arguments show up as mUnLockState true, mGoalScore 100,
        // mGoalContinuousCount -1, mTotalBulletCount 20 and mTimeLeft 0.
        level.setStateAndGoal(true, 100, -1, 20, 0);
        var rail = new RailInfo(0, "_CS_1_1_obj_", "-0.5_1.25_0", "0_0_0_1", "1_1_1", "", "path", 7);
        rail.setRailControlInfo("_CS_1_1_c_ref_", ERailProduceType.EProduce, ERailEndType.EDestroy,
            new RailImageInfo("_IMG_CS_1_", "0_0_0", "", "1_1_1", "", "", 0), "", 30, MoveDirection.Forward, 12, 4, 0.5f, "rail_");
        // Set to an empty text so that it is written as ''. mFailFlagName is left null and written
        // as an empty value, which puts both forms into the expected text.
        rail.mToBeConnectedRailName = "";
        rail.mPlaceHolderName = "overlay_judger_1_1";
        level.mRailInfoList!.Add(rail);
        var judger = new MaskDecorationInfo("overlay_judger_1_1", "prefab", 11, "overlay_judger_1", "-8_2_0", "0_0_0_1",
            "1_1_1", "", "", EFlagType.ENull);
        judger.mTransformList!.Add(new TransformVector(0, ERailActionType.EMove, "1_2.5_0", 1.5f));
        level.mMaskDecorationList!.Add(judger);
        var list = new LevelInfoDesList { mLevelInfoList = [level] };

        // Once the marker is removed, a null line such as "mFailFlagName: " ends in a space, which
        // is part of the expected output. The comparison covers the order of keys as well: a
        // record's own fields come before mIndex to mPivot, and list dashes are not indented below
        // their key.
        Assert.Equal(SmallListLayout.Replace("<null>", "", StringComparison.Ordinal), YamlLayout.Serialize(list));
    }

    // "<null>" marks a null, written as an empty value.
    private const string SmallListLayout = """
        mLevelInfoList:
        - mIndex: 0
          mUnLockState: true
          mPassState: false
          mGoalScore: 100
          mScore: 0
          mTotalBulletCount: 20
          mRailInfoList:
          - mRailImageInfo:
              mImageName: _IMG_CS_1_
              mIndex: 0
              mTag: ''
              mLayerId: 0
              mName: ''
              mPosition: 0_0_0
              mRotation: ''
              mScale: 1_1_1
              mPivot: ''
            mProduceType: EProduce
            mEndType: EDestroy
            mOnlineFruitCount: 12
            mTransformList: []
            mRailSrcName: _CS_1_1_c_ref_
            mMoveDirection: Forward
            mWapenDescription: ''
            mFragmentLength: 30
            mCtrlCount: 4
            mRailSpeed: 0.5
            mParentName: rail__CS_1_1_c_ref_
            mObjScale: 0.9_0.9_1
            mCanSpeedUp: true
            mCanSlowDown: true
            mToBeConnectedRailName: ''
            mFailFlagName: <null>
            mOverflowObjName: ''
            mPlaceHolderName: overlay_judger_1_1
            mIndex: 0
            mTag: path
            mLayerId: 7
            mName: _CS_1_1_obj_
            mPosition: -0.5_1.25_0
            mRotation: 0_0_0_1
            mScale: 1_1_1
            mPivot: ''
          mGunInfo:
            mPositionInfo: 0.43_-0.57
            mRotationInfo: <null>
            mIsRotate: false
            mMotionInfo: ''
            mScaleInfo: <null>
            mMoveSpeed: 1
            mRotateDuration: 1
            mLoopType: Yoyo
            mMotionType: EGunRotate_360
          mRailImageCount: 1
          mMaskDecorationList:
          - mImgName: overlay_judger_1
            mTransformList:
            - mRailIndex: 0
              mTransVec: 1_2.5_0
              mDuration: 1.5
              mTransType: EMove
            mRainName: ''
            mFlagType: ENull
            mIndex: 0
            mTag: prefab
            mLayerId: 11
            mName: overlay_judger_1_1
            mPosition: -8_2_0
            mRotation: 0_0_0_1
            mScale: 1_1_1
            mPivot: ''
          mTimeLeft: 0
          mGoalContinuousCount: -1
        mTotalBlock: 0

        """;

    /// <summary>
    /// Each row holds the YAML of one level without its leading dash, a function that picks a
    /// field, and the value expected there. Defaults differ by field: mPlaceHolderName becomes an
    /// empty text, mTransformList is null on a rail but an empty list on a decoration. In the row
    /// with mRailImageInfo above mIndex, both keys have the same indent, so the image is null and
    /// mIndex belongs to the rail.
    /// </summary>
    public static TheoryData<string, Func<LevelInfoDes, object?>, object?> MissingKeys => new()
    {
        { "mIndex: 3\n", l => l.mTimeLeft, 0 },
        { "mIndex: 3\n", l => l.mGoalContinuousCount, 0 }, // not the catalogue constructor's -1
        { "mIndex: 3\n", l => l.mRailInfoList, null },
        { "mRailInfoList:\n  - mIndex: 0\n", l => l.mRailInfoList![0].mCanSpeedUp, true },
        { "mRailInfoList:\n  - mIndex: 0\n", l => l.mRailInfoList![0].mProduceType, ERailProduceType.EProduce },
        { "mRailInfoList:\n  - mIndex: 0\n", l => l.mRailInfoList![0].mPlaceHolderName, "" },
        { "mRailInfoList:\n  - mIndex: 0\n", l => l.mRailInfoList![0].mTransformList, null },
        { "mRailInfoList:\n  - mRailImageInfo:\n    mIndex: 0\n", l => l.mRailInfoList![0].mRailImageInfo, null },
        { "mRailInfoList:\n  - mRailImageInfo: ~\n", l => l.mRailInfoList![0].mRailImageInfo, null },
        { "mGunInfo:\n    mMoveSpeed: 2\n", l => l.mGunInfo!.mMotionType, EGunMotionType.EGunRotate_360 },
        { "mGunInfo:\n    mMoveSpeed: 2\n", l => l.mGunInfo!.mMotionInfo, "" },
        { "mGunInfo:\n    mMoveSpeed: 2\n", l => l.mGunInfo!.mLoopType, LoopKind.Yoyo },
        { "mMaskDecorationList:\n  - mIndex: 0\n", l => l.mMaskDecorationList![0].mTransformList!.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(MissingKeys))]
    public void A_missing_key_leaves_the_parameterless_default(string levelYaml, Func<LevelInfoDes, object?> field, object? expected)
    {
        // Turns the fragment into an item of the level list by moving its later lines two columns
        // in. "mRailInfoList:\n  - mIndex: 0\n" becomes "- mRailInfoList:\n    - mIndex: 0\n";
        // TrimEnd removes the two spaces left after the last line break.
        string yaml = "mLevelInfoList:\n- " + levelYaml.Replace("\n", "\n  ", StringComparison.Ordinal).TrimEnd() + "\n";

        LevelInfoDes level = YamlLayout.Deserialize<LevelInfoDesList>(yaml).mLevelInfoList[0];

        Assert.Equal(expected, field(level));
        // The layout reader has to create its records with the same defaults as the full reader,
        // so the same field is checked through both.
        Assert.Equal(expected, field(LevelYamlReader.Read(yaml).mLevelInfoList[0]));
    }

    [Fact]
    public void A_document_from_another_writer_reads()
    {
        // Indented sequences, flow mappings, comments, other quoting and key order.
        const string yaml = """
            # written by hand
            mTotalBlock: 2
            mLevelInfoList:
              - mGoalContinuousCount: -1
                mTotalBulletCount: -10000
                mIndex: 4
                mGunInfo: {mMotionType: ESplinePath, mMotionInfo: "_CS_GUN_3_1_uc_ref_", mMoveSpeed: 2.5}
                mRailInfoList:
                  - mName: "_CS_5_1_obj_"
                    mRailImageInfo: null
                    mWapenDescription: "t6s2s5s8"
                    mRailSpeed: .5
                    mTransformList: [{mTransType: ERotate, mTransVec: '0_0_90', mDuration: 3}]
                mMaskDecorationList: []
            """;

        LevelInfoDesList list = YamlLayout.Deserialize<LevelInfoDesList>(yaml);

        // Flow mappings and indented lists differ from what YamlLayout writes, so this checks that
        // Read copes with them, whichever way it takes.
        DeepEqual.Assert(list, LevelYamlReader.Read(yaml));
        LevelInfoDes level = Assert.Single(list.mLevelInfoList);
        // The document gives the bullet count as -10000, which has to equal BULLET_INIFINITE;
        // changing the constant would change the meaning of existing files.
        Assert.Equal((2, 4, ConstDef.BULLET_INIFINITE), (list.mTotalBlock, level.mIndex, level.mTotalBulletCount));
        // mRotateDuration is not in the document, so the last value, 1, is the default and not
        // something that was read.
        Assert.Equal((EGunMotionType.ESplinePath, "_CS_GUN_3_1_uc_ref_", 2.5f, 1f),
            (level.mGunInfo!.mMotionType, level.mGunInfo.mMotionInfo, level.mGunInfo.mMoveSpeed, level.mGunInfo.mRotateDuration));
        RailInfo rail = Assert.Single(level.mRailInfoList!);
        Assert.Null(rail.mRailImageInfo);
        Assert.Equal(("_CS_5_1_obj_", "t6s2s5s8", 0.5f, ""), (rail.mName, rail.mWapenDescription, rail.mRailSpeed, rail.mTag));
        Assert.Equal(ERailActionType.ERotate, Assert.Single(rail.mTransformList!).mTransType);
        Assert.Empty(level.mMaskDecorationList!);
    }

    /// <summary>
    /// Enumerations accept only exact member names: "edestroy" fails on case, and numbers fail even
    /// where a member has that value. A key given twice is an error and does not let the later one
    /// win. Where the expected name is empty, only the line is really checked, because any message
    /// contains an empty text.
    /// </summary>
    [Theory]
    [InlineData("mLevelInfoList:\n- mIndex: 0\n  mBogus: 1\n", 3, "mBogus")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mEndType: EExplode\n", 3, "EExplode")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mEndType: edestroy\n", 3, "edestroy")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mEndType: 1\n", 3, "1")]
    [InlineData("mLevelInfoList:\n- mGunInfo:\n    mMotionType: 0\n", 3, "0")]
    [InlineData("mLevelInfoList:\n- mIndex: 0\n  mIndex: 1\n", 3, "mIndex")]
    [InlineData("mTotalBlock: [\n", 1, "")]
    [InlineData("mLevelInfoList:\n- mIndex: zero\n", 2, "")]
    public void A_bad_document_is_rejected_as_a_whole_with_its_place(string yaml, int line, string named)
    {
        // ThrowsAny also accepts types derived from YamlException, where Throws would insist on
        // that exact type.
        var error = Assert.ThrowsAny<YamlDotNet.Core.YamlException>(() => LevelYamlReader.Read(yaml));

        // Lines count from 1 and belong to the whole document, so an error deep inside a rail
        // still points to its line in the text.
        Assert.Equal(line, error.Start.Line);
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        // The full reader must reject the same documents, but its message and line are not
        // compared.
        Assert.ThrowsAny<YamlDotNet.Core.YamlException>(() => YamlLayout.Deserialize<LevelInfoDesList>(yaml));
    }

    [Theory]
    [InlineData("")]
    [InlineData("# nothing\n")]
    public void An_empty_document_is_an_error_not_a_missing_list(string yaml)
    {
        // Without an error the caller would have to deal with a null list. A document that holds
        // only a comment counts as empty too.
        Assert.ThrowsAny<YamlDotNet.Core.YamlException>(() => YamlLayout.Deserialize<LevelInfoDesList>(yaml));
        Assert.ThrowsAny<YamlDotNet.Core.YamlException>(() => LevelYamlReader.Read(yaml));
    }

    // Documents another writer could produce: the layout reader must read each as the full reader does,
    // directly or by handing it over.
    [Theory]
    [InlineData("mLevelInfoList:\n  - mIndex: 1\n    mRailInfoList:\n      - mName: a\n        mRailSpeed: 2\n")]
    [InlineData("mLevelInfoList:\r\n- mIndex: 1\r\n  mGoalScore: -1\r\n")]
    [InlineData("mLevelInfoList:\n\n# a comment line\n- mIndex: 1 # a trailing comment\n")]
    [InlineData("mLevelInfoList:\n- mIndex: 007\n  mScore: +5\n  mTimeLeft: 0x10\n")]
    [InlineData("mLevelInfoList:\n- mGunInfo:\n    mPositionInfo: 1\n    mRotationInfo: true\n    mScaleInfo: null\n    mMotionInfo: ~\n")]
    [InlineData("mLevelInfoList:\n- mGunInfo:\n    mMoveSpeed: 1_000\n    mRotateDuration: .5\n")]
    [InlineData("mLevelInfoList:\n- mGunInfo:\n    mMoveSpeed: .inf\n    mIsRotate: True\n")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mName: \"double \\\"quoted\\\"\"\n    mTag: 'single ''quoted'''\n")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mName: >-\n      folded\n      text\n    mTag: |\n      literal\n")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mName: a plain\n      continued line\n")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mRailImageInfo:\n    mRailSpeed: 1\n")]
    [InlineData("mLevelInfoList:\n- mRailInfoList:\n  - mRailImageInfo: {mImageName: x, mIndex: 2}\n    mTransformList: [{mTransType: EScale}]\n")]
    [InlineData("mLevelInfoList:\n- &level\n  mIndex: 2\n")]
    [InlineData("---\nmLevelInfoList:\n- mIndex: 2\n...\n")]
    [InlineData("mLevelInfoList: []\nmTotalBlock:   3   \n")]
    [InlineData("mLevelInfoList:\n- mMaskDecorationList:\n  - mName: 'a: b'\n    mTransformList:\n  - mName: c\n  mTimeLeft: 9\n- mIndex: 1\n")]
    public void Documents_of_other_writers_read_the_same_through_both_readers(string yaml)
    {
        // The full reader's result is the expected value, so these cases need no values of their
        // own. In the last one, the dash after the empty mTransformList is indented like the
        // decorations, so it ends that key with a null and starts a second decoration named c.
        DeepEqual.Assert(YamlLayout.Deserialize<LevelInfoDesList>(yaml), LevelYamlReader.Read(yaml));
    }
}
