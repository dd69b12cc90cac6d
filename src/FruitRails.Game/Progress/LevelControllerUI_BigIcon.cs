using System.Globalization;
using System.Numerics;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.Tweens;
using FruitRails.Engine.UI;
using FruitRails.Game.Config;
using FruitRails.Game.Play;

namespace FruitRails.Game.Progress;

/// <summary>
/// The level grid: builds one button per level on five sliding pages from the progress record, pages with the
/// arrow buttons (and the drag, the wheel and the arrow keys, see the Paging part), and starts the level chosen.
/// </summary>
public sealed partial class LevelControllerUI_BigIcon : Component, LevelButtonListener
{
    public const string LockSprite = "Sprites/SelectLevel/level_unit_lock_bg_1";
    public const string StarSprite = "Sprites/SelectLevel/scorestar";

    /// <summary>Seconds one page slide takes.</summary>
    public const float SlideSeconds = 0.5f;

    /// <summary>Not used.</summary>
    public int mCurrentMaxLevel;
    /// <summary>Level index read from the preferences at start.</summary>
    public int mCurrentFocusLevel;
    /// <summary>The page shown, stored with a choice.</summary>
    public int mCurrentPartIndex;
    /// <summary>Not used.</summary>
    public int mCurrentPartLevelCount;
    /// <summary>Not used: the grid takes its sizes from the progress record.</summary>
    public int mUnitWidth;
    /// <summary>Not used.</summary>
    public int mUnitHeight;
    /// <summary>Slides the pages to the left, bringing in the next page.</summary>
    public Button? mLeftButton;
    /// <summary>Slides the pages to the right, bringing back the previous page.</summary>
    public Button? mRightButton;
    /// <summary>The level button every cell copies.</summary>
    public GameObject? mButtonTemplate;
    public GameObject? mPart_1;
    public GameObject? mPart_2;
    public GameObject? mPart_3;
    public GameObject? mPart_4;
    public GameObject? mPart_5;
    /// <summary>Holds the pages and slides horizontally.</summary>
    public GameObject? mPartParent;
    /// <summary>Arrow input allowed: false while an arrow slide runs.</summary>
    public bool mCanButtonClick = true;

    private UILayoutYamlCfg? mUICfg;
    private List<GameObject> _cards = [];
    private Tween? _slide;
    // where the container rests with the first page shown, and how far apart the pages are
    private float _firstPageX;
    private float _pageSpacing;

    /// <summary>The progress record the grid shows.</summary>
    public UILayoutYamlCfg? Record => mUICfg;

    /// <summary>Every level button, level 1 first.</summary>
    public IReadOnlyList<GameObject> Cards => _cards;

    /// <summary>Pages of the grid.</summary>
    public int PageCount => mUICfg?.mPartCount ?? 0;

    /// <summary>Whether a page slide (arrow, key, wheel, start or the end of a drag) is running.</summary>
    public bool Sliding => _slide is { IsActive: true };

    protected override void OnCloned(Component source)
    {
        // a copy builds its own cards; the list would otherwise be shared with the source
        _cards = [];
    }

    public override void Start()
    {
        try
        {
            mUICfg = LevelConfigController.For(Runtime).loadlYaml();
        }
        catch (ConfigFileException ex)
        {
            // no progress file and no level file to build one from: an empty grid that says why
            LevelLoadErrorPanel.Show(Runtime, ex);
        }
        LevelLoadErrorPanel.ShowDeferred(Runtime);
        _firstPageX = mPartParent?.Transform.Position.X ?? 0f;
        _pageSpacing = mPart_1?.GetComponent<UIRect>()?.WorldRect.Size.X ?? 0f;
        generateLayout();
        if (mLeftButton is not null)
        {
            mLeftButton.OnClick += OnLeftClick;
        }
        if (mRightButton is not null)
        {
            mRightButton.OnClick += OnRightClick;
        }
        int f = Runtime.Preferences.GetInt(ConstDef.CFG_CURRENT_LEVEL, 0);
        mCurrentFocusLevel = f;
        int p = f / LevelsPerPage;
        HqToolLog.Log("part index is: " + p.ToString(CultureInfo.InvariantCulture));
        GameObject? page = p switch
        {
            1 => mPart_2,
            2 => mPart_3,
            3 => mPart_4,
            4 => mPart_5,
            _ => null,
        };
        float x = page?.Transform.Position.X ?? 0f;
        if (p > 0 && mPartParent is not null)
        {
            Slide(mPartParent.Transform.Position.X - x, SlideSeconds);
        }
    }

