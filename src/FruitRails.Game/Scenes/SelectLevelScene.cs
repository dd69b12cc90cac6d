using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Audio;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Scenes;

/// <summary>
/// Builds the level grid scene ("SelectLevelUI_BigIcon_en", "SelectLevelUI_BigIcon_zh"): a wooden board with
/// five pages of level cards that slide behind it, the arrow buttons beside it, the page dots under it, a title
/// and the way back ("button_return_selectlevel", acted on by its name). Pages and cards are laid out in grid
/// units, <see cref="GridScale"/> world units each.
/// </summary>
public static partial class SelectLevelScene
{
    /// <summary>World units per grid unit (the unit of the progress record's cell sizes).</summary>
    public const float GridScale = 0.012f;

    /// <summary>A page's size in grid units.</summary>
    public static readonly Vector2 PageSize = new(800f, 600f);

    /// <summary>World distance between neighbouring pages: one page width.</summary>
    public const float PageSpacing = 800f * GridScale;

    public const int PageCount = 5;

    /// <summary>Centre of the board and of the page shown.</summary>
    public static readonly Vector2 BoardCentre = new(0f, -0.25f);

    public static readonly Vector2 BoardSize = new(10.6f, 7.8f);

    /// <summary>Where a drag may start, and where cards are fully shown.</summary>
    public static readonly Vector2 BoardAreaSize = new(9.3f, 7.0f);

    public static readonly Vector2 NextArrowPosition = new(7.1f, -0.25f);

    public static readonly Vector2 PreviousArrowPosition = new(-7.1f, -0.25f);

    public static readonly Vector2 DotsCentre = new(0f, -4.72f);

    public const float DotSpacing = 0.62f;

    public static readonly Vector2 BackPosition = new(-10.5f, 4.55f);

    public static readonly Vector2 TitlePosition = new(0f, 4.55f);

    public const string TitleEn = "Choose a Level";

    public const string TitleZh = "选择关卡";

    /// <summary>Name of the way back to the selection scene (the button dispatch acts on it).</summary>
    public const string BackButtonName = "button_return_selectlevel";

    public const string ControllerName = "LevelController";

    /// <summary>Brings in the next page: it slides the pages to the left, so it sits at the right edge and points right.</summary>
    public const string LeftButtonName = "button_left";

