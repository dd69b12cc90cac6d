namespace FruitRails.Game.Progress;

/// <summary>One level's progress in the progress file.</summary>
public class LevelUnit
{
    private int _unitGetScore;
    private int _unitGoalScore;
    private bool _isFinished;

    /// <summary>Best score reached in the level; 0 while it has never been passed.</summary>
    public int mUnitGetScore
    {
        get => _unitGetScore;
        set => _unitGetScore = value;
    }

    /// <summary>The score that earns one star; two and three stars at twice and three times it.</summary>
    public int mUnitGoalScore
    {
        get => _unitGoalScore;
        set => _unitGoalScore = value;
    }

    /// <summary>The level is open: it may be chosen and shows its number.</summary>
    public bool mIsFinished
    {
        get => _isFinished;
        set => _isFinished = value;
    }
}
