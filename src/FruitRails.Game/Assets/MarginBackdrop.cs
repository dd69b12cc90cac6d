using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Assets;

/// <summary>
/// Carries a scene's full-field backdrop on to the window's edges: its strips of sky above and ground below for
/// taller windows, mirrored copies of itself beside it for wider ones. Nothing else leaves the field.
/// </summary>
public static class MarginBackdrop
{
    /// <summary>Adds the margins under <paramref name="backdrop"/> (a field-sized sprite at the field's centre); "NAME_above" and "NAME_below" are its strips.</summary>
    public static void Extend(Runtime runtime, GameObject backdrop, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(backdrop);
        SpriteRenderer field = backdrop.GetComponent<SpriteRenderer>() ?? throw new ArgumentException("the backdrop has no sprite", nameof(backdrop));
        // each piece reaches a hair into the field, over the backdrop's soft-sampled edge row
        Vector2 design = Camera.DesignSize - new Vector2(2f * Overlap);
        if (runtime.Resources.LoadSprite("Sprites/" + name + "_above") is { } above)
        {
            Add(runtime, backdrop, "margin_above", above, new Vector2(0f, (design.Y + above.WorldSize.Y) / 2f), field.SortingOrder, flip: false);
        }
        if (runtime.Resources.LoadSprite("Sprites/" + name + "_below") is { } below)
        {
            Add(runtime, backdrop, "margin_below", below, new Vector2(0f, -(design.Y + below.WorldSize.Y) / 2f), field.SortingOrder, flip: false);
        }
        if (field.Sprite is { } picture)
        {
            // a mirror image joins its original seamlessly at the shared edge
            Add(runtime, backdrop, "margin_left", picture, new Vector2(-design.X, 0f), field.SortingOrder, flip: true);
            Add(runtime, backdrop, "margin_right", picture, new Vector2(design.X, 0f), field.SortingOrder, flip: true);
        }
    }

    /// <summary>How far each piece reaches into the field (world units).</summary>
    public const float Overlap = 0.04f;

    private static void Add(Runtime runtime, GameObject parent, string name, Sprite sprite, Vector2 at, int order, bool flip)
    {
        GameObject strip = runtime.CreateObject(name, parent.Transform);
        strip.Transform.LocalPosition = new Vector3(at, 0f);
        strip.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = order, FlipX = flip, FillsMargins = true });
    }
}
