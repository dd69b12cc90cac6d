using System.Globalization;
using System.Numerics;
using System.Text;
using FruitRails.Desktop.Fonts;
using FruitRails.Desktop.Rendering;
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.UI;

namespace FruitRails.Desktop.Windowing;

/// <summary>
/// Writes where this frame's interface pictures landed on the window, so a script can check the layout the way a
/// screenshot shows it: one line per drawn picture or text, "FRAME image|text PATH LEFT TOP RIGHT BOTTOM" in window
/// pixels (a text's line goes on with how tall its letters stand, cap top to descender bottom, and its value), after a "FRAME field" line with the design field's rectangle.
/// </summary>
internal static class LayoutDump
{
    private static readonly List<Graphic> Graphics = [];

    public static void Append(Runtime runtime, FontService fonts, int frame, string path)
    {
        Camera camera = runtime.Camera;
        var text = new StringBuilder();
        (Vector2 origin, Vector2 size) = camera.Viewport;
        Line(text, frame, "field", "-", origin, origin + size);
        runtime.UI.GraphicsInDrawOrder(Graphics);
        foreach (Graphic g in Graphics)
        {
            bool picture = g is Image { Sprite: not null };
            if ((!picture && g is not Text { Value.Length: > 0 }) || g.EffectiveAlpha <= 0f || g.Canvas is null)
            {
                continue;
            }
            Bounds2D world = Bounds2D.Transform(g.LocalMin, g.LocalMax, g.Transform.LocalToWorld);
            Vector2 a = camera.WorldToScreen(world.Min);
            Vector2 b = camera.WorldToScreen(world.Max);
            Line(text, frame, picture ? "image" : "text", PathOf(g.Transform), Vector2.Min(a, b), Vector2.Max(a, b));
            if (g is Text t)
            {
                // how tall its letters stand on screen, from the glyphs the renderer draws
                t.Layout();
                float ink = fonts.InkHeight(SceneRenderer.GlyphPixels(t.DrawnFontSize, SceneRenderer.PixelsPerUnit(t, camera)), t.Bold);
                text.Length--;
                text.Append(CultureInfo.InvariantCulture, $" {ink:0.#} ").Append(t.Value.ReplaceLineEndings(" ")).Append('\n');
            }
        }
        Graphics.Clear();
        File.AppendAllText(path, text.ToString());
    }

    private static void Line(StringBuilder text, int frame, string kind, string name, Vector2 min, Vector2 max) =>
        text.Append(CultureInfo.InvariantCulture, $"{frame} {kind} {name} {min.X:0.#} {min.Y:0.#} {max.X:0.#} {max.Y:0.#}\n");

    private static string PathOf(FruitRails.Engine.Scenes.Transform t) =>
        t.Parent is { } parent ? PathOf(parent) + "/" + t.GameObject.Name : t.GameObject.Name;
}
