using System.Collections;
using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Splines;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

// Rails: copies of the scene's spline templates, their directors, images, timed actions and speeds.
public sealed partial class MainController
{
    // directors outlive the rail list on a replay (fruits are cleared before rails), so they are kept apart
    private readonly List<GameObject> _directors = [];

    /// <summary>Fruits that left the field, kept for the rails' next fruits.</summary>
    internal FruitPool Fruits { get; } = new();

    /// <summary>Loads the rails of the current level; a rail the scene cannot build is reported and skipped.</summary>
    public void loadPath()
    {
        HqToolLog.Log("loadPath");
        if (mCSList is null)
        {
            collectSplines();
        }
        List<ConfigOperator.RailInfo> rails = CurrentLevel?.mRailInfoList ?? [];
        HqToolLog.Log("当前关卡的轨道数量：" + rails.Count);
        for (int i = 0; i < rails.Count; i++)
        {
            ConfigOperator.RailInfo rail = rails[i];
            PathObj? path;
            try
            {
                path = loadDynamicPath(rail, i);
            }
            catch (FormatException ex)
            {
                reportLevelError($"rail {i} '{rail.mName}' has a malformed value text ({ex.Message}); the rail is skipped.");
                continue;
            }
            if (path is null)
            {
                continue;
            }
            generateImageIndex(path);
            mPathObjList.Add(path);
            if (rail.mEndType == ConfigOperator.ERailEndType.ENull)
            {
                path.setObstacleObject(mTemplate_Obstacle, mMaterials);
            }
            else
            {
                path.setDirector();
            }
        }
        foreach (PathObj path in mPathObjList)
        {
            ConfigOperator.RailInfo rail = path.mRailInfo;
            if (rail.mEndType == ConfigOperator.ERailEndType.ESwitchToOther && !string.IsNullOrEmpty(rail.mToBeConnectedRailName)
                && !mLoadedCsList.ContainsKey(rail.mToBeConnectedRailName))
            {
                reportLevelError($"rail {path.mIndex} '{rail.mName}' hands its fruits to the rail '{rail.mToBeConnectedRailName}', which the level does not hold; its fruits leave at its end.");
            }
        }
        HqToolLog.LogFormat("轨道的数量: {0}", mPathObjList.Count);
    }

    /// <summary>Copies the rail's spline template and places it; none when the template is missing or the name repeats.</summary>
    public PathObj? loadDynamicPath(ConfigOperator.RailInfo railInfo, int index)
    {
        ArgumentNullException.ThrowIfNull(railInfo);
        HqToolLog.Log("loadDynamicPath");
        Spline? template = null;
        foreach (Spline s in mCSList ?? [])
        {
            HqToolLog.Log("s name is: " + s.Name);
            if (s.Name == railInfo.mRailSrcName)
            {
                template = s;
                break;
            }
        }
        if (template is null)
        {
            reportLevelError($"rail {index} '{railInfo.mName}' names the spline template '{railInfo.mRailSrcName}', which the scene does not hold; the rail is skipped.");
            return null;
        }
        string name = railInfo.mName ?? "";
        if (mLoadedCsList.ContainsKey(name))
        {
            reportLevelError($"rail {index} repeats the rail name '{name}'; the rail is skipped.");
            return null;
        }
        HqToolLog.Log("轨道名称：" + railInfo.mRailSrcName);
        HqToolLog.Log("引用名称：" + railInfo.mName);
        Vector3 position = AlgorithmUtility.getVector3Value(railInfo.mPosition);
        Quaternion rotation = AlgorithmUtility.getQuaternion(railInfo.mRotation);
        Vector3 scale = AlgorithmUtility.getVector3Value(railInfo.mScale);
        GameObject copy = Runtime.Instantiate(template.GameObject);
        copy.SetActive(true);
        copy.Name = name;
        copy.Transform.Position = position with { Z = 0f };
        copy.Transform.Rotation = rotation;
        copy.Transform.LocalScale = scale;
        Spline spline = copy.GetComponent<Spline>()!;
        if (createRailImage(railInfo) is { } image)
        {
            HqToolLog.Log("railImage pos--1 is: " + image.Transform.Position);
            image.Transform.Position = image.Transform.Position with { Z = 70f };
            HqToolLog.Log("railImage pos--3 is: " + image.Transform.Position);
        }
        var path = new PathObj(index, spline, railInfo, this)
        {
            mWapenDescription = railInfo.mWapenDescription,
            mFragmentLength = railInfo.mFragmentLength,
            mCfgSpeed = railInfo.mRailSpeed,
            mCurSpeed = railInfo.mRailSpeed,
        };
        if (path.mDirector is { } director)
        {
            _directors.Add(director);
        }
        mLoadedCsList[name] = path;
        mSplineList.Add(spline);
        return path;
    }

