/*
 * Composes FsCheck generators from small to large: texts, numbers and enum values feed transforms,
 * rails and levels, and these feed the level list, while progress and profile draw on the simple
 * ones directly. Static initializers run from top to bottom, and some read an earlier member at
 * once, as OptionalText does with Text, so the order of declarations matters. Lists nested in the
 * level records are cut to a few items to keep those records small.
 */
using FruitRails.Game.Account;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;
using FsCheck;
using FsCheck.Fluent;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Reliability.Tests;

/// <summary>Generators of the stored records, with texts that stress YAML: quotes, colons, hashes, breaks, tabs, CJK, blanks.</summary>
public static class RoundTripGenerators
{
    /// <summary>
    /// The emoji is two surrogate chars in UTF-16, and the filter removes both. Picked one by one
    /// they would give lone surrogates, which UTF-8 cannot encode.
    /// </summary>
    private static readonly char[] s_letters =
        "aZ09 _-.:#'\"\\\n\t\r{}[],&*!|>%@`?~=水果轨道😀".ToCharArray().Where(c => !char.IsSurrogate(c)).ToArray();

    /// <summary>
    /// Draws evenly from three sources: strings of the letters above, whole texts that unquoted
    /// YAML would take for something else, and FsCheck's own strings without surrogates and NUL.
    /// For example, "~" could come back as null and "007" as a number if the writer did not quote
    /// them.
    /// </summary>
    public static Gen<string> Text { get; } =
        Gen.OneOf(
            Gen.Elements(s_letters).ArrayOf().Select(chars => new string(chars)),
            Gen.Elements("", " ", "~", "null", "true", "0", "007", "1e5", "-", "- x", "a: b", "#c", "'", "\"", "YK:_x", "1.5_2_0"),
            ArbMap.Default.GeneratorFor<NonNull<string>>().Select(s => s.Get).Where(s => !s.Any(char.IsSurrogate) && !s.Contains('\0', StringComparison.Ordinal)));

    /// <summary>
    /// About half the values are null, so null and the empty text both turn up and can be told
    /// apart.
    /// </summary>
    public static Gen<string?> OptionalText { get; } = Gen.OneOf(Text.Select(t => (string?)t), Gen.Constant<string?>(null));

    public static Gen<int> Int { get; } = ArbMap.Default.GeneratorFor<int>();

    /// <summary>
    /// NormalFloat leaves out NaN and infinity, but it is a double: a value such as 1e300 becomes
    /// infinity when cast to float, so the result is filtered again.
    /// </summary>
    public static Gen<float> Float { get; } = ArbMap.Default.GeneratorFor<NormalFloat>().Select(f => (float)f.Get).Where(float.IsFinite);

    public static Gen<bool> Bool { get; } = ArbMap.Default.GeneratorFor<bool>();

    /// <summary>
    /// Picks among the declared values only. In an expression here, plain Enum would mean this
    /// method, hence the System prefix.
    /// </summary>
    public static Gen<T> Enum<T>() where T : struct, System.Enum => Gen.Elements(System.Enum.GetValues<T>());

    public static Gen<TransformVector> Transform { get; } =
        from rail in Int
        from vec in OptionalText
        from duration in Float
        from kind in Enum<ERailActionType>()
        select new TransformVector { mRailIndex = rail, mTransVec = vec, mDuration = duration, mTransType = kind };

    /// <summary>
    /// Takes at most three transforms. One optional text decides about the image: null gives a rail
    /// without image info, any other text fills both its name and its position.
    /// </summary>
    public static Gen<RailInfo> Rail { get; } =
        from name in OptionalText
        from src in OptionalText
        from weapons in OptionalText
        from speed in Float
        from count in Int
        from produce in Enum<ERailProduceType>()
        from end in Enum<ERailEndType>()
        from direction in Enum<MoveDirection>()
        from transforms in Transform.ListOf().Select(l => l.Take(3).ToList())
        from image in OptionalText
        select new RailInfo
        {
            mName = name,
            mRailSrcName = src,
            mWapenDescription = weapons,
            mRailSpeed = speed,
            mOnlineFruitCount = count,
            mProduceType = produce,
            mEndType = end,
            mMoveDirection = direction,
            mTransformList = transforms,
            mRailImageInfo = image is null ? null : new RailImageInfo { mImageName = image, mPosition = image },
        };

