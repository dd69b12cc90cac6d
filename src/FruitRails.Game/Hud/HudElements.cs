using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;

namespace FruitRails.Game.Hud;

/// <summary>Builds interface elements in one style: pictures from the art kit, warm brown text with a light outline.</summary>
public static class HudElements
{
    public static readonly Color TextColor = Color.FromHex("#5A3A1E");
    public static readonly Color LightText = Color.FromHex("#FFFFFF");

    /// <summary>A picture of <paramref name="size"/> world units; only what <paramref name="raycast"/> says stops the pointer.</summary>
    public static Image Picture(Runtime runtime, Transform parent, string name, string sprite, Vector2 size, Vector2 position, bool raycast = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameObject go = runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.AddComponent<UIRect>().Size = size;
        Image image = go.AddComponent<Image>();
        image.Sprite = SpriteOf(runtime, sprite, size);
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text of <paramref name="fontSize"/> world units centred in a box of <paramref name="size"/>; never stops the pointer.</summary>
    public static Text Label(Runtime runtime, Transform parent, string name, string value, float fontSize, Vector2 size, Vector2 position,
        Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = true)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        GameObject go = runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.AddComponent<UIRect>().Size = size;
        Text text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        text.Wrap = false;
        // dark text gets a cream outline, light text a dark one: both read on any card or ribbon
        text.OutlineColor = text.Color.R + text.Color.G + text.Color.B > 2.2f ? Color.FromHex("#5A3A1E") : Color.FromHex("#FFF6E0");
        text.OutlineWidth = fontSize * 0.06f;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A round picture button named as the button dispatcher knows it.</summary>
    public static Button RoundButton(Runtime runtime, Transform parent, string name, string sprite, Vector2 position, float size = 1.5f)
    {
        Image image = Picture(runtime, parent, name, sprite, new Vector2(size), position, raycast: true);
        return image.GameObject.AddComponent<Button>();
    }

    /// <summary>A sprite from the kit, or a plain stand-in (logged) when the kit has none of that name.</summary>
    public static Sprite SpriteOf(Runtime runtime, string name, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string path = "Sprites/" + name;
        if (runtime.Resources.Has(path) && runtime.Resources.LoadSprite(path) is { } sprite)
        {
            return sprite;
        }
        runtime.Log.Warning($"HUD: the picture '{path}' is missing; a plain shape stands in.");
        return Sprite.Solid(path, size);
    }
}
