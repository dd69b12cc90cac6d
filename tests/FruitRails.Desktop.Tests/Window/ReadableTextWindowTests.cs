using System.Globalization;
using FruitRails.Desktop.Tests.Support;
using FruitRails.Game.Config;
using FruitRails.Game.Options;
using Xunit;
using static FruitRails.Desktop.Tests.Support.LayoutRun;

namespace FruitRails.Desktop.Tests.Window;

/// <summary>
/// Every text on the screens a player reads stands at least 14 pixels tall at 1280×720 (a capital's top to a
/// descender's bottom, from the glyphs the window draws), and the large text size of the options makes each larger.
/// </summary>
public sealed class ReadableTextWindowTests
{
    private const float Smallest = 14f;

    public static TheoryData<string, int, int> Screens => new()
    {
        // scene, level, frame
        { ConstDef.SCENE_SELECT_EN, 1, 60 },
        { ConstDef.SCENE_SELECT_LEVEL_EN, 1, 60 },
        { ConstDef.SCENE_RANK_EN, 1, 60 },
        { OptionsPage.SceneName, 1, 90 },
        // during the goal banner and in play
        { ConstDef.SCENE_MAIN_EN, 12, 60 },
        { ConstDef.SCENE_MAIN_EN, 12, 300 },
    };

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void No_text_is_under_14_pixels_tall_at_1280x720_and_the_large_text_size_makes_every_one_larger(string scene, int level, int frame)
    {
        List<Placed> normal = Texts(scene, level, frame, "");
        List<Placed> large = Texts(scene, level, frame, ",\"" + GameOptions.KeyTextSize + "\":1");

        Assert.NotEmpty(normal);
        foreach (Placed text in normal)
        {
            Assert.True(text.Ink >= Smallest, $"{scene}: '{text.Value}' ({text.Path}) stands {text.Ink} px tall");
        }
        foreach (Placed text in normal)
        {
            Placed? bigger = large.FirstOrDefault(t => t.Path == text.Path && t.Value == text.Value);
            Assert.True(bigger is null || bigger.Ink > text.Ink,
                $"{scene}: '{text.Value}' ({text.Path}) is {bigger?.Ink.ToString(CultureInfo.InvariantCulture)} px with large text, {text.Ink} px without");
        }
    }

    private static List<Placed> Texts(string scene, int level, int frame, string preferences) =>
        [.. LayoutRun.Of(scene, level, "1280x720", [frame], preferences).Values.Last().Where(p => p.Kind == "text")];
}
