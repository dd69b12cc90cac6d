/*
 * Checks the value side of sprites: hex colours, a sprite's size around its pivot, and the bounds
 * and final colour a renderer derives from them. Only the bounds test needs a host, because only
 * it depends on a transform.
 */
using System.Numerics;
using FruitRails.Engine.Hosting;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using Xunit;

namespace FruitRails.Engine.Tests.Rendering;

public sealed class SpriteDataTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128f / 255f, 0f, 1f)]
    [InlineData("FF800080", 1f, 128f / 255f, 0f, 128f / 255f)]
    [InlineData("#000000", 0f, 0f, 0f, 1f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a)
    {
        Color c = Color.FromHex(hex);

        Assert.Equal(new Color(r, g, b, a), c);
        // The round trip requires ToHex to leave alpha out when the colour is opaque and to write
        // it otherwise: FF8000 must come back with six digits, FF800080 with eight.
        Assert.Equal(hex.TrimStart('#').ToUpperInvariant(), c.ToHex().TrimStart('#'));
    }

    /// <summary>
    /// One case each for a wrong length, digits that are not hex, and no digits at all.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("")]
    public void Malformed_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void A_sprite_measures_its_rectangle_in_world_units_around_its_pivot()
    {
        var texture = new TextureData("t", 400, 200, null);
        var sprite = new Sprite("s", texture, new PixelRect(100, 0, 200, 100), new Vector2(0.25f, 0f), 200f);

        // 200 by 100 pixels at 200 per unit is 1 by 0.5. The pivot lies a quarter along the width,
        // so 0.25 falls left of it and 0.75 right.
        Assert.Equal(new Vector2(1f, 0.5f), sprite.WorldSize);
        Assert.Equal(new Vector2(-0.25f, 0f), sprite.LocalMin);
        Assert.Equal(new Vector2(0.75f, 0.5f), sprite.LocalMax);
        // The rectangle would end at 300 + 200 = 500, beyond the texture's width of 400.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", texture, new PixelRect(300, 0, 200, 100)));
    }

    [Fact]
    public void Renderer_bounds_follow_rotation_and_scale()
    {
        using var host = new HeadlessHost();
        GameObject go = host.Runtime.CreateObject("box");
        go.Transform.Position = new Vector3(3f, 1f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        go.Transform.LocalAngle = 90f;
        var r = go.AddComponent(new SpriteRenderer { Sprite = Sprite.Solid("s", new Vector2(1f, 0.5f)) });

        // Scale must apply before rotation; the other way round the box would measure 1 by 1.
        Bounds2D b = r.Bounds;

        // 2 × 0.5 turned a quarter: 0.5 wide, 2 tall
        Assert.Equal(2.75f, b.Min.X, 3);
        Assert.Equal(3.25f, b.Max.X, 3);
        Assert.Equal(0f, b.Min.Y, 3);
        Assert.Equal(2f, b.Max.Y, 3);
    }

    [Fact]
    public void Alpha_and_material_tint_make_the_drawn_colour()
    {
        var r = new SpriteRenderer { Color = Color.FromHex("#FF0000"), Material = new Material("m", new Color(0.5f, 1f, 1f, 1f)) };

        r.Alpha = 0.25f;

        // Red (1, 0, 0) times the tint gives 0.5 for red, and alpha is 0.25 times 1.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.25f), r.FinalColor);
    }
}