    /// <summary>The picture under a rail; none when the rail has no image.</summary>
    public GameObject? createRailImage(ConfigOperator.RailInfo railInfo)
    {
        ArgumentNullException.ThrowIfNull(railInfo);
        if (railInfo.mRailImageInfo is not { } info || string.IsNullOrEmpty(info.mImageName))
        {
            return null;
        }
        string path = string.Format(System.Globalization.CultureInfo.InvariantCulture, ConstDef.CFG_RAIL_IMG_PATH_INROOT, info.mImageName);
        HqToolLog.Log("createRailImage, imgName is : " + path);
        Sprite? sprite = loadSpriteOrReport(path, $"rail '{railInfo.mName}'");
        GameObject go = Runtime.CreateObject(info.mImageName);
        if (!string.IsNullOrEmpty(info.mRotation))
        {
            go.Transform.Rotation = AlgorithmUtility.getQuaternion(info.mRotation);
        }
        if (!string.IsNullOrEmpty(info.mScale))
        {
            go.Transform.LocalScale = AlgorithmUtility.getVector3Value(info.mScale);
        }
        go.Transform.Position = AlgorithmUtility.getVector3Value(info.mPosition) with { Z = 10f };
        go.Tag = ConstDef.TAG_CLONE_FRUIT;
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = PlayAssets.RailImageOrder;
        mRailImageList.Add(go);
        return go;
    }

    /// <summary>The rail's category sequence for this level: specials from its weapon layout, random plain fruits elsewhere.</summary>
    public void generateImageIndex(BaseObj obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        HqToolLog.Log("generateImageIndex");
        obj.mImgIndexArray.Clear();
        obj.mImgIndexEnumerator = null;
        int[] d;
        try
        {
            d = AlgorithmUtility.parseWapenDescription(obj.mWapenDescription, obj.mFragmentLength);
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or IndexOutOfRangeException)
        {
            reportLevelError($"rail {obj.mIndex} has a malformed weapon layout '{obj.mWapenDescription}' ({ex.Message}); it carries plain fruits only.");
            d = new int[Math.Max(0, obj.mFragmentLength)];
        }
        HqToolLog.Log("开始重置序列, indexArray count is: " + d.Length);
        FruitCategories categories = FruitCategories.Of(Runtime);
        foreach (int e in d)
        {
            obj.mImgIndexArray.Add(e != 0 ? categories.ForWeaponKind(e) : categories.RandomSlot(Runtime.Run.Random));
        }
        if (obj.mImgIndexArray.Count == 0)
        {
            // a rail without slots still carries plain fruits
            obj.mImgIndexArray.Add(categories.RandomSlot(Runtime.Run.Random));
        }
        foreach (int e in d.Where(e => e != 0).Distinct())
        {
            if (!categories[categories.ForWeaponKind(e)].Known)
            {
                reportLevelError($"rail {obj.mIndex} has weapon digit {e} in '{obj.mWapenDescription}', which places no fruit category; its fruits are drawn crossed out and score 0.");
            }
        }
    }

    /// <summary>Starts the rails' timed rotations and scale pulses.</summary>
    public void startSplineAction()
    {
        HqToolLog.Log("startSplineAction");
        HqToolLog.Log("startSplineAction, splineCount is : " + mPathObjList.Count);
        foreach (PathObj path in mPathObjList)
        {
            if (path.mRailInfo.mTransformList is { Count: > 0 } actions)
            {
                startTimedActions(actions, path.mSplineObj.Transform, rail: true);
            }
        }
    }

