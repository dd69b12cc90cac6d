using System.Globalization;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets.LevelEditing;

namespace FruitRails.Game.Config;

// The level catalogue: the authoring operations that run inside the level-editing scene and build the 60 levels.
public sealed partial class ConfigOperator
{
    /// <summary>Number of levels the catalogue builds.</summary>
    public const int CatalogueLevelCount = 60;

    /// <summary>Builds the whole catalogue in the level-editing scene and writes it to <paramref name="datpath"/>, replacing the file.</summary>
    /// <exception cref="InvalidOperationException">A reference object or a rail sheet is missing; nothing is written.</exception>
    public void l_createYaml(string datpath)
    {
        ArgumentException.ThrowIfNullOrEmpty(datpath);
        LevelInfoDesList list = createCatalogue();
        // only a complete catalogue reaches the file, and by atomic replace
        WriteLevelFile(datpath, list);
    }

    /// <summary>The 60 levels as <see cref="l_createYaml"/> writes them.</summary>
    public LevelInfoDesList createCatalogue()
    {
        HqToolLog.Log("l_createYaml");
        var list = new LevelInfoDesList();
        for (int index = 0; index < CatalogueLevelCount; index++)
        {
            HqToolLog.Log("添加第 " + (index + 1).ToString(CultureInfo.InvariantCulture) + " 关");
            string gunPos = ValueText.Format(ConstDef.FORMAT_GUN_POS, 0.43f, -0.57f);
            var level = new LevelInfoDes(index, false, false, 0, 0, 0, null, gunPos, 1)
            {
                mUnLockState = true,
                mTotalBulletCount = 12,
                mGoalScore = -1,
                mGoalContinuousCount = -1,
            };
            buildLevel(level);
            list.mLevelInfoList.Add(level);
        }
        return list;
    }

    /// <summary>Adds one rail with its image, both placed by their reference objects, to <paramref name="levelInfo"/>.</summary>
    public RailInfo addOneRailAndImage(LevelInfoDes levelInfo, string imageRefName, string imageSrcName, string railRefName,
        string railSrcName, int railIndex, string railObjName, string wapenStr, int fragmentLength, MoveDirection directrion,
        int onLineCount, int ctrlCount, float speed, ERailProduceType produceType, ERailEndType endType,
        string toBeConnectedRailName, string failFlagName)
    {
        ArgumentNullException.ThrowIfNull(levelInfo);
        setImageName(imageRefName, imageSrcName);
        var image = new RailImageInfo(imageSrcName, getGbPosition(imageRefName), getGbRotation(imageRefName),
            getGbScale(imageRefName), "", "", 0);
        setRailName(railRefName, railSrcName);
        var rail = new RailInfo(railIndex, railObjName, getGbPosition(railRefName), getGbRotation(railRefName),
            getGbScale(railRefName), "", "path", ConstDef.LAYER_FRUIT);
        rail.setRailControlInfo(railSrcName, produceType, endType, image, wapenStr, fragmentLength, directrion, onLineCount,
            ctrlCount, speed, "rail_");
        rail.mToBeConnectedRailName = toBeConnectedRailName;
        rail.mFailFlagName = failFlagName;
        (levelInfo.mRailInfoList ??= []).Add(rail);
        return rail;
    }

    public void setImageName(string objName, string srcName)
    {
        mImg_OBJ_Name = objName;
        mImg_SRC_Name = srcName;
    }

    public void setRailName(string objName, string srcName)
    {
        mRail_OBJ_Name = objName;
        mRail_SRC_Name = srcName;
    }

    /// <summary>World position x_y_z of the level-editing scene's object <paramref name="name"/>.</summary>
    /// <exception cref="InvalidOperationException">The scene has no such object.</exception>
    public string getGbPosition(string name) => ValueText.Vector3(reference(name).Transform.Position);

    /// <summary>World rotation x_y_z_w of the object <paramref name="name"/>.</summary>
    public string getGbRotation(string name) => ValueText.Quaternion(reference(name).Transform.Rotation);

    /// <summary>Local scale x_y_z of the object <paramref name="name"/>.</summary>
    public string getGbScale(string name) => ValueText.Vector3(reference(name).Transform.LocalScale);

    /// <summary>
    /// The control points 1 … <paramref name="pointCount"/> − 1 of a rail as "L{x}R{y}" items joined by "_";
    /// empty for a count of 1 or less.
    /// </summary>
    public string convertPosToString(int levelIndex, int railIndex, int pointCount)
    {
        var items = new List<string>();
        for (int i = 1; i < pointCount; i++)
        {
            string pointName = ValueText.Format(ConstDef.FORMAT_IMG_PATH_NAME_WITH_SUFFIX, levelIndex, railIndex, i);
            HqToolLog.Log("pointName is " + pointName);
            System.Numerics.Vector3 p = reference(pointName).Transform.Position;
            items.Add(ValueText.Format("L{0}R{1}", p.X, p.Y));
        }
        return string.Join("_", items);
    }

