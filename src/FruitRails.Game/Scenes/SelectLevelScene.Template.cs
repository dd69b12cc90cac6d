/*
 * Supplies the level card that the grid scene's Build hands to its controller as mButtonTemplate.
 * The first call for a runtime creates the template under LevelConfigController.ButtonTemplatePath
 * and fills it; later calls return that same object while it is not destroyed. Sizes and offsets
 * are in grid units, which the pages turn into world units through their GridScale.
 */
using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Progress;

namespace FruitRails.Game.Scenes;

public static partial class SelectLevelScene
{
    /// <summary>A cell's size in grid units: the progress file takes it from the template.</summary>
    public static readonly Vector2 CardSize = new(150f, 180f);

    /// <summary>
    /// The level button "prefab/Select_level_button", made once per runtime: the background "Image" (child 0), the
    /// number "level_number" (child 1), three star slots (children 2 to 4), and a canvas group the grid uses to
    /// fade cards at the board's edge.
    /// </summary>
    public static GameObject ButtonTemplate(Runtime runtime, ArtSet art)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(art);
        // A destroyed template fails the pattern just as a missing one fails Has, so either way a
        // new card is built below.
        if (runtime.Resources.Has(LevelConfigController.ButtonTemplatePath)
            && runtime.Resources.LoadTemplate(LevelConfigController.ButtonTemplatePath) is { IsDestroyed: false } existing)
        {
            return existing;
        }
        GameObject card = runtime.Resources.CreateTemplate(LevelConfigController.ButtonTemplatePath, "Select_level_button");
        card.AddComponent(new UIRect { Size = CardSize });
        card.AddComponent<CanvasGroup>();
        card.AddComponent<Button>();
        card.AddComponent<LevelButton>();

        // Children are numbered in the order they are created, so a new child belongs after the
        // stars; placed earlier, it would shift the indexes.
        GameObject image = runtime.CreateObject("Image", card.Transform);
        image.AddComponent(new UIRect { Size = CardSize });
        image.AddComponent(new Image { Sprite = art["SelectLevel/level_unit_bg"] });

        GameObject number = runtime.CreateObject("level_number", card.Transform);
        number.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        number.AddComponent(new Text
        {
            Value = "",
            FontSize = 72f,
            Bold = true,
            Color = Color.FromHex("#5A3A1E"),
            OutlineColor = Color.FromHex("#FFF6E0"),
            OutlineWidth = 5f,
            Alignment = TextAlignment.MiddleCenter,
            Wrap = false,
            RaycastTarget = false,
        });

        (Vector2 At, float Size)[] slots = [(new(-44f, -58f), 40f), (new(0f, -52f), 48f), (new(44f, -58f), 40f)];
        // The middle star is larger and 6 units higher; its left edge at 0 - 24 meets the first
        // star's right edge at -44 + 20, both -24.
        for (int k = 0; k < slots.Length; k++)
        {
            GameObject star = runtime.CreateObject("star_" + (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), card.Transform);
            star.Transform.LocalPosition = new Vector3(slots[k].At, 0f);
            star.AddComponent(new UIRect { Size = new Vector2(slots[k].Size, slots[k].Size) });
            // Like the number, the stars take no raycasts, so they don't catch the pointer over
            // the card.
            star.AddComponent(new Image { Sprite = art["SelectLevel/star_slot"], RaycastTarget = false });
        }
        return card;
    }
}
