namespace FruitRails.Game.Collaboration;

/// <summary>What the HUD asks the play controller about the running level.</summary>
public interface ConfigListener
{
    /// <summary>-1 when the level has none or no configuration is loaded.</summary>
    int getGoalScore();

    /// <summary>The score truncated toward zero.</summary>
    int getGotScore();

    /// <summary>-1 when the level has none or no configuration is loaded.</summary>
    int getGoalContinuousHits();

    bool hasShownPassEffectOrNot();

    /// <summary>While true the level cannot fail.</summary>
    void setHasShownPassEffet(bool state);

    /// <summary>The configured limit in seconds, not the remaining time; -1 without configuration.</summary>
    int getTimeLeft();
}