    private static GameObject reference(string name) =>
        Runtime.Current.FindIncludingInactive(name)
        ?? throw new InvalidOperationException($"The level-editing scene has no reference object named '{name}'.");

    private static LevelDesign design() =>
        Runtime.Current.FindIncludingInactive(LevelDesign.ObjectName)?.GetComponent<LevelDesign>()
        ?? throw new InvalidOperationException($"The level-editing scene has no '{LevelDesign.ObjectName}' with the rail sheets.");

    /// <summary>Level number (from 1) of a level record.</summary>
    private static int number(LevelInfoDes level) => level.mIndex + 1;

    /// <summary>A rail of the level from its sheet (reference objects, template, image, supply) and the values the catalogue fixes.</summary>
    private RailInfo rail(LevelInfoDes level, int k, float speed, string? objName = null,
        ERailProduceType produce = ERailProduceType.EProduce, ERailEndType end = ERailEndType.EDestroy,
        string connect = "", string? failFlag = null, int? index = null, int? layer = null)
    {
        RailSheet sheet = design().Rail(number(level), k);
        MoveDirection direction = Enum.TryParse(sheet.Direction, out MoveDirection parsed) && Enum.IsDefined(parsed)
            ? parsed
            : throw new InvalidOperationException($"Level {number(level)}, rail {k}: direction '{sheet.Direction}' is neither Forward nor Backward.");
        RailInfo rail = addOneRailAndImage(level, sheet.ImageRef, sheet.Image, sheet.RailRef, sheet.Template, index ?? k - 1,
            objName ?? railName(number(level), k), sheet.Weapon, sheet.Fragment, direction, sheet.Online, sheet.Ctrl, speed,
            produce, end, connect, failFlag ?? sheet.FailFlag ?? "");
        if (layer is { } id)
        {
            rail.mLayerId = id;
        }
        return rail;
    }

    /// <summary>A producing rail that hands its fruits to rail <paramref name="to"/> of the same level.</summary>
    private RailInfo feeder(LevelInfoDes level, int k, float speed, int to, int? layer = null, int? index = null) =>
        rail(level, k, speed, produce: ERailProduceType.EProduce, end: ERailEndType.ESwitchToOther,
            connect: railName(number(level), to), layer: layer, index: index);

    /// <summary>A rail fed by another that hands its fruits on to rail <paramref name="to"/>.</summary>
    private RailInfo relay(LevelInfoDes level, int k, float speed, int to, int? layer = null, int? index = null) =>
        rail(level, k, speed, produce: ERailProduceType.ENotProduce, end: ERailEndType.ESwitchToOther,
            connect: railName(number(level), to), layer: layer, index: index);

    /// <summary>The last rail of a chain: fed by another, its fruits derail at its end.</summary>
    private RailInfo receiver(LevelInfoDes level, int k, float speed, string? failFlag = null, int? layer = null,
        ERailEndType end = ERailEndType.EDerail, int? index = null) =>
        rail(level, k, speed, produce: ERailProduceType.ENotProduce, end: end, failFlag: failFlag, layer: layer, index: index);

    /// <summary>"_CS_{L}_{k}_obj_"; levels 36-40 leave out the leading underscore.</summary>
    private static string railName(int level, int k) =>
        ValueText.Format(level is >= 36 and <= 40 ? "CS_{0}_{1}_obj_" : "_CS_{0}_{1}_obj_", level, k);

    private static void gun(LevelInfoDes level, float x, float y, EGunMotionType type = EGunMotionType.EGunRotate_360,
        string motion = "", float speed = 1f)
    {
        GunInfo gun = level.mGunInfo ??= new GunInfo();
        gun.mPositionInfo = ValueText.Format(ConstDef.FORMAT_GUN_POS, x, y);
        gun.mMotionType = type;
        gun.mMotionInfo = motion;
        gun.mMoveSpeed = speed;
    }

    private static void splineGun(LevelInfoDes level, float x, float y, int path, float speed) =>
        gun(level, x, y, EGunMotionType.ESplinePath, ValueText.Format("_CS_GUN_3_{0}_uc_ref_", path), speed);

