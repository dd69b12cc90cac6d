using System.Numerics;
using FruitRails.Engine;
using FruitRails.Engine.Input;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Hud;

namespace FruitRails.Game.Controls;

/// <summary>
/// A row of input hints: for each action its glyph and its word. The glyphs are those of the device used last (mouse,
/// keyboard or controller) and change the moment the player picks up another one.
/// </summary>
public sealed class PromptStrip : Component
{
    /// <summary>Glyph height in world units; widths follow each glyph's own shape.</summary>
    public float mGlyphHeight = 0.5f;

    public List<(PromptArt.Prompt Prompt, Image Glyph)> mGlyphs = [];

    private InputDevice? _shown;

    /// <summary>The device whose glyphs show now.</summary>
    public InputDevice? Shown => _shown;

    protected override void OnCloned(Component source) => mGlyphs = [];

    /// <summary>A strip centred at <paramref name="position"/> under <paramref name="parent"/>, one glyph and word per item.</summary>
    public static PromptStrip Build(Runtime runtime, Transform parent, string name, Vector2 position,
        IReadOnlyList<(PromptArt.Prompt Prompt, string Word)> items, float height = 0.5f, float wordWidth = 1.8f)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(items);
        GameArt.Load(runtime);
        GameObject row = runtime.CreateObject(name, parent);
        row.Transform.LocalPosition = new Vector3(position, 0f);
        PromptStrip strip = row.AddComponent<PromptStrip>();
        strip.mGlyphHeight = height;
        float step = (height * 2.2f) + wordWidth;
        float x = -(items.Count - 1) * step / 2f;
        foreach ((PromptArt.Prompt prompt, string word) in items)
        {
            // the glyph grows leftwards from just before its word, whatever its width
            float wordLeft = x - (wordWidth / 2f) + (height * 1.2f);
            Image glyph = HudElements.Picture(runtime, row.Transform, "glyph_" + prompt.ToString().ToLowerInvariant(),
                PromptArt.Glyph(prompt, InputDevice.Mouse), new Vector2(height), new Vector2(wordLeft - (height * 0.15f), 0f));
            glyph.Rect!.Pivot = new Vector2(1f, 0.5f);
            HudElements.Label(runtime, row.Transform, "word_" + prompt.ToString().ToLowerInvariant(), word, height * 0.62f,
                new Vector2(wordWidth, height), new Vector2(wordLeft + (wordWidth / 2f), 0f), alignment: TextAlignment.MiddleLeft, bold: false);
            strip.mGlyphs.Add((prompt, glyph));
            x += step;
        }
        strip.Refresh();
        return strip;
    }

    public override void Update() => Refresh();

    /// <summary>Shows the glyphs of the last device used (the mouse's until anything is used).</summary>
    public void Refresh()
    {
        InputDevice device = Runtime.Devices.Last;
        if (device == _shown)
        {
            return;
        }
        _shown = device;
        foreach ((PromptArt.Prompt prompt, Image glyph) in mGlyphs)
        {
            Sprite sprite = HudElements.SpriteOf(Runtime, PromptArt.Glyph(prompt, device), new Vector2(mGlyphHeight));
            glyph.Sprite = sprite;
            Vector2 size = sprite.WorldSize;
            if (glyph.Rect is { } rect && size.Y > 0f)
            {
                rect.Size = new Vector2(mGlyphHeight * size.X / size.Y, mGlyphHeight);
            }
        }
    }
}
