/*
 * Compares pixels of showcase screenshots with colours sampled from the art itself. The class
 * fixture supplies a screenshot for a window size, and each picture brings a camera that turns
 * world positions into its pixels. Every expected colour is sampled at that camera's scale, so one
 * check serves several window shapes. The tests cover the fruits and sky, the margins around the
 * design field, and sprite masks.
 */
using System.Numerics;
using FruitRails.Desktop.Rendering;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Scenes;
using Xunit;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>The real window under Xvfb: what the showcase draws lands where the camera says, at any window shape.</summary>
public sealed class ShowcaseWindowTests(ShowcaseRuns runs) : IClassFixture<ShowcaseRuns>
{
    /// <summary>
    /// Largest colour distance that still counts as a match. The mask tests ask for more than 80
    /// where something must be hidden, which leaves a gap between "same" and "different".
    /// </summary>
    private const int Tolerance = 32;

    /// <summary>
    /// One ordinary wide window, one much wider (2.5 to 1) and one square, so that spare room turns
    /// up beside the field as well as above and below it.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1500, 600 }, { 800, 800 } };

    private static (int R, int G, int B) Background(Picture pic, Vector2 world) =>
        ArtSample.At("bg_play", world, pic.Camera.Scale);

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void Fruits_and_sky_show_their_own_colours_at_their_world_positions(int width, int height)
    {
        using var pic = new Picture(runs.Shot(width, height));

        Assert.Equal((width, height), (pic.Width, pic.Height));
        foreach (int category in new[] { 1, 2, 7 })
        {
            Vector2 at = ShowcaseScene.FruitPosition(category);
            // Vector2.Zero is the centre of the fruit's art, drawn at the window's scale times the
            // fruit's own. The field's colour at that spot goes in as what lies behind the art.
            var expected = ArtSample.At(GameArt.FruitName(category), Vector2.Zero, pic.Camera.Scale * ShowcaseScene.FruitScale, Background(pic, at));
            var actual = pic.AtWorld(at);
            Assert.True(Picture.Distance(expected, actual) <= Tolerance, $"fruit {category} at {at}: expected {expected}, got {actual}");
        }
        var sky = new Vector2(10.5f, 1f);
        Assert.True(Picture.Distance(Background(pic, sky), pic.AtWorld(sky)) <= Tolerance, $"sky: {pic.AtWorld(sky)}");
    }

    [DisplayTheory]
    [MemberData(nameof(Sizes))]
    public void The_whole_design_field_shows_and_its_backdrop_carries_on_over_the_margins(int width, int height)
    {
        using var pic = new Picture(runs.Shot(width, height));
        (Vector2 origin, Vector2 size) = pic.Camera.Viewport;
        var bars = (SceneRenderer.Letterbox.R, SceneRenderer.Letterbox.G, SceneRenderer.Letterbox.B);

        // the field touches two opposite window edges and is centred between the others
        Assert.True(MathF.Abs(size.X - width) < 1f || MathF.Abs(size.Y - height) < 1f);
        // halfway out in the margin: more sky above a tall window's field, the field's mirror image beside a wide one's
        bool beside = origin.X >= 2f;
        (int x, int y) margin = beside ? ((int)(origin.X / 2f), height / 2) : (width / 2, (int)(origin.Y / 2f));
        // When the field fills the window the origin is near zero, so the point is on the top
        // pixel row and the check takes the branch for the strip above.
        Vector2 world = pic.Camera.ScreenToWorld(new Vector2(margin.x, margin.y));
        // The margin art starts this far from the centre, a little inside the field's edge by the
        // overlap. That is why even the window's top row can be compared with the strip above.
        Vector2 half = (Engine.Rendering.Camera.DesignSize / 2f) - new Vector2(Game.Assets.MarginBackdrop.Overlap);
        var expected = beside
            ? ArtSample.At("bg_play", new Vector2(-(world.X + (2f * half.X)), world.Y), pic.Camera.Scale)
            : ArtSample.At("bg_play_above", world - new Vector2(0f, half.Y + (MarginArt.StripSize.Y / 2f)), pic.Camera.Scale);
        // Beside the field the expected point is mirrored about x = -half.X: if half.X were 10, a
        // margin point at -11 would show what the field has at -9. Above it, the world point is
        // made relative to the centre of the strip.
        Assert.True(Picture.Distance(expected, pic.At(margin.x, margin.y)) <= Tolerance,
            $"the margin at {world} shows {pic.At(margin.x, margin.y)}, not the backdrop's {expected}");
        Assert.NotEqual(bars, pic.At(margin.x, margin.y));
        // the field's own corners are drawn (ground at the bottom, sky at the top), not letterbox
        Vector2 corner = Engine.Rendering.Camera.DesignSize / 2f - new Vector2(0.1f, 0.1f);
        // Opposite corners, 0.1 units inside the field, must differ from the letterbox colour; any
        // other colour passes.
        Assert.NotEqual(bars, pic.AtWorld(corner));
        Assert.NotEqual(bars, pic.AtWorld(-corner));
    }

    [DisplayFact]
    public void Sprite_masks_show_one_sprite_only_inside_and_another_only_outside()
    {
        using var pic = new Picture(runs.Shot(1280, 720));
        float scale = pic.Camera.Scale;

        Vector2 inside = ShowcaseScene.InsideMaskCentre;
        // The factor 2.6 has to equal the size at which the showcase draws this bomb, since both
        // the sampling scale and the offset below depend on it.
        var bombCentre = ArtSample.At(GameArt.FruitName(7), Vector2.Zero, scale * 2.6f);
        Assert.True(Picture.Distance(bombCentre, pic.AtWorld(inside)) <= Tolerance, "the bomb shows inside its mask");
        // still on the bomb's body, but outside the disc: the field behind shows
        Vector2 beside = inside + new Vector2(0.8f, 0f);
        // The colour the bomb would have here without a mask: 0.8 world units divided by 2.6 is
        // about 0.31 units in the art. The distance check against it proves that the point can
        // tell bomb from field.
        var bombThere = ArtSample.At(GameArt.FruitName(7), new Vector2(0.8f, 0f) / 2.6f, scale * 2.6f);
        Assert.True(Picture.Distance(Background(pic, beside), pic.AtWorld(beside)) <= Tolerance, $"outside the mask: {pic.AtWorld(beside)}");
        Assert.True(Picture.Distance(bombThere, pic.AtWorld(beside)) > 80, "the bomb is hidden outside the mask");

        // The reverse case: the sprite is hidden within the disc, so the centre shows the field
        // and a point further out shows the apple.
        Vector2 hole = ShowcaseScene.OutsideMaskCentre;
        var appleCentre = ArtSample.At(GameArt.FruitName(1), Vector2.Zero, scale * 2.2f);
        Assert.True(Picture.Distance(Background(pic, hole), pic.AtWorld(hole)) <= Tolerance, $"the hole: {pic.AtWorld(hole)}");
        Assert.True(Picture.Distance(appleCentre, pic.AtWorld(hole)) > 80, "the apple is hidden inside the mask");
        // Left of the hole but still on the apple: -0.55 / 2.2 is -0.25 units in the art.
        Vector2 flesh = hole + new Vector2(-0.55f, 0f);
        var appleThere = ArtSample.At(GameArt.FruitName(1), new Vector2(-0.55f, 0f) / 2.2f, scale * 2.2f, Background(pic, flesh));
        Assert.True(Picture.Distance(appleThere, pic.AtWorld(flesh)) <= Tolerance, $"the apple shows outside its mask: {pic.AtWorld(flesh)}");
    }
}
