using System.Text;
using FruitRails.Engine;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Storage;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;

namespace FruitRails.Game.Progress;

/// <summary>
/// Owner of the progress file "level_part_cfg.dat": builds it from the level list on first use, loads and saves
/// it. A file that cannot be read is moved aside as ".bad" and built afresh, so a damaged file never blocks the
/// game; the account sync folds the profile's scores back in later.
/// </summary>
public sealed class LevelConfigController
{
    /// <summary>Where a button template's size is read from when the file is built.</summary>
    public const string ButtonTemplatePath = "prefab/Select_level_button";

    private const int Part_Count = 5;
    private const int Row_Count = 3;
    private const int Col_Count = 4;

    /// <summary>Levels the grid shows, one unit each.</summary>
    public const int UnitCount = Part_Count * Row_Count * Col_Count;

    private readonly Runtime _runtime;
    private UILayoutYamlCfg mUICfg;

    public LevelConfigController(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        mUICfg = new UILayoutYamlCfg();
    }

    /// <summary>The single instance of the calling thread's runtime.</summary>
    public static LevelConfigController Instance => For(Runtime.Current);

    /// <summary>The single instance of <paramref name="runtime"/>.</summary>
    public static LevelConfigController For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service(() => new LevelConfigController(runtime));
    }

    /// <summary>The record last loaded (an empty one before the first load).</summary>
    public UILayoutYamlCfg LastLoaded => mUICfg;

    /// <summary>The working file's path; the application's fallback path if the data folder is unknown.</summary>
    public string getWritableFilePath() => Located(() => _runtime.Folders.PersistentDataPath);

    /// <summary>The preset path beside the application (nothing reads it).</summary>
    public string getPresetFilePath() => Located(() => _runtime.Folders.StreamingAssetsPath);

    /// <summary>
    /// Reads the progress record anew from the working file, building the file first when there is none.
    /// A damaged or foreign file is moved aside (logged as a warning) and replaced by a fresh one.
    /// </summary>
    /// <exception cref="ConfigFileException">A fresh file is needed and the level list cannot give one.</exception>
    public UILayoutYamlCfg loadlYaml()
    {
        string path = getWritableFilePath();
        if (!File.Exists(path))
        {
            generateYamlCfg();
        }
        HqToolLog.Log("LevelConfigController-从AssetsStream开始读,streamPath is : " + path);
        UILayoutYamlCfg cfg;
        try
        {
            cfg = Read(path);
        }
        catch (ConfigFileException ex)
        {
            string bad = AtomicFile.MoveAside(path);
            _runtime.Log.Warning($"Progress file {path} is unusable ({ex.Cause}); moved aside to {bad} and built afresh.");
            generateYamlCfg();
            cfg = Read(path);
        }
        mUICfg = cfg;
        return cfg;
    }

    /// <summary>Writes <paramref name="uiCfg"/> to the working file by atomic replace.</summary>
    public void saveYaml(UILayoutYamlCfg uiCfg)
    {
        ArgumentNullException.ThrowIfNull(uiCfg);
        EncipheredYamlFile.Write(getWritableFilePath(), uiCfg);
    }

    /// <summary>
    /// Builds a fresh record from the level list and writes it in one atomic replace, so a failed build leaves
    /// no file (never an empty one).
    /// </summary>
    /// <exception cref="ConfigFileException">The level file is unreadable or holds fewer than 60 levels.</exception>
    public UILayoutYamlCfg generateYamlCfg()
    {
        ConfigOperator.LevelInfoDesList levels = Levels.loadYaml();
        UILayoutYamlCfg cfg = Build(levels);
        saveYaml(cfg);
        return cfg;
    }

    /// <summary>
    /// Raises every level's best score to a per-level list (the account sync's scores) and saves once; a score is
    /// never lowered and an open level never closed. A level is open when it has a score; level 1 and the level after
    /// the scored count are open too.
    /// </summary>
    /// <returns>False, leaving the file untouched, when the list holds fewer than 60 entries.</returns>
    public bool ApplyLevelScores(IReadOnlyList<int> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        if (scores.Count < UnitCount)
        {
            return false;
        }
        UILayoutYamlCfg cfg = loadlYaml();
        List<LevelUnit> units = cfg.mLevelUnitList;
        int n = Math.Min(units.Count, scores.Count);
        int passCount = 0;
        for (int i = 0; i < n; i++)
        {
            units[i].mUnitGetScore = Math.Max(units[i].mUnitGetScore, scores[i]);
            units[i].mIsFinished |= units[i].mUnitGetScore > 0;
            if (units[i].mUnitGetScore > 0)
            {
                passCount++;
            }
        }
        units[0].mIsFinished = true;
        if (passCount >= 1 && passCount < n)
        {
            units[passCount].mIsFinished = true;
        }
        saveYaml(cfg);
        return true;
    }

    private ConfigOperator Levels => ConfigOperator.Of(_runtime);

    private UILayoutYamlCfg Build(ConfigOperator.LevelInfoDesList levels)
    {
        List<ConfigOperator.LevelInfoDes> list = levels.mLevelInfoList ?? [];
        if (list.Count < UnitCount)
        {
            throw new ConfigFileException(Levels.getFilePath(),
                $"it holds {list.Count} levels; the progress file needs {UnitCount}", null);
        }
        var cfg = new UILayoutYamlCfg { mPartCount = Part_Count, mUnitRowCount = Row_Count, mUnitColCount = Col_Count };
        for (int index = 0; index < UnitCount; index++)
        {
            int g = list[index].mGoalScore;
            int n = list[index].mGoalContinuousCount;
            cfg.mLevelUnitList.Add(new LevelUnit
            {
                mUnitGoalScore = g > 0 ? g : ((n * n) + n) * 5,
                mIsFinished = index == 0,
                mUnitGetScore = 0,
            });
        }
        cfg.mUnitWidth = 150;
        cfg.mUnitHeight = 180;
        cfg.mSpanHorizontal = 50;
        cfg.mSpanVertical = 10;
        cfg.mTopMargin = 375;
        if (_runtime.Resources.Has(ButtonTemplatePath) && _runtime.Resources.LoadTemplate(ButtonTemplatePath)?.GetComponent<UIRect>() is { } cell)
        {
            cfg.mUnitWidth = cell.Size.X;
            cfg.mUnitHeight = cell.Size.Y;
        }
        GameObject? canvas = _runtime.Find("Canvas");
        if (canvas is null)
        {
            cfg.mLeftMargin = -689;
        }
        else if (canvas.Transform.Find("part_parent/part_1")?.GameObject.GetComponent<UIRect>() is { } part)
        {
            float w = part.Size.X;
            float h = part.Size.Y;
            cfg.mLeftMargin = (cfg.mUnitWidth * 0.5f) - (w * 0.5f) + 75;
            cfg.mTopMargin = (h * 0.5f) - 25 - (cfg.mUnitHeight * 0.5f);
        }
        return cfg;
    }

    /// <summary>Reads and checks the working file; anything the grid could not show counts as damage.</summary>
    private static UILayoutYamlCfg Read(string path)
    {
        string content = File.ReadAllText(path, Encoding.UTF8).Trim();
        HqToolLog.Log("content is:" + content);
        UILayoutYamlCfg cfg = EncipheredYamlFile.DecodeStored<UILayoutYamlCfg>(path, content, rewrite: true);
        if (Unusable(cfg) is { } cause)
        {
            throw new ConfigFileException(path, cause, null);
        }
        return cfg;
    }

    private static string? Unusable(UILayoutYamlCfg cfg)
    {
        if (cfg.mLevelUnitList is null || cfg.mLevelUnitList.Contains(null!))
        {
            return "its level list is missing or has empty entries";
        }
        if (cfg.mPartCount is < 1 or > Part_Count || cfg.mUnitRowCount < 1 || cfg.mUnitColCount < 1)
        {
            return $"its grid of {cfg.mPartCount} pages of {cfg.mUnitRowCount} × {cfg.mUnitColCount} cannot be shown";
        }
        int cells = cfg.mPartCount * cfg.mUnitRowCount * cfg.mUnitColCount;
        return cfg.mLevelUnitList.Count < cells
            ? $"it holds {cfg.mLevelUnitList.Count} levels for a grid of {cells}"
            : null;
    }

    private static string Located(Func<string> folder)
    {
        string path;
        try
        {
            path = Path.Combine(folder(), ConstDef.CFG_LEVEL_PART_PATH_1);
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            path = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory) + ConstDef.CFG_LEVEL_PART_PATH;
        }
        HqToolLog.Log("LevelConfigController-返回路径：" + path);
        return path;
    }
}
