/*
 * Checks that the category table alone decides how a fruit is drawn, produced and scored. Level
 * builds the same rail and fixed fruit for both tests; the only difference is whether its setup
 * adds the Melon row to the runtime's table. With the row, the test follows the fruit through
 * picture, material, size and score. Without it, the same level must still run, report the unknown
 * numbers and show a substitute picture.
 */
using FruitRails.Engine;
using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;
using FruitRails.Game.Assets.Art;
using FruitRails.Game.Categories;
using FruitRails.Game.Config;
using FruitRails.Game.Play;
using FruitRails.Testing.Fixtures;
using SkiaSharp;
using Xunit;
using static FruitRails.Game.Config.ConfigOperator;

namespace FruitRails.Game.Tests.Play;

/// <summary>A category is one row of the table: a new row is drawn, produced and scored; a number no row has is reported.</summary>
public class FruitCategoryTests
{
    private static readonly SKColor MelonGreen = SKColor.Parse("#20C070");

    /// <summary>A fifteenth category, placed by weapon digit 9, worth 20 a hit.</summary>
    private static readonly FruitCategory Melon = new(15, "melon", 20, FruitEffect.Score, FruitSource.Weapon, 9, 1.2f, null, MelonGreen,
        (canvas, w, h) =>
        {
            using var paint = new SKPaint { Color = MelonGreen, IsAntialias = true };
            // The circle covers the middle of the picture well away from its smoothed edge, so the
            // centre pixel has exactly the plain colour that the test compares.
            canvas.DrawCircle(w / 2f, h / 2f, w * 0.45f, paint);
        });

    /// <summary>One rail of two slots, a plain fruit then whatever weapon digit 9 places, and a fixed fruit "obs_fr_20".</summary>
    private static PlayHost Level(Action<Runtime>? setup)
    {
        LevelInfoDes level = PlayHost.LineLevel();
        PlayHost.LineRail(level, speed: 2f, ctrlCount: 1, weapon: "t9s1", fragmentLength: 2);
        level.mMaskDecorationList!.Add(new MaskDecorationInfo("fixed_20", ConstDef.TAG_CLONE_FRUIT_H, ConstDef.LAYER_FRUIT, "obs_fr_20",
            "4_3_0", "", "", "", "", EFlagType.ENull));
        // The setup goes in with the constructor, so that the row is in the table before the level
        // is loaded and checked.
        var play = new PlayHost(LevelFixtures.List(level), setup: setup);
        play.Playing();
        // Both tests take the fruit at index 1, so the second one must be on the rail first.
        Assert.True(play.Host.Until(() => play.Fruits(0).Count >= 2, 900), "the rail did not produce two fruits");
        return play;
    }

    [Fact]
    public void A_category_added_as_one_row_is_produced_drawn_and_scored()
    {
        using PlayHost play = Level(runtime => FruitCategories.Of(runtime).Add(Melon));
        GameObject melon = play.Fruits(0)[1];

        Assert.Equal(15, melon.GetComponent<ObstacleFruit>()!.mCategoryId);
        // The factor 1.2 comes from the Melon row and multiplies the rail's normal scale.
        Assert.Equal(play.Rail(0).mNormalScale.X * 1.2f, melon.Transform.LocalScale.X, 4);
        Sprite picture = melon.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Same(play.Runtime.Resources.LoadSprite(ArtSet.PathPrefix + GameArt.FruitName(15)), picture);
        byte[] pixels = picture.Texture.Pixels!;
        // Index of the first byte of the centre pixel: (row * texture width + column) * 4 bytes.
        // The picture may be a part of a larger texture, so its offset counts too. A 40 by 40
        // picture at X 10, Y 20 in a texture 100 wide gives (40 * 100 + 30) * 4 = 16120.
        int centre = (((picture.Rect.Y + (picture.Rect.Height / 2)) * picture.Texture.Width) + picture.Rect.X + (picture.Rect.Width / 2)) * 4;
        Assert.Equal(new[] { MelonGreen.Red, MelonGreen.Green, MelonGreen.Blue, (byte)255 }, pixels[centre..(centre + 4)]);
        Assert.Equal(Color.FromBytes(MelonGreen.Red, MelonGreen.Green, MelonGreen.Blue), play.Runtime.Resources.LoadMaterial("Material/mat_15")!.Color);
        Assert.DoesNotContain(play.PlayErrors(), e => e.Contains("rail 0", StringComparison.Ordinal));

        play.Hit(play.Fruits(0)[0]);
        play.Hit(melon);

        // The plain fruit gives 10, and the melon's 20 count double as the second hit in a row, so
        // the total is 50.
        Assert.Equal(10f + (20f * 2), play.Controller.mGotScore);
        Assert.Equal(2, play.Controller.mContinueHits);
    }

    [Fact]
    public void A_number_no_row_has_is_reported_at_load_drawn_crossed_out_and_scores_nothing()
    {
        using PlayHost play = Level(setup: null);
        GameObject stranger = play.Fruits(0)[1];

        // The rail still places a fruit with number 15 for digit 9, although the table has no such
        // row.
        Assert.Equal(15, stranger.GetComponent<ObstacleFruit>()!.mCategoryId);
        IReadOnlyList<string> errors = play.PlayErrors();
        Assert.Contains(errors, e => e.Contains("level 1: rail 0 has weapon digit 9", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("level 1: fixed fruit 'fixed_20'", StringComparison.Ordinal) && e.Contains("category 20", StringComparison.Ordinal));
        Sprite crossedOut = play.Runtime.Resources.LoadSprite(ArtSet.PathPrefix + GameArt.UnknownFruitName)!;
        // Compared as the same object: the rail's fruit and the fixed one share the one substitute
        // picture.
        Assert.Same(crossedOut, stranger.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Same(crossedOut, play.Controller.mDecorationImageList[0].GetComponent<SpriteRenderer>()!.Sprite);

        play.Hit(play.Fruits(0)[0]);
        play.Hit(stranger);

        Assert.Equal(10f, play.Controller.mGotScore);
        // The unknown fruit adds nothing to the 10 points, and the run of hits stands at 0 after
        // it, where two known fruits give 2.
        Assert.Equal(0, play.Controller.mContinueHits);
    }
}
