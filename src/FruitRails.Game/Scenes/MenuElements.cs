using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Hud;
using static FruitRails.Game.Hud.HudElements;

namespace FruitRails.Game.Scenes;

/// <summary>The menus' building blocks in the house style: backdrops, canvases, dialogs, pill buttons and switches.</summary>
public static class MenuElements
{
    public static readonly Vector2 DialogSize = new(9.6f, 6.6f);

    /// <summary>Loads every picture the menus draw (the menus' own and the HUD's cards and buttons).</summary>
    public static void LoadArt(Runtime runtime)
    {
        GameArt.Load(runtime);
        SelectLevelArt.Load(runtime);
        MenuArt.Load(runtime);
    }

    /// <summary>The full-field picture behind a scene.</summary>
    public static void Backdrop(Runtime runtime, string sprite)
    {
        GameObject bg = runtime.CreateObject("background");
        bg.Transform.Position = new Vector3(0f, 0f, 100f);
        bg.AddComponent(new SpriteRenderer { Sprite = SpriteOf(runtime, sprite, Camera.DesignSize), SortingOrder = -100 });
        MarginBackdrop.Extend(runtime, bg, sprite);
    }

    public static GameObject Canvas(Runtime runtime, string name, int order)
    {
        GameObject canvas = runtime.CreateObject(name);
        canvas.AddComponent(new Canvas { SortingOrder = order });
        return canvas;
    }

    /// <summary>The dimming background "bg" of a canvas: takes every touch while a dialog is up.</summary>
    public static GameObject Dim(Runtime runtime, GameObject canvas, string name = "bg")
    {
        GameObject dim = runtime.CreateObject(name, canvas.Transform);
        dim.AddComponent<UIRect>().Size = new Vector2(60f, 30f);
        dim.AddComponent(new Image
        {
            Sprite = Sprite.Solid("menu_dim", Vector2.One),
            Color = new Color(0.08f, 0.05f, 0.02f, 0.5f),
            RaycastTarget = true,
            FillsMargins = true,
        });
        dim.SetActive(false);
        return dim;
    }

    /// <summary>A closed dialog (above the screen, inactive): a cream card with a ribbon title and an optional message.</summary>
    public static GameObject Dialog(Runtime runtime, GameObject canvas, string name, string title, string? body, string ribbon = "UI/ribbon_info")
    {
        GameObject page = runtime.CreateObject(name, canvas.Transform);
        page.Transform.Position = new Vector3(0f, AnimationOperator.ClosedY, 0f);
        Picture(runtime, page.Transform, "card", "UI/panel_card", DialogSize, Vector2.Zero, raycast: true);
        Picture(runtime, page.Transform, "ribbon", ribbon, new Vector2(6.6f, 1.3f), new Vector2(0f, 3.05f));
        Label(runtime, page.Transform, "title", title, 0.52f, new Vector2(5.2f, 0.8f), new Vector2(0f, 3.12f), LightText);
        if (body is not null)
        {
            Text text = Label(runtime, page.Transform, "message", body, 0.36f, new Vector2(8.4f, 3f), new Vector2(0f, 0.5f), bold: false);
            text.LineSpacing = 1.25f;
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>A pill button with a caption, named as the button dispatch knows it.</summary>
    public static Button Pill(Runtime runtime, Transform parent, string name, string caption, string colour, Vector2 position, float width = MenuArt.PillWidth)
    {
        var size = new Vector2(width, MenuArt.PillHeight);
        Image image = Picture(runtime, parent, name, "Menu/pill_" + colour, size, position, raycast: true);
        Label(runtime, image.Transform, "caption", caption, 0.4f, new Vector2(width - 0.4f, 0.6f), new Vector2(0f, 0.04f), LightText);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A round picture button.</summary>
    public static Button Round(Runtime runtime, Transform parent, string name, string sprite, Vector2 position, float size)
    {
        Image image = Picture(runtime, parent, name, sprite, new Vector2(size), position, raycast: true);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A switch row: icon, caption and a toggle named <paramref name="name"/> whose knob picture shows its state.</summary>
    public static Toggle Switch(Runtime runtime, Transform parent, string name, string icon, string caption, Vector2 position)
    {
        GameObject row = runtime.CreateObject(name + "_row", parent);
        row.Transform.LocalPosition = new Vector3(position, 0f);
        Picture(runtime, row.Transform, "icon", icon, new Vector2(0.62f), new Vector2(-3.2f, 0f));
        Label(runtime, row.Transform, "caption", caption, 0.4f, new Vector2(4f, 0.6f), new Vector2(-0.8f, 0f), alignment: TextAlignment.MiddleLeft);
        Image off = Picture(runtime, row.Transform, name, "Menu/switch_off", new Vector2(1.6f, 0.8f), new Vector2(2.8f, 0f), raycast: true);
        Image on = Picture(runtime, off.Transform, "checkmark", "Menu/switch_on", new Vector2(1.6f, 0.8f), Vector2.Zero);
        Toggle toggle = off.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = on;
        toggle.IsOn = true;
        off.GameObject.AddComponent<ToggleListener>();
        return toggle;
    }
}
