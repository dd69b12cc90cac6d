using FruitRails.Game.Config;

namespace FruitRails.Game.Collaboration;

/// <summary>The in-level HUD as the play controller, the gun and the score animation drive it.</summary>
public interface UIInfoListener
{
    /// <summary>May be at or below the unlimited-bullets mark.</summary>
    void onBulletLeftChanged(int leftCount);

    void onResetInfo();

    /// <summary><paramref name="levelIndex"/> is 1-based; either goal may be -1 (none).</summary>
    void onLevelChanged(int levelIndex, int goalScore, int goalHits);

    /// <summary>Before the goal banner: the HUD shows the level as it starts (number, goal, bullets, time, motion), in the edition's language.</summary>
    void onLevelAnnounced(int levelIndex, int goalScore, int goalHits, int bulletCount, int timeLeft, ConfigOperator.EGunMotionType motion);

    void updateTimeLeft(int time);

    void lightUpStars(int gotScore, int goalScore);

    void updateGunNote(ConfigOperator.EGunMotionType type);

    void onScoreChanged(float score);

    void onContinuedHitsChanged(int hitCount);

    /// <summary>A flying score landed: the HUD re-reads the score through <see cref="ConfigListener.getGotScore"/>.</summary>
    void onScoreChangedIncrement();

    void onContinuedHitsChangedIncrement();
}
