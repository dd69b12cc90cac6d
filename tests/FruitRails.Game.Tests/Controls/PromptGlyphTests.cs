/*
 * Opens the options page and reads the sprite of its Fire hint after mouse, controller and
 * keyboard input, comparing each with the glyph PromptArt names for that device.
 */
using System.Numerics;
using FruitRails.Engine.Input;
using FruitRails.Engine.UI;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Config;
using FruitRails.Game.Controls;
using FruitRails.Game.Options;
using FruitRails.Game.Tests.Hud;
using FruitRails.Game.Tests.Scenes;
using Xunit;

namespace FruitRails.Game.Tests.Controls;

/// <summary>Input hints show the glyphs of the device the player used last.</summary>
public class PromptGlyphTests
{
    [Fact]
    public void The_options_hint_shows_the_glyphs_of_the_last_device_and_changes_the_moment_another_is_used()
    {
        using var game = new ScenesHost("US");
        game.Load(ConstDef.SCENE_SELECT_EN);
        OptionsPage.Open(game.Runtime);
        game.Seconds(0.5f);
        PromptStrip strip = game.Runtime.Find("controls_prompts")!.GetComponent<PromptStrip>()!;
        // Reads the strip anew on each call, and Single throws unless exactly one glyph stands for
        // Fire.
        string Fire() => strip.mGlyphs.Single(g => g.Prompt == PromptArt.Prompt.Fire).Glyph.Sprite!.Name;
        string mouse = Fire();

        game.Host.PressKey(PadButtons.X);
        string pad = Fire();
        game.Host.PressKey("Tab");
        string keyboard = Fire();
        game.Runtime.Pointer.Move(new Vector2(5f, 5f));
        game.Host.Step();

        // The fourth name is read here, after the pointer moved, and must be the mouse glyph
        // again. Before any input the mouse glyph is expected as well.
        Assert.Equal(
            [PromptArt.Glyph(PromptArt.Prompt.Fire, InputDevice.Mouse), PromptArt.Glyph(PromptArt.Prompt.Fire, InputDevice.Controller),
                PromptArt.Glyph(PromptArt.Prompt.Fire, InputDevice.Keyboard), PromptArt.Glyph(PromptArt.Prompt.Fire, InputDevice.Mouse)],
            new[] { mouse, pad, keyboard, Fire() }.Select(n => n.Replace("Sprites/", "", StringComparison.Ordinal)));
        // Guards against the comparison passing because PromptArt gave two devices the same glyph.
        Assert.Equal(3, new[] { mouse, pad, keyboard }.Distinct().Count());
    }
}
