/*
 * Builds a level's decorations from its configuration list, keeps them in motion, answers whether
 * a point lies under a sprite mask, and runs the blinking of the rail fruits. loadMaskDecoration
 * walks the list: createDecoration picks a builder by tag, the result joins mDecorationImageList,
 * and any timed actions become one tween sequence on the object. clearDecorations later empties
 * that same list. Blinking is separate: hideAndShow starts a stopper and a cycle that restarts
 * itself through mFadeRoutine, while _hideRoutines holds the routines so that they can be stopped
 * together.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Routines;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;

namespace FruitRails.Game.Play;

// Decorations (masks, shelters, cups, gates, judgers, fixed fruits), their timed moves, the mask query and the blinking of hide-and-show fruits.
public sealed partial class MainController
{
    /// <summary>Every blink routine and stopper of the level's hide-and-show hits, so that the level's end stops them all.</summary>
    private readonly List<Routine> _hideRoutines = [];

    /// <summary>Creates the level's decorations in list order; one that cannot be built is reported and skipped.</summary>
    public void loadMaskDecoration()
    {
        HqToolLog.Log("loadMaskDecoration");
        // No current level, a null list and an empty list end here alike, so the loop below has at
        // least one record.
        if (CurrentLevel?.mMaskDecorationList is not { Count: > 0 } list)
        {
            return;
        }
        HqToolLog.Log("loadMaskDecoration, decoration count is : " + list.Count);
        foreach (ConfigOperator.MaskDecorationInfo d in list)
        {
            HqToolLog.Log("info.mName is " + d.mImgName);
            GameObject? go;
            try
            {
                // The position is parsed while the object is being built, so a malformed number
                // surfaces here as a FormatException and costs the level this one decoration
                // instead of the whole load.
                go = createDecoration(d);
            }
            catch (FormatException ex)
            {
                reportLevelError($"decoration '{d.mName}' has a malformed value text ({ex.Message}); it is skipped.");
                continue;
            }
            if (go is null)
            {
                // A null result was not built; nothing is added to the list, and the record's
                // timed actions are not started.
                continue;
            }
            HqToolLog.Log("loadMaskDecoration---4");
            mDecorationImageList.Add(go);
            if (d.mTransformList is { Count: > 0 } actions)
            {
                startAction(actions, go);
            }
        }
    }

    /// <summary>A fixed fruit of the decorations: stands still, belongs to no rail.</summary>
    public GameObject? createOneFruit(GameObject? template, Material[]? materials, int index, string imgName)
    {
        _ = materials;
        HqToolLog.Log("createOneFruit");
        if (template is null)
        {
            return null;
        }
        GameObject fruit = Runtime.Instantiate(template);
        fruit.SetActive(true);
        fruit.Name = ConstDef.TAG_CLONE_FRUIT_H;
        if (fruit.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = PlayAssets.FruitSprite(Runtime, imgName);
        }
        fruit.Transform.Rotation = Quaternion.Identity;
        // The index is 0-based while categories are looked up one higher: the picture obs_fr_7
        // arrives as index 6 and reads category 7. A jelly shell is drawn at 1.2, other categories
        // at 0.9.
        fruit.Transform.LocalScale = FruitCategories.Of(Runtime)[index + 1].Effect == FruitEffect.JellyShell
            ? new Vector3(1.2f, 1.2f, 1f) : new Vector3(0.9f, 0.9f, 1f);
        if (fruit.GetComponent<ObstacleFruit>() is { } obstacle)
        {
            // The category is stored before setFeature is called, and it is what
            // OnObstacleCollinsion later reads to choose the fruit's effect and score.
            obstacle.mCategoryId = index + 1;
            obstacle.setFeature();
        }
        if (fruit.GetComponent<CircleCollider2D>() is { } collider)
        {
            collider.IsTrigger = false;
        }
        return fruit;
    }

    /// <summary>A copy of the ready-made object "prefab/" + <paramref name="imageName"/>, placed by the record.</summary>
    public GameObject? loadTemplate(ConfigOperator.ConfigBase configBase, string imageName)
    {
        ArgumentNullException.ThrowIfNull(configBase);
        GameObject? template = Runtime.Resources.LoadTemplate("prefab/" + imageName);
        // A missing template is reported by name and yields null, which the loader skips; the rest
        // of the list still loads.
        if (template is null)
        {
            reportLevelError($"decoration '{configBase.mName}' names the ready-made object 'prefab/{imageName}', which the resources do not hold; it is skipped.");
            return null;
        }
        GameObject go = Runtime.Instantiate(template);
        go.SetActive(true);
        // Rotation and scale from the record replace the copied object's own only where the record
        // gives them, so a template keeps its look when those texts are empty.
        applyRotationAndScale(configBase, go);
        HqToolLog.Log("decoration position is : " + configBase.mPosition);
        go.Name = configBase.mName ?? "";
        go.Tag = configBase.mTag ?? "";
        go.Layer = configBase.mLayerId;
        go.Transform.Position = parsePosition(configBase.mPosition);
        return go;
    }

    /// <summary>A new object showing the sprite "Sprites/" + <paramref name="imageName"/>; masks and decorations get a solid outline.</summary>
    public GameObject loadSprite(ConfigOperator.ConfigBase configBase, string imageName)
    {
        ArgumentNullException.ThrowIfNull(configBase);
        string path = string.Format(CultureInfo.InvariantCulture, ConstDef.CFG_RAIL_IMG_PATH_INROOT, imageName);
        Sprite? sprite = loadSpriteOrReport(path, $"decoration '{configBase.mName}'");
        GameObject go = Runtime.CreateObject(configBase.mName ?? "");
        applyRotationAndScale(configBase, go);
        go.Tag = configBase.mTag ?? "";
        go.Layer = configBase.mLayerId;
        SpriteRenderer renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = PlayAssets.DecorationOrder;
        // Objects with other tags stay plain pictures without collider or body. These two take
        // their shape from the sprite's outline, and the body has no gravity and is frozen in
        // place and angle, so hits cannot push it away.
        if (configBase.mTag is ConstDef.TAG_MASK or ConstDef.TAG_DECORATION)
        {
            PolygonCollider2D collider = go.AddComponent<PolygonCollider2D>();
            collider.Points = PlayAssets.OutlineOf(sprite);
            Rigidbody2D body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            body.FreezePosition = true;
            body.FreezeRotation = true;
        }
        go.Transform.Position = parsePosition(configBase.mPosition);
        return go;
    }

    /// <summary>The timed moves, turns and scale pulses of a decoration.</summary>
    public void startAction(List<ConfigOperator.TransformVector> tsVectorList, GameObject tsGb)
    {
        ArgumentNullException.ThrowIfNull(tsVectorList);
        ArgumentNullException.ThrowIfNull(tsGb);
        HqToolLog.Log("startAction");
        startTimedActions(tsVectorList, tsGb.Transform, rail: false);
    }

    /// <summary>Whether a sprite mask of the level covers the point.</summary>
    public bool isInSpriteMaskArea(Vector2 pos)
    {
        if (mSpMasks is null)
        {
            return false;
        }
        foreach (SpriteMask mask in mSpMasks)
        {
            // The destroyed check comes first so that a mask already gone is not asked for its
            // state. An inactive mask covers nothing, and the test is against the mask's Bounds,
            // not the outline of its picture.
            if (!mask.IsDestroyed && mask.GameObject.ActiveInHierarchy && mask.Bounds.Contains(pos))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Destroys the objects first and then empties the list, so the next load starts from nothing;
    /// startWave calls this before it lays the new wave.
    /// </summary>
    public void clearDecorations()
    {
        foreach (GameObject go in mDecorationImageList)
        {
            destroyObject(go);
        }
        mDecorationImageList.Clear();
    }

    /// <summary>
    /// A hide-and-show fruit: every rail fruit blinks four times in twelve seconds. A later hit runs a cycle of its own
    /// beside the earlier one; each hit's stopper ends whichever cycle <see cref="mFadeRoutine"/> holds at its time.
    /// </summary>
    public void hideAndShow()
    {
        // The stopper starts together with the first blink, so its 10 s count from the hit. Blinks
        // then begin at 0, 3, 6 and 9 s, and the wait for the one at 12 s is what it cancels.
        _hideRoutines.Add(StartRoutine(stopHideAndShow()));
        doFadeForAll();
    }

    /// <summary>
    /// Fades the fruits that are on the rails now, then schedules the next round. The lists are
    /// read afresh each time, so a fruit added between rounds joins the next one, and fixed fruits,
    /// which belong to no rail, do not blink.
    /// </summary>
    public void doFadeForAll()
    {
        HqToolLog.Log("doFadeForAll");
        foreach (PathObj path in mPathObjList)
        {
            doFadeForPathObj(path);
        }
        // Finished routines are dropped at each round; otherwise the list would grow with every
        // repeat until the level's end.
        _hideRoutines.RemoveAll(static r => r.IsDone);
        mFadeRoutine = StartRoutine(switchOddOrEven());
        _hideRoutines.Add(mFadeRoutine);
    }

    public void doFadeForPathObj(PathObj path)
    {
        ArgumentNullException.ThrowIfNull(path);
        HqToolLog.Log("doFadeForPathObj");
        foreach (GameObject fruit in path.mAllObsList)
        {
            doFadeForObj(fruit);
        }
    }

    /// <summary>Fades the fruit out in 0.5 s, keeps it hidden 2 s, fades it back in 0.5 s.</summary>
    public void doFadeForObj(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        HqToolLog.Log("doFadeForObj");
        if (obj.IsDestroyed || obj.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }
        // a restarted cycle takes over from a fade still running on this fruit
        Runtime.Tweens.KillTarget(renderer);
        Sequence fade = Runtime.Tweens.Sequence();
        fade.Append(renderer.DOFade(0f, 0.5f));
        fade.AppendInterval(2f);
        fade.Append(renderer.DOFade(1f, 0.5f));
        // The target set here is the renderer that KillTarget names above; without it a later
        // round could not find this fade, and two sequences would drive the same alpha.
        fade.SetTarget(renderer);
    }

    /// <summary>
    /// The 3 s wait equals one full fade of 0.5 + 2 + 0.5 s, so a round starts as the previous one
    /// ends. doFadeForAll then starts this routine anew and stores it in mFadeRoutine, which keeps
    /// the cycle going.
    /// </summary>
    public IEnumerator switchOddOrEven()
    {
        HqToolLog.Log("switchOddOrEven");
        yield return new WaitForSeconds(3f);
        doFadeForAll();
    }

    /// <summary>Ends the blink cycle 10 s after the hit (the cycle due at 12 s does not come).</summary>
    public IEnumerator stopHideAndShow()
    {
        yield return new WaitForSeconds(10f);
        // Only the waiting routine ends. The fade begun at 9 s is a tween of its own and runs on
        // to about 12 s, which brings the fruits back into view.
        StopRoutine(mFadeRoutine);
        mFadeRoutine = null;
    }

    /// <summary>
    /// Stops the stoppers as well as the cycles: a stopper left waiting would later end whatever
    /// cycle mFadeRoutine held by then, even one begun by a newer hit.
    /// </summary>
    private void stopHideAndShowCycle()
    {
        foreach (Routine routine in _hideRoutines)
        {
            StopRoutine(routine);
        }
        _hideRoutines.Clear();
        mFadeRoutine = null;
    }

    /// <summary>
    /// Chooses the builder by tag: the two fruit tags give a fixed fruit, the template and sprite
    /// mask tags a copy of a ready-made object, and any other tag a plain sprite. Returns null when
    /// nothing could be built.
    /// </summary>
    private GameObject? createDecoration(ConfigOperator.MaskDecorationInfo d)
    {
        string imgName = d.mImgName ?? "";
        switch (d.mTag)
        {
            case ConstDef.TAG_CLONE_FRUIT_H:
            case ConstDef.TAG_CLONE_FRUIT_V:
                {
                    HqToolLog.Log("loadMaskDecoration---1");
                    const string prefix = "obs_fr_";
                    // The length is tested first because slicing a name shorter than the
                    // seven-character prefix would throw. A name of exactly seven characters has
                    // no number left and is refused too.
                    if (imgName.Length <= prefix.Length
                        || !int.TryParse(imgName.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    {
                        reportLevelError($"fixed fruit '{d.mName}' names '{imgName}', which is not a fruit picture (obs_fr_ and a category number); it is skipped.");
                        return null;
                    }
                    // An unknown category is reported but not refused; the fruit is still built
                    // and placed.
                    if (!FruitCategories.Of(Runtime)[n].Known)
                    {
                        reportLevelError($"fixed fruit '{d.mName}' names '{imgName}', category {n}, which no fruit category is; it is drawn crossed out and scores 0.");
                    }
                    HqToolLog.Log("fruit index is : " + n);
                    // One is subtracted because createOneFruit adds it back when it looks up the
                    // category. Without an obstacle template the result is null and the fruit is
                    // left out.
                    GameObject? fruit = createOneFruit(mTemplate_Obstacle, null, n - 1, imgName);
                    if (fruit is null)
                    {
                        return null;
                    }
                    fruit.Transform.Position = parsePosition(d.mPosition);
                    if (fruit.GetComponent<Rigidbody2D>() is { } body)
                    {
                        body.Mass = 0f;
                        body.GravityScale = 0f;
                        // Position and rotation are frozen and gravity is off, so the fruit hangs
                        // where the record puts it.
                        body.FreezePosition = true;
                        body.FreezeRotation = true;
                    }
                    return fruit;
                }
            case ConstDef.TAG_TEMPLATE:
            case ConstDef.TAG_SPRITE_MASK:
                HqToolLog.Log("loadMaskDecoration---2");
                return loadTemplate(d, imgName);
            default:
                HqToolLog.Log("loadMaskDecoration---3");
                return loadSprite(d, imgName);
        }
    }

    /// <summary>One tween sequence per object: rotations turn on for ever, scale pulses and moves repeat.</summary>
    private void startTimedActions(List<ConfigOperator.TransformVector> actions, Transform target, bool rail)
    {
        Sequence sequence = Runtime.Tweens.Sequence();
        sequence.SetTarget(target.GameObject);
        // Stays false when no action in the list adds a tween; the sequence, created before that
        // is known, is then killed at the end instead of being left empty.
        bool any = false;
        foreach (ConfigOperator.TransformVector action in actions)
        {
            if (rail)
            {
                HqToolLog.Log("startSplineAction, mTransVec is : " + action.mTransVec);
                HqToolLog.Log("startSplineAction, type is : " + action.mTransType);
            }
            Vector3 v = parseTriple(action.mTransVec);
            switch (action.mTransType)
            {
                case ConfigOperator.ERailActionType.ERotate:
                    sequence.Append(target.DORotateEuler(v, action.mDuration, RotateMode.FastBeyond360)
                        .SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear));
                    any = true;
                    break;
                case ConfigOperator.ERailActionType.EScale:
                    sequence.Append(target.DOScale(v, action.mDuration).SetEase(Ease.Linear));
                    // The loop is set on the whole sequence, not on this one tween; Yoyo plays it
                    // forward and then back, which makes the pulse.
                    sequence.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
                    any = true;
                    break;
                // Moves apply to decorations only; for a rail the guard fails and the action falls
                // to the default case, which ignores it.
                case ConfigOperator.ERailActionType.EMove when !rail:
                    HqToolLog.Log("move type is : " + v.X);
                    // The first number picks the axis and the second is the coordinate to reach:
                    // 1_3.5 slides to x = 3.5 within mDuration, 2_3.5 to y = 3.5. Restart then
                    // begins again from the starting place.
                    if (v.X == 1f)
                    {
                        HqToolLog.Log("左右移动");
                        sequence.Append(target.DOMoveX(v.Y, action.mDuration).SetEase(Ease.Linear));
                    }
                    else if (v.X == 2f)
                    {
                        HqToolLog.Log("上下移动");
                        sequence.Append(target.DOMoveY(v.Y, action.mDuration).SetEase(Ease.Linear));
                    }
                    else
                    {
                        // Leaves the switch, not just the if: an unknown axis adds no tween, sets
                        // no loop and does not count as an action.
                        break;
                    }
                    sequence.SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
                    any = true;
                    break;
                default:
                    break;
            }
        }
        if (!any)
        {
            sequence.Kill();
        }
    }

    /// <summary>
    /// An empty or missing text leaves that property as the object already has it, so it is not
    /// reset to zero.
    /// </summary>
    private static void applyRotationAndScale(ConfigOperator.ConfigBase configBase, GameObject go)
    {
        if (!string.IsNullOrEmpty(configBase.mRotation))
        {
            HqToolLog.Log("rotation is : " + configBase.mRotation);
            go.Transform.Rotation = AlgorithmUtility.getQuaternion(configBase.mRotation);
        }
        if (!string.IsNullOrEmpty(configBase.mScale))
        {
            HqToolLog.Log("scale is : " + configBase.mScale);
            go.Transform.LocalScale = AlgorithmUtility.getVector3Value(configBase.mScale);
        }
    }

    /// <summary>A decoration's position: exactly three numbers x_y_z.</summary>
    private static Vector3 parsePosition(string? text)
    {
        string[] parts = (text ?? "").Split('_');
        // A null text splits into a single empty part and is refused here. Parts after the third
        // are ignored: 1.5_-2_0 gives (1.5, -2, 0), and so does 1.5_-2_0_9.
        if (parts.Length < 3)
        {
            throw new FormatException($"position '{text}' is not x_y_z");
        }
        return new Vector3(parseFloat(parts[0]), parseFloat(parts[1]), parseFloat(parts[2]));
    }

    /// <summary>
    /// Unlike parsePosition this accepts fewer than three numbers and fills the rest with 0, so a
    /// move can be written with two: 1_3.5 becomes (1, 3.5, 0).
    /// </summary>
    private static Vector3 parseTriple(string? text)
    {
        string[] parts = (text ?? "").Split('_');
        return new Vector3(
            parts.Length > 0 ? parseFloat(parts[0]) : 0f,
            parts.Length > 1 ? parseFloat(parts[1]) : 0f,
            parts.Length > 2 ? parseFloat(parts[2]) : 0f);
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator whatever the player's system
    /// language; text that is no number throws FormatException.
    /// </summary>
    private static float parseFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
