using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Physics;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets;
using FruitRails.Game.Categories;
using FruitRails.Game.Collaboration;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Gun;

/// <summary>
/// The aim assist: a bullet fired a little off a fruit bends toward it, so a press a little early or late still
/// hits. "A little" is the angle the barrel turns in <see cref="ForgivenSeconds"/> (a turning gun sweeps past a
/// fruit fast), at least <see cref="MinConeDegrees"/> and at most <see cref="MaxConeDegrees"/>. It never bends toward
/// a bomb or a stone. On by default until the player has passed level 3; the player's own choice wins once made.
/// </summary>
public static class AimAssist
{
    /// <summary>How early or late a press may come and still be bent onto its fruit.</summary>
    public const float ForgivenSeconds = 0.1f;

    /// <summary>The cone of a gun that stands still or aims where it is pressed.</summary>
    public const float MinConeDegrees = 4f;

    public const float MaxConeDegrees = 40f;

    /// <summary>How fast the bullet may turn while it bends.</summary>
    public const float TurnDegreesPerSecond = 540f;

    /// <summary>The level (0-based) whose pass retires the default.</summary>
    public const int RetiringLevelIndex = 2;

    /// <summary>Whether the assist is on for this runtime's player now.</summary>
    public static bool Enabled(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (Replays.ReplayChannel.Of(runtime).Playback is { } playback)
        {
            return playback.AimAssist;
        }
        GameOptions options = GameOptions.Of(runtime);
        return options.AimAssistChoice ?? !PassedRetiringLevel(runtime);
    }

    /// <summary>Whether the player has a stored score above 0 for level 3: in a level from its records, elsewhere from the progress file.</summary>
    public static bool PassedRetiringLevel(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (PlaySceneContext.PlayOf(runtime)?.RecordedScore(RetiringLevelIndex) is { } score)
        {
            return score > 0;
        }
        List<Progress.LevelUnit> units = LevelConfigController.For(runtime).LastLoaded.mLevelUnitList;
        if (units.Count <= RetiringLevelIndex)
        {
            try
            {
                units = LevelConfigController.For(runtime).loadlYaml().mLevelUnitList;
            }
            catch (Exception ex) when (ex is ConfigFileException or IOException)
            {
                // no progress to read: nothing has been passed
                return false;
            }
        }
        return units.Count > RetiringLevelIndex && units[RetiringLevelIndex].mUnitGetScore > 0;
    }

    /// <summary>Gives a bullet just fired from <paramref name="start"/> along <paramref name="direction"/> its bend, when the assist is on and a fruit is in the cone.</summary>
    public static void Steer(Runtime runtime, GameObject bullet, Vector2 start, Vector2 direction)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(bullet);
        if (!Enabled(runtime) || Target(runtime, start, direction, ConeDegrees(runtime)) is not { } target)
        {
            return;
        }
        BulletBend bend = bullet.AddComponent<BulletBend>();
        bend.mTarget = target;
    }

    /// <summary>The cone for the gun as it turns now.</summary>
    public static float ConeDegrees(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (PlaySceneContext.Of(runtime) is not { } scene
            || scene.Play.CurrentLevel?.mGunInfo?.mMotionType == ConfigOperator.EGunMotionType.EExactlyShot)
        {
            return MinConeDegrees;
        }
        float turning = scene.GameController.GetComponent<BarrelTurn>()?.DegreesPerSecond ?? 0f;
        return Math.Clamp(turning * ForgivenSeconds, MinConeDegrees, MaxConeDegrees);
    }

    /// <summary>The fruit closest to the barrel's line within <paramref name="coneDegrees"/>; null when none is.</summary>
    public static GameObject? Target(Runtime runtime, Vector2 start, Vector2 direction, float coneDegrees)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (direction.LengthSquared() < 1e-10f)
        {
            return null;
        }
        Vector2 aim = Vector2.Normalize(direction);
        float best = MathF.Cos(coneDegrees * MathF.PI / 180f);
        GameObject? chosen = null;
        FruitCategories categories = FruitCategories.Of(runtime);
        foreach (GameObject go in runtime.ActiveObjects())
        {
            if (go.GetComponent<IShotTarget>() is not { } fruit || fruit.IsBroken
                || categories[fruit.CategoryId].Effect is FruitEffect.Bomb or FruitEffect.Stone
                || go.GetComponent<CircleCollider2D>() is not { Enabled: true }
                || !runtime.Physics.GetLayerCollision(ConstDef.LAYER_WAPEN, go.Layer))
            {
                continue;
            }
            Vector2 to = new Vector2(go.Transform.Position.X, go.Transform.Position.Y) - start;
            float distance = to.Length();
            if (distance < 1e-3f)
            {
                continue;
            }
            float cosine = Vector2.Dot(to / distance, aim);
            // the nearer to the line wins; a tie goes to the first found, which is the same in every run
            if (cosine > best)
            {
                best = cosine;
                chosen = go;
            }
        }
        return chosen;
    }
}