    /// <summary>
    /// Takes at most three rails and two decorations. A decoration's image name may be null, but
    /// its tag then becomes the empty text, so the tag itself is never null.
    /// </summary>
    public static Gen<LevelInfoDes> Level { get; } =
        from index in Int
        from goal in Int
        from bullets in Int
        from time in Int
        from locked in Bool
        from position in OptionalText
        from motion in OptionalText
        from speed in Float
        from loop in Enum<LoopKind>()
        from gunMotion in Enum<EGunMotionType>()
        from rails in Rail.ListOf().Select(l => l.Take(3).ToList())
        from decorations in OptionalText.ListOf().Select(l => l.Take(2).Select(t => new MaskDecorationInfo { mImgName = t, mTag = t ?? "" }).ToList())
        select new LevelInfoDes
        {
            mIndex = index,
            mGoalScore = goal,
            mTotalBulletCount = bullets,
            mTimeLeft = time,
            mUnLockState = locked,
            mGunInfo = new GunInfo { mPositionInfo = position, mMotionInfo = motion, mMoveSpeed = speed, mLoopType = loop, mMotionType = gunMotion },
            mRailInfoList = rails,
            mMaskDecorationList = decorations,
        };

    /// <summary>
    /// The total is drawn independently of the list, so it need not match the number of levels.
    /// With at most four levels of three rails of three transforms, a list holds no more than 36
    /// transforms.
    /// </summary>
    public static Gen<LevelInfoDesList> LevelList { get; } =
        from total in Int
        from levels in Level.ListOf().Select(l => l.Take(4).ToList())
        select new LevelInfoDesList { mTotalBlock = total, mLevelInfoList = levels };

    /// <summary>
    /// The unit list is not cut, so FsCheck's size setting alone limits its length; it may be
    /// empty.
    /// </summary>
    public static Gen<UILayoutYamlCfg> Progress { get; } =
        from parts in Int
        from width in Float
        from passed in Int
        from units in (from score in Int from goal in Int from open in Bool select new LevelUnit { mUnitGetScore = score, mUnitGoalScore = goal, mIsFinished = open }).ListOf()
        select Build(parts, width, passed, units);

    /// <summary>
    /// Only the country may be null. The detail text fills two members, and the name also serves as
    /// the server address.
    /// </summary>
    public static Gen<UserInfoConfig> Profile { get; } =
        from id in Text
        from name in Text
        from token in Text
        from mode in Int
        from total in ArbMap.Default.GeneratorFor<long>()
        from detail in Text
        from time in Text
        from country in OptionalText
        select new UserInfoConfig
        {
            mUserId = id,
            mUserName = name,
            mLoginToken = token,
            mLoginMode = mode,
            mTotalScore = total,
            mLevelScoreDetail = detail,
            mLevelCountDetail = detail,
            mLastLoginTime = time,
            mCountryCode = country,
            mServerUrl = name,
        };

    private static UILayoutYamlCfg Build(int parts, float width, int passed, IEnumerable<LevelUnit> units)
    {
        // The left margin is the negated width, so 2.5 gives -2.5 and the two members differ in
        // sign whenever the width is not zero.
        var cfg = new UILayoutYamlCfg { mPartCount = parts, mUnitWidth = width, mPassedLevel = passed, mLeftMargin = -width };
        // Adds to the list that a new record already holds instead of assigning one, so that list
        // must not be null.
        cfg.mLevelUnitList.AddRange(units);
        return cfg;
    }
}
