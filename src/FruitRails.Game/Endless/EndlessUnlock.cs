using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Endless;

/// <summary>The endless mode opens once level 10 is passed: its best score in the progress file is above 0.</summary>
public static class EndlessUnlock
{
    /// <summary>0-based index of the level whose pass opens the mode.</summary>
    public const int LevelIndex = 9;

    public static bool IsOpen(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            List<LevelUnit> units = LevelConfigController.For(runtime).loadlYaml().mLevelUnitList;
            return units.Count > LevelIndex && units[LevelIndex].mUnitGetScore > 0;
        }
        catch (ConfigFileException ex)
        {
            runtime.Log.Warning("Endless mode stays locked: the progress file cannot be read (" + ex.Message + ").");
            return false;
        }
    }

    /// <summary>The locked card refuses the press as a locked level does: it shakes.</summary>
    public static void Refuse(Runtime runtime, GameObject card)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(card);
        Transform t = card.Transform;
        t.LocalRotation = System.Numerics.Quaternion.Identity;
        float strength = GameOptions.Of(runtime).ReducedMotion ? 4f : 14f;
        t.DOShakeRotation(LevelControllerUI_BigIcon.ShakeSeconds, strength, 18, 0f);
    }
}