    public override void OnDestroy()
    {
        if (mLeftButton is not null)
        {
            mLeftButton.OnClick -= OnLeftClick;
        }
        if (mRightButton is not null)
        {
            mRightButton.OnClick -= OnRightClick;
        }
    }

    public void generateLayout()
    {
        for (int p = 0; p < PageCount; p++)
        {
            calculateLayout(p);
        }
    }

    /// <summary>Builds the buttons of page <paramref name="levelPartIndex"/>, centred on its panel, row 0 at the top.</summary>
    /// <exception cref="InvalidOperationException">The panel, the template or one of its parts is missing.</exception>
    public void calculateLayout(int levelPartIndex)
    {
        HqToolLog.Log("calculateLayout-----" + levelPartIndex.ToString(CultureInfo.InvariantCulture));
        UILayoutYamlCfg cfg = mUICfg ?? throw new InvalidOperationException("The progress record is not loaded.");
        GameObject template = mButtonTemplate ?? throw new InvalidOperationException("The level grid has no button template.");
        string panelName = "part_" + (levelPartIndex + 1).ToString(CultureInfo.InvariantCulture) + "_panel";
        GameObject panel = Runtime.Find(panelName) ?? throw new InvalidOperationException($"The level grid has no page object '{panelName}'.");
        float w = cfg.mUnitWidth;
        float h = cfg.mUnitHeight;
        int rows = cfg.mUnitRowCount;
        int cols = cfg.mUnitColCount;
        float sH = cfg.mSpanHorizontal;
        float sV = cfg.mSpanVertical;
        float width = (w * cols) + (sH * (cols - 1));
        float height = (h * rows) + (sV * (rows - 1));
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int n = (levelPartIndex * rows * cols) + (r * cols) + c + 1;
                LevelUnit u = cfg.mLevelUnitList[n - 1];
                GameObject copy = Runtime.Instantiate(template, panel.Transform);
                copy.Name = template.Name + "_" + n.ToString(CultureInfo.InvariantCulture);
                if (!u.mIsFinished)
                {
                    Part<Image>(copy, "Image").Sprite = Picture(LockSprite);
                }
                copy.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
                float x = ((w + sH) * c) + (w / 2f) - (width / 2f);
                float y = (height / 2f) - (h / 2f) - ((h + sV) * r);
                copy.Transform.LocalPosition = new Vector3(x, y, 0f);
                LevelButton button = copy.GetComponent<LevelButton>()
                    ?? throw new InvalidOperationException("The level button template has no LevelButton.");
                button.mLevelIndex = n - 1;
                button.mButtonListener = this;
                if (u.mIsFinished)
                {
                    if (copy.Transform.Find("level_number")?.GameObject.GetComponent<Text>() is { } number)
                    {
                        number.Value = n.ToString(CultureInfo.InvariantCulture);
                    }
                    ShowStars(copy, StarCount(u));
                }
                _cards.Add(copy);
            }
        }
    }

    /// <summary>Stars earned: one per multiple of the star score, at most three.</summary>
    public static int StarCount(LevelUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return unit.mUnitGetScore == 0 || unit.mUnitGoalScore == 0 ? 0 : Math.Min(3, unit.mUnitGetScore / unit.mUnitGoalScore);
    }

    /// <summary>Brings in the next page (the pages slide to the left).</summary>
    public void OnLeftClick()
    {
        if (!mCanButtonClick || Sliding)
        {
            return;
        }
        mCanButtonClick = false;
        PlayEffect(chosen: true);
        Slide(PageX(Math.Min(PageAt(CurrentX) + 1, Math.Max(PageCount - 1, 0))), SlideSeconds);
    }

    /// <summary>Brings back the previous page (the pages slide to the right).</summary>
    public void OnRightClick()
    {
        if (!mCanButtonClick || Sliding)
        {
            return;
        }
        mCanButtonClick = false;
        PlayEffect(chosen: true);
        Slide(PageX(Math.Max(PageAt(CurrentX) - 1, 0)), SlideSeconds);
    }

    /// <summary>A slide has ended: arrows again, each usable only where there is a page to go to.</summary>
    public void setButtonState()
    {
        mCanButtonClick = true;
        float x = CurrentX;
        HqToolLog.Log("x is " + x.ToString(CultureInfo.InvariantCulture));
        int page = PageAt(x);
        if (mLeftButton is not null)
        {
            mLeftButton.Interactable = page < PageCount - 1;
        }
        if (mRightButton is not null)
        {
            mRightButton.Interactable = page > 0;
        }
        mCurrentPartIndex = page;
    }

    /// <summary>A level button was clicked: an open level starts, a locked one shakes.</summary>
    public void onSelect(int index)
    {
        if (DragGesture)
        {
            // the release that ends a drag of the pages is not a choice
            return;
        }
        if (mUICfg is not { } cfg || index < 0 || index >= cfg.mLevelUnitList.Count || !cfg.mLevelUnitList[index].mIsFinished)
        {
            Refuse(index);
            return;
        }
        HqToolLog.Log("选择关卡了，index is " + index.ToString(CultureInfo.InvariantCulture));
        if (LevelLoadErrorPanel.Check(Runtime) is { } unreadable)
        {
            LevelLoadErrorPanel.Show(Runtime, unreadable);
            return;
        }
        PlayEffect(chosen: true);
        Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL, index);
        Runtime.Preferences.SetInt(ConstDef.CFG_CURRENT_LEVEL_PART, mCurrentPartIndex);
        Runtime.Preferences.Save();
        Runtime.Scenes.LoadScene(ConstDef._VERSION_MAINLAND_ ? ConstDef.SCENE_MAIN_ZH : ConstDef.SCENE_MAIN_EN);
    }

    private int LevelsPerPage => Math.Max(1, (mUICfg?.mUnitRowCount ?? 3) * (mUICfg?.mUnitColCount ?? 4));

    private float CurrentX => mPartParent?.Transform.Position.X ?? 0f;

    /// <summary>Where the container rests while page <paramref name="page"/> is shown.</summary>
    private float PageX(int page) => _firstPageX - (page * _pageSpacing);

    /// <summary>The page nearest to being shown with the container at <paramref name="x"/>.</summary>
    private int PageAt(float x) =>
        _pageSpacing <= 0f ? 0 : Math.Clamp((int)MathF.Round((_firstPageX - x) / _pageSpacing), 0, Math.Max(PageCount - 1, 0));

    private void Slide(float toX, float seconds)
    {
        if (mPartParent is null)
        {
            return;
        }
        _slide?.Kill();
        _slide = mPartParent.Transform.DOMoveX(toX, seconds).OnComplete(setButtonState);
    }

    private void ShowStars(GameObject card, int stars)
    {
        for (int k = 0; k < stars; k++)
        {
            Image slot = card.Transform.GetChild(2 + k).GameObject.GetComponent<Image>()
                ?? throw new InvalidOperationException("A star slot of the level button template has no image.");
            slot.Sprite = Picture(StarSprite);
        }
    }

    private Sprite Picture(string path) =>
        Runtime.Resources.LoadSprite(path) ?? throw new InvalidOperationException($"The sprite '{path}' is missing.");

    private static T Part<T>(GameObject card, string child) where T : Component =>
        card.Transform.Find(child)?.GameObject.GetComponent<T>()
            ?? throw new InvalidOperationException($"The level button template has no '{child}' with a {typeof(T).Name}.");
}