    /// <summary>The scene spline of that name, activated: the gun's path.</summary>
    public Spline? getSpline(string name)
    {
        HqToolLog.Log("spline name is " + name);
        foreach (Spline s in mCSList ?? [])
        {
            if (s.Name == name)
            {
                s.GameObject.SetActive(true);
                HqToolLog.Log("找到了");
                return s;
            }
        }
        HqToolLog.Log("没找到");
        return null;
    }

    /// <summary>Scales the speed of every speed-changeable rail: a ratio up to 1 slows, above 1 adds the configured speed.</summary>
    public void setPathListSpeed(float ratio)
    {
        foreach (PathObj path in mPathObjList)
        {
            if (!path.mRailInfo.mCanSpeedUp)
            {
                continue;
            }
            if (ratio <= 1f)
            {
                path.mCurSpeed *= ratio;
            }
            else if (path.mCurSpeed <= 0f)
            {
                path.mCurSpeed = path.mCfgSpeed;
            }
            else if (path.mCurSpeed / path.mCfgSpeed <= 4f)
            {
                path.mCurSpeed += (ratio - 1f) * path.mCfgSpeed;
            }
            path.setSpeedOfMovers(path.mCurSpeed);
        }
    }

    public void stopMove() => setPathListSpeed(0f);

    /// <summary>A slow-down fruit: the rails stop and start again 5 s after the last speed change.</summary>
    public void slowDown()
    {
        setPathListSpeed(0f);
        restartSpeedRestore("协程取消了slowDown");
    }

    /// <summary>A speed-up fruit: the rails gain their configured speed once (up to five times it).</summary>
    public void speedUp()
    {
        setPathListSpeed(2f);
        restartSpeedRestore("协程取消了speedUp");
    }

    /// <summary>Waits 5 s, then gives each rail its configured speed back, one rail per frame.</summary>
    public IEnumerator restoreSpeed()
    {
        yield return new Engine.Routines.WaitForSeconds(5f);
        for (int i = 0; i < mPathObjList.Count; i++)
        {
            PathObj path = mPathObjList[i];
            path.mCurSpeed = path.mCfgSpeed;
            path.setSpeedOfMovers(path.mCfgSpeed);
            yield return null;
        }
        mChangeSpeedRoutine = null;
    }

    /// <summary>Destroys the rail images, the rail copies and their directors.</summary>
    public void clearRails()
    {
        foreach (GameObject image in mRailImageList)
        {
            destroyObject(image);
        }
        mRailImageList.Clear();
        foreach (Spline spline in mSplineList)
        {
            destroyObject(spline.GameObject);
        }
        mSplineList.Clear();
        foreach (GameObject director in _directors)
        {
            destroyObject(director);
        }
        _directors.Clear();
    }

    /// <summary>Destroys every fruit and jelly shell of the level and forgets its rails.</summary>
    public void clearFruits()
    {
        foreach (PathObj path in mPathObjList)
        {
            path.destroyFruits();
        }
        Fruits.Clear();
        mPathObjList.Clear();
        mLoadedCsList.Clear();
    }

    /// <summary>The rail whose index is <paramref name="index"/> (rails that failed to load leave gaps in the list).</summary>
    public PathObj? pathOf(int index)
    {
        if (index >= 0 && index < mPathObjList.Count && mPathObjList[index].mIndex == index)
        {
            return mPathObjList[index];
        }
        foreach (PathObj path in mPathObjList)
        {
            if (path.mIndex == index)
            {
                return path;
            }
        }
        return null;
    }

    private void restartSpeedRestore(string cancelMessage)
    {
        if (mChangeSpeedRoutine is { IsDone: false })
        {
            HqToolLog.Log(cancelMessage);
            StopRoutine(mChangeSpeedRoutine);
        }
        mChangeSpeedRoutine = StartRoutine(restoreSpeed());
    }

    private Sprite? loadSpriteOrReport(string path, string what)
    {
        Sprite? sprite = Runtime.Resources.LoadSprite(path);
        if (sprite is null)
        {
            reportLevelError($"{what} shows the sprite '{path}', which the resources do not hold; it shows no picture.");
        }
        return sprite;
    }

    /// <summary>A fault of the level record: named with its level, logged as an error; the level goes on without it.</summary>
    private void reportLevelError(string message) =>
        Runtime.Log.Error($"Play: level {mCurrentLevelIndex + 1}: {message}");
}
