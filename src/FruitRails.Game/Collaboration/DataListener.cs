namespace FruitRails.Game.Collaboration;

/// <summary>What the gun and the score animation tell the play controller.</summary>
public interface DataListener
{
    void onOneShot();

    /// <summary>True while bullets remain or the level is unlimited; when false, the level has already ended.</summary>
    bool canShotOrNot();

    void passLevel();

    void failLevel();

    /// <summary>Decides pass or fail; a second call while the level is stopped does nothing.</summary>
    void levelOver();

    void setSuccCount(float sCount);

    void setFailCount(float fCount);

    float getSuccCount();

    float getFailCount();

    /// <summary>Adds the score of <paramref name="count"/> fruits of category <paramref name="flag"/> at the current chain; answers the new total.</summary>
    float getScore(int flag, int count);

    /// <summary>A bullet missed or hit a wooden shelter: the hit chain breaks.</summary>
    void OnFailed();
}