    /// <summary>Brings back the previous page; at the left edge, pointing left.</summary>
    public const string RightButtonName = "button_right";

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(ConstDef.SCENE_SELECT_LEVEL_EN, r => Build(r, ConstDef.SCENE_SELECT_LEVEL_EN));
        runtime.Scenes.Register(ConstDef.SCENE_SELECT_LEVEL_ZH, r => Build(r, ConstDef.SCENE_SELECT_LEVEL_ZH));
    }

    /// <summary>World x of the container while page <paramref name="page"/> (0-based) is shown.</summary>
    public static float ContainerX(int page) => ((PageCount - 1) / 2f * PageSpacing) - (page * PageSpacing);

    public static LevelControllerUI_BigIcon Build(Runtime runtime, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sceneName);
        bool mainland = sceneName.EndsWith("_zh", StringComparison.Ordinal);
        ArtSet art = SelectLevelArt.Load(runtime);
        runtime.Time.TimeScale = 1f;

        GameObject bg = runtime.CreateObject("bg_select");
        bg.Transform.Position = new Vector3(0f, 0f, 100f);
        bg.AddComponent(new SpriteRenderer { Sprite = art["SelectLevel/bg"], SortingOrder = -100 });
        MarginBackdrop.Extend(runtime, bg, "SelectLevel/bg");
        runtime.CreateObject("SelectSceneController").AddComponent<SelectSceneController>();
        MenuMusic.AddTo(runtime);

        GameObject canvas = runtime.CreateObject("Canvas");
        canvas.AddComponent(new Canvas { SortingOrder = 10 });
        canvas.AddComponent(new UIRect { Size = Camera.DesignSize });

        GameObject board = AddImage(canvas, "board", art["SelectLevel/board"], BoardCentre, BoardSize, raycast: false);
        GameObject area = runtime.CreateObject("board_area", board.Transform);
        UIRect dragArea = area.AddComponent(new UIRect { Size = BoardAreaSize });

        // the container rests at the middle page's offset, so the first page sits on the board at the start
        GameObject parent = runtime.CreateObject("part_parent", canvas.Transform);
        parent.Transform.Position = new Vector3(ContainerX(0), BoardCentre.Y, 0f);
        var parts = new GameObject[PageCount];
        for (int k = 0; k < PageCount; k++)
        {
            string number = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            GameObject part = runtime.CreateObject("part_" + number, parent.Transform);
            part.Transform.LocalPosition = new Vector3((k * PageSpacing) - ContainerX(0), 0f, 0f);
            part.Transform.LocalScale = new Vector3(GridScale, GridScale, 1f);
            part.AddComponent(new UIRect { Size = PageSize });
            runtime.CreateObject("part_" + number + "_panel", part.Transform);
            parts[k] = part;
        }

        GameObject ribbon = AddImage(canvas, "title_ribbon", art["SelectLevel/ribbon"], TitlePosition + new Vector2(0f, -0.1f), null, raycast: false);
        AddText(ribbon, "title", mainland ? TitleZh : TitleEn, new Vector2(0f, 0.1f), 0.56f);

        GameObject next = AddImage(canvas, LeftButtonName, art["SelectLevel/arrow_next"], NextArrowPosition, null, raycast: true);
        GameObject previous = AddImage(canvas, RightButtonName, art["SelectLevel/arrow_prev"], PreviousArrowPosition, null, raycast: true);
        Button left = next.AddComponent<Button>();
        Button right = previous.AddComponent<Button>();
        // the first page is shown at the start: there is nothing to go back to
        right.Interactable = false;

        GameObject dots = runtime.CreateObject("page_dots", canvas.Transform);
        dots.Transform.Position = new Vector3(DotsCentre, 0f);
        var dotImages = new List<Image>(PageCount);
        for (int k = 0; k < PageCount; k++)
        {
            float x = (k - ((PageCount - 1) / 2f)) * DotSpacing;
            GameObject dot = AddImage(dots, "page_dot_" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                art["SelectLevel/dot_off"], new Vector2(x, 0f), null, raycast: false, local: true);
            dotImages.Add(dot.GetComponent<Image>()!);
        }

        GameObject back = AddImage(canvas, BackButtonName, art["SelectLevel/btn_back"], BackPosition, null, raycast: true);
        back.AddComponent<Button>();

        GameObject holder = runtime.CreateObject(ControllerName);
        holder.AddComponent(new AudioSource { PlayOnAwake = false });
        LevelControllerUI_BigIcon controller = holder.AddComponent<LevelControllerUI_BigIcon>();
        controller.mLeftButton = left;
        controller.mRightButton = right;
        controller.mButtonTemplate = ButtonTemplate(runtime, art);
        controller.mPart_1 = parts[0];
        controller.mPart_2 = parts[1];
        controller.mPart_3 = parts[2];
        controller.mPart_4 = parts[3];
        controller.mPart_5 = parts[4];
        controller.mPartParent = parent;
        controller.DragArea = dragArea;
        controller.PageDots = dotImages;
        return controller;
    }

    private static GameObject AddImage(GameObject parent, string name, Sprite sprite, Vector2 at, Vector2? size, bool raycast, bool local = false)
    {
        GameObject go = parent.Runtime.CreateObject(name, parent.Transform);
        if (local)
        {
            go.Transform.LocalPosition = new Vector3(at, 0f);
        }
        else
        {
            go.Transform.Position = new Vector3(at, 0f);
        }
        if (size is { } s)
        {
            go.AddComponent(new UIRect { Size = s });
        }
        go.AddComponent(new Image { Sprite = sprite, RaycastTarget = raycast });
        return go;
    }

    private static void AddText(GameObject parent, string name, string value, Vector2 at, float size)
    {
        GameObject go = parent.Runtime.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.AddComponent(new Text
        {
            Value = value,
            FontSize = size,
            Color = Color.White,
            Bold = true,
            OutlineColor = Color.FromHex("#8A2E1A"),
            OutlineWidth = 0.05f,
            Alignment = TextAlignment.MiddleCenter,
            RaycastTarget = false,
        });
    }
}
