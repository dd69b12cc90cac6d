namespace FruitRails.Game.Progress;

/// <summary>
/// The progress file's document: the level grid's geometry and one <see cref="LevelUnit"/> per level (entry i is
/// level i + 1). Keys are written fields first, then properties, in declaration order.
/// </summary>
public class UILayoutYamlCfg
{
    /// <summary>Pages of the level grid.</summary>
    public int mPartCount;
    public List<LevelUnit> mLevelUnitList;

    private float _unitWidth;
    private float _unitHeight;
    private int _unitRowCount;
    private int _unitColCount;
    private float _leftMargin;
    private float _topMargin;
    private int _spanHorizontal;
    private int _spanVertical;
    private int _passedLevel;
    private int _currentFocusLevel;
    private int _currentFocusLevelPart;

    public UILayoutYamlCfg()
    {
        mLevelUnitList = [];
        _passedLevel = 0;
    }

    /// <summary>Cell width in grid units.</summary>
    public float mUnitWidth
    {
        get => _unitWidth;
        set => _unitWidth = value;
    }

    public float mUnitHeight
    {
        get => _unitHeight;
        set => _unitHeight = value;
    }

    public int mUnitRowCount
    {
        get => _unitRowCount;
        set => _unitRowCount = value;
    }

    public int mUnitColCount
    {
        get => _unitColCount;
        set => _unitColCount = value;
    }

    /// <summary>Stored only; the grid centres itself on its page.</summary>
    public float mLeftMargin
    {
        get => _leftMargin;
        set => _leftMargin = value;
    }

    /// <summary>Stored only.</summary>
    public float mTopMargin
    {
        get => _topMargin;
        set => _topMargin = value;
    }

    /// <summary>Gap between columns in grid units.</summary>
    public int mSpanHorizontal
    {
        get => _spanHorizontal;
        set => _spanHorizontal = value;
    }

    /// <summary>Gap between rows in grid units.</summary>
    public int mSpanVertical
    {
        get => _spanVertical;
        set => _spanVertical = value;
    }

    /// <summary>1-based number of the level passed most recently (the last level excepted); not read.</summary>
    public int mPassedLevel
    {
        get => _passedLevel;
        set => _passedLevel = value;
    }

    /// <summary>Read by the advertisement gate; the game never writes it.</summary>
    public int mCurrentFocusLevel
    {
        get => _currentFocusLevel;
        set => _currentFocusLevel = value;
    }

    /// <summary>Neither written nor read.</summary>
    public int mCurrentFocusLevelPart
    {
        get => _currentFocusLevelPart;
        set => _currentFocusLevelPart = value;
    }
}