    /// <summary>A decoration placed like the reference object <paramref name="geometryOf"/> (by default its own name).</summary>
    private MaskDecorationInfo decoration(LevelInfoDes level, string name, string tag, int layer, string image,
        EFlagType flag = EFlagType.ENull, string? geometryOf = null)
    {
        string from = geometryOf ?? name;
        var d = new MaskDecorationInfo(name, tag, layer, image, getGbPosition(from), getGbRotation(from), getGbScale(from), "", "", flag);
        (level.mMaskDecorationList ??= []).Add(d);
        return d;
    }

    private MaskDecorationInfo decoration(LevelInfoDes level, string format, int k, string tag, int layer, string image,
        EFlagType flag = EFlagType.ENull) =>
        decoration(level, ValueText.Format(format, number(level), k), tag, layer, image, flag);

    /// <summary>The overflow judger overlay_judger_{L}_{k}, made the placeholder of <paramref name="forRail"/> when given.</summary>
    private MaskDecorationInfo judger(LevelInfoDes level, int k, RailInfo? forRail = null, string? name = null)
    {
        MaskDecorationInfo d = decoration(level, name ?? ValueText.Format("overlay_judger_{0}_{1}", number(level), k),
            ConstDef.TAG_TEMPLATE, ConstDef.LAYER_OVERLAY_REFERENCE, "overlay_judger_1");
        if (forRail is not null)
        {
            forRail.mPlaceHolderName = d.mName;
        }
        return d;
    }

    private MaskDecorationInfo cup(LevelInfoDes level, int k, int layer) =>
        decoration(level, "cup_{0}_{1}", k, ConstDef.TAG_TEMPLATE, layer, "cup");

    private MaskDecorationInfo spriteMask(LevelInfoDes level, int layer) =>
        decoration(level, ValueText.Format("_Sprite_Mask_{0}_1_", number(level)), ConstDef.TAG_TEMPLATE, layer, "sp_mask_1");

    /// <summary>A prefab wooden shelter dec_{L}_{k} (or another name pattern).</summary>
    private MaskDecorationInfo shelter(LevelInfoDes level, int k, string image, string format = "dec_{0}_{1}") =>
        decoration(level, format, k, ConstDef.TAG_TEMPLATE, ConstDef.LAYER_SHELTERE_WOOD, image);

    /// <summary>A wooden shelter drawn as a sprite: mask_{L}_{k}, solid to bullets.</summary>
    private MaskDecorationInfo shelterSprite(LevelInfoDes level, int k, string image) =>
        decoration(level, "mask_{0}_{1}", k, ConstDef.TAG_MASK, ConstDef.LAYER_SHELTERE_WOOD, image);

    /// <summary>A fixed bomb mask_{L}_{k} that stands still on the field.</summary>
    private MaskDecorationInfo fixedFruit(LevelInfoDes level, int k) =>
        decoration(level, "mask_{0}_{1}", k, ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_7");

    private MaskDecorationInfo gate(LevelInfoDes level, int k, EFlagType flag = EFlagType.ENull, int layer = ConstDef.LAYER_DECORATION) =>
        decoration(level, "gate_{0}_{1}", k, ConstDef.TAG_TEMPLATE, layer, "gate", flag);

    private MaskDecorationInfo gateEnd(LevelInfoDes level, int k) =>
        decoration(level, "gate_end_{0}_{1}", k, ConstDef.TAG_TEMPLATE, ConstDef.LAYER_BLOCK, "gate_end");

    private MaskDecorationInfo squareMask(LevelInfoDes level, int k) =>
        decoration(level, "square_mask_{0}_{1}", k, ConstDef.TAG_SPRITE_MASK, ConstDef.LAYER_SHELTERE_MASK, "square_mask");

    private MaskDecorationInfo sideBlock(LevelInfoDes level, int k, int layer, string tag = ConstDef.TAG_TEMPLATE,
        string image = "side_block") =>
        decoration(level, "side_block_{0}_{1}", k, tag, layer, image);

    private MaskDecorationInfo brick(LevelInfoDes level, int k) =>
        decoration(level, "brick_{0}_{1}", k, ConstDef.TAG_TEMPLATE, ConstDef.LAYER_SHELTERE_MASK, "brick");

    private static void move(MaskDecorationInfo d, int index, string vector, float seconds) =>
        (d.mTransformList ??= []).Add(new TransformVector(index, ERailActionType.EMove, vector, seconds));

    private const int Infinite = ConstDef.BULLET_INIFINITE;
    private const int V = ConstDef.LAYER_FRUIT_V;
    private const int H = ConstDef.LAYER_FRUIT_H;

    private void buildLevel(LevelInfoDes level)
    {
        switch (number(level))
        {
            case <= 20: buildEarlyLevel(level); break;
            case <= 40: buildMiddleLevel(level); break;
            default: buildLateLevel(level); break;
        }
    }
}
